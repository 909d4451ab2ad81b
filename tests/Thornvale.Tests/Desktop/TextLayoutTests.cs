/*
 * Checks how TextLayout.Build breaks lines, places coloured segments and measures the result, and
 * that Rescale agrees with a fresh build. Lay parses the markup and builds at size 10, so expected
 * widths can be counted by hand: seven letters are 70 units. Lines turns a layout back into
 * strings for comparison.
 */
using Thornvale.Engine;
using Thornvale.Engine.Desktop;

namespace Thornvale.Tests.Desktop;

/// <summary>Line breaking and colour runs, measured with a fixed pitch of 10 units a letter.</summary>
public sealed class TextLayoutTests
{
    private static readonly FontFace face = new(default, 10, 0);
    private static readonly Color gold = Color.FromHex("#F2B93B")!.Value;

    private static TextLayout Lay(string text, float width, bool wrap = true) =>
        TextLayout.Build(RichText.Parse(text, Color.White), face, s => s.Length * 10f, 10, width, wrap, 1.2f);

    /// <summary>
    /// A line names its segments by first index and count. Only trailing spaces are trimmed, so a
    /// lost indent would still show.
    /// </summary>
    private static string[] Lines(TextLayout layout) =>
        layout.Lines.Select(l => string.Concat(Enumerable.Range(l.First, l.Count).Select(i => layout.Segments[i].Text)).TrimEnd()).ToArray();

    /// <summary>
    /// At width 90, "one two" takes 70 and adding " three" would make 130, so it breaks there. A
    /// word wider than the box is cut by letters, and an empty text still has one line.
    /// </summary>
    [Theory]
    [InlineData("one two three", 90, new[] { "one two", "three" })]
    [InlineData("one two three", 1000, new[] { "one two three" })]
    [InlineData("first\nsecond line", 1000, new[] { "first", "second line" })]
    [InlineData("a\n\nb", 1000, new[] { "a", "", "b" })]
    [InlineData("  indented\n  kept", 1000, new[] { "  indented", "  kept" })]
    [InlineData("abcdefghijkl", 50, new[] { "abcde", "fghij", "kl" })]
    [InlineData("", 100, new[] { "" })]
    public void Breaks_lines(string text, float width, string[] expected) => Assert.Equal(expected, Lines(Lay(text, width)));

    [Fact]
    public void No_wrap_keeps_one_line_per_break()
    {
        var layout = Lay("one two three four", 30, wrap: false);
        Assert.Single(layout.Lines);
        // 18 letters of 10 units, though the box is only 30 wide.
        Assert.Equal(180, layout.Width);
    }

    [Fact]
    public void Colour_runs_keep_their_colour_and_place_across_a_break()
    {
        var layout = Lay("Clicks: <color=#F2B93B>twelve more</color> now", 120);
        Assert.Equal(new[] { "Clicks:", "twelve more", "now" }, Lines(layout));
        var twelve = layout.Segments.Single(s => s.Text.StartsWith("twelve"));
        Assert.Equal((gold, 0f), (twelve.Color, twelve.X));
        var now = layout.Segments.Single(s => s.Text.Contains("now"));
        Assert.Equal(Color.White, now.Color);
        // Trailing spaces do not count toward a line's width (centring would drift).
        Assert.Equal(70, layout.Lines[0].Width);
        // Two line steps of 12 (size 10 times 1.2) plus the last line's bare 10 make 34.
        Assert.Equal(2 * 12 + 10, layout.Height);
    }

    [Fact]
    public void A_rescaled_layout_measures_as_one_built_at_the_new_size()
    {
        var built = TextLayout.Build(RichText.Parse("one <color=#F2B93B>two</color>\nthree", Color.White), face, s => s.Length * 10f, 10, 1000, false, 1.2f);
        built.Rescale(25);
        var fresh = TextLayout.Build(RichText.Parse("one <color=#F2B93B>two</color>\nthree", Color.White), face, s => s.Length * 25f, 25, 1000, false, 1.2f);
        // Segment positions and line widths stay in the units of the first build and need the
        // factor Scale, here 25 / 10 = 2.5; the four overall measures are already at the new size.
        float[] Measures(TextLayout l, float k) =>
            [l.Width, l.Height, l.LineHeight, l.Px, .. l.Segments.Select(s => s.X * k), .. l.Lines.Select(line => line.Width * k)];
        var expected = Measures(fresh, 1f);
        var actual = Measures(built, built.Scale);
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], actual[i], 3);
    }
}
