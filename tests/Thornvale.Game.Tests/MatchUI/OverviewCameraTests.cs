/*
 * Checks the board camera on real scenes: dragging, zooming and keeping the pawn on turn clear of
 * the controls. Every test calls Start first, because it fills the host and logic fields that the
 * helpers and assertions read. The tests then act through pointer, wheel and zoom buttons, and
 * they judge drags and pawn positions in screen pixels by projecting world points with OnScreen.
 * The two sweeps over the zoom levels collect their failures in a list and assert it empty at the
 * end, so one run reports all of them.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.Scenes;
using Thornvale.Rules.Layouts;

namespace Thornvale.Game.Tests.MatchUI;

/// <summary>The overview on the real board scenes, driven through the pointer and the wheel as a desktop player
/// drives it.</summary>
public sealed class OverviewCameraTests : IDisposable
{
    /// <summary>
    /// Controls that could cover a pawn. The names are looked up in the scene, and those not active
    /// there are left out of the check.
    /// </summary>
    private static readonly string[] edgeControls =
        ["imgDice", "txtRollPrompt", "imgPlayerOnTurn", "boxTurnOrder", "iconWorld", "iconSleepTurn", "zoomControls", "txtStatusMessages", "imgFeedBackdrop"];

    private HeadlessHost host = null!;
    private GameLogicCtrl logic = null!;

    /// <summary>
    /// Runs the scene for half a second before it looks up the game logic, and pins the view mode
    /// from which the drags and zoom steps start.
    /// </summary>
    private void Start(string scene, int width = 1280, int height = 720)
    {
        host = new HeadlessHost(new HeadlessOptions { Seed = 3, FrameTime = 1 / 60f, ScreenWidth = width, ScreenHeight = height });
        BoardScene.Register(host.World);
        host.LoadScene(scene);
        host.RunFor(0.5f);
        logic = host.World.FindObjectOfType<GameLogicCtrl>()!;
        Assert.Equal(GameViewMode.ZoomedByUser, logic.Hud!.currentViewMode);
    }

    public void Dispose()
    {
        // The host is still null if a test fails before Start has built it.
        host?.Dispose();
    }

    /// <summary>
    /// Drops the depth, which leaves pixels that can be compared with pointer positions.
    /// </summary>
    private Vector2 OnScreen(Vector3 world)
    {
        var p = host.World.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Steps a frame after each click, so that the presses are taken one at a time.
    /// </summary>
    private void ClickZoom(string button, int times)
    {
        for (int i = 0; i < times; i++)
        {
            host.Click(host.World.Find(button)!);
            host.Step();
        }
    }

    [Theory]
    [InlineData(120, 0)]
    [InlineData(-120, 0)]
    [InlineData(0, 90)]
    [InlineData(0, -90)]
    public void Dragging_moves_the_board_with_the_pointer_on_both_axes(int dx, int dy)
    {
        Start(BoardLayouts.FOREST_SCENE);
        // Zoomed in, the board's bounds leave room to pan every way.
        ClickZoom("iconZoomIn", 5);
        // A fixed point on the board; how far it shifts on screen shows how the board moved.
        var mark = new Vector3(5, 0, 2);
        var before = OnScreen(mark);

        var from = new Vector2(760, 300);
        host.Drag(from, from + new Vector2(dx, dy));
        host.Step();
        var moved = OnScreen(mark) - before;

        // The dragged axis need only move the pointer's way, and the other may shift by less than
        // half a pixel. The exact distance is left to the next test.
        Assert.True(dx == 0 ? MathF.Abs(moved.X) < 0.5f : MathF.Sign(moved.X) == Math.Sign(dx), $"across: pointer {dx}, board {moved.X}");
        Assert.True(dy == 0 ? MathF.Abs(moved.Y) < 0.5f : MathF.Sign(moved.Y) == Math.Sign(dy), $"up and down: pointer {dy}, board {moved.Y}");
    }

    // The board point under the pointer at the press stays under it for the whole drag, at every zoom level the
    // buttons reach, at both window sizes: a drag once moved the board a sixth of the pointer's way.
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_square_under_the_pointer_stays_under_it_while_dragging(int width, int height)
    {
        Start(BoardLayouts.FOREST_SCENE, width, height);
        var failures = new List<string>();
        // Positions are laid out for a height of 720 and scaled up: at 1080 the factor is 1.5, so
        // the press at (700, 330) becomes (1050, 495), the same spot in the picture.
        float scale = height / 720f;
        // From the middle of the forest the board's bounds leave room to pan every way, even zoomed out.
        logic.pawnInstances[0].Transform.Position = new Vector3(14, 0, 6);
        // Zoom starts at 20 and a step is 2, so two steps out begin the sweep at 24, and each pass
        // then steps in once.
        ClickZoom("iconZoomOut", 2);
        var drags = new[] { new Vector2(200, 0), new Vector2(-200, 0), new Vector2(0, 200), new Vector2(0, -200), new Vector2(150, -130) };
        for (int level = 0; level <= 9; level++)
        {
            foreach (var d in drags)
            {
                host.Step();
                var from = new Vector2(700, 330) * scale;
                var to = from + d * scale;
                // Taken before the press, while the camera is still at rest, as the reference for
                // both checks below.
                var under = GameLogicCtrl.OnBoardPlane(host.World.MainCamera!, from)!.Value;
                var halfway = Vector2.Lerp(from, to, 0.5f);
                host.World.Input.SetPointer(from);
                host.World.Input.SetPointerButton(true);
                host.Step();
                host.World.Input.SetPointer(halfway);
                host.Step();
                // A second frame with the pointer at rest would expose a board that lags behind or
                // drifts on.
                host.Step();
                if (Vector2.Distance(OnScreen(under), halfway) > 1f) failures.Add($"zoom {logic.cameraZoomLevel}, halfway along {d}: at {OnScreen(under)}, pointer {halfway}");
                host.World.Input.SetPointer(to);
                host.Step();
                host.World.Input.SetPointerButton(false);
                host.Step();
                if (Vector2.Distance(OnScreen(under), to) > 1f) failures.Add($"zoom {logic.cameraZoomLevel}, drag {d}: at {OnScreen(under)}, pointer {to}");
                // Drags back, so that the pans do not add up and push the view against the board's
                // bounds.
                host.Drag(to, from);
            }
            ClickZoom("iconZoomIn", 1);
        }
        Assert.Empty(failures);
    }

    [Fact]
    public void The_wheel_zooms_in_the_buttons_steps_and_only_where_they_show()
    {
        Start(BoardLayouts.FOREST_SCENE);
        var board = new Vector2(760, 300);
        // One notch is one step of 2: 20 goes to 18, and three notches back give 24.
        host.Wheel(1, board);
        Assert.Equal(18f, logic.cameraZoomLevel);
        host.Wheel(-3, board);
        Assert.Equal(24f, logic.cameraZoomLevel);
        // Half notches of a touchpad add up.
        host.Wheel(0.5f, board);
        Assert.Equal(24f, logic.cameraZoomLevel);
        host.Wheel(0.5f, board);
        Assert.Equal(22f, logic.cameraZoomLevel);

        logic.NotifyUIForCamChange(GameViewMode.Default, true);
        // Two steps from 22 would give 18, so the 20 expected here shows that these notches are
        // not counted as steps.
        host.Wheel(2, board);
        Assert.Equal(20f, logic.cameraZoomLevel);
    }

    public static TheoryData<string, int, int> Screens => new()
    {
        { BoardLayouts.FOREST_SCENE, 1280, 720 },
        { BoardLayouts.FOREST_SCENE, 1920, 1080 },
        { BoardLayouts.WINTER_SCENE, 1280, 720 },
        { BoardLayouts.WINTER_SCENE, 1920, 1080 },
    };

    // Every team's first pawn, at every zoom level the buttons reach, stays clear of the die and the panels.
    [Theory]
    [MemberData(nameof(Screens))]
    public void The_pawn_on_turn_is_never_under_the_die_or_a_panel(string scene, int width, int height)
    {
        Start(scene, width, height);
        // The rectangles are measured once, before the sweep, so the check relies on the controls
        // keeping their places while the camera zooms.
        var controls = edgeControls.Select(n => host.World.Find(n)!).Where(g => g.ActiveInHierarchy)
            .Select(g => (g.Name, Rect: g.GetComponent<RectTransform>()!.GetScreenRect())).ToList();
        // Without this, a hidden die would drop out of the list and the sweep could pass without
        // testing it.
        Assert.Contains(controls, c => c.Name == "imgDice");
        var failures = new List<string>();
        for (int team = 0; team < 3; team++)
        {
            logic.playerOnTurn = team;
            ClickZoom("iconZoomOut", 3);
            for (int level = 0; level <= 9; level++)
            {
                var pawn = logic.pawnInstances[team].Transform.Position;
                // The pawn's footprint and its head, as seen from above.
                var points = new[] { pawn, pawn + new Vector3(0.5f, 0, 0), pawn - new Vector3(0.5f, 0, 0), pawn + new Vector3(0, 0, 0.5f), pawn - new Vector3(0, 0, 0.5f), pawn + new Vector3(0, 1.2f, 0) }
                    .Select(OnScreen).ToList();
                // One covered point out of the six is enough to fail, so a pawn partly under a
                // panel counts as well.
                foreach (var (name, rect) in controls)
                    if (points.Any(rect.Contains)) failures.Add($"{(Teams)team} at zoom {logic.cameraZoomLevel}: under {name}");
                // A pawn outside the window is clear of the panels too, so that case needs its own
                // check.
                if (points.Any(p => p.X < 0 || p.Y < 0 || p.X > width || p.Y > height)) failures.Add($"{(Teams)team} at zoom {logic.cameraZoomLevel}: off screen");
                ClickZoom("iconZoomIn", 1);
            }
        }
        Assert.Empty(failures);
    }
}
