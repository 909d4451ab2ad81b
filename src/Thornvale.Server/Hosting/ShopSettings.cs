using System.Globalization;

namespace Thornvale.Server.Hosting;

/// <summary>
/// Prices in gold by board index and by pawn-model index, as comma-separated lists ("0,500"); index 0
/// of each is owned by everyone. A list is one value, so a setting of a later source (the environment,
/// the command line) replaces a list whole instead of merging with the file's entries by position.
/// </summary>
public sealed class ShopSettings
{
    public string BoardPrices { get; set; } = "0,300";

    public string PawnPrices { get; set; } = "0,100,100,200,200,300,300,400";

    public int[] Boards => Parse(BoardPrices) ?? [];

    public int[] Pawns => Parse(PawnPrices) ?? [];

    /// <summary>The prices, or null when the text is not a list of whole numbers.</summary>
    internal static int[]? Parse(string text)
    {
        var prices = new List<int>();
        foreach (string piece in text.Split(','))
        {
            if (!int.TryParse(piece.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int price))
            {
                return null;
            }

            prices.Add(price);
        }

        return [.. prices];
    }
}
