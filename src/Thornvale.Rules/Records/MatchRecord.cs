using System.Collections.Immutable;

namespace Thornvale.Rules.Records;

/// <summary>
/// Everything needed to play a match again and to check that it ends where it ended: the board, the seats, the
/// seed and rules version it was played under, every applied decision in order (a roll with the value it showed,
/// each with its moment), and the hash of the final state. <see cref="MatchId"/> is the server's id when the server
/// recorded it, else empty. <see cref="Commitment"/> and <see cref="Salt"/> are the dice's commitment the server sent
/// at the start and the salt it revealed at the end (<see cref="SeedCommitment"/>), both empty for a match made without.
/// </summary>
public sealed record MatchRecord(
    int Board,
    bool Tutorial,
    long Seed,
    int RulesVersion,
    ImmutableArray<RecordedSeat> Seats,
    ImmutableArray<RecordedDecision> Decisions,
    string FinalHash,
    string MatchId = "",
    string Commitment = "",
    string Salt = "")
{
    /// <summary>The match's chat lines in the order they were said (none in a record made without).</summary>
    public ImmutableArray<RecordedChat> Chat { get; init; } = [];

    /// <summary>How the recorded match began, for <see cref="MatchReplay"/>.</summary>
    public MatchSetup Setup => new(MatchBoard.ForBoard(Board), [.. Seats.Select(s => s.IsBot)], Tutorial);
}
