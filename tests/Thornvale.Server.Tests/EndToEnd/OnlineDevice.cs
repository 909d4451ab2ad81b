using System.Diagnostics;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Scenes.Layouts;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.EndToEnd;

/// <summary>
/// One player's device in an online match: the game's own connection manager, match controller and HUD in a
/// headless world of its own, on the board without looks, signed in with the player's token. A person at the
/// device decides through the HUD's die, the squares, the pawns and the sleep icon, as taps would.
/// </summary>
internal sealed class OnlineDevice : IDisposable
{
    private readonly Random person;

    public OnlineDevice(int port, string token, int board, int seed, float frame)
    {
        person = new Random(seed);
        Host = new HeadlessHost(new HeadlessOptions { Seed = seed, FrameTime = frame, ThrowOnComponentErrors = false });
        var c = Ctrl = OnlineBoard.Build(Host, BoardLayouts.ForBoard(board), port, TestServer.KEY, token, out _);
        c.network!.receivedMessage += m =>
        {
            if (m.Type != MessageType.TokenAuth)
                Received++;
            Heard.Add(m.Type + " " + m.Content);
            if (Heard.Count > 12)
                Heard.RemoveAt(0);
        };
    }

    public HeadlessHost Host { get; }

    /// <summary>The last messages read, for a failure's report.</summary>
    public List<string> Heard { get; } = [];

    public GameLogicCtrl Ctrl { get; }

    public UIManager Hud => (UIManager)Ctrl.ui;

    /// <summary>Game-server messages read so far (the token's answer aside).</summary>
    public int Received { get; private set; }

    /// <summary>The gold the end screen was given when it opened; null before.</summary>
    public int? GoldAtEnd { get; private set; }

    /// <summary>Leave the device alone (an idle player).</summary>
    public bool Idle { get; set; }

    private (int, int, bool, int, TypeOfRoll?) actedAt;

    public int Seat => Ctrl.Participants.FindIndex(p => !p.IsNetworkPlayer);

    /// <summary>A frame of <paramref name="dt"/> game seconds (0: only the sockets are read).</summary>
    public void Step(float dt)
    {
        bool ended = Ctrl.gameEnded;
        Host.Step(dt);
        if (!ended && Ctrl.gameEnded)
            GoldAtEnd = Ctrl.goldWon;
    }

    /// <summary>The person decides, when the match waits for them: the fight first, then a square toward the tower,
    /// then the die; now and then a sleep. The device itself refuses what it does not offer.</summary>
    public void Act()
    {
        // One decision per moment: a person taps once and waits for the echo.
        var now = (Received, Ctrl.TurnsPlayed, Ctrl.readyToMove, Ctrl.targetTiles.Count, Hud.dice?.currentType);
        if (Idle || !Ctrl.gameInit || Ctrl.gameEnded || Ctrl.enemyTurn || now == actedAt)
            return;
        actedAt = now;
        var target = Ctrl.pawnInstances.Find(p => p.IsTargetable);
        var squares = Ctrl.allTiles.Select(t => t.GetComponent<Tile>()!).Where(t => t.isReachable).ToList();
        if (target is not null && Ctrl.readyToMove)
        {
            target.OnTap();
        }
        else if (squares.Count > 0 && Ctrl.readyToMove && Ctrl.targetTiles.Count == 0)
        {
            if (person.NextDouble() < 0.03)
            {
                if (Hud.iconSleepTurn is { } icon && icon.GameObject.ActiveInHierarchy)
                    Host.Click(icon.GameObject);
                return;
            }

            var pick = person.NextDouble() < 0.25 ? squares[person.Next(squares.Count)] : squares.MinBy(t => t.proximityToFinish)!;
            pick.OnTap();
        }
        else if (Hud.dice is { } die && die.currentType is TypeOfRoll.First or TypeOfRoll.RollToKill)
        {
            die.Press();
        }
    }

    /// <summary>What every device and the server must agree on: pawns with their places and power-ups, the pawn on turn,
    /// the pickups left and the owners of the buildings.</summary>
    public static string Board(GameLogicCtrl c) => string.Join(";",
        c.pawnInstances.Select(p => $"{p.Team}@{p.X},{p.Z}:{p.ActivePowerUp}")
            .Append($"turn {c.playerOnTurn}")
            .Concat(c.powerUps.Where(p => !p.IsDestroyed && !p.destroyed).Select(p => $"{p.Type}@{(int)p.Transform.Position.X},{(int)p.Transform.Position.Z}"))
            .Concat(c.claimTargets.Select(t => t.OwnedByPlayer + (t.finishClaim ? "[" + string.Join(",", t.targetRolls) + "]" : "")))
            .Append("marked " + string.Join(" ", c.allTiles.Select(t => t.GetComponent<Tile>()!).Where(t => t.isReachable).Select(t => t.X + "," + t.Z))));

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
        if (Ctrl.network is { } net)
            Host.World.DestroyImmediate(net.GameObject);
        Host.Dispose();
    }
}
