namespace Thornvale.Game.Networking.Models.VM;

/// <summary>One match of the player's: its id (32 hex digits), board, when it began, its seats in team order, the
/// winning seat (-1 for none), the player's own seat, and whether its record can still be watched.</summary>
public sealed class MatchHistoryRowVM
{
    public string? Id { get; set; }

    public int Board { get; set; }

    /// <summary>When it began, in Unix milliseconds (UTC).</summary>
    public long At { get; set; }

    public List<MatchHistorySeatVM>? Seats { get; set; }

    public int Winner { get; set; } = -1;

    public int YourSeat { get; set; } = -1;

    public bool Watchable { get; set; }
}
