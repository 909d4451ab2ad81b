/*
 * Builds the gallery's solid geometry. Each public method fills a new MeshBuilder with simple
 * solids or quads, coloured per vertex, and turns it into a named Mesh, so the methods share no
 * mutable state and can run in any order. Nothing is cached: a caller that wants several objects
 * to use one mesh must keep the returned one, as ShowcaseSet does for tiles, trees and rocks. The
 * house and its windows are modelled in one coordinate frame and line up only under the same
 * transform.
 */
using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.Scenes.Showcase;

/// <summary>The gallery's models, made from simple solids with vertex colours so each is one draw call.</summary>
internal static class ShowcaseMeshes
{
    /// <summary>
    /// An unparsable literal would surface as an exception from the type initialiser when these
    /// fields are first used, not at build time.
    /// </summary>
    public static readonly Color TILE_TOP = Color.FromHex("#F2E8D5")!.Value;
    public static readonly Color TILE_RIM = Color.FromHex("#8C7A62")!.Value;

    /// <summary>A raised square with a bevelled top: 0.9 wide, top at y = 0.12.</summary>
    public static Mesh Tile(string name, Color top, Color rim)
    {
        var b = new MeshBuilder();
        // The base fills y = 0 to 0.08 and is 0.45 to each side, so `low` and `outer` below must
        // follow this box or a gap opens under the bevel.
        b.Box(new Vector3(0, 0.04f, 0), new Vector3(0.9f, 0.08f, 0.9f), rim);
        const float outer = 0.45f, inner = 0.38f, low = 0.08f, high = 0.12f;
        b.AddQuad(new(-inner, high, -inner), new(-inner, high, inner), new(inner, high, inner), new(inner, high, -inner), top);
        // The slope is written once for the +z side and turned by quarter turns about y, which
        // keeps the same winding, and so the outward face, on all four sides.
        for (int side = 0; side < 4; side++)
        {
            var m = Matrix4x4.CreateRotationY(side * MathF.PI / 2f);
            Vector3 T(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), m);
            b.AddQuad(T(-outer, low, outer), T(outer, low, outer), T(inner, high, inner), T(-inner, high, inner), Color.Lerp(top, rim, 0.25f));
        }
        return b.ToMesh(name);
    }

    /// <summary>A cottage 1.6 × 1.4 with a pitched roof, door and chimney; the door faces −z.</summary>
    public static Mesh House()
    {
        var wall = Color.FromHex("#EBD9B4")!.Value;
        var roof = Color.FromHex("#B5523B")!.Value;
        var wood = Color.FromHex("#6B4428")!.Value;
        var stone = Color.FromHex("#8E8A84")!.Value;
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0.06f, 0), new Vector3(1.72f, 0.12f, 1.52f), stone);
        // Heights stack: the plinth ends at 0.12, the walls run from there to 1.0, and the gables
        // start at 1.0.
        b.Box(new Vector3(0, 0.56f, 0), new Vector3(1.6f, 0.88f, 1.4f), wall);
        // Gables under the roof.
        Gable(b, 0.8f, wall);
        Gable(b, -0.8f, wall);
        // The slopes run from eaves at y = 0.96, z = ±0.82 up to a ridge at 1.58. Over the wall
        // face at z = ±0.7 they are at about 1.05, which clears the wall top.
        b.AddQuad(new(0.92f, 0.96f, -0.82f), new(-0.92f, 0.96f, -0.82f), new(-0.92f, 1.58f, 0), new(0.92f, 1.58f, 0), roof);
        b.AddQuad(new(-0.92f, 0.96f, 0.82f), new(0.92f, 0.96f, 0.82f), new(0.92f, 1.58f, 0), new(-0.92f, 1.58f, 0), roof);
        // Centred just outside the wall plane at z = -0.7, so the door's face stands 0.025 proud
        // and does not flicker against the wall.
        b.Box(new Vector3(0, 0.42f, -0.705f), new Vector3(0.36f, 0.62f, 0.04f), wood);
        b.Box(new Vector3(0.09f, 0.42f, -0.73f), new Vector3(0.04f, 0.04f, 0.03f), Color.FromHex("#E8C35A")!.Value);
        // The foot, at y = 1.175, is buried in the roof, which is about 1.32 high at z = 0.35;
        // this avoids a gap on the slope.
        b.Box(new Vector3(0.5f, 1.45f, 0.35f), new Vector3(0.2f, 0.55f, 0.2f), stone);
        return b.ToMesh("House");
    }

    /// <summary>
    /// Adds one wall triangle in the plane of the given x; the sign of x gives the normal, so x
    /// must not be 0.
    /// </summary>
    private static void Gable(MeshBuilder b, float x, Color color)
    {
        var n = new Vector3(MathF.Sign(x), 0, 0);
        var front = new Vector3(x, 1.0f, -0.7f);
        var back = new Vector3(x, 1.0f, 0.7f);
        var top = new Vector3(x, 1.52f, 0);
        int i = b.AddVertex(front, n, new Vector2(0, 1), color);
        // The last two vertices swap with the side so that the winding agrees with the normal and
        // both gables face outward.
        if (x > 0)
        {
            b.AddVertex(top, n, new Vector2(0.5f, 0), color);
            b.AddVertex(back, n, new Vector2(1, 1), color);
        }
        else
        {
            b.AddVertex(back, n, new Vector2(1, 1), color);
            b.AddVertex(top, n, new Vector2(0.5f, 0), color);
        }
        b.AddTriangle(i, i + 1, i + 2);
    }

    /// <summary>The two front windows, lit from inside.</summary>
    public static Mesh Windows()
    {
        var glow = Color.FromHex("#FFD98A")!.Value;
        var b = new MeshBuilder();
        b.Box(new Vector3(-0.48f, 0.62f, -0.705f), new Vector3(0.28f, 0.26f, 0.03f), glow);
        b.Box(new Vector3(0.48f, 0.62f, -0.705f), new Vector3(0.28f, 0.26f, 0.03f), glow);
        return b.ToMesh("HouseWindows");
    }

    /// <summary>A pawn: cone body in the team colour, head, pointed hat, a shield on its front.</summary>
    public static Mesh Figure(Color team, Color trim)
    {
        var skin = Color.FromHex("#F0C8A0")!.Value;
        var b = new MeshBuilder();
        b.Cylinder(Vector3.Zero, 0.3f, 0.13f, 0.72f, team, 20);
        b.Cylinder(new Vector3(0, 0.0f, 0), 0.32f, 0.3f, 0.08f, trim, 20);
        b.Sphere(new Vector3(0, 0.88f, 0), 0.18f, skin, 10, 16);
        b.Cylinder(new Vector3(0, 1.0f, 0), 0.25f, 0.25f, 0.03f, trim, 20);
        b.Cylinder(new Vector3(0, 1.02f, 0), 0.17f, 0f, 0.34f, team, 20);
        // Row-vector order: the shield turns about its own centre first and is then moved to the
        // body. Its emblem uses the same matrix, so it stays on the shield's face.
        var shield = Matrix4x4.CreateRotationY(-0.5f) * Matrix4x4.CreateTranslation(-0.2f, 0.42f, -0.2f);
        b.Box(Vector3.Zero, new Vector3(0.26f, 0.32f, 0.05f), trim, shield);
        b.Box(new Vector3(0, 0, -0.03f), new Vector3(0.1f, 0.1f, 0.02f), team, shield);
        // The origin lies near the guard, so the tilt swings the blade's tip forward, towards −z,
        // about the hilt.
        var sword = Matrix4x4.CreateRotationX(-0.25f) * Matrix4x4.CreateTranslation(0.3f, 0.5f, -0.12f);
        b.Box(new Vector3(0, 0.18f, 0), new Vector3(0.05f, 0.5f, 0.02f), Color.FromHex("#D8DDE3")!.Value, sword);
        b.Box(new Vector3(0, -0.06f, 0), new Vector3(0.16f, 0.04f, 0.05f), trim, sword);
        return b.ToMesh("Figure");
    }

    public static Mesh RoundTree()
    {
        var b = new MeshBuilder();
        b.Cylinder(Vector3.Zero, 0.1f, 0.08f, 0.6f, Color.FromHex("#7A5234")!.Value, 10);
        b.Sphere(new Vector3(0, 0.95f, 0), 0.5f, Color.FromHex("#5E9E48")!.Value, 8, 12);
        b.Sphere(new Vector3(0.18f, 1.25f, 0.05f), 0.3f, Color.FromHex("#6DB052")!.Value, 6, 10);
        return b.ToMesh("RoundTree");
    }

    public static Mesh Pine()
    {
        var b = new MeshBuilder();
        var green = Color.FromHex("#3F7D4A")!.Value;
        b.Cylinder(Vector3.Zero, 0.08f, 0.07f, 0.35f, Color.FromHex("#6E4A2E")!.Value, 8);
        b.Cylinder(new Vector3(0, 0.3f, 0), 0.5f, 0f, 0.8f, green, 12);
        b.Cylinder(new Vector3(0, 0.75f, 0), 0.38f, 0f, 0.7f, Color.Lerp(green, Color.White, 0.08f), 12);
        return b.ToMesh("Pine");
    }

    /// <summary>
    /// Centred on the origin with a half-height of 0.3 × 0.6 = 0.18, so placing it near ground
    /// level sinks its lower part.
    /// </summary>
    public static Mesh Rock() =>
        new MeshBuilder().Sphere(Vector3.Zero, 0.3f, Color.FromHex("#9A968E")!.Value, 5, 7, new Vector3(1f, 0.6f, 0.8f)).ToMesh("Rock");

    /// <summary>
    /// Makes only the stone base; the stone above it comes from Gem.
    /// </summary>
    public static Mesh Crystal()
    {
        var b = new MeshBuilder();
        b.Cylinder(Vector3.Zero, 0.35f, 0.28f, 0.3f, Color.FromHex("#A9A49A")!.Value, 8);
        return b.ToMesh("Pedestal");
    }

    /// <summary>
    /// Two rings of four segments reduce the sphere to a stretched octahedron. White vertices leave
    /// the colour to the material.
    /// </summary>
    public static Mesh Gem() =>
        new MeshBuilder().Sphere(Vector3.Zero, 0.22f, Color.White, 2, 4, new Vector3(1f, 1.6f, 1f)).ToMesh("Gem");

    /// <summary>
    /// Shifted down by half its height so the top lies at y = 0; a caller's y is therefore the
    /// height of the surface.
    /// </summary>
    public static Mesh Slab(string name, Vector3 size, Color color) =>
        new MeshBuilder().Box(new Vector3(0, -size.Y / 2, 0), size, color).ToMesh(name);

    /// <summary>A flat ring lying on the ground, facing up.</summary>
    public static Mesh Ring(string name, float inner, float outer, Color color, int segments = 32)
    {
        var b = new MeshBuilder();
        for (int s = 0; s < segments; s++)
        {
            // Neighbouring segments compute their shared edge from the same formula, so they meet;
            // with 32 segments each spans 11.25 degrees. A count of 0 gives an empty mesh.
            float a0 = s * MathF.Tau / segments, a1 = (s + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            b.AddQuad(d0 * inner, d0 * outer, d1 * outer, d1 * inner, color);
        }
        return b.ToMesh(name);
    }

    public static Mesh Disc(string name, float radius, Color color) =>
        new MeshBuilder().Cylinder(Vector3.Zero, radius, radius, 0.02f, color, 28).ToMesh(name);
}
