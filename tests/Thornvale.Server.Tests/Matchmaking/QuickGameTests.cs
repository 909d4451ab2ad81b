/*
 * Covers the life of a quick queue: joining, the countdown to bots, the start with its fee,
 * leaving, dropping and refused requests. Players queue through Lobbyist.Find and read the states
 * sent back, while the tests compare these with Matchmaking.Waiting, the running matches and the
 * ledger. A third player starts a match at once; otherwise a test advances the server's clock and
 * then calls TickAsync, in that order, since the tick judges the time that has passed. New
 * accounts hold 50 gold and a quick game costs 10, which explains the sums of 50 and 40
 * throughout.
 */
using Thornvale.Game.Networking.Models;
using Thornvale.Server.Persistence;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.Matchmaking;

/// <summary>Quick games against the real server over 127.0.0.1: queues per board, bots after the wait, the price once at the start.</summary>
public sealed class QuickGameTests
{
    /// <summary>
    /// The wait and the grace are parameters so that a test can set one far out of the way while it
    /// measures the other.
    /// </summary>
    private static Task<TestServer> StartAsync(int wait = 30, int grace = 30) => TestServer.StartAsync(settings: new Dictionary<string, string?>
    {
        ["Server:Matchmaking:QuickWaitSeconds"] = wait.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["Server:Matchmaking:DropGraceSeconds"] = grace.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["Server:Match:Threads"] = "0",
        ["Server:Limits:CostlyPerMinute"] = "100",
    });

    /// <summary>
    /// Counts fee entries rather than reading the balance, so a double charge that was paid back
    /// would still show.
    /// </summary>
    private static async Task<int> FeesAsync(TestServer server, long id) =>
        (await server.Store.GetLedgerAsync(id)).Count(e => e.Reason == LedgerReason.MatchFee);

    [Fact]
    public async Task Three_players_of_one_board_start_together_and_pay_once_while_another_board_waits()
    {
        await using var server = await StartAsync();
        using var ann = await Lobbyist.SignUpAsync(server, "Ann");
        using var ben = await Lobbyist.SignUpAsync(server, "Ben");
        using var cid = await Lobbyist.SignUpAsync(server, "Cid");
        using var dee = await Lobbyist.SignUpAsync(server, "Dee");
        // Board 1 has to be owned before it can be queued for, so Cid buys it and signs in again
        // before searching.
        Assert.Equal(PurchaseOutcome.Bought, (await server.Store.PurchaseAsync(cid.Id, Guid.NewGuid(), ShopItemKind.Board, 1, [0, 0])).Outcome);
        Assert.True(cid.Client.SignInWith(cid.Token));

        ann.Find(pawns: 0);
        Assert.Equal("Ann", Assert.Single(ann.AwaitState(1).Players!).Name);
        cid.Find(board: 1);
        Assert.Equal(1, cid.AwaitState(1).Board);
        ben.Find();
        Assert.Equal(["Ann", "Ben"], ann.AwaitState(2).Players!.Select(p => p.Name));
        // Being queued costs nothing yet; the balance is still the full 50.
        Assert.Equal(50, (await server.Store.FindAccountByIdAsync(ann.Id))!.Gold);

        dee.Find();
        foreach (var p in new[] { ann, ben, dee })
        {
            var start = p.AwaitState(3, start: true);
            // A quick game's start names the game server and board but carries no password, unlike
            // a room's.
            Assert.Equal(("127.0.0.1", server.App.Game!.Port, 0, null), (start.GSAddress, start.GSPort, start.Board, start.Password));
            Assert.Equal(["Ann", "Ben", "Dee"], start.Players!.Select(x => x.Name));
            Assert.Equal(40, (await server.Store.FindAccountByIdAsync(p.Id))!.Gold);
            Assert.Equal(1, await FeesAsync(server, p.Id));
        }

        var match = Assert.Single(server.App.Game!.Matches.Matches);
        // Seats follow the order of joining the queue: Ann, Ben, Dee.
        Assert.Equal([ann.Id, ben.Id, dee.Id], match.Seats.Select(s => s.AccountId!.Value));
        // Its rematch pays the fee again.
        Assert.True(match.QuickGame);
        // In the answer to this check, PlayerId carries the id of the match.
        Assert.Equal(match.Id, ann.Check()!.PlayerId);
        // A fresh sign-in reports the same running match in the player's own data, so a client can
        // find its way back without asking separately.
        Assert.True(ann.Client.SignInWith(ann.Token));
        Assert.Equal(match.Id, ann.Client.Net.PlayerInfo!.ActiveGame!.PlayerId);

        // The other board's queue is untouched and its player has paid nothing.
        Assert.Equal(1, server.App.Social!.Matchmaking.Waiting);
        Assert.Equal(50, (await server.Store.FindAccountByIdAsync(cid.Id))!.Gold);
        Assert.False(cid.States[^1].StartMatch);
    }

