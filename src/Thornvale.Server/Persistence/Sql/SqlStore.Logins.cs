using System.Data.Common;
using System.Security.Cryptography;
using System.Text;

namespace Thornvale.Server.Persistence.Sql;

internal sealed partial class SqlStore
{
    /// <summary>Longest address kept for a failed log-in (the server's own text; an IPv6 address is far shorter).</summary>
    public const int MAX_FAILED_LOGIN_TEXT = 64;

    public Task RecordFailedLoginAsync(string name, string address, CancellationToken ct = default)
    {
        var (key, where) = FailedLoginKeys(name, address);
        return WriteAsync(durable: false, async scope =>
        {
            await InsertFailureAsync(scope, key, where, Now, ct);
            return await CommitAsync(scope, true, ct);
        }, ct);
    }

    public Task<FailedLoginCounts> CountFailedLoginsAsync(string name, string address, DateTimeOffset since, CancellationToken ct = default)
    {
        var (key, where) = FailedLoginKeys(name, address);
        return ReadAsync(c => CountAsync(c, null, key, where, since.Millis(), ct), ct);
    }

    /// <summary>
    /// Checks both locks and records the attempt in one transaction that holds the name's and the
    /// address's locks, so that however many attempts arrive at once, on however many nodes, no more
    /// than the limit are let through before the lock.
    /// </summary>
    public Task<LoginAttempt> BeginLoginAttemptAsync(string name, string address, LockoutRule rule, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(rule);
        var (key, where) = FailedLoginKeys(name, address);
        return WriteAsync(durable: false, async scope =>
        {
            await dialect.LockKeysAsync(scope, [LockKey("name", key), LockKey("address", where)], ct);
            long now = Now;
            var until = await LockedUntilAsync(scope, key, where, rule, now, ct);
            if (until is not null)
            {
                return new LoginAttempt(null, until);
            }
            var id = await InsertFailureAsync(scope, key, where, now, ct);
            return await CommitAsync(scope, new LoginAttempt(id, null), ct);
        }, ct);
    }

    public Task LoginSucceededAsync(long attemptId, string name, CancellationToken ct = default)
    {
        var (key, _) = FailedLoginKeys(name, "");
        return WriteAsync(durable: false, async scope =>
        {
            await scope.Command("DELETE FROM failed_logins WHERE id = @id", ("id", attemptId)).ExecAsync(ct);
            await ClearNameAsync(scope, key, ct);
            return await CommitAsync(scope, true, ct);
        }, ct);
    }

    public Task ClearFailedLoginsAsync(string name, CancellationToken ct = default)
    {
        var (key, _) = FailedLoginKeys(name, "");
        return WriteAsync(durable: false, async scope =>
        {
            await ClearNameAsync(scope, key, ct);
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

    // The latest failure of each is the one that may have set a lock: the window before it must hold the limit.
    private static async Task<DateTimeOffset?> LockedUntilAsync(WriteScope scope, string key, string where, LockoutRule rule, long now, CancellationToken ct)
    {
        long lockTime = (long)rule.LockTime.TotalMilliseconds, window = (long)rule.Window.TotalMilliseconds;
        var recent = await CountAsync(scope.Connection, scope.Transaction, key, where, now - lockTime - window, ct);
        DateTimeOffset? until = null;
        if (recent.LatestByName is { } lastName && lastName.Millis() + lockTime > now && recent.ByName >= rule.NameFailures
            && (await CountAsync(scope.Connection, scope.Transaction, key, where, lastName.Millis() - window, ct)).ByName >= rule.NameFailures)
        {
            until = lastName + rule.LockTime;
        }
        if (recent.LatestByAddress is { } lastAddress && lastAddress.Millis() + lockTime > now && recent.ByAddress >= rule.AddressFailures
            && (await CountAsync(scope.Connection, scope.Transaction, key, where, lastAddress.Millis() - window, ct)).ByAddress >= rule.AddressFailures
            && (until is null || lastAddress + rule.LockTime > until))
        {
            until = lastAddress + rule.LockTime;
        }
        return until;
    }

    private static async Task<FailedLoginCounts> CountAsync(DbConnection connection, DbTransaction? transaction, string key, string where, long since, CancellationToken ct)
    {
        await using var command = connection.Command(transaction,
            "SELECT (SELECT COUNT(*) FROM failed_logins WHERE name_key = @k AND name_cleared = 0 AND at >= @s), " +
            "(SELECT MAX(at) FROM failed_logins WHERE name_key = @k AND name_cleared = 0 AND at >= @s), " +
            "(SELECT COUNT(*) FROM failed_logins WHERE address = @ad AND at >= @s), " +
            "(SELECT MAX(at) FROM failed_logins WHERE address = @ad AND at >= @s)",
            ("k", key), ("ad", where), ("s", since));
        await using var reader = await command.ExecuteReaderAsync(ct);
        await reader.ReadAsync(ct);
        return new FailedLoginCounts(
            reader.ReadInt(0), reader.ReadInt(2),
            reader.IsDBNull(1) ? null : DbCommands.FromMillis(reader.ReadLong(1)),
            reader.IsDBNull(3) ? null : DbCommands.FromMillis(reader.ReadLong(3)));
    }

    private static async Task<long> InsertFailureAsync(WriteScope scope, string key, string where, long now, CancellationToken ct) =>
        await scope.Command("INSERT INTO failed_logins (name_key, address, at) VALUES (@k, @ad, @now) RETURNING id",
            ("k", key), ("ad", where), ("now", now)).ScalarLongAsync(ct) ?? throw new InvalidOperationException("no id for a failed log-in");

    private static Task<int> ClearNameAsync(WriteScope scope, string key, CancellationToken ct) =>
        scope.Command("UPDATE failed_logins SET name_cleared = 1 WHERE name_key = @k AND name_cleared = 0", ("k", key)).ExecAsync(ct);

    /// <summary>
    /// A name counts by its whole comparison key, hashed: normalisation can make a short name's key
    /// long, and a cut key would let two names share a count.
    /// </summary>
    private static (string Key, string Address) FailedLoginKeys(string name, string address)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(address);
        var key = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(AccountNames.Key(name))));
        return (key, Storable(address.Trim()));
    }

    /// <summary>The lock of one name or address, the same on every node.</summary>
    private static long LockKey(string kind, string text) =>
        BitConverter.ToInt64(SHA256.HashData(Encoding.UTF8.GetBytes(kind + ":" + text)), 0);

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
