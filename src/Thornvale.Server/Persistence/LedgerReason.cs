namespace Thornvale.Server.Persistence;

/// <summary>Why gold changed; stored as its name.</summary>
public enum LedgerReason
{
    SignUp,
    Purchase,
    MatchReward,
    MatchFee,
    Bonus,
    Adjustment,
}
