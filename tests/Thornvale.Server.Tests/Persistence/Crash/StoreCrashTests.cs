/*
 * Checks that the store keeps its promises when the processes writing to it are killed. The test
 * creates accounts, closes its own store, and lets several lanes repeatedly launch and kill a
 * child through RunAndKillAsync. Parse turns each child's output into confirmed purchases,
 * confirmed credits and the one purchase left unanswered, which the lane hands to its next child.
 * When the shared kill budget is used up, the store is reopened and the ledger is compared with
 * all that the children reported.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Thornvale.Server.Persistence;
using Xunit.Abstractions;

namespace Thornvale.Server.Tests.Persistence.Crash;

/// <summary>
/// Below the network: child processes driving the store itself buy items and credit gold on one
/// database (several processes writing at once) while the test kills them with
/// SIGKILL at random moments. Afterwards every balance must equal its ledger, every purchase a
/// child saw confirmed must be both paid and unlocked, and nothing may be paid and not unlocked
/// (or the reverse). The purchase in flight at a kill is asked again under its id by the next
/// child, which must never pay for it twice.
/// </summary>
public sealed class StoreCrashTests(ITestOutputHelper output)
{
    /// <summary>
    /// Lanes run at the same time and all use the same accounts, so different processes can compete
    /// for one balance.
    /// </summary>
    private const int LANES = 4;
    private const int ACCOUNTS = 8;

    public static TheoryData<string> Backends => TestStore.Backends;

    /// <summary>
    /// 60 kills by default (the server's own crash test does 200 through the network);
    /// THORNVALE_STORE_CRASH_KILLS sets another count for a longer soak.
    /// </summary>
    private static int Kills => CrashChecks.Kills("THORNVALE_STORE_CRASH_KILLS", 60);

    [Theory, MemberData(nameof(Backends))]
    public async Task Killing_the_process_during_a_stream_of_purchases_loses_no_gold_and_no_paid_item(string backend)
    {
        await using var t = await TestStore.OpenAsync(backend);
        var accounts = new List<long>();
        for (var i = 0; i < ACCOUNTS; i++)
        {
            accounts.Add((await t.NewAccountAsync($"crash{i}", gold: 200)).Account.Id);
        }
        // Closed before any child starts; ReopenAsync opens it again for the checks.
        await t.Store.DisposeAsync();

        // Each lane derives its own random sequence from this, and the seed is printed with the
        // results. The timing of the kills against the child's work still varies between runs.
        var seed = Environment.TickCount;
        var confirmed = new ConcurrentDictionary<Guid, PurchaseOutcome>();
        var credits = new ConcurrentBag<string>();
        var kills = 0;
        await Task.WhenAll(Enumerable.Range(0, LANES).Select(lane => Task.Run(async () =>
        {
            var random = new Random(seed + lane);
            PlannedPurchase? inFlight = null;
            // The counter is shared, so the lanes together make exactly the budgeted number of
            // runs. With 60 kills and 4 lanes it ends at 64, as each lane makes one last increment
            // that fails the test.
            while (Interlocked.Increment(ref kills) <= Kills)
            {
                var run = await RunAndKillAsync(t.Options, accounts, random, inFlight);
                inFlight = run.InFlight;
                foreach (var (id, outcome) in run.Purchases)
                {
                    confirmed[id] = outcome;
                }
                foreach (var op in run.Credits)
                {
                    credits.Add(op);
                }
            }
        })));
        output.WriteLine($"seed {seed}: {Kills} kills, {confirmed.Count} purchases and {credits.Count} credits confirmed");

        await t.ReopenAsync();
        await CrashChecks.AssertConsistentAsync(t, accounts);
        var raw = new RawQueries(t.Options);
        // AlreadyDone counts as paid too: it is the answer when a killed child had committed the
        // purchase before it could report it. Exactly one ledger row must exist, since zero means
        // a lost payment and two a double one.
        foreach (var (id, _) in confirmed.Where(c => c.Value is PurchaseOutcome.Bought or PurchaseOutcome.AlreadyDone))
        {
            Assert.Equal(1, await raw.CountAsync("SELECT COUNT(*) FROM gold_ledger WHERE purchase_id = @p", ("p", id.ToString("D"))));
        }
        foreach (var op in credits)
        {
            Assert.Equal(1, await raw.CountAsync("SELECT COUNT(*) FROM gold_ledger WHERE operation_id = @p", ("p", op)));
        }
        // Without at least one real purchase the loops above could pass having checked nothing.
        Assert.Contains(confirmed.Values, o => o == PurchaseOutcome.Bought);
    }

    /// <summary>
    /// InFlight is the purchase whose answer was never seen, or null when the last one asked was
    /// answered.
    /// </summary>
    private sealed record Run(List<(Guid, PurchaseOutcome)> Purchases, List<string> Credits, PlannedPurchase? InFlight);

    private static async Task<Run> RunAndKillAsync(StoreOptions options, List<long> accounts, Random random, PlannedPurchase? retry)
    {
        var start = new ProcessStartInfo(ServerProcess.DotnetHost(), [typeof(StoreCrashChild).Assembly.Location, StoreCrashChild.COMMAND,
            random.Next().ToString(CultureInfo.InvariantCulture), string.Join(',', accounts)])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (retry is not null)
        {
            // Becomes the child's fourth argument, which it carries out before its endless loop.
            start.ArgumentList.Add(retry.ToString());
        }
        start.Environment[StoreCrashChild.PROVIDER_VARIABLE] = options.Provider.ToString();
        start.Environment[StoreCrashChild.CONNECTION_VARIABLE] = options.ConnectionString;
        start.Environment[StoreCrashChild.FOLDER_VARIABLE] = options.DataFolder;

        var lines = new ConcurrentQueue<string>();
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var errors = new ConcurrentQueue<string>();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }
            lines.Enqueue(e.Data);
            if (e.Data == "ready")
            {
                ready.TrySetResult();
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                errors.Enqueue(e.Data);
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        // One kill in ten lands while the child is still starting and opening the database.
        if (random.Next(10) != 0)
        {
            var exited = process.WaitForExitAsync();
            // If the exit or the timeout wins, the child never became ready, and its error output
            // explains why.
            if (await Task.WhenAny(ready.Task, exited, Task.Delay(TimeSpan.FromSeconds(60))) != ready.Task)
            {
                throw new InvalidOperationException("the crash child did not start: " + string.Join(" | ", errors));
            }
        }
        // Waits 2 to 99 ms, since the upper bound is exclusive, so kills land at varying points of
        // the work.
        await Task.Delay(random.Next(2, 100));
        process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
        // Returns only when the redirected streams have reached their end, so the queues are
        // complete before they are read. Without it the last answers could be missed.
        process.WaitForExit();
        // A kill leaves no error output, so anything here is a real failure of the child.
        if (!errors.IsEmpty)
        {
            throw new InvalidOperationException("the crash child failed: " + string.Join(" | ", errors));
        }
        return Parse(lines, retry);
    }

    private static Run Parse(IEnumerable<string> lines, PlannedPurchase? retry)
    {
        var purchases = new List<(Guid, PurchaseOutcome)>();
        var credits = new List<string>();
        // Starts from the retry, which stays in flight if this child died before answering it.
        var inFlight = retry;
        foreach (var line in lines)
        {
            var parts = line.Split(' ');
            switch (parts)
            {
                // Any parsed outcome settles the purchase, even a refusal. A line cut short by the
                // kill fails to parse and leaves the purchase in flight.
                case ["R" or "P", var id, var outcome] when Enum.TryParse<PurchaseOutcome>(outcome, out var o) && Guid.TryParse(id, out var g):
                    purchases.Add((g, o));
                    inFlight = null;
                    break;
                // Written before the store is called, so from here until its answer the purchase
                // may or may not have been committed.
                case ["A", var planned] when planned.Split(':').Length == 4:
                    inFlight = PlannedPurchase.Parse(planned);
                    break;
                // An id in "N" format has 32 characters, so a truncated one is dropped.
                case ["G", var op] when op.Length == 32:
                    credits.Add(op);
                    break;
            }
        }
        return new Run(purchases, credits, inFlight);
    }

}
