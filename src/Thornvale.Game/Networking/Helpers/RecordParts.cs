using System.Globalization;

namespace Thornvale.Game.Networking.Helpers;

/// <summary>
/// A match record travels in parts, each asked for on its own, so no message passes the receive limits and a slow
/// device takes the record at its own pace. A request is the match id (32 hex digits) and the part's number; the
/// answer is the id, the number, how many parts there are and the part's text, or the id, "refused" and why.
/// </summary>
public static class RecordParts
{
    /// <summary>Characters of record text in one part: well inside the envelope's receive limit.</summary>
    public const int PART_CHARS = 12_000;

    /// <summary>The largest record handed out, in characters (a match of many hours is far smaller).</summary>
    public const int MAX_RECORD_CHARS = 4 * 1024 * 1024;

    public static int MaxParts => (MAX_RECORD_CHARS + PART_CHARS - 1) / PART_CHARS;

    public const string REFUSED = "refused";

    public static string Request(string matchId, int part) => matchId + " " + part.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads a request: a 32-digit hex id and a part number in range; anything else is not one.</summary>
    public static bool TryReadRequest(string? content, out Guid matchId, out int part)
    {
        matchId = Guid.Empty;
        part = -1;
        if (content is null || content.Length > 48)
            return false;
        var pieces = content.Split(' ');
        return pieces.Length == 2 && pieces[0].Length == 32 && Guid.TryParseExact(pieces[0], "N", out matchId)
            && ServerMessaging.TryReadDecimal(pieces[1], out part) && part >= 0 && part < MaxParts;
    }

    public static int PartsOf(string text) => Math.Max(1, (text.Length + PART_CHARS - 1) / PART_CHARS);

    public static string Answer(string matchId, string text, int part)
    {
        int start = part * PART_CHARS;
        string slice = start >= text.Length ? "" : text.Substring(start, Math.Min(PART_CHARS, text.Length - start));
        return matchId + " " + part.ToString(CultureInfo.InvariantCulture) + " " + PartsOf(text).ToString(CultureInfo.InvariantCulture) + " " + slice;
    }

    public static string Refusal(string matchId, string why) => matchId + " " + REFUSED + " " + why;

    /// <summary>Reads an answer: the id, then the part's number, the count and the text, or the refusal's reason.</summary>
    public static bool TryReadAnswer(string? content, out string matchId, out int part, out int parts, out string text, out string? refusal)
    {
        matchId = "";
        part = parts = -1;
        text = "";
        refusal = null;
        if (content is null)
            return false;
        var pieces = content.Split(' ', 4);
        if (pieces.Length < 3 || pieces[0].Length != 32)
            return false;
        matchId = pieces[0];
        if (pieces[1] == REFUSED)
        {
            refusal = pieces.Length > 2 ? string.Join(' ', pieces[2..]) : "";
            return true;
        }

        if (pieces.Length != 4 || !ServerMessaging.TryReadDecimal(pieces[1], out part) || !ServerMessaging.TryReadDecimal(pieces[2], out parts)
            || parts < 1 || parts > MaxParts || part < 0 || part >= parts || pieces[3].Length > PART_CHARS)
            return false;
        text = pieces[3];
        return true;
    }
}
