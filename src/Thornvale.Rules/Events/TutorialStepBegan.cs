using System.Collections.Immutable;

namespace Thornvale.Rules;

/// <summary>The tutorial's script moved to a step; its first pawns were put on <paramref name="Squares"/>.</summary>
public sealed record TutorialStepBegan(int Step, ImmutableArray<(int X, int Z)> Squares) : MatchEvent
{
    public bool Equals(TutorialStepBegan? other) =>
        other is not null && Step == other.Step && Squares.AsSpan().SequenceEqual(other.Squares.AsSpan());

    public override int GetHashCode() => HashCode.Combine(Step, Squares.Length);
}
