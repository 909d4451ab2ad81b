using System.Collections.Immutable;
using System.Text.Json;

namespace Thornvale.Rules.Records;

// The chat of a record (from version 2 of the file): "chat": [{ "at": 12.5, "seat": 1, "text": "good luck" }, …], in
// the order the lines were said. Read as the rest of the file is: a line of a seat the match lacks, with control
// characters or past MAX_CHAT, a moment out of range or earlier than the line before, or too many lines, is refused.
public static partial class MatchRecordFile
{
    /// <summary>The first version of the file that may hold chat.</summary>
    public const int CHAT_VERSION = 2;

    private static readonly string[] chatFields = ["at", "seat", "text"];

    private static void WriteChat(Utf8JsonWriter json, MatchRecord record)
    {
        if (record.Chat.IsDefaultOrEmpty)
            return;
        json.WriteStartArray("chat");
        foreach (var line in record.Chat)
        {
            json.WriteStartObject();
            json.WriteNumber("at", line.At);
            json.WriteNumber("seat", line.Seat);
            json.WriteString("text", line.Text);
            json.WriteEndObject();
        }

        json.WriteEndArray();
    }

    private static ImmutableArray<RecordedChat> ReadChat(JsonElement root, int version, int seats)
    {
        if (!root.TryGetProperty("chat", out _))
            return [];
        if (version < CHAT_VERSION)
            throw new RecordFault($"The record of version {version} has a \"chat\", which only version {CHAT_VERSION} on holds");
        var array = Property(root, "chat", JsonValueKind.Array, "the record");
        int count = array.GetArrayLength();
        if (count > MAX_CHAT_LINES)
            throw new RecordFault($"The record has {count} chat lines; a record holds at most {MAX_CHAT_LINES}");
        var lines = ImmutableArray.CreateBuilder<RecordedChat>(count);
        double last = 0;
        foreach (var item in array.EnumerateArray())
        {
            string where = $"chat line {lines.Count + 1}";
            if (item.ValueKind != JsonValueKind.Object)
                throw new RecordFault($"The record's {where} is not an object");
            OnlyKnown(item, chatFields, where);
            double at = Property(item, "at", JsonValueKind.Number, where).TryGetDouble(out double a) && a is >= 0 and <= MAX_MOMENT ? a
                : throw new RecordFault($"The record's {where} has an \"at\" outside 0 to {MAX_MOMENT} seconds");
            if (at < last)
                throw new RecordFault($"The record's {where} is dated before the one ahead of it");
            last = at;
            lines.Add(new RecordedChat(at, Whole(item, "seat", 0, seats - 1, where), Text(item, "text", 1, MAX_CHAT, where)));
        }

        return lines.MoveToImmutable();
    }
}
