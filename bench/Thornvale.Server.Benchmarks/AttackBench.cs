using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Thornvale.Game.Networking.Models;
using Thornvale.Server.Persistence;
using Security = Thornvale.Server.Security;

namespace Thornvale.Server.Benchmarks;

/// <summary>
/// A well-behaved client's round trips (a cheap request, one in flight, every 60 ms) against the server in its own
/// process with its shipped settings, alone and while the server is attacked: idle HTTP connections, peers that never
/// acknowledge, huge fragmented messages, a wave of sign-ups. After each attack the server's resident memory must come
/// back to within 20 % of what it was before the first.
/// </summary>
internal static partial class AttackBench
{
    private const string KEY = "bench-attacks";
    private const int SILENT_PEERS = 50;

    private static string attackerCores = "";

    public static async Task RunAsync(string[] args)
    {
        double seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 15;
        string folder = Directory.CreateTempSubdirectory("thornvale-attackbench-").FullName;
        var tokens = await AccountsAsync(folder, SILENT_PEERS + 1);
        var cores = Cores.Split();
        attackerCores = cores.Attackers;
        using var server = new ServerProcess(folder, KEY, cores.Server, []);

        Console.WriteLine($"server ports: social {server.SocialPort}, game {server.GamePort}, http {server.HttpPort}; cores: server {cores.Server}, heavy attackers {cores.Attackers}, this process the ones between; the server's limit of open files is its own ({File.ReadLines("/proc/self/limits").FirstOrDefault(l => l.StartsWith("Max open files", StringComparison.Ordinal))?.Split(' ', StringSplitOptions.RemoveEmptyEntries)[3]})");
        Console.WriteLine("case | round trips | p50 ms | p99 ms | max ms | unanswered | server RSS before / peak / after MiB (s to settle) | attack");

        using var client = new BenchClient();
        await client.ConnectAsync(server.SocialPort, KEY);
        await client.AskAsync(MessageType.TokenAuth, tokens[0]);
        // Every path is taken once before the start is read (a crowd, a refused message, a sign-up, a leaderboard), so
        // that the code it maps in counts as the start, not as what an attack left.
        await Probe.RunAsync(client, 3, () => { });
        await IdleHttpAsync(server.HttpPort, 2_000, 3, reopen: false);
        await HugeMessagesAsync(server, 1, 1 << 20, 2);
        await client.AskAsync(MessageType.Leaderboard, "");
        await client.AskAsync(MessageType.SignUp, "Warm" + Guid.NewGuid().ToString("N")[..6]);
        await Task.Delay(5000);
        double start = server.RssMiB();
        Console.WriteLine($"start: {start:F0} MiB resident ({server.AnonMiB():F0} MiB of it anonymous)");

        await MeasureAsync("alone", server, client, start, seconds, _ => Task.FromResult("nothing"));
        await MeasureAsync("20,000 idle HTTP connections, opened once", server, client, start, seconds, _ => IdleHttpAsync(server.HttpPort, 20_000, seconds, reopen: false));
        await MeasureAsync("20,000 idle HTTP connections, reopened every 5 s", server, client, start, seconds, _ => IdleHttpAsync(server.HttpPort, 20_000, seconds, reopen: true));
        await MeasureAsync(SILENT_PEERS + " non-acknowledging peers", server, client, start, seconds, _ => SilentPeersAsync(server, tokens[1..], seconds));
        await MeasureAsync("8 x 60 MiB fragmented messages", server, client, start, seconds, _ => HugeMessagesAsync(server, 8, 60 << 20, seconds));
        await MeasureAsync("400 sign-ups from 40 addresses", server, client, start, seconds, stop => SignUpWaveAsync(server, 40, 10, stop));

        Console.WriteLine("server log lines: " + server.Lines.Count + "; of them about attacks: "
            + server.Lines.Count(l => l.Contains("transport library", StringComparison.Ordinal) || l.Contains("refused", StringComparison.Ordinal) || l.Contains("closed a connection", StringComparison.Ordinal) || l.Contains("disconnected peer", StringComparison.Ordinal)));
        client.Dispose();
        server.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // Accounts made straight in the database before the server starts: sign-ups are limited per address.
    private static async Task<string[]> AccountsAsync(string folder, int count)
    {
        await using var store = await ServerStore.OpenAsync(new StoreOptions(StoreProvider.Sqlite, "", folder), TimeProvider.System);
        var tokens = new string[count];
        for (int i = 0; i < count; i++)
        {
            tokens[i] = Security.SessionTokens.NewToken();
            var code = new ColourCodeHash(RandomNumberGenerator.GetBytes(16), RandomNumberGenerator.GetBytes(32), 1000);
            await store.CreateAccountAsync(new NewAccount("Bench" + i, code, Security.SessionTokens.Hash(tokens[i]), DateTimeOffset.UtcNow.AddYears(1), 0));
        }

        return tokens;
    }

    private static async Task MeasureAsync(string name, ServerProcess server, BenchClient client, double startRss, double seconds, Func<CancellationToken, Task<string>> attack)
    {
        double before = server.RssMiB();
        double peak = before;
        using var stop = new CancellationTokenSource();
        var load = Task.Run(() => attack(stop.Token));
        var (times, unanswered) = await Probe.RunAsync(client, seconds, () => peak = Math.Max(peak, server.RssMiB()));
        await stop.CancelAsync();
        string what = await load;
        peak = Math.Max(peak, server.RssMiB());

        // Settled: back within 20 % of the start, or the time to look is up.
        var settle = Stopwatch.StartNew();
        double after = server.RssMiB();
        while (after > startRss * 1.2 && settle.Elapsed.TotalSeconds < 60)
        {
            await Task.Delay(500);
            after = server.RssMiB();
        }

        Array.Sort(times);
        double P(double q) => times.Length == 0 ? double.NaN : times[Math.Min(times.Length - 1, (int)(q * times.Length))];
        string settled = after <= startRss * 1.2 ? $"{settle.Elapsed.TotalSeconds:F0} s" : "not within 60 s";
        Console.WriteLine($"{name} | {times.Length} | {P(0.5):F2} | {P(0.99):F2} | {(times.Length == 0 ? double.NaN : times[^1]):F1} | {unanswered} | {before:F0} / {peak:F0} / {after:F0} ({settled}; {server.AnonMiB():F0} anonymous) | {what}");
    }
}
