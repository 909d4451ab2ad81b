using Thornvale.Rules.Layouts;
using Thornvale.Game.Data;

namespace Thornvale.Game.Match;

/// <summary>
/// The walk search behind move finding, on square indices of a <see cref="BoardGrid"/>.
/// It explores every walk of exactly N steps (no step straight back) in the fixed search
/// order, lists each walk's end square, records per visited square the turn square at
/// which the visiting run began (last walk wins) and remembers, per end square, the turn
/// squares of the last walk that ended there. Buffers are reused between searches.
/// </summary>
public sealed class MoveSearch
{
    public const int NO_SQUARE = -1;

    /// <summary>The die's faces: a walk of any other length is no move. The search's cost grows
    /// exponentially with the length, so a longer one must never be tried.</summary>
    public const int MIN_STEPS = 1;
    public const int MAX_STEPS = 6;

    private readonly BoardGrid grid;
    private readonly int[] median;
    private readonly int[] touchStamp;
    private readonly int[] endStamp;
    private readonly List<int>[] routes;
    private readonly int[] chainMark;
    private int routeStamp;
    private readonly List<int> results = [];
    private readonly List<int> touched = [];
    private int[] turnStack = new int[8];
    private int stamp;

    public MoveSearch(BoardGrid grid)
    {
        this.grid = grid;
        median = new int[grid.Count];
        touchStamp = new int[grid.Count];
        endStamp = new int[grid.Count];
        routes = new List<int>[grid.Count];
        chainMark = new int[grid.Count];
    }

    public BoardGrid Grid => grid;

    /// <summary>End squares of the last search, once per walk, in search order.</summary>
    public IReadOnlyList<int> Results => results;

    /// <summary>Every square the last search stepped onto, in order of first visit.</summary>
    public IReadOnlyList<int> Touched => touched;

    /// <summary>Turn square recorded on a square by the last search, or <see cref="NO_SQUARE"/>.</summary>
    public int MedianOf(int square) => touchStamp[square] == stamp ? median[square] : NO_SQUARE;

    /// <summary>Turn squares, in walking order, of the last walk of the last search that ended on the square.</summary>
    public IReadOnlyList<int> RouteTo(int square) =>
        endStamp[square] == stamp ? routes[square] : Array.Empty<int>();

    /// <summary>
    /// Waypoints to the picked square: the turn squares, then the square itself. Normally the
    /// chain of recorded turn squares; when later walks have closed that chain into a loop,
    /// the turns of the last walk that ended on the square instead, so the pawn still walks
    /// along tiles to where it was sent.
    /// </summary>
    public void BuildRoute(int picked, List<int> waypoints)
    {
        waypoints.Clear();
        waypoints.Add(picked);
        int chainStamp = ++routeStamp;
        chainMark[picked] = chainStamp;
        for (int t = MedianOf(picked); t != NO_SQUARE; t = MedianOf(t))
        {
            if (chainMark[t] == chainStamp)
            {
                waypoints.Clear();
                waypoints.AddRange(RouteTo(picked));
                waypoints.Add(picked);
                return;
            }

            chainMark[t] = chainStamp;
            waypoints.Insert(0, t);
        }
    }

    /// <summary>All four first directions from (x, z), in the order Forward, Backward, Left, Right.</summary>
    public void FindAll(int x, int z, int steps)
    {
        Begin(steps);
        if (steps is < MIN_STEPS or > MAX_STEPS)
            return;
        foreach (var dir in BoardSteps.SearchOrder)
            Walk(dir, x, z, steps, NO_SQUARE, 0);
    }

    /// <summary>Only the walks whose first run goes in <paramref name="dir"/>, that run recorded as begun at <paramref name="startMedian"/>.</summary>
    public void FindInDirection(BoardDirections dir, int x, int z, int steps, int startMedian)
    {
        Begin(steps + 1);
        if (steps is < MIN_STEPS or > MAX_STEPS)
            return;
        int depth = 0;
        if (startMedian != NO_SQUARE)
            turnStack[depth++] = startMedian;
        Walk(dir, x, z, steps, startMedian, depth);
    }

    private void Begin(int steps)
    {
        stamp++;
        results.Clear();
        touched.Clear();
        if (turnStack.Length < steps && steps <= MAX_STEPS + 1)
            turnStack = new int[steps];
    }

    private void Walk(BoardDirections dir, int x, int z, int steps, int runMedian, int depth)
    {
        int dx = BoardSteps.DeltaX(dir), dz = BoardSteps.DeltaZ(dir);
        var (turnA, turnB) = BoardSteps.Turns(dir);
        for (int i = 1; i <= steps; i++)
        {
            int qx = x + dx * i, qz = z + dz * i;
            int q = grid.IndexAt(qx, qz);
            if (q == NO_SQUARE)
                return;

            if (touchStamp[q] != stamp)
            {
                touchStamp[q] = stamp;
                touched.Add(q);
            }
            median[q] = runMedian;

            if (i == steps)
            {
                results.Add(q);
                Remember(q, depth);
                return;
            }

            turnStack[depth] = q;
            Walk(turnA, qx, qz, steps - i, q, depth + 1);
            Walk(turnB, qx, qz, steps - i, q, depth + 1);
        }
    }

    private void Remember(int end, int depth)
    {
        var route = routes[end] ??= new List<int>(4);
        route.Clear();
        for (int i = 0; i < depth; i++)
            route.Add(turnStack[i]);
        endStamp[end] = stamp;
    }
}
