using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Thornvale.Server.Persistence.Sql;

/// <summary>
/// SQLite in WAL mode. Writers take the database lock at BEGIN (IMMEDIATE) and, within this
/// process, queue on a gate instead of spinning on SQLITE_BUSY; readers run beside them.
/// Money-moving transactions commit with synchronous=FULL, so a commit survives a power cut.
/// </summary>
internal sealed class SqliteDialect : SqlDialect
{
    private readonly string connectionString;
    private readonly SemaphoreSlim writeGate = new(1, 1);

    private SqliteDialect(string connectionString, string path)
    {
        this.connectionString = connectionString;
        Path = path;
    }

    public string Path { get; }

    public override string Description => $"SQLite at {Path}";

    /// <summary>Builds the connection string: the given one, or "thornvale.db" in the data folder.</summary>
    public static SqliteDialect Create(StoreOptions options)
    {
        SqliteConnectionStringBuilder builder;
        try
        {
            builder = string.IsNullOrWhiteSpace(options.ConnectionString)
                ? new SqliteConnectionStringBuilder { DataSource = System.IO.Path.Combine(options.DataFolder, "thornvale.db") }
                : new SqliteConnectionStringBuilder(options.ConnectionString);
        }
        catch (ArgumentException)
        {
            // The text of the library's message may quote the string; keep it out of the log.
            throw new StoreException("the SQLite connection string is malformed");
        }
        if (string.IsNullOrWhiteSpace(builder.DataSource) || builder.DataSource == ":memory:" || builder.Mode == SqliteOpenMode.Memory)
        {
            throw new StoreException("the SQLite database must be a file (an in-memory database would lose every account)");
        }
        builder.Mode = SqliteOpenMode.ReadWriteCreate;
        builder.ForeignKeys = true;
        builder.Pooling = true;
        builder.DefaultTimeout = options.BusyTimeoutSeconds;
        var path = System.IO.Path.GetFullPath(builder.DataSource);
        builder.DataSource = path;
        return new SqliteDialect(builder.ToString(), path);
    }

    public override string FillSchema(string script) => script
        .Replace("{ID}", "INTEGER PRIMARY KEY", StringComparison.Ordinal)
        .Replace("{BIGINT}", "INTEGER", StringComparison.Ordinal)
        .Replace("{BLOB}", "BLOB", StringComparison.Ordinal)
        .Replace("{KEY_COLLATION}", "COLLATE BINARY", StringComparison.Ordinal);

    /// <summary>
    /// Creates the folder and switches the file to WAL (a setting the file keeps). A folder it creates
    /// is the owner's alone, and so are the database and its -wal and -shm files.
    /// </summary>
    public async Task PrepareAsync(CancellationToken ct)
    {
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
        {
            PrivateFiles.Folder(folder);
        }

        // SQLite gives its -wal and -shm files the mode of the database file.
        PrivateFiles.CreateFile(Path);
        PrivateFiles.Restrict(Path, Path + "-wal", Path + "-shm");
        await using var connection = await OpenAsync(ct);
        await using var command = connection.Command(null, "PRAGMA journal_mode=WAL;");
        var mode = (string?)await command.ExecuteScalarAsync(ct);
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
        {
            throw new StoreException($"SQLite at {Path} refused write-ahead logging (journal mode {mode})");
        }
        PrivateFiles.Restrict(Path + "-wal", Path + "-shm");
    }

    public override async Task<DbConnection> OpenAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            await connection.OpenAsync(ct);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    public override async Task<WriteScope> BeginWriteAsync(bool durable, CancellationToken ct)
    {
        await writeGate.WaitAsync(ct);
        DbConnection? connection = null;
        try
        {
            connection = await OpenAsync(ct);
            await connection.Command(null, durable ? "PRAGMA synchronous=FULL;" : "PRAGMA synchronous=NORMAL;").ExecAsync(ct);
            var transaction = ((SqliteConnection)connection).BeginTransaction(deferred: false);
            return new WriteScope(connection, transaction, () => writeGate.Release());
        }
        catch
        {
            if (connection is not null)
            {
                await connection.DisposeAsync();
            }
            writeGate.Release();
            throw;
        }
    }

    // BEGIN IMMEDIATE already holds the database's write lock.
    public override Task LockForMigrationAsync(WriteScope scope, CancellationToken ct) => Task.CompletedTask;

    // BEGIN IMMEDIATE holds the whole file's write lock, for every process that opens it.
    public override Task LockKeysAsync(WriteScope scope, long[] keys, CancellationToken ct) => Task.CompletedTask;

    public override bool IsUniqueViolation(Exception ex) =>
        ex is SqliteException { SqliteErrorCode: 19 } s && (s.SqliteExtendedErrorCode is 2067 or 1555);

    /// <summary>Closes this file's pooled connections (and so its handles), leaving other files' pools alone.</summary>
    // Writers queue on the gate and BEGIN IMMEDIATE, so SQLite never aborts one to break a deadlock.
    public override bool IsTransient(Exception ex) => false;

    public override string ErrorCode(Exception ex) =>
        ex is SqliteException s ? ", code " + s.SqliteExtendedErrorCode.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";

    public override ValueTask DisposeAsync()
    {
        using (var connection = new SqliteConnection(connectionString))
        {
            SqliteConnection.ClearPool(connection);
        }
        writeGate.Dispose();
        return ValueTask.CompletedTask;
    }
}
