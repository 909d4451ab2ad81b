/*
 * Holds two separate price arrays, either of which may be null.
 */
namespace Thornvale.Game.Networking.Models.VM;

public sealed class PricesVM
{
    public int[]? BoardPrices { get; set; }

    public int[]? PawnPrices { get; set; }
}
