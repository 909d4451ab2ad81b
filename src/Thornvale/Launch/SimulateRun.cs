/*
 * Plays a run of bot matches on worker threads and prints one line per match in seed order, then
 * the totals. Run chooses the board, first seed and thread count, starts the workers through Play
 * or PresentedRun.Play, and collects from the returned Results while they are still playing.
 * Results is the state both sides share: a worker puts each finished match under its index, and
 * Run takes the indexes in rising order, waiting where one is not ready. Save faults and frame
 * counts travel in the same object, and Run reads them only after it has taken the last match.
 */
using System.Diagnostics;
using System.Globalization;
using Thornvale.Engine;
using Thornvale.Rules;
using Thornvale.Rules.Records;

namespace Thornvale;

/// <summary>--simulate: all-bot matches played through the rules alone, one line per match (winner, turns, the final
/// state's hash) and a summary. A seed always prints the same line, on any number of threads.</summary>
internal static class SimulateRun
{
    public static int Run(LaunchOptions options, int matches)
    {
        // Any value other than "winter", null included, plays the forest board.
        var board = options.Board == "winter" ? MatchBoard.Winter : MatchBoard.Forest;
        int firstSeed = options.Seed ?? 1;
        // Tested before a match is played, so an unusable folder costs no simulation time.
        if (options.RecordDir is { } dir && Launcher.CannotWrite(dir) is { } why)
            return CannotRecord(dir, why);
        var inv = CultureInfo.InvariantCulture;
        // Indexed by the winner's Teams value, so a winner's value must lie in 0 to 2.
        var wins = new int[3];
        int stuck = 0;
        long turns = 0, decisions = 0;
        var clock = Stopwatch.StartNew();
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        // A thread beyond the number of matches would find no work: 3 matches with 8 threads
        // allowed start 3.
        int threads = Math.Min(options.Threads, matches);
        var played = options.Present
            ? PresentedRun.Play(board, firstSeed, matches, threads, (float)(options.FrameTime ?? PresentedRun.DEFAULT_FRAME_TIME))
            : Play(board, firstSeed, matches, threads, options.RecordDir);
        for (int i = 0; i < matches; i++)
        {
            // Blocks until match i is done; a later match that finishes first waits in its slot,
            // which keeps the lines in seed order.
            var m = played.Take(i);
            turns += m.Turns;
            decisions += m.Decisions;
            if (m.Ended) wins[(int)m.Winner]++;
            else stuck++;
            string winner = m.Ended ? m.Winner.ToString() : "none (stuck)";
            Console.WriteLine(string.Format(inv, "seed {0}: winner {1}, turns {2}, hash {3}", m.Seed, winner, m.Turns, m.Hash));
        }

        // Processor time is summed over the process's threads, so it can exceed the elapsed time:
        // 4 busy threads for 10 s give about 40 s.
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalSeconds;
        double seconds = clock.Elapsed.TotalSeconds;
        Console.WriteLine(string.Format(inv, "{0} matches on {1}: wins Blue {2}, Red {3}, Green {4}{5}; mean turns {6:F1}; {7:F1} s, {8:F1} matches per second; {9} threads, {10:F1} s of processor time, {11:F1} matches per processor second",
            matches, board.SceneName, wins[(int)Teams.Blue], wins[(int)Teams.Red], wins[(int)Teams.Green], stuck > 0 ? $", stuck {stuck}" : "",
            turns / (double)matches, seconds, matches / seconds, threads, cpu, matches / Math.Max(cpu, 1e-9)));
        Console.WriteLine(string.Format(inv, "decisions: {0}, {1:F1} per match, {2:F2} µs of processor time per decision ({3})",
            decisions, decisions / (double)matches, cpu * 1e6 / Math.Max(1, decisions),
            options.Present ? "through the presenter, frames of " + (options.FrameTime ?? PresentedRun.DEFAULT_FRAME_TIME).ToString("0.####", inv) + " s" : "through the rules alone"));
        if (options.Present)
            Console.WriteLine(string.Format(inv, "allocated: {0:F1} bytes per frame over {1} frames, on the threads that stepped them",
                played.AllocatedBytes / (double)Math.Max(1, played.Frames), played.Frames));
        // A worker notes its fault before it puts that match's result, so once every match is
        // taken no fault can still be on its way.
        if (played.RecordFault is { } fault)
            return CannotRecord(options.RecordDir!, fault);
        if (options.RecordDir is { } saved)
            Console.WriteLine(string.Format(inv, "records: {0} files in {1}", matches, saved));
        return stuck > 0 ? 1 : 0;
    }

