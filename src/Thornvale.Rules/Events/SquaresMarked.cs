using System.Collections.Immutable;

namespace Thornvale.Rules;

/// <summary>A movement roll reaches these squares, as indices of the board's squares (<see cref="MatchBoard.X"/>,
/// <see cref="MatchBoard.Z"/>) in search order; possibly none: then the pawn can only sleep.</summary>
public sealed record SquaresMarked(int Pawn, ImmutableArray<int> Squares) : MatchEvent
{
    public bool Equals(SquaresMarked? other) =>
        other is not null && Pawn == other.Pawn && Squares.AsSpan().SequenceEqual(other.Squares.AsSpan());

    public override int GetHashCode() => HashCode.Combine(Pawn, Squares.Length);
}
