/*
 * Puts a mover a scripted roll away from an enemy, picks the enemy's square and checks who stands
 * where afterwards. The tests cover a kill that succeeds, one stopped by a shield, and a victim
 * whose return square is taken. The events show how the walk was split up, State shows the
 * outcome, and Invariants.Check confirms it where several pawns compete for squares.
 */
using Thornvale.Rules.Tests.Support;
using static Thornvale.Rules.Tests.Support.Field;

namespace Thornvale.Rules.Tests.Fights;

/// <summary>A walk ending on enemies kills them; the faults of two teams on one square and of a kill that left a
/// second pawn standing stay fixed.</summary>
public sealed class InstantKillTests
{
    private static readonly (int, int) RED_START = MatchBoard.START_SQUARES[1];

    /// <summary>
    /// The walk is reported in two parts around the kill, the approach up to (2, 4) and then the
    /// step onto the freed square, so one Walked event need not be as long as the roll.
    /// </summary>
    [Fact]
    public void The_mover_stops_before_the_victim_kills_it_and_walks_on_to_its_square()
    {
        var play = new Play(State([Blue(2, 2), Red(2, 5), Green(9, 9)]), Dice.Showing(3)).Roll().Square(2, 5);
        Assert.Equal(RED_START, (play.State.Pawns[1].X, play.State.Pawns[1].Z));
        Assert.Equal((2, 5), (play.State.Pawns[0].X, play.State.Pawns[0].Z));
        var walks = play.Events.OfType<Walked>().ToList();
        Assert.Equal([(2, 3), (2, 4)], walks[0].Path.ToArray());
        Assert.Equal([(2, 5)], walks[1].Path.ToArray());
        Assert.Equal(1, play.State.PawnOnTurn);
    }

    /// <summary>
    /// With a roll of 1 there is no approach, and no empty walk is reported in its place.
    /// </summary>
    [Fact]
    public void A_kill_of_one_square_attacks_from_where_the_mover_stands()
    {
        var play = new Play(State([Blue(2, 2), Red(2, 3), Green(9, 9)]), Dice.Showing(1)).Roll().Square(2, 3);
        Assert.Single(play.Events.OfType<Walked>());
        Assert.Equal((2, 3), (play.State.Pawns[0].X, play.State.Pawns[0].Z));
    }

    /// <summary>
    /// Pawns 1 and 3 are of one team and may share (2, 5). The kill has to take both, or the mover
    /// would end on a square with an enemy.
    /// </summary>
    [Fact]
    public void Every_pawn_on_the_target_square_falls_not_only_the_first()
    {
        var state = State([Blue(2, 2), Red(2, 5), Green(9, 9), Red(2, 5)]);
        var play = new Play(state, Dice.Showing(3)).Roll().Square(2, 5);
        Assert.Equal(2, play.Events.OfType<PawnDefeated>().Count());
        Assert.NotEqual((2, 5), (play.State.Pawns[3].X, play.State.Pawns[3].Z));
        Invariants.Check(play.State);
    }

    /// <summary>
    /// Blue starts at (2, 2) for a 3 and at (2, -1) for a 6, and stops at (2, 4) in both rows. The
    /// second row shows that a saved victim costs the extra turn a six otherwise gives.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    public void A_shield_saves_the_victim_the_mover_stays_before_it_and_the_turn_ends_without_an_extra_one(int roll)
    {
        var state = State([Blue(2, 5 - roll), Red(2, 5, PowerUpType.Shield), Green(9, 9)]);
        var play = new Play(state, Dice.Showing(roll)).Roll().Square(2, 5);
        Assert.Equal((2, 5), (play.State.Pawns[1].X, play.State.Pawns[1].Z));
        Assert.Null(play.State.Pawns[1].PowerUp);
        Assert.Equal((2, 4), (play.State.Pawns[0].X, play.State.Pawns[0].Z));
        Assert.Equal(1, play.State.PawnOnTurn);
        Assert.Empty(play.Events.OfType<PawnDefeated>());
    }

