using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Scenes;
using Thornvale.Game.Telemetry;
using Thornvale.Game.Tests.Keyboard;
using R = Thornvale.Rules;

namespace Thornvale.Game.Tests.Match;

/// <summary>A match on a small board: tiles from a text map ('#' a tile, 'C' a claim tile of the house
/// built on the claim's left, 'T' the tower's claim tile; the first row is the highest z), with the
/// controller, HUD, pieces and cameras a board scene has.</summary>
internal sealed class MatchFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public GameLogicCtrl Ctrl { get; private set; } = null!;
    public UIManager Ui => (UIManager)Ctrl.ui;
    public World World => Host.World;

    public MatchFixture(int seed = 1, float frameTime = 0.02f)
    {
        Host = new HeadlessHost(new HeadlessOptions { Seed = seed, FrameTime = frameTime });
        Analytics.SetFilePath(World, Path.Combine(Path.GetTempPath(), "thornvale-test-analytics-" + Guid.NewGuid().ToString("N") + ".jsonl"));
    }

    /// <summary>The match built is the tutorial, at <see cref="TutorialStep"/> (set before <see cref="Build"/>).</summary>
    public bool Tutorial { get; set; }

    public int TutorialStep { get; set; }

    /// <summary>The match built is one the player returned to (set before <see cref="Build"/>).</summary>
    public bool Resumed { get; set; }

    public sealed record Square(int X, int Z, int Proximity = 100, bool Claim = false, string? Building = null);

    public sealed record House(string Name, bool Tower, int ClaimX, int ClaimZ, int SpawnX, int SpawnZ);

    /// <summary>Builds the scene and runs its first frame (start-up); the caller may adjust pieces in between.</summary>
    public MatchFixture Build(IEnumerable<Square> squares, IEnumerable<House>? houses = null, Action<GameLogicCtrl>? configure = null, bool start = true)
    {
        var houseList = houses?.ToList() ?? [];
        World.Build(() =>
        {
            var match = new MatchContext { TutorialMode = Tutorial, TutorialStep = TutorialStep, Resumed = Resumed, Random = World.Random.Create() };
            var targets = new Dictionary<string, ClaimTarget>();
            foreach (var h in houseList)
            {
                var go = new GameObject(h.Name) { Tag = "HOUSE" };
                go.Transform.Position = new Vector3(h.ClaimX, 0, h.ClaimZ + 1);
                var ct = go.AddComponent<ClaimTarget>();
                ct.finishClaim = h.Tower;
                ct.SpawnX = h.SpawnX;
                ct.SpawnZ = h.SpawnZ;
                targets[h.Name] = ct;
            }

            foreach (var s in squares)
            {
                var go = new GameObject($"tile {s.X},{s.Z}") { Tag = "TILE" };
                go.Transform.Position = new Vector3(s.X, 0, s.Z);
                var tile = go.AddComponent<Tile>();
                tile.proximityToFinish = s.Proximity;
                tile.claimZone = s.Claim;
                if (s.Building is { } b)
                    tile.claimTarget = targets[b];
                go.AddComponent<BoxCollider>();
            }

            var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
            camGo.AddComponent<Camera>();
            camGo.AddComponent<AudioSource>();
            var endGo = new GameObject("End Camera");
            var endCam = endGo.AddComponent<Camera>();

            var ui = MatchHudBuilder.Build(World);

            var pieces = MatchPieces.Bare() with
            {
                EndCamera = endCam,
                PickupSound = new AudioClip("pick", new float[8], 8000),
                VictorySound = new AudioClip("win", new float[8], 8000),
            };
            var ctrl = MatchBuilder.Build(World, match, ui, Boards.FOREST, pieces);
            configure?.Invoke(ctrl);
            Ctrl = ctrl;
        });
        if (start)
            Host.Step();
        return this;
    }

    /// <summary>Squares from a text map; the bottom-left character is (originX, originZ).</summary>
    public static List<Square> Map(int originX, int originZ, params string[] rows)
    {
        var list = new List<Square>();
        for (int r = 0; r < rows.Length; r++)
        {
            int z = originZ + rows.Length - 1 - r;
            for (int c = 0; c < rows[r].Length; c++)
                if (rows[r][c] == '#')
                    list.Add(new Square(originX + c, z));
        }

        return list;
    }

    public PlayerPawnCtrl Pawn(int i) => Ctrl.pawnInstances[i];

    /// <summary>The team of the pawn on turn: the winner once the match has ended.</summary>
    public Teams TeamOnTurn => Ctrl.pawnInstances[Ctrl.playerOnTurn].Team;

    public static string StateOf(PlayerPawnCtrl pawn) => pawn.GetComponent<Animator>()!.State;

    /// <summary>Lets the bots' turns pass until the local pawn 0 may act again.</summary>
    public bool UntilPlayerTurn(float seconds = 30f) =>
        Host.RunUntil(() => Ctrl.playerOnTurn == 0 && !Ctrl.enemyTurn && Ctrl.targetTiles.Count == 0 && !Ctrl.readyToMove, seconds);

    public Tile TileAt(int x, int z) => PathFinder.TileAt(Ctrl.allTiles, x, z)!;

    /// <summary>Puts the pawn on (x, z) in the match's rules state (and so on the board).</summary>
    public static void Place(PlayerPawnCtrl pawn, int x, int z)
    {
        var ctrl = pawn.World.FindObjectOfType<GameLogicCtrl>()!;
        int i = ctrl.pawnInstances.IndexOf(pawn);
        Restate(ctrl, s => s with { Pawns = s.Pawns.SetItem(i, s.Pawns[i] with { X = x, Z = z }) });
    }

    /// <summary>Changes the match's rules state as <paramref name="change"/> says, and lays the board out from it.</summary>
    public void Restate(Func<R.MatchState, R.MatchState> change) => Restate(Ctrl, change);

    private static void Restate(GameLogicCtrl ctrl, Func<R.MatchState, R.MatchState> change) => ctrl.Restate(change(ctrl.State!));

    /// <summary>A state from outside gives the pawn on turn its turn again, every pawn where the board shows it now:
    /// whatever was still being shown is dropped.</summary>
    public void StateGivesTheTurnAgain() => Restate(s => s with
    {
        Pawns = [.. s.Pawns.Select((p, i) => p with { X = Pawn(i).X, Z = Pawn(i).Z })],
        Phase = R.MatchPhase.AwaitRoll,
        LastRoll = 0,
        Reachable = [],
        FightTargets = [],
        Defender = -1,
        AttackRoll = 0,
    });

    /// <summary>The match's next rolls are <paramref name="faces"/>, in order.</summary>
    public void ScriptRolls(params int[] faces) => Ctrl.Restate(Ctrl.State!, ScriptedRolls.Generator(faces));

    /// <summary>Pawn <paramref name="pawn"/> carries <paramref name="kind"/>.</summary>
    public void Give(int pawn, PowerUpType kind) =>
        Restate(s => s with { Pawns = s.Pawns.SetItem(pawn, s.Pawns[pawn] with { PowerUp = kind }) });

    /// <summary>The seat is played by a person on this device (both sides of a fight are then the test's to roll).</summary>
    public void PlayLocally(int seat)
    {
        Ctrl.Participants[seat].IsBot = false;
        Restate(s => s with { Seats = s.Seats.SetItem(seat, new R.SeatState(false)) });
    }

    /// <summary>One more pawn of <paramref name="team"/> on (x, z), after the others.</summary>
    public void Spawn(Teams team, int x, int z) =>
        Restate(s => s with { Pawns = s.Pawns.Add(new R.PawnState(team, x, z)) });

    /// <summary>Building <paramref name="building"/> (in name order) belongs to <paramref name="team"/>.</summary>
    public void Own(int building, Teams team) =>
        Restate(s => s with { Buildings = s.Buildings.SetItem(building, s.Buildings[building] with { Owner = team }) });

    /// <summary>The building's target rolls.</summary>
    public void TargetRolls(int building, params int[] rolls) =>
        Restate(s => s with { Buildings = s.Buildings.SetItem(building, s.Buildings[building] with { TargetRolls = [.. rolls] }) });

    /// <summary>The pickup lying on (x, z) is a <paramref name="kind"/>.</summary>
    public void PickupKind(int x, int z, PowerUpType kind)
    {
        TileAt(x, z).powerup!.Type = kind;
        Restate(s => s with
        {
            Pickups = [.. s.Pickups.Select(p => p.X == x && p.Z == z ? p with { Kind = kind } : p)],
        });
    }

    /// <summary>Applies a dice result as the HUD would.</summary>
    public void Roll(int value) => Ctrl.OnDiceRoll(value);

    /// <summary>Taps a square as a player would: the camera has settled on the frame before.</summary>
    public void TapTile(Tile tile)
    {
        Host.Step();
        Host.Tap(tile.GameObject);
    }

    public bool RunUntil(Func<bool> cond, float seconds = 30f) => Host.RunUntil(cond, seconds);

    public void Dispose()
    {
        Host.Dispose();
        File.Delete(Analytics.FileOf(World)!);
    }
}
