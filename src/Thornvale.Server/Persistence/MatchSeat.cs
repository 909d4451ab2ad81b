namespace Thornvale.Server.Persistence;

/// <summary>A seat of a match (its team number); <see cref="AccountId"/> is null for a bot.</summary>
public sealed record MatchSeat(int Seat, long? AccountId, int PawnModel);
