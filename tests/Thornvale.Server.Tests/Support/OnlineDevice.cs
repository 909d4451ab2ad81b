using System.Diagnostics;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Helpers;
using Thornvale.Game.Match;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Telemetry;
using Thornvale.Rules.Layouts;

namespace Thornvale.Server.Tests.Support;

/// <summary>
/// One player's device in an online match: the game's own connection manager, HUD and match controller in a headless
/// world of their own (the board without its looks), signed in with a token, and a person at the device who decides
/// by what it shows, through the die, the squares, the pawns and the sleep icon, as taps would. Two kinds of person:
/// <see cref="Act"/> thinks a moment after each decision and walks as a bot would; <see cref="Tap"/> taps once per
/// moment the match offers, mostly toward the tower, and now and then sleeps.
/// </summary>
internal sealed class OnlineDevice : IDisposable
{
    public const float FRAME = 0.05f;

    /// <summary>Game seconds a person waits after a decision before making another (the echo comes meanwhile).</summary>
    private const double THINK_SECONDS = 1;

    private readonly Random random;
    private readonly Queue<ParsedMessage> heard = new();
    private double nextDecision;
    private (int, int, bool, int, TypeOfRoll?) tappedAt;
    private double? syncedAt;

    public OnlineDevice(int board, int gamePort, string token, int seed, float frame = FRAME, string key = TestServer.KEY, bool throwOnComponentErrors = true)
    {
        random = new Random(seed);
        Host = new HeadlessHost(new HeadlessOptions { Seed = seed, FrameTime = frame, ThrowOnComponentErrors = throwOnComponentErrors });
        // Each device keeps its own analytics events, as each player's machine does.
        AnalyticsFile = Path.Combine(Path.GetTempPath(), "thornvale-device-analytics-" + Guid.NewGuid().ToString("N") + ".jsonl");
        Analytics.SetFilePath(Host.World, AnalyticsFile);
        var ctrl = Ctrl = OnlineBoard.Build(Host, BoardLayouts.ForBoard(board), gamePort, key, token, out _);
        var net = (NetworkLogic)ctrl.network!;
        net.receivedMessage += m =>
        {
            Received++;
            heard.Enqueue(m);
            if (heard.Count > 12)
                heard.Dequeue();
        };
        // After a loss the board is the server's again once a whole state has been laid out.
        net.connectionChanged += (connected, _) => syncedAt = connected ? syncedAt : null;
        net.GameServer.initGame += _ => syncedAt ??= Host.World.Time.TotalTimeExact;
    }

    public HeadlessHost Host { get; }

    /// <summary>The file this device's analytics events go to.</summary>
    public string AnalyticsFile { get; }

    /// <summary>The analytics events written so far, one JSON line each.</summary>
    public string[] AnalyticsEvents => File.Exists(AnalyticsFile) ? File.ReadAllLines(AnalyticsFile) : [];

    public GameLogicCtrl Ctrl { get; }

    public UIManager Hud => (UIManager)Ctrl.ui;

    /// <summary>Game-server messages this device has read so far (the token's answer aside).</summary>
    public int Received { get; private set; }

    /// <summary>The last messages read, for a failure's report.</summary>
    public IEnumerable<string> Heard => heard.Select(m => m.Type + " " + m.Content);

    /// <summary>The gold the end screen was given when it opened (frames played through <see cref="Step"/>); null before.</summary>
    public int? GoldAtEnd { get; private set; }

    /// <summary>The seat this device plays.</summary>
    public int Seat => Ctrl.Participants.FindIndex(p => !p.IsNetworkPlayer);

    /// <summary>Game seconds since the device laid out a state after it last lost the connection (0 before).</summary>
    public double SyncedFor => syncedAt is { } t ? Host.World.Time.TotalTimeExact - t : 0;

    /// <summary>Connected to the game server now.</summary>
    public bool Online => Ctrl.network!.IsConnected;

    /// <summary>The person looks away and decides nothing.</summary>
    public bool Idle { get; set; }

    /// <summary>Decisions this person sent through <see cref="Act"/>.</summary>
    public int Decisions { get; private set; }

