using System.Collections.Concurrent;
using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Data;
using Thornvale.Game.Helpers;
using Thornvale.Game.Match;
using Thornvale.Server.Hosting;
using Thornvale.Server.Persistence;

namespace Thornvale.Server.GameRole;

/// <summary>
/// The matches this server runs: creates them (the one way in, for matchmaking and tests), finds a player's,
/// steps them all in game time paced by the server's clock, credits their rewards once and frees them when done.
/// </summary>
public sealed partial class MatchDirectory : IAsyncDisposable
{
    public const int SEATS = 3;

    private readonly IServerStore store;
    private readonly ServerSettings settings;
    private readonly TimeProvider clock;
    private readonly ILogger logger;
    private readonly ConcurrentDictionary<Guid, Running> matches = new();
    private readonly ConcurrentDictionary<long, Running> byAccount = new();
    private readonly List<Running>[] lanes;
    private readonly AutoResetEvent[] wakes;
    private readonly ConcurrentQueue<Running>[] posted;
    private readonly ConcurrentBag<Task> storeWork = [];
    private readonly CancellationTokenSource stop = new();
    private readonly List<Thread> threads = [];
    private int nextLane;

    public MatchDirectory(IServerStore store, ServerSettings settings, TimeProvider clock, ILogger logger)
    {
        this.store = store;
        this.settings = settings;
        this.clock = clock;
        this.logger = logger;
        lanes = new List<Running>[Math.Max(1, settings.Match.Threads)];
        wakes = [.. lanes.Select(_ => new AutoResetEvent(false))];
        posted = [.. lanes.Select(_ => new ConcurrentQueue<Running>())];
        for (int i = 0; i < lanes.Length; i++)
            lanes[i] = [];
        // The record's batching window is the machine's time, not the matches' (a test's clock may stand still).
        Recorder = new DecisionRecorder(store, settings.Match, TimeProvider.System, logger);
    }

    /// <summary>Where the matches record their applied decisions, committed for all of them together.</summary>
    public DecisionRecorder Recorder { get; }

    private sealed record Running(ServerMatch Match, DateTimeOffset StartedAt)
    {
        /// <summary>1 while the match waits in its lane's queue of posted matches.</summary>
        public int Queued;
    }

    public int Count => matches.Count;

    private long steppingTicks, steppingBytes;

    /// <summary>Time spent stepping matches so far, over all lanes (for measurements).</summary>
    public TimeSpan SteppingTime => System.Diagnostics.Stopwatch.GetElapsedTime(0, Interlocked.Read(ref steppingTicks));

    /// <summary>Bytes the stepping threads allocated while stepping matches so far.</summary>
    public long SteppingBytes => Interlocked.Read(ref steppingBytes);

    public IEnumerable<ServerMatch> Matches => matches.Values.Select(r => r.Match);

    public ServerMatch? Find(Guid id) => matches.TryGetValue(id, out var r) ? r.Match : null;

    /// <summary>The running match with <paramref name="accountId"/> in a seat, and the seat.</summary>
    public ServerMatch? ForAccount(long accountId, out int seat)
    {
        seat = -1;
        if (!byAccount.TryGetValue(accountId, out var r))
            return null;
        foreach (var s in r.Match.Seats)
            if (s.AccountId == accountId)
                seat = s.Index;
        return r.Match;
    }

    /// <summary>
    /// Creates and starts a match: three seats (accounts or bots) in seat order with their pawn models, on board
    /// <see cref="MatchPlan.Board"/>. The match and its seed are stored before it starts. Throws
    /// <see cref="ArgumentException"/> for a spec that cannot be played (wrong seat count, unknown board, model,
    /// account, or an account already in a running match) and <see cref="InvalidOperationException"/> when the
    /// server runs as many matches as it may.
    /// </summary>
    public Task<ServerMatch> CreateMatchAsync(MatchPlan spec, CancellationToken ct = default) =>
        CreateMatchAsync(spec, RandomNumberGenerator.GetInt32(int.MaxValue), RandomNumberGenerator.GetBytes(Rules.Records.SeedCommitment.SALT_BYTES), ct);

