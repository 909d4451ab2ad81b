namespace Thornvale.Server.Persistence;

/// <summary>One row of the gold ledger: every change of an account's gold, with the balance it left.</summary>
public sealed record LedgerEntry(
    long Id,
    long AccountId,
    LedgerReason Reason,
    int Amount,
    int BalanceAfter,
    Guid? MatchId,
    Guid? PurchaseId,
    string? OperationId,
    DateTimeOffset At);
