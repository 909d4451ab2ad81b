/*
 * Plays a single scripted move onto House A's claim square and checks the owner, the pawns, the
 * turn and the events that result. State sets up the pawns with the first one on turn, Roll uses
 * the scripted die, and Square ends the move on (11, 0), which triggers the claim. The tests
 * differ in who owns the house and who stands where.
 */
using Thornvale.Rules.Tests.Support;
using static Thornvale.Rules.Tests.Support.Field;

namespace Thornvale.Rules.Tests.Claims;

/// <summary>House A's claim square is (11, 0), its spawn square (9, 1); Blue reaches it from (8, 0) with a 3.</summary>
public sealed class ClaimTests
{
    /// <summary>
    /// Gives one owner per building, indexed like Board.Buildings, with all but House A left free.
    /// </summary>
    private static Teams[] Owners(Teams a = Teams.None)
    {
        var owners = Enumerable.Repeat(Teams.None, Board.Buildings.Count).ToArray();
        owners[HouseA] = a;
        return owners;
    }

    [Fact]
    public void Ending_on_a_claim_square_claims_the_house_and_spawns_a_pawn_that_plays_after_all_older_ones()
    {
        var play = new Play(State([Blue(8, 0), Red(5, 5), Green(2, 8)]), Dice.Showing(3)).Roll().Square(11, 0);
        Assert.Equal(Teams.Blue, play.State.Buildings[HouseA].Owner);
        Assert.Equal(4, play.State.Pawns.Length);
        Assert.Equal(new PawnState(Teams.Blue, 9, 1), play.State.Pawns[3]);
        // The turn goes to pawn 1, not to the new pawn 3, which waits behind the older ones.
        Assert.Equal(1, play.State.PawnOnTurn);
        Assert.Equal(new BuildingClaimed(HouseA, false, Teams.Blue, Teams.None), play.Single<BuildingClaimed>());
        Assert.Equal(new PawnSpawned(3, Teams.Blue, 9, 1), play.Single<PawnSpawned>());
    }

    [Fact]
    public void A_house_of_ones_own_changes_nothing_and_the_turn_ends()
    {
        var play = new Play(State([Blue(8, 0), Red(5, 5), Green(2, 8)], owners: Owners(Teams.Blue)), Dice.Showing(3)).Roll().Square(11, 0);
        Assert.Empty(play.Events.OfType<BuildingClaimed>());
        Assert.Equal(3, play.State.Pawns.Length);
        Assert.Equal(1, play.State.PawnOnTurn);
    }

    [Fact]
    public void Taking_over_a_house_leaves_the_old_owners_pawns_where_they_stand()
    {
        var play = new Play(State([Blue(8, 0), Red(5, 5), Green(2, 8)], owners: Owners(Teams.Red)), Dice.Showing(3)).Roll().Square(11, 0);
        Assert.Equal(Teams.Blue, play.State.Buildings[HouseA].Owner);
        Assert.Equal(Teams.Red, play.Single<BuildingClaimed>().Previous);
        Assert.Equal((5, 5), (play.State.Pawns[1].X, play.State.Pawns[1].Z));
    }

    [Fact]
    public void A_team_of_three_pawns_claims_the_house_but_gets_no_fourth()
    {
        // Blue has pawns 0, 3 and 4, the full three, so the count stays at five.
        var state = State([Blue(8, 0), Red(5, 5), Green(2, 8), Blue(1, 1), Blue(1, 3)]);
        var play = new Play(state, Dice.Showing(3)).Roll().Square(11, 0);
        Assert.Equal(Teams.Blue, play.State.Buildings[HouseA].Owner);
        Assert.Equal(5, play.State.Pawns.Length);
    }

    [Fact]
    public void An_enemy_on_the_claim_square_falls_and_the_house_is_still_claimed()
    {
        // Just the move's 3 is scripted: the enemy falls without a fight roll.
        var play = new Play(State([Blue(8, 0), Red(11, 0), Green(2, 8)]), Dice.Showing(3)).Roll().Square(11, 0);
        Assert.Single(play.Events.OfType<PawnDefeated>());
        Assert.Equal(Teams.Blue, play.State.Buildings[HouseA].Owner);
        Invariants.Check(play.State);
    }

    [Fact]
    public void A_new_pawn_whose_spawn_square_is_taken_by_an_enemy_stands_beside_it()
    {
        var play = new Play(State([Blue(8, 0), Red(9, 1), Green(2, 8)]), Dice.Showing(3)).Roll();
        // Checked before the move, since a taken spawn square must not make the claim illegal.
        Assert.True(MatchRules.IsLegal(play.State, Decision.Square(0, 11, 0)));
        play.Square(11, 0);
        var spawned = play.Single<PawnSpawned>();
        // The distance must be one step, so any direct neighbour passes: (10, 1) gives 1 + 0.
        Assert.Equal(1, Math.Abs(spawned.X - 9) + Math.Abs(spawned.Z - 1));
        Invariants.Check(play.State);
    }

    [Fact]
    public void A_claim_after_a_six_gives_the_claimer_another_turn()
    {
        // 5 + 6 = 11, so the six itself reaches the claim square, and the turn stays with pawn 0.
        var play = new Play(State([Blue(5, 0), Red(5, 5), Green(2, 8)]), Dice.Showing(6)).Roll().Square(11, 0);
        Assert.Equal(Teams.Blue, play.State.Buildings[HouseA].Owner);
        Assert.Equal(0, play.State.PawnOnTurn);
    }
}
