/*
 * Checks the command line's match options in-process through LaunchOptionParser, and the output of
 * --simulate by running the game without a display. That output starts with one line per match in
 * seed order, followed by a summary with timings, so comparisons between runs take only the match
 * lines. These must not change with the number of threads, the presenter or the frame time, and
 * must agree with BotMatch.Play for the same seed.
 */
using Thornvale.Rules;
using Thornvale.Tests.Support;

namespace Thornvale.Tests.Launch;

public sealed class SimulateCommandTests
{
    /// <summary>
    /// Some values are refused only for their company: --present without --simulate, --frame-time
    /// without --present, and --record together with --present. A frame time can be a decimal or a
    /// fraction, and zero, negative, not-a-number and too large values are refused, 2 among them.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--simulate", "0" }, "--simulate")]
    [InlineData(new[] { "--board", "moon" }, "--board")]
    [InlineData(new[] { "--seed", "x" }, "--seed")]
    [InlineData(new[] { "--autoplay=yes" }, "--autoplay")]
    [InlineData(new[] { "--simulate", "3", "--threads", "0" }, "--threads")]
    [InlineData(new[] { "--simulate", "3", "--threads", "99999999999" }, "--threads")]
    [InlineData(new[] { "--present" }, "--present")]
    [InlineData(new[] { "--simulate", "3", "--frame-time", "0.1" }, "--frame-time")]
    [InlineData(new[] { "--simulate", "3", "--present", "--frame-time", "0" }, "--frame-time")]
    [InlineData(new[] { "--simulate", "3", "--present", "--frame-time", "1/0" }, "--frame-time")]
    [InlineData(new[] { "--simulate", "3", "--present", "--frame-time", "2" }, "--frame-time")]
    [InlineData(new[] { "--simulate", "3", "--present", "--frame-time", "-0.1" }, "--frame-time")]
    [InlineData(new[] { "--simulate", "3", "--present", "--frame-time", "1e300" }, "--frame-time")]
    [InlineData(new[] { "--simulate", "3", "--present", "--frame-time", "99999999999999999999999/1" }, "--frame-time")]
    [InlineData(new[] { "--simulate", "3", "--present", "--frame-time", "NaN" }, "--frame-time")]
    [InlineData(new[] { "--simulate", "3", "--present", "--record", "recs" }, "--record")]
    public void Bad_match_options_get_one_line_naming_them(string[] args, string named)
    {
        var (options, error) = LaunchOptionParser.Parse(args);
        Assert.Null(options);
        Assert.Contains(named, error);
    }

    [Fact]
    public void Simulate_prints_a_line_per_match_and_a_summary_and_a_seed_replays_its_match()
    {
        string[] args = ["--simulate", "3", "--board", "winter", "--seed", "-4"];
        var first = GameProcess.Run(args, withDisplay: false);
        var again = GameProcess.Run(args, withDisplay: false);

        Assert.Equal(0, first.ExitCode);
        var lines = first.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Three match lines, the summary and one more line. Seeds count up from -4, so the third
        // match has seed -2.
        Assert.Equal(5, lines.Length);
        Assert.StartsWith("seed -4: winner ", lines[0]);
        Assert.StartsWith("seed -2: winner ", lines[2]);
        Assert.Matches(@"^3 matches on WinterLevel: wins Blue \d, Red \d, Green \d; mean turns [\d.]+; [\d.]+ s, [\d.]+ matches per second", lines[3]);
        // The range stops before the summary, whose time and speed differ from run to run.
        Assert.Equal(lines[..3], again.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries)[..3]);
    }

    [Fact]
    public void Matches_played_on_several_threads_print_the_lines_of_one_thread()
    {
        static string[] Lines(string threads) =>
            GameProcess.Run(["--simulate", "24", "--seed", "7", "--threads", threads], withDisplay: false).StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var one = Lines("1");
        var four = Lines("4");
        // 24 match lines and the two lines after them; the thread count is in the first of those,
        // at index 24.
        Assert.Equal(26, four.Length);
        Assert.Equal(one[..24], four[..24]);
        Assert.Contains("; 4 threads, ", four[24]);
    }

    [Fact]
    public void Matches_played_through_the_presenter_print_the_lines_of_the_rules_alone_at_any_frame_time()
    {
        static string[] Lines(params string[] extra) =>
            GameProcess.Run(["--simulate", "3", "--board", "winter", "--seed", "5", .. extra], withDisplay: false).StdOut
                .Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var alone = Lines();
        var fine = Lines("--present", "--frame-time", "1/240");
        // Differs from the run above in both frame time and thread count, so one comparison with
        // the plain run covers both.
        var coarse = Lines("--present", "--frame-time", "0.25", "--threads", "2");
        Assert.Equal(alone[..3], fine[..3]);
        Assert.Equal(alone[..3], coarse[..3]);
        Assert.Contains("through the presenter, frames of 0.25 s", coarse[4]);
        // Every frame of every thread is counted: sixty times finer frames are many more of them.
        static long Frames(string line) =>
            long.Parse(System.Text.RegularExpressions.Regex.Match(line, @"^allocated: \d+\.\d bytes per frame over (\d+) frames").Groups[1].Value);
        // 0.25 s is 60 times 1/240 s, so about 60 times as many frames are expected; asking for
        // more than 30 leaves room for counts that do not scale exactly.
        Assert.True(Frames(fine[5]) > 30 * Frames(coarse[5]), $"{fine[5]} / {coarse[5]}");
    }

    [Fact]
    public void A_match_line_names_the_winner_the_turns_and_the_hash_of_the_final_state_the_rules_reach()
    {
        var run = GameProcess.Run(["--simulate", "2", "--seed", "40"], withDisplay: false);
        var lines = run.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Two matches from seed 40 have the seeds 40 and 41, so the second line belongs to this
        // match. The command names no board, and its result must equal one on the forest board.
        var played = BotMatch.Play(MatchBoard.Forest, 41);
        Assert.Equal($"seed 41: winner {played.Winner}, turns {played.Turns}, hash {played.Hash}", lines[1]);
        Assert.Matches(@"^seed 40: winner (Blue|Red|Green), turns \d+, hash [0-9a-f]{16}$", lines[0]);
    }
}
