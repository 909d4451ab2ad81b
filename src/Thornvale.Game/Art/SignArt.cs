using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.Art;

/// <summary>Pictures of the building signs: a pale wooden plaque the owner's colour tints, and the land plot that
/// fades away while a house is being claimed.</summary>
public static class SignArt
{
    private static readonly Lazy<Texture> plaque = new(Plaque);
    private static readonly Lazy<Texture> land = new(Land);

    /// <summary>4:3 plaque; near-white so the owner's tint shows true.</summary>
    public static Texture PlaqueImage => plaque.Value;

    /// <summary>3:2 grass plot with a fence and a flag.</summary>
    public static Texture LandImage => land.Value;

    private static Texture Plaque()
    {
        var p = new Painter("sign_plaque", 256, 192);
        p.FillRoundedRect(4, 6, 248, 182, 26, Color.Black.WithAlpha(0.4f));
        p.FillRoundedRect(4, 4, 248, 180, 26, Color.FromBytes(150, 150, 150));
        p.FillRoundedRect(14, 14, 228, 160, 18, Brush.Vertical(14, Color.White, 174, Color.FromBytes(214, 214, 214)));
        // Plank seams and grain, faint so captions stay legible.
        for (int i = 1; i < 4; i++) p.Line(new Vector2(18, 14 + i * 40), new Vector2(238, 14 + i * 40), 2, Color.FromBytes(170, 170, 170).WithAlpha(0.7f));
        for (int i = 0; i < 8; i++)
        {
            float y = 24 + i * 19 + (i % 3) * 3;
            p.Line(new Vector2(30 + i * 13 % 60, y), new Vector2(110 + i * 29 % 90, y + 2), 1.2f, Color.FromBytes(190, 190, 190).WithAlpha(0.6f));
        }
        foreach (var (x, y) in new[] { (24f, 24f), (232f, 24f), (24f, 164f), (232f, 164f) })
        {
            p.FillCircle(x, y, 5, Color.FromBytes(110, 110, 110));
            p.FillCircle(x - 1, y - 1, 2, Color.White.WithAlpha(0.8f));
        }
        return p.Finish();
    }

    private static Texture Land()
    {
        var p = new Painter("sign_land", 192, 128);
        p.FillRoundedRect(4, 10, 184, 112, 20, Color.FromBytes(60, 90, 40));
        p.FillRoundedRect(8, 12, 176, 104, 17, Brush.Vertical(12, Color.FromBytes(140, 206, 92), 116, Color.FromBytes(82, 150, 56)));
        for (int i = 0; i < 12; i++)
        {
            float x = 20 + i * 14f, y = 80 + (i % 4) * 7;
            p.Line(new Vector2(x, y), new Vector2(x - 3, y - 9), 2.2f, Color.FromBytes(60, 120, 40));
            p.Line(new Vector2(x, y), new Vector2(x + 4, y - 8), 2.2f, Color.FromBytes(60, 120, 40));
        }
        // Fence across the front.
        var wood = Color.FromBytes(150, 100, 56);
        p.Line(new Vector2(18, 96), new Vector2(174, 96), 5, wood);
        p.Line(new Vector2(18, 108), new Vector2(174, 108), 5, wood);
        for (int x = 22; x <= 170; x += 22) p.FillRoundedRect(x - 4, 84, 8, 30, 3, Color.FromBytes(176, 124, 72));
        // Flag on a pole.
        p.Line(new Vector2(96, 78), new Vector2(96, 20), 5, Color.FromBytes(90, 70, 50));
        p.FillPolygon([new(98, 20), new(140, 31), new(98, 44)], Color.White);
        p.StrokePolygon([new(98, 20), new(140, 31), new(98, 44)], 2.5f, Color.FromBytes(90, 90, 90));
        return p.Finish();
    }
}
