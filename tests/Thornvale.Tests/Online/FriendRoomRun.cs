using Thornvale.Tests.Support;

namespace Thornvale.Tests.Online;

/// <summary>Two people on one standalone server, each in a real window with its own settings and data: both sign up,
/// one opens a friend room and adds a bot, the other joins by the password read off the host's screen. Both games
/// must exit cleanly, and the room's password must reach no log.</summary>
internal sealed class FriendRoomRun
{
    private FriendRoomRun(string hostShots, string joinShots, GameProcess.Result host, GameProcess.Result join, string why)
    {
        HostShots = hostShots;
        JoinShots = joinShots;
        Host = host;
        Join = join;
        Why = why;
    }

    public string HostShots { get; }
    public string JoinShots { get; }
    public GameProcess.Result Host { get; }
    public GameProcess.Result Join { get; }

    /// <summary>The tails of both logs and of the server's output, for a failure's message.</summary>
    public string Why { get; }

    /// <summary>Plays the room with <paramref name="extra"/> options for both games; <paramref name="check"/> looks at
    /// the folders before they go. The host gets <paramref name="hostSeconds"/>, the joiner a minute more after it.</summary>
    public static void Play(string[] extra, int hostSeconds, Action<FriendRoomRun> check)
    {
        using var server = StandaloneServer.Start();
        // THORNVALE_SHOTS keeps the screenshots in a folder of one's choice, for looking at them.
        var keep = Environment.GetEnvironmentVariable("THORNVALE_SHOTS");
        var root = keep ?? Path.Combine(Path.GetTempPath(), "thornvale-friends-" + Guid.NewGuid().ToString("N"));
        string hostShots = Path.Combine(root, "host"), joinShots = Path.Combine(root, "join");
        Directory.CreateDirectory(hostShots);
        Directory.CreateDirectory(joinShots);
        // A kept folder may hold an earlier run's files: an old password would send the joiner to a room long gone.
        foreach (var dir in new[] { hostShots, joinShots })
            foreach (var file in new[] { "room-password.txt", "moves.txt", "result.txt" })
                File.Delete(Path.Combine(dir, file));
        try
        {
            using var host = GameProcess.Start([.. extra, "--person", hostShots, "--sign-up", "Rowan", "--host-room"], settings: server.GameSettings);
            using var join = GameProcess.Start([.. extra, "--person", joinShots, "--sign-up", "Ilse Østby", "--join-room", Path.Combine(hostShots, "room-password.txt")],
                settings: server.GameSettings);
            var hostRun = host.Finish(hostSeconds);
            var joinRun = join.Finish(60);
            string why = $"\nhost log:\n{Tail(hostRun.Log)}\njoiner log:\n{Tail(joinRun.Log)}\nserver:\n{Tail(server.Output)}";
            Assert.True(hostRun.ExitCode == 0, $"host exit code {hostRun.ExitCode}: {hostRun.StdErr}{why}");
            Assert.True(joinRun.ExitCode == 0, $"joiner exit code {joinRun.ExitCode}: {joinRun.StdErr}{why}");
            foreach (var (dir, shot) in new[] { (hostShots, "m-07-room"), (hostShots, "m-08-room-before-bot"), (joinShots, "m-07-join-entered") })
                Assert.True(File.Exists(Path.Combine(dir, shot + ".png")), $"{shot} was not taken in {dir}{why}");

            check(new FriendRoomRun(hostShots, joinShots, hostRun, joinRun, why));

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

    /// <summary>The squares of every pawn each time one of them changed on that screen, one line each (moves.txt).</summary>
    public static string[] Moves(string dir) => File.ReadAllLines(Path.Combine(dir, "moves.txt"));

    private static string Tail(string text) => string.Join('\n', text.Split('\n').TakeLast(40));
}
