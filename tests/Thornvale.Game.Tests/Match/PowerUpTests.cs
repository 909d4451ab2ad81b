using Thornvale.Engine;
using System.Numerics;
using Thornvale.Game.Data;
using Thornvale.Game.Match;

namespace Thornvale.Game.Tests.Match;

public sealed class PowerUpTests
{
    /// <summary>A corridor whose only square in the spawner's rank window is (x, 0), so the one pickup lies there.</summary>
    private static MatchFixture WithPickup(int x, PowerUpType type)
    {
        var squares = MatchFixture.Map(0, 0, "#########").Select(s => s.X == x ? s with { Proximity = 50 } : s);
        var f = new MatchFixture().Build(squares);
        var pickup = f.TileAt(x, 0).powerup!;
        Assert.Single(f.Ctrl.powerUps);
        f.PickupKind(x, 0, type);
        MatchFixture.Place(f.Pawn(0), 0, 0);
        return f;
    }

    [Theory]
    [InlineData(PowerUpType.Sword, 3, null, PowerUpType.Sword, false)]
    [InlineData(PowerUpType.Shield, 6, null, PowerUpType.Shield, true)]
    [InlineData(PowerUpType.Stun, 6, null, PowerUpType.Stun, false)]
    [InlineData(PowerUpType.Roll, 3, null, null, true)]
    [InlineData(PowerUpType.Sword, 3, PowerUpType.Shield, PowerUpType.Sword, false)]
    public void The_card_fading_gives_the_power_up_and_goes_on_with_the_turn(PowerUpType type, int roll, PowerUpType? before, PowerUpType? after, bool playsAgain)
    {
        using var f = WithPickup(roll, type);
        if (before is { } b)
            f.Give(0, b);
        f.Roll(roll);
        f.TapTile(f.TileAt(roll, 0));
        Assert.True(f.RunUntil(() => f.Ctrl.targetTiles.Count == 0, 5f));
        Assert.Contains("pick", f.Host.Sounds);
        // The turn waits for the card, and sleeping cannot cut it short.
        f.Ctrl.OnSleep();
        Assert.Equal(0, f.Ctrl.playerOnTurn);
        Assert.Equal(before, f.Pawn(0).ActivePowerUp);

        f.Host.RunFor(4.5f);
        Assert.Equal(after, f.Pawn(0).ActivePowerUp);
        if (playsAgain)
        {
            Assert.Equal(0, f.Ctrl.playerOnTurn);
            Assert.False(f.Ctrl.enemyTurn);
        }
        else
        {
            Assert.NotEqual(0, f.Ctrl.playerOnTurn);
        }
    }

    // On a device the card of its own player's pick-up says "you"; another player's (online, applied from the
    // server's echo) names that player.
    [Theory]
    [InlineData(false, "You are protected from the next defeat.")]
    [InlineData(true, "Rook is protected from the next defeat.")]
    public void The_card_names_the_collector_unless_it_is_the_local_player(bool otherPlayer, string text)
    {
        using var f = WithPickup(3, PowerUpType.Shield);
        var collector = MatchContext.Of(f.World)!.Participants[0];
        collector.Name = "Rook";
        f.Roll(3);
        f.TapTile(f.TileAt(3, 0));
        // Another device's player is seen collecting what it collected there.
        collector.IsNetworkPlayer = otherPlayer;
        var card = f.Ui.powerupInfo!;
        Assert.True(f.RunUntil(() => card.GameObject.ActiveSelf, 5f));
        Assert.Equal(text, card.txtPowerupDescription!.Content);
    }

    [Fact]
    public void A_stun_on_a_fight_square_cancels_the_fight_offer()
    {
        using var f = WithPickup(3, PowerUpType.Stun);
        MatchFixture.Place(f.Pawn(1), 4, 0);
        f.Roll(3);
        f.TapTile(f.TileAt(3, 0));
        Assert.True(f.RunUntil(() => f.Ctrl.targetTiles.Count == 0, 5f));
        Assert.False(f.Pawn(1).GetComponent<BoxCollider>()!.Enabled);

        f.Host.RunFor(4.5f);
        Assert.Equal(PowerUpType.Stun, f.Pawn(0).ActivePowerUp);
        Assert.NotEqual(0, f.Ctrl.playerOnTurn);
    }

