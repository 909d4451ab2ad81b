/*
 * Builds the headgear of each pawn model out of cylinders, spheres and boxes. Hat picks a builder
 * by model index and passes it to Cached under a name; the builder then adds its coloured shapes
 * to the MeshBuilder it receives. In this space y is up and +z is the side of the face, so visors
 * and beards have positive z and plumes negative. The index order has to agree with DrawPawn in
 * MenuArt, or a portrait would show a different hat from the one worn. Any index outside 0 to 6
 * gets the jester hat.
 */
using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.Art;

public static partial class PawnMeshes
{
    private static readonly Color steel = Color.FromBytes(188, 196, 206);
    private static readonly Color gold = Color.FromBytes(244, 196, 56);
    private static readonly Color ruby = Color.FromBytes(210, 40, 60);
    private static readonly Color beard = Color.FromBytes(236, 232, 226);
    private static readonly Color ginger = Color.FromBytes(200, 110, 50);
    private static readonly Color ivory = Color.FromBytes(246, 238, 214);
    private static readonly Color purple = Color.FromBytes(96, 60, 160);
    private static readonly Color hood = Color.FromBytes(70, 110, 60);
    private static readonly Color black = Color.FromBytes(40, 36, 42);
    private static readonly Color straw = Color.FromBytes(222, 190, 110);
    private static readonly Color jesterA = Color.FromBytes(230, 200, 40);
    private static readonly Color jesterB = Color.FromBytes(150, 50, 170);

    /// <summary>What each model wears, in head space (neck at the origin). Index = model index.</summary>
    public static Mesh Hat(int model) => model switch
    {
        0 => Cached("hat_knight", KnightHelmet),
        1 => Cached("hat_wizard", WizardHat),
        2 => Cached("hat_viking", VikingHelmet),
        3 => Cached("hat_king", Crown),
        4 => Cached("hat_ranger", Hood),
        5 => Cached("hat_pirate", Tricorn),
        6 => Cached("hat_samurai", StrawHat),
        _ => Cached("hat_jester", JesterHat),
    };

    /// <summary>
    /// The cylinder rises from 0.05 to 0.27, where the flattened sphere of the same 0.16 radius
    /// closes it as a dome. The dome's top is at 0.27 + 0.16 × 0.45, about 0.34, and the plume's
    /// first ball starts there; the later ones go up, back and get smaller.
    /// </summary>
    private static void KnightHelmet(MeshBuilder b)
    {
        b.Cylinder(new Vector3(0, 0.05f, 0), 0.165f, 0.16f, 0.22f, steel, 18);
        b.Sphere(new Vector3(0, 0.27f, 0), 0.16f, steel, 6, 18, new Vector3(1, 0.45f, 1));
        b.Box(new Vector3(0, 0.17f, 0.158f), new Vector3(0.2f, 0.03f, 0.02f), black);
        b.Box(new Vector3(0, 0.17f, 0.1f), new Vector3(0.03f, 0.14f, 0.14f), steel * 0.9f, Matrix4x4.Identity);
        // Tall red plume sweeping back.
        for (int i = 0; i < 5; i++)
            b.Sphere(new Vector3(0, 0.34f + i * 0.03f, -0.02f - i * 0.035f), 0.05f - i * 0.004f, ruby, 5, 8);
    }

    private static void WizardHat(MeshBuilder b)
    {
        b.Cylinder(new Vector3(0, 0.2f, 0), 0.27f, 0.24f, 0.03f, purple, 22);
        // Leans the cone back by 0.25 radians. The pivot is the centre of its own base, so the
        // base stays on the brim while the tip moves about 0.1 towards -z.
        b.Cylinder(new Vector3(0, 0.23f, 0), 0.14f, 0.0f, 0.42f, purple, 16, Matrix4x4.CreateRotationX(-0.25f, new Vector3(0, 0.23f, 0)));
        b.Cylinder(new Vector3(0, 0.225f, 0), 0.145f, 0.135f, 0.045f, gold, 16);
        // A long white beard.
        b.Cylinder(new Vector3(0, -0.14f, 0.09f), 0.01f, 0.11f, 0.2f, beard, 12);
        // Covers the wide upper end of the beard, which tapers downwards from 0.06 to -0.14.
        b.Sphere(new Vector3(0, 0.08f, 0.13f), 0.07f, beard, 6, 10, new Vector3(1.5f, 0.6f, 0.7f));
    }

