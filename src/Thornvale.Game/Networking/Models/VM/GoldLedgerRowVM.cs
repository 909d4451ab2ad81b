namespace Thornvale.Game.Networking.Models.VM;

/// <summary>One change of gold: why (a <see cref="GoldLedgerReason"/> name), by how much, the balance it left, when, and its match.</summary>
public sealed class GoldLedgerRowVM
{
    public string? Reason { get; set; }

    public int Amount { get; set; }

    public int BalanceAfter { get; set; }

    /// <summary>When, in Unix milliseconds (UTC).</summary>
    public long At { get; set; }

    public string? MatchId { get; set; }
}
