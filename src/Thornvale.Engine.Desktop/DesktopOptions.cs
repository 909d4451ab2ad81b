namespace Thornvale.Engine.Desktop;

/// <summary>How the desktop window is opened and how long it runs.</summary>
public sealed class DesktopOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Thornvale";

    /// <summary>Quit after this many frames (null: run until the window closes or the game quits).</summary>
    public int? Frames { get; init; }

    /// <summary>Where to write a PNG of the last frame (needs <see cref="Frames"/>), or of the frame F12 was pressed on.</summary>
    public string? ScreenshotPath { get; init; }

    public bool Vsync { get; init; } = true;
    public bool Msaa { get; init; } = true;

    /// <summary>Frames a second to aim for when vsync does not hold the loop back (as under Xvfb); 0 = no cap,
    /// null = the monitor's refresh rate (60 when it is unknown).</summary>
    public int? FrameCap { get; init; }
}
