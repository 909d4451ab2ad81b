/*
 * Checks PathFinder's indexed move search against its scanning counterpart and against small
 * hand-laid boards. The randomized test runs both searches over the same tiles, once from a start
 * square and once in a single direction, and compares the end tiles as well as the links they
 * leave. Those links live in each tile's medianTile, so they are shared state that must be cleared
 * between two searches being compared. The remaining tests cover bare tile objects, a given turn
 * tile and rebuilding routes from looping links.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;
using Thornvale.Game.Match;

namespace Thornvale.Game.Tests.Match;

public sealed class PathFinderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test has its own host and
    /// world, disposed when it ends.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The array keeps the order of the positions, which matters where two tiles share a square. A
    /// position's Y becomes the world Z, and Build must have run its callback before the list is
    /// copied.
    /// </summary>
    private GameObject[] MakeTiles(IEnumerable<Vector2> positions)
    {
        var list = new List<GameObject>();
        host.World.Build(() =>
        {
            foreach (var p in positions)
            {
                var go = new GameObject("Tile") { Tag = "TILE" };
                go.Transform.Position = new Vector3(p.X, 0, p.Y);
                go.AddComponent<Tile>();
                list.Add(go);
            }
        });
        return list.ToArray();
    }

    [Fact]
    public void Indexed_and_scanning_search_give_the_same_list_and_links_on_random_boards()
    {
        var random = new Random(77);
        for (int round = 0; round < 120; round++)
        {
            // Off-centre positions (truncated toward zero) and the odd duplicate square test the first-match rule.
            var positions = new List<Vector2>();
            // The offset points away from zero, so truncation gives back the square: x = -3 with
            // an offset of 0.5 lies at -3.5 and counts as -3. Column 0 gets no offset because its
            // sign is 0.
            for (int x = -4; x < 6; x++)
                for (int z = -4; z < 6; z++)
                    if (random.NextDouble() < 0.6)
                        positions.Add(new Vector2(x + (float)random.NextDouble() * 0.6f * Math.Sign(x), z));
            for (int d = 0; d < 3 && positions.Count > 0; d++)
                positions.Add(positions[random.Next(positions.Count)]);
            // Shuffling separates duplicates from their originals, so which of two tiles on a
            // square comes first in the list varies. ToList fixes that order once; a lazy query
            // would shuffle again on each enumeration.
            positions = positions.OrderBy(_ => random.Next()).ToList();
            var tiles = MakeTiles(positions);
            var all = tiles.Select(t => t.GetComponent<Tile>()!).ToList();

            // The start is drawn independently of the tiles, so it can fall on an empty square;
            // the steps run from 1 to 6.
            var from = new PosData(random.Next(-4, 6), random.Next(-4, 6), 0);
            int steps = random.Next(1, 7);

            var scan = PathFinder.FindAvailableMovesByScan(from, tiles, steps);
            // ToList takes a snapshot here, because the clearing and the second search overwrite
            // the same medianTile fields. A lazy query would read the later links and compare them
            // with themselves.
            var scanLinks = all.Select(t => t.medianTile).ToList();
            PathFinder.ClearRouteLinks(tiles);
            var indexed = PathFinder.FindAvailableMoves(from, tiles, steps);

            Assert.Equal(scan, indexed);
            Assert.Equal(scanLinks, all.Select(t => t.medianTile));

            // One first direction on its own, its run recorded as begun at a given turn tile (or none).
            var dir = (BoardDirections)random.Next(4);
            var median = random.Next(3) == 0 ? null : all[random.Next(all.Count)];
            PathFinder.ClearRouteLinks(tiles);
            var scanRun = ScanMoveSearch.LastTileInDirection(dir, from.X, from.Z, all, steps, median, t => (t.X, t.Z), (t, m) => t.medianTile = m);
            scanLinks = all.Select(t => t.medianTile).ToList();
            PathFinder.ClearRouteLinks(tiles);
            Assert.Equal(scanRun, PathFinder.LastTileInDirection(dir, from, tiles, steps, median));
            Assert.Equal(scanLinks, all.Select(t => t.medianTile));
            // The host lives through all 120 rounds, so this round's tiles are removed before the
            // next board is built.
            foreach (var go in tiles)
                host.World.DestroyImmediate(go);
        }
    }

    [Fact]
    public void A_tile_object_without_its_component_is_never_stood_on()
    {
        var tiles = MakeTiles([new(0, 0), new(1, 0), new(2, 0)]);
        GameObject bare = null!;
        host.World.Build(() =>
        {
            bare = new GameObject("Tile decoration") { Tag = "TILE" };
            bare.Transform.Position = new Vector3(1, 0, 0);
        });
        // The bare object comes before the real tile of square (1, 0), so a lookup that stopped at
        // the first object there would find no Tile. Two steps must still pass through to (2, 0).
        GameObject[] all = [tiles[0], bare, tiles[1], tiles[2]];

        var ends = PathFinder.FindAvailableMoves(new PosData(0, 0, 0), all, 2);
        Assert.Equal([tiles[2].GetComponent<Tile>()!], ends);
        Assert.Equal(PathFinder.FindAvailableMovesByScan(new PosData(0, 0, 0), all, 2), ends);
        Assert.Same(tiles[1].GetComponent<Tile>(), PathFinder.TileAt(all, 1, 0));
    }

    [Fact]
    public void Direction_search_records_the_given_turn_tile()
    {
        var tiles = MakeTiles([new(0, 0), new(1, 0), new(2, 0), new(2, 1)]);
        var turn = tiles[0].GetComponent<Tile>()!;
        // The three steps go (1, 0), (2, 0), (2, 1). The first run links back to the given tile
        // and the bend at (2, 0) becomes the link of the end, so walkTurns lists both in walking
        // order without the end itself.
        var ends = PathFinder.LastTileInDirection(BoardDirections.Forward, new PosData(0, 0, 0), tiles, 3, turn);
        var end = tiles[3].GetComponent<Tile>()!;
        Assert.Equal([end], ends);
        Assert.Same(turn, tiles[1].GetComponent<Tile>()!.medianTile);
        Assert.Same(tiles[2].GetComponent<Tile>(), end.medianTile);
        Assert.Equal([turn, tiles[2].GetComponent<Tile>()!], end.walkTurns);
    }

    [Fact]
    public void Route_rebuild_follows_links_and_survives_a_loop_of_links()
    {
        // A 3 x 3 field: later walks overwrite links until some chain loops.
        var positions = new List<Vector2>();
        for (int x = 0; x < 3; x++)
            for (int z = 0; z < 3; z++)
                positions.Add(new Vector2(x, z));
        var tiles = MakeTiles(positions);
        bool sawLoop = false;
        for (int steps = 2; steps <= 6; steps++)
        {
            var ends = PathFinder.FindAvailableMoves(new PosData(0, 0, 0), tiles, steps);
            foreach (var end in ends.Distinct())
            {
                sawLoop |= LinksLoop(end);
                var route = PathFinder.BuildRoute(end);
                Assert.Same(end, route[^1]);
                // Each waypoint must share a row or column with the one before, beginning at the
                // start square: (0, 0) to (2, 0) to (2, 1) passes, while (0, 0) straight to (1, 1)
                // fails.
                var at = (X: 0, Z: 0);
                foreach (var w in route)
                {
                    Assert.True(w.X == at.X || w.Z == at.Z);  // straight runs over the (full) field
                    at = (w.X, w.Z);
                }
            }
        }

        // Without at least one looping chain the route checks above would prove nothing about
        // loops, so the test demands that one occurred.
        Assert.True(sawLoop);
        PathFinder.ClearRouteLinks(tiles);
        Assert.All(tiles, t => Assert.Null(t.GetComponent<Tile>()!.medianTile));
    }

    /// <summary>
    /// Add returns false for a tile already seen, so the chain A, B, C, B is reported at the second
    /// B. The walk ends on any chain, since each tile can be added only once.
    /// </summary>
    private static bool LinksLoop(Tile end)
    {
        var seen = new HashSet<Tile> { end };
        for (var t = end.medianTile; t is not null; t = t.medianTile)
            if (!seen.Add(t))
                return true;
        return false;
    }
}
