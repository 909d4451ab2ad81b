using System.Text.Json;
using System.Text.Json.Nodes;
using Thornvale.Engine;

namespace Thornvale.Game.Networking.Helpers;

/// <summary>
/// JSON form of the wire records: the serializer's defaults (exact member names, declaration order,
/// nulls written, enums as numbers, unknown members ignored, missing ones left at defaults).
/// </summary>
public static class WireJson
{
    /// <summary>
    /// Writes a record. String values lose every '$', '&lt;' and '&gt;' first: the serializer would write
    /// '&lt;' and '&gt;' as \u003C and \u003E, which the envelope's escape never sees, so the server would
    /// store a name with them while the player's next request, escaped, sends it without.
    /// </summary>
    public static string Write<T>(T value)
    {
        var node = JsonSerializer.SerializeToNode(value);
        if (node is null)
        {
            return "null";
        }

        StripEscapedCharacters(node);
        return node.ToJsonString();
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
        catch (Exception ex) when (ex is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            error = Describe(ex);
            return false;
        }
    }

    /// <summary>
    /// Where a JSON error happened, never what the text said there: the reader's own messages quote the
    /// content after the fault, which may be a token, a colour code or a room password.
    /// </summary>
    public static string Describe(Exception ex)
    {
        if (ex is JsonException json)
        {
            return "invalid JSON at path " + (json.Path ?? "$") + ", line " + (json.LineNumber ?? 0) + ", byte " + (json.BytePositionInLine ?? 0);
        }

        return ex.GetType().Name;
    }

    private static void StripEscapedCharacters(JsonNode node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (key, child) in obj.ToList())
                {
                    if (child is JsonValue leaf && leaf.TryGetValue(out string? text))
                    {
                        obj[key] = ServerMessaging.EscapeContent(text);
                    }
                    else if (child is not null)
                    {
                        StripEscapedCharacters(child);
                    }
                }

                break;
            case JsonArray array:
                for (int i = 0; i < array.Count; i++)
                {
                    if (array[i] is JsonValue leaf && leaf.TryGetValue(out string? text))
                    {
                        array[i] = ServerMessaging.EscapeContent(text);
                    }
                    else if (array[i] is { } child)
                    {
                        StripEscapedCharacters(child);
                    }
                }

                break;
        }
    }
}
