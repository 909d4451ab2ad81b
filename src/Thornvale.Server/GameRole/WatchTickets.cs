using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Thornvale.Server.GameRole;

/// <summary>One-use tickets the social role hands a watcher for the game role: random, short-lived, bound to one
/// account and one match. At most <see cref="CAPACITY"/> wait at once; expired ones go when a new one is made.</summary>
internal sealed class WatchTickets(TimeProvider clock)
{
    public const int CAPACITY = 10_000;

    public static readonly TimeSpan LIFETIME = TimeSpan.FromSeconds(60);

    private readonly ConcurrentDictionary<string, (Guid Match, long Account, DateTimeOffset Until)> open = new(StringComparer.Ordinal);

    public string Issue(Guid matchId, long accountId)
    {
        var now = clock.GetUtcNow();
        if (open.Count >= CAPACITY)
        {
            foreach (var (key, ticket) in open)
            {
                if (ticket.Until <= now)
                    open.TryRemove(key, out _);
            }
        }

        // Still full of live tickets: the oldest way out is to start again; their holders ask anew.
        if (open.Count >= CAPACITY)
            open.Clear();
        string code = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        open[code] = (matchId, accountId, now + LIFETIME);
        return code;
    }

    /// <summary>Uses the ticket up: its match and account, or null for an unknown or expired one.</summary>
    public (Guid Match, long Account)? Take(string code)
    {
        if (code.Length != 64 || !open.TryRemove(code, out var ticket) || ticket.Until <= clock.GetUtcNow())
            return null;
        return (ticket.Match, ticket.Account);
    }
}
