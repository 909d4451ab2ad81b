/*
 * Checks what landing on a pickup does to the pawn, the turn and a fight offer, and where the
 * spawner puts pickups on a board. The movement tests build a state with Field.State, get a
 * generator from Dice.Showing whose next faces are the wanted ones, and drive a Play through Roll
 * and Square before reading its state and events. In those states Blue is pawn 0, Red 1 and Green
 * 2. The spawner tests play no match: they call PickupSpawner.Spawn directly with seeded
 * generators.
 */
using Thornvale.Rules.Tests.Support;
using static Thornvale.Rules.Tests.Support.Field;

namespace Thornvale.Rules.Tests.Pickups;

/// <summary>The power-up table, row by row: Blue walks from (2, 2) to a pickup on (2, 5) with a 3 (or a 6 from (8, 5)
/// along row 5 for the extra turn cases).</summary>
public sealed class PowerUpTests
{
    [Fact]
    public void The_table_has_one_row_per_kind_and_the_spawner_never_places_a_roll()
    {
        // GetValues lists the enum in ascending value order, so the table must hold its rows in
        // that same order, without gaps or repeats.
        Assert.Equal(Enum.GetValues<PowerUpType>(), Thornvale.Rules.PowerUps.All.Select(r => r.Kind));
        Assert.Equal([PowerUpType.Shield, PowerUpType.Sword, PowerUpType.Stun], Thornvale.Rules.PowerUps.PlacedKinds);
    }

    // Kind, roll, next pawn on turn, what Blue carries after.
    public static TheoryData<PowerUpType, int, int, PowerUpType?> Pickups => new()
    {
        { PowerUpType.Shield, 3, 1, PowerUpType.Shield },
        { PowerUpType.Sword, 3, 1, PowerUpType.Sword },
        { PowerUpType.Stun, 3, 1, PowerUpType.Stun },
        { PowerUpType.Roll, 3, 0, null },
        { PowerUpType.Shield, 6, 0, PowerUpType.Shield },
        { PowerUpType.Stun, 6, 1, PowerUpType.Stun },
    };

    [Theory]
    [MemberData(nameof(Pickups))]
    public void Collecting_a_pickup_on_an_empty_square(PowerUpType kind, int roll, int next, PowerUpType? carried)
    {
        // Both starts lie exactly the roll away from (2, 5): 5 - 2 = 3 along z, 8 - 2 = 6 along x.
        // Red and Green stand far off, so no fight offer can hide the effect on the turn.
        var (fx, fz) = roll == 3 ? (2, 2) : (8, 5);
        var state = State([Blue(fx, fz), Red(9, 9), Green(11, 8)], pickups: [new Pickup(kind, 2, 5)]);
        var play = new Play(state, Dice.Showing(roll)).Roll().Square(2, 5);
        Assert.Empty(play.State.Pickups);
        Assert.Equal(carried, play.State.Pawns[0].PowerUp);
        // A 6 keeps Blue on turn with a Shield, but a Stun ends the turn even on a 6. A Roll gives
        // the turn back after a 3 and leaves nothing carried.
        Assert.Equal(next, play.State.PawnOnTurn);
        Assert.Contains(play.Events, e => e is PickupTaken p && p.Kind == kind);
    }

    [Fact]
    public void A_new_power_up_replaces_the_one_carried()
    {
        var state = State([Blue(2, 2, PowerUpType.Shield), Red(9, 9), Green(11, 8)], pickups: [new Pickup(PowerUpType.Sword, 2, 5)]);
        var play = new Play(state, Dice.Showing(3)).Roll().Square(2, 5);
        Assert.Equal(PowerUpType.Sword, play.State.Pawns[0].PowerUp);
    }

    [Fact]
    public void A_stun_on_a_square_beside_an_enemy_cancels_the_fight_offer()
    {
        // Red on (2, 6) is one step from the landing square.
        var state = State([Blue(2, 2), Red(2, 6), Green(11, 8)], pickups: [new Pickup(PowerUpType.Stun, 2, 5)]);
        var play = new Play(state, Dice.Showing(3)).Roll().Square(2, 5);
        Assert.Empty(play.Events.OfType<FightOffered>());
        Assert.Equal(1, play.State.PawnOnTurn);
        Assert.Equal(PowerUpType.Stun, play.State.Pawns[0].PowerUp);
    }

