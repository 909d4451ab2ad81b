using Thornvale.Server.Hosting;
using Thornvale.Server.Persistence;

namespace Thornvale.Server.Social;

/// <summary>
/// Log-in lockout: after too many failures for one name, or from one address, within the window, the
/// next attempts are refused until the lock time has passed since the failure that set it. A locked
/// attempt is answered before any hashing and is not counted, so a lock ends on time. Failures live
/// in the database, so every node of the social role sees the same counts.
/// </summary>
public sealed class LoginLockout(IServerStore store, SecuritySettings settings, TimeProvider clock)
{
    private long nextPrune;

    private TimeSpan Window => TimeSpan.FromMinutes(settings.LockoutWindowMinutes);

    private TimeSpan LockTime => TimeSpan.FromMinutes(settings.LockoutMinutes);

    /// <summary>When the name or the address is locked, the moment the lock ends; null when neither is.</summary>
    public async Task<DateTimeOffset?> LockedUntilAsync(string name, string address, CancellationToken ct)
    {
        var now = clock.GetUtcNow();
        await PruneNowAndThenAsync(now, ct).ConfigureAwait(false);
        var recent = await store.CountFailedLoginsAsync(name, address, now - LockTime - Window, ct).ConfigureAwait(false);
        DateTimeOffset? until = null;

        // The latest failure of each is the one that may have set a lock: count the window before it.
        if (recent.LatestByName is { } lastName && lastName + LockTime > now && recent.ByName >= settings.LockoutNameFailures)
        {
            var before = await store.CountFailedLoginsAsync(name, address, lastName - Window, ct).ConfigureAwait(false);
            if (before.ByName >= settings.LockoutNameFailures)
            {
                until = lastName + LockTime;
            }
        }

        if (recent.LatestByAddress is { } lastAddress && lastAddress + LockTime > now && recent.ByAddress >= settings.LockoutAddressFailures)
        {
            var before = await store.CountFailedLoginsAsync(name, address, lastAddress - Window, ct).ConfigureAwait(false);
            if (before.ByAddress >= settings.LockoutAddressFailures && (until is null || lastAddress + LockTime > until))
            {
                until = lastAddress + LockTime;
            }
        }

        return until;
    }

    public Task RecordFailureAsync(string name, string address, CancellationToken ct) => store.RecordFailedLoginAsync(name, address, ct);

    public Task ForgetNameAsync(string name, CancellationToken ct) => store.ClearFailedLoginsAsync(name, ct);

    /// <summary>The text a locked attempt gets, with the whole minutes left (at least one).</summary>
    public string LockedMessage(DateTimeOffset until)
    {
        int minutes = Math.Max(1, (int)Math.Ceiling((until - clock.GetUtcNow()).TotalMinutes));
        return "Too many failed log-ins. Try again in " + minutes + (minutes == 1 ? " minute." : " minutes.");
    }

    // Old failures are dropped once in a while, so the table stays small.
    private async Task PruneNowAndThenAsync(DateTimeOffset now, CancellationToken ct)
    {
        long due = Interlocked.Read(ref nextPrune);
        if (now.UtcTicks < due || Interlocked.CompareExchange(ref nextPrune, (now + Window).UtcTicks, due) != due)
        {
            return;
        }

        await store.PruneFailedLoginsAsync(now - LockTime - Window, ct).ConfigureAwait(false);
    }
}
