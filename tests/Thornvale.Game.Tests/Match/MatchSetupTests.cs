/*
 * Checks the state a match is in once set-up has run: seats, start squares, pickups, camera and
 * the analytics line. Most tests fill a MatchFixture with squares, let Build run the set-up, then
 * read the controller through f.Ctrl. What set-up reads, such as the Tutorial flag or stored
 * settings, has to be in place before Build. The pickup theories need no fixture, as they call
 * TutorialScript.AdjustPickups on a plain list.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;
using Thornvale.Game.Telemetry;

namespace Thornvale.Game.Tests.Match;

public sealed class MatchSetupTests
{
    /// <summary>
    /// Fifteen columns from x = -9 to 5 and nine rows from z = -4 to 4, enough to hold the three
    /// start squares and the house square (4, 2) used below.
    /// </summary>
    private static List<MatchFixture.Square> Field() => MatchFixture.Map(-9, -4,
        "###############",
        "###############",
        "###############",
        "###############",
        "###############",
        "###############",
        "###############",
        "###############",
        "###############");

    [Fact]
    public void Offline_start_without_stored_settings_seats_the_player_and_two_bots_on_the_start_squares()
    {
        using var f = new MatchFixture().Build(Field());
        var pawns = f.Ctrl.Participants;

        // The order matters as well as the teams: seat 0 is Blue, 1 Red and 2 Green, which the
        // cast (Teams)i below relies on.
        Assert.Equal([Teams.Blue, Teams.Red, Teams.Green], pawns.Select(p => p.Team));
        Assert.Equal(("You", 0, 0, false), (pawns[0].Name, pawns[0].ModelIndex, pawns[0].AvaIdx, pawns[0].IsBot));
        // A bot's look is only checked against its range, both ends included, so the test holds
        // whichever values are drawn.
        foreach (var bot in pawns.Skip(1))
        {
            Assert.True(bot.IsBot);
            Assert.InRange(bot.ModelIndex, 0, 7);
            Assert.InRange(bot.AvaIdx, 0, 35);
            Assert.False(string.IsNullOrEmpty(bot.Name));
        }

        var expected = new[] { (-8, 0), (-5, 3), (-5, -3) };
        for (int i = 0; i < 3; i++)
        {
            var pawn = f.Pawn(i);
            Assert.Equal((Teams)i, pawn.Team);
            // Must be the same object, not an equal one: the controller's pawn list and the
            // participant's own list share each pawn.
            Assert.Same(pawn, pawns[i].Pawns.Single());
            Assert.Equal(new Vector3(expected[i].Item1, 0, expected[i].Item2), pawn.Transform.Position);
            // Rotating a vector leaves rounding errors, so the direction is compared by distance
            // instead of exactly.
            Assert.True(Vector3.Distance(Vector3.UnitX, pawn.Transform.Forward) < 1e-4f, "faces +x");
        }

        Assert.True(f.Ctrl.gameInit);
        Assert.Equal(0, f.Ctrl.playerOnTurn);
        Assert.False(f.Ctrl.enemyTurn);
        Assert.False(f.Ctrl.endCamera!.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_offline_match_and_the_tutorial_write_an_offline_match_event_at_start(bool tutorial)
    {
        // The initialiser sets Tutorial before Build runs, because the event is written during
        // set-up. Comparing the whole file also proves that nothing else was logged.
        using var f = new MatchFixture { Tutorial = tutorial }.Build(Field());
        var events = File.ReadAllLines(Analytics.FileOf(f.World)!);
        Assert.Equal(["{\"event\":\"offline_match\",\"started\":1}"], events);
    }

    [Fact]
    public void Stored_player_settings_name_the_local_participant()
    {
        // Build is held back until the settings are stored, since set-up copies them into the
        // participant.
        using var f = new MatchFixture();
        f.World.Settings.SetString("player_name", "Ada");
        f.World.Settings.SetInt("player_pawn", 5);
        f.World.Settings.SetInt("player_ava", 12);
        f.Build(Field());

        var blue = f.Ctrl.Participants[0];
        Assert.Equal(("Ada", 5, 12), (blue.Name, blue.ModelIndex, blue.AvaIdx));
    }

    [Fact]
    public void A_team_never_gets_a_fourth_pawn()
    {
        // Red's third pawn claims a house: the house is Red's, but no fourth pawn comes.
        var squares = Field().Select(q => (q.X, q.Z) == (4, 2) ? q with { Claim = true, Building = "House 1" } : q);
        using var f = new MatchFixture().Build(squares, [new MatchFixture.House("House 1", false, 4, 2, 4, 4)]);
        // Seat 1 is played by the test, so the roll and the tap below act for Red.
        f.PlayLocally(1);
        f.Spawn(Teams.Red, 2, 2);
        f.Spawn(Teams.Red, 3, 2);
        // Three start pawns plus two spawned ones: Red now owns indices 1, 3 and 4, its full
        // three.
        Assert.Equal(5, f.Ctrl.pawnInstances.Count);
        // Two squares below the claim square (4, 2), so the roll of 2 reaches it exactly.
        MatchFixture.Place(f.Pawn(1), 4, 0);

        // Ends Blue's turn without a move, which puts Red on turn.
        f.Ctrl.OnSleep();
        f.Roll(2);
        f.TapTile(f.TileAt(4, 2));
        Assert.True(f.RunUntil(() => f.Ctrl.claimTargets[0].OwnedByPlayer == Teams.Red, 10f), "no claim");
        // Waiting for Green's turn lets Red's turn finish first, so a pawn added late in it would
        // still be counted.
        Assert.True(f.RunUntil(() => f.Ctrl.playerOnTurn == 2, 10f));

        Assert.Equal(5, f.Ctrl.pawnInstances.Count);
        Assert.Equal(3, f.Ctrl.Participants[1].Pawns.Count);
        // The last spawned pawn still stands where it was put, so the claim did not move or
        // replace it either.
        Assert.Equal(new Vector3(3, 0, 2), f.Ctrl.pawnInstances[4].Transform.Position);
    }

    [Fact]
    public void The_frame_loop_idles_until_set_up_is_done()
    {
        using var f = new MatchFixture().Build(Field(), start: false, configure: c => c.Enabled = false);
        var cam = f.World.MainCamera!;
        // Far away from the board, so that any camera tracking would show as a changed position.
        cam.Transform.Position = new Vector3(100, 100, 100);
        // Set-up is skipped (as online, waiting for the game state): the loop must not touch the camera.
        f.Ctrl.Enabled = true;
        // With the controller enabled again, this flag alone holds the loop back.
        f.Ctrl.gameInit = false;
        f.Ctrl.Update();
        Assert.Equal(new Vector3(100, 100, 100), cam.Transform.Position);
    }

    /// <summary>
    /// Only row 0 is affected, and only in places: (20, 0), (3, 0) and (10, 0) lose their pickup
    /// whatever its kind, while (7, 0) keeps its Sword and (20, 1) and (4, 2) lie outside the row.
    /// </summary>
    [Theory]
    [InlineData(20, 0, PowerUpType.Stun, false)]
    [InlineData(20, 1, PowerUpType.Stun, true)]
    [InlineData(3, 0, PowerUpType.Sword, false)]
    [InlineData(10, 0, PowerUpType.Shield, false)]
    [InlineData(7, 0, PowerUpType.Sword, true)]
    [InlineData(4, 2, PowerUpType.Shield, true)]
    public void Tutorial_clears_row_zero_where_its_steps_walk_and_keeps_a_shield_on_13_0(int x, int z, PowerUpType type, bool stays)
    {
        var list = new List<Rules.Pickup> { new(type, x, z) };
        Rules.TutorialScript.AdjustPickups(list);

        Assert.Equal(stays, list.Exists(l => l.X == x && l.Z == z && l.Kind == type));
        // The list never starts with anything on 13, 0, so this Shield has to be added by
        // AdjustPickups, and just once.
        Assert.Single(list, l => l.X == 13 && l.Z == 0 && l.Kind == Rules.PowerUpType.Shield);
    }

    /// <summary>
    /// Only the Stun is swapped for a Shield; a Sword or a Roll already there stays.
    /// </summary>
    [Theory]
    [InlineData(PowerUpType.Stun, PowerUpType.Shield)]
    [InlineData(PowerUpType.Sword, PowerUpType.Sword)]
    [InlineData(PowerUpType.Roll, PowerUpType.Roll)]
    public void Tutorial_keeps_a_bonus_on_13_0_even_when_the_spawner_drew_a_stun_there(PowerUpType drawn, PowerUpType expected)
    {
        var list = new List<Rules.Pickup> { new(drawn, 13, 0) };
        Rules.TutorialScript.AdjustPickups(list);
        // Assert.Single returns the one element, so this also fails if a second pickup were added
        // beside the drawn one.
        Assert.Equal(expected, Assert.Single(list).Kind);
    }

    [Fact]
    public void Tutorial_start_puts_a_shield_on_13_0_and_shows_the_current_card()
    {
        using var f = new MatchFixture();
        f.Tutorial = true;
        // Only (13, 0) qualifies for the spawner's rank window: every other square is too close to the tower.
        var squares = MatchFixture.Map(11, -1, "#####", "#####", "#####").Select(s => s with { Proximity = 2 }).ToList();
        f.Build(squares);

        var pickup = f.TileAt(13, 0).powerup;
        Assert.NotNull(pickup);
        Assert.Equal(PowerUpType.Shield, pickup.Type);
        Assert.Single(f.Ctrl.powerUps);
        Assert.True(f.Ui.Tutorial!.GameObject.ActiveInHierarchy);
        Assert.Equal("Moving on the board", f.Ui.Tutorial.txtTTitle!.Content);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Coming_back_to_the_window_asks_no_server_for_anything_offline_or_in_the_tutorial(bool tutorial)
    {
        using var f = new MatchFixture { Tutorial = tutorial };
        f.Build(Field());
        // Each focus change is followed by a frame, so the loss is processed before the return. A
        // refresh started on return would leave its routine in refreshGSRoutine.
        f.Host.SetFocused(false);
        f.Host.Step();
        f.Host.SetFocused(true);
        f.Host.Step();
        Assert.Null(f.Ctrl.refreshGSRoutine);
    }
}
