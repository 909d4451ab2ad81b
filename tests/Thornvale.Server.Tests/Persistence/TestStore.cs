/*
 * Gives each storage test a database of its own, with a clock the test moves by hand. OpenAsync
 * picks the backend, gets options and a matching cleanup from NewSqlite or NewPostgresSchemaAsync,
 * and opens the store; DisposeAsync closes the store and then runs that cleanup. Backends feeds
 * the theories and decides from the environment whether PostgreSQL rows exist. ReopenAsync swaps
 * the store while database and clock stay the same.
 */
using Npgsql;
using Thornvale.Server.Persistence;

namespace Thornvale.Server.Tests.Persistence;

/// <summary>
/// A fresh, empty store on one backend: SQLite in a new temporary folder, or PostgreSQL in a new
/// schema of the throwaway cluster that .ci/run starts (connection string in THORNVALE_TEST_POSTGRES).
/// </summary>
internal sealed class TestStore : IAsyncDisposable
{
    public const string SQLITE = "sqlite";
    public const string POSTGRES = "postgres";
    public const string POSTGRES_VARIABLE = "THORNVALE_TEST_POSTGRES";

    private readonly Func<Task> cleanup;

    private TestStore(IServerStore store, ManualClock clock, StoreOptions options, Func<Task> cleanup)
    {
        Store = store;
        Clock = clock;
        Options = options;
        this.cleanup = cleanup;
    }

    /// <summary>
    /// ReopenAsync replaces this, so read it afresh after a reopen; a reference kept from before
    /// points to a closed store.
    /// </summary>
    public IServerStore Store { get; private set; }

    public ManualClock Clock { get; }

    public StoreOptions Options { get; }

    /// <summary>Both backends under CI; locally PostgreSQL only when a cluster is given.</summary>
    public static TheoryData<string> Backends
    {
        get
        {
            var data = new TheoryData<string> { SQLITE };
            // Under CI the PostgreSQL rows are added even without a connection string, so a
            // missing cluster makes the tests fail instead of quietly dropping out.
            if (PostgresConnectionString is not null || InCi)
            {
                data.Add(POSTGRES);
            }
            return data;
        }
    }

    /// <summary>
    /// A variable that is set but empty counts as not set.
    /// </summary>
    public static string? PostgresConnectionString =>
        Environment.GetEnvironmentVariable(POSTGRES_VARIABLE) is { Length: > 0 } s ? s : null;

    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static async Task<TestStore> OpenAsync(string backend)
    {
        var clock = new ManualClock();
        var (options, cleanup) = backend == SQLITE ? NewSqlite() : await NewPostgresSchemaAsync();
        try
        {
            return new TestStore(await ServerStore.OpenAsync(options, clock), clock, options, cleanup);
        }
        catch
        {
            // No TestStore exists yet whose disposal could clean up, so a failed open has to do it
            // here before the error goes on.
            await cleanup();
            throw;
        }
    }

    /// <summary>A store on a database the test made itself (and cleans up itself).</summary>
    public static async Task<TestStore> OpenAsync(StoreOptions options)
    {
        var clock = new ManualClock();
        return new TestStore(await ServerStore.OpenAsync(options, clock), clock, options, () => Task.CompletedTask);
    }

    /// <summary>Closes the store and opens the same database again, as a restart does.</summary>
    public async Task ReopenAsync()
    {
        // The old store is closed first, as in a real restart. The clock carries on, so time
        // doesn't jump back for the stored rows.
        await Store.DisposeAsync();
        Store = await ServerStore.OpenAsync(Options, Clock);
    }

    public async ValueTask DisposeAsync()
    {
        // The store must close before cleanup, as Windows won't delete a file that is still open.
        await Store.DisposeAsync();
        await cleanup();
    }

    /// <summary>
    /// Only chooses a unique path and creates nothing; the folder must exist by the time the
    /// cleanup runs, because Directory.Delete throws on a missing one.
    /// </summary>
    public static (StoreOptions Options, Func<Task> Cleanup) NewSqlite()
    {
        var folder = Path.Combine(Path.GetTempPath(), "thornvale-store-" + Guid.NewGuid().ToString("N"));
        return (new StoreOptions(StoreProvider.Sqlite, "", folder), () =>
        {
            Directory.Delete(folder, recursive: true);
            return Task.CompletedTask;
        });
    }

    public static async Task<(StoreOptions Options, Func<Task> Cleanup)> NewPostgresSchemaAsync()
    {
        var admin = PostgresConnectionString ?? throw new InvalidOperationException(
            $"{POSTGRES_VARIABLE} is not set: run the storage tests through .ci/run or .ci/with-postgres, which start a PostgreSQL cluster");
        // The prefix and 32 hex digits make a name that starts with a letter and has no hyphens,
        // so it can stand unquoted in the SQL below.
        var schema = "t_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            await command.ExecuteNonQueryAsync();
        }
        // With the search path set, table names without a schema resolve to this test's own, which
        // keeps tests on one cluster apart.
        var builder = new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema };
        return (new StoreOptions(StoreProvider.PostgreSql, builder.ConnectionString, ""), async () =>
        {
            // Npgsql keeps a pool for each connection string, and each schema has its own string;
            // without this, idle connections would pile up on the cluster as tests go by.
            NpgsqlConnection.ClearAllPools();
            await using var connection = new NpgsqlConnection(admin);
            await connection.OpenAsync();
            // CASCADE is needed because the schema still holds the tables the store made.
            await using var command = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", connection);
            await command.ExecuteNonQueryAsync();
        });
    }
}
