using Npgsql;
using Thornvale.Server.Persistence;

namespace Thornvale.Server.Matchmaking.Shared;

/// <summary>
/// The shared queues and rooms in PostgreSQL. Every change runs in one transaction that locks the lobby rows it
/// changes (FOR UPDATE), moves their version on and notifies the other nodes (delivered at commit); work that any
/// node may do (a queue's wait over, a drop's grace over, a start whose node went) is claimed with FOR UPDATE SKIP
/// LOCKED, so two nodes never do it twice and neither waits for the other. A transaction that lost a deadlock or a
/// unique race runs again.
/// </summary>
internal sealed partial class LobbyRows : IAsyncDisposable
{
    public const string CHANNEL = "thornvale_lobbies";
    private const int ATTEMPTS = 4;

    private readonly NpgsqlDataSource source;

    public LobbyRows(string connectionString)
    {
        try
        {
            source = NpgsqlDataSource.Create(connectionString);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidCastException)
        {
            // The library's message may quote a value of the string (a password among them).
            throw new StoreException("the PostgreSQL connection string is malformed");
        }
    }

    public NpgsqlDataSource Source => source;

    /// <summary>Runs <paramref name="work"/> in a transaction, again when it lost a race; database failures become
    /// <see cref="StoreException"/> with the error's code only (never a connection detail).</summary>
    public async Task<T> InTransactionAsync<T>(Func<NpgsqlConnection, NpgsqlTransaction, Task<T>> work, CancellationToken ct = default)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                await using var connection = await source.OpenConnectionAsync(ct).ConfigureAwait(false);
                await using var tx = await connection.BeginTransactionAsync(ct).ConfigureAwait(false);
                var result = await work(connection, tx).ConfigureAwait(false);
                await tx.CommitAsync(ct).ConfigureAwait(false);
                return result;
            }
            catch (PostgresException e) when (attempt < ATTEMPTS && e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.UniqueViolation)
            {
            }
            catch (Exception e) when (e is NpgsqlException or TimeoutException or System.Net.Sockets.SocketException or IOException)
            {
                throw new StoreException("the shared lobbies cannot be reached (" + (e is PostgresException p ? p.SqlState : e.GetType().Name) + ")");
            }
        }
    }

    public static NpgsqlCommand Command(NpgsqlConnection c, NpgsqlTransaction? tx, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = new NpgsqlCommand(sql, c, tx);
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    public static async Task<int> ExecAsync(NpgsqlConnection c, NpgsqlTransaction? tx, string sql, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(c, tx, sql, parameters);
        return await command.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    public static async Task<long?> ScalarAsync(NpgsqlConnection c, NpgsqlTransaction? tx, string sql, params (string Name, object? Value)[] parameters)
    {
        await using var command = Command(c, tx, sql, parameters);
        object? value = await command.ExecuteScalarAsync().ConfigureAwait(false);
        return value is null or DBNull ? null : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Moves the lobby's version on and tells every node it changed (at commit).</summary>
    public static async Task TouchAsync(NpgsqlConnection c, NpgsqlTransaction tx, long lobbyId)
    {
        await ExecAsync(c, tx, "UPDATE lobbies SET version = version + 1 WHERE id = @id", ("id", lobbyId)).ConfigureAwait(false);
        await NotifyAsync(c, tx, lobbyId).ConfigureAwait(false);
    }

    public static Task NotifyAsync(NpgsqlConnection c, NpgsqlTransaction tx, long lobbyId) =>
        ExecAsync(c, tx, "SELECT pg_notify(@ch, @id)", ("ch", CHANNEL), ("id", lobbyId.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    public ValueTask DisposeAsync() => source.DisposeAsync();
}
