/*
 * Adds single pieces of low-poly scenery to a ChunkedMesh shared by many of them. A shape method
 * asks For for a builder, passing a vertex count, and then writes its solids there with positions
 * already in world space. Most shapes are modelled around the origin with their foot near y = 0
 * and moved by the matrix from Place; Flowers works from the world position directly. Scatter
 * chooses what goes where, passes in hashed yaw, scale and shade, and calls Finish once the board
 * is filled.
 */
using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.Art;

/// <summary>Low-poly scenery solids (trees, rocks, bushes, flowers, snowmen) added into merged meshes.</summary>
public static partial class SceneryArt
{
    // Few facets on purpose: hundreds of trees must stay cheap to draw, and the facets read as a style.
    private const int SPHERE_RINGS = 3;
    private const int SPHERE_SEGMENTS = 5;
    /// <summary>
    /// A sphere is a grid of rings by segments with one extra row and column to close it: 4 × 6 =
    /// 24 vertices. These counts feed the For calls, so adding a solid to a shape means raising its
    /// request too.
    /// </summary>
    private const int SPHERE_VERTICES = (SPHERE_RINGS + 1) * (SPHERE_SEGMENTS + 1);
    private const int CONE_SEGMENTS = 5;
    /// <summary>
    /// Facets share no vertices, because each needs its own normal to look flat: 5 × 3 = 15.
    /// </summary>
    private const int CONE_VERTICES = CONE_SEGMENTS * 3;
    private const int TRUNK_VERTICES = 4 * 3;

    /// <summary>
    /// With row vectors the leftmost matrix applies first. Scaling and turning happen around the
    /// model's foot, and the move comes last so that the position is neither scaled nor rotated.
    /// </summary>
    private static Matrix4x4 Place(Vector3 at, float yaw, float scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at);

    public static void RoundTree(ChunkedMesh mesh, Vector3 at, float yaw, float scale, BoardPalette pal, float shade)
    {
        // Trunk and two spheres: 12 + 48 = 60 vertices.
        var b = mesh.For(TRUNK_VERTICES + SPHERE_VERTICES * 2);
        var m = Place(at, yaw, scale);
        // The trunk's point at 0.75 ends inside the canopy, whose underside is at about 0.47.
        Trunk(b, 0.09f, 0.75f, pal.Trunk, m);
        // A shade of 0 gives Leaves and 1 gives LeavesAlt, so neighbouring trees differ within one
        // palette.
        var leaves = Color.Lerp(pal.Leaves, pal.LeavesAlt, shade);
        b.Sphere(new Vector3(0, 0.85f, 0), 0.42f, leaves, SPHERE_RINGS, SPHERE_SEGMENTS, new Vector3(1f, 0.9f, 1f), m);
        b.Sphere(new Vector3(-0.16f, 1.12f, -0.06f), 0.26f, leaves * 1.15f, SPHERE_RINGS, SPHERE_SEGMENTS, null, m);
    }

    /// <summary>A conical fir; with snow set, each tier wears a white cap.</summary>
    public static void Fir(ChunkedMesh mesh, Vector3 at, float yaw, float scale, BoardPalette pal, float shade, bool snow)
    {
        // With snow there are three tiers and two caps, hence five cones; the caps depend on the
        // tier test in the loop, so the two must change together.
        var b = mesh.For(TRUNK_VERTICES + CONE_VERTICES * (snow ? 5 : 3));
        var m = Place(at, yaw, scale);
        Trunk(b, 0.08f, 0.45f, pal.Trunk, m);
        var needles = Color.Lerp(pal.Leaves, pal.LeavesAlt, shade);
        var snowColor = new Color(0.96f, 0.98f, 1f);
        float y = 0.28f, r = 0.5f;
        for (int tier = 0; tier < 3; tier++)
        {
            float h = 0.62f - tier * 0.08f;
            Cone(b, new Vector3(0, y, 0), r, h, needles * (1f + tier * 0.06f), m);
            // The lowest tier stays bare. At 55% of its height a cone has narrowed to 0.45 of its
            // radius, so a cap 0.47 wide, with its tip at 1.02 of the height, just encloses the
            // needles.
            if (snow && tier > 0)
                Cone(b, new Vector3(0, y + h * 0.55f, 0), r * 0.47f, h * 0.47f, snowColor, m);
            // The next tier starts just over halfway up this one, so they overlap without a gap.
            // Bases fall at 0.28, about 0.62 and about 0.92.
            y += h * 0.55f;
            r *= 0.74f;
        }
    }

