/*
 * Measures a freshly started server at each requested match count, printing a table row per count
 * and at the end the highest count that met the goal. RunAsync calls SplitCores first, because
 * that also moves this process off the server's core, then awaits RunOnceAsync for one count at a
 * time. Within a run the order matters: accounts are written before the server starts, the devices
 * play until nearly all have a match, and only then are the counters reset and the window timed.
 */
using Thornvale.TestSupport.Devices;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Thornvale.Server.Persistence;

namespace Thornvale.Server.Benchmarks.Carry;

/// <summary>
/// How many matches one core carries: the server in a process of its own bound to one core (taskset), this process
/// with the devices on the other cores, over real UDP on 127.0.0.1. Each match is a friend room of one device and two
/// bots; each device decides when it has shown what it was sent (see <see cref="PacedDevice"/>). For each count the
/// decision-echo p50/p99, the server's share of its core, its memory and the bytes per match, and the machine's load.
/// </summary>
internal static class CarryBench
{
    private const string KEY = "bench-carry";
    private const double P99_GOAL_MS = 50;

    public static async Task RunAsync(string[] args)
    {
        int[] counts = args.Length > 0 ? [.. args[0].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture))] : [1000, 4000, 8000, 12000, 16000];
        int seconds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20;
        double think = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 0.5;
        var (serverCore, loadCores) = SplitCores();
        int threads = Math.Clamp(loadCores.Count, 1, 12);
        Console.WriteLine($"matches on one server core (core {serverCore}, the server's own process, SQLite), one device + two bots per match over UDP on 127.0.0.1;"
            + $" devices on cores {string.Join(',', loadCores)} ({threads} load threads), deciding after what they were shown, a {PacedDevice.REACTION_SECONDS:F1} s reaction and up to {think:F1} s more; {seconds} s measured per count");
        Console.WriteLine("matches | playing | decisions | echo p50 ms | p99 ms | max ms | unanswered | drifts | ended | server core busy | RSS MiB | KiB/match | bytes in/match-s | device loop ms | load 1/5/15");
        int carried = 0;
        foreach (int n in counts)
        {
            var row = await RunOnceAsync(n, seconds, think, serverCore, threads);
            Console.WriteLine(row.Line);
            // A fast echo counts only if nearly all matches were running: 1000 matches need at
            // least 980 playing. Max keeps the highest passing count whatever order the counts
            // come in.
            if (row.P99 <= P99_GOAL_MS && row.Playing >= n * 0.98)
                carried = Math.Max(carried, n);
        }

        Console.WriteLine(carried > 0 ? $"carried at echo p99 <= {P99_GOAL_MS} ms: {carried} matches on one core" : $"no count met echo p99 <= {P99_GOAL_MS} ms");
    }

    /// <summary>
    /// Gives the server the lowest allowed core and narrows this process to the others, so that
    /// device work does not eat into the server's share. With a single allowed core both sides use
    /// it and the affinity stays unchanged.
    /// </summary>
    private static (int Server, List<int> Load) SplitCores()
    {
        if (!OperatingSystem.IsLinux())
            throw new PlatformNotSupportedException("the carry benchmark binds the server to a core with taskset (Linux)");
        // Bit c of the mask stands for core c. With cores 0 to 3 allowed the mask is 15: the
        // server gets core 0, the load list is 1, 2, 3 and the new mask is 2 + 4 + 8 = 14.
        long mask = (long)Process.GetCurrentProcess().ProcessorAffinity;
        var allowed = Enumerable.Range(0, 64).Where(c => (mask & (1L << c)) != 0).ToList();
        if (allowed.Count < 2)
            return (allowed[0], allowed);
        var load = allowed.Skip(1).ToList();
        Process.GetCurrentProcess().ProcessorAffinity = (IntPtr)load.Aggregate(0L, (m, c) => m | (1L << c));
        return (allowed[0], load);
    }

    private sealed record Row(string Line, double P99, int Playing);

    private static async Task<Row> RunOnceAsync(int matches, int seconds, double think, int core, int threads)
    {
        var folder = Directory.CreateTempSubdirectory("thornvale-carry-");
        try
        {
            var tokens = await DeviceLoad.SeedAccountsAsync(new StoreOptions(StoreProvider.Sqlite, "", folder.FullName), matches, "Carry");
            // Allows two peers per match and 100 spare, so 1000 matches give 2100. The devices all
            // come from the loopback address, so the limit per address must be as high as the
            // total.
            string peers = (matches * 2 + 100).ToString(CultureInfo.InvariantCulture);
            using var server = new ServerProcess(folder.FullName, KEY, core.ToString(CultureInfo.InvariantCulture),
            [
                "--Server:Match:Threads=1",
                "--Server:Match:MaxMatches=" + (matches + 100).ToString(CultureInfo.InvariantCulture),
                "--Server:Limits:MaxPeers=" + peers,
                "--Server:Limits:MaxPeersPerAddress=" + peers,
                "--Server:Limits:CostlyPerMinute=100000",
            ]);
            // Declared after the server and so disposed before it: the load threads are joined
            // first, and both disposals come before the finally block deletes the folder.
            using var load = new DeviceLoad(tokens, [new IPEndPoint(IPAddress.Loopback, server.SocialPort)], IPAddress.Loopback, KEY, think, threads, perSecond: 2000);
            var ramp = Stopwatch.StartNew();
            // The deadline grows with the count: 4000 matches get 30 + 8 = 38 s. Passing it is not
            // an error; the run measures what is playing and RunAsync judges the share.
            while (load.Devices.Count(d => d.Playing) < matches * 0.99 && ramp.Elapsed.TotalSeconds < 30 + matches / 500.0)
                await Task.Delay(250);
            await Task.Delay(3000);

            // Drops what the ramp-up counted. The CPU and loop baselines are read straight after,
            // so that all figures cover the same window.
            foreach (var d in load.Devices)
                d.ResetCounters();
            double cpu0 = server.CpuSeconds();
            long loops0 = load.Loops;
            var window = Stopwatch.StartNew();
            await Task.Delay(TimeSpan.FromSeconds(seconds));
            double elapsed = window.Elapsed.TotalSeconds;
            double busy = (server.CpuSeconds() - cpu0) / elapsed;
            // Loops adds up the rounds of all threads, hence the factor: 20 s, 4 threads and 40000
            // rounds give 20 * 1000 * 4 / 40000 = 2 ms a round. Max avoids dividing by zero when
            // no round was made.
            double loopMs = elapsed * 1000 * load.ThreadCount / Math.Max(1, load.Loops - loops0);
            var all = load.Devices.SelectMany(d => d.TakeSamples(clear: false)).Order().ToArray();
            int playing = load.Devices.Count(d => d.Playing);
            double rss = server.RssMiB();
            long bytes = load.Devices.Sum(d => d.BytesIn);
            string loadAvg = string.Join('/', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
            // Needs the samples in ascending order. With 250 samples p50 reads index 125 and p99
            // index 247 (247.5 cut down); Min keeps the index inside the array.
            double P(double q) => all.Length == 0 ? double.NaN : all[Math.Min(all.Length - 1, (int)(q * all.Length))];
            string line = FormattableString.Invariant(
                $"{matches,7} | {playing,7} | {all.Length,9} | {P(0.5),11:F2} | {P(0.99),6:F2} | {(all.Length == 0 ? double.NaN : all[^1]),6:F1} | {load.Devices.Sum(d => d.Unanswered),10} | {load.Devices.Sum(d => d.Drifts),6} | {load.Devices.Sum(d => d.Finished),5} | ")
                + FormattableString.Invariant($"{busy,16:P0} | {rss,7:F0} | {rss * 1024 / matches,9:F1} | {bytes / (double)matches / elapsed,16:F0} | {loopMs,14:F1} | {loadAvg}")
                + (load.Devices.Any(d => d.Lost) ? FormattableString.Invariant($"  ({load.Devices.Count(d => d.Lost)} devices lost their social connection)") : "");
            // Why the server refused decisions or decided for a seat: a device that decided after what it was shown
            // should see neither.
            var reasons = server.Lines.Where(l => l.Contains(": refused ", StringComparison.Ordinal) || l.Contains("ran out of time", StringComparison.Ordinal))
                .Select(l => l.Contains("ran out of time", StringComparison.Ordinal) ? "turn limit" : l[(l.LastIndexOf(": ", StringComparison.Ordinal) + 2)..])
                .GroupBy(r => r).OrderByDescending(g => g.Count()).Take(4).Select(g => g.Count() + "x " + g.Key).ToList();
            if (reasons.Count > 0)
                line += "  [server: " + string.Join("; ", reasons) + "]";
            // Without samples the row prints NaN, but the result carries infinity, which can never
            // meet the goal.
            return new Row(line, all.Length == 0 ? double.PositiveInfinity : P(0.99), playing);
        }
        finally
        {
            try
            {
                folder.Delete(recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
