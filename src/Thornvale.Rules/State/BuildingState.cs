using System.Collections.Immutable;

namespace Thornvale.Rules;

/// <summary>A house or the tower in play: its owner and, for the tower, the target rolls still to be rolled.</summary>
public readonly record struct BuildingState(Teams Owner, ImmutableArray<int> TargetRolls);