    [Fact]
    public void A_sword_collected_beside_an_enemy_counts_in_the_fight_it_offers()
    {
        var state = State([Blue(2, 2), Red(2, 6), Green(11, 8)], pickups: [new Pickup(PowerUpType.Sword, 2, 5)]);
        // The faces are used in order: 3 for the walk, then a 4 for each side of the fight against
        // pawn 1. The equal dice leave the sword's +1 to decide it, 5 against 4.
        var play = new Play(state, Dice.Showing(3, 4, 4)).Roll().Square(2, 5).Target(1).Roll().Roll();
        var decided = play.Single<FightDecided>();
        Assert.Equal((5, 4), (decided.AttackTotal, decided.DefenceTotal));
        Assert.Equal(FightResult.DefenderDies, decided.Result);
    }

    [Fact]
    public void A_roll_collected_beside_an_enemy_is_lost_to_the_fight_offer()
    {
        var state = State([Blue(2, 2), Red(2, 6), Green(11, 8)], pickups: [new Pickup(PowerUpType.Roll, 2, 5)]);
        var play = new Play(state, Dice.Showing(3)).Roll().Square(2, 5);
        // The match waits for a target instead of granting another roll, and the missing
        // PowerUpApplied shows that the Roll never took effect.
        Assert.Equal(MatchPhase.AwaitFightTarget, play.State.Phase);
        Assert.Empty(play.Events.OfType<PowerUpApplied>());
    }

    [Fact]
    public void The_victims_pickup_is_collected_by_the_killer()
    {
        // Red stands on the pickup's own square, so Blue's exact 3 both defeats Red and takes the
        // Shield.
        var state = State([Blue(2, 2), Red(2, 5), Green(11, 8)], pickups: [new Pickup(PowerUpType.Shield, 2, 5)]);
        var play = new Play(state, Dice.Showing(3)).Roll().Square(2, 5);
        Assert.Equal(PowerUpType.Shield, play.State.Pawns[0].PowerUp);
    }

    [Fact]
    public void The_spawner_places_up_to_ten_apart_off_claim_squares_within_the_ranks()
    {
        foreach (var board in new[] { MatchBoard.Forest, MatchBoard.Winter })
        {
            for (int seed = 0; seed < 30; seed++)
            {
                var placed = PickupSpawner.Spawn(board, MatchRandom.FromSeed(seed));
                Assert.InRange(placed.Count, 1, PickupSpawner.POWERUPS_PER_BOARD);
                foreach (var p in placed)
                {
                    int s = board.SquareAt(p.X, p.Z);
                    Assert.False(board.IsClaimSquare(s));
                    Assert.InRange(board.Rank(s), PickupSpawner.MIN_RANK, PickupSpawner.MAX_RANK);
                    Assert.NotEqual(PowerUpType.Roll, p.Kind);
                    // The distance is counted in steps along x and z, so pickups sharing an edge
                    // (1) fail while diagonal neighbours (2) pass.
                    Assert.All(placed.Where(q => q != p), q => Assert.True(Math.Abs(q.X - p.X) + Math.Abs(q.Z - p.Z) > 1));
                }
            }
        }
    }

    [Fact]
    public void The_shipped_boards_get_ten_and_a_small_board_as_many_as_fit()
    {
        Assert.Equal(10, PickupSpawner.Spawn(MatchBoard.Forest, MatchRandom.FromSeed(1)).Count);
        Assert.Equal(10, PickupSpawner.Spawn(MatchBoard.Winter, MatchRandom.FromSeed(1)).Count);
        // A corridor ranked 0–11 from the tower: only x 6–11 qualify, and no two pickups lie side by side.
        var small = MatchBoard.From(Rules.Layouts.BoardLayoutParser.Parse("""
            scene Small
            board 9
            origin 0 1
            map
            T...........
            t###########
            end
            building T tower Tower
            """));
        // Six squares in a row hold at most three pickups, such as x 6, 8 and 10. Two can already
        // block the rest: 7 and 10 rule out 6, 8, 9 and 11. Which of the two counts comes out
        // depends on the seed.
        for (int seed = 0; seed < 20; seed++)
            Assert.InRange(PickupSpawner.Spawn(small, MatchRandom.FromSeed(seed)).Count, 2, 3);
    }
}
