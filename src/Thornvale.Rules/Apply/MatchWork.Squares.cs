using System.Collections.Immutable;

namespace Thornvale.Rules;

// Who stands where: enemies on and beside a square, and a free square for a pawn put on the board.
internal sealed partial class MatchWork
{
    /// <summary>Every enemy pawn on (x, z), in pawn order.</summary>
    private List<int> EnemiesOn(int x, int z, Teams team)
    {
        var found = new List<int>(2);
        for (int i = 0; i < PawnCount; i++)
        {
            var p = Pawn(i);
            if (p.Team != team && p.IsAt(x, z))
                found.Add(i);
        }

        return found;
    }

    /// <summary>Enemy pawns on the four squares beside (x, z): team by team in seat order, each team's pawns in
    /// creation order.</summary>
    private ImmutableArray<int> EnemiesBeside(int x, int z, Teams team)
    {
        ImmutableArray<int>.Builder? found = null;
        for (int seat = 0; seat < start.Seats.Length; seat++)
        {
            if (seat == (int)team)
                continue;
            for (int i = 0; i < PawnCount; i++)
            {
                var p = Pawn(i);
                if ((int)p.Team == seat && Math.Abs(p.X - x) + Math.Abs(p.Z - z) == 1)
                    (found ??= ImmutableArray.CreateBuilder<int>()).Add(i);
            }
        }

        return found is null ? [] : found.ToImmutable();
    }

    /// <summary>A pawn of a team other than <paramref name="team"/>, other than pawn <paramref name="self"/>, stands on (x, z).</summary>
    private bool OtherTeamOn(int x, int z, Teams team, int self)
    {
        for (int i = 0; i < PawnCount; i++)
        {
            var p = Pawn(i);
            if (i != self && p.Team != team && p.IsAt(x, z))
                return true;
        }

        return false;
    }

    /// <summary>(x, z) unless a pawn of another team stands there; then the nearest square by walking distance (ties
    /// in search order) where none does. Pawns put on the board never share a square with another team's.</summary>
    private (int X, int Z) FreeSquare(int x, int z, Teams team, int self)
    {
        if (!OtherTeamOn(x, z, team, self))
            return (x, z);
        var seen = new bool[board.SquareCount];
        var queue = new Queue<(int X, int Z)>();
        queue.Enqueue((x, z));
        int first = board.SquareAt(x, z);
        if (first >= 0)
            seen[first] = true;
        while (queue.Count > 0)
        {
            var (cx, cz) = queue.Dequeue();
            foreach (var (dx, dz) in MatchBoard.STEPS)
            {
                int n = board.SquareAt(cx + dx, cz + dz);
                if (n < 0 || seen[n])
                    continue;
                seen[n] = true;
                var at = (board.X(n), board.Z(n));
                if (!OtherTeamOn(at.Item1, at.Item2, team, self))
                    return at;
                queue.Enqueue(at);
            }
        }

        return (x, z);
    }
}