    /// <summary>A match with a chosen seed: the same seed and the same decisions replay it (tests, replays). A chosen
    /// seed is no secret, so neither is its dice's salt: it is made from the seed, and the same seed sends the same
    /// messages to the byte.</summary>
    internal Task<ServerMatch> CreateMatchAsync(MatchPlan spec, int seed, CancellationToken ct = default) =>
        CreateMatchAsync(spec, seed, SHA256.HashData(System.Text.Encoding.UTF8.GetBytes("thornvale chosen seed " + seed.ToString(System.Globalization.CultureInfo.InvariantCulture))), ct);

    private async Task<ServerMatch> CreateMatchAsync(MatchPlan spec, int seed, byte[] salt, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(spec);
        if (spec.Seats is null || spec.Seats.Count != SEATS)
            throw new ArgumentException("a match has " + SEATS + " seats", nameof(spec));
        if (spec.Board is not (Boards.FOREST or Boards.WINTER))
            throw new ArgumentException("no board " + spec.Board, nameof(spec));
        if (matches.Count >= settings.Match.MaxMatches)
            throw new InvalidOperationException("the server runs " + settings.Match.MaxMatches + " matches already");
        if (ending)
            throw new InvalidOperationException("the game role stops");
        // The matches an earlier run left are ended first, so none of this run's is taken for one of them.
        await recovery.ConfigureAwait(false);

        var (names, avatars) = await SeatNamesAsync(spec, ct).ConfigureAwait(false);
        var matchId = spec.Id == Guid.Empty ? Guid.NewGuid() : spec.Id;
        // The dice's salt is stored with the seed: a match rebuilt from the store reveals what its devices were promised.
        var stored = new NewMatch(matchId, seed, spec.Board,
            [.. spec.Seats.Select((s, i) => new MatchSeat(i, s.AccountId, s.PawnModel) { BotName = s.IsBot ? names[i] : null, AvaIdx = s.IsBot ? avatars[i] : 0 })],
            MatchState.Running, Host, Rules.MatchRules.VERSION, Convert.ToHexStringLower(salt)) { QuickGame = spec.QuickGame };
        if (!await store.CreateMatchAsync(stored, ct).ConfigureAwait(false))
            throw new InvalidOperationException("match id taken");

        var match = new ServerMatch(matchId, seed, salt, spec, names, avatars, settings.Match, settings.Gold, logger)
        {
            QuickGame = spec.QuickGame,
            RematchFee = spec.QuickGame ? settings.Gold.QuickGamePrice : 0,
        };
        Run(match, spec, clock.GetUtcNow());
        // Never the seed or the salt: both are secret until the match ends.
        logger.LogInformation("match {Match} created on board {Board}", matchId, spec.Board);
        return match;
    }

    // The seats' names and pictures: a bot's from the plan, a person's from their account.
    private async Task<(string[] Names, int[] Avatars)> SeatNamesAsync(MatchPlan spec, CancellationToken ct)
    {
        var names = new string[SEATS];
        var avatars = new int[SEATS];
        var seen = new HashSet<long>();
        for (int i = 0; i < SEATS; i++)
        {
            var seat = spec.Seats[i];
            if (seat.PawnModel is < 0 or >= MatchPieces.MODEL_COUNT)
                throw new ArgumentException("seat " + i + " has no pawn model " + seat.PawnModel, nameof(spec));
            if (seat.AccountId is not { } id)
            {
                names[i] = string.IsNullOrWhiteSpace(seat.BotName) ? "Bot" : seat.BotName;
                avatars[i] = Math.Clamp(seat.AvaIdx, 0, AvatarArt.COUNT - 1);
                continue;
            }

            if (!seen.Add(id))
                throw new ArgumentException("account " + id + " sits twice", nameof(spec));
            if (InRunningMatch(id))
                throw new ArgumentException("account " + id + " is in a running match", nameof(spec));
            var account = await store.FindAccountByIdAsync(id, ct).ConfigureAwait(false)
                ?? throw new ArgumentException("no account " + id, nameof(spec));
            names[i] = account.Name;
            avatars[i] = account.AvaIdx;
        }

        return (names, avatars);
    }

