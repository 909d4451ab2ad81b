namespace Thornvale.Server.Persistence;

/// <summary>A stored match.</summary>
public sealed record MatchRecord(
    Guid Id,
    long Seed,
    int Board,
    IReadOnlyList<MatchSeat> Seats,
    MatchState State,
    bool Rewarded,
    DateTimeOffset CreatedAt,
    DateTimeOffset UpdatedAt);
