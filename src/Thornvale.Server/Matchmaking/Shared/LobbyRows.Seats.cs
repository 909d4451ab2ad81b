using Npgsql;

namespace Thornvale.Server.Matchmaking.Shared;

// Reading lobbies and moving players in and out of them, inside a caller's transaction.
internal sealed partial class LobbyRows
{
    private const string LOBBY_COLUMNS = "id, board, password, host_account, opened_at, state, version, retry_at, start_id, start_lease, started";

    /// <summary>The lobby with its seats in seat order, or null; locked for the transaction when asked.</summary>
    public static async Task<LobbyRow?> LoadAsync(NpgsqlConnection c, NpgsqlTransaction? tx, long id, bool forUpdate)
    {
        var found = await LoadManyAsync(c, tx, "SELECT " + LOBBY_COLUMNS + " FROM lobbies WHERE id = @id" + (forUpdate ? " FOR UPDATE" : ""), ("id", id)).ConfigureAwait(false);
        return found.Count == 0 ? null : found[0];
    }

    /// <summary>Lobbies chosen by <paramref name="sql"/> (which selects <see cref="LOBBY_COLUMNS"/>), each with its seats.</summary>
    public static async Task<List<LobbyRow>> LoadManyAsync(NpgsqlConnection c, NpgsqlTransaction? tx, string sql, params (string Name, object? Value)[] parameters)
    {
        var lobbies = new List<LobbyRow>();
        await using (var command = Command(c, tx, sql, parameters))
        await using (var reader = await command.ExecuteReaderAsync().ConfigureAwait(false))
        {
            while (await reader.ReadAsync().ConfigureAwait(false))
            {
                lobbies.Add(new LobbyRow(reader.GetInt64(0), reader.GetInt32(1), reader.IsDBNull(2) ? null : reader.GetString(2), reader.IsDBNull(3) ? null : reader.GetInt64(3),
                    reader.GetInt64(4), reader.GetString(5), reader.GetInt64(6), reader.IsDBNull(7) ? null : reader.GetInt64(7), reader.IsDBNull(8) ? null : reader.GetString(8),
                    reader.IsDBNull(9) ? null : reader.GetInt64(9), reader.IsDBNull(10) ? null : reader.GetString(10), []));
            }
        }

        if (lobbies.Count == 0)
            return lobbies;
        var seats = lobbies.ToDictionary(l => l.Id, _ => new List<SeatRow>());
        await using (var command = Command(c, tx, "SELECT lobby_id, position, account_id, name, ava_idx, pawns, joined_at, dropped_at, node FROM lobby_seats WHERE lobby_id = ANY(@ids) ORDER BY lobby_id, position",
            ("ids", seats.Keys.ToArray())))
        await using (var reader = await command.ExecuteReaderAsync().ConfigureAwait(false))
        {
            while (await reader.ReadAsync().ConfigureAwait(false))
            {
                seats[reader.GetInt64(0)].Add(new SeatRow(reader.GetInt64(1), reader.IsDBNull(2) ? null : reader.GetInt64(2), reader.GetString(3), reader.GetInt32(4), reader.GetInt32(5),
                    reader.GetInt64(6), reader.IsDBNull(7) ? null : reader.GetInt64(7), reader.IsDBNull(8) ? null : reader.GetString(8)));
            }
        }

        return [.. lobbies.Select(l => l with { Seats = seats[l.Id] })];
    }

    /// <summary>The lobbies that seat any of these accounts (not locked).</summary>
    public static Task<List<LobbyRow>> OfAccountsAsync(NpgsqlConnection c, NpgsqlTransaction? tx, long[] accounts, long[] alsoLobbies) =>
        LoadManyAsync(c, tx, "SELECT " + LOBBY_COLUMNS + " FROM lobbies WHERE id = ANY(@also) OR id IN (SELECT lobby_id FROM lobby_seats WHERE account_id = ANY(@a))",
            ("a", accounts), ("also", alsoLobbies));

    /// <summary>The account's lobby, locked, or null. The seat is read again under the lock, as it may have moved.</summary>
    public static async Task<LobbyRow?> LobbyOfAsync(NpgsqlConnection c, NpgsqlTransaction tx, long accountId)
    {
        for (int tries = 0; tries < 8; tries++)
        {
            long? id = await ScalarAsync(c, tx, "SELECT lobby_id FROM lobby_seats WHERE account_id = @a", ("a", accountId)).ConfigureAwait(false);
            if (id is null)
                return null;
            var lobby = await LoadAsync(c, tx, id.Value, forUpdate: true).ConfigureAwait(false);
            if (lobby is not null && lobby.Seats.Any(s => s.AccountId == accountId))
                return lobby;
        }

        throw new PostgresException("the seat kept moving", "ERROR", "ERROR", PostgresErrorCodes.SerializationFailure);
    }

