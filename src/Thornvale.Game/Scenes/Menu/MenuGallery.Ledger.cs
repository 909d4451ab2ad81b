/*
 * Makes the gold history sample by walking a fixed list of changes from the oldest on, summing
 * them into a running balance, and then turning the finished rows round.
 */
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Game.Scenes.Menu;

/// <summary>The gold history's sample: a player's first evening, newest first, each balance the one before plus its amount.</summary>
public static partial class MenuGallery
{
    /// <summary>
    /// Kept oldest first. The amounts add up to 1250, the same as SamplePlayer.Gold, so an edit
    /// here has to keep that sum or change both.
    /// </summary>
    private static readonly (GoldLedgerReason Reason, int Amount)[] sampleChanges =
    [
        (GoldLedgerReason.SignUp, 1000), (GoldLedgerReason.QuickGameFee, -100), (GoldLedgerReason.MatchPlayed, 150),
        (GoldLedgerReason.VideoBonus, 50), (GoldLedgerReason.QuickGameFee, -100), (GoldLedgerReason.FeeReturned, 100),
        (GoldLedgerReason.QuickGameFee, -100), (GoldLedgerReason.MatchWon, 600), (GoldLedgerReason.BoughtPawn, -750),
        (GoldLedgerReason.QuickGameFee, -100), (GoldLedgerReason.MatchWon, 500),
    ];

    // 3 January 2027, 18:00 UTC, then a change every twenty minutes.
    private const long SAMPLE_START = 1_798_999_200_000;

    public static GoldLedgerVM SampleLedger
    {
        get
        {
            var rows = new List<GoldLedgerRowVM>();
            int balance = 0;
            for (int i = 0; i < sampleChanges.Length; i++)
            {
                balance += sampleChanges[i].Amount;
                rows.Add(new GoldLedgerRowVM
                {
                    Reason = sampleChanges[i].Reason.ToString(),
                    Amount = sampleChanges[i].Amount,
                    BalanceAfter = balance,
                    At = SAMPLE_START + i * 20 * 60_000L,
                });
            }
            // Reversed only after the loop, since each balance builds on the older ones. The first
            // row then holds 1250, equal to Balance, and lies 10 * 20 = 200 minutes after
            // SAMPLE_START.
            rows.Reverse();
            return new GoldLedgerVM { Balance = balance, Rows = rows };
        }
    }
}
