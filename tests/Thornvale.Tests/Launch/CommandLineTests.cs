/*
 * Tests the command line at two levels. LaunchOptionParser.Parse is called directly for the values
 * it reads and the wording of its errors; it returns a pair in which one half is null, options on
 * failure or error on success. GameProcess runs the real executable, mostly without a display, to
 * check exit codes, output and log. In these tests code 0 is a finished run, 1 a valid request
 * that could not be carried out, and 2 a bad option, scene or replay record.
 */
using Thornvale.Game.Match;
using Thornvale.Tests.Support;

namespace Thornvale.Tests.Launch;

public sealed class CommandLineTests
{
    /// <summary>
    /// The rows cover both spellings, a value as the next argument and a value after an equals
    /// sign. The empty row fixes the defaults, where null frames means that no limit was given.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--window", "1920x1080", "--frames", "5", "--fps" }, 1920, 1080, 5, "Menu")]
    [InlineData(new[] { "--window=800x600", "--scene=Showcase" }, 800, 600, null, "Showcase")]
    [InlineData(new string[0], 1280, 720, null, "Menu")]
    public void Good_options_are_read(string[] args, int width, int height, int? frames, string scene)
    {
        var (options, error) = LaunchOptionParser.Parse(args);
        Assert.Null(error);
        Assert.Equal((width, height, frames), (options!.Width, options.Height, options.Frames));
        Assert.Equal(scene, options.Scene);
    }

    /// <summary>
    /// The name expected in the message is the option to correct, which may be one that is absent:
    /// --screenshot without --frames names --frames. In the row with --scene and --fps, the second
    /// option must not be swallowed as the scene's name. Port 70000 is above 65535, the highest
    /// there is.
    /// </summary>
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
    [InlineData(new[] { "--game-server", "127.0.0.1" }, "--game-server")]
    [InlineData(new[] { "--game-server", "127.0.0.1:70000" }, "--game-server")]
    [InlineData(new[] { "--game-server", "<b>host</b>:7777" }, "--game-server")]
    public void Bad_options_get_one_line_naming_them(string[] args, string named)
    {
        var (options, error) = LaunchOptionParser.Parse(args);
        Assert.Null(options);
        Assert.Contains(named, error);
        Assert.DoesNotContain('\n', error!);
    }

