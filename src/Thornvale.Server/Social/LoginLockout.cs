using Thornvale.Server.Hosting;
using Thornvale.Server.Persistence;

namespace Thornvale.Server.Social;

/// <summary>
/// Log-in lockout: after too many failures for one name, or from one address, within the window, the
/// next attempts are refused until the lock time has passed since the failure that set it. A locked
/// attempt is answered before any hashing and is not counted, so a lock ends on time. Failures live
/// in the database, and the check and the count are one step there, so attempts sent at once, to any
/// node of the social role, get no more guesses than the limit.
/// </summary>
public sealed class LoginLockout(IServerStore store, SecuritySettings settings, TimeProvider clock)
{
    private long nextPrune;

    private TimeSpan Window => TimeSpan.FromMinutes(settings.LockoutWindowMinutes);

    private TimeSpan LockTime => TimeSpan.FromMinutes(settings.LockoutMinutes);

    private LockoutRule Rule => new(settings.LockoutNameFailures, settings.LockoutAddressFailures, Window, LockTime);

    /// <summary>
    /// Asks to try a colour code: refused with the lock's end while the name or the address is locked;
    /// otherwise the attempt counts as a failure from this moment on, in the same step as the check,
    /// until <see cref="SucceededAsync"/> takes it back.
    /// </summary>
    public async Task<LoginAttempt> BeginAsync(string name, string address, CancellationToken ct)
    {
        await PruneNowAndThenAsync(clock.GetUtcNow(), ct).ConfigureAwait(false);
        return await store.BeginLoginAttemptAsync(name, address, Rule, ct).ConfigureAwait(false);
    }

    /// <summary>The code was right: the attempt is no failure, and the name's failures are forgotten (the address keeps its count).</summary>
    public Task SucceededAsync(LoginAttempt attempt, string name, CancellationToken ct) =>
        store.LoginSucceededAsync(attempt.Id ?? throw new ArgumentException("a locked attempt cannot succeed", nameof(attempt)), name, ct);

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
