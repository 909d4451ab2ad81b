/*
 * Pins how many seconds PresentationTime gives to single events and to the event list of a whole
 * decision. Walks are worked out from their squares and waypoints, other events are compared with
 * a table, and the last test sums the events of a real MatchRules.Apply step. Comparisons round to
 * nine decimals because thirds have no exact double.
 */
using Thornvale.Rules.Tests.Support;
using static Thornvale.Rules.Tests.Support.Field;

namespace Thornvale.Rules.Tests.Presentation;

public sealed class PresentationTimeTests
{
    [Fact]
    public void A_walk_takes_a_third_of_a_second_a_square_and_a_quarter_turn_per_straight_stretch()
    {
        var straight = new Walked(0, 0, 0, [(1, 0), (2, 0), (3, 0)]);
        var bent = new Walked(0, 0, 0, [(1, 0), (1, 1), (1, 2)]);
        // Waypoints keeps the corners and the end, one per straight stretch, which is why the bent
        // walk pays for two turns.
        Assert.Equal([(3, 0)], straight.Waypoints());
        Assert.Equal([(1, 0), (1, 2)], bent.Waypoints());
        Assert.Equal(1.0 + 0.25, PresentationTime.Of(straight), 9);
        Assert.Equal(1.0 + 0.5, PresentationTime.Of(bent), 9);
    }

    public static TheoryData<MatchEvent, double> Durations => new()
    {
        { new Rolled(0, 0, RollKind.Movement, 3), 0.5 },
        { new FightDecided(0, 1, 3, 2, 3, 2, FightResult.DefenderDies), 2.0 },
        { new PawnDefeated(1, 0, -5, 3), 2.5 },
        { new BuildingClaimed(1, false, Teams.Blue, Teams.None), 3.55 },
        { new BuildingClaimed(0, true, Teams.Blue, Teams.None), 1.55 },
        { new TowerRollMatched(0, 0, 2, [5]), 3.0 },
        { new PickupTaken(0, PowerUpType.Sword, 1, 1), 4.2 },
        { new Slept(0), 0 },
        { new TurnPassed(1, Teams.Red, false), 0 },
    };

    [Theory]
    [MemberData(nameof(Durations))]
    public void Each_event_takes_what_the_presenter_plays(MatchEvent e, double seconds) =>
        Assert.Equal(seconds, PresentationTime.Of(e), 9);

    [Fact]
    public void A_decisions_events_add_up()
    {
        var step = MatchRules.Apply(State([Blue(2, 2), Red(2, 5), Green(9, 9)]), Decision.Roll(0), Dice.Showing(3));
        // Only this second step's events are summed, so the roll's 0.5 is left out. The kill
        // splits the walk in two, and each part pays its own quarter second: 4.0 in all.
        var kill = MatchRules.Apply(step.State, Decision.Square(0, 2, 5), MatchRandom.FromSeed(0));
        // Walk two squares, the kill, the last square.
        Assert.Equal(2 / 3.0 + 0.25 + 2.5 + 1 / 3.0 + 0.25, PresentationTime.Of(kill.Events), 9);
    }
}
