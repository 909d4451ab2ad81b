using Thornvale.Game.Data;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.NetworkGameLogic;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.GameRole;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.GameRole;

/// <summary>Watchers of a running match on the real game role: they hear the state and then exactly what a seat
/// hears, also through a lossy relay; whatever they send decides nothing; a match takes only so many.</summary>
public sealed class WatcherTests
{
    private static readonly MessageType[] heard =
    [
        MessageType.RollDice, MessageType.StartedRolling, MessageType.PickTileToMove, MessageType.SleepTurn, MessageType.PickFightTarget,
        MessageType.Chat, MessageType.PlayerConnectState, MessageType.MatchDead,
    ];

    private static List<(MessageType, string?)> Stream(RawPeer peer) =>
        [.. peer.Received.Where(m => heard.Contains(m.Type)).Select(m => (m.Type, m.Content))];

    private static void Frames(TestServer server, int count, Action? act = null)
    {
        for (int i = 0; i < count; i++)
        {
            act?.Invoke();
            server.Clock.Advance(TimeSpan.FromMilliseconds(50));
            server.App.Game!.Matches.Pump();
            // The sockets carry what the frame sent; the game's time moves only with the frames.
            Thread.Sleep(1);
        }
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.15)]
    public async Task A_watcher_hears_the_state_and_every_echo_a_seat_hears_and_nothing_it_sends_counts(double loss)
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>(GameRoleTests.Manual)
        {
            ["Server:Match:TurnLimitSeconds"] = "5",
            ["Server:Match:TurnWarningSeconds"] = "1",
            // The frames run faster than the wall clock: the peer's rate is not what this looks at.
            ["Server:Limits:MessagesPerSecond"] = "5000",
            ["Server:Limits:MessageBurst"] = "5000",
        });
        var (owner, token) = await GameRoleTests.AccountAsync(server.Store, "Owner");
        var game = server.App.Game!;
        var match = await game.Matches.CreateMatchAsync(new MatchPlan(Boards.FOREST, [SeatPlan.Player(owner.Id, 0), SeatPlan.Bot(1, "Fern"), SeatPlan.Bot(2, "Dusk")]), 41);
        using var seat = new RawPeer();
        Assert.True(seat.Connect(game.Port, TestServer.KEY));
        Assert.Contains("\"OK\":true", seat.Ask(MessageType.TokenAuth, token), StringComparison.Ordinal);
        Frames(server, 40);

        // The same player watches from another device, through a relay that loses datagrams both ways.
        using var relay = loss > 0 ? new LossyRelay(game.Port, loss, minDelayMs: 5, maxDelayMs: 40, seed: 41) : null;
        using var watcher = new RawPeer();
        Assert.True(watcher.Connect(relay?.Port ?? game.Port, TestServer.KEY));
        watcher.Send(MessageType.WatchMatch, game.Handlers.IssueWatchTicket(match.Id, owner.Id) + " " + token);
        Assert.True(GameRoleTests.Play(server, () => watcher.CountOf(MessageType.InitGame) == 1, 20));
        Assert.True(WireJson.TryRead<WatchTicketVM>(watcher.Of(MessageType.WatchMatch)[0].Content, out var welcome) && welcome!.OK);
        Assert.True(WireJson.TryRead<InitGameVM>(watcher.Of(MessageType.InitGame)[0].Content, out var state));
        Assert.Equal(-1, state!.IndexInGame);
        Assert.Equal(["Owner", "Fern", "Dusk"], state.Players!.Select(p => p.Name));
        Assert.True(GameRoleTests.Play(server, () => seat.Of(MessageType.WatcherCount).Any(m => m.Content == "1"), 10));

        // Every frame the watcher tries every decision the match could take from its seat, and chats.
        int before = match.DecisionCount;
        void Mischief()
        {
            watcher.Send(MessageType.RollDice, "");
            watcher.Send(MessageType.SleepTurn, "");
            if (match.State.Reachable is [var square, ..])
                watcher.Send(MessageType.PickTileToMove, WireJson.Write(new GSTile { X = match.State.Board.X(square), Z = match.State.Board.Z(square) }));
            watcher.Send(MessageType.PickFightTarget, "1");
            watcher.Send(MessageType.Chat, "let me play");
        }
        Frames(server, 600, Mischief);
        Assert.True(match.DecisionCount > before + 10, $"the match hardly moved: {before} to {match.DecisionCount}, {match.State.Phase}, seat {match.WaitingSeat}");
        match.Post(m => m.Kill("the test is over"));
        Assert.True(GameRoleTests.Play(server, () => watcher.CountOf(MessageType.MatchDead) == 1 && seat.CountOf(MessageType.MatchDead) == 1, 30));

        var seen = Stream(watcher);
        var seatSaw = Stream(seat);
        Assert.True(seen.Count > 20);
        Assert.Equal(seatSaw.Skip(seatSaw.Count - seen.Count), seen);
        Assert.True(server.Log.Has("refused RollDice from watcher"));
        Assert.True(server.Log.Has("refused PickTileToMove from watcher"));
        Assert.Empty(seat.Of(MessageType.Chat));
        // Seat 0 never decided: every one of its turns ended by the turn limit, none by what the watcher sent.
        await game.Matches.StoreSettledAsync();
        Assert.DoesNotContain(await server.Store.GetDecisionsAsync(match.Id), d => d.Decision.Seat == 0);
        if (relay is not null)
            Assert.True(relay.Dropped > 0);
    }

    [Fact]
    public async Task Watchers_are_counted_and_capped_and_a_ticket_opens_one_watch_for_its_own_player_only()
    {
        await using var server = await TestServer.StartAsync(settings: new Dictionary<string, string?>(GameRoleTests.Manual)
        {
            ["Server:Match:MaxWatchers"] = "2",
        });
        var (owner, token) = await GameRoleTests.AccountAsync(server.Store, "Keeper");
        var (other, otherToken) = await GameRoleTests.AccountAsync(server.Store, "Other");
        var game = server.App.Game!;
        var match = await game.Matches.CreateMatchAsync(new MatchPlan(Boards.WINTER, [SeatPlan.Player(owner.Id, 0), SeatPlan.Bot(1, "Fern"), SeatPlan.Bot(2, "Dusk")]));
        using var seat = new RawPeer();
        Assert.True(seat.Connect(game.Port, TestServer.KEY));
        Assert.Contains("\"OK\":true", seat.Ask(MessageType.TokenAuth, token), StringComparison.Ordinal);

        WatchTicketVM? Watch(RawPeer peer, string content)
        {
            int was = peer.CountOf(MessageType.WatchMatch);
            peer.Send(MessageType.WatchMatch, content);
            GameRoleTests.Play(server, () => peer.CountOf(MessageType.WatchMatch) > was, 5);
            return peer.CountOf(MessageType.WatchMatch) > was && WireJson.TryRead<WatchTicketVM>(peer.Of(MessageType.WatchMatch)[was].Content, out var vm) ? vm : null;
        }

        var peers = Enumerable.Range(0, 4).Select(_ => new RawPeer()).ToList();
        try
        {
            Assert.All(peers, p => Assert.True(p.Connect(game.Port, TestServer.KEY)));
            string ticket = game.Handlers.IssueWatchTicket(match.Id, owner.Id);
            // Someone else's token with the ticket, then garbage: refused or dropped; the ticket went with the first use.
            Assert.Equal(GameHandlers.BAD_TICKET, Watch(peers[0], ticket + " " + otherToken)!.Message);
            Assert.Equal(GameHandlers.BAD_TICKET, Watch(peers[0], ticket + " " + token)!.Message);
            foreach (string hostile in new[] { "", token, "<b>x</b> " + token, new string('a', 64) + " " + token, new string('f', 4000), ticket + " " + token + " x" })
                peers[0].Send(MessageType.WatchMatch, hostile);
            // Two of them are a ticket in shape, and are refused as unknown; the rest are dropped unanswered.
            Assert.True(GameRoleTests.Play(server, () => peers[0].CountOf(MessageType.WatchMatch) == 4, 5));
            Assert.True(Watch(peers[0], game.Handlers.IssueWatchTicket(match.Id, owner.Id) + " " + token)!.OK);
            Assert.Equal([false, false, false, false, true], peers[0].Of(MessageType.WatchMatch).Select(m => m.Content!.Contains("\"OK\":true", StringComparison.Ordinal)));
            // A ticket past its lifetime opens nothing, though nobody used it.
            string stale = game.Handlers.IssueWatchTicket(match.Id, other.Id);
            server.Clock.Advance(WatchTickets.LIFETIME);
            Assert.Equal(GameHandlers.BAD_TICKET, Watch(peers[1], stale + " " + otherToken)!.Message);
            Assert.True(Watch(peers[1], game.Handlers.IssueWatchTicket(match.Id, other.Id) + " " + otherToken)!.OK);
            Assert.Equal(ServerMatch.WATCHERS_FULL, Watch(peers[2], game.Handlers.IssueWatchTicket(match.Id, owner.Id) + " " + token)!.Message);
            Assert.True(GameRoleTests.Play(server, () => seat.Of(MessageType.WatcherCount).LastOrDefault()?.Content == "2", 5));

            peers[0].Disconnect();
            Assert.True(GameRoleTests.Play(server, () => seat.Of(MessageType.WatcherCount).LastOrDefault()?.Content == "1"
                && peers[1].Of(MessageType.WatcherCount).LastOrDefault()?.Content == "1", 10));
            Assert.True(Watch(peers[3], game.Handlers.IssueWatchTicket(match.Id, owner.Id) + " " + token)!.OK);
            // A watcher that asks for the state gets it; its connection never speaks for the seat.
            peers[3].Send(MessageType.InitGame, "");
            Assert.True(GameRoleTests.Play(server, () => peers[3].CountOf(MessageType.InitGame) == 2, 5));
            Assert.Equal(1, game.Handlers.SpeakingConnections);
            Assert.Equal(2, game.Handlers.WatchingConnections);
        }
        finally
        {
            peers.ForEach(p => p.Dispose());
        }
    }
}
