/*
 * Exercises the store calls that settle matches and fees left behind by a stopped node. The first
 * test sets up matches of several owners and states, lists the unfinished ones with
 * FindUnfinishedMatchesAsync and closes them one by one with EndUnfinishedMatchAsync. The second
 * covers RefundOrphanFeesAsync, which looks for fees in a time window whose match has no stored
 * row. Both repeat the call to show that gold comes back only once, and end by checking balances
 * against the ledger.
 */
using Thornvale.Server.Persistence;

namespace Thornvale.Server.Tests.Persistence;

/// <summary>What a game role does at start with the matches it left: its own unfinished ones (not another node's) end
/// as dead with every fee still held given back once; fees of a start that never stored its match are given back too.</summary>
public sealed class MatchRecoveryStoreTests
{
    public static TheoryData<string> Backends => TestStore.Backends;

    /// <summary>
    /// The operation key joins op, match and account, so a charge ("quick") and its return
    /// ("quick-back") have different keys though they name the same match and account. A negative
    /// amount takes the fee and a positive one gives it back.
    /// </summary>
    private static GoldChange Fee(Guid match, long account, int amount, string op) => new(LedgerReason.MatchFee, amount, op + ":" + match + ":" + account, match);

    [Theory, MemberData(nameof(Backends))]
    public async Task Only_the_nodes_own_unfinished_matches_end_and_each_fee_still_held_comes_back_once(string backend)
    {
        await using var t = await TestStore.OpenAsync(backend);
        var (paid, _) = await t.NewAccountAsync("Paid", gold: 30);
        var (givenBack, _) = await t.NewAccountAsync("Back", gold: 30);
        var (other, _) = await t.NewAccountAsync("Other", gold: 30);
        Guid mine = Guid.NewGuid(), unnamed = Guid.NewGuid(), theirs = Guid.NewGuid(), ended = Guid.NewGuid();
        // The last argument names the owning node. Seat 2 has no account, so ending the match must
        // cope with a seat that has nobody to pay.
        Assert.True(await t.Store.CreateMatchAsync(new NewMatch(mine, 1, 0, [new MatchSeat(0, paid.Id, 0), new MatchSeat(1, givenBack.Id, 0), new MatchSeat(2, null, 0)], MatchState.Running, "a")));
        // Puts a second between the two matches, so that the list expected below has a definite
        // order, oldest first.
        t.Clock.Advance(TimeSpan.FromSeconds(1));
        // This match names no node, yet node "a" is expected to pick it up along with its own.
        Assert.True(await t.Store.CreateMatchAsync(new NewMatch(unnamed, 1, 0, [new MatchSeat(0, other.Id, 0)], MatchState.Waiting)));
        Assert.True(await t.Store.CreateMatchAsync(new NewMatch(theirs, 1, 0, [new MatchSeat(0, other.Id, 0)], MatchState.Running, "b")));
        Assert.True(await t.Store.CreateMatchAsync(new NewMatch(ended, 1, 0, [new MatchSeat(0, other.Id, 0)], MatchState.Running, "a")));
        // Crediting the rewards is what moves this match to Ended, which keeps it out of the
        // unfinished list.
        Assert.True(await t.Store.CreditMatchRewardsAsync(ended, [new MatchReward(other.Id, 5, true)]));

        // One paid the fee; the other paid it and had it given back already (a start tried again).
        Assert.Equal(GoldChangeOutcome.Applied, (await t.Store.ChangeGoldAsync(paid.Id, Fee(mine, paid.Id, -10, "quick"))).Outcome);
        Assert.Equal(GoldChangeOutcome.Applied, (await t.Store.ChangeGoldAsync(givenBack.Id, Fee(mine, givenBack.Id, -10, "quick"))).Outcome);
        Assert.Equal(GoldChangeOutcome.Applied, (await t.Store.ChangeGoldAsync(givenBack.Id, Fee(mine, givenBack.Id, 10, "quick-back"))).Outcome);
        Assert.Equal(GoldChangeOutcome.Applied, (await t.Store.ChangeGoldAsync(other.Id, Fee(theirs, other.Id, -10, "quick"))).Outcome);

        // The match of node "b" and the one already ended must both be missing here.
        Assert.Equal([mine, unnamed], await t.Store.FindUnfinishedMatchesAsync("a"));
        // The result counts the fees given back. Only one is still held: the second player's -10
        // and +10 already cancel out.
        Assert.Equal(1, await t.Store.EndUnfinishedMatchAsync(mine));
        // -1 means the match was already over and nothing was done; 0, as for the unnamed match
        // below, means it was ended with no fee to return.
        Assert.Equal(-1, await t.Store.EndUnfinishedMatchAsync(mine));
        Assert.Equal(-1, await t.Store.EndUnfinishedMatchAsync(ended));
        Assert.Equal(0, await t.Store.EndUnfinishedMatchAsync(unnamed));
        // The checks below read from a newly opened store, so they see what was stored and not
        // what the old one held in memory.
        await t.ReopenAsync();

        Assert.Equal(MatchState.Dead, (await t.Store.FindMatchAsync(mine))!.State);
        Assert.Equal(MatchState.Running, (await t.Store.FindMatchAsync(theirs))!.State);
        Assert.Equal(MatchState.Ended, (await t.Store.FindMatchAsync(ended))!.State);
        Assert.Equal(30, (await t.Store.FindAccountByIdAsync(paid.Id))!.Gold);
        Assert.Equal(30, (await t.Store.FindAccountByIdAsync(givenBack.Id))!.Gold);
        // The reward of 5 stays, and so does the 10 charged for node "b"'s match, which is still
        // running: 25 in all.
        Assert.Equal(30 - 10 + 5, (await t.Store.FindAccountByIdAsync(other.Id))!.Gold);
        foreach (var id in new[] { paid.Id, givenBack.Id, other.Id })
            await t.Store.AssertLedgerExplainsAsync(id);
        Assert.Empty(await t.Store.FindUnfinishedMatchesAsync("a"));
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task A_fee_whose_match_was_never_stored_comes_back_once_when_it_falls_in_the_window(string backend)
    {
        await using var t = await TestStore.OpenAsync(backend);
        var (early, _) = await t.NewAccountAsync("Early", gold: 30);
        var (lost, _) = await t.NewAccountAsync("Lost", gold: 30);
        var (played, _) = await t.NewAccountAsync("Played", gold: 30);
        var start = t.Clock.GetUtcNow();
        // Charged at minute 0, before the window opens at minute 5, so this fee must stay taken
        // although its match was never stored.
        Assert.Equal(GoldChangeOutcome.Applied, (await t.Store.ChangeGoldAsync(early.Id, Fee(Guid.NewGuid(), early.Id, -10, "quick"))).Outcome);
        t.Clock.Advance(TimeSpan.FromMinutes(10));
        Assert.Equal(GoldChangeOutcome.Applied, (await t.Store.ChangeGoldAsync(lost.Id, Fee(Guid.NewGuid(), lost.Id, -10, "quick"))).Outcome);
        var match = Guid.NewGuid();
        // This player's fee falls inside the window too, but its match has a row, so it is no
        // orphan.
        Assert.True(await t.Store.CreateMatchAsync(new NewMatch(match, 1, 0, [new MatchSeat(0, played.Id, 0)], MatchState.Running, "a")));
        Assert.Equal(GoldChangeOutcome.Applied, (await t.Store.ChangeGoldAsync(played.Id, Fee(match, played.Id, -10, "quick"))).Outcome);

        // The end lies one second past the present, so the fees just charged at minute 10 fall
        // inside whether or not the bound itself counts.
        var window = (Since: start + TimeSpan.FromMinutes(5), Before: t.Clock.GetUtcNow() + TimeSpan.FromSeconds(1));
        Assert.Equal(1, await t.Store.RefundOrphanFeesAsync(window.Since, window.Before));
        // The refunded fee is still in the window, so a repeated run must see that it was already
        // given back.
        Assert.Equal(0, await t.Store.RefundOrphanFeesAsync(window.Since, window.Before));
        Assert.Equal(30, (await t.Store.FindAccountByIdAsync(lost.Id))!.Gold);
        // Both keep the charge: 30 - 10 = 20.
        Assert.Equal(20, (await t.Store.FindAccountByIdAsync(early.Id))!.Gold);
        Assert.Equal(20, (await t.Store.FindAccountByIdAsync(played.Id))!.Gold);
        foreach (var id in new[] { early.Id, lost.Id, played.Id })
            await t.Store.AssertLedgerExplainsAsync(id);
    }
}
