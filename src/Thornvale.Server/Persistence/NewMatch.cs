namespace Thornvale.Server.Persistence;

/// <summary>A match to store: its id, the seed of its generator, its board and its seats; <paramref name="Host"/> names the
/// game role that runs it (null: none named); <paramref name="RulesVersion"/> the rules it is played under when its
/// decisions are recorded (<see cref="Rules.MatchRules.VERSION"/>), 0 when no record is kept; <paramref name="DiceSalt"/> the salt of its
/// dice commitment (<see cref="Rules.Records.SeedCommitment"/>, lower-case hexadecimal), null when it has none.</summary>
public sealed record NewMatch(Guid Id, long Seed, int Board, IReadOnlyList<MatchSeat> Seats, MatchState State = MatchState.Waiting, string? Host = null,
    int RulesVersion = 0, string? DiceSalt = null)
{
    /// <summary>A quick game (its rematch takes the fee again).</summary>
    public bool QuickGame { get; init; }
}
