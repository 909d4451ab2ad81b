using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Thornvale.Server.GameRole;

/// <summary>One-use tickets the social role hands a watcher for the game role: random, short-lived, bound to one
/// account and one match. At most <see cref="CAPACITY"/> wait at once, and at most <see cref="PER_ACCOUNT"/> of one
/// account (its oldest goes first), so one account asking again and again cannot push out everyone else's; expired
/// ones go when a new one is made.</summary>
internal sealed class WatchTickets(TimeProvider clock)
{
    public const int CAPACITY = 10_000;

    /// <summary>Tickets of one account waiting at once: room for a request sent twice, or a few matches.</summary>
    public const int PER_ACCOUNT = 4;

    public static readonly TimeSpan LIFETIME = TimeSpan.FromSeconds(60);

    private readonly ConcurrentDictionary<string, (Guid Match, long Account, DateTimeOffset Until)> open = new(StringComparer.Ordinal);

    // Each account's tickets, oldest first (some may be used already). Only touched under the lock.
    private readonly Dictionary<long, Queue<string>> byAccount = [];

    public string Issue(Guid matchId, long accountId)
    {
        var now = clock.GetUtcNow();
        lock (byAccount)
        {
            if (open.Count >= CAPACITY)
            {
                foreach (var (key, ticket) in open)
                {
                    if (ticket.Until <= now)
                        open.TryRemove(key, out _);
                }
            }

            // Still full of live tickets (many accounts at once): the oldest way out is to start again; their holders ask anew.
            if (open.Count >= CAPACITY || byAccount.Count >= CAPACITY)
            {
                open.Clear();
                byAccount.Clear();
            }

            if (!byAccount.TryGetValue(accountId, out var mine))
                byAccount[accountId] = mine = new Queue<string>(PER_ACCOUNT);
            while (mine.Count >= PER_ACCOUNT)
                open.TryRemove(mine.Dequeue(), out _);
            string code = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
            open[code] = (matchId, accountId, now + LIFETIME);
            mine.Enqueue(code);
            return code;
        }
    }

    /// <summary>Uses the ticket up: its match and account, or null for an unknown or expired one.</summary>
    public (Guid Match, long Account)? Take(string code)
    {
        if (code.Length != 64 || !open.TryRemove(code, out var ticket) || ticket.Until <= clock.GetUtcNow())
            return null;
        return (ticket.Match, ticket.Account);
    }
}
