/*
 * Starts a real test server and reads the Unix modes of its data folder and database files, first
 * as the server creates them and then after they were widened and the server restarted. The
 * restart must narrow them again, so the modes are enforced at each start and not only at
 * creation.
 */
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.Persistence;

/// <summary>The data folder and the SQLite files are the server's user's alone.</summary>
public sealed class FileModeTests
{
    private const UnixFileMode OWNER_FOLDER = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode OWNER_FILE = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [Fact]
    public async Task The_data_folder_is_0700_and_the_database_with_its_wal_and_shm_files_0600_also_after_an_older_server_left_them_open()
    {
        // Unix file modes are not supported on Windows, where reading them throws.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        string folder, db;
        await using (var server = await TestServer.StartAsync())
        {
            folder = server.App.Settings.ResolvedDataFolder;
            db = Path.Combine(folder, "thornvale.db");
            // Uses the database first, so that the -wal and -shm files exist. SQLite normally
            // removes them when the last connection closes, so they are checked while the server
            // runs.
            await server.Store.MarkSeenAsync(1);
            Assert.Equal(OWNER_FOLDER, File.GetUnixFileMode(folder));
            foreach (var file in new[] { db, db + "-wal", db + "-shm" })
            {
                Assert.True(File.Exists(file), file);
                Assert.Equal(OWNER_FILE, File.GetUnixFileMode(file));
            }

            // As an older server left them: readable by all.
            File.SetUnixFileMode(folder, OWNER_FOLDER | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
            File.SetUnixFileMode(db, OWNER_FILE | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            await server.RestartAsync(TimeSpan.Zero);
            Assert.Equal(OWNER_FOLDER, File.GetUnixFileMode(folder));
            Assert.Equal(OWNER_FILE, File.GetUnixFileMode(db));
        }
    }
}
