/*
 * Holds the colour sets for the two board worlds as fixed, shared instances, one green and one
 * snowy. The properties are init-only, so a variant is made with a "with" copy and leaves the
 * shared palette as it was. No parameter has a default, so a colour added to the record must be
 * given in both palettes before the code compiles.
 */
using Thornvale.Engine;

namespace Thornvale.Game.Art;

/// <summary>The colours of one board's world: ground, water, paths, plants, light and sky.</summary>
public sealed record BoardPalette(
    bool Winter,
    Color Grass,
    Color GrassAlt,
    Color Path,
    Color Water,
    Color WaterDeep,
    Color Bank,
    Color TileRim,
    Color Trunk,
    Color Leaves,
    Color LeavesAlt,
    Color Rock,
    Color Sky,
    Color Sun,
    Color Ambient)
{
    /// <summary>
    /// Warm light: the sun's red is 1 and its blue 0.84, over a dimmer ambient than the snow
    /// palette has.
    /// </summary>
    public static readonly BoardPalette Forest = new(
        Winter: false,
        Grass: Color.FromBytes(92, 148, 66),
        GrassAlt: Color.FromBytes(70, 122, 56),
        Path: Color.FromBytes(176, 138, 92),
        Water: Color.FromBytes(86, 170, 214),
        WaterDeep: Color.FromBytes(52, 122, 184),
        Bank: Color.FromBytes(128, 112, 74),
        TileRim: Color.FromBytes(120, 92, 66),
        Trunk: Color.FromBytes(112, 78, 50),
        Leaves: Color.FromBytes(62, 138, 58),
        LeavesAlt: Color.FromBytes(112, 170, 64),
        Rock: Color.FromBytes(142, 140, 134),
        Sky: Color.FromBytes(150, 200, 236),
        Sun: new Color(1f, 0.95f, 0.84f),
        Ambient: new Color(0.52f, 0.55f, 0.6f));

    /// <summary>
    /// The only palette with Winter set. Its sun leans to blue, 1 against 0.96 red, and its ambient
    /// is higher in all three channels.
    /// </summary>
    public static readonly BoardPalette Snow = new(
        Winter: true,
        Grass: Color.FromBytes(214, 224, 238),
        GrassAlt: Color.FromBytes(188, 204, 228),
        // Slate under the squares and a dark rim round them: a warm-white square on white snow needs both to stand out.
        Path: Color.FromBytes(112, 126, 156),
        Water: Color.FromBytes(168, 198, 222),
        WaterDeep: Color.FromBytes(132, 172, 208),
        Bank: Color.FromBytes(150, 166, 190),
        TileRim: Color.FromBytes(48, 58, 86),
        Trunk: Color.FromBytes(98, 70, 52),
        Leaves: Color.FromBytes(36, 96, 72),
        LeavesAlt: Color.FromBytes(52, 116, 84),
        Rock: Color.FromBytes(120, 126, 140),
        Sky: Color.FromBytes(176, 204, 232),
        Sun: new Color(0.96f, 0.97f, 1f),
        Ambient: new Color(0.58f, 0.62f, 0.7f));
}
