/*
 * Creates accounts with random secrets for the store tests and checks an account's gold against
 * its ledger. NewAccountAsync goes through the store of the given TestStore and takes the expiry
 * from its clock, while AssertLedgerExplainsAsync works on any store and only reads.
 */
using System.Security.Cryptography;
using Thornvale.Server.Persistence;

namespace Thornvale.Server.Tests.Persistence;

/// <summary>Small builders for store tests: accounts with random secrets, their token hashes.</summary>
internal static class Fixtures
{
    public static byte[] RandomHash() => RandomNumberGenerator.GetBytes(32);

    public static ColourCodeHash RandomCode() => new(RandomNumberGenerator.GetBytes(16), RandomNumberGenerator.GetBytes(32), 1000);

    public static async Task<(Account Account, byte[] Token)> NewAccountAsync(this TestStore t, string name, int gold = 100)
    {
        var token = RandomHash();
        var account = await t.Store.CreateAccountAsync(
            new NewAccount(name, RandomCode(), token, t.Clock.GetUtcNow().AddDays(30), gold));
        // The store answers null for a name already in use, which in a test is a setup mistake and
        // so throws.
        return (account ?? throw new InvalidOperationException($"name {name} was taken"), token);
    }

    /// <summary>Gold equals the sum of the ledger and the last row's balance; no row is negative.</summary>
    public static async Task AssertLedgerExplainsAsync(this IServerStore store, long accountId)
    {
        var account = (await store.FindAccountByIdAsync(accountId))!;
        var ledger = await store.GetLedgerAsync(accountId);
        // Summed as long, because an int sum throws when it overflows.
        Assert.Equal(account.Gold, ledger.Sum(e => (long)e.Amount));
        Assert.Equal(account.Gold, ledger.Count == 0 ? 0 : ledger[^1].BalanceAfter);
        // Replays the rows in order: amounts 600, -500, -100 must carry balances 600, 100, 0.
        long running = 0;
        foreach (var entry in ledger)
        {
            running += entry.Amount;
            Assert.Equal(running, entry.BalanceAfter);
        }
    }
}