    /// <summary>
    /// Here the message must also give the reason or the limit. 2147483647 is the largest int, so
    /// 2147483648 is the first value too large and -2147483649 the first too small. Control
    /// characters in an argument come back as question marks: the line break and the escape
    /// character in the --bo row each become one.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "99999999999" }, "--frames", "too large (at most 2147483647)")]
    [InlineData(new[] { "--simulate", "2147483648" }, "--simulate", "too large")]
    [InlineData(new[] { "--seed", "-2147483649", "--simulate", "1" }, "--seed", "too small")]
    [InlineData(new[] { "--window", "99999x720" }, "--window", "too large (at most 16384x16384)")]
    [InlineData(new[] { "--window", "100x100" }, "--window", "too small (at least 320x240)")]
    [InlineData(new[] { "--window", "wide" }, "--window", "320x240 to 16384x16384")]
    [InlineData(new[] { "--board", "winter" }, "--board", "--simulate")]
    [InlineData(new[] { "--board", "winter", "--scene", "WinterLevel" }, "--board", "--scene WinterLevel")]
    [InlineData(new[] { "--seed", "5" }, "--seed", "Menu does not use it")]
    [InlineData(new[] { "--seed", "2147483647", "--simulate", "2" }, "--seed", "would pass 2147483647")]
    [InlineData(new[] { "--frames", "5", "--screenshot", "shot.jpg" }, "--screenshot", ".png")]
    [InlineData(new[] { "--bo\ngus\u001b[31m" }, "--bo?gus?[31m", "Unknown option")]
    [InlineData(new[] { "--tutorial" }, "--tutorial", "needs --person DIR")]
    [InlineData(new[] { "--keys" }, "--keys", "needs --person DIR")]
    [InlineData(new[] { "--sign-up", "Rowan", "--host-room" }, "--sign-up", "need --person DIR")]
    [InlineData(new[] { "--person", "d", "--sign-up", "Rowan" }, "--sign-up", "--host-room or --join-room")]
    [InlineData(new[] { "--person", "d", "--host-room" }, "--host-room", "need --sign-up NAME")]
    [InlineData(new[] { "--person", "d", "--sign-up", "Rowan", "--host-room", "--join-room", "f" }, "--join-room", "exclude each other")]
    [InlineData(new[] { "--person", "d", "--sign-up", "Rowan", "--host-room", "--tutorial" }, "--tutorial", "cannot be used")]
    [InlineData(new[] { "--person", "d", "--sign-up", "   ", "--host-room" }, "--sign-up", "1 to 32 printable")]
    [InlineData(new[] { "--person", "d", "--sign-up", "Rowan", "--host-room" }, "Ro?wan", "Malformed --sign-up")]
    [InlineData(new[] { "--person", "d", "--leave-after-first-move" }, "--leave-after-first-move", "needs --sign-up NAME")]
    [InlineData(new[] { "--record", "recs" }, "--record", "needs --simulate N")]
    [InlineData(new[] { "--replay", "m.tvrec.json", "--headless", "--simulate", "2" }, "--replay", "exclude each other")]
    public void Bad_values_get_a_line_that_says_why(string[] args, string named, string says)
    {
        // Turns backslash escapes written as text in a row into the characters they name;
        // arguments without a backslash come through unchanged.
        args = args.Select(a => System.Text.RegularExpressions.Regex.Unescape(a)).ToArray();
        var (options, error) = LaunchOptionParser.Parse(args);
        Assert.Null(options);
        Assert.Contains(named, error);
        Assert.Contains(says, error);
        // Stricter than the line break check above: an escape character echoed raw could change
        // the terminal it is printed on.
        Assert.DoesNotContain(error!, c => char.IsControl(c));
    }

    /// <summary>
    /// These sit exactly on the limits that the refused rows step over. The largest seed passes
    /// with --simulate 1 but not with 2, and 16384x240 joins the greatest width to the least
    /// height.
    /// </summary>
    [Theory]
    [InlineData("-h")]
    [InlineData("--seed 5 --scene ForestLevel")]
    [InlineData("--seed 2147483647 --simulate 1")]
    [InlineData("--seed -2147483648 --simulate 3 --board winter")]
    [InlineData("--window 16384x240")]
    [InlineData("--tutorial --person shots")]
    public void Limits_and_short_spellings_are_accepted(string line)
    {
        var (options, error) = LaunchOptionParser.Parse(line.Split(' '));
        Assert.Null(error);
        Assert.NotNull(options);
    }

