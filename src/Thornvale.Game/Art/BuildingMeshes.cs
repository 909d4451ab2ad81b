/*
 * Builds the house and the tower as two meshes out of coloured boxes, cylinders, quads and
 * triangles, each when its property is first read. House() and Tower() add solids to a fresh
 * MeshBuilder and turn it into a mesh, and Gable() closes the house's walls under the roof. Lazy
 * keeps the result, so later reads share one Mesh object. Touching solids are sunk into each other
 * or stand slightly proud, so a changed height or radius usually has to be carried on to its
 * neighbours.
 */
using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.Art;

/// <summary>Default models of a house and the treasure tower: door toward +z, ground at y = 0, about one
/// board square wide. Boards with their own models pass those to the building factory instead.</summary>
public static class BuildingMeshes
{
    public const float HOUSE_FRONT_Z = 0.36f;
    public const float HOUSE_SIGN_Y = 0.5f;
    /// <summary>
    /// Just clears the chimney, which ends at 0.98 + 0.15 = 1.13, above the ridge at 1.06.
    /// </summary>
    public const float HOUSE_TOP_Y = 1.15f;
    public const float TOWER_RADIUS = 0.55f;
    public const float TOWER_SIGN_Y = 1.45f;
    public const float TOWER_TOP_Y = 4.75f;

    private static readonly Color wall = Color.FromBytes(238, 224, 194);
    private static readonly Color timber = Color.FromBytes(110, 76, 50);
    private static readonly Color roof = Color.FromBytes(186, 74, 52);
    private static readonly Color door = Color.FromBytes(96, 60, 36);
    private static readonly Color glow = Color.FromBytes(255, 222, 120);
    private static readonly Color stone = Color.FromBytes(168, 164, 156);
    private static readonly Color stoneDark = Color.FromBytes(132, 128, 122);
    private static readonly Color towerRoof = Color.FromBytes(92, 64, 140);
    private static readonly Color gold = Color.FromBytes(240, 190, 50);

    /// <summary>
    /// The factory runs once even if threads race for it; if it throws, Lazy rethrows that
    /// exception on later reads.
    /// </summary>
    private static readonly Lazy<Mesh> house = new(House);
    private static readonly Lazy<Mesh> tower = new(Tower);

    public static Mesh HouseMesh => house.Value;
    public static Mesh TowerMesh => tower.Value;

    private static Mesh House()
    {
        var b = new MeshBuilder();
        // Box takes a centre and full sizes, so this plinth runs from the ground to y = 0.08.
        b.Box(new Vector3(0, 0.04f, 0), new Vector3(0.92f, 0.08f, 0.86f), Color.FromBytes(128, 118, 106));
        b.Box(new Vector3(0, 0.37f, 0), new Vector3(0.8f, 0.62f, 0.7f), wall);
        // Timber corners and a beam under the eaves.
        foreach (var (x, z) in new[] { (-0.39f, 0.34f), (0.39f, 0.34f), (-0.39f, -0.34f), (0.39f, -0.34f) })
            b.Box(new Vector3(x, 0.37f, z), new Vector3(0.06f, 0.62f, 0.06f), timber);
        // Spans y = 0.635 to 0.685 and stands 0.02 proud of the walls, covering the seam between
        // the wall top at 0.68 and the gable base at 0.66.
        b.Box(new Vector3(0, 0.66f, 0), new Vector3(0.84f, 0.05f, 0.74f), timber);
        // Pitched roof with the ridge running front to back, so the gable faces the claim square.
        const float eaveY = 0.66f, ridgeY = 1.06f, halfW = 0.5f, halfD = 0.44f;
        // Corner order decides the facing: cross(second - first, third - first) must point out of
        // the roof, here toward -x and +y.
        b.AddQuad(new(-halfW, eaveY, -halfD), new(-halfW, eaveY, halfD), new(0, ridgeY, halfD), new(0, ridgeY, -halfD), roof);
        b.AddQuad(new(halfW, eaveY, halfD), new(halfW, eaveY, -halfD), new(0, ridgeY, -halfD), new(0, ridgeY, halfD), roof * 0.9f);
        b.AddQuad(new(-halfW, eaveY - 0.001f, halfD), new(-halfW, eaveY - 0.001f, -halfD), new(halfW, eaveY - 0.001f, -halfD), new(halfW, eaveY - 0.001f, halfD), roof * 0.6f);
        Gable(b, 0.35f, 1f);
        Gable(b, -0.35f, -1f);
        // Starts at y = 0.83, just under the roof at the chimney's outer edge: x = 0.28 gives 0.66
        // + 0.4 * 0.22 / 0.5 = 0.836. Moved outward, it must also be lowered or a gap opens.
        b.Box(new Vector3(0.22f, 0.98f, -0.12f), new Vector3(0.12f, 0.3f, 0.12f), Color.FromBytes(150, 90, 70));
        // Door, and windows on the sides and back.
        b.Box(new Vector3(0, 0.2f, 0.355f), new Vector3(0.2f, 0.28f, 0.02f), door);
        b.Box(new Vector3(0.05f, 0.2f, 0.368f), new Vector3(0.025f, 0.025f, 0.01f), gold);
        foreach (float z in new[] { -0.15f, 0.15f })
        {
            b.Box(new Vector3(0.405f, 0.42f, z), new Vector3(0.02f, 0.14f, 0.12f), glow);
            b.Box(new Vector3(-0.405f, 0.42f, z), new Vector3(0.02f, 0.14f, 0.12f), glow);
        }
        b.Box(new Vector3(0, 0.42f, -0.355f), new Vector3(0.14f, 0.14f, 0.02f), glow);
        return b.ToMesh("house");
    }

