namespace Thornvale.Server.Persistence;

/// <summary>The outcome and the account as it stands afterwards (null only for <see cref="PurchaseOutcome.NoAccount"/>).</summary>
public sealed record PurchaseResult(PurchaseOutcome Outcome, Account? Account)
{
    public bool Succeeded => Outcome is PurchaseOutcome.Bought or PurchaseOutcome.AlreadyDone;
}
