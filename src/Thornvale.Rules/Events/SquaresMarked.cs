using System.Collections.Immutable;

namespace Thornvale.Rules;

/// <summary>A movement roll reaches these squares (possibly none: then the pawn can only sleep).</summary>
public sealed record SquaresMarked(int Pawn, ImmutableArray<(int X, int Z)> Squares) : MatchEvent;
