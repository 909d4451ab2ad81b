/*
 * Checks how rectangles on a screen canvas turn into pixels, and how rich text is split into
 * coloured runs. The layout case works at a fixed window of 1280 by 720, from which its expected
 * numbers follow. The text cases only parse strings and make no use of objects in the world.
 */
using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Engine.Tests;

public sealed class UiTests : IDisposable
{
    private readonly HeadlessHost host = new(new HeadlessOptions { ScreenWidth = 1280, ScreenHeight = 720 });

    public void Dispose() => host.Dispose();

    [Fact]
    public void Screen_canvas_scales_the_1920_reference_height_to_the_window()
    {
        var canvas = Canvas.CreateScreen("hud");
        // 720 / 1920 = 0.375 pixels per unit, which makes the canvas about 3413 units wide.
        Assert.Equal(0.375f, canvas.ScaleFactor, 5);
        Assert.Equal(1280f / 0.375f, canvas.CanvasSize.X, 2);

        // Top-right corner, 100 × 50 units, 20 units in from each edge.
        var go = new GameObject("badge", canvas.GameObject);
        // The y offset of -20 units moves down from the top edge, while the screen rectangle
        // counts y downwards from the top: x is 1280 - 7.5 - 37.5 = 1235 and y is 7.5.
        go.AddComponent<RectTransform>().Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(100, 50));
        var r = go.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal(1280 - 20 * 0.375f - 100 * 0.375f, r.X, 3);
        Assert.Equal(20 * 0.375f, r.Y, 3);
        Assert.Equal(37.5f, r.Width, 3);

        // A scaled parent scales its children about its pivot.
        var panel = new GameObject("panel", canvas.GameObject);
        panel.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        // The filled child spans 400 units, halved to 200 by this scale, so 75 pixels, and stays
        // centred at 1280 / 2.
        panel.Transform.LocalScale = new Vector3(0.5f);
        var inner = new GameObject("inner", panel);
        inner.AddComponent<RectTransform>().Fill();
        var ir = inner.GetComponent<RectTransform>()!.GetScreenRect();
        Assert.Equal(200 * 0.375f, ir.Width, 3);
        Assert.Equal(640f, ir.Center.X, 3);
    }

    /// <summary>
    /// In the nested row the outer colour returns after the inner tag closes, which gives the runs
    /// a, b and c. A colour that cannot be read leaves the whole text as one run.
    /// </summary>
    [Theory]
    [InlineData("plain", 1)]
    [InlineData("<color=#B22004>Red</color>: hi", 2)]
    [InlineData("<color=#7071FF>a<color=#FFFFFF>b</color>c</color>", 3)]
    [InlineData("<color=nope>x</color>", 1)]
    public void Rich_text_splits_colour_runs(string text, int runs)
    {
        var parsed = RichText.Parse(text, Color.White);
        Assert.Equal(runs, parsed.Count);
        if (text.StartsWith("<color=#B22004>"))
        {
            Assert.Equal("Red", parsed[0].Text);
            Assert.Equal("#B22004", parsed[0].Color.ToHex());
            Assert.Equal(": hi", parsed[1].Text);
        }
        Assert.DoesNotContain("<color=#", RichText.Strip(text));
    }

    [Fact]
    public void A_colour_tag_closes_within_a_few_characters_or_is_plain_text()
    {
        // Quotes and an eight-digit colour are both accepted.
        var quoted = RichText.Parse("<color=\"#B22004CC\">x</color>", Color.White);
        Assert.Equal("x", Assert.Single(quoted).Text);

        // A text made only of openings is all plain text, read in one pass.
        string openings = string.Concat(Enumerable.Repeat("<color=", 2300)) + ">";
        // Even the last opening, which does close, names no colour, so nothing may be stripped.
        Assert.Equal(openings, RichText.Strip(openings));
    }
}
