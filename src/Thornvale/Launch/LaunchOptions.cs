namespace Thornvale;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    public const string DEFAULT_SCENE = "Menu";

    public string Scene { get; set; } = DEFAULT_SCENE;
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public int? Frames { get; set; }
    public string? ScreenshotPath { get; set; }
    public bool Fps { get; set; }
    public bool Headless { get; set; }
    public bool LogToStderr { get; set; }

    /// <summary>The log takes the developer's lines too.</summary>
    public bool Verbose { get; set; }
    public bool Help { get; set; }
    public bool Autoplay { get; set; }
    public int? Simulate { get; set; }
    public string Board { get; set; } = "forest";

    /// <summary>Threads --simulate plays its matches on (each match alone in a world of its own).</summary>
    public int Threads { get; set; } = 1;

    /// <summary>Whether --board was on the command line (it only means something with --simulate).</summary>
    public bool BoardGiven { get; set; }
    public int? Seed { get; set; }

    /// <summary>--present: the --simulate matches are played through the match's presenter on the headless host.</summary>
    public bool Present { get; set; }

    /// <summary>--frame-time: the headless host's frame time for --present, in seconds; null for 1/60.</summary>
    public double? FrameTime { get; set; }

    /// <summary>The folder --simulate saves each match's record in; null saves none.</summary>
    public string? RecordDir { get; set; }

    /// <summary>The match record --replay plays again.</summary>
    public string? Replay { get; set; }

    /// <summary>The record of --replay made ready to watch in the window (read by the launcher, not an option).</summary>
    public Thornvale.Game.Replays.ReplayScript? ReplayScript { get; set; }
    public string? PersonShots { get; set; }

    /// <summary>The scripted person takes the tutorial from the menu's prompt.</summary>
    public bool PersonTutorial { get; set; }

    /// <summary>--keys: the person plays by keyboard only.</summary>
    public bool PersonKeys { get; set; }
    public (string Address, int Port)? GameServer { get; set; }

    /// <summary>The name the scripted person signs up with to play online; null plays offline.</summary>
    public string? PersonSignUp { get; set; }

    /// <summary>Online, the scripted person opens a friend room and adds a bot.</summary>
    public bool PersonHostRoom { get; set; }

    /// <summary>Online, the scripted person joins the friend room whose password appears in this file.</summary>
    public string? PersonJoinRoom { get; set; }

    /// <summary>Online, the scripted person leaves once the match's first move has shown on its screen.</summary>
    public bool PersonLeaveAfterFirstMove { get; set; }
}
