using System.Collections.Immutable;

namespace Thornvale.Rules;

/// <summary>The pawn ended next to enemies: these may be attacked.</summary>
public sealed record FightOffered(int Attacker, ImmutableArray<int> Targets) : MatchEvent
{
    public bool Equals(FightOffered? other) =>
        other is not null && Attacker == other.Attacker && Targets.AsSpan().SequenceEqual(other.Targets.AsSpan());

    public override int GetHashCode() => HashCode.Combine(Attacker, Targets.Length);
}
