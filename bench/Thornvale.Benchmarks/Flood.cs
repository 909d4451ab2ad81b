using System.Diagnostics;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.MatchUI;
using Thornvale.Game.Networking;
using Thornvale.Game.Networking.Helpers;
using Thornvale.Game.Networking.Models;
using Thornvale.Game.Networking.Models.VM;
using Thornvale.Game.Scenes;

namespace Thornvale.Benchmarks;

/// <summary>
/// Worst frame time of an online match's HUD while a game server floods it: every message of a flood
/// arrives before the frame that polls them all. Goal: no frame above 50 ms.
/// </summary>
internal static class Flood
{
    private const string KEY = "flood-bench";

    public static void RunAll(int n)
    {
        Run(n + " chats", Chats(n, i => "good game " + i));
        Run(n + " connection notices", Notices(n));
        Run(n + " TokenAuth replies", TokenReplies(n));
        // Zip yields n triples and SelectMany flattens them in the order chat, notice, token
        // reply, so n = 10,000 gives 30,000 messages.
        Run(n + " of each, mixed", Chats(n, i => "gg " + i).Zip(Notices(n), TokenReplies(n)).SelectMany(t => new[] { t.First, t.Second, t.Third }));
        Run("100 chats of 16,000 characters", Chats(100, _ => new string('w', 16_000)));

        // Built as a server would send it, past the escape of our own writer.
        string openings = string.Concat(Enumerable.Repeat("<color=", 2_250)) + ">";
        // The seven-character opening repeated 2,250 times plus the closing bracket makes 15,751
        // characters. The JSON is joined by hand, so the text must hold nothing that needs
        // escaping.
        Run("20 chats of 16 KB of colour-tag openings", Enumerable.Range(0, 20).Select(_ => new ParsedMessage(MessageType.Chat, "{\"PlayerIdx\":1,\"Message\":\"" + openings + "\"}")));
    }

    /// <summary>
    /// The index i % 3 stays within the three pawns that Run sets up.
    /// </summary>
    private static IEnumerable<ParsedMessage> Chats(int count, Func<int, string> text) =>
        Enumerable.Range(0, count).Select(i => new ParsedMessage(MessageType.Chat, WireJson.Write(new ChatVM { PlayerIdx = i % 3, Message = text(i) })));

    /// <summary>
    /// The notices alternate for the same index: i = 0 gives "1-False", i = 1 gives "1-True".
    /// </summary>
    private static IEnumerable<ParsedMessage> Notices(int count) =>
        Enumerable.Range(0, count).Select(i => new ParsedMessage(MessageType.PlayerConnectState, "1-" + (i % 2 == 0 ? "False" : "True")));

    private static IEnumerable<ParsedMessage> TokenReplies(int count)
    {
        string player = WireJson.Write(new PlayerInfoVM { OK = true, Name = "Bench", UnlockedBoards = [0], UnlockedPawns = [0] });
        return Enumerable.Range(0, count).Select(_ => new ParsedMessage(MessageType.TokenAuth, player));
    }

    private static void Run(string what, IEnumerable<ParsedMessage> flood)
    {
        var messages = flood.ToList();
        string dir = Path.Combine(Path.GetTempPath(), "thornvale-flood-" + Guid.NewGuid().ToString("N"));
        using var server = new EchoServer(KEY);
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 1f / 60f, ConfigDirectory = dir, ThrowOnComponentErrors = false });
        host.World.Settings.SetString(NetworkSettings.CONNECTION_KEY_KEY, KEY);
        host.World.Credentials.Set(NetworkLogic.TOKEN_KEY, "bench-token");
        List<PlayerPawnTeam> pawns =
        [
            new PlayerPawnTeam { Team = Teams.Blue, Name = "Ann", AvaIdx = 4 },
            new PlayerPawnTeam { Team = Teams.Red, Name = "Bob", AvaIdx = 17 },
            new PlayerPawnTeam { Team = Teams.Green, Name = "Cid", AvaIdx = 35 },
        ];

        NetworkLogic net = null!;
        host.World.Build(() => net = new GameObject("NetworkLogic").AddComponent<NetworkLogic>());
        bool authenticated = false;
        net.connectionChanged += (_, a) => authenticated |= a;
        net.SetGSCredentials("127.0.0.1", server.Port);
        net.ConnectGame();
        var wall = Stopwatch.StartNew();
        while (!authenticated && wall.Elapsed.TotalSeconds < 10)
        {
            host.Step();
            Thread.Sleep(1);
        }

        UIManager ui = null!;
        host.World.Build(() =>
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.AddComponent<AudioSource>();
            ui = MatchHudBuilder.Build(host.World);
        });
        // The first banner shows the in-match controls, the feed among them.
        ui.SetPlayerData(pawns[0], [], 0);
        host.Step(10);
        if (!authenticated || !server.Flood(messages, TimeSpan.FromMinutes(2)))
        {
            Console.WriteLine($"{what}: the flood did not get through");
            return;
        }

        // The first frame polls the whole flood; the feed clears 5 s after its last line.
        var frames = new List<double>();
        var clock = new Stopwatch();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        int longestFeed = 0;
        while (host.World.Time.TotalTimeExact < 16 || frames.Count < 400)
        {
            clock.Restart();
            host.Step();
            frames.Add(clock.Elapsed.TotalMilliseconds);
            longestFeed = Math.Max(longestFeed, ui.txtStatusMessages?.Content.Length ?? 0);
        }

        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        frames.Sort();
        Console.WriteLine($"{what}: worst frame {frames[^1]:F1} ms, next worst {frames[^2]:F1} ms, median {frames[frames.Count / 2]:F3} ms " +
            $"over {frames.Count} frames; {allocated / 1_048_576.0:F0} MB allocated; longest feed {longestFeed} characters");
        host.World.DestroyImmediate(net.GameObject);
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }
}
