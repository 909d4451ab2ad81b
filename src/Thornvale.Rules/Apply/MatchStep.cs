using System.Collections.Immutable;

namespace Thornvale.Rules;

/// <summary>What applying one decision gave: the next state and the events it caused, in order.</summary>
public sealed record MatchStep(MatchState State, ImmutableArray<MatchEvent> Events);
