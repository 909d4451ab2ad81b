using Thornvale.Rules.Layouts;
using System.Runtime.CompilerServices;
using Thornvale.Engine;

namespace Thornvale.Game.Match;

/// <summary>
/// The tiles of one tile array with their coordinate index. Tiles never move or change during a
/// match, so one board is built per array the controller holds.
/// </summary>
public sealed class TileBoard
{
    private static readonly ConditionalWeakTable<GameObject[], TileBoard> boards = new();

    /// <summary>The array's tiles in array order; a grid index is a position in this list.</summary>
    public Tile[] Tiles { get; }
    private readonly BoardGrid grid;

    private TileBoard(GameObject[] allTiles)
    {
        // An object without its component cannot be stood on: it is left out, so no lookup finds it
        // and the first tile with a component still wins its square.
        var tiles = new List<Tile>(allTiles.Length);
        var coords = new List<(int X, int Z)>(allTiles.Length);
        foreach (var go in allTiles)
        {
            if (go.GetComponent<Tile>() is not { } tile)
                continue;
            tiles.Add(tile);
            coords.Add((tile.X, tile.Z));
        }

        Tiles = tiles.ToArray();
        grid = new BoardGrid(coords);
    }

    public static TileBoard For(GameObject[] allTiles) => boards.GetValue(allTiles, a => new TileBoard(a));

    public Tile? TileAt(int x, int z)
    {
        int i = grid.IndexAt(x, z);
        return i < 0 ? null : Tiles[i];
    }
}
