/*
 * Tests two rules of InteractionsHelper: what a pawn may do on arriving at a square, and where
 * power-ups are laid out. The Make and Team helpers create only the tiles, buildings and pawns a
 * case needs, inside World.Build, and hand them straight to the static methods without running a
 * match. Placement is checked on the full forest board over many seeds, and on a handful of tiles
 * where the outcome can be worked out by hand.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Helpers;
using Thornvale.Game.Match;
using Thornvale.Game.Scenes;
using Thornvale.Rules.Layouts;

namespace Thornvale.Game.Tests.Match;

public sealed class InteractionsHelperTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The default rank of 20 lies inside the range allowed for power-ups, so a tile qualifies
    /// unless the caller gives another rank or a building. Passing a building is what makes it a
    /// claim square.
    /// </summary>
    private Tile MakeTile(int x, int z, int rank = 20, ClaimTarget? building = null)
    {
        // Assigned inside the Build callback, which has run by the time the tile is returned.
        Tile tile = null!;
        host.World.Build(() =>
        {
            var go = new GameObject($"Tile {x} {z}") { Tag = "TILE" };
            go.Transform.Position = new Vector3(x, 0, z);
            tile = go.AddComponent<Tile>();
            tile.proximityToFinish = rank;
            tile.claimZone = building is not null;
            tile.claimTarget = building;
        });
        return tile;
    }

    /// <summary>
    /// The finishClaim flag is what makes the building a tower; the object's name only follows it.
    /// </summary>
    private ClaimTarget MakeBuilding(bool tower)
    {
        ClaimTarget target = null!;
        host.World.Build(() =>
        {
            target = new GameObject(tower ? "Tower" : "House") { Tag = "HOUSE" }.AddComponent<ClaimTarget>();
            target.finishClaim = tower;
        });
        return target;
    }

    /// <summary>
    /// Pawns are added in the order of the given positions, so Pawns[1] is the second pair.
    /// Positions may be fractional, as for a pawn between two squares.
    /// </summary>
    private PlayerPawnTeam Team(Teams team, params (float X, float Z)[] at)
    {
        var participant = new PlayerPawnTeam { Team = team };
        host.World.Build(() =>
        {
            foreach (var (x, z) in at)
            {
                var pawn = new GameObject($"{team} pawn").AddComponent<PlayerPawnCtrl>();
                pawn.Transform.Position = new Vector3(x, 0, z);
                pawn.Team = team;
                participant.Pawns.Add(pawn);
            }
        });
        return participant;
    }

    [Fact]
    public void An_enemy_on_the_square_is_killed_the_first_in_participant_order()
    {
        // A pawn at x = 2.4 still counts as standing on square 2. Green has a pawn there as well,
        // but Red comes first in the list and only one target is returned.
        var red = Team(Teams.Red, (5, 5), (2.4f, 0));
        var green = Team(Teams.Green, (2, 0));
        var type = InteractionsHelper.GetInteractionType(MakeTile(2, 0), [red, green], out var targets);
        Assert.Equal(InteractionType.InstantKill, type);
        Assert.Equal([red.Pawns[1]], targets);
    }

    [Fact]
    public void Enemies_beside_the_square_can_be_fought_all_of_them()
    {
        // The pawns at (3, 0) and (2, -1) are one step from (2, 0) and both become targets, in
        // participant order; the one at (9, 9) is out of reach.
        var red = Team(Teams.Red, (3, 0), (9, 9));
        var green = Team(Teams.Green, (2, -1), (3, 1));  // (3, 1) is diagonal: not a target
        var type = InteractionsHelper.GetInteractionType(MakeTile(2, 0), [red, green], out var targets);
        Assert.Equal(InteractionType.RollKill, type);
        Assert.Equal([red.Pawns[0], green.Pawns[0]], targets);
    }

    [Fact]
    public void A_house_claim_square_claims_even_under_an_enemy_but_the_tower_square_does_not()
    {
        var red = Team(Teams.Red, (0, 0));
        // The enemy stands on this very square, yet the claim wins and no target is reported.
        Assert.Equal(InteractionType.Claim, InteractionsHelper.GetInteractionType(MakeTile(0, 0, building: MakeBuilding(false)), [red], out var none));
        Assert.Empty(none);
        // No enemy is near (7, 7), so None shows that arriving on a tower square is not a claim in
        // itself.
        Assert.Equal(InteractionType.None, InteractionsHelper.GetInteractionType(MakeTile(7, 7, building: MakeBuilding(true)), [red], out _));
    }

    [Fact]
    public void Power_ups_on_a_full_board_keep_apart_and_off_claim_and_extreme_squares()
    {
        BoardScene.Register(host.World);
        host.LoadScene(BoardLayouts.FOREST_SCENE);
        var tiles = host.World.FindObjectsWithTag("TILE").Select(t => t.GetComponent<Tile>()!).ToArray();
        // Twenty seeds vary the layout, and each of them must respect the same limits.
        for (int seed = 0; seed < 20; seed++)
        {
            var placed = InteractionsHelper.SpawnPowerUps(tiles, new Random(seed));
            Assert.Equal(InteractionsHelper.POWERUPS_PER_BOARD, placed.Count);
            Assert.DoesNotContain(placed, p => p.Type == PowerUpType.Roll);
            foreach (var p in placed)
            {
                var tile = tiles.Single(t => t.X == p.TileX && t.Z == p.TileZ);
                Assert.False(tile.claimZone);
                Assert.InRange(tile.proximityToFinish, 6, 88);
                // A sum of the two distances of at most 1 means the same or a directly adjoining
                // square; diagonal neighbours, at 2, are allowed.
                Assert.DoesNotContain(placed, q => q != p && Math.Abs(q.TileX - p.TileX) + Math.Abs(q.TileZ - p.TileZ) <= 1);
            }
        }

        // The same seed on the same tiles must give the same layout, so placing may not depend on
        // an earlier call.
        var again = InteractionsHelper.SpawnPowerUps(tiles, new Random(3)).Select(p => (p.Type, p.TileX, p.TileZ));
        Assert.Equal(InteractionsHelper.SpawnPowerUps(tiles, new Random(3)).Select(p => (p.Type, p.TileX, p.TileZ)), again);
    }

    [Fact]
    public void Only_as_many_power_ups_as_fit_are_placed()
    {
        // Ranks 5 and 89 never qualify, nor a claim square; of the two neighbours ranked 6 and 88 only one fits.
        Tile[] tiles = [MakeTile(0, 0, 5), MakeTile(1, 0, 6), MakeTile(2, 0, 88), MakeTile(3, 0, 89), MakeTile(5, 0, 40, MakeBuilding(false))];
        var placed = InteractionsHelper.SpawnPowerUps(tiles, new Random(1));
        // One pickup is placed although more are wanted: running out of squares ends the placing
        // without an error.
        var spot = Assert.Single(placed);
        Assert.Contains(spot.TileX, new[] { 1, 2 });
    }

    [Fact]
    public void Each_power_up_draws_its_square_among_the_candidates_in_tile_order_then_its_kind()
    {
        Tile[] tiles = [MakeTile(5, 0), MakeTile(0, 0), MakeTile(1, 0), MakeTile(9, 0)];
        // Values are read in pairs, square then kind. 1 picks (0, 0) of four candidates and 2
        // makes it a Stun; 1 picks (9, 0) of the two left and 0 a Shield; 0 picks (5, 0), the
        // last, and 1 a Sword.
        var random = new ScriptedRandom(1, 2, 1, 0, 0, 1);
        var placed = InteractionsHelper.SpawnPowerUps(tiles, random);

        // (1, 0) sits next to the first pick and drops out; once no candidate is left, placing stops.
        Assert.Equal([4, 3, 2, 3, 1, 3], random.Bounds);
        Assert.Equal(
            [(PowerUpType.Stun, 0, 0), (PowerUpType.Shield, 9, 0), (PowerUpType.Sword, 5, 0)],
            placed.Select(p => (p.Type, p.TileX, p.TileZ)));
    }

    /// <summary>Hands out the given values in turn and records the bound of every draw.</summary>
    private sealed class ScriptedRandom(params int[] values) : Random
    {
        private int next;

        public List<int> Bounds { get; } = [];

        public override int Next(int maxValue)
        {
            // The bound is recorded before the value is read, so even a draw beyond the script,
            // which throws, leaves its bound in the list.
            Bounds.Add(maxValue);
            return values[next++];
        }
    }
}
