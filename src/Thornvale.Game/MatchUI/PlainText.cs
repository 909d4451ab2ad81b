namespace Thornvale.Game.MatchUI;

/// <summary>
/// Text that others supplied (a name, a chat line) made safe to put into a rich-text line: no '&lt;', so
/// it can open no colour tag and forge no line of its own; every line break or other control character a
/// space; no invisible formatting character (a direction override would turn the rest of the line around, a
/// zero-width one would make two names look alike) and no half of a character pair; and no longer than a line of
/// the feed should be.
/// </summary>
public static class PlainText
{
    /// <summary>Most characters of a name shown in the HUD.</summary>
    public const int MAX_NAME = 32;

    /// <summary>Most characters of one chat line in the feed.</summary>
    public const int MAX_CHAT = 200;

    public const string CUT_MARK = "...";

    public static string Of(string? text, int maxLength)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        // Only the part that can be shown is looked at, however long the text came.
        int length = Math.Min(text.Length, maxLength);
        var sb = new System.Text.StringBuilder(length + CUT_MARK.Length);
        for (int i = 0; i < length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
                continue;
            }

            if (c == '<' || char.IsSurrogate(c) || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format)
            {
                continue;
            }

            sb.Append(char.IsControl(c) || c is '\u2028' or '\u2029' ? ' ' : c);
        }

        if (text.Length > maxLength)
        {
            sb.Append(CUT_MARK);
        }

        return sb.ToString();
    }

    public static string Name(string? name) => Of(name, MAX_NAME);

    public static string Chat(string? line) => Of(line, MAX_CHAT);
}