    private static void VikingHelmet(MeshBuilder b)
    {
        b.Sphere(new Vector3(0, 0.18f, 0), 0.165f, steel, 8, 18, new Vector3(1, 0.85f, 1));
        b.Cylinder(new Vector3(0, 0.13f, 0), 0.168f, 0.168f, 0.04f, gold, 18);
        b.Box(new Vector3(0, 0.15f, 0.16f), new Vector3(0.03f, 0.12f, 0.03f), steel * 0.85f);
        foreach (float side in new[] { -1f, 1f })
        {
            // Horns: tapering segments curving out, then up.
            var p = new Vector3(side * 0.14f, 0.2f, 0);
            float r = 0.05f;
            // Each segment starts where the last one ended and with its end radius, so the horn
            // has no steps: 0.05, 0.036, 0.026, 0.019, then 0 for a closed point. The direction
            // swings from about 27 degrees above the horizontal to about 87.
            for (int i = 0; i < 4; i++)
            {
                var dir = Vector3.Normalize(new Vector3(side * (1f - i * 0.3f), 0.5f + i * 0.45f, 0));
                float len = 0.065f, r1 = i == 3 ? 0f : r * 0.72f;
                // The segment is built at the origin, then turned, then moved. With the matrices
                // swapped, the rotation would also swing its position around the origin.
                b.Cylinder(Vector3.Zero, r, r1, len, ivory, 10, Matrix4x4.CreateFromQuaternion(FromUp(dir)) * Matrix4x4.CreateTranslation(p));
                p += dir * len;
                r = r1;
            }
        }
        b.Sphere(new Vector3(0, 0.04f, 0.12f), 0.09f, ginger, 6, 10, new Vector3(1.3f, 1.1f, 0.6f));
        b.Cylinder(new Vector3(0, -0.11f, 0.1f), 0.02f, 0.1f, 0.15f, ginger, 10);
    }

