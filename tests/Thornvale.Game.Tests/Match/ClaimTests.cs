/*
 * Plays claims on small boards: the tower, whose target rolls must be used up to win, and a house,
 * which changes owner and may add a pawn. Each test builds a MatchFixture, places pawn 0, feeds it
 * dice through Roll and then runs simulated time until the controller reaches the expected state.
 * The delays before a turn passes or repeats are checked too, so the order of rolls, taps and
 * waits matters.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Helpers;
using Thornvale.Game.Match;
using Thornvale.Game.Telemetry;

namespace Thornvale.Game.Tests.Match;

public sealed class ClaimTests
{
    /// <summary>
    /// Pawn 0 stands on the tower's claim square (0, 0) with plain tiles at x = 1 to 5, so a roll
    /// can either match a target or be walked. The caller disposes the fixture.
    /// </summary>
    private static MatchFixture TowerBoard(List<int> rolls)
    {
        var squares = MatchFixture.Map(1, 0, "#####");
        squares.Add(new MatchFixture.Square(0, 0, 0, Claim: true, Building: "Tower"));
        var f = new MatchFixture().Build(squares, [new MatchFixture.House("Tower", true, 0, 0, 0, 0)]);
        f.Ctrl.claimTargets[0].targetRolls.Clear();
        f.TargetRolls(0, [.. rolls]);
        MatchFixture.Place(f.Pawn(0), 0, 0);
        return f;
    }

    [Fact]
    public void A_roll_matching_no_tower_target_is_an_ordinary_move()
    {
        // The targets are 2 and 5, so a 3 must leave them untouched and light up the tile three
        // steps away.
        using var f = TowerBoard([2, 5]);
        f.Roll(3);
        Assert.True(f.Ctrl.readyToMove);
        Assert.True(f.TileAt(3, 0).isReachable);
        Assert.Equal([2, 5], f.Ctrl.claimTargets[0].targetRolls);
    }

    [Fact]
    public void Tower_rolls_partial_match_gives_another_turn_and_the_last_ends_the_match_for_the_roller()
    {
        using var f = TowerBoard([2, 5]);
        var tower = f.Ctrl.claimTargets[0];
        // Removes what was logged during start-up, so that the file compared at the end holds only
        // the line the match end writes.
        File.Delete(Analytics.FileOf(f.World)!);

        f.Roll(5);
        Assert.False(f.Ctrl.readyToMove);
        Assert.False(f.TileAt(5, 0).isReachable);
        Assert.Equal("Claim", MatchFixture.StateOf(f.Pawn(0)));
        // Sleeping while the claim is still being shown must not pass the turn on.
        f.Ctrl.OnSleep();
        Assert.Equal(0, f.Ctrl.playerOnTurn);

        Assert.True(f.RunUntil(() => f.Host.LogLines.Contains(GameLogicCtrl.EXTRA_TURN_LOG), 4f));
        // The clock started at zero, so the extra turn has to come about three seconds into the
        // match.
        Assert.Equal(3f, f.World.Time.TotalTime, 0.1);
        // The matched 5 is used up and leaves only 2, which the next roll takes to finish the
        // tower.
        Assert.Equal([2], tower.targetRolls);
        Assert.Equal(0, f.Ctrl.playerOnTurn);
        Assert.False(f.Ctrl.enemyTurn);

        f.Roll(2);
        Assert.True(f.RunUntil(() => f.Ctrl.gameEnded, 3f));
        Assert.Equal(Teams.Blue, tower.OwnedByPlayer);
        Assert.Equal(InteractionsHelper.WINNER_STAND_POSITION, f.Pawn(0).Transform.Position);
        Assert.False(f.World.FindWithTag("MainCamera")!.GetComponent<Camera>()!.Enabled);
        Assert.True(f.Ctrl.endCamera!.Enabled);
        Assert.Equal("win", f.World.FindWithTag("MainCamera")!.GetComponent<AudioSource>()!.Clip!.Name);
        Assert.Equal("Team Blue wins the game", f.Ui.txtTeamWon!.Content);
        Assert.Equal(0, f.Ctrl.goldWon);
        // An offline match says so: its end is no online match's.
        Assert.Equal(["{\"event\":\"offline_match\",\"ended\":1}"], File.ReadAllLines(Analytics.FileOf(f.World)!));

        // Forcing the end of a match that is already over must leave it ended.
        f.Ctrl.ForceMatchEnd();
        Assert.True(f.Ctrl.gameEnded);
    }

    /// <summary>
    /// Plain tiles at x = 0 to 3 lead to the claim square at x = 4, so a pawn at (0, 0) arrives
    /// with a roll of 4.
    /// </summary>
    private static List<MatchFixture.Square> HouseRow()
    {
        var squares = MatchFixture.Map(0, 0, "####");
        squares.Add(new MatchFixture.Square(4, 0, Claim: true, Building: "House 1"));
        return squares;
    }

    [Fact]
    public void Claiming_a_house_spawns_a_pawn_that_plays_after_the_older_ones()
    {
        using var f = new MatchFixture().Build(HouseRow(), [new MatchFixture.House("House 1", false, 4, 0, 4, 2)]);
        MatchFixture.Place(f.Pawn(0), 0, 0);
        f.Roll(4);
        f.TapTile(f.TileAt(4, 0));
        // Three pawns start the match, so a count of four means the claim has added one.
        Assert.True(f.RunUntil(() => f.Ctrl.pawnInstances.Count == 4, 5f));
        float claimedAt = f.World.Time.TotalTime;
        Assert.Equal(Teams.Blue, f.Ctrl.claimTargets[0].OwnedByPlayer);
        // The new pawn appears on the house's spawn square (4, 2), not on the claim square (4, 0).
        Assert.Equal(new Vector3(4, 0, 2), f.Pawn(3).Transform.Position);
        Assert.Equal(Teams.Blue, f.Pawn(3).Team);
        f.Ctrl.OnSleep();
        Assert.Equal(0, f.Ctrl.playerOnTurn);

        Assert.True(f.RunUntil(() => f.Ctrl.playerOnTurn == 1, 3f));
        // The turn moves to pawn 1 about two seconds after the new pawn appeared, not at once.
        Assert.Equal(2f, f.World.Time.TotalTime - claimedAt, 0.1);
    }

    [Fact]
    public void A_house_already_owned_ends_the_turn_on_arrival_and_a_full_team_only_takes_the_owner()
    {
        using var f = new MatchFixture().Build(HouseRow(), [new MatchFixture.House("House 1", false, 4, 0, 4, 2)]);
        // Two extra pawns bring Blue to three, a full team, and the board to five pawns.
        f.Spawn(Teams.Blue, 1, 0);
        f.Spawn(Teams.Blue, 2, 0);
        MatchFixture.Place(f.Pawn(0), 0, 0);
        f.Own(0, Teams.Green);
        f.Roll(4);
        f.TapTile(f.TileAt(4, 0));
        Assert.True(f.RunUntil(() => f.Ctrl.claimTargets[0].OwnedByPlayer == Teams.Blue, 5f));
        // Still five: the house changed from Green to Blue without adding a pawn.
        Assert.Equal(5, f.Ctrl.pawnInstances.Count);
        Assert.True(f.RunUntil(() => f.Ctrl.playerOnTurn == 1, 3f));

        // Blue's next pawns sleep; pawn 0 comes back on the claim square of its own house.
        Assert.True(f.RunUntil(() => { if (f.Ctrl.playerOnTurn >= 3 && !f.Ctrl.enemyTurn) f.Ctrl.OnSleep(); return f.Ctrl.playerOnTurn == 0 && !f.Ctrl.enemyTurn; }, 20f));
        // Blue now owns the house, so arriving again has nothing to claim and must simply end the
        // turn.
        MatchFixture.Place(f.Pawn(0), 0, 0);
        f.Roll(4);
        f.TapTile(f.TileAt(4, 0));
        Assert.True(f.RunUntil(() => f.Ctrl.playerOnTurn == 1, 3f));
        Assert.True(f.World.Time.TotalTime < 40f);
    }
}
