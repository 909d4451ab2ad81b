/*
 * Finds the squares where walks of exactly the given number of steps end, by recursion over
 * straight runs and turns. FindAvailableMoves starts one run per direction, and
 * LastTileInDirection branches both ways at each square before going on straight. Links are
 * written through setMedian as it goes, so a later walk overwrites an earlier one and the visiting
 * order shapes the outcome.
 */
using Thornvale.Game.Data;

namespace Thornvale.Game.Match;

/// <summary>
/// Reference move search: every square lookup scans the whole list for the first square at
/// the coordinates. Slow on purpose; it is the yardstick the indexed search is checked and
/// measured against.
/// </summary>
public static class ScanMoveSearch
{
    public static List<T> FindAvailableMoves<T>(
        int x, int z, IReadOnlyList<T> squares, int steps,
        Func<T, (int X, int Z)> coordsOf, Action<T, T?> setMedian)
        where T : class
    {
        // Squares reached by several walks are listed once per walk, and zero steps give an empty
        // list.
        var result = new List<T>();
        foreach (var dir in BoardSteps.SearchOrder)
            result.AddRange(LastTileInDirection(dir, x, z, squares, steps, null, coordsOf, setMedian));
        return result;
    }

    public static List<T> LastTileInDirection<T>(
        BoardDirections dir, int x, int z, IReadOnlyList<T> squares, int steps, T? median,
        Func<T, (int X, int Z)> coordsOf, Action<T, T?> setMedian)
        where T : class
    {
        var result = new List<T>();
        for (int i = 1; i <= steps; i++)
        {
            int qx = x + BoardSteps.DeltaX(dir) * i, qz = z + BoardSteps.DeltaZ(dir) * i;
            T? q = null;
            foreach (var square in squares)
            {
                if (coordsOf(square) == (qx, qz))
                {
                    q = square;
                    break;
                }
            }

            // A gap ends only this straight run; walks that turned off before it stay in the
            // result.
            if (q is null)
                break;
            // Linked before the walk is known to complete, so squares on dead ends are relinked
            // too.
            setMedian(q, median);
            if (i == steps)
            {
                result.Add(q);
                break;
            }

            var (turnA, turnB) = BoardSteps.Turns(dir);
            // At least one step is left here, because i == steps has already exited. With 3 steps,
            // the first square branches with 2 left and the second with 1.
            result.AddRange(LastTileInDirection(turnA, qx, qz, squares, steps - i, q, coordsOf, setMedian));
            result.AddRange(LastTileInDirection(turnB, qx, qz, squares, steps - i, q, coordsOf, setMedian));
        }

        return result;
    }
}
