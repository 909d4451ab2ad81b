using System.Collections.Immutable;

namespace Thornvale.Rules;

/// <summary>A roll from the tower's claim square matched one of its target rolls; <paramref name="Remaining"/> are
/// still to be rolled (none: the tower is captured, a <see cref="BuildingClaimed"/> follows).</summary>
public sealed record TowerRollMatched(int Pawn, int Building, int Roll, ImmutableArray<int> Remaining) : MatchEvent
{
    public bool Equals(TowerRollMatched? other) =>
        other is not null && Pawn == other.Pawn && Building == other.Building && Roll == other.Roll && Remaining.AsSpan().SequenceEqual(other.Remaining.AsSpan());

    public override int GetHashCode() => HashCode.Combine(Pawn, Building, Roll, Remaining.Length);
}
