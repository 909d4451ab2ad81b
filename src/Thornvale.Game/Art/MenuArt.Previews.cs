/*
 * Paints the pictures that the play screen offers as choices: DrawBoard for the two board
 * previews, DrawPawn for the pawn portraits. Get runs them as callbacks on a fresh square Painter,
 * PREVIEW pixels wide, then finishes the texture and caches it by name, so neither method does
 * that itself. They keep no state and work only through the painter they are given. Later shapes
 * cover earlier ones, so the order of the calls is part of the picture.
 */
using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.Art;

/// <summary>The board previews and pawn portraits of the play screen's pickers.</summary>
public static partial class MenuArt
{
    /// <summary>
    /// The layout is measured in cells of a tenth of the width, 32 pixels at the preview size of
    /// 320. Tile insets, corner radii and the frame are fixed pixel sizes and do not scale with
    /// PREVIEW.
    /// </summary>
    private static void DrawBoard(Painter p, bool winter)
    {
        float s = p.Width;
        var ground = winter ? Color.FromHex("#DDE9F3")!.Value : Color.FromHex("#6DAA45")!.Value;
        var ground2 = winter ? Color.FromHex("#B9CFE2")!.Value : Color.FromHex("#4C8A35")!.Value;
        p.FillRoundedRect(4, 4, s - 8, s - 8, 36, Brush.Vertical(0, ground, s, ground2));
        var tile = Color.FromHex("#F4EBDD")!.Value;
        var rim = winter ? Color.FromHex("#8EA7BF")!.Value : Color.FromHex("#7A6A52")!.Value;

        // A ring road of squares with a cross through the middle: the look of a board at a glance.
        float step = s / 10f;
        // Cells 1 to 8 of 10 leave one cell of ground on each side. Corners and crossings come up
        // more than once and are simply painted again.
        for (int i = 1; i <= 8; i++)
        {
            foreach (var (x, y) in new[] { (i, 1), (i, 8), (1, i), (8, i), (i, 4), (4, i) })
            {
                // Cell 1 starts at pixel 32: the rim covers 34 to 62 and the tile 36 to 60, so 2
                // pixels of rim show and neighbouring rims stay 4 pixels apart.
                p.FillRoundedRect(x * step + 2, y * step + 2, step - 4, step - 4, 5, rim);
                p.FillRoundedRect(x * step + 4, y * step + 4, step - 8, step - 8, 4, tile);
            }
        }
        var tower = Color.FromHex("#9B7BB8")!.Value;
        p.FillRoundedRect(4.1f * step, 4.1f * step, step * 0.8f, step * 0.8f, 6, tower);
        p.FillStar(4.5f * step, 4.5f * step, step * 0.3f, step * 0.13f, 5, HudIcons.GOLD);
        var tree = winter ? Color.FromHex("#2F5D4A")!.Value : Color.FromHex("#2E6B2A")!.Value;
        foreach (var (x, y) in new[] { (2.5f, 2.6f), (6.4f, 2.5f), (2.6f, 6.4f), (6.5f, 6.5f), (6.2f, 6f), (2.3f, 2.2f) })
        {
            p.FillTriangle(new Vector2(x * step, (y - 0.55f) * step), new Vector2((x - 0.38f) * step, (y + 0.3f) * step), new Vector2((x + 0.38f) * step, (y + 0.3f) * step), tree);
            // The snow shares the tree's tip and follows its sides: 0.35 down a tree 0.85 high,
            // the half width is 0.38 × 0.35 / 0.85, about 0.16.
            if (winter) p.FillTriangle(new Vector2(x * step, (y - 0.55f) * step), new Vector2((x - 0.16f) * step, (y - 0.2f) * step), new Vector2((x + 0.16f) * step, (y - 0.2f) * step), Color.White);
        }
        // Painted last to cover the ground's edge. The 6-pixel band is centred on the outline at
        // 4, so it runs from 1 to 7 and stays inside the picture.
        p.StrokeRoundedRect(4, 4, s - 8, s - 8, 36, 6, new Color(1, 1, 1, 0.8f));
    }

