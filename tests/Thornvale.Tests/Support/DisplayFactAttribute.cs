namespace Thornvale.Tests.Support;

/// <summary>A fact that needs a display: skipped, before anything starts, where DISPLAY is unset (opening a window
/// there would crash the process).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display (DISPLAY is not set): run the tests under xvfb-run -a";
    }
}
