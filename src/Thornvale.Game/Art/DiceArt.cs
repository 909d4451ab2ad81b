/*
 * Paints the six faces of a light and a dark die and two prompt pictures, each set when its
 * property is first read. Faces() and both prompts start from Blank(), which lays down shadow,
 * rim, face and highlight in that order, then add their own marks and call Finish() to get the
 * texture. Pip positions come from PipLayout() as fractions and are scaled by SIZE, while most
 * other measures are plain pixels tuned to a side of 128.
 */
using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.Art;

/// <summary>Die faces (light: white with black pips; dark: charcoal with light grey pips) and the two
/// tap-to-roll pictures. Drawn once per run and shared.</summary>
public static class DiceArt
{
    public const int SIZE = 128;

    private static readonly Color lightFace = Color.FromBytes(252, 250, 244);
    private static readonly Color lightShade = Color.FromBytes(218, 214, 206);
    private static readonly Color lightRim = Color.FromBytes(120, 116, 110);
    private static readonly Color lightPip = Color.FromBytes(22, 22, 26);
    private static readonly Color darkFace = Color.FromBytes(70, 72, 80);
    private static readonly Color darkShade = Color.FromBytes(40, 41, 47);
    private static readonly Color darkRim = Color.FromBytes(18, 18, 22);
    private static readonly Color darkPip = Color.FromBytes(206, 208, 214);
    private static readonly Color gold = Color.FromBytes(255, 196, 40);

    /// <summary>
    /// The lambda runs on first read and yields one array that later readers share, so a caller
    /// that wrote into it would change the faces for everyone.
    /// </summary>
    private static readonly Lazy<Texture[]> light = new(() => Faces("dice_light", false));
    private static readonly Lazy<Texture[]> dark = new(() => Faces("dice_dark", true));
    private static readonly Lazy<Texture> tapToRoll = new(TapToRoll);
    private static readonly Lazy<Texture> enemyTapToRoll = new(EnemyTapToRoll);

    /// <summary>Entry k−1 shows k pips.</summary>
    public static Texture[] LightFaces => light.Value;
    public static Texture[] DarkFaces => dark.Value;
    public static Texture TapToRollImage => tapToRoll.Value;
    public static Texture EnemyTapToRollImage => enemyTapToRoll.Value;

    /// <summary>Pip centres of a face as fractions of its side.</summary>
    public static Vector2[] PipLayout(int value)
    {
        // On a 128-pixel face these land at 35.84, 64 and 92.16.
        const float lo = 0.28f, mid = 0.5f, hi = 0.72f;
        // A value outside 1 to 6 gives an empty layout and not an exception, so such a face would
        // simply have no pips.
        return value switch
        {
            1 => [new(mid, mid)],
            2 => [new(hi, lo), new(lo, hi)],
            3 => [new(hi, lo), new(mid, mid), new(lo, hi)],
            4 => [new(lo, lo), new(hi, lo), new(lo, hi), new(hi, hi)],
            5 => [new(lo, lo), new(hi, lo), new(mid, mid), new(lo, hi), new(hi, hi)],
            6 => [new(lo, lo), new(hi, lo), new(lo, mid), new(hi, mid), new(lo, hi), new(hi, hi)],
            _ => [],
        };
    }

    private static Texture[] Faces(string name, bool isDark)
    {
        var faces = new Texture[6];
        for (int v = 1; v <= 6; v++)
        {
            var p = Blank($"{name}_{v}", isDark);
            foreach (var pip in PipLayout(v)) Pip(p, pip * SIZE, isDark);
            faces[v - 1] = p.Finish();
        }
        return faces;
    }

