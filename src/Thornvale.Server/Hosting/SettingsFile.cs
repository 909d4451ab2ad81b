using System.Text.Json;
using Microsoft.Extensions.Configuration;

namespace Thornvale.Server.Hosting;

/// <summary>
/// Reads appsettings.json, refusing a file that is oversized, unreadable or not JSON with one line that
/// names the file and the line, never the text there (it may hold a secret).
/// </summary>
public static class SettingsFile
{
    public const string NAME = "appsettings.json";
    public const long MAX_BYTES = 1 << 20;

    public static void Add(IConfigurationBuilder configuration, string folder)
    {
        string path = Path.Combine(folder, NAME);
        try
        {
            if (File.Exists(path) && new FileInfo(path).Length > MAX_BYTES)
            {
                throw new ServerSettingsException(path + " is larger than " + (MAX_BYTES >> 20) + " MiB");
            }

            configuration.AddJsonFile(path, optional: true, reloadOnChange: false);
        }
        catch (InvalidDataException e)
        {
            string where = JsonError(e) is { LineNumber: { } line } ? " (line " + (line + 1) + ")" : "";
            throw new ServerSettingsException(path + " is not valid JSON" + where);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ServerSettingsException(path + " could not be read: " + e.GetType().Name);
        }
    }

    // The parser's own error sits a few wrappers down; its position is all that is shown of it.
    private static JsonException? JsonError(Exception e)
    {
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException)
        {
            if (inner is JsonException json)
            {
                return json;
            }
        }

        return null;
    }
}
