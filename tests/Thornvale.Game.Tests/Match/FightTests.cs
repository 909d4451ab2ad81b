/*
 * Covers how one pawn beats another: by dice with power-ups, by a stun, or by landing on its
 * square. FightFixture moves Blue next to Red and taps Red to open the fight; the tests then
 * supply any dice and wait for the controller to settle. Results are read from where the pawns
 * stand, what they still carry and whose turn it is, since a beaten pawn is sent home rather than
 * removed.
 */
using System.Numerics;
using Thornvale.Game.Data;
using Thornvale.Game.Match;

namespace Thornvale.Game.Tests.Match;

public sealed class FightTests
{
    /// <summary>
    /// Names the pawn that loses the fight and is sent home.
    /// </summary>
    public enum Hurt { Nobody, Attacker, Defender }

    /// <summary>Blue moves next to Red and attacks; Red is played locally here so that both rolls are chosen.</summary>
    private static MatchFixture FightFixture(int moveRoll, PowerUpType? attackerPu, PowerUpType? defenderPu)
    {
        var f = new MatchFixture().Build(MatchFixture.Map(0, 0, "#########"));
        f.PlayLocally(1);
        MatchFixture.Place(f.Pawn(0), 0, 0);
        // Red waits one tile past Blue's destination: a move of 3 puts Blue on x = 3 beside Red on
        // x = 4.
        MatchFixture.Place(f.Pawn(1), moveRoll + 1, 0);
        if (attackerPu is { } a)
            f.Give(0, a);
        if (defenderPu is { } d)
            f.Give(1, d);
        f.Roll(moveRoll);
        f.TapTile(f.TileAt(moveRoll, 0));
        // Red's collider is off until it can be attacked, so the tap must wait for it to be
        // enabled.
        Assert.True(f.RunUntil(() => f.Pawn(1).GetComponent<Thornvale.Engine.BoxCollider>()!.Enabled, 10f), "fight offered");
        f.Host.Tap(f.Pawn(1).GameObject);
        Assert.Equal(1, f.Ctrl.fightingEnemyIdx);
        return f;
    }

    /// <summary>
    /// A sword turns a 4-4 tie into a win for its holder, and is spent even when two swords cancel
    /// out. A shield is spent only when it saves its holder: in the 3-3 tie both are kept. A move
    /// roll of 6 gives Blue another turn unless Blue loses the fight.
    /// </summary>
    [Theory]
    //          attacker PU          defender PU          a  d  move  hurt            attacker PU after    defender PU after    Blue again
    [InlineData(null, null, 4, 4, 3, Hurt.Nobody, null, null, false)]
    [InlineData(null, null, 4, 4, 6, Hurt.Nobody, null, null, true)]
    [InlineData(PowerUpType.Sword, null, 4, 4, 3, Hurt.Defender, null, null, false)]
    [InlineData(null, PowerUpType.Shield, 2, 1, 3, Hurt.Nobody, null, null, false)]
    [InlineData(PowerUpType.Shield, null, 1, 5, 3, Hurt.Nobody, null, null, false)]
    [InlineData(null, null, 1, 5, 6, Hurt.Attacker, null, null, false)]
    [InlineData(null, null, 5, 2, 6, Hurt.Defender, null, null, true)]
    [InlineData(null, PowerUpType.Sword, 4, 4, 3, Hurt.Attacker, null, null, false)]
    [InlineData(PowerUpType.Sword, PowerUpType.Sword, 3, 3, 3, Hurt.Nobody, null, null, false)]
    [InlineData(PowerUpType.Shield, PowerUpType.Shield, 3, 3, 3, Hurt.Nobody, PowerUpType.Shield, PowerUpType.Shield, false)]
    public void Fight_outcomes(PowerUpType? attackerPu, PowerUpType? defenderPu, int a, int d, int move, Hurt hurt,
        PowerUpType? attackerAfter, PowerUpType? defenderAfter, bool blueAgain)
    {
        using var f = FightFixture(move, attackerPu, defenderPu);
        f.Roll(a);
        // The attacker's roll alone settles nothing; the controller waits for the defender's.
        Assert.True(f.Ctrl.waitingPlayerResponse);
        f.Roll(d);
        bool done = f.RunUntil(() => f.Ctrl.fightingEnemyIdx is null && f.Ctrl.targetTiles.Count == 0, 10f);
        Assert.True(done);

        // The board has no houses, so a beaten pawn goes back to its team's own home position.
        var blueHome = new Vector3(-8, 0, 0);
        var redHome = new Vector3(-5, 0, 3);
        Assert.Equal(hurt == Hurt.Attacker ? blueHome : new Vector3(move, 0, 0), f.Pawn(0).Transform.Position);
        Assert.Equal(hurt == Hurt.Defender ? redHome : new Vector3(move + 1, 0, 0), f.Pawn(1).Transform.Position);
        Assert.Equal(attackerAfter, f.Pawn(0).ActivePowerUp);
        Assert.Equal(defenderAfter, f.Pawn(1).ActivePowerUp);
        Assert.Equal(blueAgain ? 0 : 1, f.Ctrl.playerOnTurn);
    }

    [Fact]
    public void A_stunned_target_falls_without_dice()
    {
        using var f = FightFixture(3, null, PowerUpType.Stun);
        Assert.True(f.RunUntil(() => f.Ctrl.playerOnTurn == 1, 5f));
        Assert.Equal(new Vector3(-5, 0, 3), f.Pawn(1).Transform.Position);
        Assert.Null(f.Pawn(1).ActivePowerUp);
        // The fight roll is still 0, which shows that the stun decided the fight without dice.
        Assert.Equal(0, f.Ctrl.currentPlayerFightRoll);
    }

    [Fact]
    public void A_defeated_pawn_returns_to_the_last_named_house_of_its_team()
    {
        // The claim squares lie far from the row of tiles, so no move here can claim a house by
        // accident.
        var squares = MatchFixture.Map(0, 0, "#########");
        var houses = new[]
        {
            new MatchFixture.House("House B", false, 20, 20, 30, 31),
            new MatchFixture.House("House A", false, 21, 20, 40, 41),
            new MatchFixture.House("House C", false, 22, 20, 50, 51),
        };
        using var f = new MatchFixture().Build(squares, houses);
        f.PlayLocally(1);
        // Looked up by name, because the controller's order need not be the order in which the
        // houses were listed.
        f.Own(Array.FindIndex(f.Ctrl.claimTargets, c => c.Name == "House A"), Teams.Red);
        f.Own(Array.FindIndex(f.Ctrl.claimTargets, c => c.Name == "House B"), Teams.Red);
        f.Own(Array.FindIndex(f.Ctrl.claimTargets, c => c.Name == "House C"), Teams.Green);
        MatchFixture.Place(f.Pawn(0), 0, 0);
        MatchFixture.Place(f.Pawn(1), 3, 0);
        f.Roll(3);
        f.TapTile(f.TileAt(3, 0));

        // Blue lands right on Red's square at x = 3, which beats Red with no tap and no fight
        // dice.
        Assert.True(f.RunUntil(() => f.Ctrl.playerOnTurn == 1, 5f));
        // Red owns A and B. B comes last by name although it was listed first, so its spawn (30,
        // 31) is used; C is Green's and does not count.
        Assert.Equal(new Vector3(30, 0, 31), f.Pawn(1).Transform.Position);
        Assert.True(Vector3.Distance(Vector3.UnitX, f.Pawn(1).Transform.Forward) < 1e-4f);
    }
}
