using Thornvale.Tests.Support;

namespace Thornvale.Tests.Desktop;

/// <summary>A press and its release that reach the window together, inside one poll, still click.</summary>
[Collection(AloneOnDisplayCollection.NAME)]
public sealed class ShortTapWindowTests
{
    [DisplayFact]
    public void A_tap_whose_press_and_release_arrive_together_presses_the_quit_button()
    {
        var offline = new Dictionary<string, object>
        {
            ["embedded_server"] = 0, ["social_url"] = "http://127.0.0.1:9/qz_social.txt", ["set_offline"] = 1, ["tutorial_done"] = 1,
        };
        using var x = new X11Client();
        using var game = GameProcess.Start(["--window", "1280x720"], settings: offline);
        Assert.True(game.WaitForLog("Frame 60:", 90), game.ReadLog());
        // The refused lookup brings the main menu up within a moment; then the tap lands on QUIT.
        Thread.Sleep(5000);
        var windows = x.WindowsOf(game.Process.Id);
        Assert.Single(windows);
        x.TapWithinOnePoll(windows[0], 962, 541);
        Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(20)), "the quick tap did not press QUIT:\n" + game.ReadLog());
        Assert.Contains("the game quit", game.Finish().Log);
    }
}
