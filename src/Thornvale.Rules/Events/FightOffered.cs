using System.Collections.Immutable;

namespace Thornvale.Rules;

/// <summary>The pawn ended next to enemies: these may be attacked.</summary>
public sealed record FightOffered(int Attacker, ImmutableArray<int> Targets) : MatchEvent;
