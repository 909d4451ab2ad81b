using Thornvale.Tests.Support;

namespace Thornvale.Tests.Launch;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--window", "1920x1080", "--frames", "5", "--fps" }, 1920, 1080, 5)]
    [InlineData(new[] { "--window=800x600", "--scene=Showcase" }, 800, 600, null)]
    [InlineData(new string[0], 1280, 720, null)]
    public void Good_options_are_read(string[] args, int width, int height, int? frames)
    {
        var (options, error) = LaunchOptionParser.Parse(args);
        Assert.Null(error);
        Assert.Equal((width, height, frames), (options!.Width, options.Height, options.Frames));
        Assert.Equal("Showcase", options.Scene);
    }

    [Theory]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "bogus" }, "bogus")]
    [InlineData(new[] { "--window", "12x" }, "--window")]
    [InlineData(new[] { "--window", "100x100" }, "--window")]
    [InlineData(new[] { "--frames", "0" }, "--frames")]
    [InlineData(new[] { "--frames", "ten" }, "--frames")]
    [InlineData(new[] { "--frames" }, "--frames")]
    [InlineData(new[] { "--scene", "--fps" }, "--scene")]
    [InlineData(new[] { "--fps=yes" }, "--fps")]
    [InlineData(new[] { "--headless", "--frames", "5", "--screenshot", "a.png" }, "--screenshot")]
    [InlineData(new[] { "--screenshot", "a.png" }, "--frames")]
    public void Bad_options_get_one_line_naming_them(string[] args, string named)
    {
        var (options, error) = LaunchOptionParser.Parse(args);
        Assert.Null(options);
        Assert.Contains(named, error);
        Assert.DoesNotContain('\n', error!);
    }

    // The real executable, with no display: usage errors must be answered before any window would open.
    [Theory]
    [InlineData(new[] { "--bogus", "--headless" }, "--bogus")]
    [InlineData(new[] { "--window", "wide" }, "--window")]
    [InlineData(new[] { "--scene", "Nowhere", "--headless" }, "Nowhere")]
    [InlineData(new[] { "--scene", "Nowhere" }, "Nowhere")]
    public void Executable_exits_with_code_2_and_one_line(string[] args, string named)
    {
        var run = GameProcess.Run(args, withDisplay: false);
        Assert.Equal(2, run.ExitCode);
        var lines = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(named, lines[0]);
        Assert.Equal("", run.StdOut);
    }

    [Fact]
    public void Window_without_a_display_is_refused_instead_of_crashing()
    {
        var run = GameProcess.Run(["--frames", "5"], withDisplay: false);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("No display", run.StdErr);
    }

    [Fact]
    public void Headless_run_of_the_showcase_finishes_cleanly()
    {
        var run = GameProcess.Run(["--headless", "--frames", "90", "--fps"], withDisplay: false);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("frames 90", run.StdOut);
        Assert.DoesNotContain("failed", run.Log);
    }
}
