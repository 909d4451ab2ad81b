/*
 * Settles matches still Waiting or Running and gives back the fees their players paid. One method
 * lists a host's open matches, another ends a single match, and a separate sweep finds fees whose
 * match row does not exist. Both refund paths share one helper, which works inside the caller's
 * write transaction and leaves the commit to it. An operation id per match and account keeps a
 * repeat from paying twice.
 */
namespace Thornvale.Server.Persistence.Sql;

internal sealed partial class SqlStore
{
    public Task<IReadOnlyList<Guid>> FindUnfinishedMatchesAsync(string host, CancellationToken ct = default) =>
        ReadAsync<IReadOnlyList<Guid>>(async c =>
        {
            ArgumentNullException.ThrowIfNull(host);
            var ids = new List<Guid>();
            await using var command = c.Command(null,
                "SELECT id FROM matches WHERE state IN (@w, @r) AND (host = @h OR host IS NULL) ORDER BY created_at, id",
                ("w", nameof(MatchState.Waiting)), ("r", nameof(MatchState.Running)), ("h", host));
            await using var reader = await command.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                ids.Add(Guid.Parse(reader.GetString(0)));
            }
            return ids;
        }, ct);

    public Task<int> EndUnfinishedMatchAsync(Guid matchId, CancellationToken ct = default) =>
        WriteAsync(durable: true, async scope =>
        {
            // The state test lets one call end the match: a repeat finds it Dead, changes no row
            // and gets -1, whereas 0 means it ended with nobody refunded.
            var ended = await scope.Command(
                "UPDATE matches SET state = @dead, updated_at = @now WHERE id = @id AND state IN (@w, @r)",
                ("dead", nameof(MatchState.Dead)), ("now", Now), ("id", matchId.Text()),
                ("w", nameof(MatchState.Waiting)), ("r", nameof(MatchState.Running))).ExecAsync(ct);
            if (ended == 0)
            {
                return -1;
            }
            // Declared inside the callback because WriteAsync may run it again after a rollback,
            // and the count must restart at zero.
            var refunds = 0;
            var match = (await LoadMatchAsync(scope.Connection, scope.Transaction, matchId.Text(), ct))!;
            // Seats without an account are skipped, and an account in two seats comes up once
            // because its fees are summed over the whole match.
            foreach (var account in match.Seats.Where(s => s.AccountId is not null).Select(s => s.AccountId!.Value).Distinct().Order())
            {
                if (await RefundFeesAsync(scope, account, matchId, ct))
                {
                    refunds++;
                }
            }
            return await CommitAsync(scope, refunds, ct);
        }, ct);

    public async Task<int> RefundOrphanFeesAsync(DateTimeOffset since, DateTimeOffset before, CancellationToken ct = default)
    {
        var owed = await ReadAsync(async c =>
        {
            var found = new List<(long Account, Guid Match)>();
            await using var command = c.Command(null,
                "SELECT DISTINCT g.account_id, g.match_id FROM gold_ledger g WHERE g.reason = 'MatchFee' AND g.at >= @since AND g.at < @before " +
                "AND g.amount < 0 AND g.match_id IS NOT NULL AND NOT EXISTS (SELECT 1 FROM matches m WHERE m.id = g.match_id)",
                ("since", since.Millis()), ("before", before.Millis()));
            await using var reader = await command.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                found.Add((reader.ReadLong(0), Guid.Parse(reader.GetString(1))));
            }
            return found;
        }, ct);
        var refunds = 0;
        foreach (var (account, match) in owed)
        {
            // One transaction per pair: if a later one fails, earlier refunds stand and a rerun
            // skips them. Pairs already refunded still match the query above and return false
            // here.
            if (await WriteAsync(durable: true, async scope => await CommitAsync(scope, await RefundFeesAsync(scope, account, match, ct), ct), ct))
            {
                refunds++;
            }
        }
        return refunds;
    }

    /// <summary>Gives the account back what its fee rows of the match still hold against it, once (by operation id).</summary>
    private async Task<bool> RefundFeesAsync(WriteScope scope, long accountId, Guid matchId, CancellationToken ct)
    {
        string operation = "fee-back:" + matchId.Text() + ":" + accountId;
        if (await scope.Command("SELECT 1 FROM gold_ledger WHERE account_id = @a AND operation_id = @op",
                ("a", accountId), ("op", operation)).ScalarLongAsync(ct) is not null)
        {
            return false;
        }
        // Refund rows carry the fee's reason and match too, so the sum is what is still owed: a
        // fee of -50 credits 50, after which the sum is 0. No rows also counts as 0, so nothing is
        // paid.
        var paid = await scope.Command(
            "SELECT SUM(amount) FROM gold_ledger WHERE account_id = @a AND match_id = @m AND reason = @fee",
            ("a", accountId), ("m", matchId.Text()), ("fee", nameof(LedgerReason.MatchFee))).ScalarLongAsync(ct) ?? 0;
        if (paid >= 0)
        {
            return false;
        }
        var balance = await AddGoldAsync(scope, accountId, -paid, ct);
        if (balance is null)
        {
            // Only a balance at the very top cannot take its fee back: it loses nothing it could hold.
            return false;
        }
        await InsertLedgerAsync(scope, accountId, LedgerReason.MatchFee, (int)-paid, balance.Value, matchId, null, operation, ct);
        return true;
    }
}
