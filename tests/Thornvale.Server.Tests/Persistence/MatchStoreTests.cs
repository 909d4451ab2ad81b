/*
 * Checks how a store keeps matches and pays their rewards, on each backend that TestStore offers.
 * Each test opens its own empty store, makes accounts in it, creates a match with its seats, and
 * then reads back the match, the balances and the ledger. The payment tests rest on one rule:
 * CreditMatchRewardsAsync returns true for the one call that pays a match, and false for a repeat
 * or an unknown id.
 */
using Thornvale.Server.Persistence;

namespace Thornvale.Server.Tests.Persistence;

public sealed class MatchStoreTests
{
    public static TheoryData<string> Backends => TestStore.Backends;

    [Theory, MemberData(nameof(Backends))]
    public async Task A_match_is_stored_with_its_seed_and_seats_and_found_as_active_for_its_players(string backend)
    {
        await using var t = await TestStore.OpenAsync(backend);
        var (ann, _) = await t.NewAccountAsync("Ann");
        var (ben, _) = await t.NewAccountAsync("Ben");
        var id = Guid.NewGuid();
        var seats = new[] { new MatchSeat(0, ann.Id, 3), new MatchSeat(1, null, 0), new MatchSeat(2, ben.Id, 5) };

        // long.MinValue is the lowest seed a signed 64-bit column can hold, so a sign or width
        // lost in storage would show.
        Assert.True(await t.Store.CreateMatchAsync(new NewMatch(id, long.MinValue, 1, seats)));
        // The id is taken, so this returns false instead of throwing, and the reads below must
        // still find the first seed, board and seats.
        Assert.False(await t.Store.CreateMatchAsync(new NewMatch(id, 5, 0, [])));
        // Reopening makes the reads below come from the database and not from anything the first
        // store held in memory.
        await t.ReopenAsync();

        var stored = (await t.Store.FindMatchAsync(id))!;
        Assert.Equal((long.MinValue, 1, MatchState.Waiting, false), (stored.Seed, stored.Board, stored.State, stored.Rewarded));
        Assert.Equal(seats, stored.Seats);
        Assert.Equal(id, (await t.Store.FindActiveMatchAsync(ben.Id))!.Id);

        // Ben keeps his seat in the dead match, yet it stops being his active one: the lookup goes
        // by state as well as by seat.
        Assert.True(await t.Store.SetMatchStateAsync(id, MatchState.Dead));
        Assert.Null(await t.Store.FindActiveMatchAsync(ben.Id));
        Assert.False(await t.Store.SetMatchStateAsync(Guid.NewGuid(), MatchState.Running));
        Assert.Null(await t.Store.FindMatchAsync(Guid.NewGuid()));
        // Both seats have number 0. That throws, unlike the repeated match id above, which only
        // gives false.
        await Assert.ThrowsAsync<ArgumentException>(() => t.Store.CreateMatchAsync(new NewMatch(Guid.NewGuid(), 1, 0, [new MatchSeat(0, null, 0), new MatchSeat(0, null, 1)])));
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Match_rewards_are_credited_exactly_once_and_only_to_seated_accounts(string backend)
    {
        await using var t = await TestStore.OpenAsync(backend);
        var (winner, _) = await t.NewAccountAsync("Win", gold: 10);
        var (loser, _) = await t.NewAccountAsync("Lose", gold: 10);
        var (outsider, _) = await t.NewAccountAsync("Out", gold: 10);
        var id = Guid.NewGuid();
        await t.Store.CreateMatchAsync(new NewMatch(id, 7, 0, [new MatchSeat(0, winner.Id, 0), new MatchSeat(1, loser.Id, 0), new MatchSeat(2, null, 0)], MatchState.Running));
        // The winner is listed twice and the outsider has no seat. Only the first entry of a
        // seated account counts: 10 + 40 = 50 for the winner and 10 + 5 = 15 for the loser, while
        // the outsider stays at 10 with no game added.
        MatchReward[] rewards =
        [
            new(winner.Id, 40, true), new(loser.Id, 5, false), new(winner.Id, 1000, true), new(outsider.Id, 999, true),
        ];

        // Five calls race to pay the same match and exactly one may report true; a sixth, made
        // afterwards, finds it already paid.
        var credited = await Task.WhenAll(Enumerable.Range(0, 5).Select(_ => t.Store.CreditMatchRewardsAsync(id, rewards)));
        Assert.Single(credited, c => c);
        Assert.False(await t.Store.CreditMatchRewardsAsync(id, rewards));
        Assert.False(await t.Store.CreditMatchRewardsAsync(Guid.NewGuid(), rewards));

        var w = (await t.Store.FindAccountByIdAsync(winner.Id))!;
        var l = (await t.Store.FindAccountByIdAsync(loser.Id))!;
        var o = (await t.Store.FindAccountByIdAsync(outsider.Id))!;
        Assert.Equal((50, 1, 1), (w.Gold, w.Games, w.Wins));
        Assert.Equal((15, 1, 0), (l.Gold, l.Games, l.Wins));
        Assert.Equal((10, 0, 0), (o.Gold, o.Games, o.Wins));
        // The ledger lists the oldest row first, so the last one is the reward.
        var row = (await t.Store.GetLedgerAsync(winner.Id))[^1];
        Assert.Equal((LedgerReason.MatchReward, 40, (Guid?)id), (row.Reason, row.Amount, row.MatchId));
        var match = (await t.Store.FindMatchAsync(id))!;
        Assert.Equal((MatchState.Ended, true), (match.State, match.Rewarded));
        await t.Store.AssertLedgerExplainsAsync(winner.Id);
        // This match id is unknown too, but a negative amount throws before that can give false.
        await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => t.Store.CreditMatchRewardsAsync(Guid.NewGuid(), [new(winner.Id, -1, false)]));
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task A_reward_past_the_largest_balance_is_capped_and_the_ledger_says_so(string backend)
    {
        await using var t = await TestStore.OpenAsync(backend);
        var (rich, _) = await t.NewAccountAsync("Rich", gold: int.MaxValue - 3);
        var id = Guid.NewGuid();
        await t.Store.CreateMatchAsync(new NewMatch(id, 1, 0, [new MatchSeat(0, rich.Id, 0)]));

        // Only 3 gold fit under int.MaxValue, so the reward is cut to 3. The ledger row holds the
        // 3 that was paid, not the amount asked for, or its rows would no longer add up to the
        // balance.
        Assert.True(await t.Store.CreditMatchRewardsAsync(id, [new(rich.Id, int.MaxValue, true)]));
        Assert.Equal(int.MaxValue, (await t.Store.FindAccountByIdAsync(rich.Id))!.Gold);
        Assert.Equal(3, (await t.Store.GetLedgerAsync(rich.Id))[^1].Amount);
        await t.Store.AssertLedgerExplainsAsync(rich.Id);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Matches_sharing_players_are_credited_side_by_side_whatever_order_their_rewards_come_in(string backend)
    {
        await using var t = await TestStore.OpenAsync(backend);
        var (a, _) = await t.NewAccountAsync("Ay", gold: 0);
        var (b, _) = await t.NewAccountAsync("Bee", gold: 0);
        var matches = Enumerable.Range(0, 24).Select(_ => Guid.NewGuid()).ToList();
        foreach (var id in matches)
        {
            await t.Store.CreateMatchAsync(new NewMatch(id, 1, 0, [new MatchSeat(0, a.Id, 0), new MatchSeat(1, b.Id, 0)], MatchState.Running));
        }

        // Even matches list a first and odd ones b first. A store that locked the accounts in list
        // order could deadlock when two such calls overlap. Each player gets 3 gold from 12
        // matches and 1 from the other 12, so 36 + 12 = 48, with 24 games and 12 wins.
        var credited = await Task.WhenAll(matches.Select((id, i) => t.Store.CreditMatchRewardsAsync(id, i % 2 == 0
            ? [new(a.Id, 3, true), new(b.Id, 1, false)]
            : [new(b.Id, 3, true), new(a.Id, 1, false)])));

        Assert.All(credited, Assert.True);
        var (ay, bee) = ((await t.Store.FindAccountByIdAsync(a.Id))!, (await t.Store.FindAccountByIdAsync(b.Id))!);
        Assert.Equal((48, 24, 12), (ay.Gold, ay.Games, ay.Wins));
        Assert.Equal((48, 24, 12), (bee.Gold, bee.Games, bee.Wins));
        await t.Store.AssertLedgerExplainsAsync(a.Id);
        await t.Store.AssertLedgerExplainsAsync(b.Id);
    }
}