    private static void Gable(MeshBuilder b, float z, float facing)
    {
        var left = new Vector3(-0.4f, 0.66f, z);
        var right = new Vector3(0.4f, 0.66f, z);
        var top = new Vector3(0, 1.02f, z);
        var n = new Vector3(0, 0, facing);
        int i = b.AddVertex(left, n, Vector2.Zero, wall);
        int j = b.AddVertex(right, n, Vector2.UnitX, wall);
        int k = b.AddVertex(top, n, new Vector2(0.5f, 1), wall);
        // The winding has to agree with the normal: left, right, top faces +z, so the back gable
        // swaps the first two.
        if (facing > 0) b.AddTriangle(i, j, k);
        else b.AddTriangle(j, i, k);
    }

    private static Mesh Tower()
    {
        var b = new MeshBuilder();
        b.Cylinder(Vector3.Zero, 0.78f, 0.74f, 0.12f, stoneDark, 20);
        // Stone courses in alternating shades read as masonry from afar.
        for (int i = 0; i < 8; i++)
            b.Cylinder(new Vector3(0, 0.12f + i * 0.33f, 0), TOWER_RADIUS + 0.01f * (i % 2), TOWER_RADIUS + 0.01f * (i % 2), 0.33f, i % 2 == 0 ? stone : stone * 0.93f, 20);
        // The eight courses end at 0.12 + 8 * 0.33 = 2.76, where this ring begins; a change to
        // them moves everything above.
        b.Cylinder(new Vector3(0, 2.76f, 0), 0.7f, 0.72f, 0.26f, stoneDark, 20);
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10f;
            b.Box(new Vector3(MathF.Sin(a) * 0.64f, 3.1f, MathF.Cos(a) * 0.64f), new Vector3(0.16f, 0.2f, 0.16f), stone, Matrix4x4.CreateRotationY(0));
        }
        // A top radius of 0 makes a cone; its tip at 4.05 encloses the foot of the pole at 4.0.
        b.Cylinder(new Vector3(0, 3.0f, 0), 0.62f, 0f, 1.05f, towerRoof, 20);
        b.Cylinder(new Vector3(0, 4.0f, 0), 0.025f, 0.025f, 0.5f, Color.FromBytes(90, 70, 50), 6);
        b.Box(new Vector3(0.16f, 4.38f, 0), new Vector3(0.3f, 0.18f, 0.02f), gold);
        // Arched door and lit windows up the front.
        b.Box(new Vector3(0, 0.34f, TOWER_RADIUS), new Vector3(0.3f, 0.5f, 0.06f), door);
        // A quarter turn about x, around the top of the door, lays the cylinder down so its round
        // end faces +z. Its radius is half the door's width of 0.3.
        b.Cylinder(new Vector3(0, 0.59f, TOWER_RADIUS - 0.02f), 0.15f, 0.15f, 0.06f, door, 12, Matrix4x4.CreateRotationX(MathF.PI / 2f, new Vector3(0, 0.59f, TOWER_RADIUS)));
        foreach (float y in new[] { 2.0f, 2.45f })
            b.Box(new Vector3(0, y, TOWER_RADIUS), new Vector3(0.1f, 0.2f, 0.04f), glow);
        // Angles run from +z toward +x, so these are the right, left and back sides. Equal width
        // and depth let one unrotated box serve all three.
        foreach (float a in new[] { MathF.PI / 2f, -MathF.PI / 2f, MathF.PI })
            b.Box(new Vector3(MathF.Sin(a) * TOWER_RADIUS, 1.7f, MathF.Cos(a) * TOWER_RADIUS), new Vector3(0.1f, 0.2f, 0.1f), glow);
        return b.ToMesh("tower");
    }
}
