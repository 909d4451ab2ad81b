namespace Thornvale.Engine;

/// <summary>One coloured stretch of a rich text.</summary>
public readonly record struct TextRun(string Text, Color Color);

/// <summary>Splits a text with &lt;color=#RRGGBB&gt; (or #RRGGBBAA) … &lt;/color&gt; tags into coloured runs.
/// Tags nest; a malformed tag is kept as plain text; line breaks stay inside runs.</summary>
public static class RichText
{
    /// <summary>How far past "&lt;color=" the closing '&gt;' may lie: a quoted #RRGGBBAA and a little room. A
    /// search without this limit makes a text full of openings cost its length squared.</summary>
    public const int MAX_TAG_VALUE = 16;

    public static List<TextRun> Parse(string text, Color baseColor)
    {
        var runs = new List<TextRun>();
        var stack = new Stack<Color>();
        var color = baseColor;
        var sb = new System.Text.StringBuilder();
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                if (StartsWith(text, i, "<color=") && CloseOf(text, i + 7) is var close and > 0)
                {
                    var value = text.Substring(i + 7, close - i - 7).Trim('"');
                    if (Color.FromHex(value) is { } c)
                    {
                        Flush(runs, sb, color);
                        stack.Push(color);
                        color = c with { A = c.A * baseColor.A };
                        i = close + 1;
                        continue;
                    }
                }
                else if (StartsWith(text, i, "</color>") && stack.Count > 0)
                {
                    Flush(runs, sb, color);
                    color = stack.Pop();
                    i += 8;
                    continue;
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush(runs, sb, color);
        return runs;
    }

    /// <summary>The text without colour tags.</summary>
    public static string Strip(string text)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var r in Parse(text, Color.White)) sb.Append(r.Text);
        return sb.ToString();
    }

    private static int CloseOf(string text, int from)
    {
        int count = Math.Min(MAX_TAG_VALUE + 1, text.Length - from);
        return count > 0 ? text.IndexOf('>', from, count) : -1;
    }

    private static bool StartsWith(string s, int at, string what) => string.CompareOrdinal(s, at, what, 0, what.Length) == 0;

    private static void Flush(List<TextRun> runs, System.Text.StringBuilder sb, Color color)
    {
        if (sb.Length == 0) return;
        runs.Add(new TextRun(sb.ToString(), color));
        sb.Clear();
    }
}
