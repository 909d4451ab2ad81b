/*
 * Drives whole turns through the rules with scripted dice and checks how a fight is offered,
 * decided and ended. The Fight helper sets up the position and plays the phases up to the defence
 * roll; the two theories use it and check the outcome. The facts set up their own boards for a
 * stunned target, the order of targets, leaving an offer and the return of a defeated pawn. Each
 * call on a Play advances its State, so the calls must follow the order of the match phases.
 */
using Thornvale.Rules.Tests.Support;
using static Thornvale.Rules.Tests.Support.Field;

namespace Thornvale.Rules.Tests.Fights;

/// <summary>Blue rolls along row 4 to (8, 4), next to Red at (8, 5): a fight is offered, Blue attacks, both roll.</summary>
public sealed class FightTests
{
    private static readonly (int, int) BLUE_START = MatchBoard.START_SQUARES[0];
    private static readonly (int, int) RED_START = MatchBoard.START_SQUARES[1];

    /// <summary>
    /// The dice are used up in the order movement, attack, defence. Blue starts at x = 8 - move,
    /// (6, 4) for a 2 and (2, 4) for a 6, so that the first roll ends exactly on (8, 4). The
    /// asserts between the rolls pin the phases, and that the defender's seat decides the defence
    /// roll although it is Blue's turn.
    /// </summary>
    private static Play Fight(int attack, int defence, PowerUpType? attacker = null, PowerUpType? defender = null, int move = 2)
    {
        var state = State([Blue(8 - move, 4, attacker), Red(8, 5, defender), Green(1, 9)]);
        var play = new Play(state, Dice.Showing(move, attack, defence)).Roll().Square(8, 4);
        Assert.Equal(MatchPhase.AwaitFightTarget, play.State.Phase);
        Assert.Equal([1], play.State.FightTargets.ToArray());
        play.Target(1);
        Assert.Equal(MatchPhase.AwaitAttackRoll, play.State.Phase);
        play.Roll();
        Assert.Equal(MatchPhase.AwaitDefenceRoll, play.State.Phase);
        Assert.Equal(1, play.State.DecidingSeat);
        return play.Roll();
    }

