/*
 * Checks how the match HUD reacts to its view modes, using a HudFixture that holds the interface,
 * its host and the match. The tests set a mode directly or click an icon, then look at what is
 * shown and at which events the interface raised. The events are recorded in local lists, so their
 * order and number can be checked too.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Data;

namespace Thornvale.Game.Tests.MatchUI;

public sealed class ViewModeTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no mode or handler carries over.
    /// </summary>
    private readonly HudFixture f = new();

    public ViewModeTests()
    {
        f.ui.SetPlayerData(f.Match.Participants[0], f.pawnList, 0);
    }

    public void Dispose() => f.Dispose();

    [Theory]
    // mode, forSelf, caption shown, caption text, world icon shown, world icon toggled picture, zoom shown
    [InlineData(GameViewMode.Default, true, false, "Pick enemy to attack", true, false, false)]
    [InlineData(GameViewMode.ZoomedByUser, true, false, "Pick enemy to attack", true, true, true)]
    [InlineData(GameViewMode.ZoomedByGame, false, false, "Enemy is picking target", false, false, true)]
    [InlineData(GameViewMode.ZoomedByGameFight, true, true, "Pick enemy to attack", false, false, true)]
    [InlineData(GameViewMode.ZoomedByGameFight, false, true, "Enemy is picking target", false, false, true)]
    public void Each_mode_shows_its_icons_buttons_and_caption(GameViewMode mode, bool forSelf, bool caption, string text,
        bool world, bool toggledPicture, bool zoom)
    {
        f.ui.SetViewMode(mode, forSelf);
        Assert.Equal(mode, f.ui.currentViewMode);
        Assert.Equal(caption, f.Shown("txtPickFightTarget"));
        // The text is checked even while the caption is hidden: it depends on forSelf, not on the
        // mode.
        Assert.Equal(text, f.ui.txtPickFightTarget!.Content);
        Assert.Equal(world, f.Shown("iconWorld"));
        // The picture matters only while the icon is shown; in the other rows toggledPicture is
        // not looked at.
        if (world) Assert.Same(toggledPicture ? HudIcons.WorldToggled : HudIcons.World, f.Find("iconWorld").GetComponent<Image>()!.Sprite);
        Assert.Equal(zoom, f.Shown("zoomControls"));
    }

    [Fact]
    public void Drags_pan_the_overview_but_are_dropped_in_the_default_view()
    {
        var pans = new List<Vector2>();
        f.ui.panBy += pans.Add;
        var from = new Vector2(400, 300);

        f.ui.SetViewMode(GameViewMode.Default, true);
        f.host.Drag(from, from + new Vector2(80, 40));
        Assert.Empty(pans);

        f.ui.SetViewMode(GameViewMode.ZoomedByGame, true);
        f.host.Drag(from, from + new Vector2(80, 40));
        Assert.NotEmpty(pans);
        // The deltas are the pointer's movement since the last drag event, in pixels, up positive.
        Assert.All(pans, d => Assert.Equal(-0.5f, d.Y / d.X, 3));
        // Up to 15 of the 80 pixels may go unreported, but the sum may not exceed the real
        // movement.
        Assert.InRange(pans.Sum(d => d.X), 65f, 80f);
    }

    [Fact]
    public void World_icon_switches_the_overview_on_and_off()
    {
        var raised = new List<(bool, GameViewMode)>();
        f.ui.toggleView += (t, m) => raised.Add((t, m));
        f.ui.SetViewMode(GameViewMode.Default, true);

        f.host.Click(f.Find("iconWorld"));
        Assert.Equal((true, GameViewMode.ZoomedByUser), raised[^1]);
        Assert.True(f.Shown("zoomControls"));

        f.host.Click(f.Find("iconWorld"));
        // Comparing the whole list also proves that each click raised exactly one event.
        Assert.Equal([(true, GameViewMode.ZoomedByUser), (false, GameViewMode.Default)], raised);
        Assert.False(f.Shown("zoomControls"));
    }

    [Fact]
    public void Zoom_buttons_step_in_and_out()
    {
        var steps = new List<int>();
        f.ui.zoomBy += steps.Add;
        f.ui.SetViewMode(GameViewMode.ZoomedByUser, true);
        f.host.Click(f.Find("iconZoomIn"));
        f.host.Click(f.Find("iconZoomOut"));
        // Zooming in is -1 because a smaller level is closer to the board.
        Assert.Equal([-1, 1], steps);
    }
}
