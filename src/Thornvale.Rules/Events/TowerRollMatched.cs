using System.Collections.Immutable;

namespace Thornvale.Rules;

/// <summary>A roll from the tower's claim square matched one of its target rolls; <paramref name="Remaining"/> are
/// still to be rolled (none: the tower is captured, a <see cref="BuildingClaimed"/> follows).</summary>
public sealed record TowerRollMatched(int Pawn, int Building, int Roll, ImmutableArray<int> Remaining) : MatchEvent;
