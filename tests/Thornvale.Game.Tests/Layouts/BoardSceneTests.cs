/*
 * Checks the two real board scenes against their layout tables, and that an offline match starts
 * on each. The constructor registers the scenes in a fresh headless world, which has to happen
 * before a test loads one by name. The first test steps one frame and compares tiles, houses,
 * cameras and music with the layout; the second steps three and reads the state the controller
 * reached.
 */
using Thornvale.Engine;
using Thornvale.Game.Helpers;
using Thornvale.Game.Match;
using Thornvale.Game.Scenes;
using Thornvale.Rules.Layouts;

namespace Thornvale.Game.Tests.Layouts;

public sealed class BoardSceneTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public BoardSceneTests() => BoardScene.Register(host.World);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(BoardLayouts.FOREST_SCENE)]
    [InlineData(BoardLayouts.WINTER_SCENE)]
    public void Board_scene_holds_what_a_match_looks_up(string scene)
    {
        host.LoadScene(scene);
        host.Step();
        var world = host.World;
        var layout = scene == BoardLayouts.FOREST_SCENE ? BoardLayouts.Forest : BoardLayouts.Winter;

        var tiles = world.FindObjectsWithTag(BoardScene.TILE_TAG);
        Assert.Equal(layout.Squares.Count, tiles.Count);
        foreach (var go in tiles)
        {
            var tile = go.GetComponent<Tile>()!;
            Assert.NotNull(go.GetComponent<BoxCollider>());
            Assert.NotNull(tile.sprite);
            Assert.Equal(go.Transform.Position.X, tile.X);
            Assert.Equal(go.Transform.Position.Z, tile.Z);
        }

        var houses = world.FindObjectsWithTag(BoardScene.HOUSE_TAG);
        // Only the scene's names are sorted, so the layout must itself list its buildings in
        // ordinal name order for this to pass.
        Assert.Equal(layout.Buildings.Select(b => b.Name), houses.Select(h => h.Name).Order(StringComparer.Ordinal));
        foreach (var house in houses)
        {
            Assert.NotNull(house.FindDescendant("sprImageFront")?.GetComponent<SpriteRenderer>());
            Assert.NotNull(house.FindDescendant("sprImageTop")?.GetComponent<SpriteRenderer>());
            Assert.NotNull(house.FindDescendant("txtClaimedBy")?.GetComponent<Text>());
            var b = layout.Buildings.Single(x => x.Name == house.Name);
            // Single fails on no match as well as on two, so a building's claim square must exist
            // and be unique on the board.
            var claim = tiles.Select(t => t.GetComponent<Tile>()!).Single(t => t.X == b.ClaimX && t.Z == b.ClaimZ);
            Assert.True(claim.claimZone);
            Assert.Same(house.GetComponent<ClaimTarget>(), claim.claimTarget);
            Assert.Equal(b.IsTower, claim.claimTarget!.finishClaim);
            Assert.Equal((b.SpawnX, b.SpawnZ), (claim.claimTarget.SpawnX, claim.claimTarget.SpawnZ));
            Assert.Equal(Tile.CLAIM_ZONE_COLOR, claim.sprite!.Color);
        }

        // Just one house per board may carry finishClaim, the flag the layout sets through
        // IsTower.
        Assert.Single(houses, h => h.GetComponent<ClaimTarget>()!.finishClaim);
        var camera = world.MainCamera!;
        Assert.Equal(BoardScene.MAIN_CAMERA_TAG, camera.GameObject.Tag);
        var music = camera.GetComponent<AudioSource>()!;
        Assert.True(music.IsPlaying && music.Loop);
        Assert.Same(camera, world.RenderCamera);

        var stand = world.Find("WinnerStand")!;
        Assert.Equal(InteractionsHelper.WINNER_STAND_POSITION, stand.Transform.Position);
    }

    [Theory]
    [InlineData(BoardLayouts.FOREST_SCENE)]
    [InlineData(BoardLayouts.WINTER_SCENE)]
    public void An_offline_match_starts_on_the_board(string scene)
    {
        host.LoadScene(scene);
        host.Step(3);
        var logic = host.World.FindObjectOfType<GameLogicCtrl>()!;
        Assert.True(logic.gameInit);
        // Both scenes are held to the forest positions, so the winter board must start its first
        // three pawns on the same squares.
        Assert.Equal(
            InteractionsHelper.FOREST_STARTING_POSITIONS.Select(p => (p.X, p.Z)),
            logic.pawnInstances.Take(3).Select(p => (p.X, p.Z)));
        var pickups = host.World.FindObjectsWithTag("POWERUP");
        Assert.Equal(InteractionsHelper.POWERUPS_PER_BOARD, pickups.Count);
        // The casts drop any fraction before the lookup; a pickup off the board would find no tile
        // and fail here.
        Assert.All(pickups, p => Assert.NotNull(PathFinder.TileAt(logic.allTiles, (int)p.Transform.Position.X, (int)p.Transform.Position.Z)));
        Assert.False(logic.endCamera!.Enabled);
    }
}
