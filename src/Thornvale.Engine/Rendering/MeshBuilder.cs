/*
 * Gathers vertices and triangle indices in growing lists and turns them into a Mesh on request.
 * The solids work out positions, normals and texture coordinates, then pass them through
 * AddVertex, which keeps the four vertex lists the same length. Indices count from the start of
 * the whole builder, so each solid offsets its own by the vertices already present. Box, Cylinder,
 * Sphere and Append return the builder, so calls can be chained into one mesh.
 */
using System.Numerics;

namespace Thornvale.Engine;

/// <summary>Builds meshes from simple solids, each placed by a matrix and coloured per vertex.
/// Triangles follow <see cref="Mesh"/>'s winding (cross(b − a, c − a) points outward).</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();

    public int VertexCount => vertices.Count;

    /// <summary>
    /// Copies the lists into new arrays, so later additions do not reach a mesh already made. The
    /// builder is not emptied: a second call returns the earlier solids as well.
    /// </summary>
    public Mesh ToMesh(string name) => new(name)
    {
        Vertices = vertices.ToArray(),
        Normals = normals.ToArray(),
        Uvs = uvs.ToArray(),
        Colors = colors.ToArray(),
        Indices = indices.ToArray(),
    };

    /// <summary>
    /// Returns the new vertex's index for use in AddTriangle. The normal is brought to unit length
    /// here, so callers may pass one of any non-zero length.
    /// </summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        vertices.Add(position);
        normals.Add(Vector3.Normalize(normal));
        uvs.Add(uv);
        colors.Add(color);
        return vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A flat quad with corners a, b, c, d in order around its outward normal.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        // Corners a, b and c on one line give a zero cross product, which cannot be normalized, so
        // up stands in.
        if (n.LengthSquared() < 1e-12f) n = Vector3.UnitY;
        // Each quad gets four vertices of its own, so neighbouring faces of a box keep separate
        // normals and their edges stay sharp.
        int i = AddVertex(a, n, new Vector2(0, 1), color);
        AddVertex(b, n, new Vector2(1, 1), color);
        AddVertex(c, n, new Vector2(1, 0), color);
        AddVertex(d, n, new Vector2(0, 0), color);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>An axis-aligned box, then moved by <paramref name="transform"/>.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color color, Matrix4x4? transform = null)
    {
        var h = size / 2f;
        var m = transform ?? Matrix4x4.Identity;
        // Maps corner signs to a transformed point. Since the matrix is applied before AddQuad,
        // the face normals computed there already follow it.
        Vector3 P(float x, float y, float z) => Vector3.Transform(center + new Vector3(x * h.X, y * h.Y, z * h.Z), m);
        AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), color);      // top
        AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color);  // bottom
        AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color);      // +z
        AddQuad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), color);  // -z
        AddQuad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), color);      // +x
        AddQuad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), color);  // -x
        return this;
    }

    /// <summary>A frustum along +y from <paramref name="baseCenter"/>: radius r0 at the bottom, r1 at the top
    /// (r1 = 0 gives a cone), with caps.</summary>
    public MeshBuilder Cylinder(Vector3 baseCenter, float r0, float r1, float height, Color color, int segments = 16, Matrix4x4? transform = null)
    {
        var m = transform ?? Matrix4x4.Identity;
        Vector3 T(Vector3 p) => Vector3.Transform(baseCenter + p, m);
        Vector3 N(Vector3 n) => Vector3.TransformNormal(n, m);
        // Upward tilt of the side normals: 0 for a straight cylinder, while r0 = 1, r1 = 0 and
        // height 1 give slope 1, a normal 45 degrees up. The lower limit on height avoids dividing
        // by zero.
        float slope = (r0 - r1) / MathF.Max(height, 1e-4f);
        for (int s = 0; s < segments; s++)
        {
            float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var n0 = N(Vector3.Normalize(d0 + new Vector3(0, slope, 0)));
            var n1 = N(Vector3.Normalize(d1 + new Vector3(0, slope, 0)));
            // Segments share no vertices, but both sides of a seam use the same normal for the
            // same angle, so the side still shades as round.
            int i = AddVertex(T(d0 * r0), n0, new Vector2(s / (float)segments, 1), color);
            AddVertex(T(d1 * r0), n1, new Vector2((s + 1) / (float)segments, 1), color);
            AddVertex(T(d1 * r1 + new Vector3(0, height, 0)), n1, new Vector2((s + 1) / (float)segments, 0), color);
            AddVertex(T(d0 * r1 + new Vector3(0, height, 0)), n0, new Vector2(s / (float)segments, 0), color);
            AddTriangle(i, i + 1, i + 2);
            AddTriangle(i, i + 2, i + 3);
            // A cap is built as one wedge per segment, with its own vertices because its normal
            // differs from the side's. A radius of 0 has no cap, so a 16-segment cone has 16 × 7 =
            // 112 vertices.
            if (r1 > 0)
            {
                var up = N(Vector3.UnitY);
                int c = AddVertex(T(new Vector3(0, height, 0)), up, new Vector2(0.5f, 0.5f), color);
                int p0 = AddVertex(T(d0 * r1 + new Vector3(0, height, 0)), up, Vector2.Zero, color);
                int p1 = AddVertex(T(d1 * r1 + new Vector3(0, height, 0)), up, Vector2.One, color);
                AddTriangle(c, p0, p1);
            }
            if (r0 > 0)
            {
                var down = N(-Vector3.UnitY);
                int c = AddVertex(T(Vector3.Zero), down, new Vector2(0.5f, 0.5f), color);
                int p0 = AddVertex(T(d0 * r0), down, Vector2.Zero, color);
                int p1 = AddVertex(T(d1 * r0), down, Vector2.One, color);
                // The order is reversed from the top cap so that the triangle faces down.
                AddTriangle(c, p1, p0);
            }
        }
        return this;
    }

    /// <summary>A UV sphere (or ellipsoid with <paramref name="scale"/>).</summary>
    public MeshBuilder Sphere(Vector3 center, float radius, Color color, int rings = 10, int segments = 16, Vector3? scale = null, Matrix4x4? transform = null)
    {
        var m = transform ?? Matrix4x4.Identity;
        var sc = scale ?? Vector3.One;
        // Remembered before adding anything, because the grid indices below are relative to the
        // sphere's first vertex.
        int start = vertices.Count;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // Runs to segments inclusive: the last column repeats the first one's positions but
            // has u = 1, so the texture does not run backwards across the seam.
            for (int s = 0; s <= segments; s++)
            {
                float th = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                var p = center + n * radius * sc;
                // Dividing by the scale keeps normals perpendicular to a stretched surface;
                // multiplying would tilt them the wrong way.
                AddVertex(Vector3.Transform(p, m), Vector3.TransformNormal(n / sc, m), new Vector2(s / (float)segments, r / (float)rings), color);
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // a is a grid point and b the one directly below it. With 16 segments a row is 17
                // long, so r = 1, s = 2 gives a = start + 19 and b = start + 36.
                int a = start + r * row + s, b = a + row;
                AddTriangle(a, b + 1, a + 1);
                AddTriangle(a, b, b + 1);
            }
        return this;
    }

    /// <summary>Appends another mesh moved by a matrix, optionally recoloured.</summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4 transform, Color? color = null)
    {
        int start = vertices.Count;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            // Arrays shorter than the vertex list are filled in with an up normal, zero texture
            // coordinates and white, which leaves the material colour unchanged.
            var n = i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY;
            var uv = i < mesh.Uvs.Length ? mesh.Uvs[i] : Vector2.Zero;
            var c = color ?? (mesh.Colors is { } cs && i < cs.Length ? cs[i] : Color.White);
            AddVertex(Vector3.Transform(mesh.Vertices[i], transform), Vector3.TransformNormal(n, transform), uv, c);
        }
        // Shifts indices past what is already here: with 24 vertices present, index 5 becomes 29.
        foreach (var idx in mesh.Indices) indices.Add(start + idx);
        return this;
    }
}
