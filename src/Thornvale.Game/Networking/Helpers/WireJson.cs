using System.Text.Json;
using Thornvale.Engine;

namespace Thornvale.Game.Networking.Helpers;

/// <summary>
/// JSON form of the wire records: the serializer's defaults (exact member names, declaration order,
/// nulls written, enums as numbers, unknown members ignored, missing ones left at defaults).
/// </summary>
public static class WireJson
{
    public static string Write<T>(T value)
    {
        return JsonSerializer.Serialize(value);
    }

    /// <summary>
    /// Reads a record the way every message handler wants it: true with the record (null for the JSON
    /// literal null); false for a malformed content, which is logged by its class name and dropped.
    /// </summary>
    public static bool TryRead<T>(string? content, out T? value)
        where T : class
    {
        if (TryRead(content, out value, out string? error))
        {
            return true;
        }

        Log.Write("dropped a malformed " + typeof(T).Name + ": " + error);
        return false;
    }

    /// <summary>
    /// Reads a record. True with a record, or true with null for the JSON literal null ("absent");
    /// false when the content is not valid JSON for the class, with a reason that never quotes the content.
    /// </summary>
    public static bool TryRead<T>(string? content, out T? value, out string? error)
        where T : class
    {
        value = null;
        if (content is null)
        {
            error = "no content";
            return false;
        }

        try
        {
            value = JsonSerializer.Deserialize<T>(content);
            error = null;
            return true;
        }
        catch (JsonException ex)
        {
            error = ex.Message;
            return false;
        }
        catch (NotSupportedException ex)
        {
            error = ex.Message;
            return false;
        }
        catch (ArgumentException ex)
        {
            error = ex.Message;
            return false;
        }
        catch (InvalidOperationException ex)
        {
            error = ex.Message;
            return false;
        }
    }
}