    /// <summary>
    /// Takes the account out of its lobby (locked by the caller): a room whose host left closes, a lobby with
    /// nobody left goes. Returns the lobby that changed, or null when the account waited nowhere.
    /// </summary>
    public static async Task<long?> RemoveAsync(NpgsqlConnection c, NpgsqlTransaction tx, LobbyRow lobby, long accountId)
    {
        if (lobby.State != LobbyRow.STARTED && (lobby.IsRoom && lobby.HostAccount == accountId || lobby.Members.All(m => m.AccountId == accountId)))
        {
            await ExecAsync(c, tx, "DELETE FROM lobbies WHERE id = @id", ("id", lobby.Id)).ConfigureAwait(false);
            await NotifyAsync(c, tx, lobby.Id).ConfigureAwait(false);
            return lobby.Id;
        }

        await ExecAsync(c, tx, "DELETE FROM lobby_seats WHERE lobby_id = @l AND account_id = @a", ("l", lobby.Id), ("a", accountId)).ConfigureAwait(false);
        await TouchAsync(c, tx, lobby.Id).ConfigureAwait(false);
        return lobby.Id;
    }

    /// <summary>Adds a seat at the end of the lobby's seats.</summary>
    public static async Task AddSeatAsync(NpgsqlConnection c, NpgsqlTransaction tx, long lobbyId, long? accountId, string name, int avaIdx, int pawns, long now, string? node)
    {
        await ExecAsync(c, tx,
            "INSERT INTO lobby_seats (lobby_id, position, account_id, name, ava_idx, pawns, joined_at, node) " +
            "VALUES (@l, (SELECT COALESCE(MAX(position), 0) + 1 FROM lobby_seats WHERE lobby_id = @l), @a, @n, @v, @p, @t, @node)",
            ("l", lobbyId), ("a", accountId), ("n", name), ("v", avaIdx), ("p", pawns), ("t", now), ("node", node)).ConfigureAwait(false);
        await TouchAsync(c, tx, lobbyId).ConfigureAwait(false);
    }

    /// <summary>The board's open quick-game queue, made when there is none, locked.</summary>
    public static async Task<LobbyRow> OpenQueueAsync(NpgsqlConnection c, NpgsqlTransaction tx, int board, long now)
    {
        for (int tries = 0; tries < 8; tries++)
        {
            await ExecAsync(c, tx,
                "INSERT INTO lobbies (board, opened_at, state) VALUES (@b, @t, 'Open') " +
                "ON CONFLICT (board) WHERE password IS NULL AND state = 'Open' AND retry_at IS NULL DO NOTHING", ("b", board), ("t", now)).ConfigureAwait(false);
            var found = await LoadManyAsync(c, tx, "SELECT " + LOBBY_COLUMNS + " FROM lobbies WHERE board = @b AND password IS NULL AND state = 'Open' AND retry_at IS NULL FOR UPDATE",
                ("b", board)).ConfigureAwait(false);
            // Filled by another join between the two statements: a fresh one is made.
            if (found.Count == 1 && !found[0].IsFull)
                return found[0];
        }

        throw new PostgresException("the open queue kept filling", "ERROR", "ERROR", PostgresErrorCodes.SerializationFailure);
    }

    /// <summary>A full lobby (locked) becomes starting under a new start id and a lease; null when it is not full.</summary>
    public static async Task<(long Lobby, Guid Start, long Lease)?> TakeIfFullAsync(NpgsqlConnection c, NpgsqlTransaction tx, long lobbyId, long now, long leaseMillis)
    {
        var lobby = await LoadAsync(c, tx, lobbyId, forUpdate: true).ConfigureAwait(false);
        if (lobby is null || !lobby.IsFull || lobby.State != LobbyRow.OPEN)
            return null;
        var start = Guid.NewGuid();
        long lease = now + leaseMillis;
        await ExecAsync(c, tx, "UPDATE lobbies SET state = 'Starting', start_id = @s, start_lease = @lease, retry_at = NULL WHERE id = @id",
            ("s", start.ToString("N")), ("lease", lease), ("id", lobbyId)).ConfigureAwait(false);
        await TouchAsync(c, tx, lobbyId).ConfigureAwait(false);
        return (lobbyId, start, lease);
    }
}
