using Thornvale.Game.Networking;
using Thornvale.Tests.Support;
using Thornvale.Game.Networking.Models;
using Thornvale.TestSupport;

namespace Thornvale.Tests.Launch;

/// <summary>A person without a mouse, in the real window: the end screen's video offer is reached with Tab and
/// pressed with Enter, the video closed the same way, and the bonus counted.</summary>
public sealed class KeyboardPersonWindowTests
{
    [DisplayFact]
    public void The_end_screen_and_the_video_are_answered_by_keyboard_only()
    {
        using var server = new FakeGameServer().Listen(NetworkSettings.DEFAULT_CONNECTION_KEY);
        server.Answer(MessageType.RequestBonus, "25");
        var shots = Path.Combine(Path.GetTempPath(), "thornvale-keys-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(shots);
        try
        {
            var run = GameProcess.Run(["--scene", "HudGallery.End", "--person", shots, "--keys", "--game-server", "127.0.0.1:" + server.Port], timeoutSeconds: 240);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.StdErr}");
            // The ring was on each button before Enter pressed it.
            foreach (var shot in new[] { "k-btnWatchVideo", "11-rewarded-video", "k-btnAdClose", "13-bonus-gold" })
                Assert.True(File.Exists(Path.Combine(shots, shot + ".png")), shot + " was not taken; log:\n" + run.Log);
            Assert.Equal(1, server.CountOf(MessageType.RequestBonus));
        }
        finally
        {
            Directory.Delete(shots, true);
        }
    }
}
