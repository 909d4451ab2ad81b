namespace Thornvale.Server.GameRole;

/// <summary>The copy of a match that wrote is no longer the match's: another node took it over (a later epoch). Such a
/// copy must stop at once, sending nothing more.</summary>
public sealed class StaleCopyException(Guid matchId, int epoch)
    : Exception($"match {matchId}: this copy (epoch {epoch}) was taken over by a later one")
{
    public Guid MatchId { get; } = matchId;

    public int Epoch { get; } = epoch;
}
