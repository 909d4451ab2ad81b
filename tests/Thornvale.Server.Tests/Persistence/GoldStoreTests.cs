/*
 * Pins down the store's rules for changing gold and buying items, running every test once per
 * backend. Each test opens its own store, creates accounts with a known balance, and compares
 * outcomes, balances and ledger rows with worked figures. Sequential cases cover limits and
 * refusals, while batches started together check that racing calls neither overspend nor apply one
 * id twice. Most tests end by replaying the ledger against the balance.
 */
using Thornvale.Server.Persistence;

namespace Thornvale.Server.Tests.Persistence;

public sealed class GoldStoreTests
{
    /// <summary>
    /// The position is the item index and the value its price, so the length also sets which
    /// indexes exist. Item 0 is owned from the start.
    /// </summary>
    private static readonly int[] BoardPrices = [0, 500];
    private static readonly int[] PawnPrices = [0, 100, 250, 250];

    public static TheoryData<string> Backends => TestStore.Backends;

    [Theory, MemberData(nameof(Backends))]
    public async Task Gold_changes_never_go_negative_or_wrap_and_each_is_a_ledger_row(string backend)
    {
        await using var t = await TestStore.OpenAsync(backend);
        var (account, _) = await t.NewAccountAsync("Ada", gold: 50);

        // The cases run in order on one account, so each starts from the gold the previous one
        // left. The extremes matter: int.MinValue has no positive int counterpart, and one more
        // gold on int.MaxValue would wrap.
        var cases = new (int Amount, GoldChangeOutcome Outcome, int Gold)[]
        {
            (-51, GoldChangeOutcome.NotEnoughGold, 50),
            (int.MinValue, GoldChangeOutcome.NotEnoughGold, 50),
            (-50, GoldChangeOutcome.Applied, 0),
            (-1, GoldChangeOutcome.NotEnoughGold, 0),
            (int.MaxValue, GoldChangeOutcome.Applied, int.MaxValue),
            (1, GoldChangeOutcome.WouldOverflow, int.MaxValue),
            (-(int.MaxValue - 20), GoldChangeOutcome.Applied, 20),
        };
        foreach (var (amount, outcome, gold) in cases)
        {
            var result = await t.Store.ChangeGoldAsync(account.Id, new GoldChange(LedgerReason.Adjustment, amount));
            Assert.Equal((outcome, gold), (result.Outcome, result.Account!.Gold));
        }
        // One row for the opening 50 gold and one for each of the three applied changes; refusals
        // write none.
        Assert.Equal(1 + 3, (await t.Store.GetLedgerAsync(account.Id)).Count);
        await t.Store.AssertLedgerExplainsAsync(account.Id);
        Assert.Equal(GoldChangeOutcome.NoAccount, (await t.Store.ChangeGoldAsync(account.Id + 1000, new GoldChange(LedgerReason.Bonus, 5))).Outcome);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task A_gold_change_with_an_operation_id_applies_once_per_account(string backend)
    {
        await using var t = await TestStore.OpenAsync(backend);
        var (ada, _) = await t.NewAccountAsync("Ada", gold: 0);
        var (bo, _) = await t.NewAccountAsync("Bo", gold: 0);
        var bonus = new GoldChange(LedgerReason.Bonus, 15, OperationId: "video:7");

        Assert.Equal(GoldChangeOutcome.Applied, (await t.Store.ChangeGoldAsync(ada.Id, bonus)).Outcome);
        var again = await t.Store.ChangeGoldAsync(ada.Id, bonus);
        Assert.Equal((GoldChangeOutcome.AlreadyApplied, 15), (again.Outcome, again.Account!.Gold));
        // The same operation id still applies to another account, so ids are only unique within an
        // account.
        Assert.Equal(GoldChangeOutcome.Applied, (await t.Store.ChangeGoldAsync(bo.Id, bonus)).Outcome);

        var parallel = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ =>
            t.Store.ChangeGoldAsync(ada.Id, new GoldChange(LedgerReason.Bonus, 5, OperationId: "video:8"))));
        // Eight racing calls share one new id: one applies, taking the gold from 15 to 20, and the
        // others add nothing.
        Assert.Single(parallel, r => r.Outcome == GoldChangeOutcome.Applied);
        Assert.Equal(20, (await t.Store.FindAccountByIdAsync(ada.Id))!.Gold);
        await t.Store.AssertLedgerExplainsAsync(ada.Id);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task A_purchase_debits_and_unlocks_together_and_a_repeat_of_its_id_changes_nothing(string backend)
    {
        await using var t = await TestStore.OpenAsync(backend);
        var (account, _) = await t.NewAccountAsync("Cy", gold: 600);
        var purchase = Guid.NewGuid();

        var bought = await t.Store.PurchaseAsync(account.Id, purchase, ShopItemKind.Board, 1, BoardPrices);
        // 600 less the board's 500 leaves 100.
        Assert.Equal((PurchaseOutcome.Bought, 100), (bought.Outcome, bought.Account!.Gold));
        Assert.Equal([0, 1], bought.Account.OwnedBoards);
        Assert.Equal([0], bought.Account.OwnedPawns);

        var repeat = await t.Store.PurchaseAsync(account.Id, purchase, ShopItemKind.Board, 1, BoardPrices);
        Assert.Equal((PurchaseOutcome.AlreadyDone, 100), (repeat.Outcome, repeat.Account!.Gold));
        Assert.True(repeat.Succeeded);

        // The price equals the remaining 100 gold, so spending down to exactly zero must be
        // allowed.
        var exact = await t.Store.PurchaseAsync(account.Id, Guid.NewGuid(), ShopItemKind.Pawn, 1, PawnPrices);
        Assert.Equal((PurchaseOutcome.Bought, 0), (exact.Outcome, exact.Account!.Gold));

        var rows = await t.Store.GetLedgerAsync(account.Id);
        // The opening gold is the first row, followed by the two purchases in order; the repeat
        // left no row.
        Assert.Equal([600, -500, -100], rows.Select(r => r.Amount));
        Assert.Equal(purchase, rows[1].PurchaseId);
        await t.Store.AssertLedgerExplainsAsync(account.Id);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task A_refused_purchase_answers_the_unchanged_record(string backend)
    {
        await using var t = await TestStore.OpenAsync(backend);
        var (account, _) = await t.NewAccountAsync("Di", gold: 240);
        // Leaves 240 - 100 = 140 gold and pawn 1 owned, which is the state every refusal below
        // must preserve.
        await t.Store.PurchaseAsync(account.Id, Guid.NewGuid(), ShopItemKind.Pawn, 1, PawnPrices);

        // With 140 gold, pawn 2 at 250 is too dear. Pawn 4 is the first index past the four
        // prices, and the extreme values check that the range test holds for any int.
        var cases = new (ShopItemKind Kind, int Index, PurchaseOutcome Outcome)[]
        {
            (ShopItemKind.Pawn, 2, PurchaseOutcome.NotEnoughGold),
            (ShopItemKind.Pawn, 1, PurchaseOutcome.AlreadyOwned),
            (ShopItemKind.Pawn, 0, PurchaseOutcome.AlreadyOwned),
            (ShopItemKind.Board, 0, PurchaseOutcome.AlreadyOwned),
            (ShopItemKind.Pawn, 4, PurchaseOutcome.UnknownItem),
            (ShopItemKind.Pawn, -1, PurchaseOutcome.UnknownItem),
            (ShopItemKind.Board, int.MaxValue, PurchaseOutcome.UnknownItem),
            (ShopItemKind.Board, int.MinValue, PurchaseOutcome.UnknownItem),
        };
        foreach (var (kind, index, outcome) in cases)
        {
            // A fresh id each time, so no case is answered as a repeat of an earlier purchase.
            var result = await t.Store.PurchaseAsync(account.Id, Guid.NewGuid(), kind, index, kind == ShopItemKind.Board ? BoardPrices : PawnPrices);
            Assert.Equal((outcome, 140), (result.Outcome, result.Account!.Gold));
            Assert.Equal([0, 1], result.Account.OwnedPawns);
            Assert.Equal([0], result.Account.OwnedBoards);
        }
        // The opening gold and the one successful purchase.
        Assert.Equal(2, (await t.Store.GetLedgerAsync(account.Id)).Count);
        Assert.Equal(PurchaseOutcome.NoAccount, (await t.Store.PurchaseAsync(account.Id + 1000, Guid.NewGuid(), ShopItemKind.Pawn, 1, PawnPrices)).Outcome);
        // A negative price or an undefined kind is a caller's mistake, so it throws instead of
        // returning an outcome.
        await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => t.Store.PurchaseAsync(account.Id, Guid.NewGuid(), ShopItemKind.Pawn, 1, [0, -100]));
        await Assert.ThrowsAsync<ArgumentOutOfRangeException>(() => t.Store.PurchaseAsync(account.Id, Guid.NewGuid(), (ShopItemKind)7, 1, PawnPrices));
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task Parallel_purchases_spend_only_the_gold_there_is(string backend)
    {
        await using var t = await TestStore.OpenAsync(backend);
        var (account, _) = await t.NewAccountAsync("Ed", gold: 600);
        var prices = Enumerable.Repeat(100, 30).ToArray();

        // Twenty-nine different pawns at 100 each compete for 600 gold, so exactly six can be
        // bought whatever the order.
        var results = await Task.WhenAll(Enumerable.Range(1, 29).Select(i =>
            t.Store.PurchaseAsync(account.Id, Guid.NewGuid(), ShopItemKind.Pawn, i, prices)));
        // Asked only after the first batch has finished and the gold is at 0, so all six are
        // refused.
        var sameId = Guid.NewGuid();
        var repeats = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ =>
            t.Store.PurchaseAsync(account.Id, sameId, ShopItemKind.Board, 1, BoardPrices)));

