/*
 * Drives pawns over small boards and checks where walks lead, where they halt and who is on turn
 * afterwards. A typical test places pawns, forces a roll, taps a target tile and runs frames until
 * the controller reaches a state; targetTiles empties when a walk is over. Maps list their rows
 * from the highest z down, the last string lying at the given z. The final test leaves walking
 * aside and calls the camera code directly.
 */
using System.Numerics;
using Thornvale.Game.Data;
using Thornvale.Game.Match;

namespace Thornvale.Game.Tests.Match;

public sealed class MoveTests
{

    /// <summary>
    /// True while a walking pawn is on the board's grid lines. At (1.4, 0, 2) z is whole, so the
    /// tiles (1, 2) and (2, 2) must both exist.
    /// </summary>
    private static bool OnTileLine(MatchFixture f, Vector3 p)
    {
        // Between two square centres along a row or a column, both squares being tiles.
        bool onRow = MathF.Abs(p.Z - MathF.Round(p.Z)) < 1e-4f;
        bool onCol = MathF.Abs(p.X - MathF.Round(p.X)) < 1e-4f;
        // Has to come before the one-axis cases: at x = 2.00005 on a block ending at x = 2,
        // Ceiling would give 3 and ask for a tile that is not there.
        if (onRow && onCol)
            return f.TileAt((int)MathF.Round(p.X), (int)MathF.Round(p.Z)) is not null;
        if (onRow)
            return f.TileAt((int)MathF.Floor(p.X), (int)MathF.Round(p.Z)) is not null && f.TileAt((int)MathF.Ceiling(p.X), (int)MathF.Round(p.Z)) is not null;
        if (onCol)
            return f.TileAt((int)MathF.Round(p.X), (int)MathF.Floor(p.Z)) is not null && f.TileAt((int)MathF.Round(p.X), (int)MathF.Ceiling(p.Z)) is not null;
        // Neither coordinate is whole, so the pawn is cutting across between rows and columns.
        return false;
    }

    [Fact]
    public void Every_square_of_a_looping_block_is_walked_to_along_tiles_even_when_route_links_cycle()
    {
        // A 3 x 3 block lets walks loop back over squares walked already.
        using var f = new MatchFixture().Build(MatchFixture.Map(0, 0, "###", "###", "###"));
        int picks = 0;
        foreach (int roll in new[] { 4, 5, 6 })
        {
            Assert.True(f.UntilPlayerTurn());
            MatchFixture.Place(f.Pawn(0), 0, 0);
            f.Roll(roll);
            // Copied to a list at once, because isReachable belongs to the current roll and the
            // turns that follow change it.
            var ends = f.Ctrl.Tiles.Where(t => t.isReachable).ToList();
            // Gives up this roll unused; it only served to collect the targets. Each target then
            // gets a turn of its own, from (0, 0) again.
            f.Ctrl.OnSleep();
            foreach (var target in ends)
            {
                Assert.True(f.UntilPlayerTurn());
                MatchFixture.Place(f.Pawn(0), 0, 0);
                f.Roll(roll);
                f.TapTile(target);
                picks++;
                // The position is checked inside the condition, so a step off the tiles fails
                // during the walk and not just at its end.
                Assert.True(f.Host.RunUntil(() =>
                {
                    Assert.True(OnTileLine(f, f.Pawn(0).Transform.Position), $"off the tiles at {f.Pawn(0).Transform.Position}");
                    return f.Ctrl.targetTiles.Count == 0;
                }, 20f));
                Assert.True(new Vector3(target.X, 0, target.Z) == f.Pawn(0).Transform.Position, $"roll {roll} target {target.X},{target.Z} at {f.Pawn(0).Transform.Position} turn {f.Ctrl.playerOnTurn}");
            }
        }

        // Guards against an empty pass: with no reachable squares the inner loop would check
        // nothing.
        Assert.True(picks > 10);
    }

