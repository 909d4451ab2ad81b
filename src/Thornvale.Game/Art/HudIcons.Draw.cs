/*
 * Paints each HUD picture with fixed pixel coordinates onto a Painter that the caller creates and
 * finishes. The round buttons call Backing() first and put their glyph on top, while the loader,
 * coin, trophy, turn chip and clock draw their whole shape themselves. Later shapes cover earlier
 * ones, so the order of calls is part of each picture. Coordinates built on C assume a canvas of
 * ICON pixels; the trophy, chip and clock use a local centre c for their own sizes.
 */
using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.Art;

/// <summary>Drawing of the icons. Icon buttons carry their own round dark backing and light rim, so the picture
/// alone is the whole button.</summary>
public static partial class HudIcons
{
    public static readonly Color PANEL = new(0.09f, 0.11f, 0.16f, 0.86f);
    public static readonly Color RIM = new(1f, 1f, 1f, 0.75f);
    /// <summary>
    /// FromHex returns a nullable colour. A null here would throw in the static initialiser and
    /// make the whole class unusable, not just one icon.
    /// </summary>
    public static readonly Color GOLD = Color.FromHex("#F2C94C")!.Value;
    public static readonly Color GOLD_DARK = Color.FromHex("#B8861B")!.Value;
    private static readonly Color GLYPH = new(0.97f, 0.97f, 1f);

    /// <summary>
    /// Safe to derive from ICON in the other part because that is a const; the order of static
    /// field initialisers across parts of a class is not defined.
    /// </summary>
    private const float C = ICON / 2f;

    private static void Backing(Painter p, Color? fill = null)
    {
        p.FillCircle(C, C + 3, C - 6, new Color(0, 0, 0, 0.35f));
        // The gradient runs from 8 to 152, the top and bottom of this disc of radius 72. A null
        // fill means PANEL.
        p.FillCircle(C, C, C - 8, Brush.Vertical(8, (fill ?? PANEL) with { A = 0.9f }, ICON - 8, Shade(fill ?? PANEL, 0.7f)));
        p.StrokeCircle(C, C, C - 9, 5f, RIM);
    }

    /// <summary>
    /// Darkens the colour but leaves alpha alone; k is expected between 0 and 1, since nothing is
    /// clamped.
    /// </summary>
    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    private static void DrawSleep(Painter p)
    {
        Backing(p);
        // Crescent moon: a disc with a disc cut away.
        p.FillShape(q => MathF.Max(Sdf.Circle(q, new Vector2(66, 86), 34), -Sdf.Circle(q, new Vector2(84, 72), 30)), 30, 50, 102, 122, GOLD);
        // Each Z is one stroke through four corners of a square with side s, the second smaller
        // and higher.
        foreach (var (x, y, s) in new[] { (96f, 66f, 22f), (114f, 46f, 16f) })
            p.Polyline([new(x, y), new(x + s, y), new(x, y + s), new(x + s, y + s)], 5f, GLYPH);
    }

    private static void DrawWorld(Painter p, bool on)
    {
        Backing(p, on ? GOLD_DARK : null);
        var ocean = on ? Color.FromHex("#5FB3F0")!.Value : Color.FromHex("#3E8ED8")!.Value;
        p.FillCircle(C, C, 46, ocean);
        var land = Color.FromHex("#5DBB63")!.Value;
        p.FillEllipse(C - 16, C - 14, 20, 14, land);
        p.FillEllipse(C + 18, C + 12, 16, 20, land);
        p.FillEllipse(C - 20, C + 24, 10, 8, land);
        p.StrokeCircle(C, C, 46, 4f, GLYPH);
        p.Line(new Vector2(C - 44, C), new Vector2(C + 44, C), 2.5f, GLYPH.WithAlpha(0.6f));
        // The absolute distance to the ellipse minus 1.5 is negative only within 1.5 pixels of its
        // edge, which turns the filled shape into a 3-pixel meridian line.
        p.FillShape(q => MathF.Abs(Sdf.Ellipse(q, new Vector2(C, C), 20, 45)) - 1.5f, C - 22, C - 46, C + 22, C + 46, GLYPH.WithAlpha(0.6f));
    }

    private static void DrawZoom(Painter p, bool zoomIn)
    {
        Backing(p);
        p.StrokeCircle(C - 10, C - 10, 32, 9f, GLYPH);
        // Starts about 34 pixels from the lens centre, under the ring of radius 32, so handle and
        // lens join.
        p.Line(new Vector2(C + 14, C + 14), new Vector2(C + 40, C + 40), 14f, GLYPH);
        p.Line(new Vector2(C - 26, C - 10), new Vector2(C + 6, C - 10), 8f, GOLD);
        if (zoomIn) p.Line(new Vector2(C - 10, C - 26), new Vector2(C - 10, C + 6), 8f, GOLD);
    }

    private static void DrawChat(Painter p)
    {
        Backing(p);
        p.FillRoundedRect(34, 44, 92, 62, 22, GLYPH);
        p.FillTriangle(new Vector2(52, 100), new Vector2(76, 100), new Vector2(46, 124), GLYPH);
        // The dots need full opacity: PANEL's own alpha would let the pale bubble shine through.
        for (int k = -1; k <= 1; k++) p.FillCircle(C + k * 24, 75, 7, PANEL with { A = 1f });
    }

