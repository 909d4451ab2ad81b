namespace Thornvale.Rules.Layouts;

/// <summary>
/// Coordinate index over an ordered list of squares. The square at (x, z) is the first entry
/// of the list with those coordinates, exactly as a scan of the list would find it.
/// </summary>
public sealed class BoardGrid
{
    private const int NONE = -1;

    private readonly int minX;
    private readonly int minZ;
    private readonly int width;
    private readonly int depth;
    private readonly int[] cells;

    public int Count { get; }

    public BoardGrid(IReadOnlyList<(int X, int Z)> squares)
    {
        Count = squares.Count;
        if (Count == 0)
        {
            cells = [];
            return;
        }

        int maxX = int.MinValue, maxZ = int.MinValue;
        minX = int.MaxValue;
        minZ = int.MaxValue;
        foreach (var (x, z) in squares)
        {
            minX = Math.Min(minX, x);
            minZ = Math.Min(minZ, z);
            maxX = Math.Max(maxX, x);
            maxZ = Math.Max(maxZ, z);
        }

        width = maxX - minX + 1;
        depth = maxZ - minZ + 1;
        cells = new int[width * depth];
        Array.Fill(cells, NONE);
        // Walk backwards so the first entry of a coordinate is the one left in the cell.
        for (int i = squares.Count - 1; i >= 0; i--)
            cells[(squares[i].X - minX) * depth + squares[i].Z - minZ] = i;
    }

    /// <summary>Index of the square at (x, z) in the list this grid was built from, or −1.</summary>
    public int IndexAt(int x, int z)
    {
        int cx = x - minX, cz = z - minZ;
        if ((uint)cx >= (uint)width || (uint)cz >= (uint)depth)
            return NONE;
        return cells[cx * depth + cz];
    }
}
