using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Thornvale.Rules.Records;
using Thornvale.Server.Hosting;
using Thornvale.Server.Persistence;

namespace Thornvale.Server.GameRole;

/// <summary>
/// Writes the applied decisions of every match to the store, gathering the appends of many matches for
/// <see cref="MatchSettings.RecordFlushMilliseconds"/> into one transaction, so the database commits a few hundred
/// times a second whatever the number of matches. <see cref="Append"/> completes once its decision is committed (an
/// echo waits for it). A failed commit is tried again; a batch that still fails is committed match by match, and a
/// match whose decisions cannot be stored gets the failure on every append from there (its record would have a hole):
/// nothing is dropped unsaid. A match's appends are committed in the order they were made. An append made under an
/// epoch that is no longer its match's fails with a <see cref="StaleCopyException"/>: that copy was taken over.
/// </summary>
public sealed class DecisionRecorder : IAsyncDisposable
{
    /// <summary>Decisions per transaction at most: a backlog is worked off in a few large commits.</summary>
    public const int MAX_BATCH = 10_000;

    /// <summary>Waits before each further try of a failed commit.</summary>
    private static readonly TimeSpan[] retryDelays = [TimeSpan.FromMilliseconds(10), TimeSpan.FromMilliseconds(100), TimeSpan.FromSeconds(1)];

    private static readonly IReadOnlySet<Guid> NONE = new HashSet<Guid>();

    private readonly Func<IReadOnlyList<StoredDecision>, CancellationToken, Task<IReadOnlySet<Guid>>> append;
    private readonly TimeProvider time;
    private readonly ILogger logger;
    private readonly TimeSpan flush;
    private readonly Channel<Pending> queue;
    private readonly HashSet<(Guid Match, int Epoch)> broken = [];
    private readonly Task loop;
    private readonly TaskCompletionSource roomWaitersIn = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private long commits;
    private int waitingForRoom;
    private volatile bool closing;

    public DecisionRecorder(IServerStore store, MatchSettings settings, TimeProvider time, ILogger logger)
        : this(store.AppendDecisionsAsync, settings, time, logger)
    {
    }

    /// <summary>A recorder whose commits go through <paramref name="append"/> (a test's wrapper of
    /// <see cref="IServerStore.AppendDecisionsAsync"/> that fences nothing off).</summary>
    public DecisionRecorder(Func<IReadOnlyList<StoredDecision>, CancellationToken, Task> append, MatchSettings settings, TimeProvider time, ILogger logger)
        : this(async (rows, ct) =>
        {
            await append(rows, ct).ConfigureAwait(false);
            return NONE;
        }, settings, time, logger)
    {
    }

    /// <summary>A recorder whose commits go through <paramref name="append"/>, which returns the matches whose copies
    /// were fenced off (<see cref="IServerStore.AppendDecisionsAsync"/>).</summary>
    public DecisionRecorder(Func<IReadOnlyList<StoredDecision>, CancellationToken, Task<IReadOnlySet<Guid>>> append, MatchSettings settings, TimeProvider time, ILogger logger)
    {
        this.append = append;
        this.time = time;
        this.logger = logger;
        flush = TimeSpan.FromMilliseconds(settings.RecordFlushMilliseconds);
        queue = Channel.CreateBounded<Pending>(new BoundedChannelOptions(settings.RecordQueue)
        {
            SingleReader = true,
            FullMode = BoundedChannelFullMode.Wait,
        });
        loop = Task.Run(RunAsync);
    }

    /// <summary>Transactions committed so far.</summary>
    public long Commits => Interlocked.Read(ref commits);

    /// <summary>Records decision <paramref name="sequence"/> (0, 1, 2, … in the match's order) of the match. The task
    /// completes when it is committed, or fails with a <see cref="StoreException"/> when it cannot be; past
    /// <see cref="MatchSettings.RecordQueue"/> waiting decisions it waits for room first.</summary>
    public Task Append(Guid matchId, int sequence, RecordedDecision decision) => Append(matchId, sequence, decision, 0);

