/*
 * Draws the snake and roll-again symbols and the board's pickup picture on a 128-pixel canvas.
 * Snake and RollAgain are passed to Badge, which has already painted the round background and
 * finishes the texture after they return, so they only add shapes to the painter they are given.
 * Pickup creates and finishes its own painter and runs once through a Lazy field. Outlines come
 * from painting order: a wide dark shape first, then a narrower light one on top.
 */
using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.Art;

public static partial class PowerupArt
{
    /// <summary>A coiled snake, head raised, fangs bared.</summary>
    private static void Snake(Painter p, Color c)
    {
        var body = Color.FromBytes(214, 236, 96);
        var coil = new List<Vector2>();
        for (int i = 0; i <= 60; i++)
        {
            float t = i / 60f;
            // Sweeps 560 degrees, about one and a half turns, while the radius shrinks from 32 to
            // 10. That is roughly 14 per turn, so the 11-wide body leaves about 3 of dark outline
            // between neighbouring turns.
            float angle = 200f + t * 560f;
            float r = 32f - t * 22f;
            coil.Add(Shapes.OnCircle(64, 74, r, angle));
        }
        // The loop ran from the outside in. Reversed, the list ends at the outer rim, where the
        // neck takes over.
        coil.Reverse();
        var neck = Shapes.Curve(coil[^1], new Vector2(22, 60), new Vector2(44, 40), 10);
        // The neck's first point repeats the coil's last one, so it is skipped.
        var path = coil.Concat(neck.Skip(1)).ToList();
        p.Polyline(path, 17, ink);
        p.Polyline(path, 11, body);
        // Spots stop short of both ends, leaving the tail tip and the part under the head plain.
        for (int i = 4; i < path.Count - 6; i += 6) p.FillCircle(path[i].X, path[i].Y, 2.2f, c * 0.6f);
        // Head reared up with the jaws wide open and two long fangs.
        var head = new Vector2(50, 36);
        p.FillEllipse(head.X, head.Y, 21, 15, ink);
        p.FillEllipse(head.X, head.Y, 17, 11, body);
        p.FillPolygon([new(58, 30), new(90, 20), new(88, 52), new(60, 44)], ink);
        p.FillPolygon([new(62, 33), new(85, 26), new(84, 47), new(63, 41)], Color.FromBytes(200, 50, 70));
        p.FillTriangle(new Vector2(66, 31), new Vector2(73, 29), new Vector2(71, 47), cream);
        p.FillTriangle(new Vector2(77, 27), new Vector2(84, 25), new Vector2(82, 43), cream);
        p.StrokePolygon([new(66, 31), new(73, 29), new(71, 47)], 1.5f, ink);
        p.StrokePolygon([new(77, 27), new(84, 25), new(82, 43)], 1.5f, ink);
        p.FillCircle(44, 30, 4.5f, ink);
        p.FillCircle(43, 29, 1.6f, Color.White);
    }

    /// <summary>A die between two curved arrows chasing each other round it.</summary>
    private static void RollAgain(Painter p, Color c)
    {
        float m = 64;
        // Angles in degrees, half a turn apart. The first arc ends at 430 and not 70 so that it
        // runs forward through 360.
        foreach (var (from, to) in new[] { (300f, 430f), (120f, 250f) })
        {
            p.Arc(m, m, 40, from, to, 12, ink);
            p.Arc(m, m, 40, from, to, 6, cream);
            // Two points on the same circle, one ahead of the arc's end and one behind, give the
            // arrowhead its direction along the curve.
            var tip = Shapes.OnCircle(m, m, 40, to + 12);
            var back = Shapes.OnCircle(m, m, 40, to - 4);
            var head = Shapes.ArrowHead(tip, tip - back, 20, 26);
            p.FillPolygon(head, ink);
            p.FillPolygon(Shapes.ArrowHead(tip - Vector2.Normalize(tip - back) * 4, tip - back, 13, 16), cream);
        }
        // The die's half-diagonal is under 30 and the ring's inner edge is at 34, so they do not
        // touch.
        p.FillRoundedRect(m - 21, m - 21, 42, 42, 9, ink);
        p.FillRoundedRect(m - 17, m - 17, 34, 34, 7, cream);
        foreach (var pip in DiceArt.PipLayout(5))
            p.FillCircle(m - 17 + pip.X * 34, m - 17 + pip.Y * 34, 3.6f, ink);
    }

    private static Texture Pickup()
    {
        // A blue question mark with a white rim and a soft glow, so it stands out on grass and snow alike.
        var p = new Painter("powerup_pickup", SIZE, SIZE);
        float m = SIZE / 2f;
        p.Glow(m, m, 62, Color.FromBytes(150, 200, 255).WithAlpha(0.65f));
        // The initialiser appends two points to those of the arc, which bring the hook back to the
        // centre line and down.
        var stem = new List<Vector2>(Shapes.ArcPoints(m, 45, 21, -80f, 150f, 30))
        {
            new(m, 70),
            new(m, 78),
        };
        var dot = new Vector2(m, 103);
        var blue = Color.FromBytes(40, 110, 230);
        // Widths 26, 20 and 12 leave a dark rim of 3 and a white rim of 4. The dot's radius
        // follows the same widths (14, 11, 7), so its rims match the stem's.
        foreach (var (width, brush) in new (float, Brush)[]
        {
            (26f, ink),
            (20f, Brush.Solid(Color.White)),
            (12f, Brush.Linear(new Vector2(m - 20, 24), Color.FromBytes(110, 175, 255), new Vector2(m + 20, 110), blue * 0.8f)),
        })
        {
            p.Polyline(stem, width, brush);
            p.FillCircle(dot.X, dot.Y, width * 0.5f + 1f, brush);
        }
        return p.Finish();
    }
}
