/*
 * Measures how fast the store takes purchases when owned_items already holds many rows. RunAsync
 * gets a fresh database from StoreBench, lets ServerStore.OpenAsync create the tables, and fills
 * them over a second connection with a few bulk statements instead of one store call per row.
 * StoreBench.Measure then times PurchaseAsync with one caller and with sixteen. The order matters:
 * the fill needs the tables, and the timing needs the filled rows and fresh statistics.
 * RecordBench borrows OpenAsync and ExecAsync for inserts of its own.
 */
using System.Data.Common;
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Npgsql;
using Thornvale.Server.Persistence;

namespace Thornvale.Store.Benchmarks;

/// <summary>
/// Purchases against a big owned-items table: the table is filled straight in SQL (accounts of 100
/// owned items each, every row with a purchase id), then purchases are timed, with the purchase-id
/// index as the schema makes it or, to show the figure before it, dropped.
/// </summary>
internal static class PurchaseScaleBench
{
    private const int ITEMS_PER_ACCOUNT = 100;
    /// <summary>
    /// Entry 0 is 0 and the others cycle through 1 to 20: entry 1 is 2, entry 19 is 20, entry 20 is
    /// 1.
    /// </summary>
    private static readonly int[] Prices = [.. Enumerable.Range(0, 64).Select(i => i == 0 ? 0 : 1 + i % 20)];

    public static async Task RunAsync(StoreProvider provider, string? postgres, int rows, bool withIndex)
    {
        var (options, cleanup) = provider == StoreProvider.Sqlite ? StoreBench.NewSqlite() : await StoreBench.NewSchemaAsync(postgres!);
        try
        {
            // The division drops a remainder, so 2,000,050 rows give 20,000 accounts. The timed
            // rounds reach account 2000, which takes at least 200,000 rows.
            int accounts = rows / ITEMS_PER_ACCOUNT;
            await using (var store = await ServerStore.OpenAsync(options, TimeProvider.System))
            {
                var fill = Stopwatch.StartNew();
                await using var connection = await OpenAsync(options);
                await FillAsync(connection, provider, accounts);
                // The index goes only after the fill, so the fill time includes its upkeep in both
                // modes.
                if (!withIndex)
                {
                    await ExecAsync(connection, "DROP INDEX owned_items_purchase");
                }

                // Statistics are gathered after the bulk load and the index choice, so that query
                // plans rest on the table as the purchases find it.
                await ExecAsync(connection, provider == StoreProvider.Sqlite ? "ANALYZE" : "ANALYZE owned_items");
                Console.WriteLine($"{store.Description}: {rows} owned items over {accounts} accounts ({fill.Elapsed.TotalSeconds:F0} s to fill), purchase-id index {(withIndex ? "on" : "dropped")}");

                // Items 100 and up are owned; the purchases buy the free items 1 … 63 of the first accounts.
                foreach (var callers in new[] { 1, 16 })
                {
                    // The rounds use separate accounts, 1 to 1000 and 1001 to 2000, so the second
                    // never meets an item the first bought. Within a round, i = 0 and i = 1000 buy
                    // item 1 for the same account, but in kinds 0 and 1.
                    int offset = callers == 1 ? 0 : 1000;
                    await StoreBench.Measure($"purchase x{callers}", 2000, callers, i =>
                        store.PurchaseAsync(1 + offset + i % 1000, Guid.NewGuid(), (ShopItemKind)(i / 1000 % 2), 1 + i / 2000 % 63, Prices));
                }
            }
        }
        finally
        {
            await cleanup();
        }
    }

    private static async Task FillAsync(DbConnection connection, StoreProvider provider, int accounts)
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        if (provider == StoreProvider.Sqlite)
        {
            await ExecAsync(connection,
                "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < " + accounts + ") " +
                "INSERT INTO accounts (id, name, name_key, code_salt, code_hash, code_iterations, gold, created_at, last_seen_at) " +
                "SELECT i, 'p' || i, 'p' || i, randomblob(16), randomblob(32), 1000, 100000, " + now + ", " + now + " FROM n");
            // i = 0 and i = 1 give account 1 item 100 in kinds 0 and 1; i = 199 gives account 2
            // item 149 in kind 1. No account gets the same kind and item twice.
            await ExecAsync(connection,
                "WITH RECURSIVE n(i) AS (SELECT 0 UNION ALL SELECT i + 1 FROM n WHERE i < " + (accounts * ITEMS_PER_ACCOUNT - 1) + ") " +
                "INSERT INTO owned_items (account_id, kind, item_index, purchase_id, acquired_at) " +
                "SELECT 1 + i / " + ITEMS_PER_ACCOUNT + ", i % 2, 100 + i % " + ITEMS_PER_ACCOUNT + " / 2, lower(hex(randomblob(16))), " + now + " FROM n");
        }
        else
        {
            await ExecAsync(connection,
                "INSERT INTO accounts (id, name, name_key, code_salt, code_hash, code_iterations, gold, created_at, last_seen_at) " +
                "SELECT i, 'p' || i, 'p' || i, decode(md5(i::text), 'hex'), decode(md5(i::text) || md5(i::text), 'hex'), 1000, 100000, " + now + ", " + now +
                " FROM generate_series(1, " + accounts + ") AS i");
            // Rows inserted with explicit ids do not advance the sequence; without this, the next
            // generated id could collide with a filled account.
            await ExecAsync(connection, "SELECT setval(pg_get_serial_sequence('accounts', 'id'), " + accounts + ")");
            await ExecAsync(connection,
                "INSERT INTO owned_items (account_id, kind, item_index, purchase_id, acquired_at) " +
                "SELECT 1 + i / " + ITEMS_PER_ACCOUNT + ", i % 2, 100 + i % " + ITEMS_PER_ACCOUNT + " / 2, md5(random()::text), " + now +
                " FROM generate_series(0, " + (accounts * ITEMS_PER_ACCOUNT - 1) + ") AS i");
        }
    }

    internal static async Task<DbConnection> OpenAsync(StoreOptions options)
    {
        // The file name must match the one the store uses in this folder, or SQLite would create
        // an empty database without the tables.
        DbConnection connection = options.Provider == StoreProvider.Sqlite
            ? new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(options.DataFolder, "thornvale.db"), DefaultTimeout = 600 }.ToString())
            : new NpgsqlConnection(options.ConnectionString);
        await connection.OpenAsync();
        return connection;
    }

    internal static async Task ExecAsync(DbConnection connection, string sql)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        // In seconds; the usual default of 30 could cut off a statement that inserts millions of
        // rows.
        command.CommandTimeout = 600;
        await command.ExecuteNonQueryAsync();
    }
}
