using System.Runtime.CompilerServices;

namespace Thornvale.Tests.Support;

/// <summary>A fact that needs a display: skipped, before anything starts, where DISPLAY is unset (opening a window
/// there would crash the process). The test runner's usual output leaves a skip's reason out, so a skipped test
/// carries the reason in its name.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute([CallerMemberName] string test = "")
    {
        Skip = NoDisplay.Reason;
        if (Skip is not null) DisplayName = NoDisplay.Named(test);
    }
}

/// <summary>A theory that needs a display, skipped as <see cref="DisplayFactAttribute"/> is.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute([CallerMemberName] string test = "")
    {
        Skip = NoDisplay.Reason;
        if (Skip is not null) DisplayName = NoDisplay.Named(test);
    }
}

internal static class NoDisplay
{
    public static string? Reason => string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        ? "No display (DISPLAY is not set): run the tests under xvfb-run -a"
        : null;

    public static string Named(string test) => $"{test} (skipped: {Reason})";
}
