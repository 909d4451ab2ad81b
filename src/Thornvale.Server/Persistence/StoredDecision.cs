using Thornvale.Rules.Records;

namespace Thornvale.Server.Persistence;

/// <summary>One applied decision of a match as the store keeps it: the match, its place in the match's order
/// (0, 1, 2, …) and the decision with its moment.</summary>
public sealed record StoredDecision(Guid MatchId, int Sequence, RecordedDecision Decision);