    // Runs a match made or rebuilt here, its game time counted from startedAt.
    private void Run(ServerMatch match, MatchPlan spec, DateTimeOffset startedAt)
    {
        match.EndedWithWinner = Credit;
        match.Died = MarkDead;
        match.Record = (id, sequence, decision) => Recorder.Append(id, sequence, decision, match.Epoch);
        match.Closed = (m, hash) => Track(AfterWrittenAsync(m, () => store.SetFinalHashAsync(m.Id, hash, stop.Token)));
        match.WentStale = m => WentStale?.Invoke(m);
        match.RematchAgreed = StartRematch;
        match.ChatSaid = (m, n, line) => Track(store.AppendChatAsync(m.Id, n, line, stop.Token));
        var running = new Running(match, startedAt);
        foreach (var s in spec.Seats)
        {
            if (s.AccountId is { } id && !TakeAccount(id, running))
            {
                foreach (var t in spec.Seats)
                    if (t.AccountId is { } other)
                        byAccount.TryRemove(new KeyValuePair<long, Running>(other, running));
                match.Dispose();
                throw new ArgumentException("account " + id + " is in a running match", nameof(spec));
            }
        }

        matches[match.Id] = running;
        int laneIndex = (int)((uint)Interlocked.Increment(ref nextLane) % lanes.Length);
        var lane = lanes[laneIndex];
        var wake = wakes[laneIndex];
        var queue = posted[laneIndex];
        match.Posted = () =>
        {
            if (Interlocked.Exchange(ref running.Queued, 1) == 0)
                queue.Enqueue(running);
            wake.Set();
        };
        lock (lane)
            lane.Add(running);
    }

    /// <summary>Steps every match up to the clock's time (all lanes, on the caller's thread); returns the frames played.</summary>
    public int Pump()
    {
        int frames = 0;
        for (int i = 0; i < lanes.Length; i++)
            frames += PumpLane(i);
        if (threads.Count == 0)
            frames += Drain();
        return frames;
    }

    /// <summary>When the caller steps the matches (no threads of their own), a pump returns once what it applied is
    /// written and sent, so the caller sees the echoes of its own pump (at most a few seconds of waiting).</summary>
    private int Drain()
    {
        int frames = 0;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (wall.Elapsed.TotalSeconds < 5 && matches.Values.Any(r => r.Match.Unsent > 0))
        {
            Thread.Sleep(1);
            for (int i = 0; i < lanes.Length; i++)
                frames += PumpLane(i);
        }

        return frames;
    }

    private int PumpLane(int index)
    {
        var lane = lanes[index];
        // Every match is stepped here, the posted ones with them.
        while (posted[index].TryDequeue(out var queued))
            Volatile.Write(ref queued.Queued, 0);
        Running[] now;
        lock (lane)
            now = [.. lane];
        var time = clock.GetUtcNow();
        int frames = 0;
        long started = System.Diagnostics.Stopwatch.GetTimestamp(), allocated = GC.GetAllocatedBytesForCurrentThread();
        foreach (var r in now)
        {
            var m = r.Match;
            frames += m.AdvanceTo((time - r.StartedAt).TotalSeconds);
            if (m.Finished)
            {
                Remove(r);
                lock (lane)
                    lane.Remove(r);
            }
        }

        Interlocked.Add(ref steppingTicks, System.Diagnostics.Stopwatch.GetTimestamp() - started);
        Interlocked.Add(ref steppingBytes, GC.GetAllocatedBytesForCurrentThread() - allocated);
        return frames;
    }

    /// <summary>Steps the matches that were posted work since they were last stepped.</summary>
    private void PumpPosted(int index)
    {
        var time = clock.GetUtcNow();
        long started = System.Diagnostics.Stopwatch.GetTimestamp(), allocated = GC.GetAllocatedBytesForCurrentThread();
        var queue = posted[index];
        for (int n = queue.Count; n > 0 && queue.TryDequeue(out var r); n--)
        {
            // Cleared first: work posted while it steps queues it again.
            Volatile.Write(ref r.Queued, 0);
            if (r.Match.Finished)
                continue;
            r.Match.AdvanceTo((time - r.StartedAt).TotalSeconds);
            bool taken;
            lock (lanes[index])
                taken = r.Match.Finished && lanes[index].Remove(r);
            if (taken)
                Remove(r);
        }

        Interlocked.Add(ref steppingTicks, System.Diagnostics.Stopwatch.GetTimestamp() - started);
        Interlocked.Add(ref steppingBytes, GC.GetAllocatedBytesForCurrentThread() - allocated);
    }

