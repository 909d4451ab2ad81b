/*
 * Models the board's buildings from boxes, cylinders and hand-placed triangles, gathered in a
 * MeshBuilder and returned as one mesh. House and Tower each start a fresh builder and work from
 * the ground up, with colour as the only surface detail; House hands its repeated pieces to
 * AddRoof and Window. Parts overlap or stand slightly proud of each other on purpose, since faces
 * in the same plane would flicker. Changing one size therefore means checking its neighbours and
 * the constants that describe the finished shape.
 */
using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.Art;

/// <summary>
/// Houses and the treasure tower, built in local space with the door toward +z (the claim
/// tile) and the ground at y = 0.
/// </summary>
public static partial class BuildingArt
{
    public const float HOUSE_GABLE_Y = 1.02f;
    /// <summary>
    /// The front wall's face is at 0.41, so a door 0.03 thick centred here starts just outside it,
    /// at 0.415.
    /// </summary>
    public const float HOUSE_FRONT_Z = 0.43f;
    public const float TOWER_FRONT_Z = 0.6f;
    public const float TOWER_SIGN_Y = 1.75f;
    /// <summary>
    /// The tip of the roof cone, 3.2 + 1.2; the flagpole and flag rise above it.
    /// </summary>
    public const float TOWER_TOP_Y = 4.4f;

    private static readonly Color[] walls =
    [
        Color.FromBytes(240, 226, 196), Color.FromBytes(214, 178, 132), Color.FromBytes(226, 214, 200), Color.FromBytes(244, 208, 170),
    ];

    private static readonly Color[] roofs =
    [
        Color.FromBytes(196, 72, 54), Color.FromBytes(70, 104, 150), Color.FromBytes(84, 132, 74), Color.FromBytes(134, 84, 60),
    ];

    private static readonly Color windowLight = Color.FromBytes(255, 226, 130);
    private static readonly Color timber = Color.FromBytes(104, 72, 48);
    private static readonly Color door = Color.FromBytes(92, 58, 36);
    private static readonly Color snow = new(0.96f, 0.98f, 1f);

    /// <summary>A cottage; <paramref name="variant"/> picks its colours so neighbours differ.</summary>
    public static Mesh House(int variant, bool winter)
    {
        var b = new MeshBuilder();
        // Needs a variant of zero or more, since -1 % 4 is -1 in C# and would miss the array.
        var wall = walls[variant % walls.Length];
        // The added variant / 2 shifts the roof against the wall: variants 0 and 4 share wall 0
        // but get roofs 0 and 2. The pairs repeat after eight variants.
        var roof = roofs[(variant / 2 + variant) % roofs.Length];

        b.Box(new Vector3(0, 0.05f, 0), new Vector3(0.98f, 0.1f, 0.94f), Color.FromBytes(130, 120, 108));  // footing
        b.Box(new Vector3(0, 0.42f, 0), new Vector3(0.86f, 0.66f, 0.82f), wall);
        // Timber frame: corner posts and a beam under the eaves.
        foreach (var (x, z) in new[] { (-0.43f, -0.41f), (0.43f, -0.41f), (-0.43f, 0.41f), (0.43f, 0.41f) })
            b.Box(new Vector3(x, 0.42f, z), new Vector3(0.07f, 0.66f, 0.07f), timber);
        // Spans y 0.715 to 0.765 and hides the joint between the walls, which end at 0.75, and the
        // gables, which start at 0.76.
        b.Box(new Vector3(0, 0.74f, 0), new Vector3(0.9f, 0.05f, 0.86f), timber);

        // Gable walls front and back, then the two roof slopes (ridge along z, gables face the claim tile).
        foreach (float z in new[] { 0.41f, -0.41f })
        {
            float s = MathF.Sign(z);
            // AddVertex returns the new vertex's index and the next two follow it, so i, i + 1 and
            // i + 2 are left, right and peak. The peak at 1.22 stays just under the roof's
            // underside at 1.24.
            int i = b.AddVertex(new Vector3(-0.43f, 0.76f, z), new Vector3(0, 0, s), Vector2.Zero, wall);
            b.AddVertex(new Vector3(0.43f, 0.76f, z), new Vector3(0, 0, s), Vector2.Zero, wall);
            b.AddVertex(new Vector3(0, 1.22f, z), new Vector3(0, 0, s), Vector2.Zero, wall);
            // Seen from outside, the back gable has left and right exchanged, so its winding is
            // reversed to face outward.
            if (s > 0)
                b.AddTriangle(i, i + 1, i + 2);
            else
                b.AddTriangle(i, i + 2, i + 1);
        }

        AddRoof(b, roof, 0f);
        // Snow is a second roof lifted by 0.035. The slab is 0.04 deep, so its underside sinks
        // 0.005 into the tiles and leaves no gap.
        if (winter)
            AddRoof(b, snow, 0.035f);

        b.Box(new Vector3(0.24f, 1.2f, -0.18f), new Vector3(0.14f, 0.36f, 0.14f), Color.FromBytes(150, 96, 80));  // chimney
        b.Box(new Vector3(0, 0.27f, HOUSE_FRONT_Z), new Vector3(0.22f, 0.42f, 0.03f), door);
        b.Box(new Vector3(0.06f, 0.27f, HOUSE_FRONT_Z + 0.02f), new Vector3(0.03f, 0.03f, 0.02f), Color.FromBytes(230, 190, 80));
        foreach (float x in new[] { -0.27f, 0.27f })
            Window(b, new Vector3(x, 0.48f, HOUSE_FRONT_Z), 0f);
        foreach (float z in new[] { -0.15f, 0.18f })
        {
            Window(b, new Vector3(0.44f, 0.48f, z), MathF.PI / 2f);
            Window(b, new Vector3(-0.44f, 0.48f, z), MathF.PI / 2f);
        }

        return b.ToMesh($"house{variant}");
    }

