using System.Collections.Immutable;

namespace Thornvale.Rules;

/// <summary>
/// Move finding: every square reachable with exactly N steps along rows and columns, turning where the walk likes
/// but never stepping straight back; pawns never block. Walks are explored in a fixed order (first direction
/// Forward, Backward, Left, Right; from a run, turns Right then Left for runs along x, Forward then Backward for runs
/// along z; the earliest turns first), which is the bots' tie-break. The route to a square is the last walk in that
/// order that ends there. Buffers are per thread and per board, reused between searches.
/// </summary>
internal sealed class WalkSearch
{
    public const int MIN_STEPS = 1;
    public const int MAX_STEPS = 6;

    [ThreadStatic] private static WalkSearch?[]? cache;

    private readonly MatchBoard board;
    private readonly int[] endStamp;
    private readonly int[] turns;
    private readonly int[] turnCount;
    private readonly int[] stack = new int[MAX_STEPS];
    private readonly List<int> ends = [];
    private int stamp;

    // What the last search was for: picking a square right after its roll needs no second search.
    private (int X, int Z, int Steps) last = (0, 0, -1);

    private WalkSearch(MatchBoard board)
    {
        this.board = board;
        endStamp = new int[board.SquareCount];
        turns = new int[board.SquareCount * MAX_STEPS];
        turnCount = new int[board.SquareCount];
    }

    /// <summary>This thread's search on <paramref name="board"/> (two boards are kept per thread).</summary>
    public static WalkSearch For(MatchBoard board)
    {
        var slots = cache ??= new WalkSearch?[2];
        if (slots[0]?.board == board)
            return slots[0]!;
        if (slots[1]?.board == board)
        {
            (slots[0], slots[1]) = (slots[1], slots[0]);
            return slots[0]!;
        }

        slots[1] = slots[0];
        slots[0] = new WalkSearch(board);
        return slots[0]!;
    }

    /// <summary>The squares reachable from (x, z) with exactly <paramref name="steps"/>, each once, in the order
    /// the search first reaches them.</summary>
    public ImmutableArray<int> Reachable(int x, int z, int steps)
    {
        Find(x, z, steps);
        return [.. ends];
    }

    /// <summary>The squares stepped onto, in order, by the walk to <paramref name="destination"/>; empty when the
    /// roll does not reach it.</summary>
    public ImmutableArray<(int X, int Z)> PathTo(int x, int z, int steps, int destination)
    {
        Find(x, z, steps);
        if (endStamp[destination] != stamp)
            return [];
        var path = ImmutableArray.CreateBuilder<(int X, int Z)>(steps);
        int cx = x, cz = z;
        for (int i = 0; i <= turnCount[destination]; i++)
        {
            int waypoint = i < turnCount[destination] ? turns[destination * MAX_STEPS + i] : destination;
            int wx = board.X(waypoint), wz = board.Z(waypoint);
            int dx = Math.Sign(wx - cx), dz = Math.Sign(wz - cz);
            while (cx != wx || cz != wz)
            {
                cx += dx;
                cz += dz;
                path.Add((cx, cz));
            }
        }

        return path.DrainToImmutable();
    }

    private void Find(int x, int z, int steps)
    {
        if (last == (x, z, steps))
            return;
        last = (x, z, steps);
        stamp++;
        ends.Clear();
        if (steps is < MIN_STEPS or > MAX_STEPS)
            return;
        for (int d = 0; d < 4; d++)
            Walk(d, x, z, steps, 0);
    }

    private void Walk(int direction, int x, int z, int steps, int depth)
    {
        var (dx, dz) = MatchBoard.STEPS[direction];
        // Runs along x turn Right (−z) then Left (+z); runs along z turn Forward (+x) then Backward (−x).
        int turnA = direction < 2 ? 3 : 0, turnB = direction < 2 ? 2 : 1;
        for (int i = 1; i <= steps; i++)
        {
            int qx = x + dx * i, qz = z + dz * i;
            int q = board.SquareAt(qx, qz);
            if (q == MatchBoard.NO_SQUARE)
                return;
            if (i == steps)
            {
                Remember(q, depth);
                return;
            }

            stack[depth] = q;
            Walk(turnA, qx, qz, steps - i, depth + 1);
            Walk(turnB, qx, qz, steps - i, depth + 1);
        }
    }

    private void Remember(int end, int depth)
    {
        if (endStamp[end] != stamp)
        {
            endStamp[end] = stamp;
            ends.Add(end);
        }

        Array.Copy(stack, 0, turns, end * MAX_STEPS, depth);
        turnCount[end] = depth;
    }
}
