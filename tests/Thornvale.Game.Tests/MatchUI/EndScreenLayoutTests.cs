/*
 * Checks the layout of the end screen at three window sizes, using the gallery scene that shows
 * the HUD in its end state. It projects points on the winner's figure through the end camera to
 * compare them with the panel's screen rectangle, then compares the rectangles of the panel's
 * controls with the panel and with each other.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Helpers;
using Thornvale.Game.Match;
using Thornvale.Game.Scenes;

namespace Thornvale.Game.Tests.MatchUI;

public sealed class EndScreenLayoutTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 800)]
    public void End_panel_keeps_clear_of_the_winner_and_its_controls_of_each_other(int width, int height)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 5, FrameTime = 0.05f, ScreenWidth = width, ScreenHeight = height });
        HudGallery.Register(host.World);
        host.LoadScene(HudGallery.NAME + "." + HudGalleryState.End);
        host.RunFor(1f);

        var end = host.World.Find("End Camera")!.GetComponent<Camera>()!;
        // The projections below mean something only if this camera is the one drawing the screen.
        Assert.Same(end, host.World.RenderCamera);
        // The board's sun lights the winner's back: the stand's own light takes over, with its confetti.
        Assert.False(host.World.Find("Sun")!.GetComponent<Light>()!.Enabled);
        Assert.True(host.World.Find("Stage Light")!.GetComponent<Light>()!.IsActiveAndEnabled);
        Assert.True(host.World.Find("Confetti0")!.ActiveInHierarchy);
        var panel = Rect("boxEndPanel", host);
        var screen = new Rect(0, 0, width, height);
        // The winner from its feet to above its head, and its stand's top, all on screen and beside the panel.
        foreach (var y in new[] { 0f, 0.6f, 1.4f })
        {
            var p = end.WorldToScreenPoint(InteractionsHelper.WINNER_STAND_POSITION + new Vector3(0, y, 0));
            // A point behind the camera can still project to coordinates inside the screen, so its
            // depth must be positive too.
            Assert.True(p.Z > 0 && screen.Contains(new Vector2(p.X, p.Y)), $"winner at height {y} is off screen: {p}");
            // The winner stands to the left of the panel, so each point only has to lie left of
            // the panel's left edge.
            Assert.True(p.X < panel.X, $"winner at height {y} is under the end panel: {p.X} ≥ {panel.X}");
        }
        Assert.True(panel.X >= 0 && panel.XMax <= width && panel.Y >= 0 && panel.YMax <= height, "end panel leaves the screen");

        string[] names = ["imgTrophyLeft", "imgWinnerRing", "imgTrophyRight", "txtWinnerTitle", "txtTeamWon", "txtGoldWon", "txtBonusNote", "btnWatchVideo", "btnContinue", "btnRematch", "txtRematchNote"];
        var rects = names.ToDictionary(n => n, n => Rect(n, host));
        foreach (var (name, rect) in rects)
            Assert.True(rect.X >= panel.X && rect.XMax <= panel.XMax && rect.Y >= panel.Y && rect.YMax <= panel.YMax, $"{name} leaves the panel");
        // Starting b after a visits each pair once and never compares a control with itself: 11
        // names make 55 pairs.
        for (int a = 0; a < names.Length; a++)
            for (int b = a + 1; b < names.Length; b++)
            {
                var overlap = rects[names[a]].Intersect(rects[names[b]]);
                // Less than one square pixel is let through, so edges that touch or round into
                // each other pass, while a strip of 0.5 by 200 pixels, an area of 100, fails.
                Assert.True(overlap.Width * overlap.Height < 1f, $"{names[a]} overlaps {names[b]}: {rects[names[a]]} {rects[names[b]]} panel {panel}");
            }
    }

    private static Rect Rect(string name, HeadlessHost host) =>
        host.World.Find(name)!.GetComponent<RectTransform>()!.GetScreenRect();
}
