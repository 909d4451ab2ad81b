/*
 * Measures how far a point lies from a shape's outline, using stateless functions. Circle,
 * Ellipse, RoundedRect and Polygon go negative inside, while Segment and Polyline never drop below
 * zero, as a line has no interior. Polyline and Polygon take the minimum of Segment over their
 * edges.
 */
using System.Numerics;

namespace Thornvale.Game.Art;

/// <summary>Signed distances (pixels, negative inside) of the shapes the <see cref="Painter"/> draws.</summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>Approximate ellipse distance (exact on the axes, good enough for antialiasing).</summary>
    public static float Ellipse(Vector2 p, Vector2 c, float rx, float ry)
    {
        var d = p - c;
        float k0 = MathF.Sqrt(d.X * d.X / (rx * rx) + d.Y * d.Y / (ry * ry));
        float k1 = MathF.Sqrt(d.X * d.X / (rx * rx * rx * rx) + d.Y * d.Y / (ry * ry * ry * ry));
        // At the centre k1 is 0 and the division would give NaN, so the smaller radius is used.
        // With rx 4, ry 2 and d (6, 0), k0 is 1.5 and k1 0.375, giving 2.
        return k1 < 1e-6f ? -MathF.Min(rx, ry) : k0 * (k0 - 1f) / k1;
    }

    public static float RoundedRect(Vector2 p, float x, float y, float w, float h, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(w, h) / 2f);
        var half = new Vector2(w / 2f, h / 2f);
        var q = Vector2.Abs(p - new Vector2(x, y) - half) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // A zero-length segment takes t = 0, which avoids dividing by zero and measures to a.
        float t = ab.LengthSquared() < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    public static float Polyline(Vector2 p, IReadOnlyList<Vector2> pts, bool closed)
    {
        // Returned unchanged when there are fewer than two points.
        float d = float.MaxValue;
        for (int i = 0; i + 1 < pts.Count; i++) d = MathF.Min(d, Segment(p, pts[i], pts[i + 1]));
        if (closed && pts.Count > 2) d = MathF.Min(d, Segment(p, pts[^1], pts[0]));
        return d;
    }

    /// <summary>Distance to the polygon's edges, negative inside by the even-odd rule.</summary>
    public static float Polygon(Vector2 p, IReadOnlyList<Vector2> pts)
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = pts.Count - 1; i < pts.Count; j = i++)
        {
            var a = pts[i];
            var b = pts[j];
            d = MathF.Min(d, Segment(p, a, b));
            // The Y tests differ only if a.Y and b.Y do, so horizontal edges never reach the
            // division.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside ? -d : d;
    }
}
