using Thornvale.Game.Data;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.GameRole;
using Thornvale.Server.Persistence;
using Thornvale.Server.Tests.Persistence;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.GameRole;

/// <summary>The end screen's rematch over real sockets: a match whose people all accept in time becomes a new match of
/// the same board and seats; one decline, the time running out or a person leaving starts none; a quick game's
/// rematch takes its fee once, and gives it back when it cannot start.</summary>
public sealed class RematchTests
{
    public static TheoryData<string> Backends => TestStore.Backends;

    private sealed record Ended(TestServer Server, ServerMatch Match, RawPeer Blue, RawPeer Green, Account BlueAccount, Account GreenAccount, string GreenToken) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            Blue.Dispose();
            Green.Dispose();
            await Server.DisposeAsync();
        }
    }

    /// <summary>Blue and Green with a bot between them, played by bots to the end; then both devices come back to the
    /// end screen while the match lingers.</summary>
    private static async Task<Ended> EndedMatchAsync(string backend, bool quick, int price = 10, int blueGold = 50)
    {
        var server = await TestServer.StartAsync(backend, new Dictionary<string, string?>(GameRoleTests.Manual)
        {
            ["Server:Gold:QuickGamePrice"] = price.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["Server:Match:DropGraceSeconds"] = "0",
            ["Server:Match:AbandonSeconds"] = "86400",
        });
        var (blue, blueToken) = await GameRoleTests.AccountAsync(server.Store, "Blue", blueGold);
        var (green, greenToken) = await GameRoleTests.AccountAsync(server.Store, "Green", 50);
        var match = await server.App.Game!.Matches.CreateMatchAsync(new MatchPlan(Boards.WINTER,
            [SeatPlan.Player(blue.Id, 0), SeatPlan.Bot(3, "Rook", 2), SeatPlan.Player(green.Id, 2)]) { QuickGame = quick });
        Assert.True(EndScreenBonusTests.RunMatches(server, () => match.Ended, 6000), "the match did not end");
        Assert.False(match.Dead);
        Assert.Equal(RematchVM.OPEN, match.RematchState);
        return new Ended(server, match, Seated(server, blueToken), Seated(server, greenToken), blue, green, greenToken);
    }

    private static RawPeer Seated(TestServer server, string token)
    {
        var peer = new RawPeer();
        Assert.True(peer.Connect(server.App.Game!.Port, TestServer.KEY));
        Assert.Contains("\"OK\":true", peer.Ask(MessageType.TokenAuth, token), StringComparison.Ordinal);
        return peer;
    }

    private static RematchVM? Last(RawPeer peer) =>
        peer.Of(MessageType.Rematch).Select(m => WireJson.TryRead<RematchVM>(m.Content, out var vm, out _) ? vm : null).LastOrDefault();

    /// <summary>Plays the matches a frame at a time until the device hears <paramref name="state"/>.</summary>
    private static bool Hears(Ended e, RawPeer peer, string state) => GameRoleTests.Play(e.Server, () => Last(peer)?.State == state, 10);

    [Theory, MemberData(nameof(Backends))]
    public async Task A_rematch_accepted_by_every_person_starts_a_new_match_of_the_same_board_and_seats(string backend)
    {
        await using var e = await EndedMatchAsync(backend, quick: false);
        var directory = e.Server.App.Game!.Matches;
        Assert.True(Hears(e, e.Blue, RematchVM.OPEN));
        Assert.Equal(0, Last(e.Blue)!.Fee);

        // A flood of accepts and words that are not answers: one person's accept counts once.
        for (int i = 0; i < 40; i++)
            e.Blue.Send(MessageType.Rematch, i % 4 == 3 ? "<b>maybe</b>" : "True");
        Assert.True(GameRoleTests.Play(e.Server, () => Last(e.Green) is { Accepted: 1, People: 2, YouAccepted: false }, 10));

        // Someone who did not play this match answers too: it is not theirs to accept.
        var (_, strangerToken) = await GameRoleTests.AccountAsync(e.Server.Store, "Stranger");
        using (var stranger = new RawPeer())
        {
            Assert.True(stranger.Connect(e.Server.App.Game.Port, TestServer.KEY));
            Assert.Contains("\"OK\":false", stranger.Ask(MessageType.TokenAuth, strangerToken), StringComparison.Ordinal);
            stranger.Send(MessageType.Rematch, "True");
            Assert.True(RawPeer.Wait(() => stranger.CountOf(MessageType.MatchDead) >= 1, 5));
        }

        Assert.Equal(RematchVM.OPEN, e.Match.RematchState);
        e.Green.Send(MessageType.Rematch, "True");
        Assert.True(Hears(e, e.Green, RematchVM.STARTED));
        Assert.True(Hears(e, e.Blue, RematchVM.STARTED));
        var where = Last(e.Blue)!.Match!;
        Assert.Equal(where.PlayerId, Last(e.Green)!.Match!.PlayerId);
        Assert.NotEqual(e.Match.Id, where.PlayerId);
        Assert.Equal(Boards.WINTER, where.Board);
        Assert.Equal(e.Server.App.Game.Port, where.GSPort);

        var rematch = directory.Find(where.PlayerId)!;
        Assert.Equal([e.BlueAccount.Id, null, e.GreenAccount.Id], rematch.Seats.Select(s => s.AccountId));
        Assert.Same(rematch, directory.ForAccount(e.GreenAccount.Id, out int seat));
        Assert.Equal(2, seat);
        Assert.False(rematch.QuickGame);
        // The first match's id (a room's password names it) now opens its rematch to a watcher.
        Assert.Equal(rematch.Id, directory.LatestOf(e.Match.Id));

        // The device that reconnects now plays the new match; a friend room's rematch costs nothing.
        using (var again = new RawPeer())
        {
            Assert.True(again.Connect(e.Server.App.Game.Port, TestServer.KEY));
            Assert.Contains(where.PlayerId.ToString(), again.Ask(MessageType.TokenAuth, e.GreenToken), StringComparison.Ordinal);
        }

        await directory.StoreSettledAsync();
        Assert.Equal(50 + e.Match.RewardOf(2, e.Match.Winner), (await e.Server.Store.FindAccountByIdAsync(e.GreenAccount.Id))!.Gold);
        await e.Server.Store.AssertLedgerExplainsAsync(e.GreenAccount.Id);
    }

    public static TheoryData<string, string> Closings()
    {
        var data = new TheoryData<string, string>();
        foreach (string backend in TestStore.Backends)
            foreach (string how in new[] { RematchVM.DECLINED, RematchVM.TIMED_OUT, RematchVM.LEFT })
                data.Add(backend, how);
        return data;
    }

    [Theory, MemberData(nameof(Closings))]
    public async Task One_decline_a_person_leaving_or_the_time_running_out_closes_the_offer_for_all_and_starts_nothing(string backend, string how)
    {
        await using var e = await EndedMatchAsync(backend, quick: false);
        var directory = e.Server.App.Game!.Matches;
        int before = directory.Count;
        e.Blue.Send(MessageType.Rematch, "True");
        Assert.True(GameRoleTests.Play(e.Server, () => Last(e.Green)?.Accepted == 1, 10));

        switch (how)
        {
            case RematchVM.DECLINED:
                e.Green.Send(MessageType.Rematch, "False");
                break;
            case RematchVM.LEFT:
                e.Green.Disconnect();
                break;
            default:
                // The time only runs out by the match's clock: thirty seconds of it.
                e.Server.Clock.Advance(TimeSpan.FromSeconds(ServerMatch.REMATCH_SECONDS));
                break;
        }

        Assert.True(Hears(e, e.Blue, how));
        var closed = Last(e.Blue)!;
        Assert.Equal(how == RematchVM.TIMED_OUT ? null : 2, closed.By);

        // An accept after the offer closed is answered with how it closed (or, once the match is gone, that it is),
        // and starts nothing.
        int heard = e.Blue.CountOf(MessageType.Rematch);
        e.Blue.Send(MessageType.Rematch, "True");
        Assert.True(GameRoleTests.Play(e.Server, () => e.Blue.CountOf(MessageType.Rematch) > heard || e.Blue.CountOf(MessageType.MatchDead) > 0, 10));
        Assert.Equal(how, Last(e.Blue)!.State);
        Assert.Null(e.Match.Rematch);
        Assert.True(GameRoleTests.Play(e.Server, () => directory.Count < before, 60), "the ended match was not freed");
        Assert.Null(directory.ForAccount(e.BlueAccount.Id, out _));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Whether_a_match_is_a_quick_game_travels_with_its_order_to_the_node_that_runs_it(bool quick)
    {
        var plan = new MatchPlan(Boards.FOREST, [SeatPlan.Player(7, 1), SeatPlan.Bot(2, "Rook", 3), SeatPlan.Player(9, 4)]) { QuickGame = quick };
        var id = Guid.NewGuid();
        var again = Thornvale.Server.Cluster.MatchOrder.Of(plan, seed: 5).ToPlan(id);
        Assert.Equal((quick, id), (again.QuickGame, again.Id));
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task A_quick_games_rematch_takes_its_fee_once_and_gives_it_back_when_someone_cannot_pay(string backend)
    {
        await using (var e = await EndedMatchAsync(backend, quick: true))
        {
            Assert.True(Hears(e, e.Blue, RematchVM.OPEN));
            Assert.Equal(10, Last(e.Blue)!.Fee);
            await e.Server.App.Game!.Matches.StoreSettledAsync();
            int blueBefore = (await e.Server.Store.FindAccountByIdAsync(e.BlueAccount.Id))!.Gold;
            for (int i = 0; i < 10; i++)
            {
                e.Blue.Send(MessageType.Rematch, "True");
                e.Green.Send(MessageType.Rematch, "True");
            }

            Assert.True(Hears(e, e.Blue, RematchVM.STARTED));
            var rematch = Last(e.Blue)!.Match!.PlayerId;
            Assert.True(e.Server.App.Game.Matches.Find(rematch)!.QuickGame);
            Assert.Equal(blueBefore - 10, (await e.Server.Store.FindAccountByIdAsync(e.BlueAccount.Id))!.Gold);
            foreach (var account in new[] { e.BlueAccount, e.GreenAccount })
            {
                var fees = (await e.Server.Store.GetLedgerAsync(account.Id)).Where(r => r.MatchId == rematch).ToList();
                var fee = Assert.Single(fees);
                Assert.Equal((LedgerReason.MatchFee, -10, MatchDirectory.RematchFeeOperation(rematch, account.Id)), (fee.Reason, fee.Amount, fee.OperationId));
                await e.Server.Store.AssertLedgerExplainsAsync(account.Id);
            }
        }

        // Green cannot pay a fee Blue can: Blue's comes back, and no match starts.
        await using (var poor = await EndedMatchAsync(backend, quick: true, price: 10_000, blueGold: 20_000))
        {
            await poor.Server.App.Game!.Matches.StoreSettledAsync();
            int blueBefore = (await poor.Server.Store.FindAccountByIdAsync(poor.BlueAccount.Id))!.Gold;
            poor.Blue.Send(MessageType.Rematch, "True");
            poor.Green.Send(MessageType.Rematch, "True");
            Assert.True(Hears(poor, poor.Blue, RematchVM.NO_GOLD));
            Assert.Null(poor.Match.Rematch);
            Assert.Equal(blueBefore, (await poor.Server.Store.FindAccountByIdAsync(poor.BlueAccount.Id))!.Gold);
            await poor.Server.Store.AssertLedgerExplainsAsync(poor.BlueAccount.Id);
        }
    }
}