    private void Remove(Running r)
    {
        // By the pair: a copy that went stale here may share its id with the copy that took it over.
        matches.TryRemove(new KeyValuePair<Guid, Running>(r.Match.Id, r));
        foreach (var s in r.Match.Seats)
            if (s.AccountId is { } id)
                byAccount.TryRemove(new KeyValuePair<long, Running>(id, r));
        r.Match.Dispose();
    }

    private static readonly TimeSpan ORPHAN_AGE = TimeSpan.FromMinutes(1);
    private static readonly TimeSpan ORPHAN_LOOKBACK = TimeSpan.FromDays(7);

    private Task recovery = Task.CompletedTask;
    private DateTimeOffset orphansFrom = DateTimeOffset.MaxValue;

    /// <summary>The name of the game role that runs these matches, stored with each (null: none named).</summary>
    public string? Host { get; init; }

    /// <summary>A node of a cluster: a match it stops running (it stops, or it went away) is taken over by another node
    /// from its record, so it neither ends the matches it left nor those it runs when it stops.</summary>
    public bool HandsOver { get; init; }

    /// <summary>
    /// Ends the matches an earlier run of the server left running: none can be resumed (a match lives in the memory
    /// of the process that ran it), so each is ended as dead and its fees are given back, as are fees taken for a
    /// match that was never stored. A device that comes back to such a match hears that it is gone.
    /// </summary>
    public Task RecoverAsync(CancellationToken ct = default) => recovery = RecoverLeftMatchesAsync(ct);

    private async Task RecoverLeftMatchesAsync(CancellationToken ct)
    {
        var startedAt = clock.GetUtcNow();
        int ended = 0, refunds = 0;
        // A node of a cluster hands the matches it left to be taken over (here or elsewhere) instead.
        var left = HandsOver ? [] : await store.FindUnfinishedMatchesAsync(Host ?? "", ct).ConfigureAwait(false);
        foreach (var id in left)
        {
            int given = await store.EndUnfinishedMatchAsync(id, ct).ConfigureAwait(false);
            if (given < 0)
                continue;
            ended++;
            refunds += given;
            logger.LogInformation("match {Match}: left running by the last run of the server; ended as dead, {Refunds} fees given back", id, given);
        }

        if (ended > 0)
            logger.LogWarning("matches: {Ended} matches left by the last run ended as dead; {Refunds} fees given back", ended, refunds);
        orphansFrom = startedAt - ORPHAN_LOOKBACK;
        await RefundOrphanFeesAsync(ct).ConfigureAwait(false);
    }

    /// <summary>
    /// Gives back the fees of starts that stopped between taking them and storing their match (on any node): a fee is
    /// stored a moment before its match, so one older than a minute without its match will never have one. Each call
    /// looks at the fees taken since the last (a week back at start).
    /// </summary>
    internal async Task RefundOrphanFeesAsync(CancellationToken ct)
    {
        var before = clock.GetUtcNow() - ORPHAN_AGE;
        if (orphansFrom == DateTimeOffset.MaxValue || before <= orphansFrom)
            return;
        // A minute of overlap, for the clocks of other nodes.
        int given = await store.RefundOrphanFeesAsync(orphansFrom - ORPHAN_AGE, before, ct).ConfigureAwait(false);
        orphansFrom = before;
        if (given > 0)
            logger.LogWarning("matches: {Refunds} fees of match starts that never stored their match given back", given);
    }

    /// <summary>Starts the threads that step the matches (none when the setting is 0: the caller pumps).</summary>
    public void Start()
    {
        for (int i = 0; i < settings.Match.Threads; i++)
        {
            int lane = i;
            var thread = new Thread(() => Loop(lane)) { IsBackground = true, Name = "matches " + i };
            threads.Add(thread);
            thread.Start();
        }
    }

