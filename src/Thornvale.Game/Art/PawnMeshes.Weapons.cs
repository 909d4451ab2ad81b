/*
 * Builds the held weapons as meshes in hand space, with the hand at the origin. Weapon maps a
 * model number to a cache name and a builder method, and numbers other than 1, 2, 4, 6 and 7 get
 * the sword. Cached runs the builder under a lock when a name is first asked for and returns the
 * stored mesh afterwards, so two weapons must not share a name.
 */
using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.Art;

public static partial class PawnMeshes
{
    private static readonly Color grip = Color.FromBytes(110, 70, 44);

    /// <summary>Each model's weapon in hand space, pointing along +z; white parts take the weapon material.</summary>
    public static Mesh Weapon(int model) => model switch
    {
        1 => Cached("weapon_staff", Staff),
        2 => Cached("weapon_axe", Axe),
        4 => Cached("weapon_spear", Spear),
        6 => Cached("weapon_katana", Katana),
        7 => Cached("weapon_mace", Mace),
        _ => Cached("weapon_sword", Sword),
    };

    /// <summary>
    /// Cylinders grow from their base along +y, and this quarter turn about X sends +y to +z. The
    /// pivot is the base point itself, so callers pass the same vector twice to keep the base where
    /// it is.
    /// </summary>
    private static Matrix4x4 AlongZ(Vector3 at) => Matrix4x4.CreateRotationX(MathF.PI / 2f, at);

    private static void Sword(MeshBuilder b)
    {
        b.Cylinder(new Vector3(0, 0, -0.07f), 0.02f, 0.02f, 0.1f, grip, 8, AlongZ(new Vector3(0, 0, -0.07f)));
        b.Box(new Vector3(0, 0, 0.035f), new Vector3(0.14f, 0.03f, 0.03f), gold);
        // Boxes are placed by their centre: 0.2 ± 0.15 runs from the guard's face at 0.05 to the
        // tip's base at 0.35.
        b.Box(new Vector3(0, 0, 0.2f), new Vector3(0.05f, 0.015f, 0.3f), Color.White);
        b.Cylinder(new Vector3(0, 0, 0.35f), 0.025f, 0f, 0.06f, Color.White, 4, AlongZ(new Vector3(0, 0, 0.35f)));
    }

    private static void Staff(MeshBuilder b)
    {
        b.Cylinder(new Vector3(0, 0, -0.2f), 0.022f, 0.026f, 0.62f, grip, 8, AlongZ(new Vector3(0, 0, -0.2f)));
        b.Sphere(new Vector3(0, 0, 0.46f), 0.06f, Color.White, 8, 12);
        b.Cylinder(new Vector3(0, 0, 0.4f), 0.04f, 0.03f, 0.03f, gold, 8, AlongZ(new Vector3(0, 0, 0.4f)));
    }

    private static void Axe(MeshBuilder b)
    {
        b.Cylinder(new Vector3(0, 0, -0.08f), 0.022f, 0.022f, 0.42f, grip, 8, AlongZ(new Vector3(0, 0, -0.08f)));
        b.Box(new Vector3(0, 0.07f, 0.28f), new Vector3(0.02f, 0.12f, 0.1f), Color.White);
        // Turning about Z lays the disc's axis along x, so its round edge continues the flat
        // blade.
        b.Cylinder(new Vector3(0, 0.12f, 0.28f), 0.07f, 0.07f, 0.02f, Color.White, 12, Matrix4x4.CreateRotationZ(MathF.PI / 2f, new Vector3(0, 0.12f, 0.28f)));
    }

    private static void Spear(MeshBuilder b)
    {
        b.Cylinder(new Vector3(0, 0, -0.22f), 0.018f, 0.018f, 0.66f, grip, 8, AlongZ(new Vector3(0, 0, -0.22f)));
        b.Cylinder(new Vector3(0, 0, 0.44f), 0.045f, 0f, 0.14f, Color.White, 6, AlongZ(new Vector3(0, 0, 0.44f)));
        b.Sphere(new Vector3(0, 0, 0.43f), 0.03f, ruby, 5, 8);
    }

    private static void Katana(MeshBuilder b)
    {
        b.Cylinder(new Vector3(0, 0, -0.12f), 0.018f, 0.018f, 0.14f, black, 8, AlongZ(new Vector3(0, 0, -0.12f)));
        b.Cylinder(new Vector3(0, 0, 0.02f), 0.045f, 0.045f, 0.012f, gold, 12, AlongZ(new Vector3(0, 0, 0.02f)));
        b.Box(new Vector3(0, 0.005f, 0.24f), new Vector3(0.012f, 0.035f, 0.42f), Color.White);
    }

    private static void Mace(MeshBuilder b)
    {
        b.Cylinder(new Vector3(0, 0, -0.08f), 0.02f, 0.02f, 0.32f, grip, 8, AlongZ(new Vector3(0, 0, -0.08f)));
        b.Sphere(new Vector3(0, 0, 0.27f), 0.075f, Color.White, 8, 12);
        // No stud at −z, where the handle enters the head. The others are centred on the head's
        // surface, so half of each shows.
        foreach (var d in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ })
            b.Sphere(new Vector3(0, 0, 0.27f) + d * 0.075f, 0.025f, Color.White * 0.85f, 4, 6);
    }
}
