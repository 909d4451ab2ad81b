/*
 * Starts an in-process game server for each match count in turn, fills it with matches and prints
 * one line of figures. RunOneAsync creates an account, a match and a MatchClient per step of its
 * loop, lets them run for a warm-up, then compares the stepping counters before and after the
 * timed stretch. The clients drive themselves: each reply handled in OnMessage sends the next
 * request. They share only their Latencies with RunOneAsync, a concurrent bag because it is read
 * while they still play.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using LiteNetLib;
using Microsoft.Extensions.Logging;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Server.GameRole;
using Thornvale.Server.Persistence;
using Thornvale.TestSupport;

namespace Thornvale.Server.Benchmarks;

/// <summary>
/// How many matches one core steps while every echo stays quick: the game role with one stepping thread, in real
/// time, each match with one person played by a protocol-speaking client (it asks for the state, rolls on its turn
/// and sleeps instead of moving) and two bots. Reports the p50/p99 time from a decision sent to its echo read, the
/// stepping thread's share of a core and the bytes it allocates per match-second.
/// </summary>
internal static class MatchBench
{
    public static async Task RunAsync(int[] counts, int seconds)
    {
        foreach (int count in counts)
            await RunOneAsync(count, seconds);
    }

    private static async Task RunOneAsync(int count, int seconds)
    {
        const string key = "bench";
        var folder = Directory.CreateTempSubdirectory("thornvale-matchbench");
        // Port 0 lets the system pick a free port, read back later as game.Port. The peer limits
        // grow with count because each client connects from this one machine, and a single
        // stepping thread makes SteppingTime comparable with one core.
        var settings = new Dictionary<string, string?>
        {
            ["Server:ConnectionKey"] = key,
            ["Server:DataFolder"] = folder.FullName,
            ["Server:Social:Enabled"] = "false",
            ["Server:AddressFile:Enabled"] = "false",
            ["Server:Game:Port"] = "0",
            ["Server:Match:Threads"] = "1",
            ["Server:Match:MaxMatches"] = (count + 1).ToString(CultureInfo.InvariantCulture),
            ["Server:Match:TurnLimitSeconds"] = "5",
            ["Server:Match:TurnWarningSeconds"] = "1",
            ["Server:Limits:MaxPeersPerAddress"] = (count + 1).ToString(CultureInfo.InvariantCulture),
            ["Server:Limits:MaxPeers"] = (count + 10).ToString(CultureInfo.InvariantCulture),
        };
        await using var app = await ServerApp.CreateAsync([], new ServerAppOptions { Settings = settings, Logging = b => b.ClearProviders() });
        await app.StartAsync();
        var game = app.Game!;
        var clients = new List<MatchClient>();
        for (int i = 0; i < count; i++)
        {
            string token = Security.SessionTokens.NewToken();
            var account = (await app.Store.CreateAccountAsync(new NewAccount("Bench" + i, new ColourCodeHash(new byte[16], new byte[32], 1),
                Security.SessionTokens.Hash(token), DateTimeOffset.UtcNow.AddDays(1), 0)))!;
            await game.Matches.CreateMatchAsync(new MatchPlan(i % 2, [SeatPlan.Player(account.Id, 0), SeatPlan.Bot(1, "B"), SeatPlan.Bot(2, "C")]));
            var client = new MatchClient(token);
            await client.SignInAsync(game.Port, key);
            clients.Add(client);
        }

        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 3)
            await Task.Delay(100);
        // Drops what was timed while matches were still being added, so the figures cover the full
        // load only. A decision already under way keeps its start time and counts when its echo
        // arrives.
        foreach (var c in clients)
            c.Latencies.Clear();
        var time0 = game.Matches.SteppingTime;
        long bytes0 = game.Matches.SteppingBytes;
        var wall = Stopwatch.StartNew();
        while (wall.Elapsed.TotalSeconds < seconds)
            await Task.Delay(100);
        double elapsed = wall.Elapsed.TotalSeconds;
        var busy = game.Matches.SteppingTime - time0;
        long bytes = game.Matches.SteppingBytes - bytes0;
        var all = clients.SelectMany(c => c.Latencies).OrderBy(x => x).ToArray();
        // Picks from the sorted samples by position: of 50 samples, p50 is index 25 and p99 is
        // (int)49.5 = 49, the last. Min keeps a q of 1 inside the array, and no samples give NaN.
        double P(double q) => all.Length == 0 ? double.NaN : all[Math.Min(all.Length - 1, (int)(q * all.Length))];
        // A match-second is one match run for one second: 500 matches over 20 s make 10,000, the
        // divisor of the bytes. Busy time of 5 s in those 20 s prints as 25 %.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{count,5} matches: {all.Length / elapsed,8:F0} echoes/s, echo p50 {P(0.5),6:F1} ms, p99 {P(0.99),6:F1} ms, stepping thread busy {busy.TotalSeconds / elapsed * 100,5:F1} % of a core, {bytes / (count * elapsed),8:F0} bytes per match-second, {game.Matches.Count} running"));
        foreach (var c in clients)
            c.Dispose();
        await app.StopAsync();
        try { folder.Delete(true); } catch (IOException) { }
    }

    /// <summary>A person's device as the protocol sees it: signs in, asks for the state, rolls on its turn and sleeps
    /// when a square or a target is wanted, timing each decision to its echo.</summary>
    private sealed class MatchClient : LoopbackPeer
    {
        private readonly string token;
        private long sentAt;
        private MessageType waitingFor;

        public MatchClient(string token)
        {
            this.token = token;
            Start();
        }

        public ConcurrentBag<double> Latencies { get; } = [];

        public async Task SignInAsync(int port, string key)
        {
            await ConnectAsync(port, key);
            Send(MessageType.TokenAuth, token);
        }

        private void Send(MessageType type, string content) => SendFirst(Frame(new ParsedMessage(type, content)));

        private void Decide(MessageType type)
        {
            // Type and time are set before sending, so they are in place however soon the echo
            // comes.
            waitingFor = type;
            sentAt = Stopwatch.GetTimestamp();
            Send(type, "");
        }

        protected override void OnMessage(LiteNetPeer peer, ParsedMessage msg)
        {
            switch (msg.Type)
            {
                case MessageType.TokenAuth:
                    Send(MessageType.InitGame, "");
                    break;
                case MessageType.InitGame when WireJson.TryRead<InitGameVM>(msg.Content, out var state) && state is { Pawns: { } pawns }:
                    bool mine = state.PlayerOnTurn >= 0 && state.PlayerOnTurn < pawns.Count && (int)pawns[state.PlayerOnTurn].Team == state.IndexInGame;
                    // On this client's turn, LastRoll 0 with no fought pawn and no targets leads
                    // to a roll, and LastRoll 4 or a target list leads to sleep. Any other state
                    // asks again at once, so the client keeps polling through the others' turns.
                    if (mine && state.FoughtPawnIdx < 0 && state.LastRoll == 0 && state.TargetablePawns is null)
                        Decide(MessageType.RollDice);
                    else if (mine && (state.LastRoll > 0 || state.TargetablePawns is not null))
                        Decide(MessageType.SleepTurn);
                    else
                        Send(MessageType.InitGame, "");
                    break;
                case MessageType.RollDice or MessageType.SleepTurn:
                    // Only the echo of the pending decision counts: a RollDice that arrives while
                    // SleepTurn is awaited is ignored. Zeroing sentAt stops a second message of
                    // the same type from being timed, and the new state request leads to the next
                    // decision.
                    if (msg.Type == waitingFor && sentAt != 0)
                    {
                        Latencies.Add(Stopwatch.GetElapsedTime(sentAt).TotalMilliseconds);
                        sentAt = 0;
                        Send(MessageType.InitGame, "");
                    }

                    break;
                case MessageType.MatchEnded or MessageType.MatchDead:
                    break;
            }
        }
    }
}