    [Fact]
    public async Task After_the_wait_bots_fill_the_empty_seats_and_a_player_who_left_paid_nothing()
    {
        await using var server = await StartAsync(wait: 30);
        var mm = server.App.Social!.Matchmaking;
        using var ann = await Lobbyist.SignUpAsync(server, "Ann");
        using var ben = await Lobbyist.SignUpAsync(server, "Ben");

        ann.Find();
        ann.AwaitState(1);
        // Ben joins at 10 seconds and leaves again; neither moves the end of the wait, which runs
        // from Ann's joining at 0.
        server.Clock.Advance(TimeSpan.FromSeconds(10));
        ben.Find();
        ann.AwaitState(2);
        ben.Client.Ask(MessageType.LeaveGame, "");
        ann.AwaitState(1);

        // 10 + 19 = 29 seconds since Ann joined: one short of the wait, so the tick must leave her
        // queued.
        server.Clock.Advance(TimeSpan.FromSeconds(19));
        await mm.TickAsync();
        Assert.Equal(1, mm.Waiting);

        // At exactly 30 seconds the wait counts as over.
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        await mm.TickAsync();
        var start = ann.AwaitState(3, start: true);
        Assert.Equal("Ann", start.Players![0].Name);
        Assert.All(start.Players.Skip(1), b => Assert.StartsWith("Bot ", b.Name, StringComparison.Ordinal));
        var match = Assert.Single(server.App.Game!.Matches.Matches);
        Assert.Equal([false, true, true], match.Seats.Select(s => s.IsBotSeat));

        // Ann has one fee and 40 gold; Ben, who left before the start, has no fee entry and his
        // full 50.
        Assert.Equal((40, 1), ((await server.Store.FindAccountByIdAsync(ann.Id))!.Gold, await FeesAsync(server, ann.Id)));
        Assert.Equal((50, 0), ((await server.Store.FindAccountByIdAsync(ben.Id))!.Gold, await FeesAsync(server, ben.Id)));
        Assert.Equal(0, mm.Waiting);
    }

    [Fact]
    public async Task Every_state_of_a_quick_queue_says_how_long_until_bots_fill_it_and_the_start_says_nothing()
    {
        await using var server = await StartAsync(wait: 30);
        var mm = server.App.Social!.Matchmaking;
        using var ann = await Lobbyist.SignUpAsync(server, "Ann");
        using var ben = await Lobbyist.SignUpAsync(server, "Ben");

        ann.Find();
        Assert.Equal(30, ann.AwaitState(1).BotsInSeconds);
        // The half second tests the rounding: 30 - 10.5 = 19.5, told as 20. Counted from Ben's
        // joining it would be 30.
        server.Clock.Advance(TimeSpan.FromSeconds(10.5));
        ben.Find();
        // Counted from the first in the queue, rounded up.
        Assert.Equal(20, ann.AwaitState(2).BotsInSeconds);
        // Now 30.5 seconds have passed, so this tick starts the match, and its state has no
        // countdown left to tell.
        server.Clock.Advance(TimeSpan.FromSeconds(20));
        await mm.TickAsync();
        Assert.Null(ann.AwaitState(3, start: true).BotsInSeconds);
    }

    [Fact]
    public async Task A_player_short_of_the_price_is_refused_and_one_who_spent_it_meanwhile_is_out_without_costing_the_others()
    {
        await using var server = await StartAsync();
        var mm = server.App.Social!.Matchmaking;
        using var ann = await Lobbyist.SignUpAsync(server, "Ann");
        using var ben = await Lobbyist.SignUpAsync(server, "Ben");
        using var cid = await Lobbyist.SignUpAsync(server, "Cid");

        // One gold short of the price of 10: the search is answered with LeaveGame and nobody is
        // queued.
        await ServerSeed.SetGoldAsync(server, ann.Id, 9);
        Assert.True(ann.Client.SignInWith(ann.Token));
        ann.Find();
        ann.AwaitKind(MessageType.LeaveGame);
        Assert.Equal(0, mm.Waiting);

        // Exactly the price is enough to queue.
        await ServerSeed.SetGoldAsync(server, ann.Id, 10);
        Assert.True(ann.Client.SignInWith(ann.Token));
        ann.Find();
        ann.AwaitState(1);
        // The gold goes while Ann is already queued, so the shortage comes to light when Cid
        // completes the three and the fees are due.
        await ServerSeed.SetGoldAsync(server, ann.Id, 3);
        ben.Find();
        ben.AwaitState(2);
        cid.Find();
        // The second LeaveGame is the one that puts Ann out at the start; the first was the
        // refusal above.
        ann.AwaitKind(MessageType.LeaveGame, 2);
        // Compares names, because a count of two would also fit the earlier state with Ann and
        // Ben.
        Assert.True(ben.Client.Until(() => ben.States[^1].Players!.Select(p => p.Name).SequenceEqual(["Ben", "Cid"])), "the queue was not given back to the others");
        Assert.Empty(server.App.Game!.Matches.Matches);
        // Ann keeps her 3 gold, and the other two are back at 50 and still queued: a start that
        // fails for one player leaves nobody charged.
        Assert.Equal(3, (await server.Store.FindAccountByIdAsync(ann.Id))!.Gold);
        foreach (var p in new[] { ben, cid })
            Assert.Equal(50, (await server.Store.FindAccountByIdAsync(p.Id))!.Gold);
        Assert.Equal(2, mm.Waiting);
    }

