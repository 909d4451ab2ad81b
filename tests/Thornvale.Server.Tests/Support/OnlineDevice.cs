using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Helpers;
using Thornvale.Game.Match;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Networking;
using Thornvale.Game.Scenes.Layouts;

namespace Thornvale.Server.Tests.Support;

/// <summary>
/// One player's device in an online match: the game's connection manager, HUD and match controller in a headless
/// world of their own (the board without its looks), signed in with a token, and a person who plays the seat by
/// what the device shows — the die when it is theirs, a square the roll marked, the first pawn offered to fight.
/// </summary>
internal sealed class OnlineDevice : IDisposable
{
    public const float FRAME = 0.05f;

    /// <summary>Game seconds a person waits after a decision before making another (the echo comes meanwhile).</summary>
    private const double THINK_SECONDS = 1;

    private readonly Random random;
    private double nextDecision;

    public OnlineDevice(int board, int gamePort, string token, int seed, string key = TestServer.KEY)
    {
        random = new Random(seed);
        Host = new HeadlessHost(new HeadlessOptions { Seed = seed, FrameTime = FRAME });
        var ctrl = Ctrl = OnlineBoard.Build(Host, BoardLayouts.ForBoard(board), gamePort, key, token, out _);
        ctrl.network!.receivedMessage += _ => Received++;
        // After a loss the board is the server's again once a whole state has been laid out.
        ctrl.network.connectionChanged += (connected, _) => syncedAt = connected ? syncedAt : null;
        ctrl.network.GameServer.initGame += _ => syncedAt ??= Host.World.Time.TotalTimeExact;
    }

    /// <summary>Messages the server sent that this device has read so far (the authentication reply aside).</summary>
    public int Received { get; private set; }

    private double? syncedAt;

    /// <summary>Game seconds since the device laid out a state after it last lost the connection (0 before).</summary>
    public double SyncedFor => syncedAt is { } t ? Host.World.Time.TotalTimeExact - t : 0;

    /// <summary>Connected to the game server now.</summary>
    public bool Online => Ctrl.network!.IsConnected;

    /// <summary>The connection breaks, as a lost network does; the connection manager finds its way back on its own.</summary>
    public void Drop()
    {
        var manager = (LiteNetLib.LiteNetManager)typeof(NetworkLogic).GetField("manager", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(Ctrl.network)!;
        manager.FirstPeer!.Disconnect();
    }

    /// <summary>Reads what has arrived without moving the game's time.</summary>
    public void Poll() => Host.Step(0f);

    public HeadlessHost Host { get; }

    public GameLogicCtrl Ctrl { get; }

    public UIManager Hud => (UIManager)Ctrl.ui;

    /// <summary>The person looks away and decides nothing.</summary>
    public bool Idle { get; set; }

    /// <summary>Decisions this person sent.</summary>
    public int Decisions { get; private set; }

    /// <summary>The person looks at the device and, when the match waits for them, decides.</summary>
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
            var standing = c.SquareAt(c.pawnInstances[c.playerOnTurn].X, c.pawnInstances[c.playerOnTurn].Z);
            // Mostly toward the tower as a bot goes, now and then anywhere the roll reaches.
            var pick = random.NextDouble() < 0.15 ? reachable[random.Next(reachable.Count)] : BotHelper.MoveByRoll(reachable, standing);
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

    /// <summary>What every screen of a match must agree on: each pawn's square and power-up, the pawn on turn, the
    /// pickups lying and the owner of every building.</summary>
    public static string BoardOf(GameLogicCtrl c) => string.Join(";",
        c.pawnInstances.Select(p => $"{p.Team}@{p.X},{p.Z}:{p.ActivePowerUp}")
            .Append("turn " + c.playerOnTurn)
            .Concat(c.powerUps.Where(p => !p.IsDestroyed && !p.destroyed).Select(p => $"{p.Type}@{(int)p.Transform.Position.X},{(int)p.Transform.Position.Z}"))
            .Concat(c.claimTargets.Select(t => t.OwnedByPlayer.ToString())));

    /// <summary>Nothing is under way: no walk, no claim, card or fight resolution, no die tumbling.</summary>
    public static bool Quiet(GameLogicCtrl c) => c.gameInit && c.targetTiles.Count == 0 && !c.ActionRunning && !c.ui.DiceRolling;

    public void Dispose() => Host.Dispose();
}
