namespace Thornvale.Server.GameRole;

/// <summary>A person's seat of a match that ended with a winner, kept for the time its bonus may still be asked for.</summary>
internal sealed record EndedSeat(Guid MatchId, int Seat, long AccountId, DateTimeOffset EndedAt, int Gold);
