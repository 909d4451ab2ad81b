using Thornvale.Game.Networking.Models;
using Thornvale.Server.GameRole;
using Thornvale.Server.Persistence;
using Thornvale.Server.Tests.GameRole;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.EndToEnd;

/// <summary>
/// The real server (its game role stepped by the test) and a device per person of one match, all in this process
/// on 127.0.0.1. Game time moves one frame at a time for the server and every device alike; between frames the
/// sockets deliver everything the server sent before the devices play on, and whenever the match waits for a
/// decision every device's board is compared with the server's.
/// </summary>
internal sealed class OnlineMatchRig : IAsyncDisposable
{
    public const float FRAME = 0.05f;

    private readonly List<(long Account, string Token)> people = [];

    private OnlineMatchRig(TestServer server) => Server = server;

    public TestServer Server { get; }

    public ServerMatch Match { get; private set; } = null!;

    /// <summary>The device of each seat; null for a bot's seat or a device that left.</summary>
    public OnlineDevice?[] Devices { get; } = new OnlineDevice?[3];

    /// <summary>Boards compared so far.</summary>
    public int Compared { get; private set; }

    public IEnumerable<OnlineDevice> Live => Devices.Where(d => d is not null)!;

    /// <summary>When set, a device's frames stall now and then (for one to two seconds of the others' time it neither
    /// reads its sockets nor plays), as a device that falls behind does; then it plays on with what piled up.</summary>
    public Random? Stalls { get; set; }

    /// <summary>Stalls that came so far.</summary>
    public int Stalled { get; private set; }

    private readonly double[] stalledFor = new double[3];

    private IEnumerable<OnlineDevice> Running => Enumerable.Range(0, 3).Where(i => Devices[i] is not null && stalledFor[i] <= 0).Select(i => Devices[i]!);

    public static async Task<OnlineMatchRig> StartAsync(int board, bool[] bots, IDictionary<string, string?>? settings = null)
    {
        var all = new Dictionary<string, string?>(GameRoleTests.Manual)
        {
            ["Server:Match:FrameMilliseconds"] = ((int)(FRAME * 1000)).ToString(System.Globalization.CultureInfo.InvariantCulture),
            // Game time runs far faster than the wall clock here: a device's messages of a minute come within a second.
            ["Server:Limits:MessagesPerSecond"] = "10000",
            ["Server:Limits:MessageBurst"] = "10000",
        };
        foreach (var (k, v) in settings ?? new Dictionary<string, string?>())
            all[k] = v;
        var rig = new OnlineMatchRig(await TestServer.StartAsync(settings: all));
        var seats = new SeatPlan[3];
        for (int i = 0; i < 3; i++)
        {
            if (bots[i])
            {
                seats[i] = SeatPlan.Bot(i + 2, "Bot" + i, i);
                rig.people.Add((0, ""));
                continue;
            }

            var (account, token) = await GameRoleTests.AccountAsync(rig.Server.Store, "Seat" + i, 20);
            rig.people.Add((account.Id, token));
            seats[i] = SeatPlan.Player(account.Id, i + 1);
        }

        rig.Match = await rig.Server.App.Game!.Matches.CreateMatchAsync(new MatchPlan(board, seats));
        for (int i = 0; i < 3; i++)
            if (!bots[i])
                rig.Join(i);
        Assert.True(rig.Settle(() => rig.Live.All(d => d.Ctrl.gameInit)), "a device got no state: " + string.Join(" | ", rig.Server.Log.Lines.TakeLast(15))
            + " || " + string.Join(" | ", rig.Live.First().Host.LogLines.TakeLast(10)));
        return rig;
    }

    public long AccountOf(int seat) => people[seat].Account;

    public string TokenOf(int seat) => people[seat].Token;

    /// <summary>Opens the device of a seat (again): it connects, signs in and asks for the state.</summary>
    public OnlineDevice Join(int seat)
    {
        Devices[seat]?.Dispose();
        var device = new OnlineDevice(Match.Board, Server.App.Game!.Port, people[seat].Token, 100 + seat, FRAME, throwOnComponentErrors: false);
        Devices[seat] = device;
        return device;
    }

    /// <summary>Closes a seat's device: its connection drops.</summary>
    public void Leave(int seat)
    {
        Devices[seat]?.Dispose();
        Devices[seat] = null;
    }

