using Thornvale.Engine;
using Thornvale.Game.Art;

namespace Thornvale.Game.Tests.Art;

/// <summary>The squares must read against each board's ground: a warm-white square on white snow is only told apart
/// by what lies under and around it.</summary>
public sealed class BoardPaletteTests
{
    // The square's face, as its picture draws its middle.
    private static readonly Color FACE = new(1f, 0.975f, 0.92f);

    private static double Luminance(Color c)
    {
        static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }

    private static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void Winter_squares_stand_out_from_the_snow_as_well_as_forest_squares_from_the_grass()
    {
        var forest = BoardPalette.Forest;
        var snow = BoardPalette.Snow;
        // The band under a square and its rim frame it; on snow the face itself is no help.
        Assert.True(Contrast(FACE, snow.Path) >= Contrast(FACE, forest.Path), $"path under the squares: {Contrast(FACE, snow.Path):F2} on snow, {Contrast(FACE, forest.Path):F2} in the forest");
        Assert.True(Contrast(FACE, snow.TileRim) >= Contrast(FACE, forest.TileRim), $"rim: {Contrast(FACE, snow.TileRim):F2} on snow, {Contrast(FACE, forest.TileRim):F2} in the forest");
        Assert.True(Contrast(snow.TileRim, snow.Grass) >= Contrast(FACE, forest.Grass), "the rim against the snow");
        Assert.True(Contrast(snow.Path, snow.Grass) >= 2.5, "the band under the squares against the snow");
    }
}
