using Thornvale.Tests.Support;

namespace Thornvale.Tests.Online;

/// <summary>Two people on one standalone server, each in a real window with its own settings and data: both sign
/// up, one opens a friend room and adds a bot, the other joins by the password read off the host's screen, and both
/// play the match through to the end screen and on to the menu.</summary>
public sealed class FriendRoomWindowTests
{
    private const int MATCH_SECONDS = 1800;

    [DisplayFact]
    public void Two_people_meet_by_the_room_password_and_see_one_match_move_alike_to_the_same_end()
    {
        using var server = StandaloneServer.Start();
        // THORNVALE_SHOTS keeps the screenshots in a folder of one's choice, for looking at them.
        var keep = Environment.GetEnvironmentVariable("THORNVALE_SHOTS");
        var root = keep ?? Path.Combine(Path.GetTempPath(), "thornvale-friends-" + Guid.NewGuid().ToString("N"));
        string hostShots = Path.Combine(root, "host"), joinShots = Path.Combine(root, "join");
        Directory.CreateDirectory(hostShots);
        Directory.CreateDirectory(joinShots);
        try
        {
            using var host = GameProcess.Start(["--person", hostShots, "--sign-up", "Rowan", "--host-room"], settings: server.GameSettings);
            using var join = GameProcess.Start(["--person", joinShots, "--sign-up", "Ilse Østby", "--join-room", Path.Combine(hostShots, "room-password.txt")],
                settings: server.GameSettings);
            var hostRun = host.Finish(MATCH_SECONDS);
            var joinRun = join.Finish(60);
            string why = $"\nhost log:\n{Tail(hostRun.Log)}\njoiner log:\n{Tail(joinRun.Log)}\nserver:\n{Tail(server.Output)}";
            Assert.True(hostRun.ExitCode == 0, $"host exit code {hostRun.ExitCode}: {hostRun.StdErr}{why}");
            Assert.True(joinRun.ExitCode == 0, $"joiner exit code {joinRun.ExitCode}: {joinRun.StdErr}{why}");

            foreach (var (dir, shot) in new[] { (hostShots, "m-07-room"), (hostShots, "m-08-room-before-bot"), (joinShots, "m-07-join-entered"),
                         (hostShots, "09-end-screen"), (joinShots, "09-end-screen"), (hostShots, "m-back-in-menu"), (joinShots, "m-back-in-menu") })
                Assert.True(File.Exists(Path.Combine(dir, shot + ".png")), $"{shot} was not taken in {dir}{why}");

            var hostResult = Result(hostShots);
            var joinResult = Result(joinShots);
            Assert.NotEqual(hostResult["local"], joinResult["local"]);
            Assert.Equal(hostResult["winner"], joinResult["winner"]);
            Assert.Equal(hostResult["board"], joinResult["board"]);
            // Every square each pawn came to rest on, in order, as each screen saw it. (How two pawns' moves
            // interleave may differ by a step when an echo arrives late; where each pawn went may not.)
            var hostPaths = PawnPaths(hostShots);
            var joinPaths = PawnPaths(joinShots);
            Assert.Equal(hostPaths.Count, joinPaths.Count);
            for (int pawn = 0; pawn < hostPaths.Count; pawn++)
                Assert.True(hostPaths[pawn].SequenceEqual(joinPaths[pawn]), $"pawn {pawn} walked otherwise on the two screens:\n{string.Join(' ', hostPaths[pawn])}\n{string.Join(' ', joinPaths[pawn])}");

            // The room password is shown on the screen and handed over, never written to a log.
            var password = File.ReadAllText(Path.Combine(hostShots, "room-password.txt")).Trim();
            Assert.DoesNotContain(password, hostRun.Log);
            Assert.DoesNotContain(password, joinRun.Log);
            Assert.DoesNotContain(password, server.Output);
        }
        finally
        {
            if (keep is null) Directory.Delete(root, true);
        }
    }

    private static Dictionary<string, string> Result(string dir) =>
        File.ReadAllLines(Path.Combine(dir, "result.txt")).Select(l => l.Split(' ', 2)).ToDictionary(p => p[0], p => p[1]);

    // Each pawn's squares in the order it stood on them, a square held across several lines counted once.
    private static List<List<string>> PawnPaths(string dir)
    {
        var paths = new List<List<string>>();
        foreach (var line in File.ReadAllLines(Path.Combine(dir, "moves.txt")))
        {
            var squares = line.Split(' ');
            for (int pawn = 0; pawn < squares.Length; pawn++)
            {
                if (pawn == paths.Count) paths.Add([]);
                if (paths[pawn].Count == 0 || paths[pawn][^1] != squares[pawn]) paths[pawn].Add(squares[pawn]);
            }
        }
        return paths;
    }

    private static string Tail(string text) => string.Join('\n', text.Split('\n').TakeLast(40));
}
