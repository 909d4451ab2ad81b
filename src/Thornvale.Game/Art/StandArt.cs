using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.Art;

/// <summary>
/// The winner's stand: a stepped podium whose top is at ground level (the winner is put at
/// y = 0), sunk into a clearing with pennant poles, a laurel arch and a ring of trees. Local +z
/// is where the winner looks and the end camera stands.
/// </summary>
public static class StandArt
{
    private static readonly Color gold = Color.FromBytes(246, 196, 64);
    private static readonly Color red = Color.FromBytes(196, 44, 52);
    private static readonly Color stone = Color.FromBytes(236, 230, 214);

    public static Mesh Build(bool winter)
    {
        var b = new MeshBuilder();
        var ground = winter ? Color.FromBytes(214, 224, 238) : Color.FromBytes(92, 148, 66);
        b.Box(new Vector3(0, -1.3f, 0), new Vector3(40, 0.2f, 40), ground);

        // Winner's block, with gold bands, a carpet and a big "1" on its face.
        b.Box(new Vector3(0, -0.7f, 0), new Vector3(2.2f, 1.2f, 2.2f), stone);
        b.Box(new Vector3(0, -0.07f, 0), new Vector3(2.3f, 0.14f, 2.3f), gold);
        b.Box(new Vector3(0, -1.2f, 0), new Vector3(2.3f, 0.1f, 2.3f), gold);
        b.Box(new Vector3(0, 0.008f, 0.15f), new Vector3(0.9f, 0.016f, 1.6f), red);
        b.Box(new Vector3(0, -0.62f, 1.11f), new Vector3(0.16f, 0.72f, 0.04f), gold);
        b.Box(Vector3.Zero, new Vector3(0.24f, 0.1f, 0.04f), gold, Matrix4x4.CreateRotationZ(-0.6f) * Matrix4x4.CreateTranslation(-0.1f, -0.33f, 1.11f));
        b.Box(new Vector3(0, -0.96f, 1.11f), new Vector3(0.4f, 0.08f, 0.04f), gold);

        // Second (silver) and third (bronze) blocks either side, each with a band.
        Step(b, -2.15f, 0.75f, Color.FromBytes(206, 212, 222), 2);
        Step(b, 2.15f, 0.5f, Color.FromBytes(214, 150, 96), 3);

        // Pennant poles and a laurel arch behind the winner.
        foreach (float x in new[] { -3.4f, 3.4f })
        {
            b.Cylinder(new Vector3(x, -1.2f, -1.4f), 0.06f, 0.05f, 4.4f, Color.FromBytes(120, 90, 60), 8);
            b.Sphere(new Vector3(x, 3.25f, -1.4f), 0.13f, gold, 4, 8);
            float dir = -MathF.Sign(x);
            b.Box(new Vector3(x + 0.42f * dir, 2.5f, -1.4f), new Vector3(0.8f, 1.2f, 0.06f), red);
            b.Box(new Vector3(x + 0.42f * dir, 1.86f, -1.4f), new Vector3(0.8f, 0.1f, 0.07f), gold);
            b.Sphere(new Vector3(x + 0.42f * dir, 2.55f, -1.36f), 0.18f, gold, 4, 8, new Vector3(1f, 1f, 0.3f));
        }

        var leaf = Color.FromBytes(60, 140, 60);
        for (int i = 0; i <= 16; i++)
        {
            float a = MathF.PI * i / 16f;
            var at = new Vector3(MathF.Cos(a) * 2.4f, -0.2f + MathF.Sin(a) * 2.9f, -1.8f);
            b.Sphere(at, 0.28f, i % 2 == 0 ? leaf : leaf * 1.2f, 4, 7);
            if (i % 4 == 2)
                b.Sphere(at + new Vector3(0, 0, 0.22f), 0.1f, gold, 3, 6);
        }

        // Confetti scattered on the clearing floor, and a ring of trees framing it.
        Color[] confetti = [gold, red, Color.FromBytes(70, 120, 230), Color.FromBytes(60, 190, 90), Color.White];
        for (int i = 0; i < 90; i++)
        {
            float x = ArtHash.Range(i, 0, 91, -5.5f, 5.5f), z = ArtHash.Range(i, 1, 92, -1f, 5.5f);
            if (MathF.Abs(x) < 3.4f && z < 1.4f)
                continue;
            var m = Matrix4x4.CreateRotationY(ArtHash.Range(i, 2, 93, 0, MathF.Tau)) * Matrix4x4.CreateTranslation(x, -1.19f, z);
            b.Box(Vector3.Zero, new Vector3(0.12f, 0.01f, 0.06f), confetti[i % confetti.Length], m);
        }

        for (int i = 0; i < 14; i++)
        {
            float a = MathF.PI * 0.55f + i * MathF.PI * 0.9f / 13f;
            var at = new Vector3(MathF.Cos(a) * 8f, -1.2f, -MathF.Sin(a) * 6f);
            b.Cylinder(at, 0.14f, 0.1f, 1f, Color.FromBytes(110, 76, 50), 7);
            b.Cylinder(at + new Vector3(0, 0.7f, 0), 0.9f, 0f, 2.2f, winter ? Color.FromBytes(40, 96, 72) : Color.FromBytes(58, 132, 60), 8);
            if (winter)
                b.Cylinder(at + new Vector3(0, 1.9f, 0), 0.42f, 0f, 1f, new Color(0.96f, 0.98f, 1f), 8);
        }

        return b.ToMesh("winner-stand");
    }

    /// <summary>A lower podium block standing on the clearing floor, its top <paramref name="height"/> above it, with a place number of bars.</summary>
    private static void Step(MeshBuilder b, float x, float height, Color color, int place)
    {
        const float floor = -1.2f;
        b.Box(new Vector3(x, floor + height / 2f, 0.2f), new Vector3(1.5f, height, 1.5f), color);
        b.Box(new Vector3(x, floor + height - 0.07f, 0.2f), new Vector3(1.56f, 0.08f, 1.56f), color * 0.8f);
        for (int i = 0; i < place; i++)
            b.Box(new Vector3(x + (i - (place - 1) / 2f) * 0.16f, floor + height * 0.45f, 0.96f), new Vector3(0.08f, height * 0.45f, 0.04f), gold);
    }
}
