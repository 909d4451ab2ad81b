using System.Globalization;
using Thornvale.Game.Networking.Models.VM;

namespace Thornvale.Game.Menu;

/// <summary>How the gold history words a row: its reason, its signed amount and its moment.</summary>
public static class GoldLedgerTexts
{
    private static readonly Dictionary<GoldLedgerReason, string> reasons = new()
    {
        [GoldLedgerReason.SignUp] = "Starting gold",
        [GoldLedgerReason.MatchWon] = "Match won",
        [GoldLedgerReason.MatchPlayed] = "Match played",
        [GoldLedgerReason.MatchReward] = "Match reward",
        [GoldLedgerReason.QuickGameFee] = "Quick-game fee",
        [GoldLedgerReason.FeeReturned] = "Fee returned",
        [GoldLedgerReason.BoughtBoard] = "Bought a board",
        [GoldLedgerReason.BoughtPawn] = "Bought a pawn",
        [GoldLedgerReason.Purchase] = "Purchase",
        [GoldLedgerReason.VideoBonus] = "Video bonus",
        [GoldLedgerReason.Adjustment] = "Adjustment",
    };

    public const string OTHER = "Gold change";

    /// <summary>The reason's words; a name this game does not know (a newer server's) reads as a plain gold change.</summary>
    public static string Reason(string? name)
    {
        // Only a name counts: Enum.TryParse would also take "3" or "1, 2".
        if (name is null || !Enum.GetNames<GoldLedgerReason>().Contains(name, StringComparer.Ordinal)) return OTHER;
        return reasons.GetValueOrDefault(Enum.Parse<GoldLedgerReason>(name), OTHER);
    }

    /// <summary>"+250", "-100", "0", grouped by thousands ("+12,500").</summary>
    public static string Signed(int amount) =>
        (amount > 0 ? "+" : string.Empty) + amount.ToString("#,0", CultureInfo.InvariantCulture);

    public static string Balance(int balance) => balance.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>The moment in the player's own time zone, or in <paramref name="zone"/>; a moment missing (0) or out of range reads as nothing.</summary>
    public static string When(long unixMillis, TimeZoneInfo? zone = null)
    {
        if (unixMillis <= 0 || unixMillis > DateTimeOffset.MaxValue.ToUnixTimeMilliseconds()) return string.Empty;
        var at = TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(unixMillis), zone ?? TimeZoneInfo.Local);
        return at.ToString("d MMM yyyy, HH:mm", CultureInfo.InvariantCulture);
    }
}
