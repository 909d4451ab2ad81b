using Thornvale.Engine;
using Thornvale.Engine.Desktop;

namespace Thornvale.Tests.Desktop;

/// <summary>Which draws of a text reuse a kept layout, with atlases of 10 and 20 pixels and a fixed pitch of one
/// pixel size a letter (measures proportional to the size within an atlas, as Raylib's are).</summary>
public sealed class TextCacheTests
{
    private static readonly FontFace small = new(default, 10, 0), large = new(default, 20, 0);

    private static TextCache Cache() => new((px, _) => px <= 10 ? small : large, (_, text, px) => text.Length * px);

    private static TextLayout Get(TextCache cache, object owner, string text, float px, float width, bool wrap = true) =>
        cache.Get(owner, text, px, width, wrap, false, Color.White, false, 1.2f, 0);

    private static string[] Lines(TextLayout layout) =>
        layout.Lines.Select(l => string.Concat(Enumerable.Range(l.First, l.Count).Select(i => layout.Segments[i].Text)).TrimEnd()).ToArray();

    [Fact]
    public void Texts_that_alternate_keep_their_layouts_and_a_fifth_content_drops_the_oldest()
    {
        var cache = Cache();
        var owner = new object();
        var yours = Get(cache, owner, "Your turn", 10, 200);
        var fern = Get(cache, owner, "Fern's turn", 10, 200);
        Assert.Same(yours, Get(cache, owner, "Your turn", 10, 200));
        Assert.Same(fern, Get(cache, owner, "Fern's turn", 10, 200));
        Assert.Equal(2, cache.Built);

        foreach (var other in new[] { "a", "b", "c" }) Get(cache, owner, other, 10, 200);
        Assert.NotSame(yours, Get(cache, owner, "Your turn", 10, 200));
        Assert.Equal(6, cache.Built);
        // Another element with the same text has layouts of its own.
        Assert.NotSame(fern, Get(cache, new object(), "Fern's turn", 10, 200));
    }

    // Each case is first drawn at 8 pixels in a box of 80. A card scaling in: its box grows with the text within
    // one atlas, so the same words end each line.
    [Theory]
    [InlineData(6f, 60f, true, false)]    // box and size shrink together in the small atlas: kept
    [InlineData(6f, 80f, true, true)]     // the box kept its width while the size changed: laid out anew
    [InlineData(16f, 160f, true, true)]   // another atlas: laid out anew
    [InlineData(6f, 30f, false, false)]   // breaks no lines: any box, same atlas
    [InlineData(16f, 30f, false, true)]
    public void A_resized_text_reuses_its_layout_only_where_its_lines_cannot_change(float px, float width, bool wrap, bool rebuilt)
    {
        var cache = Cache();
        var owner = new object();
        const string text = "one two three four";
        var first = Get(cache, owner, text, 8, 80, wrap);
        var drawn = Get(cache, owner, text, px, width, wrap);
        Assert.Equal(rebuilt, !ReferenceEquals(first, drawn));
        var fresh = TextLayout.Build([new TextRun(text, Color.White)], drawn.Face, s => s.Length * px, px, width, wrap, 1.2f);
        Assert.Equal(Lines(fresh), Lines(drawn));
        Assert.Equal(fresh.Width, drawn.Width, 3);
        Assert.Equal(fresh.Height, drawn.Height, 3);
    }
}