    /// <summary>
    /// A sword counts only in the comparison: 4 against 4 with an attacking sword is 5 to 4, yet
    /// FightDecided reports 4 and 4. It is spent even in a draw. A shield is spent only when it
    /// saves the loser, so it survives the 3 to 3 row.
    /// </summary>
    public static TheoryData<int, int, PowerUpType?, PowerUpType?, FightResult, PowerUpType?, PowerUpType?> Cases => new()
    {
        { 4, 4, null, null, FightResult.Draw, null, null },
        { 4, 4, PowerUpType.Sword, null, FightResult.DefenderDies, null, null },
        { 3, 3, null, PowerUpType.Sword, FightResult.AttackerDies, null, null },
        { 2, 1, null, PowerUpType.Shield, FightResult.DefenderShielded, null, null },
        { 1, 5, PowerUpType.Shield, null, FightResult.AttackerShielded, null, null },
        { 1, 5, null, null, FightResult.AttackerDies, null, null },
        { 5, 2, null, null, FightResult.DefenderDies, null, null },
        { 3, 3, null, PowerUpType.Shield, FightResult.Draw, null, PowerUpType.Shield },
        { 3, 3, PowerUpType.Sword, PowerUpType.Sword, FightResult.Draw, null, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_higher_roll_wins_swords_add_one_and_a_shield_saves_the_loser(
        int attack, int defence, PowerUpType? attacker, PowerUpType? defender, FightResult result, PowerUpType? attackerAfter, PowerUpType? defenderAfter)
    {
        var play = Fight(attack, defence, attacker, defender);
        var decided = play.Single<FightDecided>();
        Assert.Equal(result, decided.Result);
        Assert.Equal((attack, defence), (decided.AttackRoll, decided.DefenceRoll));
        var s = play.State;
        Assert.Equal(result == FightResult.AttackerDies ? BLUE_START : (8, 4), (s.Pawns[0].X, s.Pawns[0].Z));
        Assert.Equal(result == FightResult.DefenderDies ? RED_START : (8, 5), (s.Pawns[1].X, s.Pawns[1].Z));
        Assert.Equal(attackerAfter, s.Pawns[0].PowerUp);
        Assert.Equal(defenderAfter, s.Pawns[1].PowerUp);
        Assert.Equal(1, s.PawnOnTurn);
        Assert.Equal(-1, s.Defender);
    }

    /// <summary>
    /// A six keeps the turn with the attacker after a win or a draw; losing 1 to 5 sends it home,
    /// and the turn passes to pawn 1 in spite of the six.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 0)]
    [InlineData(3, 3, 0)]
    [InlineData(1, 5, 1)]
    public void After_moving_with_a_six_the_attacker_plays_again_unless_it_fell(int attack, int defence, int next)
    {
        var play = Fight(attack, defence, move: 6);
        Assert.Equal(next, play.State.PawnOnTurn);
    }

    [Fact]
    public void A_stunned_target_falls_without_a_roll()
    {
        var state = State([Blue(2, 2), Red(2, 5, PowerUpType.Stun), Green(9, 9)]);
        var play = new Play(state, Dice.Showing(2)).Roll().Square(2, 4).Target(1);
        // The one roll is the movement: Red falls as soon as it is targeted, and its stun is used
        // up.
        Assert.Single(play.Events.OfType<Rolled>());
        Assert.Equal(RED_START, (play.State.Pawns[1].X, play.State.Pawns[1].Z));
        Assert.Null(play.State.Pawns[1].PowerUp);
        Assert.Equal(1, play.State.PawnOnTurn);
    }

    [Fact]
    public void Every_enemy_beside_the_square_is_offered_team_by_team_and_own_pawns_never()
    {
        var state = State([Red(2, 2), Green(3, 4), Blue(1, 4), Red(2, 5), Blue(2, 3)], onTurn: 0);
        var play = new Play(state, Dice.Showing(2)).Roll().Square(2, 4);
        // Beside (2, 4) stand Blue pawns 2 and 4, Green pawn 1 and the mover's teammate 3. Blue
        // comes before Green although Green has the lowest index; within a team the index decides.
        Assert.Equal([2, 4, 1], play.State.FightTargets.ToArray());
    }

    [Fact]
    public void A_fight_offer_may_be_slept_away_and_after_a_six_rolled_over()
    {
        var state = State([Blue(2, 0), Red(2, 5), Green(9, 9)]);
        var offer = new Play(state, Dice.Showing(4, 3)).Roll().Square(2, 4).State;
        Assert.DoesNotContain(Decision.Roll(0), MatchRules.Legal(offer, 0));
        Assert.Equal(1, new Play(offer).Sleep().State.PawnOnTurn);

        var six = State([Blue(2, 4), Red(8, 5), Green(9, 9)]);
        var again = new Play(six, Dice.Showing(6, 3)).Roll().Square(8, 4);
        Assert.Contains(Decision.Roll(0), MatchRules.Legal(again.State, 0));
        // This roll drops the offer and starts a new movement: the 3 counts as a move, not as an
        // attack, and the targets are cleared.
        again.Roll();
        Assert.Equal(MatchPhase.AwaitSquare, again.State.Phase);
        Assert.Empty(again.State.FightTargets);
        Assert.Equal(3, again.State.LastRoll);
    }

    [Fact]
    public void A_defeated_pawn_returns_to_the_spawn_square_of_its_teams_last_building()
    {
        var owners = Enumerable.Repeat(Teams.None, Board.Buildings.Count).ToArray();
        owners[HouseA] = Teams.Red;
        owners[HouseB] = Teams.Red;
        var state = State([Blue(2, 2), Red(2, 5), Green(9, 9)], owners: owners);
        var play = new Play(state, Dice.Showing(3)).Roll().Square(2, 5);
        // Last means the highest index in Board.Buildings, not the latest capture.
        var last = Board.Buildings[Math.Max(HouseA, HouseB)];
        Assert.Equal((last.SpawnX, last.SpawnZ), (play.State.Pawns[1].X, play.State.Pawns[1].Z));
    }
}