    [Fact]
    public async Task A_dropped_player_leaves_after_the_grace_unless_they_return_and_find_their_lobby_again()
    {
        // A wait of 600 seconds keeps bots out: the test moves the clock by 59 seconds in all.
        await using var server = await StartAsync(wait: 600, grace: 30);
        var mm = server.App.Social!.Matchmaking;
        using var ann = await Lobbyist.SignUpAsync(server, "Ann");
        // Has no using, because the test itself disposes Ben to make the drop.
        var ben = await Lobbyist.SignUpAsync(server, "Ben");
        ann.Find();
        ann.AwaitState(1);
        ben.Find();
        ann.AwaitState(2);

        ben.Dispose();
        Assert.True(ann.Client.Until(() => ann.States[^1].Players![1].IsDC), "the drop was not shown");
        // One second inside the grace of 30, so the tick keeps the seat.
        server.Clock.Advance(TimeSpan.FromSeconds(29));
        await mm.TickAsync();
        Assert.Equal(2, mm.Waiting);

        // Back within the grace: the new connection takes the seat and keeps the lobby.
        var back = new GameClient(server).Connect();
        Assert.True(back.SignInWith(ben.Token));
        // Signing in brings a lobby state by itself. It is awaited and counted first, so that the
        // state answering the check below can be told from it.
        Assert.True(back.Until(() => back.Messages.Any(m => m.Type == MessageType.FindGame)));
        int states = back.Messages.Count(m => m.Type == MessageType.FindGame);
        back.Send(MessageType.CheckExistingGame, "");
        Assert.True(back.Until(() => back.Messages.Count(m => m.Type == MessageType.FindGame) > states), "no lobby state for the returning player");
        // A player in a lobby gets the lobby state in answer to this check, not a
        // CheckExistingGame message.
        Assert.DoesNotContain(back.Messages, m => m.Type == MessageType.CheckExistingGame);
        Assert.True(ann.Client.Until(() => !ann.States[^1].Players![1].IsDC));

        back.Dispose();
        // The grace runs from the moment the server sees the drop, which may come after the test's next step.
        Assert.True(ann.Client.Until(() => ann.States[^1].Players![1].IsDC), "the second drop was not shown");
        // 58 seconds since the first drop but 29 since the second: the seat is kept, so returning
        // started the grace afresh.
        server.Clock.Advance(TimeSpan.FromSeconds(29));
        await mm.TickAsync();
        Assert.Equal(2, mm.Waiting);
        // The thirtieth second ends the grace and the tick removes the seat.
        server.Clock.Advance(TimeSpan.FromSeconds(1));
        await mm.TickAsync();
        Assert.Equal(1, mm.Waiting);
        Assert.Equal(["Ann"], ann.AwaitState(1).Players!.Select(p => p.Name));
    }

    [Fact]
    public async Task Requests_that_name_what_the_player_does_not_own_or_cannot_be_read_queue_nothing()
    {
        await using var server = await StartAsync();
        var mm = server.App.Social!.Matchmaking;
        using var ann = await Lobbyist.SignUpAsync(server, "Ann");
        int refusals = 0;
        // Boards and pawns a new account does not own, with negative and extreme numbers among
        // them. Each request is readable, so each gets a LeaveGame of its own, counted by
        // refusals.
        foreach (var (board, pawns) in new[] { (1, 0), (-1, 0), (int.MaxValue, 0), (0, 1), (0, -5), (0, int.MinValue) })
        {
            ann.Find(board: board, pawns: pawns);
            ann.AwaitKind(MessageType.LeaveGame, ++refusals);
        }

        // Unreadable content gets no reply at all, unlike the refusals above: broken JSON, null, a
        // wrong shape, a wrong type and very deep nesting.
        foreach (var junk in new[] { "{", "null", "[]", "{\"Host\":\"yes\"}", new string('{', 3000) })
            Assert.True(ann.Client.GetsNoReply(MessageType.FindGame, junk));
        Assert.True(ann.Client.GetsNoReply(MessageType.AddBotToFriendGame, "True"));
        Assert.Equal(0, mm.Waiting);
        // Leaving without being in any lobby is still answered, with empty content.
        Assert.Equal("", ann.Client.Ask(MessageType.LeaveGame, ""));
    }
}
