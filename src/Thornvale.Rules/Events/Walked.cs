using System.Collections.Immutable;

namespace Thornvale.Rules;

/// <summary>The pawn walked from (<paramref name="FromX"/>, <paramref name="FromZ"/>) over every square of
/// <paramref name="Path"/> in order, ending on its last.</summary>
public sealed record Walked(int Pawn, int FromX, int FromZ, ImmutableArray<(int X, int Z)> Path) : MatchEvent
{
    /// <summary>Where the walk turns, then where it ends: the points a presenter walks straight to.</summary>
    public IEnumerable<(int X, int Z)> Waypoints()
    {
        for (int i = 0; i < Path.Length; i++)
        {
            var (px, pz) = i == 0 ? (FromX, FromZ) : Path[i - 1];
            if (i == Path.Length - 1)
            {
                yield return Path[i];
            }
            else
            {
                var next = Path[i + 1];
                if (next.X - Path[i].X != Path[i].X - px || next.Z - Path[i].Z != Path[i].Z - pz)
                    yield return Path[i];
            }
        }
    }

    public bool Equals(Walked? other) =>
        other is not null && Pawn == other.Pawn && FromX == other.FromX && FromZ == other.FromZ && Path.AsSpan().SequenceEqual(other.Path.AsSpan());

    public override int GetHashCode() => HashCode.Combine(Pawn, FromX, FromZ, Path.Length);
}
