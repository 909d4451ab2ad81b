/*
 * Paints hair, hats and helms over a portrait's finished face. DrawHeadwear takes the skull size
 * from HeadSize, the source the head and face drawing also use, and places each style from the top
 * of the skull, so it fits all three face shapes. Later shapes cover earlier ones, so the order of
 * calls inside a case is part of the picture. Curved pieces with a straight edge come from signed
 * distances: the larger of two distances is negative only where both shapes overlap.
 */
using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.Art;

/// <summary>The nine headwear styles, the feature that tells portraits apart first.</summary>
public static partial class AvatarArt
{
    /// <summary>
    /// Features.Of takes the style modulo HEADWEAR_COUNT, so it runs from 0 to 8 and the default
    /// branch is style 8. This must run after DrawFace, to lie over the forehead, and before
    /// MaskRound, which trims what leaves the circle.
    /// </summary>
    private static void DrawHeadwear(Painter p, Features f)
    {
        var (rx, ry) = HeadSize(f);
        // y grows downward, so smaller values are higher: face 0 has ry 48, which puts top at 52.
        float top = HEAD_Y - ry;
        var hair = HAIR[f.Hair];
        switch (f.Headwear)
        {
            case 0: // short hair with a side fringe
                HairCap(p, rx, ry, hair);
                p.FillEllipse(CX - rx * 0.3f, top + 14, rx * 0.7f, 12, hair);
                break;
            case 1: // long hair
                // The hair behind the neck is painted by DrawBody, which tests for style 1 itself,
                // so the two numbers must change together.
                HairCap(p, rx, ry, hair);
                p.FillEllipse(CX + rx * 0.2f, top + 12, rx * 0.8f, 12, hair);
                break;
            case 2: // bun
                // Goes down first so that the cap, whose upper edge is at top - 6, hides the bun's
                // lower part.
                p.FillCircle(CX, top - 10, 20, Shade(hair, 0.9f));
                HairCap(p, rx, ry, hair);
                break;
            case 3: // spikes
                var spikes = new List<Vector2>();
                // Seven valleys with six peaks between them. At rx 46 the valleys are 16 apart and
                // each peak sits 8 further right, alternating between top - 16 and top - 8.
                for (int k = 0; k <= 6; k++)
                {
                    float x = CX - rx - 2 + k * (2 * rx + 4) / 6f;
                    spikes.Add(new Vector2(x, top + 22));
                    if (k < 6) spikes.Add(new Vector2(x + (2 * rx + 4) / 12f, top - 16 + (k % 2) * 8));
                }
                spikes.Add(new Vector2(CX + rx, top + 30));
                spikes.Add(new Vector2(CX - rx, top + 30));
                p.FillPolygon(spikes, hair);
                break;
            case 4: // bald with a headband
                p.FillEllipse(CX - 14, top + 12, 12, 6, Color.White.WithAlpha(0.35f));
                // Keeps the part of a slightly enlarged head ellipse that lies within 7 of top +
                // 26, so the band's ends follow the head's curve.
                p.FillShape(q => MathF.Max(Sdf.Ellipse(q, new Vector2(CX, HEAD_Y), rx + 1, ry + 1), MathF.Abs(q.Y - (top + 26)) - 7),
                    CX - rx - 2, top + 18, CX + rx + 2, top + 34, Color.FromHex("#D94A4A")!.Value);
                break;
            case 5: // cap with a brim
                // Six entries on in a list of 12, so the cap never takes the backdrop's own entry:
                // background 9 gives 15 % 12 = 3.
                var cap = BACKGROUNDS[(f.Background + 6) % BACKGROUNDS.Length];
                p.FillShape(q => MathF.Max(Sdf.Ellipse(q, new Vector2(CX, HEAD_Y - 6), rx + 3, ry + 3), q.Y - (top + 24)),
                    CX - rx - 4, top - 10, CX + rx + 4, top + 26, Shade(cap, 0.9f));
                p.FillEllipse(CX + rx * 0.55f, top + 24, rx * 0.75f, 7, Shade(cap, 0.7f));
                p.FillCircle(CX, top - 1, 5, Shade(cap, 0.6f));
                break;
            case 6: // crown
                HairCap(p, rx, ry, hair);
                float cy = top + 4;
                p.FillPolygon([new(CX - 36, cy), new(CX - 40, cy - 34), new(CX - 20, cy - 16), new(CX, cy - 40),
                    new(CX + 20, cy - 16), new(CX + 40, cy - 34), new(CX + 36, cy)], GOLD);
                p.FillCircle(CX, cy - 12, 5, Color.FromHex("#D94A6A")!.Value);
                p.FillCircle(CX - 22, cy - 8, 4, Color.FromHex("#4AA3D9")!.Value);
                p.FillCircle(CX + 22, cy - 8, 4, Color.FromHex("#4AD98A")!.Value);
                break;
            case 7: // wizard hat
                var robe = Color.FromHex("#3B3FA8")!.Value;
                p.FillPolygon([new(CX - rx - 12, top + 22), new(CX + 8, top - 62), new(CX + rx + 12, top + 22)], robe);
                p.FillEllipse(CX, top + 22, rx + 16, 9, Shade(robe, 0.75f));
                p.FillStar(CX - 4, top - 10, 10, 4, 5, GOLD);
                p.FillStar(CX + 16, top + 8, 6, 2.5f, 5, GOLD);
                break;
            default: // horned helm
                var steel = Color.FromHex("#A7B0BA")!.Value;
                var horn = Color.FromHex("#F1E6C8")!.Value;
                foreach (float side in new[] { -1f, 1f })
                {
                    var root = new Vector2(CX + side * (rx - 2), top + 14);
                    var tip = new Vector2(CX + side * (rx + 30), top - 34);
                    // Horns come before the helm so that the dome overlaps their roots.
                    p.Polyline(Shapes.Curve(root, new Vector2(CX + side * (rx + 34), top + 8), tip), 14f, horn);
                    p.FillCircle(tip.X, tip.Y, 4, horn);
                }
                p.FillShape(q => MathF.Max(Sdf.Ellipse(q, new Vector2(CX, HEAD_Y - 4), rx + 4, ry + 4), q.Y - (top + 26)),
                    CX - rx - 6, top - 10, CX + rx + 6, top + 28, steel);
                // The rim spans top + 20 to top + 28 and so covers the dome's cut edge at top +
                // 26.
                p.FillRect(CX - rx - 4, top + 20, 2 * rx + 8, 8, Shade(steel, 0.75f));
                p.FillRect(CX - 4, top + 20, 8, 26, Shade(steel, 0.75f));
                break;
        }
    }

    // Hair over the top half of the head.
    private static void HairCap(Painter p, float rx, float ry, Color hair) =>
        p.FillShape(q => MathF.Max(Sdf.Ellipse(q, new Vector2(CX, HEAD_Y - 4), rx + 4, ry + 2), q.Y - (HEAD_Y - ry * 0.35f)),
            CX - rx - 6, HEAD_Y - ry - 8, CX + rx + 6, HEAD_Y, hair);
}
