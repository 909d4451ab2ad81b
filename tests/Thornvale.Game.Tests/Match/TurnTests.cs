/*
 * Checks who is on turn after a 6, a sleep, a stun or a tutorial step. Most tests use Corridor, a
 * row of nine squares, and end Blue's turn with OnSleep, which moves the turn on within the call,
 * so some checks need no frame in between. Pawn 0 is the local Blue, 1 is Red and 2 is Green;
 * where bots have to play, RunUntil steps the host until they are done.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;

namespace Thornvale.Game.Tests.Match;

public sealed class TurnTests
{
    // The bots' start squares have no tiles around them, so a bot's turn is a roll and a sleep.
    private static MatchFixture Corridor() => new MatchFixture().Build(MatchFixture.Map(0, 0, "#########"));

    [Fact]
    public void A_6_gives_the_same_pawn_another_turn_but_not_when_it_sleeps()
    {
        using var f = Corridor();
        MatchFixture.Place(f.Pawn(0), 0, 0);
        f.Roll(6);
        f.TapTile(f.TileAt(6, 0));
        Assert.True(f.RunUntil(() => f.Ctrl.targetTiles.Count == 0, 5f));
        Assert.Contains(GameLogicCtrl.EXTRA_TURN_LOG, f.Host.LogLines);
        Assert.Equal(0, f.Ctrl.playerOnTurn);
        Assert.False(f.Ctrl.enemyTurn);

        // The second 6 ends in a sleep, so the turn goes to pawn 1, and the log still holds just
        // the one line from the first 6.
        f.Roll(6);
        f.Ctrl.OnSleep();
        Assert.Equal(1, f.Ctrl.playerOnTurn);
        Assert.Single(f.Host.LogLines, l => l == GameLogicCtrl.EXTRA_TURN_LOG);
    }

    [Fact]
    public void Sleeping_is_ignored_while_walking_and_during_a_bots_turn()
    {
        using var f = Corridor();
        MatchFixture.Place(f.Pawn(0), 0, 0);
        f.Roll(3);
        f.TapTile(f.TileAt(3, 0));
        // One frame gets the walk under way, so that OnSleep meets a pawn that still has squares
        // to go.
        f.Host.Step();
        f.Ctrl.OnSleep();
        Assert.Equal(0, f.Ctrl.playerOnTurn);
        Assert.NotEmpty(f.Ctrl.targetTiles);

        Assert.True(f.RunUntil(() => f.Ctrl.playerOnTurn == 1, 5f));
        f.Ctrl.OnSleep();
        Assert.Equal(1, f.Ctrl.playerOnTurn);
    }

    [Fact]
    public void A_stunned_player_misses_its_turn_and_loses_the_stun()
    {
        using var f = Corridor();
        f.Give(0, PowerUpType.Stun);
        f.Ctrl.OnSleep();
        // Red and Green roll and sleep; Blue's turn comes and is skipped.
        Assert.True(f.RunUntil(() => f.Pawn(0).ActivePowerUp is null, 10f));
        // When the stun is gone the turn has already moved past Blue to Red, so Blue never got to
        // roll.
        Assert.Equal(1, f.Ctrl.playerOnTurn);
        Assert.True(f.Ctrl.enemyTurn);
        Assert.Equal("Idle", MatchFixture.StateOf(f.Pawn(0)));
    }

    [Fact]
    public void A_stunned_bot_misses_its_turn_and_never_rolls()
    {
        using var f = Corridor();
        f.Give(1, PowerUpType.Stun);
        Assert.Equal("Dizzy", MatchFixture.StateOf(f.Pawn(1)));
        f.Ctrl.OnSleep();

        // No frame runs after OnSleep: the same call clears Red's stun and passes over it, from
        // pawn 0 straight to 2.
        Assert.Null(f.Pawn(1).ActivePowerUp);
        Assert.Equal("Idle", MatchFixture.StateOf(f.Pawn(1)));
        Assert.Equal(2, f.Ctrl.playerOnTurn);
    }

    [Fact]
    public void Pawns_take_turns_in_creation_order()
    {
        using var f = Corridor();
        // The new pawns join the end of the list as 3 and 4, behind Red and Green, although they
        // are Blue's.
        f.Spawn(Teams.Blue, 7, 0);
        f.Spawn(Teams.Blue, 8, 0);
        var order = new List<int>();
        int last = -1;
        f.Ctrl.OnSleep();
        f.RunUntil(() =>
        {
            // The condition is asked many times within a turn, so only a change of pawn is
            // recorded.
            if (f.Ctrl.playerOnTurn != last)
                order.Add(last = f.Ctrl.playerOnTurn);
            if (!f.Ctrl.enemyTurn && f.Ctrl.targetTiles.Count == 0)
                f.Ctrl.OnSleep();
            return order.Count >= 6;
        }, 30f);
        // The sixth entry shows the round starting again after pawn 0. A wait that ran out of time
        // would leave a shorter list and fail here.
        Assert.Equal([1, 2, 3, 4, 0, 1], order);
    }

    [Fact]
    public void Tutorial_turn_end_shows_the_next_card_and_places_the_pawns_for_it()
    {
        using var f = new MatchFixture();
        f.Tutorial = true;
        // Set before Build, so the match starts at step 3. The sleep moves it to 4 and Blue keeps
        // the turn, where a normal match would pass it to pawn 1.
        f.TutorialStep = 3;
        {
            f.Build(MatchFixture.Map(0, -3, "###########", "###########", "###########", "###########", "###########", "###########", "###########"));
            f.Ctrl.OnSleep();

            Assert.Equal(4, f.Ctrl.match.TutorialStep);
            Assert.Equal(0, f.Ctrl.playerOnTurn);
            Assert.False(f.Ctrl.enemyTurn);
            // The columns run from x = 0 to 10, so Blue is placed on the last one and Red six
            // squares from it, while Green stands off the board.
            Assert.Equal(new Vector3(10, 0, 0), f.Pawn(0).Transform.Position);
            Assert.Equal(new Vector3(4, 0, 0), f.Pawn(1).Transform.Position);
            Assert.Equal(new Vector3(-5, 0, -3), f.Pawn(2).Transform.Position);
        }
    }
}
