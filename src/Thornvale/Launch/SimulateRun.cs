using System.Diagnostics;
using System.Globalization;
using Thornvale.Rules;

namespace Thornvale;

/// <summary>--simulate: all-bot matches played through the rules alone, one line per match (winner, turns, the final
/// state's hash) and a summary. A seed always prints the same line, on any number of threads.</summary>
internal static class SimulateRun
{
    public static int Run(LaunchOptions options, int matches)
    {
        var board = options.Board == "winter" ? MatchBoard.Winter : MatchBoard.Forest;
        int firstSeed = options.Seed ?? 1;
        var inv = CultureInfo.InvariantCulture;
        var wins = new int[3];
        int stuck = 0;
        long turns = 0, decisions = 0;
        var clock = Stopwatch.StartNew();
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        int threads = Math.Min(options.Threads, matches);
        var played = Play(board, firstSeed, matches, threads);
        for (int i = 0; i < matches; i++)
        {
            var m = played.Take(i);
            turns += m.Turns;
            decisions += m.Decisions;
            if (m.Ended) wins[(int)m.Winner]++;
            else stuck++;
            string winner = m.Ended ? m.Winner.ToString() : "none (stuck)";
            Console.WriteLine(string.Format(inv, "seed {0}: winner {1}, turns {2}, hash {3}", m.Seed, winner, m.Turns, m.Hash));
        }

        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalSeconds;
        double seconds = clock.Elapsed.TotalSeconds;
        Console.WriteLine(string.Format(inv, "{0} matches on {1}: wins Blue {2}, Red {3}, Green {4}{5}; mean turns {6:F1}; {7:F1} s, {8:F1} matches per second; {9} threads, {10:F1} s of processor time, {11:F1} matches per processor second",
            matches, board.SceneName, wins[(int)Teams.Blue], wins[(int)Teams.Red], wins[(int)Teams.Green], stuck > 0 ? $", stuck {stuck}" : "",
            turns / (double)matches, seconds, matches / seconds, threads, cpu, matches / Math.Max(cpu, 1e-9)));
        Console.WriteLine(string.Format(inv, "decisions: {0}, {1:F1} per match, {2:F2} µs of processor time per decision (through the rules alone)",
            decisions, decisions / (double)matches, cpu * 1e6 / Math.Max(1, decisions)));
        return stuck > 0 ? 1 : 0;
    }

    /// <summary>Plays the seeds on <paramref name="threads"/> threads; the results come out in seed order as they are
    /// ready, so the lines do not depend on the threads.</summary>
    private static Results Play(MatchBoard board, int firstSeed, int matches, int threads)
    {
        var results = new Results(matches);
        int next = -1;
        for (int t = 0; t < threads; t++)
        {
            var worker = new Thread(() =>
            {
                for (int i; (i = Interlocked.Increment(ref next)) < matches;)
                    results.Put(i, BotMatch.Play(board, unchecked(firstSeed + i)));
            }) { IsBackground = true, Name = "simulation " + t };
            worker.Start();
        }

        return results;
    }

    private sealed class Results(int count)
    {
        private readonly BotMatchResult?[] done = new BotMatchResult?[count];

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
                while (done[i] is null)
                    Monitor.Wait(done);
                return done[i]!;
            }
        }
    }
}
