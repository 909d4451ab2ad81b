using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Helpers;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.NetworkGameLogic;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Rules.Layouts;

namespace Thornvale.Networking.Tests.OnlineMatch;

/// <summary>An online match on the forest board without its looks, with the real HUD, controller and connection
/// manager's place taken by a link to the tests' scripted game server, in a headless world. Game time moves only
/// when a test runs it: waiting for the server's messages steps frames of no length.</summary>
internal sealed class OnlineMatchHarness : IDisposable
{
    public const string KEY = "online-match-test";
    public const string TOKEN = "tok-seat";

    private readonly bool ownServer;

    /// <summary>A match against a server of its own that answers with <see cref="State"/>, or, given
    /// <paramref name="server"/>, one more device of the match that server plays, signed in with <paramref name="token"/>.</summary>
    public OnlineMatchHarness(FakeGameServer? server = null, string token = TOKEN, bool connect = true)
    {
        ownServer = server is null;
        if (server is null)
        {
            server = new FakeGameServer();
            server.ValidTokens.Add(TOKEN);
            server.ServeMatch(_ => State);
        }

        Server = server;
        Host = new HeadlessHost(new HeadlessOptions { Seed = 5, FrameTime = 0.02f });
        var c = Ctrl = OnlineBoard.Build(Host, BoardLayouts.Forest, Server, token, out var match);
        Match = match;
        Link = (FakeGameServerLink)c.network!;
        Link.receivedMessage += _ => received++;
        Link.GameServer.initGame += _ => laid++;
        if (connect)
        {
            Assert.True(Pump(() => Server.CountOf(MessageType.InitGame) > 0), "the match asked for no state");
        }
    }

    public FakeGameServer Server { get; }

    /// <summary>The device's connection to the server.</summary>
    public FakeGameServerLink Link { get; }

    public HeadlessHost Host { get; }

    public MatchContext Match { get; }

    public GameLogicCtrl Ctrl { get; }

    public UIManager Hud => (UIManager)Ctrl.ui;

    /// <summary>What the server answers to <c>InitGame</c> (unless the harness was given its own source).</summary>
    public InitGameVM? State { get; set; }

    /// <summary>What two devices must agree on: every pawn's place and power-up, the pawn on turn, the pickups
    /// left and the owner of every building.</summary>
    public string Board() => string.Join(";",
        Ctrl.pawnInstances.Select(p => $"{p.Team}@{p.X},{p.Z}:{p.ActivePowerUp}")
            .Append($"turn {Ctrl.playerOnTurn} ended {Ctrl.gameEnded}")
            .Concat(Ctrl.powerUps.Where(p => !p.IsDestroyed).Select(p => $"{p.Type}@{(int)p.Transform.Position.X},{(int)p.Transform.Position.Z}"))
            .Concat(Ctrl.claimTargets.Select(c => c.OwnedByPlayer.ToString())));

    /// <summary>Most frames a wait steps: the server's messages are read on the frame after they are sent.</summary>
    public const int PUMP_FRAMES = 20;

    /// <summary>Steps frames of no game time on every device until the condition holds.</summary>
    public static bool PumpAll(Func<bool> condition, params OnlineMatchHarness[] devices)
    {
        for (int i = 0; i < PUMP_FRAMES && !condition(); i++)
        {
            foreach (var d in devices)
            {
                d.Host.Step(0f);
            }
        }

        return condition();
    }

    public PlayerPawnCtrl Pawn(int i) => Ctrl.pawnInstances[i];

    public (int X, int Z) At(int i) => (Pawn(i).X, Pawn(i).Z);

    public Tile Square(int x, int z) => Ctrl.allTiles.Select(t => t.GetComponent<Tile>()!).Single(t => t.X == x && t.Z == z);

    public bool Logged(string text) => Host.LogLines.Any(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Steps frames of no game time until the condition holds.</summary>
    public bool Pump(Func<bool> condition) => PumpAll(condition, this);

    /// <summary>Sends <paramref name="state"/> (also what later requests get) and waits until the controller has it.</summary>
    public void Lay(InitGameVM state)
    {
        State = state;
        int before = Laid;
        Server.Send(MessageType.InitGame, state);
        Assert.True(Pump(() => Laid > before), "the state did not arrive");
    }

    /// <summary>Sends a message and waits until the client has read it (every message is delivered in order, so a
    /// state request echoed back marks the point).</summary>
    public void Deliver(MessageType type, string content)
    {
        int before = received;
        Server.Send(type, content);
        Assert.True(Pump(() => received > before), type + " did not arrive");
    }

    public void Deliver<T>(MessageType type, T record) => Deliver(type, WireJson.Write(record));

    private int received;
    private int laid;

    /// <summary>States the controller has read so far.</summary>
    public int Laid => laid;

    public void Dispose()
    {
        Host.Dispose();
        if (ownServer)
        {
            Server.Dispose();
        }
    }

    /// <summary>A state of the forest board: three seats (the local one <paramref name="local"/>), each team's first
    /// pawn on its start square, no pickups, every building free.</summary>
    public static InitGameVM StateOf(int local = 0, int pot = 0, params GSPawn[] extra)
    {
        var starts = InteractionsHelper.FOREST_STARTING_POSITIONS;
        var pawns = new List<GSPawn>();
        for (int t = 0; t < 3; t++)
        {
            pawns.Add(new GSPawn { Team = (Teams)t, Position = new PosData(starts[t].X, starts[t].Z, starts[t].YRot) });
        }

        pawns.AddRange(extra);
        return new InitGameVM
        {
            Pawns = pawns,
            Players = [new() { Name = "Ann", AvaIdx = 1, Pawns = 2 }, new() { Name = "Bob", AvaIdx = 2, Pawns = 4 }, new() { Name = "Cid", AvaIdx = 3, Pawns = 6 }],
            IndexInGame = local,
            PowerupLocations = [],
            ClaimTargets = BoardLayouts.Forest.Buildings.OrderBy(b => b.Name, StringComparer.Ordinal).Select(b => new GSClaimTarget { OwnedBy = Teams.None, RollsToOwn = b.IsTower ? [1, 2, 3] : [], IsFinal = b.IsTower }).ToList(),
            PlayerOnTurn = pot,
            FoughtPawnIdx = -1,
        };
    }

    public static GSPawn PawnAt(Teams team, int x, int z, PowerUpType? carried = null) =>
        new() { Team = team, Position = new PosData(x, z, 0f), ActivePowerup = carried };
}