    private void Loop(int lane)
    {
        var pause = TimeSpan.FromMilliseconds(Math.Max(1, settings.Match.FrameMilliseconds / 2));
        long lastFull = 0;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                // A message wakes only its own match: stepping the whole lane for each would cost every match once
                // per message of any. All of them step once a pause, as on a quiet server.
                if (lastFull == 0 || System.Diagnostics.Stopwatch.GetElapsedTime(lastFull) >= pause)
                {
                    lastFull = System.Diagnostics.Stopwatch.GetTimestamp();
                    PumpLane(lane);
                }
                else
                {
                    PumpPosted(lane);
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                logger.LogError("matches: a lane failed to step: {Failure}", Log.Describe(e));
            }

            // The next frame, or sooner when a message for one of the lane's matches came in.
            var left = pause - System.Diagnostics.Stopwatch.GetElapsedTime(lastFull);
            WaitHandle.WaitAny([stop.Token.WaitHandle, wakes[lane]], left > TimeSpan.Zero ? left : TimeSpan.Zero);
        }
    }

    // ---- the store ----

    private void Credit(ServerMatch match)
    {
        int winner = match.Winner;
        var rewards = new List<MatchReward>();
        var now = clock.GetUtcNow();
        foreach (var s in match.Seats)
        {
            if (s.AccountId is { } id)
            {
                int gold = match.RewardOf(s.Index, winner);
                rewards.Add(new MatchReward(id, gold, s.Index == winner));
                var ended = new EndedSeat(match.Id, s.Index, id, now, gold);
                endedSeats[(match.Id, s.Index)] = ended;
                recentSeats[id] = ended;
            }
        }

        // Under the copy's epoch: a copy taken over credits nothing, and once credited the match is over, so no later
        // copy can take it over. Credited exactly once by the store; a failure is tried again, and a second try finds it done.
        int epoch = match.Epoch;
        Track(RetryingAsync("match " + match.Id + ": rewards", () => store.CreditMatchRewardsAsync(match.Id, rewards, epoch, stop.Token)));
    }

    /// <summary>The final hash, written once the decisions that led there are in the record: a stale copy's end is not
    /// the match's.</summary>
    private static async Task AfterWrittenAsync(ServerMatch match, Func<Task> write)
    {
        try
        {
            await match.Written.ConfigureAwait(false);
        }
        catch (StaleCopyException)
        {
            return;
        }
        catch (StoreException)
        {
            // A hole in the record: the end is still the end the players saw.
        }

        await write().ConfigureAwait(false);
    }

    /// <summary>
    /// A store write that must happen: tried again, less and less often, while the database is away,
    /// until it goes through or the server stops. Every write given here is safe to repeat.
    /// </summary>
    private async Task<T> RetryingAsync<T>(string what, Func<Task<T>> write)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return await write().ConfigureAwait(false);
            }
            catch (StoreException e) when (!stop.IsCancellationRequested)
            {
                if (attempt == 1 || attempt % 10 == 0)
                {
                    logger.LogWarning("{What} not stored yet ({Why}); trying again", what, e.Message);
                }

                await Task.Delay(TimeSpan.FromMilliseconds(Math.Min(5000, 200 * attempt)), stop.Token).ConfigureAwait(false);
            }
        }
    }

    private volatile bool ending;

    /// <summary>
    /// The game role stops: no match can go on after this process, so every match still running ends now as dead, its
    /// connected devices told, and its fees given back; no new match is made. Waits at most <paramref name="wait"/>;
    /// returns how many matches it ended.
    /// </summary>
    public async Task<int> EndAllAsync(string why, TimeSpan wait)
    {
        ending = true;
        var running = matches.Values.Select(r => r.Match).Where(m => !m.Ended).ToList();
        foreach (var m in running)
            m.Post(x => x.Kill(why));
        if (settings.Match.Threads == 0)
        {
            Pump();
            return running.Count;
        }

        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (running.Exists(m => !m.Ended) && waited.Elapsed < wait)
            await Task.Delay(10).ConfigureAwait(false);
        return running.Count;
    }

    private void MarkDead(ServerMatch match)
    {
        if (ending)
        {
            Track(RetryingAsync("match " + match.Id + ": its end with its fees given back", () => store.EndUnfinishedMatchAsync(match.Id, stop.Token)));
            return;
        }

        int epoch = match.Epoch;
        Track(RetryingAsync("match " + match.Id + ": its end", () => store.SetMatchStateAsync(match.Id, MatchState.Dead, epoch, stop.Token)));
    }

    // ---- the video bonus of a match that ended ----

    private readonly ConcurrentDictionary<(Guid Match, int Seat), EndedSeat> endedSeats = new();
    private readonly ConcurrentDictionary<long, EndedSeat> recentSeats = new();

    private TimeSpan BonusWindow => TimeSpan.FromMinutes(settings.Gold.BonusMinutes);

    /// <summary>The account's seat of the match it ended last, while that match's bonus may still be asked for.</summary>
    internal EndedSeat? RecentSeatOf(long accountId) =>
        recentSeats.TryGetValue(accountId, out var seat) && clock.GetUtcNow() - seat.EndedAt <= BonusWindow ? seat : null;

    /// <summary>Forgets the seats whose bonus time is over.</summary>
    internal void ForgetOldSeats()
    {
        var before = clock.GetUtcNow() - BonusWindow;
        foreach (var (key, seat) in endedSeats)
            if (seat.EndedAt < before)
                endedSeats.TryRemove(new KeyValuePair<(Guid, int), EndedSeat>(key, seat));
        foreach (var (id, seat) in recentSeats)
            if (seat.EndedAt < before)
                recentSeats.TryRemove(new KeyValuePair<long, EndedSeat>(id, seat));
    }

    /// <summary>Pays the bonus of a bound seat when its match ended with a winner a short while ago: once per seat,
    /// by an operation id the ledger knows, so that no retry, second connection or restart pays it twice.</summary>
    internal async Task<BonusAnswer> PayBonusAsync(SeatBinding seat, CancellationToken ct)
    {
        if (!endedSeats.TryGetValue((seat.MatchId, seat.Seat), out var ended) || ended.AccountId != seat.AccountId)
        {
            // A won match always leaves its seats here: one that is gone was forgotten when its bonus time was over;
            // one still lingering ended a moment ago and has its seats counted in a moment.
            if (seat.Match is not { Dead: false } m)
                return BonusAnswer.None;
            return m.Ended && m.Finished ? BonusAnswer.Late : BonusAnswer.Running;
        }

        if (clock.GetUtcNow() - ended.EndedAt > BonusWindow)
            return BonusAnswer.Late;
        try
        {
            var result = await store.ChangeGoldAsync(seat.AccountId,
                new GoldChange(LedgerReason.Bonus, settings.Gold.Bonus, "bonus:" + seat.MatchId + ":" + seat.Seat, seat.MatchId), ct).ConfigureAwait(false);
            return result.Outcome switch
            {
                GoldChangeOutcome.Applied => BonusAnswer.Paid,
                GoldChangeOutcome.AlreadyApplied => BonusAnswer.AlreadyPaid,
                _ => BonusAnswer.None,
            };
        }
        catch (Exception e) when (e is StoreException or TimeoutException)
        {
            logger.LogWarning("match {Match}: the bonus of seat {Seat} could not be paid: {Failure}", seat.MatchId, seat.Seat, Log.Describe(e));
            return BonusAnswer.Failed;
        }
    }

    private void Track(Task task)
    {
        storeWork.Add(task.ContinueWith(t =>
        {
            if (t.IsFaulted)
                logger.LogError("matches: a store write failed: {Failure}", Log.Describe(t.Exception!.InnerException ?? t.Exception));
        }, TaskScheduler.Default));
    }

    /// <summary>Waits for the rewards and states written so far.</summary>
    public Task StoreSettledAsync() => Task.WhenAll(storeWork.ToArray());

    public async ValueTask DisposeAsync()
    {
        // Writes still retrying against a database that is away get the grace time, then the stop ends them.
        var settled = StoreSettledAsync();
        await Task.WhenAny(settled, Task.Delay(TimeSpan.FromSeconds(settings.ShutdownGraceSeconds))).ConfigureAwait(false);
        await stop.CancelAsync().ConfigureAwait(false);
        await Task.WhenAny(settled, Task.Delay(TimeSpan.FromSeconds(1))).ConfigureAwait(false);
        foreach (var t in threads)
            t.Join();
        // No match appends any more: what waits is committed.
        await Recorder.DisposeAsync().ConfigureAwait(false);
        foreach (var r in matches.Values)
            r.Match.Dispose();
        matches.Clear();
    }
}
