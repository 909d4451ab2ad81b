using Thornvale.Game.Networking;
using Thornvale.Tests.Support;
using Thornvale.Game.Networking.Models;
using Thornvale.TestSupport;

namespace Thornvale.Tests.Adverts;

/// <summary>A person at the online end screen, in the real window: the video offer, the rewarded video watched to
/// its end and closed, and the bonus from the game server counted into the gold.</summary>
public sealed class EndScreenVideoWindowTests
{
    [DisplayFact]
    public void A_person_watches_the_video_and_sees_the_bonus_counted_into_the_gold()
    {
        using var server = new FakeGameServer().Listen(NetworkSettings.DEFAULT_CONNECTION_KEY);
        server.Answer(MessageType.RequestBonus, "25");
        // THORNVALE_SHOTS keeps the screenshots in a folder of one's choice, for looking at them.
        var keep = Environment.GetEnvironmentVariable("THORNVALE_SHOTS");
        var shots = keep ?? Path.Combine(Path.GetTempPath(), "thornvale-video-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(shots);
        try
        {
            var run = GameProcess.Run(["--scene", "HudGallery.End", "--person", shots, "--game-server", "127.0.0.1:" + server.Port, "--verbose"], timeoutSeconds: 240);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.StdErr}");
            foreach (var shot in new[] { "09-end-screen", "11-rewarded-video", "12-reward-earned", "13-bonus-gold" })
                Assert.True(File.Exists(Path.Combine(shots, shot + ".png")), shot + " was not taken; log:\n" + run.Log);
            Assert.Equal(1, server.CountOf(MessageType.RequestBonus));
            Assert.Contains("USER REWARDED", run.Log);
            Assert.Contains("person sees the bonus: gold 85 -> 110", run.Log);
        }
        finally
        {
            if (keep is null) Directory.Delete(shots, true);
        }
    }
}
