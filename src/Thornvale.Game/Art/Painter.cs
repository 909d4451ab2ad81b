using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.Art;

/// <summary>
/// Antialiased vector drawing into an engine <see cref="Texture"/>. Coordinates are in pixels with y down (row 0 is
/// the top), pixel centres at +0.5. Every shape is a signed distance function; its coverage at a pixel is the
/// distance clamped to one pixel, which gives smooth edges without supersampling. Call <see cref="Finish"/> (or
/// <see cref="Texture.MarkChanged"/>) when done so the backend uploads the pixels.
/// </summary>
public sealed class Painter
{
    public Painter(Texture target)
    {
        Target = target;
    }

    /// <summary>Makes a clear texture of the given size and a painter over it.</summary>
    public Painter(string name, int width, int height)
        : this(new Texture(name, width, height))
    {
    }

    public Texture Target { get; }
    public int Width => Target.Width;
    public int Height => Target.Height;

    /// <summary>Marks the texture changed and returns it.</summary>
    public Texture Finish()
    {
        Target.MarkChanged();
        return Target;
    }

    public void Clear(Color c) => Target.Fill(c);

    /// <summary>Fills any shape given by a signed distance (negative inside, in pixels) over a bounding box.</summary>
    public void FillShape(Func<Vector2, float> distance, float minX, float minY, float maxX, float maxY, Brush brush)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(minX - 1));
        int y0 = Math.Max(0, (int)MathF.Floor(minY - 1));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX + 1));
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY + 1));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float coverage = Math.Clamp(0.5f - distance(p), 0f, 1f);
                if (coverage > 0f) Target.BlendPixel(x, y, brush.At(p), coverage);
            }
        }
    }

    /// <summary>Draws only the band of width <paramref name="width"/> centred on a shape's edge.</summary>
    public void StrokeShape(Func<Vector2, float> distance, float minX, float minY, float maxX, float maxY, float width, Brush brush)
    {
        float h = width / 2f;
        FillShape(p => MathF.Abs(distance(p)) - h, minX - h, minY - h, maxX + h, maxY + h, brush);
    }

    public void FillCircle(float cx, float cy, float r, Brush brush) =>
        FillShape(p => Sdf.Circle(p, new Vector2(cx, cy), r), cx - r, cy - r, cx + r, cy + r, brush);

    public void StrokeCircle(float cx, float cy, float r, float width, Brush brush) =>
        StrokeShape(p => Sdf.Circle(p, new Vector2(cx, cy), r), cx - r, cy - r, cx + r, cy + r, width, brush);

    public void FillEllipse(float cx, float cy, float rx, float ry, Brush brush) =>
        FillShape(p => Sdf.Ellipse(p, new Vector2(cx, cy), rx, ry), cx - rx, cy - ry, cx + rx, cy + ry, brush);

    public void FillRect(float x, float y, float w, float h, Brush brush) => FillRoundedRect(x, y, w, h, 0f, brush);

    public void FillRoundedRect(float x, float y, float w, float h, float radius, Brush brush) =>
        FillShape(p => Sdf.RoundedRect(p, x, y, w, h, radius), x, y, x + w, y + h, brush);

    public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float width, Brush brush) =>
        StrokeShape(p => Sdf.RoundedRect(p, x, y, w, h, radius), x, y, x + w, y + h, width, brush);

    /// <summary>A line with round caps.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Brush brush)
    {
        float h = width / 2f;
        FillShape(p => Sdf.Segment(p, a, b) - h, MathF.Min(a.X, b.X) - h, MathF.Min(a.Y, b.Y) - h,
            MathF.Max(a.X, b.X) + h, MathF.Max(a.Y, b.Y) + h, brush);
    }

    /// <summary>Connected round-capped lines through the points (closed joins the last to the first).</summary>
    public void Polyline(IReadOnlyList<Vector2> points, float width, Brush brush, bool closed = false)
    {
        if (points.Count < 2) return;
        float h = width / 2f;
        var (min, max) = Bounds(points);
        int x0 = Math.Max(0, (int)MathF.Floor(min.X - h - 1)), y0 = Math.Max(0, (int)MathF.Floor(min.Y - h - 1));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(max.X + h + 1)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(max.Y + h + 1));
        if (x1 < x0 || y1 < y0) return;
        // Each segment only visits its own box; the union keeps the highest coverage, so joints blend once.
        int w = x1 - x0 + 1;
        var coverage = new float[w * (y1 - y0 + 1)];
        int segments = closed ? points.Count : points.Count - 1;
        for (int i = 0; i < segments; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            int sx0 = Math.Max(x0, (int)MathF.Floor(MathF.Min(a.X, b.X) - h - 1)), sy0 = Math.Max(y0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - h - 1));
            int sx1 = Math.Min(x1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + h + 1)), sy1 = Math.Min(y1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + h + 1));
            for (int y = sy0; y <= sy1; y++)
                for (int x = sx0; x <= sx1; x++)
                {
                    float c = Math.Clamp(0.5f - (Sdf.Segment(new Vector2(x + 0.5f, y + 0.5f), a, b) - h), 0f, 1f);
                    ref float slot = ref coverage[(y - y0) * w + (x - x0)];
                    if (c > slot) slot = c;
                }
        }
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float c = coverage[(y - y0) * w + (x - x0)];
                if (c > 0f) Target.BlendPixel(x, y, brush.At(new Vector2(x + 0.5f, y + 0.5f)), c);
            }
    }

    /// <summary>Fills a polygon (even-odd rule; any winding).</summary>
    public void FillPolygon(IReadOnlyList<Vector2> points, Brush brush)
    {
        if (points.Count < 3) return;
        var (min, max) = Bounds(points);
        FillShape(p => Sdf.Polygon(p, points), min.X, min.Y, max.X, max.Y, brush);
    }

    public void StrokePolygon(IReadOnlyList<Vector2> points, float width, Brush brush) => Polyline(points, width, brush, closed: true);

    /// <summary>A regular polygon; rotation in degrees, 0 puts a corner straight up.</summary>
    public void FillRegularPolygon(float cx, float cy, float r, int sides, float rotation, Brush brush) =>
        FillPolygon(Shapes.Regular(cx, cy, r, sides, rotation), brush);

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Brush brush) => FillPolygon([a, b, c], brush);

    /// <summary>A star with the given number of points, first point straight up.</summary>
    public void FillStar(float cx, float cy, float outer, float inner, int points, Brush brush) =>
        FillPolygon(Shapes.Star(cx, cy, outer, inner, points), brush);

    /// <summary>A round-capped circular arc; angles in degrees clockwise from straight up.</summary>
    public void Arc(float cx, float cy, float r, float fromDeg, float toDeg, float width, Brush brush) =>
        Polyline(Shapes.ArcPoints(cx, cy, r, fromDeg, toDeg, Math.Max(8, (int)(MathF.Abs(toDeg - fromDeg) / 6f))), width, brush);

    /// <summary>A heart centred on (cx, cy) about 2r wide.</summary>
    public void FillHeart(float cx, float cy, float r, Brush brush)
    {
        FillCircle(cx - r * 0.5f, cy - r * 0.25f, r * 0.55f, brush);
        FillCircle(cx + r * 0.5f, cy - r * 0.25f, r * 0.55f, brush);
        FillTriangle(new Vector2(cx - r * 1.02f, cy - r * 0.05f), new Vector2(cx + r * 1.02f, cy - r * 0.05f), new Vector2(cx, cy + r), brush);
    }

    /// <summary>A soft round glow: full colour at the centre fading to clear at the radius.</summary>
    public void Glow(float cx, float cy, float r, Color c) =>
        FillCircle(cx, cy, r, Brush.Radial(new Vector2(cx, cy), r, c, c.WithAlpha(0f)));

    /// <summary>Copies another texture in, scaled to the rectangle, blending with its alpha (bilinear).</summary>
    public void Stamp(Texture source, float x, float y, float w, float h, Color tint)
    {
        int x0 = Math.Max(0, (int)x), y0 = Math.Max(0, (int)y);
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(x + w)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(y + h));
        for (int py = y0; py <= y1; py++)
        {
            for (int px = x0; px <= x1; px++)
            {
                float u = (px + 0.5f - x) / w * source.Width - 0.5f, v = (py + 0.5f - y) / h * source.Height - 0.5f;
                if (u < -0.5f || v < -0.5f || u > source.Width - 0.5f || v > source.Height - 0.5f) continue;
                var c = Sample(source, u, v) * tint;
                Target.BlendPixel(px, py, c with { A = 1f }, c.A);
            }
        }
    }

    private static Color Sample(Texture t, float u, float v)
    {
        int ix = (int)MathF.Floor(u), iy = (int)MathF.Floor(v);
        float fx = u - ix, fy = v - iy;
        Color At(int x, int y) => t.GetPixel(Math.Clamp(x, 0, t.Width - 1), Math.Clamp(y, 0, t.Height - 1));
        var top = Color.Lerp(At(ix, iy), At(ix + 1, iy), fx);
        var bottom = Color.Lerp(At(ix, iy + 1), At(ix + 1, iy + 1), fx);
        return Color.Lerp(top, bottom, fy);
    }

    private static (Vector2 Min, Vector2 Max) Bounds(IReadOnlyList<Vector2> points)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }
}
