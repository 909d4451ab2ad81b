using System.Globalization;
using Thornvale.Server.Persistence;

namespace Thornvale.Server.Tests.Persistence.Crash;

/// <summary>What must hold of a database after any number of crashes.</summary>
internal static class CrashChecks
{
    /// <summary>The kill count: the default, or a longer soak from an environment variable.</summary>
    public static int Kills(string variable, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), CultureInfo.InvariantCulture, out var n) && n > 0 ? n : fallback;

    /// <summary>
    /// Every balance equals its ledger; nothing is unlocked by a purchase without its payment, and no
    /// payment exists without its item; an SQLite file passes its own integrity check.
    /// </summary>
    public static async Task AssertConsistentAsync(TestStore store, IEnumerable<long> accounts)
    {
        foreach (var id in accounts)
        {
            await store.Store.AssertLedgerExplainsAsync(id);
        }
        var raw = new RawQueries(store.Options);
        Assert.Equal(0, await raw.CountAsync("SELECT COUNT(*) FROM owned_items o WHERE o.purchase_id IS NOT NULL AND NOT EXISTS (SELECT 1 FROM gold_ledger g WHERE g.purchase_id = o.purchase_id)"));
        Assert.Equal(0, await raw.CountAsync("SELECT COUNT(*) FROM gold_ledger g WHERE g.purchase_id IS NOT NULL AND NOT EXISTS (SELECT 1 FROM owned_items o WHERE o.purchase_id = g.purchase_id AND o.account_id = g.account_id)"));
        if (store.Options.Provider == StoreProvider.Sqlite)
        {
            Assert.Equal("ok", await raw.TextAsync("PRAGMA integrity_check"));
        }
    }
}
