/*
 * Makes a running match throw at two points, in a message queued to it and in the step of its
 * lane, and searches the captured log for the result. Both tests throw what Leak builds and pass
 * the logged line to AssertDescribed, then check that no captured line holds SECRET. The first
 * steps the match by hand with Tick, while the second starts the directory and moves the clock
 * until the failure is logged.
 */
using System.Diagnostics;
using Thornvale.Game.Data;
using Thornvale.Game.Networking.Models;
using Thornvale.Server.GameRole;

namespace Thornvale.Server.Tests.GameRole;

/// <summary>A fault while a match runs is logged by its types and stack: the text of an exception may quote a
/// token or a peer's words, so it never reaches the log.</summary>
public sealed class FailureLogTests
{
    private const string SECRET = "tok-9c4e1b-secret";

    [Fact]
    public async Task A_queued_message_that_fails_is_logged_without_its_text_and_the_match_plays_on()
    {
        await using var f = await MatchFixture.OpenAsync();
        var a = await f.NewAccountAsync("Leaky");
        var (match, _) = await f.CreateAsync(Boards.FOREST, SeatPlan.Player(a.Id, 0), MatchPlayTests.Bot(1), MatchPlayTests.Bot(2));

        bool after = false;
        match.Post(_ => throw Leak());
        match.Post(_ => after = true);
        f.Tick();
        // Read after the tick and compared after the next one, so the time must advance in a step
        // that follows the queued messages.
        double time = match.GameTime;
        f.Tick();
        Assert.True(after, "the fault cost the messages queued behind it");
        Assert.True(match.GameTime > time, "the match stopped after the fault");

        var line = Assert.Single(f.Log.Lines, l => l.Contains("a queued message failed", StringComparison.Ordinal));
        AssertDescribed(line);
        Assert.False(match.Dead);
        Assert.DoesNotContain(f.Log.Lines, l => l.Contains(SECRET, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_lane_whose_step_fails_is_logged_without_the_exceptions_text()
    {
        await using var f = await MatchFixture.OpenAsync(s => s.Match.Threads = 1);
        var a = await f.NewAccountAsync("Broken");
        var (match, _) = await f.CreateAsync(Boards.FOREST, SeatPlan.Player(a.Id, 0), MatchPlayTests.Bot(1), MatchPlayTests.Bot(2));
        // The seat's link throws on every message the match sends it while the lane steps.
        match.Post(m => m.Connect(0, new object(), _ => throw Leak()));
        f.Directory.Start();

        // The lane runs apart from the test's thread: the test clock moves one frame per pass, and
        // the real stopwatch ends the wait after 20 seconds if nothing is logged.
        var wall = Stopwatch.StartNew();
        while (!f.Log.Has("a lane failed to step") && wall.Elapsed < TimeSpan.FromSeconds(20))
        {
            f.Clock.Advance(TimeSpan.FromMilliseconds(f.Settings.Match.FrameMilliseconds));
            Thread.Sleep(1);
        }

        var lines = f.Log.Lines.Where(l => l.Contains("a lane failed to step", StringComparison.Ordinal)).ToList();
        // The fault may be logged more than once before the loop sees it, so every such line is
        // checked instead of a single one.
        Assert.NotEmpty(lines);
        Assert.All(lines, AssertDescribed);
        Assert.DoesNotContain(f.Log.Lines, l => l.Contains(SECRET, StringComparison.Ordinal));
    }

    private static void AssertDescribed(string line)
    {
        Assert.Contains("System.InvalidOperationException", line);
        Assert.Contains("<- System.FormatException", line);
        // The stack shows where it was thrown.
        Assert.Contains(nameof(FailureLogTests), line);
    }

    /// <summary>
    /// The secret is in the outer and the inner message, so logging either text would be caught.
    /// </summary>
    private static InvalidOperationException Leak() =>
        new("could not read " + SECRET, new FormatException("'" + SECRET + "' is no literal"));
}
