using System.Text.Json;

namespace Thornvale.Rules.Records;

/// <summary>
/// The match record as a file of our own: UTF-8 JSON, versioned by <see cref="FORMAT_VERSION"/>. The reader takes
/// the file as hostile: past <see cref="MAX_BYTES"/>, of another format or version, malformed, or with a value out of
/// its range, it is refused with one line saying why; nothing it holds can make the reader throw. Version 2 added the
/// chat, version 3 the dice's commitment and salt (both or neither); older versions read as before.
/// </summary>
public static partial class MatchRecordFile
{
    public const string FORMAT = "thornvale-match-record";
    public const int FORMAT_VERSION = 3;

    /// <summary>The first version that holds the dice's commitment and salt.</summary>
    public const int DICE_VERSION = 3;
    public const string EXTENSION = ".tvrec.json";

    /// <summary>Far beyond any real match (a decision is about 60 bytes).</summary>
    public const int MAX_BYTES = 16 * 1024 * 1024;
    public const int MAX_DECISIONS = 200_000;
    public const int MAX_NAME = 64;

    /// <summary>A chat line's most UTF-16 characters (the game's own line, cut mark included, is shorter), and a
    /// record's most lines.</summary>
    public const int MAX_CHAT = 256;
    public const int MAX_CHAT_LINES = 100_000;
    public const int MAX_MATCH_ID = 64;

    /// <summary>Squares and pawns lie far inside these on every board.</summary>
    public const int MAX_COORDINATE = 1000;
    public const int MAX_PAWN = 999;

    /// <summary>A hundred days, in seconds.</summary>
    public const double MAX_MOMENT = 100 * 24 * 3600;

    private static readonly JsonDocumentOptions documentOptions = new()
    {
        MaxDepth = 8,
        AllowDuplicateProperties = false,
    };

    public static byte[] ToBytes(MatchRecord record)
    {
        using var stream = new MemoryStream();
        Write(record, stream);
        return stream.ToArray();
    }

    /// <summary>Writes the record into <paramref name="path"/> (replacing a file there) through a temporary file
    /// beside it, so a reader never sees half a record.</summary>
    public static void Save(MatchRecord record, string path)
    {
        string temporary = path + ".part";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            Write(record, stream);
        File.Move(temporary, path, overwrite: true);
    }

    public const string EMPTY = "The file holds no record: it is empty, or a pipe or a device";

    /// <summary>Reads the record in <paramref name="path"/>; a missing or unreadable file is refused like a bad one.</summary>
    public static RecordReading Read(string path)
    {
        try
        {
            // A pipe or a device reports no size, and opening a pipe waits for a writer that may never come: only a
            // file with something in it is opened.
            if (new FileInfo(path) is { Exists: true, Length: 0 })
                return RecordReading.Refused(EMPTY);
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MAX_BYTES)
                return RecordReading.Refused($"The record is {stream.Length} bytes; a record is at most {MAX_BYTES} bytes");
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return Parse(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return RecordReading.Refused($"Cannot read the record: {e.Message}");
        }
    }

    /// <summary>Reads a record from its bytes.</summary>
    public static RecordReading Parse(ReadOnlyMemory<byte> bytes)
    {
        if (bytes.Length > MAX_BYTES)
            return RecordReading.Refused($"The record is {bytes.Length} bytes; a record is at most {MAX_BYTES} bytes");
        // The parser checks the JSON but leaves invalid UTF-8 inside strings to the reading of each string.
        if (!System.Text.Unicode.Utf8.IsValid(bytes.Span))
            return RecordReading.Refused("The record is not valid UTF-8 text");
        try
        {
            using var document = JsonDocument.Parse(bytes, documentOptions);
            return new RecordReading(FromJson(document.RootElement), null);
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is { } line ? $" (line {line + 1}, byte {e.BytePositionInLine + 1})" : "";
            return RecordReading.Refused($"The record is not well-formed JSON{where}");
        }
        catch (RecordFault fault)
        {
            return RecordReading.Refused(fault.Message);
        }
    }
}
