using System.Diagnostics;
using Raylib_cs;

namespace Thornvale.Engine.Desktop;

/// <summary>Why a window's run loop ended.</summary>
public enum RunEnd { WindowClosed, GameQuit, StopRequested, FrameLimit }

/// <summary>Runs a world in a native window: polls input into it, steps it with the measured frame time, and draws
/// its render camera's 3D view and its canvases. Needs a display: Raylib crashes without one.</summary>
public sealed class DesktopHost : IDisposable
{
    private const float MAX_FRAME_TIME = 0.1f;

    private readonly DesktopOptions options;
    private readonly DesktopInput input = new();
    private readonly CursorShape cursor = new();
    private DesktopRenderer? renderer;
    private RaylibAudioOutput? audio;
    private bool fullscreen;
    private int frameCap;
    private volatile bool stopRequested;

    public DesktopHost(World world, DesktopOptions? options = null)
    {
        World = world;
        this.options = options ?? new DesktopOptions();
        Stats = new FrameStats(this.options.Frames);
    }

    public World World { get; }

    public FrameStats Stats { get; }

    /// <summary>Whether the screenshot of the last frame was written (null: none was asked for or the run ended early).</summary>
    public bool? ScreenshotSaved { get; private set; }

    /// <summary>Runs after the window's input is handed to the world and before the world steps: scripted
    /// players add their own pointer input here.</summary>
    public Action<World>? BeforeStep { get; set; }

    /// <summary>Runs once on the thread that builds the first scene, while the window opens and before that scene
    /// loads: set-up the scene relies on that need not hold the window back.</summary>
    public Action<World>? BeforeLoad { get; set; }

    /// <summary>Why the last <see cref="Run"/> ended (null while it runs).</summary>
    public RunEnd? EndReason { get; private set; }

    /// <summary>Asks the running loop to end after the current frame; safe from any thread (a signal handler).</summary>
    public void RequestStop() => stopRequested = true;

    /// <summary>A PNG of the next drawn frame is written here (then the request clears).</summary>
    public string? ScreenshotRequest { get; set; }

    /// <summary>Opens the window, loads <paramref name="scene"/> (from <paramref name="plan"/>) and runs frames until
    /// the window closes, the game quits or the frame limit is reached.</summary>
    public void Run(string scene, object? plan = null)
    {
        // The scene is built on another core while the window and its OpenGL context open: neither waits for the
        // other, and nothing else touches the world until both are done. The sound output comes first on that core,
        // so that music a scene starts as it wakes is heard; it needs no window.
        string fontPath = World.Settings.GetString(FontSet.FONT_SETTING, "");
        var world = World;
        var beforeLoad = BeforeLoad;
        var load = Task.Run(() =>
        {
            audio = new RaylibAudioOutput();
            world.Audio.Output = audio;
            beforeLoad?.Invoke(world);
            world.LoadSceneNow(scene, plan);
        });
        try
        {
            Open(fontPath);
        }
        finally
        {
            load.GetAwaiter().GetResult();
        }
        World.MakeCurrent();
        World.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds - 1.0 / 60;
        long frame = 0;
        EndReason = null;
        while (true)
        {
            if (input.CloseRequested) { EndReason = RunEnd.WindowClosed; break; }
            if (World.QuitRequested) { EndReason = RunEnd.GameQuit; break; }
            if (stopRequested) { EndReason = RunEnd.StopRequested; break; }
            double start = clock.Elapsed.TotalSeconds;
            float dt = (float)Math.Clamp(start - last, 0.0, MAX_FRAME_TIME);
            double interval = frame == 0 ? 0 : start - last;
            last = start;
            frame++;

            bool screenshotKey = Update(dt);
            bool lastFrame = options.Frames is { } n && frame >= n;
            string? shot = lastFrame ? options.ScreenshotPath : screenshotKey ? Screenshot.NextPath() : ScreenshotRequest;
            ScreenshotRequest = null;
            bool saved = renderer!.Draw(World, frame, input, shot, Stats);
            if (lastFrame && shot is not null) ScreenshotSaved = saved;
            input.Collect();

            double end = clock.Elapsed.TotalSeconds;
            Stats.Add(end - start, interval);
            Stats.ColdStartSeconds ??= (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            if (lastFrame) { EndReason = RunEnd.FrameLimit; break; }
            if (frameCap > 0) WaitForNextFrame(clock, start + 1.0 / frameCap);
        }
    }

    // Opens the window; touches no part of the world, which is being built meanwhile.
    private void Open(string fontPath)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (options.Vsync) flags |= ConfigFlags.VSyncHint;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        // Raylib reports on standard output; keep only its errors there, our own log says the rest.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("Could not open a window with OpenGL 3.3 (is a GL driver such as Mesa installed?)");
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        frameCap = options.FrameCap ?? (refresh >= 30 ? refresh : 60);
        // Escape is the game's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        renderer = new DesktopRenderer(fontPath);
        input.Collect();
    }

    // Keeps polling while it waits: a click shorter than a frame then still shows its press and its release.
    private void WaitForNextFrame(Stopwatch clock, double until)
    {
        while (until - clock.Elapsed.TotalSeconds > 0.002)
        {
            Thread.Sleep(1);
            input.PollNow();
        }
        double rest = until - clock.Elapsed.TotalSeconds;
        if (rest > 0) Raylib.WaitTime(rest);
    }

    /// <summary>Steps the world; true when the screenshot key went down this frame.</summary>
    private bool Update(float dt)
    {
        World.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // Switching to another window or minimising counts as going to the background; coming back, as returning.
        World.Screen.SetFocused(Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized());
        input.ApplyTo(World.Input);
        BeforeStep?.Invoke(World);
        // Read the host's own keys before the frame ends and clears them.
        if (World.Input.GetKeyDown(Key.F11)) World.Screen.FullScreen = !World.Screen.FullScreen;
        bool screenshot = World.Input.GetKeyDown(Key.F12);
        World.Step(dt);
        cursor.Update(World);
        if (World.Screen.FullScreen != fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
            fullscreen = World.Screen.FullScreen;
        }
        return screenshot;
    }

    public void Dispose()
    {
        if (renderer is null) return;
        World.Audio.Output = null;
        audio?.Dispose();
        renderer.Dispose();
        renderer = null;
        input.Dispose();
        Raylib.CloseWindow();
    }
}