    /// <summary>Reads the sockets until the condition holds, playing no game time.</summary>
    public bool Settle(Func<bool> condition, double wallSeconds = 10)
    {
        return OnlineDevice.Pump(() =>
        {
            Server.App.Game!.Matches.Pump();
            return condition();
        }, Running, wallSeconds);
    }

    /// <summary>Every message the server sent a connected seat has been read by its device.</summary>
    private bool Delivered() => Enumerable.Range(0, 3).All(i => Devices[i] is not { } d || stalledFor[i] > 0 || !Match.Seats[i].Connected || d.Received >= Match.Seats[i].Sent);

    /// <summary>One frame for all: the server's, the sockets', the devices' and their people's.</summary>
    public void Frame(bool act = true)
    {
        Server.Clock.Advance(TimeSpan.FromMilliseconds(FRAME * 1000));
        Server.App.Game!.Matches.Pump();
        Assert.True(Settle(Delivered), "the devices did not get what the server sent: "
            + string.Join(", ", Enumerable.Range(0, 3).Where(i => Devices[i] is not null).Select(i => "seat " + i + " read " + Devices[i]!.Received + " of " + Match.Seats[i].Sent)) + "; " + Describe());
        for (int seat = 0; seat < Devices.Length; seat++)
        {
            if (Devices[seat] is not { } d)
                continue;
            if (stalledFor[seat] > 0)
            {
                stalledFor[seat] -= FRAME;
                continue;
            }

            if (Stalls is { } stalls && stalls.NextDouble() < FRAME / 8)
            {
                stalledFor[seat] = 1 + stalls.NextDouble();
                Stalled++;
                continue;
            }

            d.Step(FRAME);
            if (act)
                d.Tap();
        }

        if (Quiet())
            Compare();
    }

    private int differing;

    /// <summary>Every device has shown every echo the server sent it and nothing plays out anywhere: every board
    /// must be the server's.</summary>
    private bool Quiet() => Match.WaitsForDecision && stalledFor.All(t => t <= 0)
        && Live.All(d => d.Ctrl.gameInit && !d.Ctrl.Presenting() && d.Ctrl.HeldEchoes == 0 && !d.Ctrl.RefreshPending);

    /// <summary>Compares every board with the server's. A device may still be a frame or two from the end of a wait
    /// the server has just ended (its echo came a frame later); a difference that lasts a second is a fault.</summary>
    public void Compare()
    {
        string server = OnlineDevice.MarkedBoardOf(Match.State);
        foreach (var d in Live)
        {
            if (server == OnlineDevice.MarkedBoardOf(d.Ctrl))
                continue;
            if (++differing < 20)
                return;
            Assert.Fail("seat " + d.Seat + " differs after " + Compared + " equal boards:\n" + server + "\n" + OnlineDevice.MarkedBoardOf(d.Ctrl) + "\n" + Describe());
        }

        differing = 0;
        Compared++;
    }

    /// <summary>Plays frames until the condition holds or the game-time limit passes.</summary>
    public bool PlayUntil(Func<bool> condition, double seconds, bool act = true)
    {
        for (double t = 0; t < seconds; t += FRAME)
        {
            if (condition())
                return true;
            Frame(act);
        }

        return condition();
    }

    public string Describe() => "server ended " + Match.Ended + " turns " + Match.State.Turns + " waiting " + Match.WaitingSeat + " phase " + Match.State.Phase + "; "
        + string.Join("; ", Live.Select(d => "seat " + d.Seat + " ended " + d.Ctrl.gameEnded + " turn " + d.Ctrl.playerOnTurn + " enemyTurn " + d.Ctrl.enemyTurn
            + " ready " + d.Ctrl.readyToMove + " die " + d.Hud.dice?.currentType + " turns " + d.Ctrl.TurnsPlayed + " hold " + d.Ctrl.holdForAction
            + " fight " + d.Ctrl.fightingEnemyIdx + " wpr " + d.Ctrl.waitingPlayerResponse + " action " + d.Ctrl.ActionRunning + " inter " + d.Ctrl.targetTileInteraction
            + " | heard " + string.Join(" / ", d.Heard) + " | " + string.Join(" / ", d.Host.LogLines.Where(l => !l.StartsWith("sending", StringComparison.Ordinal)).TakeLast(8))))
        + " || " + string.Join(" / ", Server.Log.Lines.TakeLast(12));

    public async ValueTask DisposeAsync()
    {
        foreach (var d in Live.ToList())
            d.Dispose();
        await Server.DisposeAsync();
    }
}
