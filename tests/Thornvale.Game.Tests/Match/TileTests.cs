/*
 * Checks single tiles in a headless world, and the lookups for team colours and camera bounds. The
 * tile tests get their tiles from MakeTile, change them through SetReachable or a simulated tap,
 * and read the tint, the coordinates or the event that results. The lookup tests call static
 * helpers and use no tile. xUnit creates the class anew for every test case, so each has its own
 * host, which Dispose releases.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Helpers;
using Thornvale.Game.Match;

namespace Thornvale.Game.Tests.Match;

public sealed class TileTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds the tile with its sprite child and collider inside World.Build, then steps the host
    /// once, so tests see the tile after a frame has run. The local is filled by the callback,
    /// which must therefore have run by the return.
    /// </summary>
    private Tile MakeTile(float x, float z, bool claimZone = false)
    {
        Tile tile = null!;
        host.World.Build(() =>
        {
            var go = new GameObject("Tile") { Tag = "TILE" };
            go.Transform.Position = new Vector3(x, 0, z);
            var spr = new GameObject("spr", go).AddComponent<SpriteRenderer>();
            go.AddComponent<BoxCollider>();
            tile = go.AddComponent<Tile>();
            tile.claimZone = claimZone;
            tile.sprite = spr;
        });
        host.Step();
        return tile;
    }

    /// <summary>
    /// The values tell truncation from its alternatives: -0.4 gives 0 where flooring gives -1, and
    /// 3.9999 gives 3 where rounding gives 4.
    /// </summary>
    [Theory]
    [InlineData(2f, -3f, 2, -3)]
    [InlineData(-0.4f, 0f, 0, 0)]
    [InlineData(3.9999f, -0.5f, 3, 0)]
    public void Board_coordinates_truncate_toward_zero(float x, float z, int bx, int bz)
    {
        var tile = MakeTile(x, z);
        Assert.Equal((bx, bz), (tile.X, tile.Z));
    }

    [Fact]
    public void Tints_follow_reachability_and_claim_zones()
    {
        var claim = MakeTile(0, 0, claimZone: true);
        var plain = MakeTile(1, 0);
        Assert.Equal(Tile.CLAIM_ZONE_COLOR, claim.sprite!.Color);  // purple from the start

        claim.SetReachable(true);
        plain.SetReachable(true);
        Assert.Equal(Tile.REACHABLE_COLOR, claim.sprite.Color);
        Assert.Equal(Color.FromBytes(20, 255, 0), plain.sprite!.Color);

        // Losing reachability brings back the tile's own tint: a claim zone returns to purple, a
        // plain tile to white.
        claim.SetReachable(false);
        plain.SetReachable(false);
        Assert.Equal(Color.FromBytes(255, 85, 255), claim.sprite.Color);
        Assert.Equal(Color.White, plain.sprite.Color);
    }

    [Fact]
    public void Only_a_reachable_tile_reports_a_tap()
    {
        var tile = MakeTile(0, 0);
        var picked = new List<Tile>();
        tile.tileTargeted += picked.Add;

        host.Tap(tile.GameObject);
        Assert.Empty(picked);

        tile.SetReachable(true);
        host.Tap(tile.GameObject);
        Assert.Equal([tile], picked);
    }

    [Fact]
    public void Team_colours_and_texts()
    {
        Assert.Equal(Color.FromBytes(43, 44, 188), InteractionsHelper.GetPlayerColorByIndex(Teams.Blue));
        Assert.Equal(Color.FromBytes(87, 87, 87), InteractionsHelper.GetPlayerColorByIndex(Teams.None));
        Assert.Equal("#7071FF", InteractionsHelper.GetPlayerColorHexByIndex(Teams.Blue));
        Assert.Equal("#FFFFFF", InteractionsHelper.GetPlayerColorHexByIndex(Teams.None));
        Assert.Equal(-20f, Boards.GetZBound(false, Boards.WINTER));
        Assert.Equal(35f, Boards.GetXBound(true, Boards.FOREST));
    }

    /// <summary>
    /// The cast value 7 gets the same grey and white as Teams.None: the lookup falls back instead
    /// of throwing.
    /// </summary>
    [Theory]
    [InlineData(Teams.Blue, 43, 44, 188, "#7071FF")]
    [InlineData(Teams.Red, 178, 32, 4, "#B22004")]
    [InlineData(Teams.Green, 31, 178, 4, "#1FB204")]
    [InlineData(Teams.None, 87, 87, 87, "#FFFFFF")]
    [InlineData((Teams)7, 87, 87, 87, "#FFFFFF")]
    public void Every_team_has_its_object_colour_and_text_colour(Teams team, int r, int g, int b, string hex)
    {
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b), InteractionsHelper.GetPlayerColorByIndex(team));
        Assert.Equal(hex, InteractionsHelper.GetPlayerColorHexByIndex(team));
    }

    /// <summary>
    /// Board 5 gets winter's bounds, so they also serve as the fallback; the x range of -5 to 35 is
    /// the same in the three cases.
    /// </summary>
    [Theory]
    [InlineData(Boards.FOREST, -10f, 23f)]
    [InlineData(Boards.WINTER, -20f, 9f)]
    [InlineData(5, -20f, 9f)]
    public void Camera_bounds_of_each_board(int board, float lowZ, float highZ)
    {
        Assert.Equal((-5f, 35f), (Boards.GetXBound(false, board), Boards.GetXBound(true, board)));
        Assert.Equal((lowZ, highZ), (Boards.GetZBound(false, board), Boards.GetZBound(true, board)));
    }
}