    /// <summary>The file a match's record is saved in: the board and the seed, nothing the user typed.</summary>
    public static string RecordFileName(MatchBoard board, long seed) =>
        string.Format(CultureInfo.InvariantCulture, "{0}-seed{1}{2}", board == MatchBoard.Winter ? "winter" : "forest", seed, MatchRecordFile.EXTENSION);

    private static int CannotRecord(string dir, string why)
    {
        Log.Write($"Cannot save the match records in {dir}: {why}");
        Console.Error.WriteLine($"Cannot save the match records in {dir}: {why}");
        return 1;
    }

    /// <summary>Plays the seeds on <paramref name="threads"/> threads; the results come out in seed order as they are
    /// ready, so the lines do not depend on the threads.</summary>
    internal static Results Play(MatchBoard board, int firstSeed, int matches, int threads, string? recordDir)
    {
        var results = new Results(matches);
        // Interlocked.Increment returns the new value, so starting at -1 hands out index 0 first.
        int next = -1;
        for (int t = 0; t < threads; t++)
        {
            var worker = new Thread(() =>
            {
                // Each index goes to exactly one worker, which ends on drawing one not below
                // matches. The seed wraps on overflow instead of throwing: 2147483647 + 1 becomes
                // -2147483648.
                for (int i; (i = Interlocked.Increment(ref next)) < matches;)
                    results.Put(i, recordDir is null ? BotMatch.Play(board, unchecked(firstSeed + i)) : PlayAndSave(board, unchecked(firstSeed + i), recordDir, results));
            }) { IsBackground = true, Name = "simulation " + t };
            worker.Start();
        }

        // Returned without joining the workers; Take is what waits for them.
        return results;
    }

    // Each worker saves its own matches, so a run of many keeps no record longer than its match.
    private static BotMatchResult PlayAndSave(MatchBoard board, int seed, string dir, Results results)
    {
        var (result, record) = BotMatch.Record(board, seed);
        // After the first fault the remaining matches are still played, but no longer saved.
        if (results.RecordFault is null)
        {
            try
            {
                MatchRecordFile.Save(record, Path.Combine(dir, RecordFileName(board, seed)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The fault is kept rather than thrown, so the result still reaches Put and Take
                // does not wait forever.
                results.Fault(e.Message);
            }
        }

        return result;
    }

    internal sealed class Results(int count)
    {
        /// <summary>
        /// A null slot means the match is not finished. The array is also the lock that guards its
        /// slots.
        /// </summary>
        private readonly BotMatchResult?[] done = new BotMatchResult?[count];

        private string? recordFault;

        /// <summary>Why a record could not be saved (the first such fault), else null.</summary>
        public string? RecordFault => Volatile.Read(ref recordFault);

        /// <summary>
        /// Writes only while the field is null, so when several workers fail the first message
        /// stays.
        /// </summary>
        public void Fault(string why) => Interlocked.CompareExchange(ref recordFault, why, null);

        private long frames, allocatedBytes;

        /// <summary>Frames stepped by presented matches, and the bytes their threads allocated in them.</summary>
        public long Frames => Interlocked.Read(ref frames);

        public long AllocatedBytes => Interlocked.Read(ref allocatedBytes);

        public void CountFrames(long stepped, long bytes)
        {
            // Each sum is atomic but the pair is not: a reader between the two adds sees the
            // frames without their bytes.
            Interlocked.Add(ref frames, stepped);
            Interlocked.Add(ref allocatedBytes, bytes);
        }

        public void Put(int i, BotMatchResult m)
        {
            lock (done)
            {
                done[i] = m;
                Monitor.PulseAll(done);
            }
        }

        public BotMatchResult Take(int i)
        {
            lock (done)
            {
                // A pulse comes for any index, so the slot is checked again: waiting for 0, a Put
                // of 3 wakes this thread only to wait again. Wait releases the lock meanwhile,
                // which lets Put in.
                while (done[i] is null)
                    Monitor.Wait(done);
                return done[i]!;
            }
        }
    }
}
