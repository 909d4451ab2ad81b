/*
 * Covers opening a store: several nodes at once, an older schema, a newer one, a damaged or
 * misplaced database file, and bad connection settings. The tests that should succeed reopen the
 * database through TestStore and check that its rows are still there. Those that should fail call
 * ServerStore.OpenAsync directly and expect a StoreException whose message tells the operator what
 * is wrong. Tests that alter the database behind the store's back close the store first.
 */
using Microsoft.Data.Sqlite;
using Thornvale.Server.Persistence;
using Thornvale.Server.Persistence.Sql;

namespace Thornvale.Server.Tests.Persistence;

public sealed class StoreOpeningTests
{
    public static TheoryData<string> Backends => TestStore.Backends;

    [Theory, MemberData(nameof(Backends))]
    public async Task Nodes_starting_together_migrate_once_and_a_restart_keeps_every_account(string backend)
    {
        await using var t = await TestStore.OpenAsync(backend);
        var (account, token) = await t.NewAccountAsync("Kept", gold: 77);

        // WhenAll starts the four opens without waiting for one another, on a database that t
        // still holds open.
        var nodes = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => ServerStore.OpenAsync(t.Options, t.Clock)));
        foreach (var node in nodes)
        {
            // Finding the account by its token with its 77 gold shows that each node reads the
            // existing data and didn't start an empty database.
            Assert.Equal(77, (await node.FindAccountByTokenAsync(token))!.Gold);
            await node.DisposeAsync();
        }
        await t.ReopenAsync();
        Assert.Equal(account.Id, (await t.Store.FindAccountByNameAsync("kept"))!.Id);
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task A_database_of_an_older_schema_is_brought_up_to_date_keeping_its_rows(string backend)
    {
        await using var t = await TestStore.OpenAsync(backend);
        // Written before the schema is taken back, this row is the one that must survive the
        // upgrade.
        await t.Store.RecordFailedLoginAsync("Old", "127.0.0.21");
        await t.Store.DisposeAsync();
        var raw = new RawQueries(t.Options);
        // Back to the first schema: the later columns gone, and the records of their scripts with them.
        await raw.CountAsync("ALTER TABLE failed_logins DROP COLUMN name_cleared");
        await raw.CountAsync("ALTER TABLE match_seats DROP COLUMN bot_name");
        await raw.CountAsync("ALTER TABLE match_seats DROP COLUMN ava_idx");
        await raw.CountAsync("ALTER TABLE matches DROP COLUMN quick_game");
        await raw.CountAsync("DROP TABLE cluster_social");
        await raw.CountAsync("DROP TABLE cluster_members");
        await raw.CountAsync("DROP TABLE cluster_versions");
        // The index goes before the columns below, since SQLite refuses to drop a column that an
        // index still uses.
        await raw.CountAsync("DROP INDEX matches_running_host");
        await raw.CountAsync("ALTER TABLE matches DROP COLUMN epoch");
        await raw.CountAsync("ALTER TABLE matches DROP COLUMN host");
        await raw.CountAsync("DROP TABLE match_decisions");
        await raw.CountAsync("ALTER TABLE matches DROP COLUMN rules_version");
        await raw.CountAsync("ALTER TABLE matches DROP COLUMN final_hash");
        await raw.CountAsync("ALTER TABLE matches DROP COLUMN dice_salt");
        // With only version 1 left on record, the next open has to run the later scripts again. A
        // column or table not removed above would then clash with the script that adds it, so a
        // new migration needs its undo step here too.
        await raw.CountAsync("DELETE FROM schema_migrations WHERE version > 1");

        await t.ReopenAsync();
        await t.Store.ClearFailedLoginsAsync("Old");
        // MinValue puts no lower limit on time. An address count of 1 proves the old row is still
        // there, while the name count of 0 shows that clearing works on a row older than the
        // column.
        var counts = await t.Store.CountFailedLoginsAsync("Old", "127.0.0.21", DateTimeOffset.MinValue);
        Assert.Equal((0, 1), (counts.ByName, counts.ByAddress));
        // The highest recorded version must match the newest script the server knows, so adding a
        // migration needs no change to this line.
        Assert.Equal(Migrations.Latest, await raw.CountAsync("SELECT MAX(version) FROM schema_migrations"));
        if (backend == TestStore.SQLITE)
        {
            Assert.Equal("wal", await raw.TextAsync("PRAGMA journal_mode"));
        }
    }

    [Fact]
    public async Task A_database_from_a_newer_server_is_refused_with_a_clear_message()
    {
        await using var t = await TestStore.OpenAsync(TestStore.SQLITE);
        await t.Store.DisposeAsync();
        // Pooling is off so that leaving the block really closes the file; a pooled connection
        // would keep it open during the next start and the cleanup.
        await using (var connection = new SqliteConnection($"Data Source={Path.Combine(t.Options.DataFolder, "thornvale.db")};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            // Only the version record is added and the tables stay as they are, so the refusal
            // must come from the number alone.
            command.CommandText = "INSERT INTO schema_migrations (version, name, applied_at) VALUES (999, 'later.sql', 0)";
            command.ExecuteNonQuery();
        }

        var ex = await Assert.ThrowsAsync<StoreException>(() => ServerStore.OpenAsync(t.Options, t.Clock));
        Assert.Contains("schema version 999, newer than this server knows", ex.Message);
    }

    [Fact]
    public async Task A_file_that_is_no_database_or_a_folder_in_its_place_stops_the_start_with_its_path()
    {
        var (options, cleanup) = TestStore.NewSqlite();
        try
        {
            // NewSqlite only picks a path, so the folder must be made before a file can be put in
            // it.
            Directory.CreateDirectory(options.DataFolder);
            var file = Path.Combine(options.DataFolder, "thornvale.db");
            // 64 KiB of a fixed pattern (0, 7, 14 and so on, wrapping at 256). It doesn't begin
            // with SQLite's header text, so it can't be read as a database, and each run gets the
            // same bytes.
            await File.WriteAllBytesAsync(file, Enumerable.Range(0, 64 * 1024).Select(i => (byte)(i * 7)).ToArray());
            var garbage = await Assert.ThrowsAsync<StoreException>(() => ServerStore.OpenAsync(options, TimeProvider.System));
            Assert.Contains(file, garbage.Message);

            File.Delete(file);
            // The folder takes the very path of the file, so the open fails for another reason but
            // must name the same path.
            Directory.CreateDirectory(file);
            var folder = await Assert.ThrowsAsync<StoreException>(() => ServerStore.OpenAsync(options, TimeProvider.System));
            Assert.Contains(file, folder.Message);
        }
        finally
        {
            await cleanup();
        }
    }

    /// <summary>
    /// The cases run from settings refused by their meaning (a database in memory, no connection
    /// string), through text that can't be parsed, to a well-formed one with nothing expected to
    /// listen on port 1. In the cases with an unknown key its value repeats the password, so a
    /// message that quotes the faulty part would fail the test as well.
    /// </summary>
    [Theory]
    [InlineData(StoreProvider.Sqlite, "Data Source=:memory:", "must be a file")]
    [InlineData(StoreProvider.Sqlite, "Mode=Memory;Data Source=x", "must be a file")]
    [InlineData(StoreProvider.Sqlite, "Data Source=x;Password=s3cret-Hunter2;Bogus Key=s3cret-Hunter2", "malformed")]
    [InlineData(StoreProvider.PostgreSql, "", "needs a connection string")]
    [InlineData(StoreProvider.PostgreSql, "Host=127.0.0.1;Password=s3cret-Hunter2;Nonsense=s3cret-Hunter2", "malformed")]
    [InlineData(StoreProvider.PostgreSql, "Host=127.0.0.1;Port=notaport;Password=s3cret-Hunter2", "malformed")]
    [InlineData(StoreProvider.PostgreSql, "Host=127.0.0.1;Port=1;Username=u;Password=s3cret-Hunter2;Timeout=2", "cannot be opened")]
    public async Task A_bad_connection_setting_gives_a_clear_error_without_the_password(StoreProvider provider, string connectionString, string expected)
    {
        var folder = Path.Combine(Path.GetTempPath(), "thornvale-store-" + Guid.NewGuid().ToString("N"));
        try
        {
            var ex = await Assert.ThrowsAsync<StoreException>(() => ServerStore.OpenAsync(new StoreOptions(provider, connectionString, folder), TimeProvider.System));
            Assert.Contains(expected, ex.Message);
            // ToString also covers the stack trace and nested exceptions. The null check below
            // rules out a driver exception, which could quote the connection string, riding along
            // to a log.
            Assert.DoesNotContain("s3cret", ex.ToString());
            Assert.Null(ex.InnerException);
        }
        finally
        {
            // Most of these cases fail before anything needs the folder, so it may not exist.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
    }
}
