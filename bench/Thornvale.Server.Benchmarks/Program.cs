using Microsoft.Extensions.Logging;
using System.Diagnostics;
using System.Globalization;
using Npgsql;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server;
using Thornvale.Server.Benchmarks;

// Social server throughput and reply times: sign-ups, token authentications and purchases, with many
// clients at once, on SQLite and (when THORNVALE_TEST_POSTGRES names a cluster, as .ci/with-postgres
// sets it) on PostgreSQL.
// Run with: dotnet run -c Release --project bench/Thornvale.Server.Benchmarks [clients] [accounts per client] [hash iterations]
// The game role instead: dotnet run -c Release --project bench/Thornvale.Server.Benchmarks game [matches,matches,...] [seconds]
if (args.Length > 0 && args[0] == "game")
{
    await GameRoleBench.RunAsync(args[1..]);
    return;
}

// Matches one server core carries, the server in a process of its own and the devices in this one:
// dotnet run -c Release --project bench/Thornvale.Server.Benchmarks carry [matches,matches,...] [seconds] [thinking seconds]
if (args.Length > 0 && args[0] == "carry")
{
    await Thornvale.Server.Benchmarks.Carry.CarryBench.RunAsync(args[1..]);
    return;
}

// Matches one, two and three nodes carry together on one PostgreSQL database (THORNVALE_TEST_POSTGRES):
// dotnet run -c Release --project bench/Thornvale.Server.Benchmarks nodes [node counts] [matches per node,...] [seconds] [thinking seconds]
if (args.Length > 0 && args[0] == "nodes")
{
    await Thornvale.Server.Benchmarks.Carry.NodesCarryBench.RunAsync(args[1..]);
    return;
}

// A well-behaved client's round trips while the server is attacked (its own process, shipped settings):
// dotnet run -c Release --project bench/Thornvale.Server.Benchmarks attacks [seconds per case]
if (args.Length > 0 && args[0] == "attacks")
{
    await AttackBench.RunAsync(args[1..]);
    return;
}

// One share of the idle HTTP crowd, the senders of huge messages and the silent peers, run by the attacks benchmark
// in child processes.
if (args.Length > 0 && args[0] == "crowd")
{
    await AttackBench.CrowdAsync(args[1..]);
    return;
}

if (args.Length > 0 && args[0] == "huge")
{
    await AttackBench.HugeAsync(args[1..]);
    return;
}

if (args.Length > 0 && args[0] == "silent")
{
    await AttackBench.SilentAsync(args[1..]);
    return;
}

// Matches one core carries: dotnet run -c Release --project bench/Thornvale.Server.Benchmarks matches [seconds] [count ...]
if (args.Length > 0 && args[0] == "matches")
{
    int seconds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20;
    int[] counts = args.Length > 2 ? [.. args[2..].Select(a => int.Parse(a, CultureInfo.InvariantCulture))] : [250, 500, 1000, 1500];
    await MatchBench.RunAsync(counts, seconds);
    return;
}

// The defaults make 64 x 4 = 256 sign-ups, 256 x 25 = 6,400 token authentications and 256 x 8 =
// 2,048 purchases per database.
int clients = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 64;
int accountsPerClient = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 4;
int iterations = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 600_000;
Console.WriteLine($"{clients} clients, {accountsPerClient} accounts each, colour codes hashed with {iterations:N0} PBKDF2 rounds, {Environment.ProcessorCount} cores");

await RunAsync("SQLite", await SqliteAsync(), clients, accountsPerClient, iterations);
if (Environment.GetEnvironmentVariable("THORNVALE_TEST_POSTGRES") is { Length: > 0 } admin)
{
    await RunAsync("PostgreSQL", await PostgresAsync(admin), clients, accountsPerClient, iterations);
}
else
{
    Console.WriteLine("PostgreSQL: skipped (run through .ci/with-postgres to include it)");
}

