/*
 * Runs the game's own client without a display as a watcher of a real server match, with a lossy
 * relay between them. One local function, Frame, moves everything in step: the server's clock and
 * matches, the relay's clock, the stray decisions and the client itself. The test first runs
 * server and client together, then brings the match to a halt at the seated player's turn, and
 * then runs only the client until its board matches the server's. The final checks on the store
 * and the log show that the watcher's decisions arrived but were refused.
 */
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.NetworkGameLogic;
using Thornvale.Rules.Layouts;
using Thornvale.Server.GameRole;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.GameRole;

/// <summary>The game's own device watching a running match of the real game role through a relay that loses and
/// delays datagrams: it lays out every echo as the seats do, shows how many watch, and every decision it sends is
/// refused and changes nothing.</summary>
public sealed class WatcherDeviceTests
{
    private const int FRAME_MS = 50;

    [Fact]
    public async Task A_watching_device_follows_the_match_through_a_lossy_relay_and_its_decisions_change_nothing()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>(GameRoleTests.Manual)
        {
            ["Server:Match:TurnLimitSeconds"] = "5",
            ["Server:Match:TurnWarningSeconds"] = "1",
        });
        var (owner, ownerToken) = await GameRoleTests.AccountAsync(server.Store, "Seated");
        var (fan, fanToken) = await GameRoleTests.AccountAsync(server.Store, "Fan");
        var game = server.App.Game!;
        var match = await game.Matches.CreateMatchAsync(new MatchPlan(Boards.WINTER, [SeatPlan.Player(owner.Id, 0), SeatPlan.Bot(1, "Fern"), SeatPlan.Bot(2, "Dusk")]), 52);
        using var seat = new Thornvale.TestSupport.RawPeer();
        Assert.True(seat.Connect(game.Port, TestServer.KEY));
        Assert.Contains("\"OK\":true", seat.Ask(MessageType.TokenAuth, ownerToken), StringComparison.Ordinal);

        // The relay counts its delays on this clock and not on wall time: with frames of 50 ms, a
        // delay of 20 to 80 ms is over within two frames. It is read and written through
        // Interlocked because the relay may read it from another thread.
        long gameMs = 0;
        using var relay = new Thornvale.TestSupport.LossyRelay(game.Port, loss: 0.1, minDelayMs: 20, maxDelayMs: 80, seed: 52, () => Interlocked.Read(ref gameMs));
        var host = new HeadlessHost(new HeadlessOptions { Seed = 52, FrameTime = FRAME_MS / 1000f });
        var ctrl = Thornvale.TestSupport.OnlineBoard.Build(host, BoardLayouts.Winter, relay.Port, TestServer.KEY, fanToken, out _,
            game.Handlers.IssueWatchTicket(match.Id, fan.Id));
        var hud = (UIManager)ctrl.ui;
        int mischief = 0;
        // With serverToo false the match stands still while the relay's clock and the client go
        // on, so delayed datagrams still arrive.
        void Frame(bool serverToo)
        {
            if (serverToo)
            {
                server.Clock.Advance(TimeSpan.FromMilliseconds(FRAME_MS));
                game.Matches.Pump();
            }
            Interlocked.Add(ref gameMs, FRAME_MS);
            // What a device could send for a seat, now and then, straight through its client.
            if (ctrl.gameInit && ++mischief % 10 == 0)
            {
                var link = ctrl.network!;
                // The counter starts once the client has the match, and every tenth frame sends
                // one decision: frame 10 gives case 1, 20 gives case 2, 30 the default and 40 case
                // 0.
                switch (mischief / 10 % 4)
                {
                    case 0: link.Roll(); break;
                    case 1: link.Sleep(); break;
                    case 2: link.PickFightTarget(1); break;
                    default:
                        if (match.State.Reachable is [var q, ..])
                            link.PickSquare(new GSTile { X = match.State.Board.X(q), Z = match.State.Board.Z(q) });
                        break;
                }
            }
            hud.dice?.Press();
            host.Step();
            // The sockets work in real time, so each frame leaves them a moment to carry what was
            // sent.
            Thread.Sleep(1);
        }

        // 1600 frames of 50 ms are 80 seconds of game time, enough for many turns at a limit of 5
        // seconds.
        for (int i = 0; i < 1600; i++)
            Frame(true);
        Assert.True(ctrl.gameInit, "the watcher never got the match");
        Assert.True(match.DecisionCount > 20, "the match hardly moved");

        // The server waits for the seated player, who never decides: the watcher catches up and shows the same board.
        Assert.True(GameRoleTests.Play(server, () => match.WaitingSeat == 0 && !match.Presenting, 30));
        // Up to 400 client frames, 20 seconds on the relay's clock, let lost datagrams be sent
        // again and held echoes play out. Equal boards alone are not enough: the client must also
        // be quiet and hold no echoes.
        for (int i = 0; i < 400 && !(OnlineDevice.Quiet(ctrl) && ctrl.HeldEchoes == 0 && OnlineDevice.BoardOf(ctrl) == OnlineDevice.BoardOf(match.State)); i++)
            Frame(false);
        Assert.Equal(OnlineDevice.BoardOf(match.State), OnlineDevice.BoardOf(ctrl));
        Assert.Equal(UIManager.WatchersText(1), hud.WatchersLine?.Content);
        Assert.True(hud.WatchersLine!.GameObject.ActiveSelf);
        // No seat belongs to this device, so it must treat each participant as played elsewhere.
        Assert.All(ctrl.Participants, p => Assert.True(p.IsNetworkPlayer));

        await game.Matches.StoreSettledAsync();
        // The seated peer only logs in and sends no decision, so a stored decision of seat 0 could
        // only have come from the watcher.
        Assert.DoesNotContain(await server.Store.GetDecisionsAsync(match.Id), d => d.Decision.Seat == 0);
        // These two guard against an empty success: the watcher's attempts did reach the server,
        // and the relay did lose datagrams.
        Assert.True(server.Log.Has("from watcher"));
        Assert.True(relay.Dropped > 0);
        Assert.Equal(1, game.Handlers.WatchingConnections);
        host.Dispose();
    }
}
