using System.Collections.Immutable;

namespace Thornvale.Rules;

// Who stands where: enemies on and beside a square, and a free square for a pawn put on the board.
internal sealed partial class MatchWork
{
    /// <summary>What ending a move of the pawn on turn's team on (x, z) leads to, and the pawns it concerns: enemies
    /// on the square are killed (even on a house's claim square, which is then claimed on arrival); a house's claim
    /// square is claimed; enemies beside the square may be fought.</summary>
    public (InteractionType Kind, ImmutableArray<int> Pawns) Classify(int x, int z, Teams team)
    {
        if (EnemiesOn(x, z, team) is { } victims)
            return (InteractionType.InstantKill, [.. victims]);
        int square = board.SquareAt(x, z);
        if (square >= 0 && board.BuildingAt(square) >= 0 && board.BuildingAt(square) != board.Tower)
            return (InteractionType.Claim, []);
        var beside = EnemiesBeside(x, z, team);
        return beside.Length > 0 ? (InteractionType.RollKill, beside) : (InteractionType.None, []);
    }

    /// <summary>Every enemy pawn on (x, z), in pawn order; null when there is none.</summary>
    private List<int>? EnemiesOn(int x, int z, Teams team)
    {
        List<int>? found = null;
        for (int i = 0; i < PawnCount; i++)
        {
            var p = Pawn(i);
            if (p.Team != team && p.IsAt(x, z))
                (found ??= new List<int>(2)).Add(i);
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

    /// <summary>(x, z) unless a pawn of another team stands there; then the nearest square (fewest steps along rows
    /// and columns, ties to the first in the board's order) where none does. Pawns put on the board never share a
    /// square with another team's.</summary>
    private (int X, int Z) FreeSquare(int x, int z, Teams team, int self)
    {
        if (!OtherTeamOn(x, z, team, self))
            return (x, z);
        int best = MatchBoard.NO_SQUARE, bestDistance = int.MaxValue;
        for (int s = 0; s < board.SquareCount; s++)
        {
            int distance = Math.Abs(board.X(s) - x) + Math.Abs(board.Z(s) - z);
            if (distance < bestDistance && !OtherTeamOn(board.X(s), board.Z(s), team, self))
            {
                best = s;
                bestDistance = distance;
            }
        }

        return best == MatchBoard.NO_SQUARE ? (x, z) : (board.X(best), board.Z(best));
    }
}
