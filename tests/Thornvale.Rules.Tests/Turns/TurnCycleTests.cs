/*
 * Checks how turns pass between pawns: rolling, walking, sleeping, a six, stuns, the turn limit
 * and dropped seats. Each test builds a small field by hand, drives it through Play with fixed
 * dice where the roll matters, and reads the resulting state and events. The refusal tests call
 * MatchRules directly, because Play would throw on an illegal decision.
 */
using Thornvale.Rules.Tests.Support;
using static Thornvale.Rules.Tests.Support.Field;

namespace Thornvale.Rules.Tests.Turns;

public sealed class TurnCycleTests
{
    /// <summary>
    /// Pawn indexes follow the list: blue is 0, red is 1, green is 2. The others stand far enough
    /// from blue's short walks to stay out of them.
    /// </summary>
    private static MatchState ThreePawns(int onTurn = 0) => State([Blue(2, 2), Red(6, 6), Green(9, 2)], onTurn);

    [Fact]
    public void A_roll_marks_the_squares_and_a_pick_walks_there_and_passes_the_turn()
    {
        // A roll of 3 takes blue from (2, 2) three squares along z to (2, 5).
        var play = new Play(ThreePawns(), Dice.Showing(3)).Roll();
        Assert.Equal(MatchPhase.AwaitSquare, play.State.Phase);
        Assert.Equal(3, play.State.LastRoll);
        play.Square(2, 5);
        Assert.Equal((2, 5), (play.State.Pawns[0].X, play.State.Pawns[0].Z));
        Assert.Equal(1, play.State.PawnOnTurn);
        Assert.Equal(1, play.State.Turns);
        // The roll and the pick are two decisions, though together they make one turn.
        Assert.Equal(2, play.State.DecisionCount);
        Assert.IsType<TurnPassed>(play.Last[^1]);
    }

    [Theory]
    [InlineData(6, 0)]
    [InlineData(5, 1)]
    public void A_six_gives_the_same_pawn_another_turn(int roll, int next)
    {
        var play = new Play(ThreePawns(), Dice.Showing(roll)).Roll();
        // Where the pawn walks does not matter here, so the first legal square will do.
        var square = MatchRules.Legal(play.State, 0).First(d => d.Kind == DecisionKind.PickSquare);
        play.Do(square);
        Assert.Equal(next, play.State.PawnOnTurn);
        Assert.Equal(roll == 6, play.Events.OfType<TurnPassed>().Last().Again);
    }

    [Fact]
    public void Sleeping_after_a_six_gives_no_extra_turn()
    {
        // The sleep comes after the roll, while the match waits for a square, so the pawn stays on
        // (2, 2) and the six is spent.
        var play = new Play(ThreePawns(), Dice.Showing(6)).Roll().Sleep();
        Assert.Equal(1, play.State.PawnOnTurn);
        Assert.Equal((2, 2), (play.State.Pawns[0].X, play.State.Pawns[0].Z));
        Assert.Single(play.Events.OfType<Slept>());
    }

    [Fact]
    public void The_last_pawn_passes_the_turn_to_the_first()
    {
        // Pawn 2 is the last of three, so the next index wraps round to 0.
        var play = new Play(ThreePawns(onTurn: 2), Dice.Showing(4)).Sleep();
        Assert.Equal(0, play.State.PawnOnTurn);
        Assert.Equal(MatchPhase.AwaitRoll, play.State.Phase);
    }

    [Fact]
    public void Turns_go_by_pawns_in_creation_order_so_houses_mean_turns()
    {
        // Blue owns pawns 0, 3 and 4, so it gets three of every five turns, while red and green
        // get one each.
        var state = State([Blue(0, 0), Red(2, 2), Green(4, 4), Blue(6, 6), Blue(8, 8)]);
        var play = new Play(state);
        var order = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            order.Add(play.State.PawnOnTurn);
            play.Sleep();
        }

        Assert.Equal([0, 1, 2, 3, 4, 0], order);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stunned_pawn_misses_its_turn_and_loses_the_stun(bool bot)
    {
        // Seat 1 is tried both as a person and as a bot, since a stun must cost the turn either
        // way.
        var state = State([Blue(2, 2), Red(6, 6, PowerUpType.Stun), Green(9, 2)], bots: [false, bot, true]);
        var play = new Play(state).Sleep();
        Assert.Equal(2, play.State.PawnOnTurn);
        Assert.Null(play.State.Pawns[1].PowerUp);
        // Blue's sleep and red's missed turn both count, which makes 2 after a single decision.
        Assert.Equal(2, play.State.Turns);
        Assert.Contains(play.Last, e => e is TurnMissed { Pawn: 1 });
    }

