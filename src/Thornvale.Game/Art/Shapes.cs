using System.Numerics;

namespace Thornvale.Game.Art;

/// <summary>Point lists for common outlines, for <see cref="Painter.FillPolygon"/> and <see cref="Painter.Polyline"/>.
/// Angles are degrees clockwise from straight up, in texture space (y down).</summary>
public static class Shapes
{
    public static Vector2 OnCircle(float cx, float cy, float r, float deg)
    {
        float a = deg * MathF.PI / 180f;
        return new Vector2(cx + MathF.Sin(a) * r, cy - MathF.Cos(a) * r);
    }

    public static Vector2[] Regular(float cx, float cy, float r, int sides, float rotation = 0f)
    {
        var pts = new Vector2[sides];
        for (int i = 0; i < sides; i++) pts[i] = OnCircle(cx, cy, r, rotation + i * 360f / sides);
        return pts;
    }

    public static Vector2[] Star(float cx, float cy, float outer, float inner, int points, float rotation = 0f)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = OnCircle(cx, cy, i % 2 == 0 ? outer : inner, rotation + i * 180f / points);
        return pts;
    }

    public static Vector2[] ArcPoints(float cx, float cy, float r, float fromDeg, float toDeg, int segments)
    {
        var pts = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++) pts[i] = OnCircle(cx, cy, r, fromDeg + (toDeg - fromDeg) * i / segments);
        return pts;
    }

    /// <summary>An arrow head (filled triangle) at <paramref name="tip"/> pointing along <paramref name="direction"/>.</summary>
    public static Vector2[] ArrowHead(Vector2 tip, Vector2 direction, float length, float width)
    {
        var d = Vector2.Normalize(direction);
        var n = new Vector2(-d.Y, d.X);
        var back = tip - d * length;
        return [tip, back + n * (width / 2f), back - n * (width / 2f)];
    }

    /// <summary>Points along a quadratic Bézier curve.</summary>
    public static Vector2[] Curve(Vector2 a, Vector2 control, Vector2 b, int segments = 16)
    {
        var pts = new Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float t = i / (float)segments;
            pts[i] = (1 - t) * (1 - t) * a + 2 * (1 - t) * t * control + t * t * b;
        }
        return pts;
    }
}
