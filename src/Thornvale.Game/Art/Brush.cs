using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.Art;

/// <summary>What a <see cref="Painter"/> shape is filled with: a flat colour or a gradient sampled per pixel.
/// A <see cref="Color"/> converts to a solid brush implicitly.</summary>
public sealed class Brush
{
    private readonly Func<Vector2, Color> sample;
    private readonly Color solid;

    private Brush(Color solid)
    {
        this.solid = solid;
        sample = _ => solid;
        IsSolid = true;
    }

    private Brush(Func<Vector2, Color> sample)
    {
        this.sample = sample;
    }

    public bool IsSolid { get; }

    /// <summary>The colour at a pixel position (texture coordinates, y down).</summary>
    public Color At(Vector2 p) => IsSolid ? solid : sample(p);

    public static Brush Solid(Color c) => new(c);

    /// <summary>Blends from <paramref name="c0"/> at <paramref name="p0"/> to <paramref name="c1"/> at
    /// <paramref name="p1"/>, clamped beyond both ends.</summary>
    public static Brush Linear(Vector2 p0, Color c0, Vector2 p1, Color c1)
    {
        var axis = p1 - p0;
        float len2 = MathF.Max(axis.LengthSquared(), 1e-6f);
        return new(p => Color.Lerp(c0, c1, Vector2.Dot(p - p0, axis) / len2));
    }

    /// <summary>Top-to-bottom gradient between two rows.</summary>
    public static Brush Vertical(float top, Color cTop, float bottom, Color cBottom) =>
        Linear(new Vector2(0, top), cTop, new Vector2(0, bottom), cBottom);

    /// <summary>Blends from <paramref name="inner"/> at the centre to <paramref name="outer"/> at the radius.</summary>
    public static Brush Radial(Vector2 center, float radius, Color inner, Color outer) =>
        new(p => Color.Lerp(inner, outer, Vector2.Distance(p, center) / MathF.Max(radius, 1e-3f)));

    /// <summary>Any colour function of the pixel position.</summary>
    public static Brush Custom(Func<Vector2, Color> sample) => new(sample);

    public static implicit operator Brush(Color c) => new(c);
}
