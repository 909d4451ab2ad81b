using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.Art;

/// <summary>
/// The winner's stand: a stepped golden podium whose top is at ground level (the winner is put
/// at y = 0), sunk into a sunlit clearing with banners and a laurel arch behind.
/// </summary>
public static class StandArt
{
    public static Mesh Build(bool winter)
    {
        var b = new MeshBuilder();
        var ground = winter ? Color.FromBytes(226, 234, 246) : Color.FromBytes(98, 160, 72);
        var gold = Color.FromBytes(240, 190, 60);
        var stoneLight = Color.FromBytes(236, 230, 214);
        var red = Color.FromBytes(190, 40, 48);

        b.Box(new Vector3(0, -1.3f, 0), new Vector3(40, 0.2f, 40), ground);          // the clearing floor
        b.Box(new Vector3(0, -0.7f, 0), new Vector3(3.2f, 1.2f, 3.2f), stoneLight);   // lowest step
        b.Box(new Vector3(0, -0.3f, 0), new Vector3(2.3f, 0.6f, 2.3f), stoneLight * 0.94f);
        b.Box(new Vector3(0, -0.1f, 0), new Vector3(1.4f, 0.2f, 1.4f), gold);         // top, level with y = 0
        b.Box(new Vector3(0, -0.05f, 0), new Vector3(1.1f, 0.1f, 1.1f), red);         // carpet
        // Second and third place blocks either side.
        b.Box(new Vector3(-2.1f, -0.85f, 0.2f), new Vector3(1.2f, 0.9f, 1.2f), Color.FromBytes(200, 204, 212));
        b.Box(new Vector3(2.1f, -1.0f, 0.2f), new Vector3(1.2f, 0.6f, 1.2f), Color.FromBytes(200, 140, 90));

        // Banner poles with team-neutral pennants and a laurel arch behind the winner.
        foreach (float x in new[] { -3.2f, 3.2f })
        {
            b.Cylinder(new Vector3(x, -1.2f, -1.5f), 0.06f, 0.05f, 4.2f, Color.FromBytes(120, 90, 60), 8);
            b.Box(new Vector3(x + 0.35f * MathF.Sign(-x), 2.3f, -1.5f), new Vector3(0.7f, 1.1f, 0.03f), gold);
            b.Sphere(new Vector3(x, 3.05f, -1.5f), 0.12f, gold, 4, 8);
        }

        var leaf = Color.FromBytes(60, 140, 60);
        for (int i = 0; i <= 16; i++)
        {
            float a = MathF.PI * i / 16f;
            var at = new Vector3(MathF.Cos(a) * 2.4f, -0.2f + MathF.Sin(a) * 2.9f, -1.8f);
            b.Sphere(at, 0.28f, i % 2 == 0 ? leaf : leaf * 1.2f, 4, 7);
            if (i % 4 == 2)
                b.Sphere(at + new Vector3(0, 0, 0.2f), 0.1f, gold, 3, 6);
        }

        // A ring of trees framing the clearing.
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
}
