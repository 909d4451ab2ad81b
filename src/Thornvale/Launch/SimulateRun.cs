using System.Diagnostics;
using System.Globalization;
using Thornvale.Game.Data;
using Thornvale.Rules.Layouts;
using Thornvale.Game.Simulation;

namespace Thornvale;

/// <summary>--simulate: all-bot matches on the fixed-step headless host, one line per match and a summary.</summary>
internal static class SimulateRun
{
    public static int Run(LaunchOptions options, int matches)
    {
        var layout = options.Board == "winter" ? BoardLayouts.Winter : BoardLayouts.Forest;
        string scene = layout.SceneName;
        int firstSeed = options.Seed ?? 1;
        var inv = CultureInfo.InvariantCulture;
        var wins = new int[3];
        int stuck = 0;
        long turns = 0, frames = 0, bytes = 0, walkFrames = 0, walkBytes = 0, walkAllocating = 0;
        // Throughput over latency: no background collections competing with the simulation.
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.Batch;
        var clock = Stopwatch.StartNew();
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        int threads = Math.Min(options.Threads, matches);
        var played = Play(layout, firstSeed, matches, threads);
        for (int i = 0; i < matches; i++)
        {
            var m = played.Take(i);
            turns += m.Turns;
            frames += m.Frames;
            bytes += m.AllocatedBytes;
            walkFrames += m.WalkFrames;
            walkBytes += m.WalkBytes;
            walkAllocating += m.WalkFramesAllocating;
            if (m.Ended) wins[(int)m.Winner]++;
            else stuck++;
            string winner = m.Ended ? m.Winner.ToString() : "none (stuck)";
            Console.WriteLine(string.Format(inv, "seed {0}: winner {1}, turns {2}, game seconds {3:F1}", m.Seed, winner, m.Turns, m.GameSeconds));
        }

        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalSeconds;
        double seconds = clock.Elapsed.TotalSeconds;
        Console.WriteLine(string.Format(inv, "{0} matches on {1}: wins Blue {2}, Red {3}, Green {4}{5}; mean turns {6:F1}; {7:F1} s, {8:F1} matches per second; {9} threads, {10:F1} s of processor time, {11:F1} matches per processor second",
            matches, scene, wins[(int)Teams.Blue], wins[(int)Teams.Red], wins[(int)Teams.Green], stuck > 0 ? $", stuck {stuck}" : "",
            turns / (double)matches, seconds, matches / seconds, threads, cpu, matches / Math.Max(cpu, 1e-9)));
        Console.WriteLine(string.Format(inv, "frames: {0}, {1:F1} bytes allocated per frame; frames with a pawn walking: {2}, {3:F2} bytes per frame, {4} of them allocating (a kill, card or claim step)",
            frames, bytes / (double)Math.Max(1, frames), walkFrames, walkBytes / (double)Math.Max(1, walkFrames), walkAllocating));
        return stuck > 0 ? 1 : 0;
    }

    /// <summary>Plays the seeds on <paramref name="threads"/> threads, each with simulations of its own; the results
    /// come out in seed order as they are ready, so the lines do not depend on the threads.</summary>
    private static Results Play(BoardLayout layout, int firstSeed, int matches, int threads)
    {
        var results = new Results(matches);
        int next = -1;
        for (int t = 0; t < threads; t++)
        {
            var worker = new Thread(() =>
            {
                using var sim = new MatchSimulation(layout);
                for (int i; (i = Interlocked.Increment(ref next)) < matches;)
                    results.Put(i, sim.Play(unchecked(firstSeed + i)));
            }) { IsBackground = true, Name = "simulation " + t };
            worker.Start();
        }

        return results;
    }

    private sealed class Results(int count)
    {
        private readonly SimulatedMatch?[] done = new SimulatedMatch?[count];

        public void Put(int i, SimulatedMatch m)
        {
            lock (done)
            {
                done[i] = m;
                Monitor.PulseAll(done);
            }
        }

        public SimulatedMatch Take(int i)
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
