/*
 * Keeps one row per failed log-in, so that failures can be counted by name key and by address from
 * a given time on. Recording, counting and clearing put their input into its stored form through
 * FailedLoginKeys, so a text that was cut or altered still finds its own rows. Clearing only marks
 * rows, which go on counting against the address; pruning by age is what deletes them.
 */
namespace Thornvale.Server.Persistence.Sql;

internal sealed partial class SqlStore
{
    /// <summary>
    /// Longest name key and address kept for a failed log-in. A name is far shorter; a longer one
    /// (from a hostile peer) is cut, so a flood of huge names cannot grow the table by much.
    /// </summary>
    public const int MAX_FAILED_LOGIN_TEXT = 64;

    public Task RecordFailedLoginAsync(string name, string address, CancellationToken ct = default)
    {
        var (key, where) = FailedLoginKeys(name, address);
        // On SQLite a non-durable write commits with synchronous=NORMAL, so a power cut may lose
        // the latest rows.
        return WriteAsync(durable: false, async scope =>
        {
            await scope.Command("INSERT INTO failed_logins (name_key, address, at) VALUES (@k, @ad, @now)",
                ("k", key), ("ad", where), ("now", Now)).ExecAsync(ct);
            return await CommitAsync(scope, true, ct);
        }, ct);
    }

    public Task<FailedLoginCounts> CountFailedLoginsAsync(string name, string address, DateTimeOffset since, CancellationToken ct = default)
    {
        var (key, where) = FailedLoginKeys(name, address);
        return ReadAsync(async c =>
        {
            await using var command = c.Command(null,
                "SELECT (SELECT COUNT(*) FROM failed_logins WHERE name_key = @k AND name_cleared = 0 AND at >= @s), " +
                "(SELECT MAX(at) FROM failed_logins WHERE name_key = @k AND name_cleared = 0 AND at >= @s), " +
                "(SELECT COUNT(*) FROM failed_logins WHERE address = @ad AND at >= @s), " +
                "(SELECT MAX(at) FROM failed_logins WHERE address = @ad AND at >= @s)",
                ("k", key), ("ad", where), ("s", since.Millis()));
            await using var reader = await command.ExecuteReaderAsync(ct);
            // A SELECT without FROM yields exactly one row, so the result needs no check. Both MAX
            // columns are NULL when no row matches, which becomes a null time below.
            await reader.ReadAsync(ct);
            return new FailedLoginCounts(
                reader.ReadInt(0), reader.ReadInt(2),
                reader.IsDBNull(1) ? null : DbCommands.FromMillis(reader.ReadLong(1)),
                reader.IsDBNull(3) ? null : DbCommands.FromMillis(reader.ReadLong(3)));
        }, ct);
    }

    public Task ClearFailedLoginsAsync(string name, CancellationToken ct = default)
    {
        var (key, _) = FailedLoginKeys(name, "");
        return WriteAsync(durable: false, async scope =>
        {
            await scope.Command("UPDATE failed_logins SET name_cleared = 1 WHERE name_key = @k AND name_cleared = 0", ("k", key)).ExecAsync(ct);
            return await CommitAsync(scope, true, ct);
        }, ct);
    }

    /// <summary>
    /// Only strictly older rows go: one at exactly the given time stays, in line with the inclusive
    /// bound used when counting.
    /// </summary>
    public Task PruneFailedLoginsAsync(DateTimeOffset before, CancellationToken ct = default) =>
        WriteAsync(durable: false, async scope =>
        {
            await scope.Command("DELETE FROM failed_logins WHERE at < @b", ("b", before.Millis())).ExecAsync(ct);
            return await CommitAsync(scope, true, ct);
        }, ct);

    /// <summary>
    /// Null input throws here, before a connection is opened.
    /// </summary>
    private static (string Key, string Address) FailedLoginKeys(string name, string address)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(address);
        return (Storable(AccountNames.Key(name)), Storable(address.Trim()));
    }

    // PostgreSQL text holds no NUL, and a cut must not split a surrogate pair.
    private static string Storable(string text)
    {
        text = text.Replace('\0', '\uFFFD');
        if (text.Length <= MAX_FAILED_LOGIN_TEXT)
        {
            return text;
        }
        // With a high surrogate at index 63 the cut falls at 63 and drops the whole pair;
        // otherwise 64 characters stay.
        var cut = char.IsHighSurrogate(text[MAX_FAILED_LOGIN_TEXT - 1]) ? MAX_FAILED_LOGIN_TEXT - 1 : MAX_FAILED_LOGIN_TEXT;
        return text[..cut];
    }
}
