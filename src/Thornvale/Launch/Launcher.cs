using Thornvale.Engine;
using Thornvale.Engine.Desktop;
using Thornvale.Game.Adverts;
using Thornvale.Game.Match;
using Thornvale.Game.Networking;
using Thornvale.Game.Scenes;
using Thornvale.Game.Scenes.Menu;

namespace Thornvale;

/// <summary>Wires the command line, the log, the game's scenes and a host together.</summary>
public static class Launcher
{
    public const int EXIT_USAGE = 2;
    public const string MSAA_SETTING = "msaa";
    private const long LOG_ROLL_BYTES = 4 * 1024 * 1024;
    private const float ADVERT_PREPARE_SECONDS = 3f;

    public static string LogPath => Path.Combine(StoragePaths.DataDirectory, "thornvale.log");

    public static int Run(string[] args)
    {
        var (options, error) = LaunchOptionParser.Parse(args);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            return EXIT_USAGE;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptionParser.Usage());
            Console.WriteLine(SceneList());
            Console.WriteLine(string.Join(Environment.NewLine, Thornvale.Game.MatchUI.KeyHelp.Lines()));
            return 0;
        }
        verboseLog = options.Verbose;
        // Thousands of simulated matches would flood the log file; their lines (and a replay's) go to standard error if asked.
        if (options.Simulate is null && (options.Replay is null || !options.Headless)) OpenLog(options.LogToStderr);
        else if (options.LogToStderr) Log.AddSink(line => Console.Error.WriteLine(line), () => verboseLog);
        if (options.GameServer is { } gs) Log.Write("connect to GS: " + gs.Address + ":" + gs.Port);
        try
        {
            if (options.Simulate is { } matches) return SimulateRun.Run(options, matches);
            if (options.Replay is { } record && options.Headless) return ReplayRun.Run(record);
            if (options.Replay is { } watched)
            {
                if (ReplayRun.Load(watched) is not { } script) return EXIT_USAGE;
                options.ReplayScript = script;
                options.Scene = script.Record.Board == Thornvale.Rules.Layouts.BoardLayouts.WINTER_BOARD ? Thornvale.Rules.Layouts.BoardLayouts.WINTER_SCENE : Thornvale.Rules.Layouts.BoardLayouts.FOREST_SCENE;
            }
            return options.Headless ? HeadlessRun.Run(options) : RunWindow(options);
        }
        catch (Exception e)
        {
            Log.Write($"Thornvale stopped on an error: {e}");
            Console.Error.WriteLine($"Thornvale stopped on an error: {e.Message} (details in {LogPath})");
            return 1;
        }
    }

    /// <summary>The scenes --scene opens, as --help lists them: the matches first, then the galleries.</summary>
    public static string SceneList()
    {
        var world = new World(new WorldOptions());
        SceneCatalog.RegisterAll(world);
        var known = new Dictionary<string, string>
        {
            [MenuScene.NAME] = "the game's menu: an account, offline and online play, the shop, settings (log out), the tutorial (its button on the main menu)",
            [ShowcaseScene.NAME] = "a gallery of every piece the game draws",
        };
        foreach (var match in LaunchOptionParser.MatchScenes) known[match] = "a match against two bots on this board at once: tap the die, then a green square";
        var named = LaunchOptionParser.MatchScenes.Prepend(MenuScene.NAME).Append(ShowcaseScene.NAME).Where(world.HasScene).ToList();
        var galleries = world.SceneNames.Where(n => !named.Contains(n)).Order(StringComparer.Ordinal);
        var lines = new List<string> { $"Scenes (default {LaunchOptions.DEFAULT_SCENE}):" };
        foreach (var scene in named) lines.Add($"  {scene,-22} {known[scene]}");
        lines.Add($"  {"galleries:",-22} {string.Join(", ", galleries)}");
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>Registers the game's scenes; false (after the one-line message) when the asked-for one is unknown.</summary>
    public static bool RegisterScenes(World world, string scene)
    {
        SceneCatalog.RegisterAll(world);
        if (world.HasScene(scene)) return true;
        Console.Error.WriteLine($"Unknown scene: {scene} (known: {string.Join(", ", world.SceneNames.Order())})");
        return false;
    }

    private static int RunWindow(LaunchOptions options)
    {
        var world = new World(new WorldOptions { ScreenWidth = options.Width, ScreenHeight = options.Height });
        TakeVerboseSetting(world.Settings);
        if (options.Seed is { } seed) world.Random.FixedSeed = seed;
        if (!RegisterScenes(world, options.Scene)) return EXIT_USAGE;
        bool profiling = StartupProfile.Start(options.Scene, world.Settings);
        if (options.PersonShots is { } shots && CannotWrite(shots) is { } why)
        {
            Log.Write($"Cannot write the person's screenshots to {shots}: {why}");
            Console.Error.WriteLine($"Cannot write the person's screenshots to {shots}: {why}");
            return 1;
        }
        if (!HasDisplay())
        {
            // Raylib would crash opening a window here; say what to do instead.
            Console.Error.WriteLine("No display found (DISPLAY is not set): run under xvfb-run -a, or use --headless");
            return 1;
        }
        using var signals = new StopSignals();
        // The board's art is made on other cores while the window opens; even handing out its jobs waits for nobody.
        _ = Task.Run(() => BoardScene.WarmUp(options.Scene));
        // The game's adverts live for the whole run, across every scene. A match opened straight from the command
        // line finds its interstitial ready; the menu's own first frames run the load cycle instead, long before
        // any match, so its handler is made beside the opening window.
        bool menu = options.Scene == MenuScene.NAME;
        if (!menu) AdvertHandler.Create(world).Prepare(ADVERT_PREPARE_SECONDS);
        bool msaa = ChooseMsaa(world.Settings.GetInt(MSAA_SETTING, -1), SoftwareGl.Likely());
        Log.Write($"Starting scene {options.Scene} in a {options.Width}x{options.Height} window, 4x multisampling {(msaa ? "on" : "off")}");
        using var host = new DesktopHost(world, new DesktopOptions
        {
            Width = options.Width,
            Height = options.Height,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            Msaa = msaa,
        });
        if (menu) host.BeforeLoad = w => AdvertHandler.Create(w);
        if (options.PersonShots is { } dir)
        {
            var online = options.PersonSignUp is { } name ? new OnlinePlan(name, options.PersonHostRoom, options.PersonJoinRoom, options.PersonLeaveAfterFirstMove) : null;
            var person = new ScriptedPerson(dir, path => host.ScreenshotRequest = path, options.PersonTutorial, online) { ByKeyboard = options.PersonKeys };
            host.BeforeStep = person.BeforeStep;
        }
        if (profiling)
        {
            var before = host.BeforeStep;
            int steps = 0;
            host.BeforeStep = w =>
            {
                if (steps < 2 && ++steps == 2) StartupProfile.Stop();
                before?.Invoke(w);
            };
        }
        // Without a deployment of its own the game runs its server, started once the menu's first frame is up: the
        // menu's lookup is its first user, so a match opened straight from the command line starts it only when the
        // player comes back to the menu (until then its runtime would hold a tenth of the match's memory for nothing).
        var server = options.GameServer is null ? EmbeddedServer.ForSettings(world.Settings, Path.Combine(StoragePaths.DataDirectory, "server"), StoragePaths.RuntimeDirectory) : null;
        if (server is not null)
        {
            var before = host.BeforeStep;
            int menuSteps = 0;
            host.BeforeStep = w =>
            {
                if (menuSteps < 2 && w.CurrentScene == MenuScene.NAME && ++menuSteps == 2) server.Begin();
                before?.Invoke(w);
            };
        }
        try
        {
            using (signals.Token.Register(host.RequestStop)) host.Run(options.Scene, FirstScenePlan.For(options, world.PlanTypeOf(options.Scene), server));
        }
        finally
        {
            server?.Stop();
        }
        if (options.Fps)
        {
            Console.WriteLine(host.Stats.Summary());
            Console.WriteLine(host.Stats.Figures());
        }
        Log.Write($"Stopped after {host.Stats.Frames} frames ({EndText(host.EndReason)})");
        if (host.ScreenshotSaved == false)
        {
            Console.Error.WriteLine($"Could not write the screenshot {options.ScreenshotPath} (details in {LogPath})");
            return 1;
        }
        return 0;
    }

    /// <summary>Null when a file can be made in the folder (made if need be), else why not.</summary>
    internal static string? CannotWrite(string dir)
    {
        try
        {
            Directory.CreateDirectory(dir);
            var probe = Path.Combine(dir, $".thornvale-{Guid.NewGuid():N}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    private static string EndText(RunEnd? reason) => reason switch
    {
        RunEnd.WindowClosed => "the window was closed",
        RunEnd.GameQuit => "the game quit",
        RunEnd.StopRequested => "stopped by a signal",
        RunEnd.FrameLimit => "the frame limit was reached",
        _ => "the run ended",
    };

    /// <summary>The <c>msaa</c> setting: 1 on, 0 off; unset, on unless OpenGL will be drawn in software, where 4x
    /// multisampling alone costs more than a 60 fps frame.</summary>
    public static bool ChooseMsaa(int setting, bool softwareGl) => setting < 0 ? !softwareGl : setting != 0;

    private static bool HasDisplay() =>
        !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>The stored setting that makes the log take the developer's lines, as --verbose does.</summary>
    public const string VERBOSE_SETTING = "verbose_log";

    // The player's log keeps to what helps them or a support request, unless asked for the developer's lines.
    private static bool verboseLog;

    /// <summary>Reads <see cref="VERBOSE_SETTING"/> once the settings are open (after the log is).</summary>
    public static void TakeVerboseSetting(SettingsStore settings)
    {
        if (settings.GetInt(VERBOSE_SETTING, 0) == 1) verboseLog = true;
    }

    private static void OpenLog(bool toStderr)
    {
        if (toStderr) Log.AddSink(line => Console.Error.WriteLine(line), () => verboseLog);
        try
        {
            var path = LogPath;
            if (File.Exists(path) && new FileInfo(path).Length > LOG_ROLL_BYTES) File.Move(path, path + ".1", overwrite: true);
            Log.AddSink(Log.FileSink(path), () => verboseLog);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Cannot write the log to {LogPath}: {e.Message}");
        }
    }
}
