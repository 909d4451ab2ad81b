/*
 * Registers the scenes, loads the requested one with the plan built from the launch options, then
 * steps the host on the calling thread until a frame limit, a quit request or a stop signal ends
 * the loop. Step times are gathered only when asked for, and become a one-line summary after the
 * loop.
 */
using System.Diagnostics;
using Thornvale.Engine;

namespace Thornvale;

/// <summary>Runs a scene without a window on the headless host: a fixed 60 Hz step, as fast as it goes for
/// --frames frames, or paced to real time until the game quits.</summary>
internal static class HeadlessRun
{
    private const float FRAME_TIME = 1f / 60f;

    public static int Run(LaunchOptions options)
    {
        using var host = new HeadlessHost(new HeadlessOptions
        {
            ConfigDirectory = StoragePaths.ConfigDirectory,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            FrameTime = FRAME_TIME,
            ThrowOnComponentErrors = false,
            Seed = options.Seed,
        });
        Launcher.TakeVerboseSetting(host.World.Settings);
        if (!Launcher.RegisterScenes(host.World, options.Scene)) return Launcher.EXIT_USAGE;
        using var signals = new StopSignals();
        Log.Write($"Starting scene {options.Scene} headless");
        if (options.Frames is null) Console.Error.WriteLine($"Running {options.Scene} headless until stopped (Ctrl+C or SIGTERM); --frames N stops it after N frames");
        // The null means no local server, so the scene's plan carries none.
        host.LoadScene(options.Scene, FirstScenePlan.For(options, host.World.PlanTypeOf(options.Scene), null));
        var times = new List<double>();
        var clock = Stopwatch.StartNew();
        long frame = 0;
        for (; options.Frames is not { } n || frame < n; frame++)
        {
            // Checked before each step, so a quit raised during a step ends the run before the
            // next and the frame count holds finished steps only.
            if (host.World.QuitRequested || signals.Token.IsCancellationRequested) break;
            double start = clock.Elapsed.TotalSeconds;
            host.Step();
            double took = clock.Elapsed.TotalSeconds - start;
            if (options.Fps) times.Add(took);
            // The host keeps every log line for tests; a long run must not.
            if (host.LogLines.Count > 1000) lock (host.LogLines) host.LogLines.Clear();
            // A 5 ms step sleeps about 11.7 ms; a step over 16.7 ms gets no sleep, and the lost
            // time is not made up.
            if (options.Frames is null && took < FRAME_TIME) Thread.Sleep(TimeSpan.FromSeconds(FRAME_TIME - took));
        }
        if (options.Fps) Console.WriteLine(Summary(times));
        Log.Write($"Stopped after {frame} frames{(signals.Received is { } s ? $" ({s})" : "")}");
        return 0;
    }

    private static string Summary(List<double> times)
    {
        if (times.Count == 0) return "frames 0";
        var sorted = times.Order().ToArray();
        // An even count takes the upper middle value: 150 samples give index 75 for the median and
        // 148 for p99.
        double median = sorted[sorted.Length / 2] * 1000, p99 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))] * 1000;
        return $"frames {times.Count}: update median {median:F3} ms, p99 {p99:F3} ms (headless)";
    }
}
