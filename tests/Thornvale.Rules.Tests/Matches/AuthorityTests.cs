/*
 * Tests the clock around the rules: MatchAuthority takes decisions through Submit and makes its
 * own through Due, each with a time given by the test, so nothing really waits. ShownAt is when
 * the events so far have been shown; the bots' delay and a person's limit count from it.
 */
using Thornvale.Rules.Tests.Support;
using static Thornvale.Rules.Tests.Support.Field;

namespace Thornvale.Rules.Tests.Matches;

public sealed class AuthorityTests
{
    private static MatchAuthority Authority(AuthorityTiming timing, bool[]? bots = null) =>
        new(State([Blue(2, 2), Red(6, 6), Green(9, 2)], bots: bots), Dice.Showing(3, 3, 3, 3), timing);

    [Fact]
    public void A_bot_decides_only_once_what_came_before_has_been_shown()
    {
        var a = Authority(new AuthorityTiming(BotDelay: 1.0, TurnLimit: 45), bots: [true, true, true]);
        Assert.Null(a.Due(0.9));
        Assert.IsType<Rolled>(a.Due(1.0)!.Events[0]);
        // The roll made at 1.0 takes 0.5 to show. The delay of 1.0 counts from 1.5, so the walk is
        // due at 2.5 and not at 2.0.
        Assert.Equal(1.5, a.ShownAt, 9);
        Assert.Null(a.Due(2.4));
        Assert.IsType<Walked>(a.Due(2.5)!.Events[0]);
        Assert.Equal(2, a.State.DecisionCount);
    }

    [Fact]
    public void A_persons_time_counts_from_the_end_of_what_was_shown_and_then_the_turn_is_slept()
    {
        var a = Authority(new AuthorityTiming(TurnLimit: 10));
        Assert.Null(a.Submit(Decision.Roll(1), 0));
        a.Submit(Decision.Roll(0), 0);
        Assert.Equal(0.5, a.ShownAt, 9);
        Assert.Equal(10.5, a.Deadline);
        Assert.Null(a.Due(10.4));
        var limit = a.Due(10.5)!;
        Assert.IsType<TurnLimitReached>(limit.Events[0]);
        Assert.Contains(limit.Events, e => e is Slept);
        // The sleep has passed the turn to a bot, and a bot has no deadline.
        Assert.Null(a.Deadline);
    }

    [Fact]
    public void Offline_a_person_has_all_the_time_and_the_bots_play_at_once()
    {
        var a = Authority(AuthorityTiming.Local);
        Assert.Null(a.Deadline);
        Assert.Null(a.Due(1e9));
        a.Submit(Decision.Sleep(0), 100);
        Assert.IsType<Rolled>(a.Due(100)!.Events[0]);
    }

    [Fact]
    public void A_dropped_seat_is_played_by_the_bots()
    {
        var a = Authority(new AuthorityTiming(BotDelay: 0, TurnLimit: 45));
        a.Submit(Decision.Dropped(0), 0);
        Assert.Null(a.Deadline);
        Assert.IsType<Rolled>(a.Due(0)!.Events[0]);
    }
}
