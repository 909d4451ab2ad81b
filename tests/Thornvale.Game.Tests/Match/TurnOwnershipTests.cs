/*
 * Sets up moments where something started in one turn is still pending when that turn closes, then
 * checks that the next turn is untouched. Most tests start from SixNextToRed or
 * TowerAtTheEndOfARow, where a 6 or a matched tower roll lets Blue play twice running, so a late
 * effect would hit a turn of the same pawn. BlueKeepsAQuietExtraTurn holds the shared checks for
 * the 6 next to Red. Pawn 0 is Blue and pawn 1 is Red throughout, and waits run on game time, not
 * real time.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;

namespace Thornvale.Game.Tests.Match;

/// <summary>What a fight, a defeat, a tower roll or a card started belongs to its own turn: nothing of it may act
/// in the turn after, even when the same pawn plays that turn (a 6).</summary>
public sealed class TurnOwnershipTests
{
    /// <summary>
    /// Where Red must stand after a defeat; it lies off the corridor, so it cannot be mistaken for
    /// a square Red walked to.
    /// </summary>
    private static readonly Vector3 RedHome = new(-5, 0, 3);

    private static bool Targetable(PlayerPawnCtrl pawn) => pawn.GetComponent<BoxCollider>()!.Enabled;

    /// <summary>
    /// True when the die is unblocked, at rest and set to one of the two listed roll types. A
    /// missing die fails the pattern and counts as not inviting.
    /// </summary>
    private static bool DieInvites(MatchFixture f) =>
        f.Ui.dice is { block: false, diceRolling: false, currentType: TypeOfRoll.First or TypeOfRoll.RollToKill };

    /// <summary>Blue walks a 6 from (0, 0) to (6, 0), next to Red at (7, 0), and is offered the fight.</summary>
    private static MatchFixture SixNextToRed(PowerUpType? redCarries = null, bool redLocal = false)
    {
        var f = new MatchFixture().Build(MatchFixture.Map(0, 0, "#########"));
        if (redLocal)
            f.PlayLocally(1);
        MatchFixture.Place(f.Pawn(0), 0, 0);
        MatchFixture.Place(f.Pawn(1), 7, 0);
        if (redCarries is { } pu)
            f.Give(1, pu);
        // The corridor has squares 0 to 8, so a 6 from 0 ends on 6, right beside Red on 7.
        f.Roll(6);
        f.TapTile(f.TileAt(6, 0));
        Assert.True(f.RunUntil(() => Targetable(f.Pawn(1)), 5f), "fight offered");
        Assert.True(DieInvites(f), "after a 6 the die offers the roll again");
        return f;
    }

    /// <summary>Waits for Blue's next turn on (6, 0), then lets it stand idle for a while: nothing of the last
    /// turn may act in it.</summary>
    private static void BlueKeepsAQuietExtraTurn(MatchFixture f, bool byState = false)
    {
        // Blue is on turn both before and after the change, so the turn fields alone cannot tell
        // the extra turn from the old one; the log line can. With byState the caller has already
        // handed Blue the turn, and the condition may hold at once.
        if (byState)
            Assert.True(f.RunUntil(() => f.Ctrl.playerOnTurn == 0 && !f.Ctrl.enemyTurn, 5f), "extra turn");
        else
            Assert.True(f.RunUntil(() => f.Host.LogLines.Contains(GameLogicCtrl.EXTRA_TURN_LOG), 5f), "extra turn");
        // Three idle seconds give a leftover walk, fight or defeat time to show itself before the
        // checks below.
        f.Host.RunFor(3f);
        Assert.Equal(0, f.Ctrl.playerOnTurn);
        Assert.False(f.Ctrl.enemyTurn);
        Assert.Null(f.Ctrl.fightingEnemyIdx);
        Assert.True(DieInvites(f), "the extra turn still waits for its roll");
        Assert.Equal(new Vector3(6, 0, 0), f.Pawn(0).Transform.Position);
        Assert.Equal("Idle", MatchFixture.StateOf(f.Pawn(0)));
    }

    [Fact]
    public void After_a_6_a_stunned_target_falls_without_dice_and_the_die_cannot_start_a_fight_meanwhile()
    {
        using var f = SixNextToRed(PowerUpType.Stun);
        // Records each roll the die reports, so that the click below can be shown to have started
        // none.
        var rolls = new List<int>();
        f.Ui.diceRoll += rolls.Add;
        f.Host.Tap(f.Pawn(1).GameObject);
        Assert.False(DieInvites(f));
        f.Host.Click(f.Ui.dice!.GameObject);

        // Red must reach home first; only then does the quiet turn prove that the defeat is
        // finished and does not act again.
        Assert.True(f.RunUntil(() => f.Pawn(1).Transform.Position == RedHome, 4f), "the stunned pawn is sent home");
        BlueKeepsAQuietExtraTurn(f);
        Assert.Empty(rolls);
        Assert.Equal(0, f.Ctrl.currentPlayerFightRoll);
        Assert.Equal(RedHome, f.Pawn(1).Transform.Position);
    }

    [Fact]
    public void A_tower_roll_after_a_6_withdraws_the_fight_offer()
    {
        // Blue walks a 6 onto the tower's claim square next to Red, then rolls a tower target instead of fighting.
        using var f = TowerAtTheEndOfARow();
        // Kept from before the roll, so that its remaining targets can be read at the end.
        var tower = f.Ctrl.claimTargets[0];
        MatchFixture.Place(f.Pawn(0), -6, 0);
        MatchFixture.Place(f.Pawn(1), 0, 1);
        f.Roll(6);
        f.TapTile(f.TileAt(0, 0));
        Assert.True(f.RunUntil(() => Targetable(f.Pawn(1)), 5f), "fight offered");

        f.Host.Click(f.Ui.dice!.GameObject);
        f.Ui.dice.SetManualRoll(5);
        f.Roll(5);
        Assert.False(Targetable(f.Pawn(1)));
        Assert.False(f.Ui.txtPickFightTarget!.GameObject.ActiveSelf);
        Assert.False(f.Ctrl.readyToMove);

        // The offer is gone, so this tap on Red must start no fight.
        f.Host.Tap(f.Pawn(1).GameObject);
        Assert.Null(f.Ctrl.fightingEnemyIdx);
        Assert.True(f.RunUntil(() => f.Host.LogLines.Contains(GameLogicCtrl.EXTRA_TURN_LOG), 4f), "the tower gives the extra turn");
        // The tower began with 2 and 5; the roll of 5 used up the 5 and leaves the 2.
        Assert.Equal([2], tower.targetRolls);
        Assert.Equal(0, f.Ctrl.playerOnTurn);
        Assert.True(DieInvites(f));
        Assert.Equal(new Vector3(0, 0, 1), f.Pawn(1).Transform.Position);
    }

    /// <summary>A row from (-6, 0) to the tower's claim square (0, 0); the tower's target rolls are 2 and 5.</summary>
    private static MatchFixture TowerAtTheEndOfARow()
    {
        // Six squares from x = -6 to -1, with the claim square added at 0, so a 6 from the far end
        // lands exactly on it.
        var squares = MatchFixture.Map(-6, 0, "######");
        squares.Add(new MatchFixture.Square(0, 0, 0, Claim: true, Building: "Tower"));
        var f = new MatchFixture().Build(squares, [new MatchFixture.House("Tower", true, 0, 0, 0, 0)]);
        // Whatever targets the build put in the list are dropped, so that a roll of 5 is sure to
        // match and leaves just the 2.
        f.Ctrl.claimTargets[0].targetRolls.Clear();
        f.TargetRolls(0, 2, 5);
        return f;
    }

    [Fact]
    public void A_matched_tower_roll_whose_turn_was_closed_meanwhile_does_not_end_the_next_turn()
    {
        using var f = TowerAtTheEndOfARow();
        MatchFixture.Place(f.Pawn(0), 0, 0);
        f.Roll(5);

        // Long enough for a late ending from the tower roll to act. It would pass the turn to pawn
        // 1 or close a second one, which the checks on playerOnTurn and TurnsPlayed would catch.
        f.Host.RunFor(4f);
        Assert.Contains(GameLogicCtrl.EXTRA_TURN_LOG, f.Host.LogLines);
        Assert.Equal(0, f.Ctrl.playerOnTurn);
        Assert.False(f.Ctrl.enemyTurn);
        Assert.Equal(1, f.Ctrl.TurnsPlayed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fight_or_defeat_whose_turn_was_closed_meanwhile_does_not_act_in_the_next_turn(bool stunned)
    {
        // A state from outside (as the game server may send one) gives Blue its extra turn while the old fight's
        // resolution, or the old defeat, is still being shown.
        using var f = SixNextToRed(stunned ? PowerUpType.Stun : null, redLocal: true);
        // A stunned Red falls without dice, so this tap alone starts its defeat. Otherwise Blue's
        // attack of 5 and Red's defence of 1 follow, and Red is played locally so that the test
        // can roll for it.
        f.Host.Tap(f.Pawn(1).GameObject);
        if (!stunned)
        {
            f.Roll(5);
            f.Roll(1);
        }

        f.StateGivesTheTurnAgain();
        BlueKeepsAQuietExtraTurn(f, byState: true);
        // Red neither went home nor fell: the old outcome was dropped and not merely delayed.
        Assert.Equal(new Vector3(7, 0, 0), f.Pawn(1).Transform.Position);
        Assert.NotEqual("Die", MatchFixture.StateOf(f.Pawn(1)));
    }

    [Fact]
    public void After_a_6_a_target_tapped_while_the_die_tumbles_leaves_the_roll_a_movement_roll()
    {
        using var f = SixNextToRed();
        var rolls = new List<int>();
        f.Ui.diceRoll += rolls.Add;
        // A real tumble with a result the test does not choose, which is why the square below is
        // worked out from lastTurnRoll.
        f.Host.Click(f.Ui.dice!.GameObject);
        Assert.True(f.Ui.dice.diceRolling);
        f.Host.Tap(f.Pawn(1).GameObject);

        Assert.True(f.RunUntil(() => rolls.Count == 1, 1f), "the tumble ends");
        Assert.Null(f.Ctrl.fightingEnemyIdx);
        Assert.True(f.Ctrl.readyToMove);
        // Blue stands on 6 with Red to its right, so the free way is left: a 1 marks square 5 and
        // a 6 marks square 0. Each face has such a square.
        Assert.True(f.TileAt(6 - f.Ctrl.lastTurnRoll, 0).isReachable);
        Assert.False(Targetable(f.Pawn(1)));
    }

    /// <summary>A corridor whose one pickup lies on (x, 0).</summary>
    private static MatchFixture PickupAt(int x, PowerUpType type)
    {
        var squares = MatchFixture.Map(0, 0, "#########").Select(s => s.X == x ? s with { Proximity = 50 } : s);
        var f = new MatchFixture().Build(squares);
        f.PickupKind(x, 0, type);
        MatchFixture.Place(f.Pawn(0), 0, 0);
        return f;
    }

    /// <summary>
    /// A 3 gives no extra turn by itself, so in the first case Blue stays on turn through the Roll
    /// card; the Shield case walks a 6.
    /// </summary>
    [Theory]
    [InlineData(PowerUpType.Roll, 3)]
    [InlineData(PowerUpType.Shield, 6)]
    public void A_turn_given_by_a_card_starts_with_no_square_green(PowerUpType type, int roll)
    {
        using var f = PickupAt(roll, type);
        f.Roll(roll);
        f.TapTile(f.TileAt(roll, 0));
        // An empty targetTiles means the walk is over, while the turn is still open and the card
        // on show.
        Assert.True(f.RunUntil(() => f.Ctrl.targetTiles.Count == 0, 5f));
        Assert.True(f.TileAt(roll, 0).isReachable, "the marks stay while the card shows");

        f.Host.RunFor(4.5f);
        Assert.Equal(0, f.Ctrl.playerOnTurn);
        Assert.False(f.Ctrl.enemyTurn);
        Assert.DoesNotContain(f.Ctrl.allTiles, t => t.GetComponent<Tile>()!.isReachable);
    }

    [Fact]
    public void The_turn_pointer_is_lit_only_while_the_local_pawn_is_on_turn()
    {
        using var f = new MatchFixture().Build(MatchFixture.Map(0, 0, "#########"));
        Assert.True(f.Pawn(0).isOnTurn);
        f.Ctrl.OnSleep();
        // The assertion sits inside the condition, so it is repeated whenever RunUntil asks,
        // through both bots' turns. OnSleep passes the turn on at once, so the condition does not
        // already hold at the start.
        Assert.True(f.RunUntil(() =>
        {
            Assert.DoesNotContain(f.Ctrl.pawnInstances, p => p.isOnTurn && f.Ctrl.enemyTurn);
            return f.Ctrl.playerOnTurn == 0;
        }, 10f));
        Assert.True(f.Pawn(0).isOnTurn);
    }
}
