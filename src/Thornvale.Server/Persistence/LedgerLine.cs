namespace Thornvale.Server.Persistence;

/// <summary>A ledger row as the player's gold history shows it: the row, and for a purchase what kind of item it bought.</summary>
public sealed record LedgerLine(LedgerEntry Entry, ShopItemKind? Bought)
{
    /// <summary>The operation id a winner's match reward carries; a player's reward carries <see cref="PLAYED_PREFIX"/>.</summary>
    public const string WON_PREFIX = "won:";

    public const string PLAYED_PREFIX = "played:";

    /// <summary>Whether a match reward was a winner's; null for other rows and for rewards stored before the mark existed.</summary>
    public bool? Won => Entry.Reason != LedgerReason.MatchReward || Entry.OperationId is not { } op ? null
        : op.StartsWith(WON_PREFIX, StringComparison.Ordinal) ? true
        : op.StartsWith(PLAYED_PREFIX, StringComparison.Ordinal) ? false
        : null;
}
