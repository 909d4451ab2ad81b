/*
 * Times the store's calls, one kind after another, on a throwaway SQLite folder or PostgreSQL
 * schema. The sign-up round must run first, since it fills the token and id arrays through which
 * later rounds reach existing accounts. Measure drives each round by handing operation numbers to
 * concurrent callers, then prints throughput and latency. NewSqlite and NewSchemaAsync return
 * options paired with a clean-up function, which the caller awaits after closing the store; the
 * other benchmarks use them too.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Npgsql;
using Thornvale.Server.Persistence;

namespace Thornvale.Store.Benchmarks;

/// <summary>One database: fills it through sign-ups, then times the operations the social role uses.</summary>
internal static class StoreBench
{
    private static readonly int[] Prices = Enumerable.Range(0, 64).Select(i => i == 0 ? 0 : 1 + i % 20).ToArray();

    public static async Task RunAsync(StoreProvider provider, string? postgres, int accounts)
    {
        var (options, cleanup) = provider == StoreProvider.Sqlite ? NewSqlite() : await NewSchemaAsync(postgres!);
        try
        {
            await using var store = await ServerStore.OpenAsync(options, TimeProvider.System);
            Console.WriteLine($"{store.Description}, {accounts} accounts");
            var tokens = new byte[accounts][];
            var ids = new long[accounts];
            // Each operation writes only slot i of the two arrays, so the sixteen callers need no
            // lock. A null account throws here and ends the run.
            await Measure("sign-up", accounts, 16, async i =>
            {
                tokens[i] = RandomNumberGenerator.GetBytes(32);
                var account = await store.CreateAccountAsync(new NewAccount($"player{i:000000}", Code(), tokens[i], DateTimeOffset.UtcNow.AddDays(1), 5000));
                ids[i] = account!.Id;
            });
            foreach (var callers in new[] { 1, 16, 64 })
            {
                await Measure($"token look-up x{callers}", 20_000, callers, i => store.FindAccountByTokenAsync(tokens[i % accounts]));
            }
            // With 1000 accounts, the first account buys item 1 of kind 0 at i = 0, item 1 of kind
            // 1 at i = 1000 and item 2 of kind 0 at i = 2000.
            foreach (var callers in new[] { 1, 16, 64 })
            {
                // Each caller buys for accounts of its own, so the figures show the database, not one hot row.
                await Measure($"purchase x{callers}", 4000, callers, i =>
                    store.PurchaseAsync(ids[i % accounts], Guid.NewGuid(), (ShopItemKind)(i / accounts % 2), 1 + i / accounts / 2 % 63, Prices));
            }
            await Measure("gold change x16", 4000, 16, i => store.ChangeGoldAsync(ids[i % accounts], new GoldChange(LedgerReason.Bonus, 1)));
            await Measure("leaderboard top 50 x16", 2000, 16, _ => store.GetLeaderboardAsync(50));
            await Measure("own rank x16", 2000, 16, i => store.GetRankAsync(ids[i % accounts]));
            // One operation is the pair of calls, so the printed rate counts pairs. The remainder
            // by 200 keeps the address's third number between 0 and 199.
            await Measure("failed log-in record+count x16", 4000, 16, async i =>
            {
                await store.RecordFailedLoginAsync($"player{i % accounts:000000}", $"10.0.{i % 200}.1");
                await store.CountFailedLoginsAsync($"player{i % accounts:000000}", $"10.0.{i % 200}.1", DateTimeOffset.UtcNow.AddMinutes(-10));
            });
        }
        finally
        {
            await cleanup();
        }
    }

    /// <summary>Runs <paramref name="count"/> operations over <paramref name="callers"/> concurrent callers.</summary>
    internal static async Task Measure(string name, int count, int callers, Func<int, Task> operation)
    {
        var times = new double[count];
        // Starts at -1 because Interlocked.Increment returns the new value, so the first number
        // claimed is 0. Each number goes to one caller, which alone writes that slot of the times.
        var next = -1;
        var wall = Stopwatch.StartNew();
        // Task.Run puts the callers on pool threads, so operations that block instead of yielding
        // can still overlap.
        await Task.WhenAll(Enumerable.Range(0, callers).Select(_ => Task.Run(async () =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < count)
            {
                var start = Stopwatch.GetTimestamp();
                await operation(i);
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        })));
        wall.Stop();
        // The percentiles are read by position in the sorted times, so count must be at least 1.
        // For 4000 operations, p50 is index 2000 and p99 is index 3960.
        Array.Sort(times);
        Console.WriteLine($"  {name,-32} {count / wall.Elapsed.TotalSeconds,9:F0}/s   p50 {times[count / 2],7:F3} ms   p99 {times[(int)(count * 0.99)],7:F3} ms");
    }

    /// <summary>
    /// Random bytes take the place of a computed hash, so the sign-up figures leave out the cost of
    /// hashing.
    /// </summary>
    private static ColourCodeHash Code() => new(RandomNumberGenerator.GetBytes(16), RandomNumberGenerator.GetBytes(32), 1000);

    internal static (StoreOptions, Func<Task>) NewSqlite()
    {
        var folder = Directory.CreateTempSubdirectory("thornvale-bench-").FullName;
        return (new StoreOptions(StoreProvider.Sqlite, "", folder), () =>
        {
            Directory.Delete(folder, true);
            return Task.CompletedTask;
        });
    }

    internal static async Task<(StoreOptions, Func<Task>)> NewSchemaAsync(string admin)
    {
        var schema = "bench_" + Guid.NewGuid().ToString("N");
        await Exec(admin, $"CREATE SCHEMA {schema}");
        // The search path sends unqualified table names to the new schema, and 100 connections
        // leave room for the 64 callers of the largest round.
        var builder = new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema, MaxPoolSize = 100 };
        return (new StoreOptions(StoreProvider.PostgreSql, builder.ConnectionString, ""), async () =>
        {
            // Closes idle pooled connections before their schema is dropped; CASCADE then takes
            // the tables with it.
            NpgsqlConnection.ClearAllPools();
            await Exec(admin, $"DROP SCHEMA {schema} CASCADE");
        });
    }

    private static async Task Exec(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