        Assert.Equal(6, results.Count(r => r.Outcome == PurchaseOutcome.Bought));
        Assert.All(results.Where(r => !r.Succeeded), r => Assert.Equal(PurchaseOutcome.NotEnoughGold, r.Outcome));
        Assert.All(repeats, r => Assert.Equal(PurchaseOutcome.NotEnoughGold, r.Outcome));
        var final = (await t.Store.FindAccountByIdAsync(account.Id))!;
        // Seven pawns are the six bought plus pawn 0.
        Assert.Equal((0, 7), (final.Gold, final.OwnedPawns.Count));
        await t.Store.AssertLedgerExplainsAsync(account.Id);

        await t.Store.ChangeGoldAsync(account.Id, new GoldChange(LedgerReason.Adjustment, 500));
        // The id refused earlier is used again now that 500 gold is there, which shows that a
        // refusal does not use up a purchase id. One call buys, the other five must still count as
        // succeeded, and the final balance of 0 shows a single payment.
        repeats = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ =>
            t.Store.PurchaseAsync(account.Id, sameId, ShopItemKind.Board, 1, BoardPrices)));
        Assert.Single(repeats, r => r.Outcome == PurchaseOutcome.Bought);
        Assert.All(repeats, r => Assert.True(r.Succeeded));
        Assert.Equal(0, (await t.Store.FindAccountByIdAsync(account.Id))!.Gold);
    }
}