    /// <summary>
    /// The stop is victimX - 1. With the victim at 1 that is the attacker's own square 0, so it
    /// strikes without walking first.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(1, 0)]
    public void Instant_kill_stops_a_square_short_snaps_there_and_attacks(int victimX, int stopX)
    {
        using var f = new MatchFixture().Build(MatchFixture.Map(0, 0, "#######"));
        MatchFixture.Place(f.Pawn(0), 0, 0);
        MatchFixture.Place(f.Pawn(1), victimX, 0);
        f.Roll(victimX);
        f.TapTile(f.TileAt(victimX, 0));
        // The kill is settled by the tap, before the pawn moves.
        Assert.Equal(InteractionType.InstantKill, f.Ctrl.targetTileInteraction);

        Assert.True(f.RunUntil(() => f.Ctrl.holdForAction));
        Assert.True(new Vector3(stopX, 0, 0) == f.Pawn(0).Transform.Position, $"at {f.Pawn(0).Transform.Position} {string.Join(" | ", f.Host.LogLines)}");
        Assert.Equal("Attack", MatchFixture.StateOf(f.Pawn(0)));

        // The victim falls and goes home; the attacker walks on to its square.
        bool back = f.RunUntil(() => f.Pawn(1).Transform.Position == new Vector3(-5, 0, 3), 5f);
        // Home is Red's start square (-5, 3), which lies outside this one-row board from x = 0 to
        // 6.
        Assert.True(back, $"victim at {f.Pawn(1).Transform.Position}, hold {f.Ctrl.holdForAction}, turn {f.Ctrl.playerOnTurn}, targets {f.Ctrl.enemyTargets.Count}, log {string.Join(" | ", f.Host.LogLines)}");
        Assert.True(f.RunUntil(() => f.Pawn(0).Transform.Position == new Vector3(victimX, 0, 0), 5f));
        Assert.True(f.RunUntil(() => f.Ctrl.playerOnTurn == 1, 2f));
    }

    [Fact]
    public void A_second_green_square_tapped_during_the_walk_changes_nothing()
    {
        // An L shape: the row z = -2 runs from x = 0 to 4 and a column rises at x = 0. From the
        // corner (0, -2) a 2 reaches both (2, -2) and (0, 0).
        using var f = new MatchFixture().Build(MatchFixture.Map(0, -2, "#", "#", "#####"));
        MatchFixture.Place(f.Pawn(0), 0, -2);
        f.Roll(2);
        Assert.True(f.TileAt(0, 0).isReachable);
        f.TapTile(f.TileAt(2, -2));
        // Short enough that the walk is still under way when the second tap comes.
        f.Host.RunFor(0.2f);
        f.TapTile(f.TileAt(0, 0));

        // The last entry of targetTiles is the square the walk ends on.
        Assert.Equal(f.TileAt(2, -2), f.Ctrl.targetTiles[^1]);
        Assert.True(f.RunUntil(() => f.Ctrl.playerOnTurn == 1, 5f));
        Assert.Equal(new Vector3(2, 0, -2), f.Pawn(0).Transform.Position);
    }

    [Fact]
    public void A_shield_stops_an_instant_kill_and_the_attacker_keeps_the_square_before_without_its_extra_turn()
    {
        using var f = new MatchFixture().Build(MatchFixture.Map(0, 0, "########"));
        MatchFixture.Place(f.Pawn(0), 0, 0);
        MatchFixture.Place(f.Pawn(1), 6, 0);
        f.Give(1, PowerUpType.Shield);
        // A 6 is used because it can bring an extra turn, so the missing log line below shows the
        // shield took that away.
        f.Roll(6);
        f.TapTile(f.TileAt(6, 0));
        Assert.Equal(InteractionType.InstantKill, f.Ctrl.targetTileInteraction);

        Assert.True(f.RunUntil(() => f.Ctrl.playerOnTurn == 1, 5f));
        Assert.Equal(new Vector3(5, 0, 0), f.Pawn(0).Transform.Position);
        Assert.Equal(new Vector3(6, 0, 0), f.Pawn(1).Transform.Position);
        // The shield is used up by the stopped attack.
        Assert.Null(f.Pawn(1).ActivePowerUp);
        Assert.DoesNotContain(GameLogicCtrl.EXTRA_TURN_LOG, f.Host.LogLines);
    }

    [Fact]
    public void Overview_pan_is_corrected_at_the_board_bounds_and_zoom_is_capped()
    {
        using var f = new MatchFixture().Build(MatchFixture.Map(-2, -13, "#", "#"));
        MatchFixture.Place(f.Pawn(0), 0, -12);
        f.Ctrl.toggleCamView = true;
        f.Ctrl.cameraPan = Vector2.Zero;
        // Called directly, so the result is read without running a frame.
        f.Ctrl.TrackActivePlayer();
        var cam = f.World.MainCamera!.Transform;
        Assert.Equal(-10f, cam.Position.Z, 4);
        // The pan itself is corrected, not just the camera: the pawn is at z = -12 and the bound
        // at -10, so a pan of 0 becomes 2.
        Assert.Equal(2f, f.Ctrl.cameraPan.X, 4);
        Assert.Equal(20f, cam.Position.Y, 4);

        // The level stays within 6 to 24. Both calls overshoot, so the exact limits come out.
        f.Ctrl.OnZoomBy(3);
        Assert.Equal(24f, f.Ctrl.cameraZoomLevel);
        f.Ctrl.OnZoomBy(-10);
        Assert.Equal(6f, f.Ctrl.cameraZoomLevel);
    }
}
