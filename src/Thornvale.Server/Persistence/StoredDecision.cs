using Thornvale.Rules.Records;

namespace Thornvale.Server.Persistence;

/// <summary>One applied decision of a match as the store keeps it: the match, its place in the match's order
/// (0, 1, 2, …), the decision with its moment, and the epoch of the copy of the match that made it (it is stored only
/// while that is the match's epoch).</summary>
public sealed record StoredDecision(Guid MatchId, int Sequence, RecordedDecision Decision, int Epoch = 0);
