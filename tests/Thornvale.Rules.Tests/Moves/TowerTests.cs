/*
 * Starts Blue on or near the tower's claim square and rolls scripted numbers. OnTower builds the
 * position with the target numbers still to be rolled, and the tests read what is left from
 * State.Tower.TargetRolls. A matching roll is used up in place of a move, and the last one ends
 * the match.
 */
using Thornvale.Rules.Tests.Support;
using static Thornvale.Rules.Tests.Support.Field;

namespace Thornvale.Rules.Tests.Moves;

/// <summary>Capturing the tower by rolling its target numbers from its claim square (0, 9).</summary>
public sealed class TowerTests
{
    private static MatchState OnTower(int[] rolls, Teams? owner = null)
    {
        var owners = new Teams[Board.Buildings.Count];
        // A new array holds the value 0, which is a team's number and not Teams.None; without the
        // fill that team would own the buildings.
        Array.Fill(owners, Teams.None);
        if (owner is { } o)
            owners[Board.Tower] = o;
        return State([Blue(0, 9), Red(6, 6), Green(9, 2)], towerRolls: rolls, owners: owners);
    }

    /// <summary>
    /// The numbers may be rolled in any order: 5 is matched although 2 stands first.
    /// </summary>
    [Fact]
    public void A_matched_roll_with_more_to_go_moves_nothing_and_gives_the_same_pawn_another_turn()
    {
        var play = new Play(OnTower([2, 5]), Dice.Showing(5)).Roll();
        Assert.Equal([2], play.State.Tower.TargetRolls.ToArray());
        Assert.Equal(0, play.State.PawnOnTurn);
        Assert.Equal((0, 9), (play.State.Pawns[0].X, play.State.Pawns[0].Z));
        Assert.Equal(MatchPhase.AwaitRoll, play.State.Phase);
        Assert.Contains(play.Last, e => e is TowerRollMatched { Roll: 5 });
        Assert.True(play.Last.OfType<TurnPassed>().Single().Again);
    }

    [Fact]
    public void The_last_target_roll_captures_the_tower_and_wins()
    {
        var play = new Play(OnTower([2]), Dice.Showing(2)).Roll();
        Assert.True(play.State.IsOver);
        Assert.Equal(Teams.Blue, play.State.Winner);
        Assert.Equal(Teams.Blue, play.State.Tower.Owner);
        Assert.Empty(MatchRules.Legal(play.State, 0));
        Assert.False(MatchRules.IsLegal(play.State, Decision.TurnLimit()));
        // The claim comes before the win, and no TurnPassed follows, since nobody is to play next.
        Assert.Equal([typeof(Rolled), typeof(TowerRollMatched), typeof(BuildingClaimed), typeof(MatchWon)], play.Last.Select(e => e.GetType()));
    }

    [Fact]
    public void A_roll_that_matches_nothing_marks_squares_as_usual_and_a_pick_leaves()
    {
        var play = new Play(OnTower([2, 5]), Dice.Showing(3)).Roll();
        Assert.Equal(MatchPhase.AwaitSquare, play.State.Phase);
        Assert.Equal([2, 5], play.State.Tower.TargetRolls.ToArray());
        play.Square(3, 9);
        Assert.Equal([2, 5], play.State.Tower.TargetRolls.ToArray());
    }

    /// <summary>
    /// The 3 is a target number, but Blue stands on (1, 9) and not on (0, 9), so the roll is an
    /// ordinary move.
    /// </summary>
    [Fact]
    public void A_pawn_beside_the_claim_square_offers_nothing_to_the_tower()
    {
        var state = State([Blue(1, 9), Red(6, 6), Green(9, 2)], towerRolls: [3]);
        var play = new Play(state, Dice.Showing(3)).Roll();
        Assert.Equal(MatchPhase.AwaitSquare, play.State.Phase);
        Assert.Equal([3], play.State.Tower.TargetRolls.ToArray());
    }

    /// <summary>
    /// A match removes one entry, not all with that value: [4, 4] becomes [4].
    /// </summary>
    [Fact]
    public void Two_equal_target_rolls_are_rolled_one_at_a_time()
    {
        var play = new Play(OnTower([4, 4]), Dice.Showing(4)).Roll();
        Assert.Equal([4], play.State.Tower.TargetRolls.ToArray());
        Assert.False(play.State.IsOver);
    }

    /// <summary>
    /// Only a roll made from the square counts towards the tower, so the 3 that brings Blue there
    /// is just a move.
    /// </summary>
    [Fact]
    public void Walking_onto_the_towers_claim_square_claims_nothing_and_ends_the_turn()
    {
        var play = new Play(State([Blue(0, 6), Red(6, 6), Green(9, 2)], towerRolls: [2]), Dice.Showing(3)).Roll().Square(0, 9);
        Assert.Equal((0, 9), (play.State.Pawns[0].X, play.State.Pawns[0].Z));
        Assert.Empty(play.Events.OfType<BuildingClaimed>());
        Assert.Equal(1, play.State.PawnOnTurn);
    }
}
