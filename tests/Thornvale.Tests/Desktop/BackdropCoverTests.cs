using Thornvale.Engine;
using Thornvale.Engine.Desktop;
using RRect = Raylib_cs.Rectangle;

namespace Thornvale.Tests.Desktop;

/// <summary>What lies behind a backdrop is shown from a picture only while the backdrop is marked as one, shown, nearly
/// opaque through every group above it, and covers the whole window.</summary>
public sealed class BackdropCoverTests
{
    [Theory]
    [InlineData(true, true, 0.9f, 1f, 0.9f)]
    [InlineData(true, true, 0.9f, 0.5f, null)]   // a fading dialog: what lies behind shows through
    [InlineData(true, true, 0.8f, 1f, null)]     // too light
    [InlineData(false, true, 0.9f, 1f, null)]    // a plain full-window panel
    [InlineData(true, false, 0.9f, 1f, null)]    // switched off
    public void A_backdrop_counts_only_while_shown_nearly_opaque(bool marked, bool active, float alpha, float groupAlpha, float? expected)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        var root = new GameObject("Advert");
        root.AddComponent<CanvasGroup>().Alpha = groupAlpha;
        var go = new GameObject("imgAdBackdrop");
        go.Transform.SetParent(root.Transform);
        var image = go.AddComponent<Image>();
        image.Backdrop = marked;
        image.Color = new Color(0, 0, 0, alpha);
        go.SetActive(active);
        float? opacity = UiRenderer.StillCovering(image);
        Assert.Equal(expected.HasValue, opacity.HasValue);
        if (expected is { } e) Assert.Equal(e, opacity!.Value, 3);
    }

    [Theory]
    [InlineData(0, 0, 1920, 1080, true)]
    [InlineData(-10, -10, 1940, 1100, true)]
    [InlineData(0.4f, 0, 1919.8f, 1080, true)]   // rounding within half a pixel
    [InlineData(0, 0, 1920, 1000, false)]
    [InlineData(100, 0, 1820, 1080, false)]
    public void Only_a_rectangle_over_the_whole_window_covers_it(float x, float y, float w, float h, bool covers) =>
        Assert.Equal(covers, UiRenderer.CoversWindow(new RRect(x, y, w, h), 1920, 1080));
}
