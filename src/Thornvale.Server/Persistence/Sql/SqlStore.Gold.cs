/*
 * Changes an account's gold and sells shop items for it, writing the balance, the item and the
 * ledger row in one transaction. Both public methods look first for a row left by an earlier run
 * of the same operation, then move gold through AddGoldAsync and hand the balance it returns to
 * InsertLedgerAsync. Only a path that ends in CommitAsync keeps its writes, so a refusal can
 * return early, even after an insert. Match rewards use the same two helpers, so the balance
 * limits hold there too.
 */
namespace Thornvale.Server.Persistence.Sql;

internal sealed partial class SqlStore
{
    /// <summary>
    /// Without an operation id nothing marks a repeat, so a caller that may retry must pass one;
    /// the same call made twice would otherwise move the gold twice.
    /// </summary>
    public Task<GoldChangeResult> ChangeGoldAsync(long accountId, GoldChange change, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(change);
        return WriteAsync(durable: true, async scope =>
        {
            // The id is looked up per account, so two accounts may use the same one. A repeat is
            // answered with the account as it stands now, not as it stood after the first run.
            if (change.OperationId is not null && await scope.Command(
                    "SELECT 1 FROM gold_ledger WHERE account_id = @a AND operation_id = @op",
                    ("a", accountId), ("op", change.OperationId)).ScalarLongAsync(ct) is not null)
            {
                return new GoldChangeResult(GoldChangeOutcome.AlreadyApplied, await LoadAccountAsync(scope, accountId, ct));
            }
            var balance = await AddGoldAsync(scope, accountId, change.Amount, ct);
            // A null balance only says that no row was updated, so the cause is worked out here,
            // with the missing account tested first. With 30 gold, a change of -50 would leave -20
            // and gives NotEnoughGold; +1 on 2147483647 gives WouldOverflow.
            if (balance is null)
            {
                var account = await LoadAccountAsync(scope, accountId, ct);
                var outcome = account is null ? GoldChangeOutcome.NoAccount
                    : change.Amount < 0 ? GoldChangeOutcome.NotEnoughGold
                    : GoldChangeOutcome.WouldOverflow;
                return new GoldChangeResult(outcome, account);
            }
            if (change.Amount != 0)
            {
                await InsertLedgerAsync(scope, accountId, change.Reason, change.Amount, balance.Value, change.MatchId, null, change.OperationId, ct);
            }
            return await CommitAsync(scope, new GoldChangeResult(GoldChangeOutcome.Applied, await LoadAccountAsync(scope, accountId, ct)), ct);
        }, ct);
    }

    public Task<PurchaseResult> PurchaseAsync(long accountId, Guid purchaseId, ShopItemKind kind, int index, IReadOnlyList<int> prices, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(prices);
        if (!Enum.IsDefined(kind))
        {
            throw new ArgumentOutOfRangeException(nameof(kind));
        }
        // The price is negated before it is added to the balance, so a negative one would pay the
        // buyer. The whole list is checked, not just the item asked for.
        if (prices.Any(p => p < 0))
        {
            throw new ArgumentOutOfRangeException(nameof(prices), "a price cannot be negative");
        }
        return WriteAsync(durable: true, async scope =>
        {
            // A repeat of a purchase that went through: answer as before, change nothing.
            if (await scope.Command("SELECT 1 FROM gold_ledger WHERE purchase_id = @p", ("p", purchaseId.Text())).ScalarLongAsync(ct) is not null
                || await scope.Command("SELECT 1 FROM owned_items WHERE purchase_id = @p", ("p", purchaseId.Text())).ScalarLongAsync(ct) is not null)
            {
                return new PurchaseResult(PurchaseOutcome.AlreadyDone, await LoadAccountAsync(scope, accountId, ct));
            }
            var account = await LoadAccountAsync(scope, accountId, ct);
            if (account is null)
            {
                return new PurchaseResult(PurchaseOutcome.NoAccount, null);
            }
            if (index < 0 || index >= prices.Count)
            {
                return new PurchaseResult(PurchaseOutcome.UnknownItem, account);
            }
            // The item is inserted before gold is taken: the row count tells whether this call
            // unlocked it, and only then is the account charged. An item already owned gives 0
            // rows instead of an error.
            var unlocked = await scope.Command(
                "INSERT INTO owned_items (account_id, kind, item_index, purchase_id, acquired_at) VALUES (@a, @k, @i, @p, @now) " +
                "ON CONFLICT (account_id, kind, item_index) DO NOTHING",
                ("a", accountId), ("k", (int)kind), ("i", index), ("p", purchaseId.Text()), ("now", Now)).ExecAsync(ct);
            if (unlocked == 0)
            {
                // On PostgreSQL the same purchase may have committed meanwhile in a parallel transaction.
                var repeat = await scope.Command("SELECT 1 FROM owned_items WHERE purchase_id = @p", ("p", purchaseId.Text())).ScalarLongAsync(ct) is not null;
                return new PurchaseResult(repeat ? PurchaseOutcome.AlreadyDone : PurchaseOutcome.AlreadyOwned, await LoadAccountAsync(scope, accountId, ct));
            }
            var price = prices[index];
            var balance = await AddGoldAsync(scope, accountId, -price, ct);
            if (balance is null)
            {
                // Rolled back with the scope: the item stays locked.
                return new PurchaseResult(PurchaseOutcome.NotEnoughGold, account);
            }
            // A free item gets no ledger row, so its purchase id stands in owned_items alone; that
            // is why the repeat check above reads both tables.
            if (price > 0)
            {
                await InsertLedgerAsync(scope, accountId, LedgerReason.Purchase, -price, balance.Value, null, purchaseId, null, ct);
            }
            return await CommitAsync(scope, new PurchaseResult(PurchaseOutcome.Bought, await LoadAccountAsync(scope, accountId, ct)), ct);
        }, ct);
    }

    /// <summary>
    /// Adds to the balance in one conditional UPDATE (summed in 64 bits, so a huge amount cannot
    /// wrap); null when the account is missing or the result would leave 0 … int.MaxValue.
    /// </summary>
    private static async Task<int?> AddGoldAsync(WriteScope scope, long accountId, long amount, CancellationToken ct)
    {
        var balance = await scope.Command(
            "UPDATE accounts SET gold = gold + @d WHERE id = @a AND gold + @d >= 0 AND gold + @d <= @max RETURNING gold",
            ("d", amount), ("a", accountId), ("max", (long)int.MaxValue)).ScalarLongAsync(ct);
        // The cast loses nothing, as the WHERE clause keeps the new balance within int.
        return balance is null ? null : (int)balance.Value;
    }

    /// <summary>
    /// Call it in the scope that changed the balance, with the balance AddGoldAsync returned. The
    /// reason is stored by name and parsed back on reading, so renaming a LedgerReason member would
    /// make older rows unreadable.
    /// </summary>
    private Task InsertLedgerAsync(WriteScope scope, long accountId, LedgerReason reason, int amount, int balanceAfter,
        Guid? matchId, Guid? purchaseId, string? operationId, CancellationToken ct) =>
        scope.Command(
            "INSERT INTO gold_ledger (account_id, reason, amount, balance_after, match_id, purchase_id, operation_id, at) " +
            "VALUES (@a, @r, @amt, @bal, @m, @p, @op, @now)",
            ("a", accountId), ("r", reason.ToString()), ("amt", amount), ("bal", balanceAfter),
            ("m", matchId?.Text()), ("p", purchaseId?.Text()), ("op", operationId), ("now", Now)).ExecAsync(ct);
}