    [Fact]
    public void Every_pawn_stunned_loses_one_turn_each_and_the_cycle_goes_on()
    {
        var state = State([Blue(2, 2), Red(6, 6, PowerUpType.Stun), Green(9, 2, PowerUpType.Stun)]);
        // One sleep carries the turn past both stunned pawns and back to pawn 0, clearing each
        // stun on the way.
        var play = new Play(state).Sleep();
        Assert.Equal(0, play.State.PawnOnTurn);
        Assert.All(play.State.Pawns, p => Assert.Null(p.PowerUp));
    }

    [Fact]
    public void Only_the_deciding_seat_has_decisions_and_others_are_refused()
    {
        var state = ThreePawns();
        Assert.Equal([Decision.Roll(0), Decision.Sleep(0)], MatchRules.Legal(state, 0));
        Assert.Empty(MatchRules.Legal(state, 1));
        Assert.False(MatchRules.IsLegal(state, Decision.Roll(1)));
        Assert.Null(MatchRules.TryApply(state, Decision.Roll(1), MatchRandom.FromSeed(3)));
        // Seat 0 is the right seat but must roll first. Apply throws on a refusal where TryApply
        // returns null.
        Assert.Throws<InvalidOperationException>(() => MatchRules.Apply(state, Decision.Square(0, 2, 3), MatchRandom.FromSeed(3)));
    }

    [Fact]
    public void A_square_that_the_roll_does_not_reach_is_refused()
    {
        var state = new Play(ThreePawns(), Dice.Showing(2)).Roll().State;
        // From (2, 2) a roll of 2 reaches (2, 4), while (2, 5) is three steps away. Coordinates
        // off the board must give false, not an exception.
        Assert.True(MatchRules.IsLegal(state, Decision.Square(0, 2, 4)));
        Assert.False(MatchRules.IsLegal(state, Decision.Square(0, 2, 5)));
        Assert.False(MatchRules.IsLegal(state, Decision.Square(0, 99, 99)));
    }

    [Fact]
    public void A_refused_decision_draws_nothing_from_the_generator()
    {
        var random = MatchRandom.FromSeed(5);
        // A refusal that used up a draw would shift every later roll of the match.
        ulong before = random.State;
        Assert.Null(MatchRules.TryApply(ThreePawns(), Decision.Square(0, 1, 1), random));
        Assert.Equal(before, random.State);
    }

    [Theory]
    [InlineData(MatchPhase.AwaitRoll, DecisionKind.Sleep)]
    [InlineData(MatchPhase.AwaitSquare, DecisionKind.Sleep)]
    [InlineData(MatchPhase.AwaitAttackRoll, DecisionKind.Roll)]
    public void The_turn_limit_sleeps_the_turn_away_or_rolls_a_fight_roll(MatchPhase phase, DecisionKind done)
    {
        var state = State([Blue(2, 2), Red(2, 4), Green(9, 9)]);
        // The 1 walks blue to (2, 3), beside red on (2, 4), so that a fight can be offered. The
        // two 4s are left for the fight.
        var play = new Play(state, Dice.Showing(1, 4, 4));
        // This relies on the order of the enum: AwaitAttackRoll comes after AwaitSquare, so both
        // cases roll first.
        if (phase >= MatchPhase.AwaitSquare)
            play.Roll();
        if (phase == MatchPhase.AwaitAttackRoll)
            play.Square(2, 3).Target(1);
        Assert.Equal(phase, play.State.Phase);

        play.Do(Decision.TurnLimit());
        Assert.IsType<TurnLimitReached>(play.Last[0]);
        if (done == DecisionKind.Sleep)
            Assert.IsType<Slept>(play.Last[1]);
        else
            Assert.Equal(RollKind.Attack, Assert.IsType<Rolled>(play.Last[1]).Kind);
    }

    [Fact]
    public void A_dropped_seat_is_marked_until_it_returns()
    {
        var play = new Play(ThreePawns()).Do(Decision.Dropped(0));
        Assert.True(play.State.Seats[0].PlayedByBots);
        // Dropping a seat twice is refused, and the mark does not move the turn: a bot's choice
        // for seat 0 is still the roll.
        Assert.False(MatchRules.IsLegal(play.State, Decision.Dropped(0)));
        Assert.Equal(Decision.Roll(0), MatchBot.Choose(play.State, 0));
        play.Do(Decision.Returned(0));
        Assert.False(play.State.Seats[0].PlayedByBots);
        Assert.Equal(0, play.State.PawnOnTurn);
    }
}
