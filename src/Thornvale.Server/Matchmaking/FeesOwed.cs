using Microsoft.Extensions.Logging;
using Thornvale.Server.Persistence;

namespace Thornvale.Server.Matchmaking;

/// <summary>
/// Quick-game fees to give back after starts that failed. Each goes back once, by its operation id; one whose taking
/// is uncertain (the store failed while taking it) is asked for again first, a no-op when it went through, so a fee
/// that never went through is never given. What the store cannot do now is tried again after the retry delay.
/// </summary>
internal sealed class FeesOwed(IServerStore store, Func<int> price, TimeProvider clock, Func<int> retrySeconds, ILogger logger)
{
    private readonly List<FeeGiveBack> owed = [];
    private int settling;

    /// <summary>Owes the fees of the start back: to <paramref name="charged"/> for certain, to <paramref name="uncertain"/> if it was taken.</summary>
    public void Add(string startId, IEnumerable<long> charged, long? uncertain)
    {
        var now = clock.GetUtcNow();
        lock (owed)
        {
            foreach (long account in charged)
                owed.Add(new FeeGiveBack(account, startId, Certain: true) { NextTry = now });
            if (uncertain is { } maybe)
                owed.Add(new FeeGiveBack(maybe, startId, Certain: false) { NextTry = now });
        }
    }

    /// <summary>Gives back what is due, at most one pass at a time; a failure waits for the retry delay.</summary>
    public async Task SettleAsync()
    {
        if (Interlocked.Exchange(ref settling, 1) == 1)
            return;
        try
        {
            List<FeeGiveBack> due;
            var now = clock.GetUtcNow();
            lock (owed)
                due = [.. owed.Where(g => g.NextTry <= now)];
            foreach (var fee in due)
            {
                try
                {
                    await GiveBackAsync(fee).ConfigureAwait(false);
                    lock (owed)
                        owed.Remove(fee);
                }
                catch (StoreException e)
                {
                    fee.NextTry = clock.GetUtcNow() + TimeSpan.FromSeconds(retrySeconds());
                    logger.LogWarning("matchmaking: the quick-game fee of account {Id} is not given back yet ({Why}); trying again in {Seconds} s",
                        fee.AccountId, e.Message, retrySeconds());
                }
            }
        }
        finally
        {
            Volatile.Write(ref settling, 0);
        }
    }

    private async Task GiveBackAsync(FeeGiveBack fee)
    {
        var match = Guid.ParseExact(fee.StartId, "N");
        if (!fee.Certain)
        {
            var taken = await store.ChangeGoldAsync(fee.AccountId, new GoldChange(LedgerReason.MatchFee, -price(), FeeOperation(fee.StartId, fee.AccountId), match)).ConfigureAwait(false);
            if (taken.Outcome is not (GoldChangeOutcome.Applied or GoldChangeOutcome.AlreadyApplied))
                return;
        }

        await store.ChangeGoldAsync(fee.AccountId, new GoldChange(LedgerReason.MatchFee, price(), "quick-back:" + fee.StartId + ":" + fee.AccountId, match)).ConfigureAwait(false);
    }

    /// <summary>The operation id of one player's fee for one start, the same on every node and every try.</summary>
    public static string FeeOperation(string startId, long accountId) => "quick:" + startId + ":" + accountId;
}
