using System.Text;

namespace Thornvale.Engine.Desktop;

/// <summary>Rich text broken into lines of coloured segments for one font size and width. Built once per change
/// of the text or its box; drawing it only walks the segments. A layout without line breaking can be drawn at
/// another size of the same atlas (a pulsing label) by <see cref="Rescale"/>: every position grows with the size.</summary>
internal sealed class TextLayout
{
    public readonly record struct Segment(string Text, Color Color, float X);

    /// <summary>
    /// First and Count select a range of Segments. A blank line has Count 0 and Width 0.
    /// </summary>
    public readonly record struct Line(int First, int Count, float Width);

    private readonly List<Segment> segments = new();
    private readonly List<Line> lines = new();

    public IReadOnlyList<Segment> Segments => segments;
    public IReadOnlyList<Line> Lines => lines;
    private float builtLineHeight, builtWidth;

    /// <summary>The size the text is drawn at.</summary>
    public float Px { get; private set; }

    /// <summary>The size the segments' places and the lines' widths were measured at.</summary>
    public float BuiltPx { get; private set; }

    /// <summary>Drawn size over measured size: segment places and line widths are multiplied by it.</summary>
    public float Scale => Px / BuiltPx;

    public FontFace Face { get; private set; } = null!;
    public float LineHeight => builtLineHeight * Scale;
    public float Width => builtWidth * Scale;
    /// <summary>
    /// The last line counts as Px, not LineHeight: three lines at 20 px with spacing 1.2 are 2 * 24
    /// + 20 = 68 high.
    /// </summary>
    public float Height => lines.Count == 0 ? 0 : (lines.Count - 1) * LineHeight + Px;

    /// <summary>Draws the same lines at <paramref name="px"/>: only for a layout without line breaking, whose
    /// measures (Raylib's advances plus a spacing that grows with the size) are proportional to the size.</summary>
    public void Rescale(float px) => Px = px;

    public static TextLayout Build(IReadOnlyList<TextRun> runs, FontFace face, float px, float maxWidth, bool wrap, float lineSpacing) =>
        Build(runs, face, s => face.Measure(s, px), px, maxWidth, wrap, lineSpacing);

    /// <summary>Lays out with a given width measure (tests use a fixed-pitch one).</summary>
    public static TextLayout Build(IReadOnlyList<TextRun> runs, FontFace face, Func<string, float> measure, float px, float maxWidth, bool wrap, float lineSpacing)
    {
        var layout = new TextLayout { Face = face, Px = px, BuiltPx = px, builtLineHeight = px * lineSpacing };
        layout.Fill(runs, measure, maxWidth, wrap);
        return layout;
    }

    private void Fill(IReadOnlyList<TextRun> runs, Func<string, float> measure, float maxWidth, bool wrap)
    {
        var pending = new StringBuilder();
        Color pendingColor = default;
        float pendingX = 0, x = 0, lineWidth = 0;
        int lineStart = 0;

        void FlushSegment()
        {
            if (pending.Length > 0) segments.Add(new Segment(pending.ToString(), pendingColor, pendingX));
            pending.Clear();
        }

        void EndLine()
        {
            FlushSegment();
            lines.Add(new Line(lineStart, segments.Count - lineStart, lineWidth));
            builtWidth = MathF.Max(builtWidth, lineWidth);
            lineStart = segments.Count;
            x = lineWidth = 0;
        }

        void Place(string token, bool space, Color color)
        {
            float w = measure(token);
            if (wrap && !space && x > 0 && x + w > maxWidth + 0.5f) EndLine();
            if (pending.Length > 0 && pendingColor != color) FlushSegment();
            if (pending.Length == 0)
            {
                pendingColor = color;
                pendingX = x;
            }
            pending.Append(token);
            x += w;
            if (!space) lineWidth = x;
        }

        foreach (var run in runs)
        {
            foreach (var token in Tokens(run.Text))
            {
                if (token == "\n") EndLine();
                else if (token[0] == ' ') Place(token, true, run.Color);
                else if (!wrap) Place(token, false, run.Color);
                else foreach (var piece in Fit(token, measure, maxWidth)) Place(piece, false, run.Color);
            }
        }
        EndLine();
    }

    // A word wider than the whole box is cut into pieces that fit (at least one letter each).
    private static IEnumerable<string> Fit(string word, Func<string, float> measure, float maxWidth)
    {
        if (measure(word) <= maxWidth + 0.5f)
        {
            yield return word;
            yield break;
        }
        int start = 0;
        while (start < word.Length)
        {
            // Starting one letter in makes the loop advance even when a single letter is wider
            // than the box.
            int end = start + 1;
            while (end < word.Length && measure(word[start..(end + 1)]) <= maxWidth + 0.5f) end++;
            yield return word[start..end];
            start = end;
        }
    }

    // Words, runs of spaces and line breaks.
    private static IEnumerable<string> Tokens(string text)
    {
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n') { yield return "\n"; i++; continue; }
            // A carriage return is dropped, so "\r\n" gives one line break, but it still ends the
            // token before it.
            if (c == '\r') { i++; continue; }
            int start = i;
            bool space = c == ' ';
            while (i < text.Length && text[i] != '\n' && text[i] != '\r' && (text[i] == ' ') == space) i++;
            yield return text[start..i];
        }
    }
}
