/*
 * Starts the real game, waits for a log line that shows it is running, then asks it to stop and
 * checks both exit code and log. Windows get a close request through X11Client; SIGTERM goes to
 * the process through libc, once with a window and once headless. Waiting first matters, because a
 * request sent during startup would test something else.
 */
using System.Runtime.InteropServices;
using Thornvale.Tests.Support;

namespace Thornvale.Tests.Launch;

/// <summary>The real window, closed the way a player closes it: one close request (what the window manager sends for
/// a click on the close button) must end the game every time, and so must SIGTERM.</summary>
public sealed partial class WindowCloseTests
{
    private const int SIGTERM = 15;

    [DisplayFact]
    public void One_close_request_quits_every_time()
    {
        // The galleries hold the match's dialogs open: the leave dialog and the chat.
        string[] scenes = ["Menu", "ForestLevel", "Showcase", "WinterLevel", "HudGallery.Leave", "HudGallery.Chat"];
        using var x = new X11Client();
        var failures = new List<string>();
        // Ten runs over six scenes: the first four come up twice, the two galleries once. Failures
        // are collected so that one report shows every run that went wrong.
        for (int i = 0; i < 10; i++)
        {
            string scene = scenes[i % scenes.Length];
            using var game = GameProcess.Start(["--scene", scene, "--window", "640x360"]);
            Assert.True(game.WaitForLog("Frame 60:", 90), $"{scene} never drew 60 frames: {game.ReadLog()}");
            var windows = x.WindowsOf(game.Process.Id);
            // A single window is required, so the request surely goes to the game's own.
            Assert.Single(windows);
            x.SendDelete(windows[0]);
            if (!game.Process.WaitForExit(TimeSpan.FromSeconds(15)))
            {
                failures.Add($"run {i + 1} ({scene}) still running after one close request");
                // Finish is skipped for a game that is still running; the using declaration
                // disposes it at the end of this pass.
                continue;
            }
            var run = game.Finish();
            if (run.ExitCode != 0) failures.Add($"run {i + 1} ({scene}) exit code {run.ExitCode}: {run.StdErr}");
            else if (!run.Log.Contains("the window was closed")) failures.Add($"run {i + 1} ({scene}) did not log the close: {run.Log}");
        }
        Assert.Empty(failures);
    }

    [DisplayFact]
    public void Sigterm_stops_the_window_cleanly_with_a_log_line()
    {
        using var game = GameProcess.Start(["--scene", "ForestLevel", "--window", "640x360"]);
        Assert.True(game.WaitForLog("Frame 60:", 90), game.ReadLog());
        // kill returns 0 when the signal was sent, so a failure here is not mistaken for a game
        // that ignores it.
        Assert.Equal(0, Kill(game.Process.Id, SIGTERM));
        var run = game.Finish(30);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}: {run.StdErr}");
        Assert.Contains("SIGTERM received: stopping", run.Log);
        Assert.Contains("stopped by a signal", run.Log);
    }

    [Fact]
    public void Sigterm_stops_a_headless_run_that_has_no_frame_limit()
    {
        // No --frames is given, so the signal is what ends this run; the log must name it together
        // with the frames done.
        using var game = GameProcess.Start(["--headless", "--scene", "ForestLevel"], withDisplay: false);
        Assert.True(game.WaitForLog("Starting scene ForestLevel headless", 60), game.ReadLog());
        Assert.Equal(0, Kill(game.Process.Id, SIGTERM));
        var run = game.Finish(30);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("SIGTERM received: stopping", run.Log);
        Assert.Matches(@"Stopped after \d+ frames \(SIGTERM\)", run.Log);
        Assert.Contains("until stopped", run.StdErr);
    }

    /// <summary>
    /// Binds the C library's kill, which returns 0 on success and -1 on failure, with the error
    /// code kept for Marshal.GetLastPInvokeError.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);
}