    private static void AddRoof(MeshBuilder b, Color color, float lift)
    {
        // The eaves pass the walls at 0.43, and the front overhang reaches slightly further than
        // the back to cover the door.
        const float eave = 0.56f, back = -0.5f, front = 0.52f;
        float y0 = 0.7f + lift, y1 = 1.28f + lift;
        // Left and right slopes, each a thin slab so the underside is not see-through.
        b.AddQuad(new Vector3(-eave, y0, back), new Vector3(-eave, y0, front), new Vector3(0, y1, front), new Vector3(0, y1, back), color);
        // A slightly darker right slope keeps the two sides distinct at the ridge.
        b.AddQuad(new Vector3(eave, y0, front), new Vector3(eave, y0, back), new Vector3(0, y1, back), new Vector3(0, y1, front), color * 0.9f);
        // The undersides list their corners in the opposite turn so that they face down.
        b.AddQuad(new Vector3(0, y1 - 0.04f, back), new Vector3(0, y1 - 0.04f, front), new Vector3(-eave, y0 - 0.04f, front), new Vector3(-eave, y0 - 0.04f, back), color * 0.6f);
        b.AddQuad(new Vector3(0, y1 - 0.04f, front), new Vector3(0, y1 - 0.04f, back), new Vector3(eave, y0 - 0.04f, back), new Vector3(eave, y0 - 0.04f, front), color * 0.6f);
    }

    private static void Window(MeshBuilder b, Vector3 at, float yaw)
    {
        // Rotation comes before translation, so the window turns about its own centre and not
        // about the house's.
        var m = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at);
        b.Box(Vector3.Zero, new Vector3(0.17f, 0.17f, 0.03f), timber, m);
        // Shifted by 0.005 so that the pane's face, at 0.02 along local z, does not coincide with
        // the frame's at 0.015.
        b.Box(new Vector3(0, 0, 0.005f), new Vector3(0.12f, 0.12f, 0.03f), windowLight, m);
    }

    /// <summary>The treasure tower: the board's landmark, tall stone with a banner roof and a golden flag.</summary>
    public static Mesh Tower(bool winter)
    {
        var b = new MeshBuilder();
        var stone = winter ? Color.FromBytes(176, 182, 198) : Color.FromBytes(186, 176, 158);
        var band = stone * 0.82f;
        var roof = winter ? Color.FromBytes(60, 92, 168) : Color.FromBytes(150, 48, 62);
        var gold = Color.FromBytes(246, 196, 64);

        b.Cylinder(Vector3.Zero, 0.78f, 0.72f, 0.3f, band, 12);
        // Each main section starts where the one below ends: 0.3, then 2.8, then 3.05. A change of
        // height must be carried upward.
        b.Cylinder(new Vector3(0, 0.3f, 0), 0.62f, 0.56f, 2.5f, stone, 12);
        foreach (float y in new[] { 0.9f, 1.6f, 2.3f })
            b.Cylinder(new Vector3(0, y, 0), 0.6f, 0.6f, 0.06f, band, 12);
        b.Cylinder(new Vector3(0, 2.8f, 0), 0.58f, 0.74f, 0.25f, band, 12);
        b.Cylinder(new Vector3(0, 3.05f, 0), 0.74f, 0.74f, 0.18f, stone, 12);
        for (int i = 0; i < 10; i++)
        {
            float a = i * MathF.Tau / 10f;
            // One angle serves both the turn and the position on the circle, so each battlement
            // faces outward. They start at y 3.22, just inside the platform that ends at 3.23.
            var m = Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(MathF.Sin(a) * 0.66f, 3.32f, MathF.Cos(a) * 0.66f);
            b.Box(Vector3.Zero, new Vector3(0.2f, 0.2f, 0.16f), stone, m);
        }

        b.Cylinder(new Vector3(0, 3.2f, 0), 0.68f, 0f, 1.2f, roof, 12);
        // Ends at the roof's own tip, 3.75 + 0.65 = 4.4. At its base the roof is about 0.368 wide
        // in radius, so 0.38 lies just over it.
        if (winter)
            b.Cylinder(new Vector3(0, 3.75f, 0), 0.38f, 0f, 0.65f, snow, 12);
        // Starts 0.1 below the roof's tip so that the pole looks planted in it.
        b.Cylinder(new Vector3(0, 4.3f, 0), 0.025f, 0.025f, 0.7f, Color.FromBytes(90, 80, 70), 6);
        b.Box(new Vector3(0.2f, 4.85f, 0), new Vector3(0.36f, 0.22f, 0.02f), gold);
        b.Sphere(new Vector3(0, 5.02f, 0), 0.05f, gold, 3, 6);

        // Door and a golden arch facing the claim tile, slit windows around.
        b.Box(new Vector3(0, 0.45f, TOWER_FRONT_Z - 0.02f), new Vector3(0.36f, 0.7f, 0.08f), door);
        b.Box(new Vector3(0, 0.84f, TOWER_FRONT_Z - 0.01f), new Vector3(0.46f, 0.08f, 0.08f), gold);
        for (int i = 0; i < 4; i++)
        {
            // Starting at 45 degrees puts the slits on the diagonals and keeps the front clear.
            float a = MathF.PI / 4f + i * MathF.PI / 2f;
            var m = Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(MathF.Sin(a) * 0.57f, 2.0f, MathF.Cos(a) * 0.57f);
            b.Box(Vector3.Zero, new Vector3(0.08f, 0.3f, 0.04f), Color.FromBytes(40, 36, 44), m);
        }

        return b.ToMesh("tower");
    }
}
