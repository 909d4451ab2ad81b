using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.Art;

/// <summary>Pictures for building signs: the board (tinted with the owner's colour) and the land plot.</summary>
public static class BoardSignArt
{
    /// <summary>A light board with a darker frame and pegs; tinting it gives the owner's colour.</summary>
    public static Texture Board()
    {
        const int w = 192, h = 128;
        var p = new Painter("sign-board", w, h);
        p.Clear(Color.Clear);
        p.FillRoundedRect(2, 2, w - 4, h - 4, 22, new Color(0.55f, 0.55f, 0.55f));
        p.FillRoundedRect(9, 9, w - 18, h - 18, 16, Brush.Vertical(9, new Color(1f, 1f, 1f), h - 9, new Color(0.86f, 0.86f, 0.86f)));
        p.StrokeRoundedRect(15, 15, w - 30, h - 30, 12, 2.5f, new Color(1f, 1f, 1f, 0.55f));
        foreach (var (x, y) in new[] { (20f, 20f), (w - 20f, 20f), (20f, h - 20f), (w - 20f, h - 20f) })
            p.FillCircle(x, y, 4.5f, new Color(0.62f, 0.62f, 0.62f));
        return p.Finish();
    }

    /// <summary>A little fenced field with a flag: the land a house claim wins.</summary>
    public static Texture Land()
    {
        const int s = 96;
        var p = new Painter("land-tile", s, s);
        p.Clear(Color.Clear);
        var field = new[] { new Vector2(10, 60), new Vector2(48, 40), new Vector2(86, 60), new Vector2(48, 80) };
        p.FillPolygon(field, Color.FromBytes(120, 190, 80));
        p.StrokePolygon(field, 4, Color.FromBytes(110, 76, 46));
        for (int i = 1; i < 4; i++)
            p.Line(new Vector2(10 + i * 9.5f, 60 - i * 5), new Vector2(48 + i * 9.5f, 80 - i * 5), 2.5f, Color.FromBytes(90, 150, 60));
        p.Line(new Vector2(48, 60), new Vector2(48, 14), 4, Color.FromBytes(90, 70, 50));
        p.FillPolygon([new Vector2(50, 14), new Vector2(78, 22), new Vector2(50, 32)], Color.FromBytes(250, 250, 250));
        return p.Finish();
    }
}