    /// <summary>A rounded die face with a soft top-lit gradient and a rim.</summary>
    private static Painter Blank(string name, bool isDark)
    {
        var p = new Painter(name, SIZE, SIZE);
        var face = isDark ? darkFace : lightFace;
        var shade = isDark ? darkShade : lightShade;
        // The shadow reaches y = 127 and the rim drawn over it only 124, so it shows mainly along
        // the bottom edge.
        p.FillRoundedRect(2, 3, SIZE - 4, SIZE - 4, 24, Color.Black.WithAlpha(0.35f));
        p.FillRoundedRect(3, 2, SIZE - 6, SIZE - 6, 22, isDark ? darkRim : lightRim);
        // Inset 3 pixels from the rim, with the corner radius cut from 22 to 19 to keep the rim
        // evenly wide. The gradient's ends, 5 and 121, are the top and bottom of this rectangle.
        p.FillRoundedRect(6, 5, SIZE - 12, SIZE - 12, 19, Brush.Vertical(5, face, SIZE - 7, shade));
        p.FillRoundedRect(12, 9, SIZE - 24, 10, 5, Color.White.WithAlpha(isDark ? 0.06f : 0.5f));
        return p;
    }

    private static void Pip(Painter p, Vector2 c, bool isDark)
    {
        var pip = isDark ? darkPip : lightPip;
        float r = SIZE * 0.085f;
        // Drawn before the pip and 1.2 pixels lower, so only a thin crescent stays visible below
        // it: a light edge on the white die, a dark one on the charcoal die.
        p.FillCircle(c.X, c.Y + 1.2f, r, isDark ? Color.Black.WithAlpha(0.5f) : Color.White.WithAlpha(0.9f));
        // The brush centre sits about 3.3 pixels up and left of the pip's, which puts the bright
        // spot on the side the face is lit from.
        p.FillCircle(c.X, c.Y, r, Brush.Radial(c - new Vector2(r * 0.3f), r * 1.3f, Color.Lerp(pip, Color.White, isDark ? 0.3f : 0.25f), pip));
    }

    /// <summary>A light die with a golden tap ripple: "press me".</summary>
    private static Texture TapToRoll()
    {
        var p = Blank("dice_tap", false);
        float c = SIZE / 2f;
        // The rings grow fainter outward, from 0.8 to 0.45, to look like a spreading ripple.
        p.StrokeCircle(c, c, 38, 6, gold.WithAlpha(0.45f));
        p.StrokeCircle(c, c, 26, 7, gold.WithAlpha(0.8f));
        p.FillCircle(c, c, 14, Brush.Radial(new Vector2(c - 4, c - 4), 18, Color.FromBytes(255, 232, 140), gold));
        p.StrokeCircle(c, c, 14, 2.5f, Color.FromBytes(150, 100, 10));
        // These corners lie further out than PipLayout's. At 0.2 a pip's centre is 0.3 * 128 *
        // 1.414 = 54 pixels from the middle and clears the outer ring; at 0.28 it would be 40 and
        // sit on it.
        foreach (var pip in new Vector2[] { new(0.2f, 0.2f), new(0.8f, 0.2f), new(0.2f, 0.8f), new(0.8f, 0.8f) })
            p.FillCircle(pip.X * SIZE, pip.Y * SIZE, 7, lightPip.WithAlpha(0.75f));
        return p.Finish();
    }

    /// <summary>A dark die with an hourglass: another team is rolling.</summary>
    private static Texture EnemyTapToRoll()
    {
        var p = Blank("dice_enemy", true);
        float c = SIZE / 2f;
        var glass = darkPip;
        p.FillRoundedRect(c - 28, c - 38, 56, 8, 3, glass);
        p.FillRoundedRect(c - 28, c + 30, 56, 8, 3, glass);
        // The outline runs between the inner edges of the two caps, c - 30 and c + 30, and narrows
        // to 6 pixels at the neck.
        p.StrokePolygon([new(c - 22, c - 30), new(c + 22, c - 30), new(c + 3, c), new(c + 22, c + 30), new(c - 22, c + 30), new(c - 3, c)], 4, glass);
        // Sand in the upper half, then the heap below; both stay inside the outline.
        p.FillPolygon([new(c - 14, c - 24), new(c + 14, c - 24), new(c, c - 6)], gold.WithAlpha(0.85f));
        p.FillPolygon([new(c, c + 10), new(c + 16, c + 27), new(c - 16, c + 27)], gold.WithAlpha(0.85f));
        return p.Finish();
    }
}
