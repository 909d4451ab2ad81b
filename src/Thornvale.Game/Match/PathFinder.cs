using Thornvale.Engine;
using Thornvale.Game.Data;

namespace Thornvale.Game.Match;

/// <summary>
/// Move finding: every square a pawn can reach with exactly its roll, in search order
/// (Forward, Backward, Left, Right; within a direction the walks that turn earliest first),
/// plus the route links the walk is rebuilt from. Uses a coordinate index over the tile array;
/// <see cref="FindAvailableMovesByScan"/> is the plain scanning search it must agree with.
/// </summary>
public static class PathFinder
{
    public static List<Tile> FindAvailableMoves(PosData fromPos, GameObject[] allTiles, int steps)
    {
        var board = TileBoard.For(allTiles);
        board.Search.FindAll(fromPos.X, fromPos.Z, steps);
        return Publish(board);
    }

    public static List<Tile> LastTileInDirection(BoardDirections dir, PosData pos, GameObject[] allTiles, int steps, Tile? median)
    {
        var board = TileBoard.For(allTiles);
        int medianIdx = MoveSearch.NO_SQUARE;
        if (median is not null)
            medianIdx = Array.IndexOf(board.Tiles, median);
        board.Search.FindInDirection(dir, pos.X, pos.Z, steps, medianIdx);
        var result = Publish(board);
        if (median is not null && medianIdx == MoveSearch.NO_SQUARE)
        {
            // A median from outside the array still belongs at the head of every remembered walk.
            foreach (var end in result)
                if (end.walkTurns.Count == 0 || end.walkTurns[0] != median)
                    end.walkTurns.Insert(0, median);
            foreach (var i in board.Search.Touched)
                if (board.Search.MedianOf(i) == MoveSearch.NO_SQUARE && board.Tiles[i] is { } t)
                    t.medianTile = median;
        }

        return result;
    }

    /// <summary>The reference search: each step scans the whole array for the first tile at the square.</summary>
    public static List<Tile> FindAvailableMovesByScan(PosData fromPos, GameObject[] allTiles, int steps)
    {
        var tiles = new List<Tile>(allTiles.Length);
        foreach (var go in allTiles)
            if (go.GetComponent<Tile>() is { } t)
                tiles.Add(t);
        return ScanMoveSearch.FindAvailableMoves(fromPos.X, fromPos.Z, tiles, steps, t => (t.X, t.Z), (t, m) => t.medianTile = m);
    }

    /// <summary>The first tile whose truncated position is (x, z), or null.</summary>
    public static Tile? TileAt(GameObject[] allTiles, int x, int z) => TileBoard.For(allTiles).TileAt(x, z);

    /// <summary>
    /// Waypoints of the move to <paramref name="picked"/>: the chain of <see cref="Tile.medianTile"/>
    /// links, then the square itself. If later walks closed the chain into a loop, the turns of
    /// the last walk that ended on the square are used instead, so the pawn still walks along
    /// tiles to it.
    /// </summary>
    public static List<Tile> BuildRoute(Tile picked)
    {
        var route = new List<Tile> { picked };
        int mark = ++picked.World.State<RouteMarks>().last;
        picked.routeMark = mark;
        for (var t = picked.medianTile; t is not null; t = t.medianTile)
        {
            if (t.routeMark == mark)
            {
                route.Clear();
                route.AddRange(picked.walkTurns);
                route.Add(picked);
                return route;
            }

            t.routeMark = mark;
            route.Insert(0, t);
        }

        return route;
    }

    /// <summary>Forgets every route link (done when a move starts).</summary>
    public static void ClearRouteLinks(GameObject[] allTiles)
    {
        foreach (var go in allTiles)
        {
            if (go.GetComponent<Tile>() is { } t)
            {
                t.medianTile = null;
                t.walkTurns.Clear();
            }
        }
    }

    /// <summary>The last route mark handed out in a world: marks only need to be new among its own tiles.</summary>
    private sealed class RouteMarks
    {
        public int last;
    }

    private static List<Tile> Publish(TileBoard board)
    {
        var search = board.Search;
        var tiles = board.Tiles;
        foreach (int i in search.Touched)
        {
            int m = search.MedianOf(i);
            tiles[i].medianTile = m == MoveSearch.NO_SQUARE ? null : tiles[m];
        }

        var result = new List<Tile>(search.Results.Count);
        foreach (int i in search.Results)
        {
            var end = tiles[i];
            result.Add(end);
            end.walkTurns.Clear();
            foreach (int turn in search.RouteTo(i))
                end.walkTurns.Add(tiles[turn]);
        }

        return result;
    }
}
