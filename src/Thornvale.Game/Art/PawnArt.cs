/*
 * Draws the small pictures shown around a pawn and shares them for the whole run. The first read
 * of an image property runs its drawing method through a Lazy field, and later reads return the
 * same Texture, so repainting it would show wherever it is used. The drawing methods layer shapes
 * on a clear Painter and end with Finish, which marks the pixels for upload. Team emblems come
 * from TeamMarks instead.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Data;

namespace Thornvale.Game.Art;

/// <summary>Flat pictures around a pawn: the turn pointer (resting and on turn, white so the team colour tints
/// it), the fight target marker, team emblems (circle, triangle, square), dizzy stars and sleep "z".</summary>
public static class PawnArt
{
    /// <summary>
    /// Lazy's default mode lets one thread draw while others wait; an exception from the drawing is
    /// kept and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<Texture> pointer = new(() => Pointer("pawn_pointer", false));
    private static readonly Lazy<Texture> pointerTurn = new(() => Pointer("pawn_pointer_turn", true));
    private static readonly Lazy<Texture> target = new(Target);
    private static readonly Lazy<Texture> star = new(Star);
    private static readonly Lazy<Texture> z = new(Zed);

    public static Texture PointerImage => pointer.Value;
    public static Texture PointerTurnImage => pointerTurn.Value;
    public static Texture TargetImage => target.Value;
    public static Texture StarImage => star.Value;
    public static Texture SleepImage => z.Value;

    /// <summary>The team's emblem (its mark), or null for no team.</summary>
    public static Texture? EmblemOf(Teams team) => TeamMarks.ImageOf(team);

    private static Texture Pointer(string name, bool onTurn)
    {
        var p = new Painter(name, 256, 256);
        float c = 128;
        // Width 22 covers radii 89 to 111 and the white band 92 to 108, leaving a 3-pixel dark
        // edge on both sides.
        p.StrokeCircle(c, c, 100, 22, Color.Black.WithAlpha(0.3f));
        p.StrokeCircle(c, c, 100, 16, Color.White);
        if (onTurn)
        {
            // Four chevrons pointing in at the pawn; they make the spin visible.
            for (int i = 0; i < 4; i++)
            {
                float a = i * 90f + 45f;
                var tip = Shapes.OnCircle(c, c, 84, a);
                var outer = Shapes.OnCircle(c, c, 124, a);
                // The direction runs from radius 124 in to 84, so the heads point at the centre.
                var head = Shapes.ArrowHead(tip, tip - outer, 34, 46);
                p.FillPolygon(head, Color.White);
                p.StrokePolygon(head, 3, Color.Black.WithAlpha(0.35f));
            }
            p.StrokeCircle(c, c, 66, 6, Color.White.WithAlpha(0.7f));
        }
        else
        {
            for (int i = 0; i < 12; i++)
            {
                var d = Shapes.OnCircle(c, c, 100, i * 30f);
                p.FillCircle(d.X, d.Y, 4, Color.Black.WithAlpha(0.25f));
            }
        }
        return p.Finish();
    }

    private static Texture Target()
    {
        var p = new Painter("pawn_target", 128, 128);
        var red = Color.FromBytes(236, 44, 40);
        float c = 64;
        p.StrokeCircle(c, c, 44, 14, Color.Black.WithAlpha(0.45f));
        p.StrokeCircle(c, c, 44, 9, red);
        p.StrokeCircle(c, c, 20, 7, red);
        // The ticks span 32 to 60 pixels from the centre, crossing the ring at 44; their dark caps
        // reach 66 and are clipped at the texture edge.
        foreach (var (a, b) in new (Vector2, Vector2)[] { (new(c, 4), new(c, 32)), (new(c, 96), new(c, 124)), (new(4, c), new(32, c)), (new(96, c), new(124, c)) })
        {
            p.Line(a, b, 12, Color.Black.WithAlpha(0.45f));
            p.Line(a, b, 7, red);
        }
        p.FillCircle(c, c, 6, Color.White);
        return p.Finish();
    }

    private static Texture Star()
    {
        var p = new Painter("dizzy_star", 64, 64);
        p.Glow(32, 32, 31, Color.FromBytes(255, 240, 150).WithAlpha(0.6f));
        // Must come before the smaller yellow star, which leaves it showing as a rim, 5 pixels
        // deep at the points.
        p.FillStar(32, 33, 27, 12, 5, Color.FromBytes(150, 90, 0));
        p.FillStar(32, 33, 22, 9.5f, 5, Color.FromBytes(255, 224, 60));
        return p.Finish();
    }

    private static Texture Zed()
    {
        var p = new Painter("sleep_z", 64, 64);
        Vector2[] zed = [new(16, 14), new(48, 14), new(16, 50), new(48, 50)];
        // One open stroke through four corners, so the joints blend only once.
        p.Polyline(zed, 12, Color.FromBytes(40, 50, 90));
        p.Polyline(zed, 7, Color.FromBytes(220, 234, 255));
        return p.Finish();
    }
}
