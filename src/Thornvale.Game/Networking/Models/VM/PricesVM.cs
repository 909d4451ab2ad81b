namespace Thornvale.Game.Networking.Models.VM;

/// <summary>The shop's prices, and what gold the server pays and charges (absent from an older server: zero).</summary>
public sealed class PricesVM
{
    public int[]? BoardPrices { get; set; }

    public int[]? PawnPrices { get; set; }

    public int Win { get; set; }

    public int Play { get; set; }

    public int PerHouse { get; set; }

    public int QuickGamePrice { get; set; }
}
