using Thornvale.Engine.Desktop;

namespace Thornvale.Tests.Desktop;

/// <summary>Device-level presses paired with the window's: only a press the window never showed becomes a click of its own.</summary>
public sealed class RawClickMatcherTests
{
    // Each step: time in ms, then 'd' a device press, 'w' a window press, 't' take the missed count (expected after '=').
    [Theory]
    [InlineData("0d 100t=1")]                         // down and up inside one poll: the window saw nothing
    [InlineData("0d 10w 100t=0")]                     // the window saw it a little later
    [InlineData("0w 10d 100t=0")]                     // the window saw it first
    [InlineData("0d 30t=0 70t=1 200t=0")]             // counted once, and only after the moment to match has passed
    [InlineData("0d 5d 10w 100t=1")]                  // two taps, the window saw one
    [InlineData("0w 700d 800t=1")]                    // a window press long gone matches nothing later
    [InlineData("0w 10w 20d 30d 200t=0")]             // several, in either order
    public void Pairs_presses_and_counts_only_the_ones_the_window_missed(string script)
    {
        var matcher = new RawClickMatcher();
        foreach (var step in script.Split(' '))
        {
            var m = System.Text.RegularExpressions.Regex.Match(step, @"^(\d+)([dwt])(?:=(\d+))?$");
            Assert.True(m.Success, step);
            double now = int.Parse(m.Groups[1].Value) / 1000.0;
            switch (m.Groups[2].Value)
            {
                case "d": matcher.DevicePress(now); break;
                case "w": matcher.WindowPress(now); break;
                default: Assert.Equal(int.Parse(m.Groups[3].Value), matcher.TakeMissed(now)); break;
            }
        }
    }

    [Fact]
    public void A_flood_of_device_presses_is_bounded()
    {
        var matcher = new RawClickMatcher();
        for (int i = 0; i < 10_000; i++) matcher.DevicePress(0);
        Assert.Equal(RawClickMatcher.MAX_WAITING, matcher.TakeMissed(1));
        Assert.Equal(0, matcher.TakeMissed(2));
    }
}
