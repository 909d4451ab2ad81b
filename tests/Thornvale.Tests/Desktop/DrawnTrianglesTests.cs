using System.Numerics;
using Thornvale.Engine;
using Thornvale.Engine.Desktop;

namespace Thornvale.Tests.Desktop;

/// <summary>Triangles that cover no area are left out of the upload; every other one keeps its corners and winding.</summary>
public sealed class DrawnTrianglesTests
{
    [Fact]
    public void A_sphere_loses_only_its_pole_slivers()
    {
        const int rings = 3, segments = 5;
        var mesh = new MeshBuilder().Sphere(Vector3.Zero, 1f, Color.White, rings, segments).ToMesh("ball");
        var kept = GpuMeshCache.DrawnTriangles(mesh);
        // One sliver per segment at each pole.
        Assert.Equal(mesh.Indices.Length - 2 * segments * 3, kept.Length);
        for (int t = 0; t < kept.Length; t += 3)
        {
            var (a, b, c) = (mesh.Vertices[kept[t]], mesh.Vertices[kept[t + 1]], mesh.Vertices[kept[t + 2]]);
            Assert.True(Vector3.Cross(b - a, c - a).Length() > 1e-6f);
        }
        // Same winding as the source: the outward faces stay outward.
        var source = Enumerable.Range(0, mesh.Indices.Length / 3).Select(t => (mesh.Indices[t * 3], mesh.Indices[t * 3 + 1], mesh.Indices[t * 3 + 2])).ToHashSet();
        for (int t = 0; t < kept.Length; t += 3) Assert.Contains((kept[t], kept[t + 1], kept[t + 2]), source);
    }

    [Fact]
    public void A_box_keeps_every_triangle()
    {
        var mesh = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).ToMesh("box");
        Assert.Equal(mesh.Indices, GpuMeshCache.DrawnTriangles(mesh));
    }
}
