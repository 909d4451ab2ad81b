/*
 * Checks the store's recent-ledger query on each available backend by holding it against the full
 * ledger, which GetLedgerAsync gives oldest first. Both tests open a fresh TestStore, write gold
 * changes through the store's own calls, then read the rows back by both queries, so the full list
 * reversed is the expected order. The first test covers order, the split between accounts and the
 * purchase or win detail on a row; the second covers the row limit.
 */
using Thornvale.Server.Persistence;

namespace Thornvale.Server.Tests.Persistence;

/// <summary>The recent ledger the gold history reads: the ledger's own rows, newest first, with what each purchase bought.</summary>
public sealed class LedgerStoreTests
{
    public static TheoryData<string> Backends => TestStore.Backends;

    [Theory, MemberData(nameof(Backends))]
    public async Task The_recent_ledger_is_the_accounts_own_rows_newest_first_with_each_purchases_item(string backend)
    {
        await using var t = await TestStore.OpenAsync(backend);
        var (ada, _) = await t.NewAccountAsync("Ada", gold: 1000);
        var (bo, _) = await t.NewAccountAsync("Bo", gold: 1000);
        var match = Guid.NewGuid();
        // The fee, the reward and the bonus carry the same match id, so the expected rows also
        // show that the win flag belongs to the reward row alone.
        await t.Store.ChangeGoldAsync(ada.Id, new GoldChange(LedgerReason.MatchFee, -100, "fee:a", match));
        await t.Store.ChangeGoldAsync(bo.Id, new GoldChange(LedgerReason.MatchFee, -100, "fee:b", match));
        await t.Store.CreateMatchAsync(new NewMatch(match, 7, 0, [new MatchSeat(0, ada.Id, 0), new MatchSeat(1, bo.Id, 0)], MatchState.Running));
        // Rows written before this share one clock reading, and so do those after it, so time
        // alone can't put them in order.
        t.Clock.Advance(TimeSpan.FromMinutes(1));
        await t.Store.CreditMatchRewardsAsync(match, [new MatchReward(ada.Id, 300, Won: true), new MatchReward(bo.Id, 50, Won: false)]);
        await t.Store.ChangeGoldAsync(ada.Id, new GoldChange(LedgerReason.Bonus, 25, "bonus:x", match));
        // The level indexes the price list: level 1 of [0, 500] costs 500, and level 2 of [0, 10,
        // 20] below costs 20.
        await t.Store.PurchaseAsync(ada.Id, Guid.NewGuid(), ShopItemKind.Board, 1, [0, 500]);
        await t.Store.PurchaseAsync(ada.Id, Guid.NewGuid(), ShopItemKind.Pawn, 2, [0, 10, 20]);
        await t.Store.ChangeGoldAsync(ada.Id, new GoldChange(LedgerReason.MatchFee, 100, "back:a", match));

        var all = await t.Store.GetLedgerAsync(ada.Id);
        var recent = await t.Store.GetRecentLedgerAsync(ada.Id, 100);
        Assert.Equal(all.Reverse(), recent.Select(l => l.Entry));
        // The casts in the last tuple give the nulls a type; without them the array has no common
        // element type and doesn't compile.
        Assert.Equal(
            [(LedgerReason.MatchFee, 100, null, null), (LedgerReason.Purchase, -20, ShopItemKind.Pawn, null), (LedgerReason.Purchase, -500, ShopItemKind.Board, null),
                (LedgerReason.Bonus, 25, null, null), (LedgerReason.MatchReward, 300, null, true), (LedgerReason.MatchFee, -100, null, null), (LedgerReason.SignUp, 1000, (ShopItemKind?)null, (bool?)null)],
            recent.Select(l => (l.Entry.Reason, l.Entry.Amount, l.Bought, l.Won)));
        // 1000 - 100 + 300 + 25 - 500 - 20 + 100 = 805.
        Assert.Equal((await t.Store.FindAccountByIdAsync(ada.Id))!.Gold, recent[0].Entry.BalanceAfter);
        // Won is nullable and Assert.False fails on null, so a loss must be stored as false, not
        // left out.
        Assert.False(Assert.Single(await t.Store.GetRecentLedgerAsync(bo.Id, 100), l => l.Entry.Reason == LedgerReason.MatchReward).Won);
        Assert.All(recent, l => Assert.Equal(ada.Id, l.Entry.AccountId));
        await t.Store.AssertLedgerExplainsAsync(ada.Id);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task The_recent_ledger_is_cut_to_its_most_rows_and_to_what_is_asked(string backend)
    {
        await using var t = await TestStore.OpenAsync(backend);
        var (ada, _) = await t.NewAccountAsync("Ada", gold: 0);
        for (int i = 1; i <= IServerStore.MaxLedgerRows + 5; i++)
        {
            // Each amount differs, so a missing or misplaced row shows up in the comparison.
            await t.Store.ChangeGoldAsync(ada.Id, new GoldChange(LedgerReason.Adjustment, i));
        }

        var all = await t.Store.GetLedgerAsync(ada.Id);
        // Asking for more than the cap gives the cap, and a negative count gives no rows instead
        // of an error.
        foreach (var (asked, expected) in new[] { (int.MaxValue, IServerStore.MaxLedgerRows), (3, 3), (0, 0), (-5, 0) })
        {
            var recent = await t.Store.GetRecentLedgerAsync(ada.Id, asked);
            Assert.Equal(all.Reverse().Take(expected), recent.Select(l => l.Entry));
        }
        Assert.Empty(await t.Store.GetRecentLedgerAsync(ada.Id + 1000, 100));
    }
}
