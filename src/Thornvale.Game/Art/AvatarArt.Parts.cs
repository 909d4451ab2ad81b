/*
 * Holds the portrait palettes and paints the layers beneath the headwear: backdrop, body, head and
 * face. Each method picks its colours and variants from the same Features value and paints
 * straight onto the shared Painter, so Make must call them from back to front. Positions are
 * pixels measured from CX and HEAD_Y with y growing downward, and HeadSize keeps the skull, eyes
 * and hats in agreement. Palette lengths feed the modulo sums in Features.Of, so adding or
 * removing a colour changes which one existing avatars get.
 */
using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.Art;

/// <summary>The drawing of each portrait feature.</summary>
public static partial class AvatarArt
{
    /// <summary>
    /// Must match the cases in DrawHeadwear. It also sets the skin, as i / HEADWEAR_COUNT: with 36
    /// avatars that gives 0 to 3, the exact range of SKINS, whereas a count of 8 would give avatar
    /// 35 skin 4, past the end.
    /// </summary>
    private const int HEADWEAR_COUNT = 9;
    private const float CX = SIZE / 2f;
    private const float HEAD_Y = 100f;

    /// <summary>
    /// Features.Of steps through these by 7, which shares no factor with 12, so twelve avatars in a
    /// row get twelve different backdrops.
    /// </summary>
    private static readonly Color[] BACKGROUNDS =
    [
        Color.FromHex("#4E8FD9")!.Value, Color.FromHex("#E0795A")!.Value, Color.FromHex("#6CBF6A")!.Value,
        Color.FromHex("#B58AE0")!.Value, Color.FromHex("#E8C25A")!.Value, Color.FromHex("#4FB8B0")!.Value,
        Color.FromHex("#D96A9B")!.Value, Color.FromHex("#8A9BB0")!.Value, Color.FromHex("#9CCB4E")!.Value,
        Color.FromHex("#E39B4C")!.Value, Color.FromHex("#5F6FD6")!.Value, Color.FromHex("#C9584E")!.Value,
    ];

    private static readonly Color[] SKINS =
    [
        Color.FromHex("#F6D3B8")!.Value, Color.FromHex("#E3AD84")!.Value,
        Color.FromHex("#B97A52")!.Value, Color.FromHex("#7A4B2E")!.Value,
    ];

    private static readonly Color[] HAIR =
    [
        Color.FromHex("#2B2220")!.Value, Color.FromHex("#6B4226")!.Value, Color.FromHex("#E3C168")!.Value,
        Color.FromHex("#B5472B")!.Value, Color.FromHex("#C9CCD1")!.Value, Color.FromHex("#3C4F8F")!.Value,
    ];

    private static readonly Color[] SHIRTS =
    [
        Color.FromHex("#2F3E63")!.Value, Color.FromHex("#7A2F3A")!.Value, Color.FromHex("#2F6B45")!.Value,
        Color.FromHex("#6A4A8C")!.Value, Color.FromHex("#8C6A2F")!.Value, Color.FromHex("#3A6F78")!.Value,
    ];

    private static readonly Color INK = Color.FromHex("#2A1E1A")!.Value;
    private static readonly Color GOLD = Color.FromHex("#F2C94C")!.Value;

    /// <summary>
    /// Scales the colour channels and leaves alpha alone; k below 1 darkens and above 1 lightens,
    /// so 0.5 shaded by 1.2 becomes 0.6.
    /// </summary>
    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private static void DrawBackground(Painter p, Features f)
    {
        var bg = BACKGROUNDS[f.Background];
        // The light sits above the middle, at y 67.2. The disc's farthest point is its bottom,
        // 124.8 away out of a radius of 153.6, so the rim gets only about 81% of the way to the
        // dark shade.
        p.FillCircle(CX, CX, CX, Brush.Radial(new Vector2(CX, CX * 0.7f), SIZE * 0.8f, Shade(bg, 1.2f), Shade(bg, 0.7f)));
        // A soft halo behind the head so the portrait reads as a badge.
        p.FillCircle(CX, HEAD_Y, 78, Brush.Radial(new Vector2(CX, HEAD_Y), 78, Color.White.WithAlpha(0.22f), Color.White.WithAlpha(0f)));
    }

    private static void DrawBody(Painter p, Features f)
    {
        var skin = SKINS[f.Skin];
        // Adding the headwear number lets avatars with the same backdrop wear different shirts.
        var shirt = SHIRTS[(f.Background + f.Headwear) % SHIRTS.Length];
        if (f.Headwear == 1) p.FillRoundedRect(CX - 58, HEAD_Y - 30, 116, 110, 40, HAIR[f.Hair]); // long hair behind
        // Centred below the texture's bottom edge, so only the shoulders show, from y 138 down.
        // The neck follows the shirt and collar to lie over both, and DrawHead later hides its
        // upper end.
        p.FillEllipse(CX, SIZE + 8, 78, 62, shirt);
        p.FillEllipse(CX, SIZE - 46, 26, 14, Shade(shirt, 0.8f));
        p.FillRect(CX - 15, HEAD_Y + 30, 30, 34, Shade(skin, 0.88f));
    }

