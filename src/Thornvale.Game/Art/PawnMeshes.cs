using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.Art;

/// <summary>
/// The parts pawns are assembled from. Each part is in its own pivot space so poses can swing it: the body
/// from the feet, the head from the neck, arms and legs from shoulder and hip (hanging along −y), weapons
/// from the hand (pointing along +z), the shield facing +z. Vertex colours carry shading and fixed colours;
/// white parts take the team material's colour.
/// </summary>
public static partial class PawnMeshes
{
    public const float HIP_Y = 0.26f;
    public const float SHOULDER_Y = 0.56f;
    public const float SHOULDER_X = 0.2f;
    public const float NECK_Y = 0.64f;
    public const float HEAD_R = 0.15f;
    public const float ARM_LENGTH = 0.24f;
    public const float LEG_LENGTH = 0.24f;

    private static readonly Color skin = Color.FromBytes(246, 204, 170);
    private static readonly Color eye = Color.FromBytes(30, 26, 34);
    private static readonly Color cheek = Color.FromBytes(240, 150, 140);
    private static readonly Color leather = Color.FromBytes(92, 60, 40);
    private static readonly Color belt = Color.FromBytes(70, 50, 36);
    private static readonly Color buckle = Color.FromBytes(240, 196, 70);

    private static readonly Dictionary<string, Mesh> cache = [];

    private static Mesh Cached(string name, Action<MeshBuilder> build)
    {
        lock (cache)
        {
            if (cache.TryGetValue(name, out var m)) return m;
            var b = new MeshBuilder();
            build(b);
            return cache[name] = b.ToMesh(name);
        }
    }

    /// <summary>Torso and skirt of the tunic, team-coloured, with a belt.</summary>
    public static Mesh Body => Cached("pawn_body", b =>
    {
        b.Cylinder(new Vector3(0, HIP_Y - 0.04f, 0), 0.2f, 0.17f, 0.16f, Color.White * 0.92f, 18);
        b.Cylinder(new Vector3(0, HIP_Y + 0.12f, 0), 0.17f, 0.14f, SHOULDER_Y - HIP_Y - 0.08f, Color.White, 18);
        b.Sphere(new Vector3(0, SHOULDER_Y - 0.02f, 0), 0.145f, Color.White, 8, 16, new Vector3(1.15f, 0.55f, 0.95f));
        b.Cylinder(new Vector3(0, HIP_Y + 0.1f, 0), 0.18f, 0.18f, 0.045f, belt, 18);
        b.Box(new Vector3(0, HIP_Y + 0.122f, 0.18f), new Vector3(0.06f, 0.05f, 0.02f), buckle);
        b.Cylinder(new Vector3(0, NECK_Y - 0.06f, 0), 0.06f, 0.06f, 0.08f, skin, 10);
    });

    /// <summary>Round head with eyes and rosy cheeks looking along +z; pivot at the neck.</summary>
    public static Mesh Head => Cached("pawn_head", b =>
    {
        b.Sphere(new Vector3(0, HEAD_R, 0), HEAD_R, skin, 10, 18);
        foreach (float x in new[] { -0.05f, 0.05f })
        {
            b.Sphere(new Vector3(x, HEAD_R + 0.02f, HEAD_R * 0.9f), 0.022f, eye, 5, 8);
            b.Sphere(new Vector3(x * 1.6f, HEAD_R - 0.035f, HEAD_R * 0.82f), 0.024f, cheek, 4, 8, new Vector3(1, 0.6f, 0.4f));
        }
        b.Sphere(new Vector3(0, HEAD_R - 0.01f, HEAD_R * 0.98f), 0.022f, skin * 0.95f, 5, 8);
    });

    /// <summary>Sleeve and hand hanging from the shoulder.</summary>
    public static Mesh Arm => Cached("pawn_arm", b =>
    {
        b.Cylinder(new Vector3(0, -ARM_LENGTH + 0.04f, 0), 0.045f, 0.055f, ARM_LENGTH - 0.04f, Color.White, 10);
        b.Sphere(new Vector3(0, 0, 0), 0.058f, Color.White, 6, 10);
        b.Sphere(new Vector3(0, -ARM_LENGTH + 0.02f, 0), 0.05f, skin, 6, 10);
    });

    /// <summary>Trouser leg and boot hanging from the hip; darker than the tunic.</summary>
    public static Mesh Leg => Cached("pawn_leg", b =>
    {
        b.Cylinder(new Vector3(0, -LEG_LENGTH + 0.06f, 0), 0.055f, 0.06f, LEG_LENGTH - 0.06f, Color.White * 0.6f, 10);
        b.Box(new Vector3(0, -LEG_LENGTH + 0.035f, 0.02f), new Vector3(0.1f, 0.07f, 0.15f), leather);
    });

    /// <summary>Round shield facing +z, in the weapon material, with a rim and boss.</summary>
    public static Mesh Shield => Cached("pawn_shield", b =>
    {
        var face = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        b.Cylinder(Vector3.Zero, 0.16f, 0.16f, 0.035f, Color.White * 0.7f, 20, face);
        b.Cylinder(new Vector3(0, 0.035f, 0), 0.135f, 0.135f, 0.012f, Color.White, 20, face);
    });

    /// <summary>A cape hanging down the back from the shoulders, team-coloured and a shade darker.</summary>
    public static Mesh Cape => Cached("pawn_cape", b =>
    {
        const float top = SHOULDER_Y + 0.02f, bottom = HIP_Y - 0.12f;
        var c = Color.White * 0.7f;
        b.AddQuad(new(-0.17f, top, -0.14f), new(0.17f, top, -0.14f), new(0.24f, bottom, -0.23f), new(-0.24f, bottom, -0.23f), c);
        b.AddQuad(new(0.17f, top, -0.145f), new(-0.17f, top, -0.145f), new(-0.24f, bottom, -0.235f), new(0.24f, bottom, -0.235f), c * 0.8f);
        b.Cylinder(new Vector3(0, top - 0.03f, -0.02f), 0.19f, 0.2f, 0.05f, c, 16);
        b.Sphere(new Vector3(0.12f, top - 0.005f, 0.13f), 0.03f, buckle, 5, 8);
    });
}
