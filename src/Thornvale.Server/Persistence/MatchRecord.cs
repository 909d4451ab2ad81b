namespace Thornvale.Server.Persistence;

/// <summary>A stored match; <see cref="RulesVersion"/> is 0 for a match whose decisions are not recorded (stored before
/// records were kept), and <see cref="FinalHash"/> is null until the match ended.</summary>
public sealed record MatchRecord(
    Guid Id,
    long Seed,
    int Board,
    IReadOnlyList<MatchSeat> Seats,
    MatchState State,
    bool Rewarded,
    DateTimeOffset CreatedAt,
    DateTimeOffset UpdatedAt)
{
    public int RulesVersion { get; init; }

    public string? FinalHash { get; init; }

    /// <summary>The node that runs the match (its node id), or null.</summary>
    public string? Host { get; init; }

    /// <summary>Which copy of the match may write it: a copy rebuilt on another node takes the next one.</summary>
    public int Epoch { get; init; }

    /// <summary>The salt of the match's dice commitment (lower-case hexadecimal); null for a match stored without.</summary>
    public string? DiceSalt { get; init; }

    /// <summary>A quick game (its rematch takes the fee again).</summary>
    public bool QuickGame { get; init; }
}