    /// <summary>As <see cref="Append(Guid, int, RecordedDecision)"/>, by the copy of the match of <paramref name="epoch"/>.</summary>
    public Task Append(Guid matchId, int sequence, RecordedDecision decision, int epoch)
    {
        var pending = new Pending(new StoredDecision(matchId, sequence, decision, epoch), new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        if (queue.Writer.TryWrite(pending))
            return pending.Done.Task;
        return WaitForRoomAsync(pending);
    }

    private async Task WaitForRoomAsync(Pending pending)
    {
        Interlocked.Increment(ref waitingForRoom);
        try
        {
            if (closing)
                throw new ChannelClosedException();
            await queue.Writer.WriteAsync(pending).ConfigureAwait(false);
        }
        catch (ChannelClosedException)
        {
            throw new StoreException("the match record is closed: the server is stopping");
        }
        finally
        {
            if (Interlocked.Decrement(ref waitingForRoom) == 0 && closing)
                roomWaitersIn.TrySetResult();
        }

        await pending.Done.Task.ConfigureAwait(false);
    }

    /// <summary>Commits what waits, the appends still waiting for room in the queue too, and stops taking appends.</summary>
    public async ValueTask DisposeAsync()
    {
        // Completing the queue would refuse the appends waiting for room: they get in first (the loop makes room).
        closing = true;
        if (Volatile.Read(ref waitingForRoom) > 0)
            await roomWaitersIn.Task.ConfigureAwait(false);
        queue.Writer.TryComplete();
        await loop.ConfigureAwait(false);
    }

    private async Task RunAsync()
    {
        var batch = new List<Pending>(256);
        var reader = queue.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            if (flush > TimeSpan.Zero)
                await Task.Delay(flush, time).ConfigureAwait(false);
            batch.Clear();
            while (batch.Count < MAX_BATCH && reader.TryRead(out var pending))
                batch.Add(pending);
            await CommitAsync(batch).ConfigureAwait(false);
        }
    }

    private async Task CommitAsync(List<Pending> batch)
    {
        var live = new List<Pending>(batch.Count);
        foreach (var pending in batch)
        {
            if (broken.Contains((pending.Decision.MatchId, pending.Decision.Epoch)))
                pending.Done.TrySetException(new StoreException($"the record of match {pending.Decision.MatchId} stopped at an earlier decision that could not be stored"));
            else
                live.Add(pending);
        }

        if (live.Count == 0 || await TryCommitAsync(live, retryDelays.Length).ConfigureAwait(false) is null)
            return;

        // One match's bad decision must not hold back the others: each match alone, once more.
        foreach (var group in live.GroupBy(p => (p.Decision.MatchId, p.Decision.Epoch)))
        {
            var decisions = group.ToList();
            if (await TryCommitAsync(decisions, 0).ConfigureAwait(false) is not { } failure)
                continue;
            broken.Add(group.Key);
            logger.LogError("record: decisions {First} to {Last} of match {Match} could not be stored, so its record stops there: {Failure}",
                decisions[0].Decision.Sequence, decisions[^1].Decision.Sequence, group.Key.MatchId, failure.Message);
            foreach (var pending in decisions)
                pending.Done.TrySetException(failure);
        }
    }

    // Null once committed (and the appends completed), else the last failure after the retries.
    private async Task<StoreException?> TryCommitAsync(List<Pending> decisions, int retries)
    {
        var rows = decisions.Select(p => p.Decision).ToList();
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                var fenced = await append(rows, CancellationToken.None).ConfigureAwait(false);
                Interlocked.Increment(ref commits);
                foreach (var pending in decisions)
                {
                    if (fenced.Contains(pending.Decision.MatchId))
                        pending.Done.TrySetException(new StaleCopyException(pending.Decision.MatchId, pending.Decision.Epoch));
                    else
                        pending.Done.TrySetResult();
                }

                return null;
            }
            catch (Exception e)
            {
                // The store says what failed without a secret; anything else is named by its type only.
                var failure = e as StoreException ?? new StoreException($"the decisions could not be committed ({e.GetType().Name})");
                if (attempt >= retries || e is ArgumentException)
                    return failure;
                logger.LogWarning("record: {Count} decisions could not be committed (try {Try}), trying again: {Failure}", rows.Count, attempt + 1, failure.Message);
                await Task.Delay(retryDelays[attempt], time).ConfigureAwait(false);
            }
        }
    }

    private readonly record struct Pending(StoredDecision Decision, TaskCompletionSource Done);
}