    // A blue figure from the front; the eight models differ by what they wear on their heads.
    private static void DrawPawn(Painter p, int model)
    {
        float s = p.Width, c = s / 2f;
        p.FillRoundedRect(4, 4, s - 8, s - 8, 36, Brush.Vertical(0, Color.FromHex("#34506E")!.Value, s, Color.FromHex("#1C2A3C")!.Value));
        var body = Color.FromBytes(56, 88, 214);
        var skin = Color.FromHex("#F1C9A5")!.Value;
        var metal = Color.FromHex("#C9D3E6")!.Value;
        p.FillEllipse(c, s * 0.9f, s * 0.26f, s * 0.05f, new Color(0, 0, 0, 0.3f));
        p.FillRoundedRect(c - s * 0.17f, s * 0.5f, s * 0.34f, s * 0.38f, s * 0.1f, body);
        p.FillCircle(c, s * 0.4f, s * 0.14f, skin);
        p.FillCircle(c - s * 0.05f, s * 0.39f, s * 0.018f, OUTLINE);
        p.FillCircle(c + s * 0.05f, s * 0.39f, s * 0.018f, OUTLINE);
        // Hats are placed from this height, just under the top of the head at 0.4 - 0.14 = 0.26,
        // so that they overlap the head.
        float top = s * 0.27f;
        switch (model)
        {
            case 0: // knight: a helmet with a visor slit
                // Spans 0.25 to 0.45 of the height and so hides the eyes at 0.39; the dark slit
                // takes their place.
                p.FillRoundedRect(c - s * 0.16f, top - s * 0.02f, s * 0.32f, s * 0.2f, s * 0.08f, metal);
                p.FillRect(c - s * 0.11f, top + s * 0.1f, s * 0.22f, s * 0.025f, OUTLINE);
                break;
            case 1: // wizard: a tall pointed hat with a star
                p.FillTriangle(new Vector2(c, s * 0.05f), new Vector2(c - s * 0.18f, top + s * 0.04f), new Vector2(c + s * 0.18f, top + s * 0.04f), Color.FromHex("#5B3FA6")!.Value);
                p.FillStar(c, s * 0.2f, s * 0.05f, s * 0.02f, 5, HudIcons.GOLD);
                break;
            case 2: // viking: horns
                p.FillRoundedRect(c - s * 0.15f, top, s * 0.3f, s * 0.1f, s * 0.05f, metal);
                // Angles run clockwise from straight up: 180 to 330 goes from the bottom round the
                // left side, and 30 to 180 mirrors it on the right.
                p.Arc(c - s * 0.2f, top - s * 0.02f, s * 0.08f, 180f, 330f, s * 0.04f, Color.FromHex("#F3E6C8")!.Value);
                p.Arc(c + s * 0.2f, top - s * 0.02f, s * 0.08f, 30f, 180f, s * 0.04f, Color.FromHex("#F3E6C8")!.Value);
                break;
            case 3: // king: a crown
                p.FillPolygon([new(c - s * 0.14f, top + s * 0.06f), new(c - s * 0.14f, top - s * 0.08f), new(c - s * 0.07f, top - s * 0.01f), new(c, top - s * 0.1f), new(c + s * 0.07f, top - s * 0.01f), new(c + s * 0.14f, top - s * 0.08f), new(c + s * 0.14f, top + s * 0.06f)], HudIcons.GOLD);
                break;
            case 4: // ranger: a green hood
                p.FillEllipse(c, top + s * 0.08f, s * 0.18f, s * 0.16f, Color.FromHex("#3E7A3A")!.Value);
                p.FillCircle(c, s * 0.41f, s * 0.11f, skin);
                break;
            case 5: // pirate: a black tricorn with a skull dot
                p.FillTriangle(new Vector2(c - s * 0.22f, top + s * 0.05f), new Vector2(c + s * 0.22f, top + s * 0.05f), new Vector2(c, top - s * 0.1f), Color.FromHex("#222222")!.Value);
                p.FillCircle(c, top - s * 0.01f, s * 0.025f, Color.White);
                break;
            case 6: // samurai: a helmet with a golden crest
                p.FillRoundedRect(c - s * 0.17f, top, s * 0.34f, s * 0.09f, s * 0.04f, Color.FromHex("#7A2E2E")!.Value);
                p.Polyline([new(c - s * 0.1f, top - s * 0.08f), new(c, top + s * 0.01f), new(c + s * 0.1f, top - s * 0.08f)], s * 0.03f, HudIcons.GOLD);
                break;
            default: // jester: a three-pointed hat with bells
                var red = Color.FromHex("#D23B3B")!.Value;
                p.FillTriangle(new Vector2(c - s * 0.14f, top + s * 0.05f), new Vector2(c, top + s * 0.05f), new Vector2(c - s * 0.22f, top - s * 0.1f), red);
                p.FillTriangle(new Vector2(c - s * 0.06f, top + s * 0.05f), new Vector2(c + s * 0.06f, top + s * 0.05f), new Vector2(c, top - s * 0.13f), HudIcons.GOLD);
                p.FillTriangle(new Vector2(c, top + s * 0.05f), new Vector2(c + s * 0.14f, top + s * 0.05f), new Vector2(c + s * 0.22f, top - s * 0.1f), red);
                // Each bell sits on a hat tip: the middle tip is 0.13 above top, the outer two
                // 0.1. The test against 0 is exact because x comes straight from the literals.
                foreach (float x in new[] { -0.22f, 0f, 0.22f }) p.FillCircle(c + x * s, top - (x == 0 ? 0.13f : 0.1f) * s, s * 0.025f, HudIcons.GOLD);
                break;
        }
        p.StrokeRoundedRect(4, 4, s - 8, s - 8, 36, 6, new Color(1, 1, 1, 0.8f));
    }
}
