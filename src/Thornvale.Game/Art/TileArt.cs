using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.Art;

/// <summary>The board square: a bevelled warm-white face (tinted by the game) on a darker raised rim.</summary>
public static class TileArt
{
    public const float FACE_SIZE = 0.9f;
    public const float RIM_SIZE = 0.96f;
    public const float FACE_HEIGHT = 0.012f;
    private const float RIM_TOP = 0.005f;
    private const float RIM_BOTTOM = -0.08f;

    public static Texture Face()
    {
        const int size = 64;
        var p = new Painter("tile-face", size, size);
        p.Clear(Color.Clear);
        var warm = new Color(1f, 0.975f, 0.92f);
        p.FillRoundedRect(0, 0, size, size, 9, new Color(0.78f, 0.75f, 0.7f));
        p.FillRoundedRect(2.5f, 2.5f, size - 5, size - 5, 7.5f, Brush.Linear(new(0, 0), new Color(1f, 1f, 0.98f), new(size, size), new Color(0.86f, 0.83f, 0.78f)));
        p.FillRoundedRect(7, 7, size - 14, size - 14, 5, Brush.Radial(new(size * 0.45f, size * 0.4f), size * 0.6f, warm, new Color(0.95f, 0.92f, 0.86f)));
        return p.Finish();
    }

    /// <summary>The square's rounded outline alone, white to be tinted (the keyboard's highlight).</summary>
    public static Texture Outline()
    {
        const int size = 64;
        var p = new Painter("tile-outline", size, size);
        p.Clear(Color.Clear);
        p.StrokeRoundedRect(7.5f, 7.5f, size - 15, size - 15, 8, 9, Color.White);
        return p.Finish();
    }

    /// <summary>The rim under one square, added to a merged board mesh.</summary>
    public static void AddRim(MeshBuilder builder, int x, int z, Color rim)
    {
        float h = RIM_TOP - RIM_BOTTOM;
        builder.Box(new Vector3(x, RIM_BOTTOM + h / 2f, z), new Vector3(RIM_SIZE, h, RIM_SIZE), rim);
    }
}