static async Task RunAsync(string name, Dictionary<string, string?> database, int clients, int accountsPerClient, int iterations)
{
    const string key = "bench";
    // Starts from a copy of the database's entries; a key set below replaces the same key there.
    // The clients connect from one machine and send without pause, so the limits are raised to
    // keep refusals out of the figures, and the starting gold is set high for the purchases to
    // come.
    var settings = new Dictionary<string, string?>(database)
    {
        ["Server:ConnectionKey"] = key,
        ["Server:Social:Port"] = "0",
        ["Server:Game:Port"] = "0",
        ["Server:AddressFile:Enabled"] = "false",
        ["Server:Security:ColourCodeIterations"] = iterations.ToString(CultureInfo.InvariantCulture),
        ["Server:Gold:Starting"] = "100000",
        ["Server:Limits:MaxPeersPerAddress"] = (clients + 1).ToString(CultureInfo.InvariantCulture),
        ["Server:Limits:CostlyPerMinute"] = "100000",

        // Each client here asks as fast as replies come, far above a player's pace.
        ["Server:Limits:MessagesPerSecond"] = "100000",
        ["Server:Limits:MessageBurst"] = "100000",
    };
    await using var app = await ServerApp.CreateAsync([], new ServerAppOptions { Settings = settings, Logging = b => b.ClearProviders() });
    await app.StartAsync();

    var peers = new List<BenchClient>();
    for (int i = 0; i < clients; i++)
    {
        var client = new BenchClient();
        await client.ConnectAsync(app.Social!.Port, key);
        peers.Add(client);
    }

    string run = Guid.NewGuid().ToString("N")[..6];
    // Client i alone writes tokens[i], and the sign-up phase is awaited before a later one reads
    // it, so no lock is needed.
    var tokens = new string[clients][];
    await PhaseAsync(name, "sign-ups", peers, async (c, i) =>
    {
        tokens[i] = new string[accountsPerClient];
        var times = new List<double>();
        for (int a = 0; a < accountsPerClient; a++)
        {
            var clock = Stopwatch.StartNew();
            string reply = await c.AskAsync(MessageType.SignUp, "b" + run + "_" + i + "_" + a);
            times.Add(clock.Elapsed.TotalMilliseconds);
            tokens[i][a] = Read<StatusResponse>(reply).Message!;
        }

        return times;
    });

    await PhaseAsync(name, "token authentications", peers, async (c, i) =>
    {
        var times = new List<double>();
        for (int round = 0; round < 25; round++)
        {
            foreach (string token in tokens[i])
            {
                var clock = Stopwatch.StartNew();
                // The reply is parsed before the time is taken, and a refusal ends the whole run
                // instead of being counted as a quick reply.
                if (!Read<PlayerInfoVM>(await c.AskAsync(MessageType.TokenAuth, token)).OK)
                {
                    throw new InvalidOperationException("a token was refused");
                }

                times.Add(clock.Elapsed.TotalMilliseconds);
            }
        }

        return times;
    });

    await PhaseAsync(name, "purchases", peers, async (c, i) =>
    {
        var times = new List<double>();
        foreach (string token in tokens[i])
        {
            // A purchase message names only the item, so the connection must first be signed in to
            // the account that pays. This sign-in is not in the reply times, but it is in the
            // phase's wall time and so lowers its rate.
            await c.AskAsync(MessageType.TokenAuth, token);
            foreach (string item in new[] { "True-1", "False-1", "False-2", "False-3", "False-4", "False-5", "False-6", "False-7" })
            {
                var clock = Stopwatch.StartNew();
                if (!Read<BuyPawnBoardVM>(await c.AskAsync(MessageType.BuyPawnBoard, item)).OK)
                {
                    throw new InvalidOperationException("a purchase was refused");
                }

                times.Add(clock.Elapsed.TotalMilliseconds);
            }
        }

        return times;
    });

    foreach (var peer in peers)
    {
        peer.Dispose();
    }

    await app.StopAsync();
}

static async Task PhaseAsync(string database, string what, List<BenchClient> peers, Func<BenchClient, int, Task<List<double>>> work)
{
    var wall = Stopwatch.StartNew();
    // Each client has one task and awaits each reply before its next request, so at most as many
    // requests are open as there are clients. One failed client makes WhenAll throw, and the phase
    // prints nothing.
    var results = await Task.WhenAll(peers.Select((c, i) => Task.Run(() => work(c, i))));
    double seconds = wall.Elapsed.TotalSeconds;
    var all = results.SelectMany(r => r).Order().ToArray();
    Console.WriteLine($"{database,-10} {what,-22} {all.Length,6} in {seconds,6:F2} s = {all.Length / seconds,8:F0}/s   reply p50 {Percentile(all, 0.50),7:F2} ms  p99 {Percentile(all, 0.99),7:F2} ms");
}

// Needs ascending input. Of 256 samples, p50 is index 128 and p99 is (int)253.44 = 253; Min keeps
// p = 1 inside the array.
static double Percentile(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];

// Never returns null: a reply that does not parse, or parses to null, throws with the reader's
// error.
static T Read<T>(string content) where T : class =>
    WireJson.TryRead<T>(content, out var value, out string? error) && value is not null ? value : throw new InvalidOperationException("bad reply: " + error);

static Task<Dictionary<string, string?>> SqliteAsync()
{
    string folder = Directory.CreateTempSubdirectory("thornvale-bench-").FullName;
    return Task.FromResult(new Dictionary<string, string?> { ["Server:DataFolder"] = folder, ["Server:Database:Provider"] = "Sqlite" });
}

static async Task<Dictionary<string, string?>> PostgresAsync(string admin)
{
    // An SQL parameter cannot stand for a schema name, so the name is joined into the command; its
    // letters, digits and underscore need no quotes.
    string schema = "bench_" + Guid.NewGuid().ToString("N");
    await using (var connection = new NpgsqlConnection(admin))
    {
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("CREATE SCHEMA " + schema, connection);
        await command.ExecuteNonQueryAsync();
    }

    // The search path makes unqualified table names resolve in the new schema, apart from whatever
    // else the database holds.
    var builder = new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema, MaxPoolSize = 100 };
    return new Dictionary<string, string?>
    {
        ["Server:DataFolder"] = Directory.CreateTempSubdirectory("thornvale-bench-").FullName,
        ["Server:Database:Provider"] = "PostgreSql",
        ["Server:Database:ConnectionString"] = builder.ConnectionString,
    };
}
