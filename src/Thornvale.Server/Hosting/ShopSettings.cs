namespace Thornvale.Server.Hosting;

/// <summary>Prices in gold by board index and by pawn-model index; index 0 of each is owned by everyone.</summary>
public sealed class ShopSettings
{
    // Left null until bound: the binder would append configured prices to a pre-filled array.
    public int[]? BoardPrices { get; set; }

    public int[]? PawnPrices { get; set; }

    public int[] Boards => BoardPrices ?? [0, 500];

    public int[] Pawns => PawnPrices ?? [0, 100, 100, 200, 200, 300, 300, 400];
}
