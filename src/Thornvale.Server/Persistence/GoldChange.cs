namespace Thornvale.Server.Persistence;

/// <summary>
/// One change of gold. <see cref="OperationId"/>, when set, makes the change idempotent for the
/// account (a rewarded video's id, a match fee's "fee:match"). <see cref="MatchId"/> ties it to a match.
/// </summary>
public sealed record GoldChange(LedgerReason Reason, int Amount, string? OperationId = null, Guid? MatchId = null);
