/*
 * Reads an account's gold ledger, either whole and oldest first or as a limited number of latest
 * rows with the kind of item bought. Both queries select LEDGER_COLUMNS and build their entries
 * through ReadLedgerEntry.
 */
using System.Data.Common;

namespace Thornvale.Server.Persistence.Sql;

internal sealed partial class SqlStore
{
    /// <summary>
    /// ReadLedgerEntry reads these by position, 0 to 8, so a change of order or number must be made
    /// there too. GetRecentLedgerAsync adds the item kind after them, at position 9.
    /// </summary>
    private const string LEDGER_COLUMNS = "l.id, l.account_id, l.reason, l.amount, l.balance_after, l.match_id, l.purchase_id, l.operation_id, l.at";

    public Task<IReadOnlyList<LedgerEntry>> GetLedgerAsync(long accountId, CancellationToken ct = default) =>
        ReadAsync<IReadOnlyList<LedgerEntry>>(async c =>
        {
            var entries = new List<LedgerEntry>();
            await using var command = c.Command(null,
                $"SELECT {LEDGER_COLUMNS} FROM gold_ledger l WHERE l.account_id = @a ORDER BY l.id", ("a", accountId));
            await using var reader = await command.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                entries.Add(ReadLedgerEntry(reader));
            }
            return entries;
        }, ct);

    public Task<IReadOnlyList<LedgerLine>> GetRecentLedgerAsync(long accountId, int count, CancellationToken ct = default)
    {
        // The count is held between 0 and the store's limit, so a negative one gives an empty
        // list.
        var limit = Math.Clamp(count, 0, IServerStore.MaxLedgerRows);
        return ReadAsync<IReadOnlyList<LedgerLine>>(async c =>
        {
            var lines = new List<LedgerLine>(limit);
            if (limit == 0)
            {
                return lines;
            }
            // Walks the (account_id, id) index backwards; a purchase's item is looked up by its own index.
            await using var command = c.Command(null,
                $"SELECT {LEDGER_COLUMNS}, (SELECT MIN(o.kind) FROM owned_items o WHERE o.purchase_id = l.purchase_id) " +
                "FROM gold_ledger l WHERE l.account_id = @a ORDER BY l.id DESC LIMIT @n", ("a", accountId), ("n", limit));
            await using var reader = await command.ExecuteReaderAsync(ct);
            while (await reader.ReadAsync(ct))
            {
                // The kind is null for a row without a matching item. A stored number that
                // ShopItemKind does not define also ends as null on the next line, so the ledger
                // row is still shown.
                ShopItemKind? bought = reader.IsDBNull(9) ? null : (ShopItemKind)reader.ReadInt(9);
                lines.Add(new LedgerLine(ReadLedgerEntry(reader), bought is { } k && Enum.IsDefined(k) ? k : null));
            }
            return lines;
        }, ct);
    }

    /// <summary>
    /// Enum.Parse throws on a reason it does not know, so one such row fails the whole read.
    /// </summary>
    private static LedgerEntry ReadLedgerEntry(DbDataReader reader) => new(
        reader.ReadLong(0), reader.ReadLong(1), Enum.Parse<LedgerReason>(reader.GetString(2)),
        reader.ReadInt(3), reader.ReadInt(4), reader.ReadGuid(5), reader.ReadGuid(6), reader.ReadText(7),
        DbCommands.FromMillis(reader.ReadLong(8)));
}