    [Fact]
    public void A_shield_collected_on_a_fight_square_waits_for_the_fight_and_survives_declining_it()
    {
        using var f = WithPickup(3, PowerUpType.Shield);
        MatchFixture.Place(f.Pawn(1), 4, 0);
        f.Roll(3);
        f.TapTile(f.TileAt(3, 0));
        Assert.True(f.RunUntil(() => f.Ctrl.targetTiles.Count == 0, 5f));
        Assert.True(f.Pawn(1).GetComponent<BoxCollider>()!.Enabled, "the fight is offered while the card shows");

        // Declining by sleeping passes the turn; the bots sleep their turns away and Blue is on turn
        // again when the card fades. The card must not end that new turn, only hand over the Shield.
        f.Ctrl.OnSleep();
        Assert.Equal(1, f.Ctrl.playerOnTurn);
        f.Host.RunFor(4.5f);
        Assert.Equal(PowerUpType.Shield, f.Pawn(0).ActivePowerUp);
        Assert.Equal(0, f.Ctrl.playerOnTurn);
        Assert.False(f.Ctrl.enemyTurn);
    }

    [Fact]
    public void A_card_fading_while_the_roll_again_after_a_6_walks_leaves_that_walk_to_finish()
    {
        // A 6 onto a Sword next to Red: instead of fighting, Blue rolls again and walks while the card still shows.
        var squares = MatchFixture.Map(0, 0, "############").Select(s => s.X == 6 ? s with { Proximity = 50 } : s);
        using var f = new MatchFixture().Build(squares);
        f.PickupKind(6, 0, PowerUpType.Sword);
        MatchFixture.Place(f.Pawn(0), 0, 0);
        MatchFixture.Place(f.Pawn(1), 7, 0);
        f.Roll(6);
        f.TapTile(f.TileAt(6, 0));
        Assert.True(f.RunUntil(() => f.Pawn(1).GetComponent<BoxCollider>()!.Enabled, 5f), "fight offered");

        f.Host.RunFor(3f);
        f.Roll(3);
        f.TapTile(f.TileAt(3, 0));
        Assert.True(f.RunUntil(() => f.Pawn(0).ActivePowerUp == PowerUpType.Sword, 3f), "the card fades");
        Assert.True(f.Ctrl.targetTiles.Count > 0, $"walk cut short at {f.Pawn(0).Transform.Position}, turn {f.Ctrl.playerOnTurn}");

        Assert.True(f.RunUntil(() => f.Ctrl.playerOnTurn == 1, 3f));
        Assert.Equal(new Vector3(3, 0, 0), f.Pawn(0).Transform.Position);
        Assert.Equal(PowerUpType.Sword, f.Pawn(0).ActivePowerUp);
    }

    [Fact]
    public void A_card_fading_after_its_turn_ended_does_not_touch_the_turn_that_collected_the_next_card()
    {
        var squares = MatchFixture.Map(0, 0, "##########").Select(s => s.X is 4 or 6 ? s with { Proximity = 50 } : s);
        using var f = new MatchFixture().Build(squares);
        f.PlayLocally(1);
        f.PickupKind(6, 0, PowerUpType.Shield);
        f.PickupKind(4, 0, PowerUpType.Sword);
        MatchFixture.Place(f.Pawn(0), 0, 0);
        MatchFixture.Place(f.Pawn(1), 7, 0);

        // A 6 onto the Shield next to Red, a drawn fight, and the extra turn walks onto the Sword.
        f.Roll(6);
        f.TapTile(f.TileAt(6, 0));
        Assert.True(f.RunUntil(() => f.Pawn(1).GetComponent<BoxCollider>()!.Enabled, 5f));
        f.Host.Tap(f.Pawn(1).GameObject);
        f.Roll(3);
        f.Roll(3);
        Assert.True(f.RunUntil(() => f.Ctrl.fightingEnemyIdx is null && !f.Ctrl.enemyTurn, 3f));
        f.Roll(2);
        f.TapTile(f.TileAt(4, 0));
        Assert.True(f.RunUntil(() => f.Ctrl.targetTiles.Count == 0, 3f));

        // The Sword's card replaces the Shield's, which counts as faded: Blue gets the Shield and keeps its extra turn.
        Assert.True(f.RunUntil(() => f.Pawn(0).ActivePowerUp == PowerUpType.Shield, 3f));
        Assert.Equal(0, f.Ctrl.playerOnTurn);
        Assert.True(f.RunUntil(() => f.Pawn(0).ActivePowerUp == PowerUpType.Sword, 5f), "the second card fades too");
        Assert.Equal(1, f.Ctrl.playerOnTurn);
    }
}
