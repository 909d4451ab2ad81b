using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.Scenes;
using Thornvale.Rules.Layouts;

namespace Thornvale.Game.Tests.MatchUI;

/// <summary>What the player must tap on the board, seen from the game's own overview on the real board scenes: no
/// label, panel or control of the HUD lies over any of it, at both common window sizes.</summary>
public sealed class ClickablesClearTests : IDisposable
{
    private HeadlessHost host = null!;
    private GameLogicCtrl logic = null!;

    public void Dispose()
    {
        host?.Dispose();
    }

    public static TheoryData<string, int, int> Screens => new()
    {
        { BoardLayouts.FOREST_SCENE, 1280, 720 },
        { BoardLayouts.FOREST_SCENE, 1920, 1080 },
        { BoardLayouts.WINTER_SCENE, 1280, 720 },
        { BoardLayouts.WINTER_SCENE, 1920, 1080 },
    };

    private void Start(string scene, int width, int height)
    {
        host = new HeadlessHost(new HeadlessOptions { Seed = 5, FrameTime = 1 / 60f, ScreenWidth = width, ScreenHeight = height });
        BoardScene.Register(host.World);
        host.LoadScene(scene);
        host.RunFor(0.5f);
        logic = host.World.FindObjectOfType<GameLogicCtrl>()!;
        Assert.Equal(0, logic.playerOnTurn);
    }

    // Every visible piece of the HUD's in-match controls: images that draw something and texts that say something.
    private List<(string Name, Rect Rect)> HudRects()
    {
        var rects = new List<(string, Rect)>();
        void Walk(GameObject go)
        {
            if (!go.ActiveInHierarchy || go.Name == "panelDrag") return;
            if (go.GetComponent<RectTransform>() is { } rt
                && (go.GetComponent<Image>() is { Enabled: true } img && (img.Color.A > 0.01f || img.Sprite is not null)
                    || go.GetComponent<Text>() is { Enabled: true } text && text.Content.Trim().Length > 0))
                rects.Add((go.Name, rt.GetScreenRect()));
            for (int i = 0; i < go.Transform.ChildCount; i++) Walk(go.Transform.GetChild(i).GameObject);
        }
        Walk(host.World.Find("gameUI")!);
        return rects;
    }

