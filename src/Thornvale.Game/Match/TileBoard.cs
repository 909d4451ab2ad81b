using System.Runtime.CompilerServices;
using Thornvale.Engine;

namespace Thornvale.Game.Match;

/// <summary>
/// The tiles of one tile array with their coordinate index and a reusable search. Tiles never
/// move or change during a match, so one board is built per array the controller holds.
/// </summary>
public sealed class TileBoard
{
    static readonly ConditionalWeakTable<GameObject[], TileBoard> boards = new();

    public Tile?[] Tiles { get; }
    public MoveSearch Search { get; }

    TileBoard(GameObject[] allTiles)
    {
        Tiles = new Tile?[allTiles.Length];
        var coords = new List<(int X, int Z)>(allTiles.Length);
        // A tile object without its component cannot be stood on; park it where no walk can reach it.
        for (int i = 0; i < allTiles.Length; i++)
        {
            var tile = allTiles[i].GetComponent<Tile>();
            Tiles[i] = tile;
            coords.Add(tile is null ? (int.MinValue / 2, int.MinValue / 2) : ((int)allTiles[i].Transform.Position.X, (int)allTiles[i].Transform.Position.Z));
        }

        Search = new MoveSearch(new BoardGrid(coords));
    }

    public static TileBoard For(GameObject[] allTiles) => boards.GetValue(allTiles, a => new TileBoard(a));

    public Tile? TileAt(int x, int z)
    {
        int i = Search.Grid.IndexAt(x, z);
        return i < 0 ? null : Tiles[i];
    }
}