    [Fact]
    public void Help_lists_the_playable_scenes()
    {
        var run = GameProcess.Run(["-h"], withDisplay: false);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("-h, --help", run.StdOut);
        // The line break inside the verbatim string is part of the pattern: it ties the entry to
        // the start of a line with an indent of two spaces. Joining the two source lines would
        // lose that. The space and plus accept any column width.
        Assert.Matches(@"
  ForestLevel +a match against two bots", run.StdOut);
        Assert.Matches(@"
  WinterLevel +a match against two bots", run.StdOut);
        Assert.Contains("Keys:", run.StdOut);
        Assert.Matches(@"
  S +sleep instead of moving", run.StdOut);
        Assert.Matches(@"
  Tab, Shift\+Tab +move the focus ring", run.StdOut);
    }

    [Fact]
    public void Person_screenshots_into_an_unwritable_folder_fail_with_code_1()
    {
        // A regular file stands where a folder is needed, so nothing can be created beneath it,
        // whatever rights the user running the tests has.
        var file = Path.GetTempFileName();
        try
        {
            var run = GameProcess.Run(["--scene", "ForestLevel", "--person", Path.Combine(file, "shots")], withDisplay: false);
            Assert.Equal(1, run.ExitCode);
            // The message arrives although there is no display, so the folder has to be tried
            // before a window is asked for.
            Assert.Contains("Cannot write the person's screenshots to", run.StdErr);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [DisplayFact]
    public void A_screenshot_that_cannot_be_written_logs_why()
    {
        var file = Path.GetTempFileName();
        try
        {
            var shot = Path.Combine(file, "shot.png");
            // This one needs a display, because --screenshot is refused together with --headless,
            // and --frames, because it is refused without a frame count.
            var run = GameProcess.Run(["--window", "640x360", "--frames", "5", "--screenshot", shot]);
            Assert.Equal(1, run.ExitCode);
            Assert.Contains("details in", run.StdErr);
            // The path is escaped because its dots would otherwise match any character. The end of
            // the pattern demands some reason after the colon; stderr only points to the log.
            Assert.Matches($"Could not save a screenshot to {System.Text.RegularExpressions.Regex.Escape(shot)}: .+", run.Log);
        }
        finally
        {
            File.Delete(file);
        }
    }

    // The real executable, with no display: usage errors must be answered before any window would open.
    [Theory]
    [InlineData(new[] { "--bogus", "--headless" }, "--bogus")]
    [InlineData(new[] { "--window", "wide" }, "--window")]
    [InlineData(new[] { "--scene", "Nowhere", "--headless" }, "Nowhere")]
    [InlineData(new[] { "--scene", "Nowhere" }, "Nowhere")]
    [InlineData(new[] { "--board", "winter", "--headless" }, "--board")]
    [InlineData(new[] { "--seed", "2147483647", "--simulate", "2" }, "--seed")]
    [InlineData(new[] { "--replay", "no-such-record.tvrec.json" }, "Cannot replay no-such-record.tvrec.json")]
    public void Executable_exits_with_code_2_and_one_line(string[] args, string named)
    {
        var run = GameProcess.Run(args, withDisplay: false);
        // The rows without --headless would end with code 1 and the missing display if that were
        // looked at first, so code 2 also proves the order.
        Assert.Equal(2, run.ExitCode);
        // Dropping empty entries removes the piece after the final line break, which would
        // otherwise count as a second line.
        var lines = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(named, lines[0]);
        Assert.Equal("", run.StdOut);
    }

    [Fact]
    public void Window_without_a_display_is_refused_instead_of_crashing()
    {
        var run = GameProcess.Run(["--frames", "5"], withDisplay: false);
        // The options are valid here, so the code is 1 and not the 2 of a usage error.
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("No display", run.StdErr);
    }

    [Fact]
    public void Headless_run_of_the_showcase_finishes_cleanly()
    {
        var run = GameProcess.Run(["--headless", "--frames", "90", "--fps"], withDisplay: false);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("frames 90", run.StdOut);
        // A failure can be logged without changing the exit code, so the log is searched as well.
        Assert.DoesNotContain("failed", run.Log);
    }

    // A match played by bots for a minute: the player's log says where it started and what failed, and keeps the
    // developer's lines (each extra turn, each message sent) for --verbose or the stored setting.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_log_keeps_developer_lines_for_verbose_runs(bool verboseOption, bool verboseSetting)
    {
        // The seed and the frame count belong together: 3600 frames are a minute at 60 a second.
        // If a change to the dice, the bots or either number removes the extra turn, the two
        // verbose rows fail, while the quiet row passes without proving anything.
        string[] args = ["--headless", "--scene", "ForestLevel", "--autoplay", "--seed", "3", "--frames", "3600"];
        var settings = verboseSetting ? new Dictionary<string, object> { ["verbose_log"] = 1 } : null;
        var run = GameProcess.Run(verboseOption ? [.. args, "--verbose"] : args, withDisplay: false, settings: settings);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("Starting scene ForestLevel headless", run.Log);
        // Either switch is enough. Comparing with the flag checks both directions, that the line
        // is there in verbose runs and absent in the quiet one.
        bool verbose = verboseOption || verboseSetting;
        // This seed's bots roll three 6s in that minute.
        Assert.Equal(verbose, run.Log.Contains(GameLogicCtrl.EXTRA_TURN_LOG, StringComparison.Ordinal));
    }
}
