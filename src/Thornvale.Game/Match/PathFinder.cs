using Thornvale.Engine;

namespace Thornvale.Game.Match;

/// <summary>The tile on a square of a tile array, through the array's coordinate index.</summary>
public static class PathFinder
{
    public static Tile? TileAt(GameObject[] allTiles, int x, int z) => TileBoard.For(allTiles).TileAt(x, z);
}
