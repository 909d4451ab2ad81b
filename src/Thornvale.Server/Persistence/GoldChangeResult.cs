namespace Thornvale.Server.Persistence;

/// <summary>The outcome and the account as it stands afterwards (null only for <see cref="GoldChangeOutcome.NoAccount"/>).</summary>
public sealed record GoldChangeResult(GoldChangeOutcome Outcome, Account? Account);
