using System.Diagnostics;
using Microsoft.Extensions.Logging.Abstractions;
using Thornvale.Rules;
using Thornvale.Rules.Records;
using Thornvale.Server.GameRole;
using Thornvale.Server.Hosting;
using Thornvale.Server.Persistence;

namespace Thornvale.Store.Benchmarks;

/// <summary>
/// The decision recorder under load: every one of the matches appends its next decision as soon as the one before it
/// committed (as a match whose echo waits for its commit would, with no thinking time at all), for the given seconds.
/// Prints decisions and commits per second and the p50/p99 time from an append to its commit.
/// </summary>
internal static class RecordBench
{
    public static async Task RunAsync(StoreProvider provider, string? postgres, int matches, double seconds)
    {
        var (options, cleanup) = provider == StoreProvider.Sqlite ? StoreBench.NewSqlite() : await StoreBench.NewSchemaAsync(postgres!);
        try
        {
            await using var store = await ServerStore.OpenAsync(options, TimeProvider.System);
            var ids = Enumerable.Range(0, matches).Select(_ => Guid.NewGuid()).ToArray();
            await using (var connection = await PurchaseScaleBench.OpenAsync(options))
            {
                foreach (var chunk in ids.Chunk(500))
                    await PurchaseScaleBench.ExecAsync(connection, "INSERT INTO matches (id, seed, board, state, rewarded, created_at, updated_at, rules_version) VALUES " +
                        string.Join(", ", chunk.Select(id => $"('{id:D}', 1, 0, 'Running', 0, 0, 0, {MatchRules.VERSION})")));
            }

            var settings = new MatchSettings();
            var recorder = new DecisionRecorder(store, settings, TimeProvider.System, NullLogger.Instance);
            var latencies = new List<double>[matches];
            var until = Stopwatch.StartNew();
            var decision = new RecordedDecision(Rules.Decision.Square(0, 3, 4), 0);
            await Task.WhenAll(ids.Select((id, m) => Task.Run(async () =>
            {
                var mine = latencies[m] = [];
                for (int seq = 0; until.Elapsed.TotalSeconds < seconds; seq++)
                {
                    long start = Stopwatch.GetTimestamp();
                    await recorder.Append(id, seq, decision with { At = seq });
                    mine.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }
            })));
            double elapsed = until.Elapsed.TotalSeconds;
            await recorder.DisposeAsync();
            var all = latencies.SelectMany(l => l).Order().ToArray();
            Console.WriteLine($"{store.Description}: {matches} matches, {settings.RecordFlushMilliseconds} ms gathering: " +
                $"{all.Length / elapsed:F0} decisions/s in {recorder.Commits / elapsed:F0} commits/s; append to commit p50 {all[all.Length / 2]:F1} ms, p99 {all[(int)(all.Length * 0.99)]:F1} ms");
        }
        finally
        {
            await cleanup();
        }
    }
}