    /// <summary>A thin four-sided trunk tapering into the canopy.</summary>
    private static void Trunk(MeshBuilder b, float radius, float height, Color color, Matrix4x4 m)
    {
        var apex = Vector3.Transform(new Vector3(0, height, 0), m);
        for (int s = 0; s < 4; s++)
        {
            float a0 = s * MathF.Tau / 4, a1 = (s + 1) * MathF.Tau / 4;
            var p0 = Vector3.Transform(new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)) * radius, m);
            var p1 = Vector3.Transform(new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1)) * radius, m);
            // Taken from points that are already transformed, so the normal is in world space and
            // needs no turning. Swapping p0 and p1 would point it inwards.
            var n = Vector3.Cross(p1 - p0, apex - p0);
            int i = b.AddVertex(p0, n, Vector2.Zero, color);
            b.AddVertex(p1, n, Vector2.Zero, color);
            b.AddVertex(apex, n, Vector2.Zero, color);
            b.AddTriangle(i, i + 1, i + 2);
        }
    }

    /// <summary>An open faceted cone (no base: nobody looks at a tree from below).</summary>
    private static void Cone(MeshBuilder b, Vector3 baseCenter, float radius, float height, Color color, Matrix4x4 m)
    {
        var apex = Vector3.Transform(baseCenter + new Vector3(0, height, 0), m);
        for (int s = 0; s < CONE_SEGMENTS; s++)
        {
            float a0 = s * MathF.Tau / CONE_SEGMENTS, a1 = (s + 1) * MathF.Tau / CONE_SEGMENTS;
            var p0 = Vector3.Transform(baseCenter + new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)) * radius, m);
            var p1 = Vector3.Transform(baseCenter + new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1)) * radius, m);
            // Outward winding: cross(b - a, c - a) must point away from the axis.
            var n = Vector3.Cross(p1 - p0, apex - p0);
            int i = b.AddVertex(p0, n, Vector2.Zero, color);
            b.AddVertex(p1, n, Vector2.Zero, color);
            b.AddVertex(apex, n, Vector2.Zero, color);
            b.AddTriangle(i, i + 1, i + 2);
        }
    }

    /// <summary>
    /// Two squashed spheres, and a third as a snow cap. Their centres sit close to the ground, so
    /// the undersides sink below it and no gap shows on uneven terrain.
    /// </summary>
    public static void Rock(ChunkedMesh mesh, Vector3 at, float yaw, float scale, BoardPalette pal, float shade, bool snow)
    {
        var b = mesh.For(SPHERE_VERTICES * 3);
        var m = Place(at, yaw, scale);
        // Brightness runs from 0.85 to 1.15 of the palette's rock colour as shade goes from 0 to
        // 1.
        var stone = pal.Rock * (0.85f + 0.3f * shade);
        b.Sphere(new Vector3(0, 0.08f, 0), 0.32f, stone, SPHERE_RINGS, SPHERE_SEGMENTS, new Vector3(1f, 0.62f, 0.8f), m);
        b.Sphere(new Vector3(0.24f, 0.04f, 0.12f), 0.18f, stone * 0.92f, SPHERE_RINGS, SPHERE_SEGMENTS, new Vector3(1f, 0.7f, 0.9f), m);
        // The cap's top, at about 0.29, just clears the stone's at about 0.28.
        if (snow)
            b.Sphere(new Vector3(-0.02f, 0.22f, 0), 0.24f, new Color(0.95f, 0.97f, 1f), SPHERE_RINGS, SPHERE_SEGMENTS, new Vector3(1f, 0.3f, 0.8f), m);
    }

    /// <summary>
    /// Two overlapping spheres, the smaller one lighter and off to one side; yaw turns that side so
    /// that bushes do not look alike.
    /// </summary>
    public static void Bush(ChunkedMesh mesh, Vector3 at, float yaw, float scale, BoardPalette pal, float shade)
    {
        var b = mesh.For(SPHERE_VERTICES * 2);
        var m = Place(at, yaw, scale);
        var leaves = Color.Lerp(pal.Leaves, pal.LeavesAlt, shade) * 1.05f;
        b.Sphere(new Vector3(0, 0.12f, 0), 0.26f, leaves, SPHERE_RINGS, SPHERE_SEGMENTS, new Vector3(1.1f, 0.75f, 1f), m);
        b.Sphere(new Vector3(0.16f, 0.1f, 0.08f), 0.18f, leaves * 1.1f, SPHERE_RINGS, SPHERE_SEGMENTS, null, m);
    }

    private static readonly Color[] petals =
    [
        Color.FromBytes(240, 80, 90), Color.FromBytes(250, 214, 70), Color.FromBytes(250, 250, 246), Color.FromBytes(182, 120, 230),
    ];

    /// <summary>A small clump of flowers: flat petal diamonds, low enough to sit beside a tile.</summary>
    public static void Flowers(ChunkedMesh mesh, Vector3 at, int seedX, int seedZ)
    {
        var b = mesh.For(4 * 3);
        float y = at.Y + 0.02f;
        for (int i = 0; i < 3; i++)
        {
            // The numbers 40, 50 and 60 plus i pick separate hash channels, so offsets and colour
            // vary independently, yet a square gets the same flowers on every run.
            float ox = ArtHash.Range(seedX, seedZ, 40 + i, -0.28f, 0.28f), oz = ArtHash.Range(seedX, seedZ, 50 + i, -0.28f, 0.28f);
            // The remainder keeps the index in range if the hash returns exactly 1: 4 % 4 wraps to
            // 0.
            var petal = petals[(int)(ArtHash.Unit(seedX, seedZ, 60 + i) * petals.Length) % petals.Length];
            // Each petal lies 0.01 above the one before, so overlapping ones do not flicker in the
            // same plane.
            var c = new Vector3(at.X + ox, y + 0.06f + i * 0.01f, at.Z + oz);
            const float r = 0.07f;
            // Corners run −x, +z, +x, −z, which makes the quad face up.
            b.AddQuad(c + new Vector3(-r, 0, 0), c + new Vector3(0, 0, r), c + new Vector3(r, 0, 0), c + new Vector3(0, 0, -r), petal);
        }
    }

    public static void Snowman(ChunkedMesh mesh, Vector3 at, float yaw)
    {
        var b = mesh.For(SPHERE_VERTICES * 3 + CONE_VERTICES + 24 * 3);
        var m = Place(at, yaw, 1f);
        var snow = new Color(0.97f, 0.98f, 1f);
        b.Sphere(new Vector3(0, 0.2f, 0), 0.24f, snow, SPHERE_RINGS, SPHERE_SEGMENTS, null, m);
        b.Sphere(new Vector3(0, 0.52f, 0), 0.17f, snow, SPHERE_RINGS, SPHERE_SEGMENTS, null, m);
        b.Sphere(new Vector3(0, 0.76f, 0), 0.12f, snow, SPHERE_RINGS, SPHERE_SEGMENTS, null, m);
        // Applied left to right: tip the cone from +y to +z, move it to the face, then place it
        // with the body. Its base at z 0.1 lies inside the head's radius of 0.12, so it looks
        // attached.
        var nose = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, 0.77f, 0.1f) * m;
        b.Cylinder(Vector3.Zero, 0.03f, 0f, 0.12f, Color.FromBytes(240, 130, 40), CONE_SEGMENTS, nose);
        b.Box(new Vector3(0, 0.9f, 0), new Vector3(0.2f, 0.03f, 0.2f), Color.FromBytes(40, 40, 48), m);
        b.Box(new Vector3(0, 0.98f, 0), new Vector3(0.13f, 0.14f, 0.13f), Color.FromBytes(40, 40, 48), m);
        b.Box(new Vector3(0, 0.6f, 0.02f), new Vector3(0.3f, 0.05f, 0.3f), Color.FromBytes(200, 50, 50), m);
    }

    /// <summary>
    /// The caller sets the height to the water's. The blossom's centre at 0.04 with height 0.04
    /// puts its underside at 0.02, right on top of the pad.
    /// </summary>
    public static void LilyPad(ChunkedMesh mesh, Vector3 at, float yaw)
    {
        var b = mesh.For(CONE_VERTICES + 24);
        var m = Place(at, yaw, 1f);
        b.Cylinder(Vector3.Zero, 0.16f, 0.16f, 0.02f, Color.FromBytes(70, 150, 60), CONE_SEGMENTS, m);
        b.Box(new Vector3(0.05f, 0.04f, 0), new Vector3(0.06f, 0.04f, 0.06f), Color.FromBytes(250, 190, 220), m);
    }
}
