using System.Data.Common;

namespace Thornvale.Server.Persistence.Sql;

/// <summary>
/// The store on either database. Queries are one text for both; <see cref="SqlDialect"/> holds
/// the differences. Split by concern: accounts and tokens, gold, leaderboard, log-ins, matches.
/// </summary>
internal sealed partial class SqlStore : IServerStore
{
    private const string ACCOUNT_COLUMNS =
        "id, name, code_salt, code_hash, code_iterations, gold, games, wins, ava_idx, created_at, last_seen_at";

    private readonly SqlDialect dialect;
    private readonly TimeProvider time;

    public SqlStore(SqlDialect dialect, TimeProvider time)
    {
        this.dialect = dialect;
        this.time = time;
    }

    public string Description => dialect.Description;

    private long Now => time.GetUtcNow().Millis();

    public ValueTask DisposeAsync() => dialect.DisposeAsync();

    private async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> read, CancellationToken ct)
    {
        try
        {
            await using var connection = await dialect.OpenAsync(ct);
            return await read(connection);
        }
        catch (Exception ex) when (IsDatabaseFailure(ex, ct))
        {
            throw Failure(ex);
        }
    }

    /// <summary>
    /// Runs one write transaction. On PostgreSQL two transactions can race to the same unique
    /// key (one purchase id sent twice at once); the loser is rolled back and runs once more,
    /// when it sees the winner's row and answers as a repeat. A transaction the database chose
    /// to abort (a deadlock) is rolled back whole and runs again too.
    /// </summary>
    private async Task<T> WriteAsync<T>(bool durable, Func<WriteScope, Task<T>> write, CancellationToken ct)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                await using var scope = await dialect.BeginWriteAsync(durable, ct);
                return await write(scope);
            }
            catch (Exception ex) when ((attempt == 0 && dialect.IsUniqueViolation(ex)) || (attempt < 3 && dialect.IsTransient(ex)))
            {
            }
            catch (Exception ex) when (IsDatabaseFailure(ex, ct))
            {
                throw Failure(ex);
            }
        }
    }

    /// <summary>
    /// What the database or its driver throws when it is gone, locked or refuses: everything but our own
    /// refusals of bad arguments and a cancellation the caller asked for.
    /// </summary>
    private static bool IsDatabaseFailure(Exception ex, CancellationToken ct) => ex switch
    {
        StoreException or ArgumentException => false,
        OperationCanceledException => !ct.IsCancellationRequested,
        DbException or IOException or System.Net.Sockets.SocketException or TimeoutException or InvalidOperationException => true,
        _ => false,
    };

    /// <summary>
    /// The store's own error for a failed call: which database, and the driver's exception type and
    /// error code only, since a driver's text may quote the connection string.
    /// </summary>
    private StoreException Failure(Exception ex)
    {
        dialect.Failed(ex);
        return new($"{dialect.Description}: the call failed ({ex.GetType().Name}{dialect.ErrorCode(ex)})");
    }

    /// <summary>The account row and its owned items, read inside the caller's connection (and transaction).</summary>
    private static Task<Account?> LoadAccountAsync(DbConnection connection, DbTransaction? transaction, long accountId, CancellationToken ct) =>
        LoadAccountWhereAsync(connection, transaction, "@id", ct, ("id", accountId));

    /// <summary>
    /// The account whose id <paramref name="idExpression"/> gives (a parameter, or a sub-query on a
    /// token or a name), with its owned items: both in one batch, so one round trip to the database.
    /// </summary>
    private static async Task<Account?> LoadAccountWhereAsync(DbConnection connection, DbTransaction? transaction, string idExpression,
        CancellationToken ct, params (string Name, object? Value)[] parameters)
    {
        await using var command = connection.Command(transaction,
            $"SELECT {ACCOUNT_COLUMNS} FROM accounts WHERE id = {idExpression}; " +
            $"SELECT kind, item_index FROM owned_items WHERE account_id = {idExpression} ORDER BY kind, item_index",
            parameters);
        await using var reader = await command.ExecuteReaderAsync(ct);
        if (!await reader.ReadAsync(ct))
        {
            return null;
        }
        var account = new Account(
            reader.ReadLong(0),
            reader.GetString(1),
            new ColourCodeHash((byte[])reader.GetValue(2), (byte[])reader.GetValue(3), reader.ReadInt(4)),
            reader.ReadInt(5),
            reader.ReadInt(6),
            reader.ReadInt(7),
            reader.ReadInt(8),
            [],
            [],
            DbCommands.FromMillis(reader.ReadLong(9)),
            DbCommands.FromMillis(reader.ReadLong(10)));
        var boards = new List<int>();
        var pawns = new List<int>();
        await reader.NextResultAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            (reader.ReadInt(0) == (int)ShopItemKind.Board ? boards : pawns).Add(reader.ReadInt(1));
        }
        return account with { OwnedBoards = boards, OwnedPawns = pawns };
    }

    private static Task<Account?> LoadAccountAsync(WriteScope scope, long accountId, CancellationToken ct) =>
        LoadAccountAsync(scope.Connection, scope.Transaction, accountId, ct);

    private static async Task<T> CommitAsync<T>(WriteScope scope, T result, CancellationToken ct)
    {
        await scope.CommitAsync(ct);
        return result;
    }
}
