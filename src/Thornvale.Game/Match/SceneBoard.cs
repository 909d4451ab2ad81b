using Thornvale.Rules;
using Thornvale.Rules.Layouts;

namespace Thornvale.Game.Match;

/// <summary>The rules' board of a scene: its tiles and buildings as the scene laid them out. A scene built from a
/// shipped layout gets that layout's board itself (shared by every match on it); any other (a test's small board)
/// gets one made from its pieces.</summary>
public static class SceneBoard
{
    /// <summary>Name of the stand-in tower of a board that has none: its claim square lies on no tile, so nothing
    /// ever claims it.</summary>
    public const string NO_TOWER = "~no tower";

    public static MatchBoard Of(int boardId, IReadOnlyList<Tile> tiles, IReadOnlyList<ClaimTarget> buildings)
    {
        var shipped = MatchBoard.ForBoard(boardId);
        return Matches(BoardLayouts.ForBoard(boardId), tiles, buildings) ? shipped : MatchBoard.From(Layout(boardId, tiles, buildings));
    }

    private static bool Matches(BoardLayout layout, IReadOnlyList<Tile> tiles, IReadOnlyList<ClaimTarget> buildings)
    {
        if (layout.Squares.Count != tiles.Count || layout.Buildings.Count != buildings.Count)
            return false;
        for (int i = 0; i < tiles.Count; i++)
        {
            var s = layout.Squares[i];
            var t = tiles[i];
            if (s.X != t.X || s.Z != t.Z || s.ClaimZone != t.claimZone || s.ProximityToFinish != t.proximityToFinish)
                return false;
        }

        for (int i = 0; i < buildings.Count; i++)
            if (layout.Buildings[i].Name != buildings[i].Name || layout.Buildings[i].IsTower != buildings[i].finishClaim)
                return false;
        return true;
    }

    private static BoardLayout Layout(int boardId, IReadOnlyList<Tile> tiles, IReadOnlyList<ClaimTarget> buildings)
    {
        var squares = new List<BoardSquare>(tiles.Count);
        var claimSquares = new Dictionary<ClaimTarget, (int X, int Z)>();
        int minX = 0, maxX = 0, minZ = 0, maxZ = 0;
        foreach (var t in tiles)
        {
            string? building = t.claimZone ? t.claimTarget?.Name : null;
            squares.Add(new BoardSquare(t.X, t.Z, building is not null, building, t.proximityToFinish));
            if (t.claimZone && t.claimTarget is { } target)
                claimSquares.TryAdd(target, (t.X, t.Z));
            (minX, maxX, minZ, maxZ) = (Math.Min(minX, t.X), Math.Max(maxX, t.X), Math.Min(minZ, t.Z), Math.Max(maxZ, t.Z));
        }

        var list = new List<BoardBuilding>(buildings.Count + 1);
        bool tower = false;
        foreach (var b in buildings)
        {
            var (cx, cz) = claimSquares.TryGetValue(b, out var at) ? at : (int.MinValue / 2, int.MinValue / 2);
            var p = b.Transform.Position;
            list.Add(new BoardBuilding(b.Name, b.finishClaim, (int)p.X, (int)p.Z, cx, cz, b.SpawnX, b.SpawnZ, 0f));
            tower |= b.finishClaim;
        }

        if (!tower)
            list.Add(new BoardBuilding(NO_TOWER, true, maxX + 1000, maxZ + 1000, maxX + 1000, maxZ + 1000, 0, 0, 0f));
        return new BoardLayout("Scene", boardId, squares, list, [], (minX, maxX, minZ, maxZ));
    }
}
