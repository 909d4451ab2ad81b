using System.Text.Json;
using Thornvale.Engine;

namespace Thornvale.Game.Telemetry;

/// <summary>Our own analytics: each event is appended as one JSON line to a local file. Analytics must never
/// disturb the game, so every failure is swallowed.</summary>
public static class Analytics
{
    public const string FILE_NAME = "analytics.jsonl";

    /// <summary>The events file; the data folder by default. Null turns logging off (simulations).</summary>
    public static string? FilePath { get; set; } = Path.Combine(StoragePaths.DataDirectory, FILE_NAME);

    public static void LogEvent(string name, string parameter, int value)
    {
        try
        {
            if (FilePath is not { } path)
                return;
            using var buffer = new MemoryStream();
            using (var json = new Utf8JsonWriter(buffer))
            {
                json.WriteStartObject();
                json.WriteString("event", name);
                json.WriteNumber(parameter, value);
                json.WriteEndObject();
            }

            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.AppendAllText(path, System.Text.Encoding.UTF8.GetString(buffer.ToArray()) + "\n");
        }
        catch (Exception e)
        {
            Log.Write("analytics event " + name + " not written: " + e.Message);
        }
    }
}