    private static void DrawOffline(Painter p)
    {
        Backing(p, Color.FromHex("#7A2320"));
        // Signal arcs struck through.
        for (int k = 0; k < 3; k++) p.Arc(C, C + 30, 18 + k * 18, -45, 45, 8f, GLYPH);
        p.FillCircle(C, C + 30, 7, GLYPH);
        // Drawn last so the strike crosses the arcs and the dot.
        p.Line(new Vector2(C - 40, C - 38), new Vector2(C + 40, C + 42), 10f, Color.FromHex("#FF6A5A")!.Value);
    }

    private static void DrawLoader(Painter p)
    {
        p.StrokeCircle(C, C, 56, 16f, Color.White.WithAlpha(0.18f));
        // The spinner turns counter-clockwise: its head sits straight up and the tail fades out clockwise behind it.
        p.StrokeCircle(C, C, 56, 16f, Brush.Custom(q =>
        {
            // Swapping the usual atan2 arguments puts zero straight up and counts clockwise, as y
            // grows downward.
            float deg = MathF.Atan2(q.X - C, C - q.Y) * 180f / MathF.PI;
            // Folds -180..180 into 0..360. Right of the centre gives 90 and alpha 1 - 90 / 280 =
            // 0.68; left gives -90, so 270 and 0.04; past 280 the tail is gone.
            float behind = (deg + 360f) % 360f;
            return GOLD.WithAlpha(MathF.Max(0f, 1f - behind / 280f));
        }));
        // Half the stroke's width in radius, so it rounds off the blunt head of the tail.
        p.FillCircle(C, C - 56, 8, GOLD);
    }

    private static void DrawCoin(Painter p)
    {
        // The darker disc sits 6 pixels lower and shows below the face as the coin's thickness.
        p.FillCircle(C, C + 6, 64, GOLD_DARK);
        p.FillCircle(C, C, 64, Brush.Radial(new Vector2(C - 20, C - 22), 90, Color.FromHex("#FFE69A")!.Value, GOLD));
        p.StrokeCircle(C, C, 50, 6f, GOLD_DARK);
        p.FillStar(C, C + 2, 30, 13, 5, GOLD_DARK);
    }

    private static void DrawTrophy(Painter p)
    {
        float c = 128;
        var gold = Brush.Linear(new Vector2(60, 0), Color.FromHex("#FFE69A")!.Value, new Vector2(200, 0), GOLD_DARK);
        // The handles are full rings; the bowl drawn after them hides their inner parts.
        p.StrokeCircle(c - 62, 90, 30, 12f, GOLD_DARK);
        p.StrokeCircle(c + 62, 90, 30, 12f, GOLD_DARK);
        // The bowl: the lower half of a disc under a straight rim.
        p.FillShape(q => MathF.Max(Sdf.Circle(q, new Vector2(c, 62), 74), 62 - q.Y), c - 74, 62, c + 74, 136, gold);
        p.FillRoundedRect(c - 80, 40, 160, 26, 8, gold);
        p.FillRect(c - 14, 140, 28, 40, GOLD_DARK);
        p.FillRoundedRect(c - 56, 178, 112, 22, 6, GOLD);
        p.FillRoundedRect(c - 70, 198, 140, 34, 8, Color.FromHex("#6B4226")!.Value);
        p.FillStar(c, 96, 30, 13, 5, Color.White.WithAlpha(0.85f));
    }

    private static void DrawTurnChip(Painter p)
    {
        // White so the team tint shows through; the darker pawn survives any tint.
        float c = 48;
        p.FillCircle(c, c, 44, Color.White);
        p.StrokeCircle(c, c, 42, 4f, new Color(0.75f, 0.75f, 0.75f));
        var pawn = new Color(0.55f, 0.55f, 0.55f);
        p.FillCircle(c, 30, 12, pawn);
        p.FillPolygon([new(c - 10, 40), new(c + 10, 40), new(c + 20, 70), new(c - 20, 70)], pawn);
        p.FillRoundedRect(c - 24, 66, 48, 10, 4, pawn);
    }

    private static void DrawClock(Painter p)
    {
        float c = 100;
        p.FillCircle(c, c + 4, 92, new Color(0, 0, 0, 0.35f));
        p.FillCircle(c, c, 90, PANEL);
        p.StrokeCircle(c, c, 86, 8f, GOLD);
        for (int k = 0; k < 12; k++)
        {
            var a = Shapes.OnCircle(c, c, 74, k * 30f);
            // Every third tick starts at radius 62 instead of 68, making the quarter marks twice
            // as long.
            var b = Shapes.OnCircle(c, c, k % 3 == 0 ? 62 : 68, k * 30f);
            p.Line(a, b, k % 3 == 0 ? 6f : 3f, Color.White.WithAlpha(0.7f));
        }
    }

    /// <summary>
    /// dir must be -1 (left) or 1 (right), as it both shifts the tip from the centre and serves as
    /// the pointing direction.
    /// </summary>
    private static void DrawArrow(Painter p, int dir)
    {
        Backing(p);
        var tip = new Vector2(C + dir * 30, C);
        p.FillPolygon(Shapes.ArrowHead(tip, new Vector2(dir, 0), 56, 70), GLYPH);
    }
}
