using Npgsql;

namespace Thornvale.Server.Matchmaking.Shared;

// Work any node may do, each lobby claimed by one node at a time, and the nodes' own liveness.
internal sealed partial class LobbyRows
{
    // When a seat's player is gone: dropped by its node, or its node stopped living (then since the node's last sign).
    private const string GONE_SINCE =
        "COALESCE(s.dropped_at, (SELECT n.alive_at FROM matchmaking_nodes n WHERE n.node = s.node AND n.alive_at < @deadBefore))";

    /// <summary>Says this node lives; a node whose sign is older than the dead time is taken as gone.</summary>
    public Task BeatAsync(string node, long now) => InTransactionAsync(async (c, tx) =>
        await ExecAsync(c, tx, "INSERT INTO matchmaking_nodes (node, alive_at) VALUES (@n, @t) ON CONFLICT (node) DO UPDATE SET alive_at = EXCLUDED.alive_at",
            ("n", node), ("t", now)).ConfigureAwait(false));

    /// <summary>Open lobbies with a player gone since <paramref name="cutoff"/> or earlier.</summary>
    public Task<List<long>> WithExpiredDropsAsync(long cutoff, long deadBefore) => IdsAsync(
        "SELECT DISTINCT s.lobby_id FROM lobby_seats s JOIN lobbies l ON l.id = s.lobby_id WHERE l.state = 'Open' AND s.account_id IS NOT NULL AND "
        + GONE_SINCE + " <= @cutoff", ("cutoff", cutoff), ("deadBefore", deadBefore));

    /// <summary>The accounts of the lobby (locked by the caller) gone since the cutoff or earlier.</summary>
    public static async Task<List<long>> ExpiredInAsync(NpgsqlConnection c, NpgsqlTransaction tx, long lobbyId, long cutoff, long deadBefore)
    {
        var gone = new List<long>();
        await using var command = Command(c, tx, "SELECT s.account_id FROM lobby_seats s WHERE s.lobby_id = @l AND s.account_id IS NOT NULL AND " + GONE_SINCE + " <= @cutoff",
            ("l", lobbyId), ("cutoff", cutoff), ("deadBefore", deadBefore));
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        while (await reader.ReadAsync().ConfigureAwait(false))
            gone.Add(reader.GetInt64(0));
        return gone;
    }

    /// <summary>Open quick queues whose first person came before <paramref name="waitedSince"/> and that still have one here.</summary>
    public Task<List<long>> QueuesDueAsync(long waitedSince, long deadBefore) => IdsAsync(
        "SELECT l.id FROM lobbies l WHERE l.state = 'Open' AND l.password IS NULL AND l.retry_at IS NULL " +
        "AND (SELECT MIN(joined_at) FROM lobby_seats WHERE lobby_id = l.id AND account_id IS NOT NULL) <= @since " +
        "AND EXISTS (SELECT 1 FROM lobby_seats s WHERE s.lobby_id = l.id AND s.account_id IS NOT NULL AND " + GONE_SINCE + " IS NULL)",
        ("since", waitedSince), ("deadBefore", deadBefore));

    /// <summary>Lobbies whose failed start waited long enough to be tried again.</summary>
    public Task<List<long>> RetriesDueAsync(long now) => IdsAsync("SELECT id FROM lobbies WHERE state = 'Open' AND retry_at <= @t", ("t", now));

    /// <summary>Starts whose node let the lease run out (it stopped, or lost the database) and that another must finish.</summary>
    public Task<List<long>> StartsAbandonedAsync(long now) => IdsAsync("SELECT id FROM lobbies WHERE state = 'Starting' AND start_lease < @t", ("t", now));

    /// <summary>Locks the lobby unless another node holds it: null when taken elsewhere or gone.</summary>
    public static async Task<LobbyRow?> ClaimAsync(NpgsqlConnection c, NpgsqlTransaction tx, long id)
    {
        var found = await LoadManyAsync(c, tx, "SELECT " + LOBBY_COLUMNS + " FROM lobbies WHERE id = @id FOR UPDATE SKIP LOCKED", ("id", id)).ConfigureAwait(false);
        return found.Count == 0 ? null : found[0];
    }

    /// <summary>Forgets started lobbies once every node told their people, and wrong room passwords past the window.</summary>
    public Task SweepAsync(long startedBefore, long guessesBefore) => InTransactionAsync(async (c, tx) =>
    {
        await ExecAsync(c, tx, "DELETE FROM lobbies WHERE state = 'Started' AND started_at < @t", ("t", startedBefore)).ConfigureAwait(false);
        await ExecAsync(c, tx, "DELETE FROM room_guess_failures WHERE at < @t", ("t", guessesBefore)).ConfigureAwait(false);
        return await ExecAsync(c, tx, "DELETE FROM room_guess_locks WHERE locked_until < @t", ("t", guessesBefore)).ConfigureAwait(false);
    });

    private Task<List<long>> IdsAsync(string sql, params (string Name, object? Value)[] parameters) => InTransactionAsync(async (c, tx) =>
    {
        var ids = new List<long>();
        await using var command = Command(c, tx, sql, parameters);
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        while (await reader.ReadAsync().ConfigureAwait(false))
            ids.Add(reader.GetInt64(0));
        return ids;
    });
}
