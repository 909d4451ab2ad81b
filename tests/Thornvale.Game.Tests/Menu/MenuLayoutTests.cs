/*
 * Loads each menu view in a headless host at three window sizes and compares the screen rectangles
 * of its visible controls. The test narrows the search to an open overlay, gathers icons, texts
 * and inputs, cuts their rectangles to the scroll views around them, and then checks the window
 * edges and each pair of controls. Clipped and IsWithin both walk up the parents to do their part.
 */
using Thornvale.Engine;
using Thornvale.Game.Menu.Widgets;
using Thornvale.Game.Scenes;
using Thornvale.Game.Scenes.Menu;

namespace Thornvale.Game.Tests.Menu;

/// <summary>Every menu screen and overlay at 720p, 1080p and 16:10: buttons and texts stay in the window and clear of
/// each other.</summary>
public sealed class MenuLayoutTests
{
    /// <summary>
    /// Views come from the enum, so a new one is covered without a change here; each gives three
    /// rows.
    /// </summary>
    public static TheoryData<MenuGallery.View, int, int> Cases()
    {
        var data = new TheoryData<MenuGallery.View, int, int>();
        foreach (var view in Enum.GetValues<MenuGallery.View>())
            foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (1280, 800) })
                data.Add(view, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Controls_stay_on_screen_and_apart(MenuGallery.View view, int width, int height)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 5, FrameTime = 0.05f, ScreenWidth = width, ScreenHeight = height });
        // Has to be set before the scene loads, so that the menu starts offline.
        host.World.Settings.SetString(Game.Networking.NetworkSettings.SOCIAL_URL_KEY, "ftp://127.0.0.1/none");
        SceneCatalog.RegisterAll(host.World);
        host.LoadScene(MenuGallery.NAME + "." + view);
        // Six frames of 0.05 give the view 0.3 seconds of game time to settle.
        host.Step(6);

        // Over an overlay only the overlay's own controls count.
        var root = host.World.Find("MenuUI")!;
        // Each hit becomes the root of the next search, so a later name counts only inside the
        // overlay already found. Inactive overlays are passed over.
        foreach (var overlay in new[] { "avatarSelect", "imgConfirm", "imgRunTutorial" })
            if (root.FindDescendant(overlay) is { ActiveInHierarchy: true } top) root = top;

        var controls = root.SelfAndDescendants()
            .Where(go => go.ActiveInHierarchy && (go.GetComponent<RegularIcon>() is not null || go.GetComponent<Text>() is { Content.Length: > 0 } || go.GetComponent<TextInput>() is not null))
            .Where(go => go.GetComponent<Text>() is not { } t || t.Enabled)
            .ToList();
        Assert.NotEmpty(controls);
        // A scroll view shows its content only within itself: what it clips away is not on screen.
        var rects = controls.ToDictionary(go => go, go => Clipped(go, go.GetComponent<RectTransform>()!.GetScreenRect()));
        // Controls with less than one square pixel left after clipping cannot be seen, so they
        // take no part in the checks.
        controls.RemoveAll(go => rects[go].Width * rects[go].Height < 1f);
        foreach (var go in controls)
        {
            var r = rects[go];
            // Half a pixel of tolerance absorbs rounding in the scaled layout.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f, $"{go.Name} leaves the {width}x{height} window: {r}");
        }
        // Starting b after a visits each pair once and never compares a control with itself.
        for (int a = 0; a < controls.Count; a++)
            for (int b = a + 1; b < controls.Count; b++)
            {
                var (x, y) = (controls[a], controls[b]);
                // A label lies on the button that contains it, so parent and child may overlap.
                if (IsWithin(x, y) || IsWithin(y, x)) continue;
                var overlap = rects[x].Intersect(rects[y]);
                Assert.True(overlap.Width * overlap.Height < 1f, $"{x.Name} overlaps {y.Name} at {width}x{height}");
            }
    }

    /// <summary>
    /// Goes through all ancestors, so with nested scroll views only the part visible in every one
    /// of them remains.
    /// </summary>
    private static Rect Clipped(GameObject go, Rect rect)
    {
        for (var o = go.Parent; o is not null; o = o.Parent)
            if (o.GetComponent<ScrollView>() is { } view) rect = rect.Intersect(view.RectTransform.GetScreenRect());
        return rect;
    }

    /// <summary>
    /// Starts at the parent: an object is not within itself.
    /// </summary>
    private static bool IsWithin(GameObject inner, GameObject outer)
    {
        for (var o = inner.Parent; o is not null; o = o.Parent)
            if (o == outer) return true;
        return false;
    }
}
