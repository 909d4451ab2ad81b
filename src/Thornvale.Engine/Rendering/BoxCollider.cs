using System.Numerics;

namespace Thornvale.Engine;

/// <summary>A box-shaped tap area in the object's local space.</summary>
public sealed class BoxCollider : Component
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Distance along the ray to the box, or null when the ray misses it.</summary>
    public float? Intersect(Ray ray)
    {
        var inv = Transform.WorldToLocal;
        var o = Vector3.Transform(ray.Origin, inv);
        var d = Vector3.TransformNormal(ray.Direction, inv);
        var min = Center - Size / 2f;
        var max = Center + Size / 2f;
        float t0 = float.NegativeInfinity, t1 = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis];
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < min[axis] || oa > max[axis]) return null;
                continue;
            }
            float a = (min[axis] - oa) / da, b = (max[axis] - oa) / da;
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1) return null;
        }
        if (t1 < 0) return null;
        float tl = MathF.Max(t0, 0f);
        // Back to world distance (the local direction may be scaled).
        var hitWorld = Vector3.Transform(o + d * tl, Transform.LocalToWorld);
        return Vector3.Distance(ray.Origin, hitWorld);
    }
}
