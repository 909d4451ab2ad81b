/*
 * Loads an in-process game server with many simultaneous matches and prints one table row per
 * match count. RunOnceAsync starts the server, creates accounts and matches, then lets a few
 * generator threads step the LoadClients while it waits, resets their samples and measures a fixed
 * window. Each client is stepped by one thread only; the main thread meets it through the locked
 * sample lists and a few properties. The generator threads must be stopped and joined before the
 * clients are disposed and the server is stopped.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using LiteNetLib;
using Microsoft.Extensions.Logging;
using Thornvale.Game.Data;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.NetworkGameLogic;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.GameRole;
using Thornvale.Server.Persistence;
using Thornvale.TestSupport;
using Security = Thornvale.Server.Security;

namespace Thornvale.Server.Benchmarks;

/// <summary>
/// The game role under load: N matches at once on one match thread (one core steps them all), each with a seat
/// played by a client that speaks the protocol over 127.0.0.1 at a player's pace and two bot seats. Every client
/// asks for the state now and then, rolls when the die is its and sleeps when a square is to be chosen; the time
/// from each request to its echo is the latency. Reports the echo latency percentiles, the match thread's share of
/// its core and the bytes the server allocated per match-second.
/// </summary>
internal static class GameRoleBench
{
    private const string KEY = "bench-game";

    public static async Task RunAsync(string[] args)
    {
        // "250,500" gives two runs; without an argument five sizes are run.
        int[] counts = args.Length > 0 ? [.. args[0].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture))] : [250, 500, 1000, 1500, 2000];
        int seconds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20;
        Console.WriteLine($"game role: matches on one match thread, one protocol client + two bots per match, {seconds} s measured each, {Environment.ProcessorCount} cores");
        Console.WriteLine("echoes: the state (InitGame, answered once the match waits for a decision, so it includes the game's own waits) and, in brackets, the decisions (roll, sleep) sent when the state showed them due; unanswered: no echo within 5 s (a decision held past its moment and refused)");
        Console.WriteLine("matches | echoes | p50 ms | p99 ms | max ms | unanswered | match thread busy | server bytes/match-s");
        // Awaited one after another, so each run has the machine and a fresh server to itself.
        foreach (int n in counts)
            await RunOnceAsync(n, seconds);
    }

    private static async Task RunOnceAsync(int matches, int seconds)
    {
        string folder = Directory.CreateTempSubdirectory("thornvale-gamebench-").FullName;
        // Port 0 lets the system pick a free port, which the clients later read from game.Port.
        // The limits are one above the match count, 251 for 250 matches, so that they do not turn
        // load clients away.
        var settings = new Dictionary<string, string?>
        {
            ["Server:DataFolder"] = folder,
            ["Server:Database:Provider"] = "Sqlite",
            ["Server:ConnectionKey"] = KEY,
            ["Server:Social:Port"] = "0",
            ["Server:Game:Port"] = "0",
            ["Server:AddressFile:Enabled"] = "false",
            ["Server:Match:Threads"] = "1",
            ["Server:Match:MaxMatches"] = (matches + 1).ToString(CultureInfo.InvariantCulture),
            ["Server:Limits:MaxPeersPerAddress"] = (matches + 1).ToString(CultureInfo.InvariantCulture),
            ["Server:Limits:MaxPeers"] = (matches + 1).ToString(CultureInfo.InvariantCulture),
            // Every load client comes from 127.0.0.1: the per-address allowance of token checks would let few in.
            ["Server:Limits:CostlyPerMinute"] = "100000",
        };
        await using var app = await ServerApp.CreateAsync([], new ServerAppOptions { Settings = settings, Logging = b => { b.ClearProviders(); if (Environment.GetEnvironmentVariable("THORNVALE_BENCH_LOG") is { Length: > 0 }) b.AddSimpleConsole().SetMinimumLevel(LogLevel.Warning); } });
        await app.StartAsync();
        var game = app.Game!;

        var tokens = new List<string>(matches);
        for (int i = 0; i < matches; i++)
        {
            // The client keeps the plain token to authenticate with, while the account is stored
            // with its hash.
            string token = Security.SessionTokens.NewToken();
            var code = new ColourCodeHash(RandomNumberGenerator.GetBytes(16), RandomNumberGenerator.GetBytes(32), 1000);
            var account = await app.Store.CreateAccountAsync(new NewAccount("Load" + i, code, Security.SessionTokens.Hash(token), DateTimeOffset.UtcNow.AddYears(1), 0));
            await game.Matches.CreateMatchAsync(new MatchPlan(i % 2, [SeatPlan.Player(account!.Id, i % 8), SeatPlan.Bot(1, "B"), SeatPlan.Bot(2, "C")]));
            tokens.Add(token);
        }

        // The clients come once every match is there, and are stepped from the moment they connect.
        var clients = tokens.Select((t, i) => new LoadClient(t, game.Port, i)).ToList();

        // Generator threads, each looping over its share of the clients.
        int workers = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        // Written by several generator threads and read by this one, hence Interlocked.
        long loops = 0;
        using var stop = new CancellationTokenSource();
        long generatorBytes = 0;
        var threads = new List<Thread>();
        for (int w = 0; w < workers; w++)
        {
            // ToList runs the filter at once, while w still has this thread's number; a lazy query
            // would read the shared loop variable later and pick the wrong clients. With 4
            // workers, client 5 goes to thread 1.
            var mine = clients.Where((_, i) => i % workers == w).ToList();
            var thread = new Thread(() =>
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                var clock = Stopwatch.StartNew();
                while (!stop.IsCancellationRequested)
                {
                    foreach (var c in mine)
                        c.Step(clock.Elapsed.TotalMilliseconds);
                    Interlocked.Increment(ref loops);
                    // The pause keeps a thread from spinning; it also limits how finely an echo's
                    // arrival can be timed, which is why the load loop time is reported.
                    Thread.Sleep(1);
                }

                // Added once, as the thread ends, so the total is complete only after the joins.
                Interlocked.Add(ref generatorBytes, GC.GetAllocatedBytesForCurrentThread() - before);
            }) { IsBackground = true, Name = "load " + w };
            threads.Add(thread);
            thread.Start();
        }

        var wait = Stopwatch.StartNew();
        // Goes on after 60 s even if some clients are not in; the row then says how many got in.
        while (clients.Any(c => !c.Playing) && wait.Elapsed.TotalSeconds < 60)
            await Task.Delay(100);
        int playing = clients.Count(c => c.Playing);
        double slowestAuth = clients.Max(c => c.AuthMs);
        // Three seconds for the matches to settle before samples are cleared and the window opens.
        await Task.Delay(3000);

        foreach (var c in clients)
            c.Reset();
        long loopsBefore = Interlocked.Read(ref loops);
        // Covers the whole process, the load clients included, which is why the generator's share
        // is subtracted below.
        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        double cpuBefore = MatchThreadCpuSeconds();
        var window = Stopwatch.StartNew();
        await Task.Delay(TimeSpan.FromSeconds(seconds));
        double elapsed = window.Elapsed.TotalSeconds;
        double cpu = MatchThreadCpuSeconds() - cpuBefore;
        // Average time of one pass over a thread's clients: 20 s on 8 threads with 80,000 passes
        // gives 2 ms. The Max avoids dividing by zero.
        double loopMs = elapsed * 1000 * workers / Math.Max(1, Interlocked.Read(ref loops) - loopsBefore);
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        var samples = clients.SelectMany(c => c.TakeSamples()).ToArray();
        var decisions = clients.SelectMany(c => c.TakeDecisionSamples()).Order().ToArray();
        int unanswered = clients.Sum(c => c.Unanswered);
        // Cancelling and then joining ensures no thread is still stepping a client when it is
        // disposed.
        await stop.CancelAsync();
        foreach (var t in threads)
            t.Join();

        // The generator's threads allocated over the whole run; this prorates them to the window.
        long generator = (long)(Interlocked.Read(ref generatorBytes) * (elapsed / Math.Max(elapsed, wait.Elapsed.TotalSeconds + 3 + elapsed)));
        // Read before the server stops; the difference from the requested count is reported as
        // ended matches.
        int running = game.Matches.Count;
        Array.Sort(samples);
        // Needs the samples sorted: with 200 of them, 0.99 picks index 198. An empty set gives NaN
        // instead of an index error.
        double P(double q) => samples.Length == 0 ? double.NaN : samples[Math.Min(samples.Length - 1, (int)(q * samples.Length))];
        Console.WriteLine($"{matches,7} | {samples.Length,6} | {P(0.5),6:F2} | {P(0.99),6:F2} | {(samples.Length == 0 ? double.NaN : samples[^1]),6:F1} | {unanswered,10} | "
            + $"{(cpu < 0 ? "n/a" : (cpu / elapsed).ToString("P0", CultureInfo.InvariantCulture)),17} | {(allocated - generator) / (double)Math.Max(1, running) / elapsed,10:N0}"
            + (playing < matches ? $"  (only {playing} clients got in, {clients.Count(c => c.Connected)} connected)" : "") + (running < matches ? $"  ({matches - running} matches ended)" : "")
            + $"  [decision echoes {decisions.Length}, p50 {(decisions.Length == 0 ? double.NaN : decisions[decisions.Length / 2]):F1} ms, p99 {(decisions.Length == 0 ? double.NaN : decisions[Math.Min(decisions.Length - 1, (int)(0.99 * decisions.Length))]):F1} ms; load loop {loopMs:F1} ms on {workers} threads; slowest token check {slowestAuth:F0} ms]");

        foreach (var c in clients)
            c.Dispose();
        await app.StopAsync();
        try
        {
            // Best effort: files still held open leave the folder in the temp directory without
            // ending the benchmark.
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>CPU seconds of the server's match thread so far (Linux: read from /proc), or -1 where unknown.</summary>
    private static double MatchThreadCpuSeconds()
    {
        // Where /proc does not exist, listing it throws DirectoryNotFoundException, which is an
        // IOException and so leads to -1.
        try
        {
            foreach (var task in Directory.GetDirectories("/proc/self/task"))
            {
                // The thread is found by name, so renaming the server's match thread would make
                // this search miss it.
                if (File.ReadAllText(Path.Combine(task, "comm")).Trim() != "matches 0")
                    continue;
                string stat = File.ReadAllText(Path.Combine(task, "stat"));
                // The name in parentheses contains a space itself, so the line is cut after the
                // last ')' before splitting. Index 0 is then the third field of the line, and
                // index 11 the fourteenth. The sum is divided as hundredths of a second: 250
                // becomes 2.5 s.
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                // utime and stime are the 14th and 15th fields of the whole line (the 12th and 13th after the name).
                return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
            }
        }
        catch (IOException)
        {
        }

        return -1;
    }

    /// <summary>One seat's client: bare LiteNetLib stepped by hand, one request in flight, a player's pace.</summary>
    private sealed class LoadClient : LoopbackPeer
    {
        private readonly string token;
        private readonly Random random;
        /// <summary>
        /// This list is also the lock for decisionSamples, since the main thread clears and copies
        /// both while a generator thread adds to them.
        /// </summary>
        private readonly List<double> samples = [];
        private readonly List<double> decisionSamples = [];
        private LiteNetPeer? peer;
        private double last;
        /// <summary>
        /// Starts at zero, so the first state request goes out as soon as the token has been
        /// accepted.
        /// </summary>
        private double nextAsk;
        /// <summary>
        /// The kind of echo being waited for; null means no request is in flight.
        /// </summary>
        private MessageType? expecting;
        private double sentAt;
        /// <summary>
        /// Milliseconds on the generator thread's clock, set by Step; sentAt and last are on the
        /// same clock.
        /// </summary>
        private double now;
        private bool authSent;

        /// <summary>
        /// With unsynced events off and the manager in manual mode, callbacks run inside Step's
        /// PollEvents on the stepping thread, so the request state needs no lock. Seeding with the
        /// client's index gives each client its own repeatable pace.
        /// </summary>
        public LoadClient(string token, int port, int seed)
            : base(unsyncedEvents: false)
        {
            this.token = token;
            random = new Random(seed);
            Manager.DisconnectTimeout = 30_000;
            Manager.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
            Manager.Connect(new IPEndPoint(IPAddress.Loopback, port), KEY);
        }

        public bool Playing { get; private set; }

        /// <summary>
        /// The peer is not cleared on a disconnect, so this tells whether the client has ever
        /// connected.
        /// </summary>
        public bool Connected => peer is not null;

        public double AuthMs { get; private set; }

        public int Unanswered { get; private set; }

        public void Reset()
        {
            lock (samples)
            {
                samples.Clear();
                decisionSamples.Clear();
            }
            Unanswered = 0;
        }

        public double[] TakeSamples()
        {
            lock (samples)
                return [.. samples];
        }

        public double[] TakeDecisionSamples()
        {
            lock (samples)
                return [.. decisionSamples];
        }

        /// <summary>
        /// The time is set before polling because OnMessage subtracts sentAt from it. Polling comes
        /// first, so a connection made in this pass sends its token at once. At most one branch
        /// runs: authenticate, ask for the state, or give up on an old request. A pending token
        /// check is never given up.
        /// </summary>
        public void Step(double ms)
        {
            now = ms;
            Manager.PollEvents();
            if (peer is not null && !authSent)
            {
                authSent = true;
                Send(MessageType.TokenAuth, token, expect: MessageType.TokenAuth);
            }
            else if (Playing && expecting is null && now >= nextAsk)
            {
                // Puts the next request 1 to 3 s after this one.
                nextAsk = now + 1000 + random.NextDouble() * 2000;
                Send(MessageType.InitGame, "", expect: MessageType.InitGame);
            }
            else if (expecting is { } kind && kind != MessageType.TokenAuth && now - sentAt > 5000)
            {
                // Refused (the match moved on first): no echo comes.
                Unanswered++;
                // Frees the slot so that the next state request can be sent.
                expecting = null;
            }

            // In manual mode the library does its sending and resending here, given the
            // milliseconds since the previous pass.
            Manager.ManualUpdate((float)(now - last));
            last = now;
        }

        /// <summary>
        /// Needs a connected peer and no request in flight, since it overwrites the expected kind
        /// and the send time.
        /// </summary>
        private void Send(MessageType type, string content, MessageType expect)
        {
            expecting = expect;
            sentAt = now;
            peer!.Send(Frame(new ParsedMessage(type, content)), DeliveryMethod.ReliableOrdered);
        }

        protected override void OnMessage(LiteNetPeer from, ParsedMessage msg)
        {
            // Messages about the other seats' play arrive too and are ignored. With nothing
            // expected, the comparison with null also returns here.
            if (msg.Type != expecting)
                return;
            if (msg.Type == MessageType.InitGame)
            {
                lock (samples)
                    samples.Add(now - sentAt);
            }
            else if (msg.Type != MessageType.TokenAuth)
            {
                // A decision may be held until the match is ready for it: its echo waits for the game, not the server.
                lock (samples)
                    decisionSamples.Add(now - sentAt);
            }

            // Cleared before the switch because the switch may send a decision that sets it again;
            // clearing afterwards would lose track of that request.
            expecting = null;
            switch (msg.Type)
            {
                case MessageType.TokenAuth:
                    AuthMs = now - sentAt;
                    // Missing content counts as a refusal, and the client then never starts
                    // asking.
                    Playing = msg.Content?.Contains("\"OK\":true", StringComparison.Ordinal) == true;
                    break;
                case MessageType.InitGame when WireJson.TryRead<InitGameVM>(msg.Content, out var state) && state is { Pawns: { } pawns }:
                    // Our pawn on turn, no fight: roll when no roll waits for its square, else sleep.
                    if (state.PlayerOnTurn >= 0 && state.PlayerOnTurn < pawns.Count && pawns[state.PlayerOnTurn].Team == Teams.Blue && state.FoughtPawnIdx < 0)
                    {
                        // A last roll of 0 means the die is still due; any other value, say 4,
                        // means a square is to be chosen, and the client sleeps instead. The
                        // decision's echo triggers nothing more, so the next one waits for another
                        // state.
                        if (state.LastRoll == 0)
                            Send(MessageType.RollDice, "", expect: MessageType.RollDice);
                        else
                            Send(MessageType.SleepTurn, "", expect: MessageType.SleepTurn);
                    }

                    break;
            }
        }

        protected override void OnConnected(LiteNetPeer connected) => peer = connected;

        /// <summary>
        /// Stops further state requests, as Step asks only while Playing is true.
        /// </summary>
        protected override void OnDisconnected(LiteNetPeer gone, DisconnectInfo info) => Playing = false;
    }
}