    [Fact]
    public void A_shielded_victim_behind_another_teams_pawn_never_leaves_the_mover_on_that_pawns_square()
    {
        // Blue walks (2, 3), (2, 4), (2, 5) onto a shielded Red; Green stands on the square before Red.
        var state = State([Blue(2, 2), Red(2, 5, PowerUpType.Shield), Green(2, 4)]);
        var play = new Play(state, Dice.Showing(3)).Roll().Square(2, 5);
        // The mover falls back along its own path to the last square no other team holds: (2, 4)
        // is Green's, so it ends on (2, 3).
        Assert.Equal((2, 3), (play.State.Pawns[0].X, play.State.Pawns[0].Z));
        Invariants.Check(play.State);
    }

    /// <summary>
    /// The fallback can reach the starting square: (2, 4) is the only square before Red and it is
    /// taken, so nothing is walked and no Walked event is made.
    /// </summary>
    [Fact]
    public void With_every_square_of_the_walk_taken_the_saved_kill_leaves_the_mover_where_it_started()
    {
        var state = State([Blue(2, 3), Red(2, 5, PowerUpType.Shield), Green(2, 4)]);
        var play = new Play(state, Dice.Showing(2)).Roll().Square(2, 5);
        Assert.Equal((2, 3), (play.State.Pawns[0].X, play.State.Pawns[0].Z));
        Assert.Empty(play.Events.OfType<Walked>());
        Invariants.Check(play.State);
    }

    /// <summary>
    /// Green on (2, 4) is no obstacle here, because the mover only crosses that square and does not
    /// end on it.
    /// </summary>
    [Fact]
    public void When_the_kill_succeeds_the_mover_passes_over_another_teams_square_to_the_victims()
    {
        var state = State([Blue(2, 2), Red(2, 5), Green(2, 4)]);
        var play = new Play(state, Dice.Showing(3)).Roll().Square(2, 5);
        Assert.Equal((2, 5), (play.State.Pawns[0].X, play.State.Pawns[0].Z));
        Invariants.Check(play.State);
    }

    [Fact]
    public void A_fallen_pawn_whose_return_square_is_taken_stands_on_the_nearest_free_square()
    {
        // Red owns the farm, whose spawn square Green stands on.
        var forest = MatchBoard.Forest;
        int farm = forest.Buildings.ToList().FindIndex(b => b.Name == "House_B_Farm");
        var owners = Enumerable.Repeat(Teams.None, forest.Buildings.Count).ToArray();
        owners[farm] = Teams.Red;
        var (rx, rz) = (forest.Buildings[farm].SpawnX, forest.Buildings[farm].SpawnZ);
        var state = State([Blue(3, 0), Red(6, 0), Green(rx, rz)], board: forest, owners: owners);
        var play = new Play(state, Dice.Showing(3)).Roll().Square(6, 0);
        var red = play.State.Pawns[1];
        Assert.NotEqual((rx, rz), (red.X, red.Z));
        Invariants.Check(play.State);
    }

    [Fact]
    public void A_victim_whose_way_back_leads_onto_the_kill_square_is_put_beside_it()
    {
        // Green owns house B, whose spawn square is its claim square (11, 9); Red kills Green there.
        var owners = Enumerable.Repeat(Teams.None, Board.Buildings.Count).ToArray();
        owners[HouseB] = Teams.Green;
        var state = State([Red(11, 6), Blue(0, 0), Green(11, 9)], owners: owners, bots: [true, true, true]);
        var play = new Play(state, Dice.Showing(3)).Roll().Square(11, 9);
        Assert.Equal((11, 9), (play.State.Pawns[0].X, play.State.Pawns[0].Z));
        // Red ends its move on (11, 9), so that square counts as taken for Green although Green's
        // own house sends it there. Red still claims the house in the same move.
        Assert.NotEqual((11, 9), (play.State.Pawns[2].X, play.State.Pawns[2].Z));
        Assert.Equal(Teams.Red, play.State.Buildings[HouseB].Owner);
        Invariants.Check(play.State);
    }
}
