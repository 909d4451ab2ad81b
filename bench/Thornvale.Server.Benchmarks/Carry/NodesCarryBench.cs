/*
 * Measures every requested pairing of node count and matches per node, and prints for each node
 * count the total it carried within the goal. RunAsync fixes the split of cores once, then awaits
 * RunOnceAsync for one pairing at a time. Each run works in a PostgreSQL schema of its own, which
 * the seeding and all its nodes share through one connection string. The schema must exist before
 * the accounts are seeded, and the accounts before the devices sign in; the clean-up goes the
 * other way, from devices to servers to folders to schema.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Npgsql;
using Thornvale.Server.Persistence;

namespace Thornvale.Server.Benchmarks.Carry;

/// <summary>
/// Matches that one, two and three nodes on one machine carry together: each node a server process bound to a core
/// of its own, all on one PostgreSQL database with shared lobbies, the devices in this process spread evenly over the
/// nodes' social roles (each opens a friend room with two bots, so its match runs on its own node). For each count the
/// matches per node (max / mean), the decision-echo p50/p99 and each node's share of its core.
/// </summary>
internal static class NodesCarryBench
{
    private const string KEY = "bench-nodes";
    private const double P99_GOAL_MS = 50;

    public static async Task RunAsync(string[] args)
    {
        if (Environment.GetEnvironmentVariable("THORNVALE_TEST_POSTGRES") is not { Length: > 0 } admin)
        {
            Console.WriteLine("nodes: needs a PostgreSQL cluster (run through .ci/with-postgres, or source .ci/postgres-cluster.sh and pg_cluster_start)");
            return;
        }

        int[] nodeCounts = args.Length > 0 ? [.. args[0].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture))] : [1, 2, 3];
        int[] perNode = args.Length > 1 ? [.. args[1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture))] : [500, 1000, 1500];
        int seconds = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 15;
        double think = args.Length > 3 ? double.Parse(args[3], CultureInfo.InvariantCulture) : 0.5;
        if (!OperatingSystem.IsLinux())
            throw new PlatformNotSupportedException("the nodes benchmark binds each node to a core with taskset (Linux)");
        // Read before the affinity is narrowed below, since afterwards the mask would hold only
        // the device cores. The list made from it keeps the node cores, and RunOnceAsync picks
        // from it by node index.
        long mask = (long)Process.GetCurrentProcess().ProcessorAffinity;
        var allowed = Enumerable.Range(0, 64).Where(c => (mask & (1L << c)) != 0).ToList();
        int most = nodeCounts.Max();
        if (allowed.Count < most + 2)
            throw new InvalidOperationException("needs a core per node and two for the devices");
        // Skips the cores of the largest node count, not of the current one, so the devices have
        // the same cores in every run and the rows compare. With cores 0 to 7 and at most 3 nodes
        // the devices get 3 to 7, even while one node runs.
        var load = allowed.Skip(most).ToList();
        Process.GetCurrentProcess().ProcessorAffinity = (IntPtr)load.Aggregate(0L, (m, c) => m | (1L << c));
        Console.WriteLine($"nodes on cores {string.Join(',', allowed.Take(most))} (one each), PostgreSQL and the devices on {string.Join(',', load)}; one device + two bots per match, {seconds} s measured");
        Console.WriteLine("nodes | matches/node | total | playing | per node max/mean | echo p50 ms | p99 ms | node cores busy | load 1/5/15");
        foreach (int nodes in nodeCounts)
        {
            int carried = 0;
            foreach (int each in perNode)
            {
                var (line, p99, playing) = await RunOnceAsync(admin, nodes, each, seconds, think, allowed, Math.Clamp(load.Count, 1, 12));
                Console.WriteLine(line);
                // Two nodes with 1000 matches each need at least 1960 playing. A later passing
                // count replaces an earlier one, so with counts in ascending order the largest
                // remains.
                if (p99 <= P99_GOAL_MS && playing >= nodes * each * 0.98)
                    carried = nodes * each;
            }

            Console.WriteLine(carried > 0 ? $"  {nodes} node(s) carried {carried} matches at echo p99 <= {P99_GOAL_MS} ms" : $"  {nodes} node(s): no count met echo p99 <= {P99_GOAL_MS} ms");
        }
    }

    private static async Task<(string, double, int)> RunOnceAsync(string admin, int nodeCount, int perNode, int seconds, double think, List<int> cores, int threads)
    {
        // The name is joined into the SQL because an identifier cannot be a parameter. The "N"
        // format has only hex digits, so the name needs no quoting, and a new GUID keeps runs on
        // the same cluster apart.
        string schema = "nodes_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand("CREATE SCHEMA " + schema, connection);
            await create.ExecuteNonQueryAsync();
        }

        // The search path sends unqualified table names to the run's schema, so whoever opens this
        // connection string works on the same tables.
        string database = new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema, MaxPoolSize = 50 }.ConnectionString;
        var folders = new List<DirectoryInfo>();
        var servers = new List<ServerProcess>();
        try
        {
            int matches = nodeCount * perNode;
            var tokens = await DeviceLoad.SeedAccountsAsync(new StoreOptions(StoreProvider.PostgreSql, database, ""), matches, "Node");
            // A limit for one node, so it follows from perNode and not from the total: 500 matches
            // per node give 1100 peers.
            string peers = (perNode * 2 + 100).ToString(CultureInfo.InvariantCulture);
            for (int n = 0; n < nodeCount; n++)
            {
                var folder = Directory.CreateTempSubdirectory("thornvale-nodes-");
                // Listed before the server is started, so that the folder is still deleted if the
                // start throws.
                folders.Add(folder);
                servers.Add(new ServerProcess(folder.FullName, KEY, cores[n].ToString(CultureInfo.InvariantCulture),
                [
                    "--Server:Database:Provider=PostgreSql", "--Server:Database:ConnectionString=" + database, "--Server:Matchmaking:Shared=true",
                    "--Server:Match:Threads=1", "--Server:Match:MaxMatches=" + (perNode + 100).ToString(CultureInfo.InvariantCulture),
                    "--Server:Limits:MaxPeers=" + peers, "--Server:Limits:MaxPeersPerAddress=" + peers, "--Server:Limits:CostlyPerMinute=100000",
                ]));
            }

            // DeviceLoad gives device i the endpoint at i modulo the node count. The total is a
            // multiple of that count, so each node gets exactly perNode devices.
            using var devices = new DeviceLoad(tokens, [.. servers.Select(s => new IPEndPoint(IPAddress.Loopback, s.SocialPort))], IPAddress.Loopback, KEY, think, threads, perSecond: 1000);
            var ramp = Stopwatch.StartNew();
            // Ends at 99% playing or at a deadline that grows with the total: 1500 matches get 30
            // + 6 = 36 s. After the deadline the run goes on with the matches it has.
            while (devices.Devices.Count(d => d.Playing) < matches * 0.99 && ramp.Elapsed.TotalSeconds < 30 + matches / 250.0)
                await Task.Delay(250);
            await Task.Delay(3000);
            foreach (var d in devices.Devices)
                d.ResetCounters();
            var cpu0 = servers.Select(s => s.CpuSeconds()).ToArray();
            var window = Stopwatch.StartNew();
            await Task.Delay(TimeSpan.FromSeconds(seconds));
            double elapsed = window.Elapsed.TotalSeconds;
            var busy = servers.Select((s, i) => (s.CpuSeconds() - cpu0[i]) / elapsed).ToArray();
            var all = devices.Devices.SelectMany(d => d.TakeSamples(clear: false)).Order().ToArray();
            // The nodes share one address, so the game port tells them apart. A port without a
            // playing device forms no group, so the mean covers only ports that have one.
            var perGame = devices.Devices.Where(d => d.Playing && d.GameAt is not null).GroupBy(d => d.GameAt!.Port).Select(g => g.Count()).ToList();
            int playing = perGame.Sum();
            double P(double q) => all.Length == 0 ? double.NaN : all[Math.Min(all.Length - 1, (int)(q * all.Length))];
            string loadAvg = string.Join('/', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
            string line = FormattableString.Invariant(
                $"{nodeCount,5} | {perNode,12} | {matches,5} | {playing,7} | {(perGame.Count == 0 ? 0 : perGame.Max()),8} / {(perGame.Count == 0 ? 0 : perGame.Average()),6:F0} | {P(0.5),11:F2} | {P(0.99),6:F2} | ")
                + string.Join(' ', busy.Select(b => b.ToString("P0", CultureInfo.InvariantCulture))) + " | " + loadAvg;
            return (line, all.Length == 0 ? double.PositiveInfinity : P(0.99), playing);
        }
        finally
        {
            // The devices are already disposed here, as their using scope ends with the try block.
            // The servers go next, so that they no longer use the folders and the schema when
            // these are removed.
            foreach (var s in servers)
                s.Dispose();
            foreach (var f in folders)
            {
                // Caught per folder, so that one that cannot be deleted stops neither the others
                // nor the dropping of the schema.
                try
                {
                    f.Delete(recursive: true);
                }
                catch (IOException)
                {
                }
            }

            await using var connection = new NpgsqlConnection(admin);
            await connection.OpenAsync();
            // CASCADE is needed because the schema still holds the run's tables, and PostgreSQL
            // refuses to drop a schema that is not empty without it.
            await using var drop = new NpgsqlCommand("DROP SCHEMA " + schema + " CASCADE", connection);
            await drop.ExecuteNonQueryAsync();
        }
    }
}