    /// <summary>The connection breaks, as a lost network does; the connection manager finds its way back on its own.</summary>
    public void Drop()
    {
        var manager = (LiteNetLib.LiteNetManager)typeof(NetworkLogic).GetField("manager", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(Ctrl.network)!;
        manager.FirstPeer!.Disconnect();
    }

    /// <summary>Reads what has arrived without moving the game's time.</summary>
    public void Poll() => Host.Step(0f);

    /// <summary>A frame of <paramref name="dt"/> game seconds (0: only the sockets are read).</summary>
    public void Step(float dt)
    {
        bool ended = Ctrl.gameEnded;
        Host.Step(dt);
        if (!ended && Ctrl.gameEnded)
            GoldAtEnd = Ctrl.goldWon;
    }

    /// <summary>The person looks at the device and, when the match waits for them, decides: the first pawn offered to
    /// fight, a square the roll marked (mostly as a bot goes), the die when it is theirs; then thinks a moment.</summary>
    public void Act()
    {
        var c = Ctrl;
        if (Idle || !c.gameInit || c.gameEnded || c.enemyTurn || Host.World.Time.TotalTimeExact < nextDecision)
        {
            return;
        }

        var dice = Hud.dice!;
        if (c.WaitsForFightTarget)
        {
            c.enemyTargets.Find(e => e.IsTargetable)!.OnTap();
        }
        else if (c.WaitsForSquare)
        {
            var reachable = c.Tiles.Where(t => t.isReachable).ToList();
            // Mostly toward the tower as a bot goes, now and then anywhere the roll reaches.
            var pick = random.NextDouble() < 0.15 ? reachable[random.Next(reachable.Count)] : BotsSquare(c);
            if (pick is null)
            {
                c.OnSleep();
            }
            else
            {
                pick.OnTap();
            }
        }
        else if (dice.currentType is TypeOfRoll.First or TypeOfRoll.RollToKill && !dice.block && !dice.diceRolling)
        {
            dice.Press();
        }
        else
        {
            return;
        }

        Decisions++;
        nextDecision = Host.World.Time.TotalTimeExact + THINK_SECONDS;
    }

    /// <summary>The person decides, when the match waits for them: the fight first, then a square toward the tower,
    /// then the die; now and then a sleep. The device itself refuses what it does not offer.</summary>
    public void Tap()
    {
        // One decision per moment: a person taps once and waits for the echo.
        var now = (Received, Ctrl.TurnsPlayed, Ctrl.readyToMove, Ctrl.targetTiles.Count, Hud.dice?.currentType);
        if (Idle || !Ctrl.gameInit || Ctrl.gameEnded || Ctrl.enemyTurn || now == tappedAt)
            return;
        tappedAt = now;
        var target = Ctrl.pawnInstances.Find(p => p.IsTargetable);
        var squares = Ctrl.allTiles.Select(t => t.GetComponent<Tile>()!).Where(t => t.isReachable).ToList();
        if (target is not null && Ctrl.readyToMove)
        {
            target.OnTap();
        }
        else if (squares.Count > 0 && Ctrl.readyToMove && Ctrl.targetTiles.Count == 0)
        {
            if (random.NextDouble() < 0.03)
            {
                if (Hud.iconSleepTurn is { } icon && icon.GameObject.ActiveInHierarchy)
                    Host.Click(icon.GameObject);
                return;
            }

            var pick = random.NextDouble() < 0.25 ? squares[random.Next(squares.Count)] : squares.MinBy(t => t.proximityToFinish)!;
            pick.OnTap();
        }
        else if (Hud.dice is { } die && die.currentType is TypeOfRoll.First or TypeOfRoll.RollToKill)
        {
            die.Press();
        }
    }

    /// <summary>What every screen of a match must agree on: each pawn's square and power-up, the pawn on turn, the
    /// pickups lying and the owner of every building.</summary>
    public static string BoardOf(GameLogicCtrl c) => BoardWords.Of(c);

    /// <summary>The server's board in the same words as a device's (<see cref="BoardOf(GameLogicCtrl)"/>); once the
    /// match is over, its winning pawn stands where a device's end screen puts it, on the winner's stand.</summary>
    public static string BoardOf(Rules.MatchState s) => BoardWords.Of(s);

    /// <summary>The server's board as <see cref="MarkedBoardOf(GameLogicCtrl)"/> words a device's.</summary>
    public static string MarkedBoardOf(Rules.MatchState s) => string.Join(";",
        s.Pawns.Select((p, i) => PawnOf(s, p, i))
            .Append($"turn {s.PawnOnTurn}")
            .Concat(s.Pickups.Select(p => $"{p.Kind}@{p.X},{p.Z}"))
            .Concat(s.Buildings.Select((b, i) => b.Owner + (i == s.Board.Tower ? "[" + string.Join(",", b.TargetRolls) + "]" : "")))
            .Append("marked " + string.Join(" ", Marked(s))));

    private static string PawnOf(Rules.MatchState s, Rules.PawnState p, int i) => s.IsOver && i == s.PawnOnTurn
        ? $"{p.Team}@{(int)InteractionsHelper.WINNER_STAND_POSITION.X},{(int)InteractionsHelper.WINNER_STAND_POSITION.Z}:{p.PowerUp}"
        : $"{p.Team}@{p.X},{p.Z}:{p.PowerUp}";

    private static IEnumerable<string> Marked(Rules.MatchState s) =>
        s.Phase == Rules.MatchPhase.AwaitSquare ? Sorted(s.Reachable.Select(q => (s.Board.X(q), s.Board.Z(q)))) : [];

    // Both sides list the marked squares in one order, whatever order they keep them in.
    private static IEnumerable<string> Sorted(IEnumerable<(int X, int Z)> squares) =>
        squares.OrderBy(q => q.X).ThenBy(q => q.Z).Select(q => q.X + "," + q.Z);

    /// <summary>As <see cref="BoardOf"/>, with the rolls the tower still wants and the squares a roll marked: what
    /// the devices and the server agree on while a decision is awaited.</summary>
    public static string MarkedBoardOf(GameLogicCtrl c) => string.Join(";",
        c.pawnInstances.Select(p => $"{p.Team}@{p.X},{p.Z}:{p.ActivePowerUp}")
            .Append($"turn {c.playerOnTurn}")
            .Concat(c.powerUps.Where(p => !p.IsDestroyed && !p.destroyed).Select(p => $"{p.Type}@{(int)p.Transform.Position.X},{(int)p.Transform.Position.Z}"))
            .Concat(c.claimTargets.Select(t => t.OwnedByPlayer + (t.finishClaim ? "[" + string.Join(",", t.targetRolls) + "]" : "")))
            .Append("marked " + string.Join(" ", Sorted(c.allTiles.Select(t => t.GetComponent<Tile>()!).Where(t => t.isReachable).Select(t => (t.X, t.Z))))));

    /// <summary>Nothing is under way: no walk, no claim, card or fight resolution, no die tumbling.</summary>
    /// <summary>The square the bots would take from the device's own copy of the match, or null where they would sleep.</summary>
    private static Tile? BotsSquare(GameLogicCtrl c) =>
        c.State is { } s && Thornvale.Rules.MatchBot.Choose(s, s.DecidingSeat) is { Kind: Thornvale.Rules.DecisionKind.PickSquare } d ? c.SquareAt(d.X, d.Z) : null;

    public static bool Quiet(GameLogicCtrl c) => c.gameInit && !c.Presenting() && !c.ui.DiceRolling;

    /// <summary>Reads the sockets (frames of no game time) until the condition holds or the wall-clock limit passes.</summary>
    public static bool Pump(Func<bool> condition, IEnumerable<OnlineDevice> devices, double wallSeconds = 5)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > wallSeconds)
                return false;
            foreach (var d in devices)
                d.Step(0f);
            Thread.Sleep(1);
        }

        return true;
    }

    /// <summary>The app closes: its connection ends (the server hears it at once).</summary>
    public void Dispose()
    {
        if (Ctrl.network is NetworkLogic net)
            Host.World.DestroyImmediate(net.GameObject);
        Host.Dispose();
        File.Delete(AnalyticsFile);
    }
}
