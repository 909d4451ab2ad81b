using Npgsql;
using Thornvale.Server.Hosting;

namespace Thornvale.Server.Matchmaking.Shared;

/// <summary>
/// The room-password guess limit of every node together: the same rule as a node's own (too many wrong passwords
/// from an account or an address in the window lock it; the whole cluster takes no more wrong passwords in a window
/// than a few per open room), counted in the shared database so that spreading guesses over nodes gains nothing.
/// </summary>
internal sealed class SharedGuessLimit(LobbyRows rows, SecuritySettings settings, TimeProvider clock)
{
    private long WindowMillis => settings.LockoutWindowMinutes * 60_000L;

    /// <summary>What holds the attempt back ("the account", "the address" or "the server"), or null.</summary>
    public Task<string?> LockedByAsync(long accountId, string address) => rows.InTransactionAsync<string?>(async (c, tx) =>
    {
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        long? account = await LobbyRows.ScalarAsync(c, tx, "SELECT 1 FROM room_guess_locks WHERE guess_key = @k AND locked_until > @t", ("k", AccountKey(accountId)), ("t", now)).ConfigureAwait(false);
        if (account is not null)
            return "the account";
        long? byAddress = await LobbyRows.ScalarAsync(c, tx, "SELECT 1 FROM room_guess_locks WHERE guess_key = @k AND locked_until > @t", ("k", AddressKey(address)), ("t", now)).ConfigureAwait(false);
        if (byAddress is not null)
            return "the address";
        long everyone = await LobbyRows.ScalarAsync(c, tx, "SELECT COUNT(*) FROM room_guess_failures WHERE guess_key = @k AND at > @since", ("k", EVERYONE), ("since", now - WindowMillis)).ConfigureAwait(false) ?? 0;
        long rooms = await LobbyRows.ScalarAsync(c, tx, "SELECT COUNT(*) FROM lobbies WHERE password IS NOT NULL AND state = 'Open'").ConfigureAwait(false) ?? 0;
        return everyone >= (long)settings.RoomGuessesPerRoom * Math.Max(1, rooms) ? "the server" : null;
    });

    public Task RecordFailureAsync(long accountId, string address) => rows.InTransactionAsync(async (c, tx) =>
    {
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        await LobbyRows.ExecAsync(c, tx, "INSERT INTO room_guess_failures (guess_key, at) VALUES (@k, @t)", ("k", EVERYONE), ("t", now)).ConfigureAwait(false);
        await RecordAsync(c, tx, AccountKey(accountId), settings.LockoutNameFailures, now).ConfigureAwait(false);
        await RecordAsync(c, tx, AddressKey(address), settings.LockoutAddressFailures, now).ConfigureAwait(false);
        return 0;
    });

    private async Task RecordAsync(NpgsqlConnection c, NpgsqlTransaction tx, string key, int threshold, long now)
    {
        // One count per key at a time, across nodes: two guesses at once must not both slip under the threshold.
        await LobbyRows.ExecAsync(c, tx, "SELECT pg_advisory_xact_lock(hashtext(@k))", ("k", key)).ConfigureAwait(false);
        await LobbyRows.ExecAsync(c, tx, "INSERT INTO room_guess_failures (guess_key, at) VALUES (@k, @t)", ("k", key), ("t", now)).ConfigureAwait(false);
        long count = await LobbyRows.ScalarAsync(c, tx, "SELECT COUNT(*) FROM room_guess_failures WHERE guess_key = @k AND at > @since", ("k", key), ("since", now - WindowMillis)).ConfigureAwait(false) ?? 0;
        if (count < threshold)
            return;
        await LobbyRows.ExecAsync(c, tx,
            "INSERT INTO room_guess_locks (guess_key, locked_until) VALUES (@k, @u) ON CONFLICT (guess_key) DO UPDATE SET locked_until = EXCLUDED.locked_until",
            ("k", key), ("u", now + settings.LockoutMinutes * 60_000L)).ConfigureAwait(false);
        await LobbyRows.ExecAsync(c, tx, "DELETE FROM room_guess_failures WHERE guess_key = @k", ("k", key)).ConfigureAwait(false);
    }

    private const string EVERYONE = "*";

    private static string AccountKey(long id) => "a" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string AddressKey(string address) => "i" + address;
}
