/*
 * Drives a DecisionRecorder against test stores to check how single appends become batched
 * commits. Each test opens a store, creates its match rows, builds a recorder around an append
 * delegate, and then compares the awaited append tasks with what the store reads back. The
 * delegate is where the tests differ: the store's own method, one that fails on purpose, or one
 * held behind a gate.
 */
using Microsoft.Extensions.Logging;
using Thornvale.Rules;
using Decision = Thornvale.Rules.Decision;
using MatchState = Thornvale.Server.Persistence.MatchState;
using Thornvale.Rules.Records;
using Thornvale.Server.GameRole;
using Thornvale.Server.Hosting;
using Thornvale.Server.Persistence;
using Thornvale.Server.Tests.Persistence;
using Thornvale.Server.Tests.Support;

namespace Thornvale.Server.Tests.GameRole;

public sealed class DecisionRecorderTests
{
    public static TheoryData<string> Backends => TestStore.Backends;

    /// <summary>
    /// Passed to the recorder by the Recorder helper. xUnit builds a new instance of the class per
    /// test case, so the lines found here come from that case alone.
    /// </summary>
    private readonly LogCapture log = new();

    [Theory, MemberData(nameof(Backends))]
    public async Task The_decisions_of_many_matches_made_within_the_window_are_one_commit_and_each_match_keeps_its_order(string backend)
    {
        await using var t = await TestStore.OpenAsync(backend);
        var matches = await NewMatchesAsync(t, 40);
        var record = BotMatch.Record(MatchBoard.Forest, 3).Record;
        await using var recorder = Recorder(t.Store.AppendDecisionsAsync, flushMilliseconds: 300);

        // Interleaved as many match threads would make them.
        var appends = new List<Task>();
        // The decision index is the outer loop, so each match's appends still come in order 0 to
        // 24 while neighbouring appends belong to different matches.
        for (int i = 0; i < 25; i++)
            foreach (var id in matches)
                appends.Add(recorder.Append(id, i, record.Decisions[i]));
        await Task.WhenAll(appends);

        // 40 matches times 25 decisions are 1000 appends. One commit holds them all only because
        // they are all queued within the 300 ms window.
        Assert.Equal(1, recorder.Commits);
        foreach (var id in matches)
            Assert.Equal(record.Decisions.Take(25), await t.Store.GetDecisionsAsync(id));
    }

    [Theory, MemberData(nameof(Backends))]
    public async Task A_failed_commit_is_tried_again_and_what_never_commits_fails_its_appends_and_is_logged(string backend)
    {
        await using var t = await TestStore.OpenAsync(backend);
        var matches = await NewMatchesAsync(t, 2);
        var (good, bad) = (matches[0], matches[1]);
        var decision = new RecordedDecision(Decision.Roll(0, 3), 0);
        // The decrement gives 1, then 0, then negative numbers, so exactly the first two calls
        // fail whatever they hold. From the third on, only the rows decide, and one row of the bad
        // match fails the whole batch.
        int failures = 2;
        // The database refuses twice, then takes every batch but one that holds a decision of the bad match.
        Task Flaky(IReadOnlyList<StoredDecision> rows, CancellationToken ct) =>
            Interlocked.Decrement(ref failures) >= 0 || rows.Any(r => r.MatchId == bad)
                ? Task.FromException(new StoreException("SQLite: the call failed (SqliteException, code 5)"))
                : t.Store.AppendDecisionsAsync(rows, ct);
        await using var recorder = Recorder(Flaky, flushMilliseconds: 50);

        var first = recorder.Append(good, 0, decision);
        var refused = recorder.Append(bad, 0, decision);
        // Both appends fall due together, yet this one must succeed: that takes a call whose rows
        // leave out the bad match, since any batch with both is refused.
        await first;
        var failure = await Assert.ThrowsAsync<StoreException>(() => refused);
        Assert.Contains("code 5", failure.Message);
        Assert.Single(await t.Store.GetDecisionsAsync(good));

        // The bad match's record would have a hole from here: its later decisions are refused too, the others go on.
        var later = recorder.Append(bad, 1, decision);
        await recorder.Append(good, 1, decision);
        await Assert.ThrowsAsync<StoreException>(() => later);
        Assert.Equal(2, (await t.Store.GetDecisionsAsync(good)).Count);
        Assert.Empty(await t.Store.GetDecisionsAsync(bad));
        Assert.True(log.Has("trying again"));
        Assert.True(log.Has($"of match {bad} could not be stored"));
    }

    [Fact]
    public async Task A_full_queue_makes_the_next_append_wait_and_closing_commits_what_waits()
    {
        await using var t = await TestStore.OpenAsync(TestStore.SQLITE);
        var id = (await NewMatchesAsync(t, 1))[0];
        // Released apart from the test's thread, as a database answers: the close may come while appends still wait for room.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        async Task Held(IReadOnlyList<StoredDecision> rows, CancellationToken ct)
        {
            await gate.Task;
            await t.Store.AppendDecisionsAsync(rows, ct);
        }

        // Closed by hand below instead of by await using, because the close itself is under test.
        // Each decision's index is also its time, so the times read back at the end show both
        // order and completeness.
        var recorder = Recorder(Held, flushMilliseconds: 0, queue: 100);
        var appends = Enumerable.Range(0, 250).Select(i => recorder.Append(id, i, new RecordedDecision(Decision.Sleep(0), i))).ToList();
        await Task.Delay(100);
        // 250 appends outnumber the 100 places of the queue, and no commit can finish while the
        // gate is shut.
        Assert.False(appends[^1].IsCompleted);
        gate.SetResult();
        await recorder.DisposeAsync();
        await Task.WhenAll(appends);
        Assert.Equal(Enumerable.Range(0, 250).Select(i => (double)i), (await t.Store.GetDecisionsAsync(id)).Select(d => d.At));
    }

    /// <summary>
    /// The flush window runs on the system clock, so these tests wait in real time. The default
    /// queue is far larger than the 1000 appends of the biggest batch test, which therefore never
    /// waits for room.
    /// </summary>
    private DecisionRecorder Recorder(Func<IReadOnlyList<StoredDecision>, CancellationToken, Task> append, int flushMilliseconds, int queue = 100_000) =>
        new(append, new MatchSettings { RecordFlushMilliseconds = flushMilliseconds, RecordQueue = queue }, TimeProvider.System, log.CreateLogger("record"));

    private static async Task<List<Guid>> NewMatchesAsync(TestStore t, int count)
    {
        var ids = Enumerable.Range(0, count).Select(_ => Guid.NewGuid()).ToList();
        foreach (var id in ids)
            await t.Store.CreateMatchAsync(new NewMatch(id, 1, 0, [new MatchSeat(0, null, 0), new MatchSeat(1, null, 0)], MatchState.Running));
        return ids;
    }
}