    /// <summary>The rotation that turns +y onto <paramref name="dir"/>.</summary>
    private static Quaternion FromUp(Vector3 dir)
    {
        // Needs a dir of unit length, as the dot product is read as a cosine. For dir = +x the
        // axis is -z and the angle 90 degrees. The clamp keeps a rounding error just beyond 1 from
        // making Acos return NaN.
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, dir), -1f, 1f));
        // When dir is already +y the cross product is zero and normalizing it would give NaN, so
        // no rotation is returned.
        return axis.LengthSquared() < 1e-8f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
    }

    private static void Crown(MeshBuilder b)
    {
        b.Cylinder(new Vector3(0, 0.24f, 0), 0.13f, 0.14f, 0.08f, gold, 16);
        for (int i = 0; i < 6; i++)
        {
            // Angle 0 faces +z, so the first spike stands above the ruby at the front. All six
            // start at 0.32, the top of the band (0.24 + 0.08).
            float a = i * MathF.Tau / 6f;
            var at = new Vector3(MathF.Sin(a) * 0.125f, 0.32f, MathF.Cos(a) * 0.125f);
            b.Cylinder(at, 0.035f, 0f, 0.09f, gold, 6);
            b.Sphere(at + new Vector3(0, 0.095f, 0), 0.018f, gold, 4, 6);
        }
        b.Sphere(new Vector3(0, 0.28f, 0.14f), 0.025f, ruby, 5, 8);
        b.Sphere(new Vector3(0, 0.06f, 0.12f), 0.075f, Color.FromBytes(120, 80, 50), 6, 10, new Vector3(1.3f, 0.9f, 0.6f));
    }

    private static void Hood(MeshBuilder b)
    {
        // Set back from the face so the face shows through the opening, with a pointed tip behind.
        b.Sphere(new Vector3(0, 0.17f, -0.07f), 0.19f, hood, 9, 18, new Vector3(1.02f, 1.05f, 1f));
        // Tips the cone about 63 degrees backwards around its own base, so the point trails behind
        // the head.
        b.Cylinder(new Vector3(0, 0.26f, -0.16f), 0.1f, 0f, 0.24f, hood, 12, Matrix4x4.CreateRotationX(-1.1f, new Vector3(0, 0.26f, -0.16f)));
        // A quarter turn about x lays the short cylinder's axis along +z, so it faces forwards.
        b.Cylinder(new Vector3(0, 0.15f, 0.1f), 0.165f, 0.15f, 0.025f, hood * 0.7f, 18, Matrix4x4.CreateRotationX(MathF.PI / 2f, new Vector3(0, 0.15f, 0.1f)));
    }

    private static void Tricorn(MeshBuilder b)
    {
        b.Cylinder(new Vector3(0, 0.24f, 0), 0.16f, 0.14f, 0.1f, black, 16);
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.Tau / 3f;
            var m = Matrix4x4.CreateRotationY(a);
            // Tilt first, then turn about y: each brim flap leans the same way relative to its own
            // side. In the other order the lean would differ from flap to flap.
            b.Box(new Vector3(0, 0.28f, 0.17f), new Vector3(0.3f, 0.1f, 0.03f), black, Matrix4x4.CreateRotationX(-0.35f) * m);
        }
        b.Cylinder(new Vector3(0, 0.235f, 0), 0.165f, 0.165f, 0.02f, gold, 16);
        // Eye patch.
        b.Box(new Vector3(0.05f, 0.17f, 0.14f), new Vector3(0.055f, 0.05f, 0.02f), black);
        // The strap turns about its own centre and drops towards +x, the side with the patch.
        b.Box(new Vector3(0, 0.2f, 0.12f), new Vector3(0.3f, 0.012f, 0.012f), black, Matrix4x4.CreateRotationZ(-0.3f, new Vector3(0, 0.2f, 0.12f)));
    }

    private static void StrawHat(MeshBuilder b)
    {
        // The cone and the thin disc below it share the radius 0.29, so their rims meet at 0.24.
        b.Cylinder(new Vector3(0, 0.24f, 0), 0.29f, 0f, 0.15f, straw, 24);
        b.Cylinder(new Vector3(0, 0.22f, 0), 0.29f, 0.29f, 0.02f, straw * 0.8f, 24);
        b.Cylinder(new Vector3(0, 0.2f, 0), 0.15f, 0.15f, 0.03f, ruby, 16);
        b.Sphere(new Vector3(0, 0.26f, -0.16f), 0.05f, black, 5, 8);
    }

    private static void JesterHat(MeshBuilder b)
    {
        b.Cylinder(new Vector3(0, 0.2f, 0), 0.165f, 0.165f, 0.06f, jesterA, 16);
        foreach (float side in new[] { -1f, 1f })
        {
            var p = new Vector3(side * 0.06f, 0.26f, 0);
            for (int i = 0; i < 6; i++)
            {
                b.Sphere(p, 0.08f - i * 0.011f, side < 0 ? jesterA : jesterB, 5, 8);
                // The upward step shrinks by 0.018 each time and turns negative at the third ball,
                // so the horn arches and then droops: from 0.26 it peaks near 0.31 and ends at
                // 0.20, where the bell is placed.
                p += new Vector3(side * 0.045f, 0.035f - i * 0.018f, 0);
            }
            b.Sphere(p, 0.03f, gold, 5, 8);
        }
        b.Sphere(new Vector3(0, 0.27f, 0), 0.09f, jesterB, 6, 10, new Vector3(1, 0.8f, 1));
    }
}
