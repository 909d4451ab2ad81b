using Thornvale.Tests.Support;

namespace Thornvale.Tests.Online;

/// <summary>Two games on one machine, each with its own profile (settings and data) and the shipped settings: the
/// second plays on the server the first runs for itself, so a friend room opened in one window is joined from the other.</summary>
public sealed class SharedServerWindowTests
{
    private const int MEET_SECONDS = 600;

    [DisplayFact]
    public void A_room_opened_in_one_game_is_joined_from_a_second_game_on_the_same_machine()
    {
        var keep = Environment.GetEnvironmentVariable("THORNVALE_SHOTS");
        var root = keep ?? Path.Combine(Path.GetTempPath(), "thornvale-shared-" + Guid.NewGuid().ToString("N"));
        string hostShots = Path.Combine(root, "host"), joinShots = Path.Combine(root, "join"), runtime = Path.Combine(root, "runtime");
        Directory.CreateDirectory(hostShots);
        Directory.CreateDirectory(joinShots);
        if (!OperatingSystem.IsWindows()) Directory.CreateDirectory(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        try
        {
            using var host = GameProcess.Start(["--person", hostShots, "--sign-up", "Rowan", "--host-room"], runtime: runtime);
            // The second game starts once the first one's server runs, as a second player opening the game later would.
            Assert.True(host.WaitForLog("The game's own server runs on 127.0.0.1", 120), "the first game's server did not start:\n" + Tail(host.ReadLog()));
            using var join = GameProcess.Start(["--person", joinShots, "--sign-up", "Ilse", "--join-room", Path.Combine(hostShots, "room-password.txt")], runtime: runtime);

            // Both are in the match of that room: each traces its pawns once the board plays.
            var until = DateTime.UtcNow.AddSeconds(MEET_SECONDS);
            while (DateTime.UtcNow < until && !(File.Exists(Path.Combine(hostShots, "moves.txt")) && File.Exists(Path.Combine(joinShots, "moves.txt"))))
            {
                Assert.False(host.Process.HasExited, "the host game ended:\n" + Tail(host.ReadLog()));
                Assert.False(join.Process.HasExited, "the joining game ended:\n" + Tail(join.ReadLog()));
                Thread.Sleep(200);
            }
            string why = $"\nhost log:\n{Tail(host.ReadLog())}\njoiner log:\n{Tail(join.ReadLog())}";
            Assert.True(File.Exists(Path.Combine(joinShots, "moves.txt")) && File.Exists(Path.Combine(hostShots, "moves.txt")), "the two games did not meet in one match" + why);
            Assert.Contains("Another Thornvale on this computer runs a server", join.ReadLog());
            Assert.DoesNotContain("Another Thornvale on this computer runs a server", host.ReadLog());
            foreach (var (dir, shot) in new[] { (hostShots, "m-07-room"), (joinShots, "m-07-join-entered") })
                Assert.True(File.Exists(Path.Combine(dir, shot + ".png")), $"{shot} was not taken in {dir}{why}");
        }
        finally
        {
            if (keep is null) Directory.Delete(root, true);
        }
    }

    private static string Tail(string text) => string.Join('\n', text.Split('\n').TakeLast(40));
}