    private static void DrawHead(Painter p, Features f)
    {
        var skin = SKINS[f.Skin];
        var (rx, ry) = HeadSize(f);
        // Ears are painted before the skull, which covers their inner halves.
        p.FillEllipse(CX - rx + 2, HEAD_Y + 4, 10, 14, Shade(skin, 0.9f));
        p.FillEllipse(CX + rx - 2, HEAD_Y + 4, 10, 14, Shade(skin, 0.9f));
        p.FillEllipse(CX, HEAD_Y, rx, ry, Brush.Radial(new Vector2(CX - 12, HEAD_Y - 14), rx * 1.6f, Shade(skin, 1.06f), Shade(skin, 0.9f)));
        if (f.Beard)
        {
            var hair = HAIR[f.Hair];
            // The negated term keeps what is below HEAD_Y + 10, leaving the lower part of the
            // ellipse as a beard. It is painted here, ahead of DrawFace, so that the mouth lands
            // on top of it.
            p.FillShape(q => MathF.Max(Sdf.Ellipse(q, new Vector2(CX, HEAD_Y + 8), rx + 1, ry + 2), -(q.Y - (HEAD_Y + 10))),
                CX - rx, HEAD_Y, CX + rx, HEAD_Y + ry + 4, hair);
        }
    }

    private static (float Rx, float Ry) HeadSize(Features f) => f.Face switch
    {
        0 => (46f, 48f),
        1 => (42f, 54f),
        _ => (52f, 46f),
    };

    private static void DrawFace(Painter p, Features f)
    {
        var (rx, _) = HeadSize(f);
        float ey = HEAD_Y - 2, dx = rx * 0.42f;
        // Brows give each face its mood.
        float tilt = f.Eyes == 3 ? 3f : -2f;
        var brow = Shade(HAIR[f.Hair], 0.8f);
        // The brows mirror each other. With tilt 3 the outer end is at ey - 12 and the inner at ey
        // - 20, so the brows rise toward the nose; with tilt -2 they are at ey - 17 and ey - 15, a
        // slight frown.
        p.Line(new Vector2(CX - dx - 9, ey - 15 + tilt), new Vector2(CX - dx + 8, ey - 17 - tilt), 4f, brow);
        p.Line(new Vector2(CX + dx - 8, ey - 17 - tilt), new Vector2(CX + dx + 9, ey - 15 + tilt), 4f, brow);
        // Both eyes use the same offsets, unmirrored, so pupils and glints point the same way.
        foreach (float sx in new[] { CX - dx, CX + dx })
        {
            switch (f.Eyes)
            {
                case 0:
                    p.FillCircle(sx, ey, 5.5f, INK);
                    p.FillCircle(sx + 1.8f, ey - 1.8f, 1.6f, Color.White);
                    break;
                case 1:
                    p.Arc(sx, ey + 3, 7, -60, 60, 3.5f, INK);
                    break;
                case 2:
                    p.FillEllipse(sx, ey, 9, 10, Color.White);
                    p.FillCircle(sx + 1, ey + 1, 5, INK);
                    p.FillCircle(sx + 2.5f, ey - 1, 1.6f, Color.White);
                    break;
                default:
                    p.FillEllipse(sx, ey + 1, 7, 5, INK);
                    // A skin-coloured lid wipes out the eye above ey, leaving the lower part of
                    // the ellipse; the line then draws the lid's edge.
                    p.FillRect(sx - 9, ey - 6, 18, 6, SKINS[f.Skin]);
                    p.Line(new Vector2(sx - 8, ey), new Vector2(sx + 8, ey), 2.5f, INK);
                    break;
            }
        }
        p.FillCircle(CX - dx - 6, HEAD_Y + 16, 7, new Color(0.95f, 0.45f, 0.45f, 0.25f));
        p.FillCircle(CX + dx + 6, HEAD_Y + 16, 7, new Color(0.95f, 0.45f, 0.45f, 0.25f));
        p.FillEllipse(CX, HEAD_Y + 9, 4, 3, Shade(SKINS[f.Skin], 0.8f));
        float my = HEAD_Y + 24;
        var lips = Color.FromHex("#8E2F2F")!.Value;
        switch (f.Mouth)
        {
            case 0:
                p.Arc(CX, my - 8, 12, 115, 245, 3.5f, INK);
                break;
            case 1:
                // The lower half of a circle makes an open mouth, and the white strip over its top
                // 4 pixels makes the teeth.
                p.FillShape(q => MathF.Max(Sdf.Circle(q, new Vector2(CX, my - 3), 12), -(q.Y - (my - 3))), CX - 12, my - 3, CX + 12, my + 10, lips);
                p.FillRect(CX - 8, my - 3, 16, 4, Color.White);
                break;
            case 2:
                p.Line(new Vector2(CX - 9, my), new Vector2(CX + 9, my - 1), 3.5f, INK);
                break;
            default:
                p.FillEllipse(CX, my, 5, 6, lips);
                break;
        }
        // The moustache comes after the mouth so that it overlaps the upper lip.
        if (f.Beard) p.FillEllipse(CX, my - 6, 14, 4, HAIR[f.Hair]);
    }
}