    private Rect ScreenRect(IEnumerable<Vector3> points)
    {
        var cam = host.World.MainCamera!;
        var s = points.Select(p => cam.WorldToScreenPoint(p)).ToList();
        float x0 = s.Min(p => p.X), y0 = s.Min(p => p.Y), x1 = s.Max(p => p.X), y1 = s.Max(p => p.Y);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private static IEnumerable<Vector3> Square(Vector3 at) =>
        [at + new Vector3(-0.45f, 0, -0.45f), at + new Vector3(0.45f, 0, 0.45f), at + new Vector3(-0.45f, 0, 0.45f), at + new Vector3(0.45f, 0, -0.45f)];

    private static IEnumerable<Vector3> Pawn(Vector3 at) =>
        [at + new Vector3(-0.4f, 0, -0.4f), at + new Vector3(0.4f, 0, 0.4f), at + new Vector3(0, 1.2f, 0)];

    private void Check(string what, Rect target, List<string> failures)
    {
        int w = host.World.Screen.Width, h = host.World.Screen.Height;
        if (target.X < 0 || target.Y < 0 || target.XMax > w || target.YMax > h) failures.Add($"{what}: off screen at {target}");
        foreach (var (name, rect) in HudRects())
        {
            var overlap = rect.Intersect(target);
            if (overlap.Width > 0 && overlap.Height > 0) failures.Add($"{what}: under {name}");
        }
    }

    // From squares spread over the whole board, every roll: the green squares are all in the clear.
    [Theory]
    [MemberData(nameof(Screens))]
    public void Green_squares_are_never_under_a_label_or_a_control(string scene, int width, int height)
    {
        Start(scene, width, height);
        var pawn = logic.pawnInstances[0];
        var squares = logic.allTiles.Select(t => t.GetComponent<Tile>()!).Where((_, i) => i % 9 == 0).ToList();
        var failures = new List<string>();
        int cases = 0;
        foreach (var from in squares)
        {
            for (int roll = 1; roll <= 6; roll++)
            {
                BluesTurnWith((0, from.X, from.Z));
                host.Step();
                logic.Hud!.dice!.SetTypeOfRoll(TypeOfRoll.Final);
                logic.OnDiceRoll(roll);
                if (!logic.readyToMove) continue;  // a roll the tower took
                host.Step(2);
                Assert.Equal(GameViewMode.ZoomedByGame, logic.Hud.currentViewMode);
                foreach (var tile in logic.allTiles.Select(t => t.GetComponent<Tile>()!).Where(t => t.isReachable))
                {
                    cases++;
                    Check($"from ({from.X}, {from.Z}) roll {roll}: square ({tile.X}, {tile.Z})", ScreenRect(Square(tile.Transform.Position)), failures);
                }
            }
        }
        Assert.True(cases > 100, $"only {cases} squares were offered");
        Assert.Empty(failures);
    }

    // Blue's turn begins, its die not yet rolled, with the pawns named standing where they are given.
    private void BluesTurnWith(params (int Pawn, int X, int Z)[] placed)
    {
        var state = logic.State!;
        var pawns = state.Pawns;
        foreach (var (i, x, z) in placed)
            pawns = pawns.SetItem(i, pawns[i] with { X = x, Z = z });
        logic.Restate(state with
        {
            Pawns = pawns,
            PawnOnTurn = 0,
            Phase = Thornvale.Rules.MatchPhase.AwaitRoll,
            LastRoll = 0,
            Reachable = [],
            FightTargets = [],
            Defender = -1,
            AttackRoll = 0,
        });
    }

    // Squares within `steps` walking steps of a square, by the board's own neighbours.
    private List<Tile> Within(Tile from, int steps)
    {
        var tiles = logic.allTiles.Select(t => t.GetComponent<Tile>()!).ToDictionary(t => (t.X, t.Z));
        var seen = new HashSet<(int, int)> { (from.X, from.Z) };
        var frontier = new List<Tile> { from };
        var found = new List<Tile>();
        for (int s = 0; s < steps; s++)
        {
            frontier = [.. frontier.SelectMany(t => new[] { (t.X + 1, t.Z), (t.X - 1, t.Z), (t.X, t.Z + 1), (t.X, t.Z - 1) })
                .Where(c => tiles.ContainsKey(c) && seen.Add(c)).Select(c => tiles[c])];
            found.AddRange(frontier);
        }
        return found;
    }

    // Before the roll, every square the coming roll may reach is in view and not under the die, its prompt or a
    // panel: the prompt once lay over the squares a few steps behind the pawn.
    [Theory]
    [MemberData(nameof(Screens))]
    public void At_a_turns_start_the_squares_a_roll_reaches_are_clear_of_the_die_and_its_prompt(string scene, int width, int height)
    {
        Start(scene, width, height);
        var pawn = logic.pawnInstances[0];
        var failures = new List<string>();
        foreach (var from in logic.allTiles.Select(t => t.GetComponent<Tile>()!).Where((_, i) => i % 9 == 0))
        {
            BluesTurnWith((0, from.X, from.Z));
            host.Step(2);
            Assert.Equal(GameViewMode.ZoomedByUser, logic.Hud!.currentViewMode);
            foreach (var tile in Within(from, DiceRoller.FACES))
                Check($"turn start at ({from.X}, {from.Z}): square ({tile.X}, {tile.Z})", ScreenRect(Square(tile.Transform.Position)), failures);
        }
        Assert.Empty(failures);
    }

    // The enemies next to the square a move ended on, which the player picks to attack: clear of the caption that
    // asks for the pick and of every control.
    [Theory]
    [MemberData(nameof(Screens))]
    public void Enemies_to_attack_are_never_under_the_caption_or_a_control(string scene, int width, int height)
    {
        Start(scene, width, height);
        var tiles = logic.allTiles.Select(t => t.GetComponent<Tile>()!).ToList();
        var failures = new List<string>();
        int offers = 0;
        var skipped = new List<string>();
        // A straight run of three squares: the pawn walks two, an enemy waits straight ahead of the run's end.
        Tile? At(int x, int z) => tiles.FirstOrDefault(t => t.X == x && t.Z == z);
        var runs = new List<(Tile Start, Tile End, Tile Beside)>();
        foreach (var end in tiles)
            foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                if (At(end.X - 2 * dx, end.Z - 2 * dz) is { } s && At(end.X - dx, end.Z - dz) is not null && At(end.X + dx, end.Z + dz) is { } b)
                    runs.Add((s, end, b));
        foreach (var (start, end, beside) in runs.Where((_, i) => i % Math.Max(1, runs.Count / 12) == 0))
        {
            BluesTurnWith((0, start.X, start.Z), (1, beside.X, beside.Z), (2, -40, -40));
            host.Step();
            logic.Hud!.dice!.SetTypeOfRoll(TypeOfRoll.Final);
            logic.OnDiceRoll(2);
            if (!end.isReachable || end.claimZone) { skipped.Add($"({end.X},{end.Z}) not offered, turn {logic.playerOnTurn} enemy {logic.enemyTurn}"); continue; }
            host.Step();
            host.Tap(end.GameObject);
            if (!host.RunUntil(() => logic.Hud.currentViewMode == GameViewMode.ZoomedByGameFight, 10f)) { skipped.Add($"({end.X},{end.Z}) no fight"); continue; }
            // A power-up collected on the way shows its card over the middle for a moment; the pick waits for it.
            Assert.True(host.RunUntil(() => !logic.Hud.powerupInfo!.GameObject.ActiveSelf, 5f));
            host.Step(2);
            offers++;
            foreach (var enemy in logic.pawnInstances.Where(p => p.IsTargetable))
                Check($"fight from ({end.X}, {end.Z}): enemy at ({enemy.X}, {enemy.Z})", ScreenRect(Pawn(enemy.Transform.Position)), failures);
            Assert.True(logic.Hud.txtPickFightTarget!.GameObject.ActiveInHierarchy);
            // Straight to the next case: the player's pawn has the turn again, with no fight open.
            foreach (var p in logic.pawnInstances) p.SetTargetable(false);
        }
        Assert.True(offers >= 3, $"only {offers} fights were offered: " + string.Join("; ", skipped));
        Assert.Empty(failures);
    }
}
