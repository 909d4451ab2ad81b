using Thornvale.Server.Hosting;

namespace Thornvale.Server.Matchmaking;

/// <summary>
/// Room passwords are colour codes, so guessing them is held back as log-ins are: too many wrong
/// passwords from one account, or from one address, within the window lock it for the lock time. A
/// locked attempt is refused unchecked and not counted, so a lock ends on time. Many accounts from
/// many addresses could still guess together, so the whole server takes no more wrong passwords in a
/// window than a few per open room: each room's password faces a bounded number of guesses.
/// </summary>
internal sealed class RoomGuessLimit(SecuritySettings settings, TimeProvider clock)
{
    private const int KEPT_KEYS = 10_000;

    private readonly object gate = new();
    private readonly Dictionary<string, Entry> entries = [];
    private readonly Queue<DateTimeOffset> everyone = new();

    private sealed class Entry
    {
        public Queue<DateTimeOffset> Failures { get; } = new();

        public DateTimeOffset LockedUntil { get; set; }
    }

    private TimeSpan Window => TimeSpan.FromMinutes(settings.LockoutWindowMinutes);

    /// <summary>
    /// What holds the attempt back ("the account", "the address", or "the server" when it took its share
    /// of wrong passwords for the rooms open now), or null.
    /// </summary>
    public string? LockedBy(long accountId, string address, int openRooms)
    {
        var now = clock.GetUtcNow();
        lock (gate)
        {
            if (entries.TryGetValue(AccountKey(accountId), out var a) && a.LockedUntil > now)
            {
                return "the account";
            }

            if (entries.TryGetValue(AddressKey(address), out var b) && b.LockedUntil > now)
            {
                return "the address";
            }

            while (everyone.Count > 0 && everyone.Peek() <= now - Window)
            {
                everyone.Dequeue();
            }

            return everyone.Count >= (long)settings.RoomGuessesPerRoom * Math.Max(1, openRooms) ? "the server" : null;
        }
    }

    public void RecordFailure(long accountId, string address)
    {
        var now = clock.GetUtcNow();
        lock (gate)
        {
            if (entries.Count > KEPT_KEYS)
            {
                Prune(now);
            }

            everyone.Enqueue(now);
            Record(AccountKey(accountId), settings.LockoutNameFailures, now);
            Record(AddressKey(address), settings.LockoutAddressFailures, now);
        }
    }

    private void Record(string key, int threshold, DateTimeOffset now)
    {
        if (!entries.TryGetValue(key, out var entry))
        {
            entries[key] = entry = new Entry();
        }

        entry.Failures.Enqueue(now);
        while (entry.Failures.Peek() <= now - Window)
        {
            entry.Failures.Dequeue();
        }

        if (entry.Failures.Count >= threshold)
        {
            entry.LockedUntil = now + TimeSpan.FromMinutes(settings.LockoutMinutes);
            entry.Failures.Clear();
        }
    }

    private void Prune(DateTimeOffset now)
    {
        foreach (var (key, entry) in entries.ToList())
        {
            if (entry.LockedUntil <= now && (entry.Failures.Count == 0 || entry.Failures.Last() <= now - Window))
            {
                entries.Remove(key);
            }
        }
    }

    private static string AccountKey(long id) => "a" + id;

    private static string AddressKey(string address) => "i" + address;
}
