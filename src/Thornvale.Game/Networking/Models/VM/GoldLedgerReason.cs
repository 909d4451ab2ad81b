namespace Thornvale.Game.Networking.Models.VM;

/// <summary>Why gold changed, as the gold history names it; travels by name.</summary>
public enum GoldLedgerReason
{
    Other,
    SignUp,
    MatchWon,
    MatchPlayed,
    MatchReward,
    QuickGameFee,
    FeeReturned,
    BoughtBoard,
    BoughtPawn,
    Purchase,
    VideoBonus,
    Adjustment,
}
