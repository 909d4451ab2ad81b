namespace Thornvale.Tests.Support;

/// <summary>A fact that needs a display: skipped, before anything starts, where DISPLAY is unset (opening a window
/// there would crash the process).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute() => Skip = NoDisplay.Reason;
}

/// <summary>A theory that needs a display, skipped as <see cref="DisplayFactAttribute"/> is.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute() => Skip = NoDisplay.Reason;
}

internal static class NoDisplay
{
    public static string? Reason => string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        ? "No display (DISPLAY is not set): run the tests under xvfb-run -a"
        : null;
}
