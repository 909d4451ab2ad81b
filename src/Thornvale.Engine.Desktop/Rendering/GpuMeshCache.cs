using System.Numerics;
using System.Runtime.InteropServices;
using RMesh = Raylib_cs.Mesh;
using Raylib_cs;

namespace Thornvale.Engine.Desktop;

/// <summary>Uploads each engine mesh once (again when its Version changes) and drops meshes no frame has used for a
/// while, so scene changes do not leak GPU buffers.</summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const int EVICT_AFTER_FRAMES = 600;
    // Corners closer than this (squared: a tenth of a millimetre on a one-metre tile, far below a pixel) count as one point.
    private const float SAME_POINT_SQUARED = 1e-8f;

    private sealed class Entry
    {
        public RMesh Gpu;
        public int Version;
        public long LastUsed;
        public Vector3 Center;
        public float Radius;
    }

    private readonly Dictionary<Mesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> stale = new();

    public int Count => entries.Count;

    /// <summary>The uploaded mesh and a sphere around it in its own space, or false for a mesh without triangles.</summary>
    public bool TryGet(Mesh mesh, long frame, out RMesh gpu, out Vector3 center, out float radius)
    {
        if (entries.TryGetValue(mesh, out var e))
        {
            if (e.Version != mesh.Version)
            {
                Unload(ref e.Gpu);
                Fill(e, mesh);
            }
        }
        else
        {
            e = new Entry();
            Fill(e, mesh);
            entries.Add(mesh, e);
        }
        e.LastUsed = frame;
        gpu = e.Gpu;
        center = e.Center;
        radius = e.Radius;
        return gpu.VertexCount > 0;
    }

    private static void Fill(Entry e, Mesh mesh)
    {
        e.Gpu = Upload(mesh);
        e.Version = mesh.Version;
        var (min, max) = mesh.Bounds;
        e.Center = (min + max) / 2f;
        e.Radius = Vector3.Distance(min, max) / 2f;
    }

    public void Evict(long frame)
    {
        foreach (var (mesh, e) in entries)
            if (frame - e.LastUsed > EVICT_AFTER_FRAMES) stale.Add(mesh);
        foreach (var mesh in stale)
        {
            Unload(ref entries[mesh].Gpu);
            entries.Remove(mesh);
        }
        stale.Clear();
    }

    /// <summary>The mesh's triangles without those that cover no area (two corners in one point, as at the poles
    /// of a sphere): software OpenGL pays for every triangle it is sent, seen or not. Out-of-range indices point at
    /// vertex 0.</summary>
    internal static int[] DrawnTriangles(Mesh mesh)
    {
        var src = mesh.Indices;
        var v = mesh.Vertices;
        int n = v.Length;
        var kept = new int[src.Length - src.Length % 3];
        int k = 0;
        for (int t = 0; t + 2 < src.Length; t += 3)
        {
            int a = (uint)src[t] < (uint)n ? src[t] : 0, b = (uint)src[t + 1] < (uint)n ? src[t + 1] : 0, c = (uint)src[t + 2] < (uint)n ? src[t + 2] : 0;
            // Rounding leaves the corners at a sphere's bottom pole a hair apart, not equal.
            if (n == 0 || Near(v[a], v[b]) || Near(v[b], v[c]) || Near(v[a], v[c])) continue;
            kept[k++] = a;
            kept[k++] = b;
            kept[k++] = c;
        }
        return k == kept.Length ? kept : kept[..k];
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < SAME_POINT_SQUARED;

    private static RMesh Upload(Mesh mesh)
    {
        var gpu = new RMesh();
        int n = mesh.Vertices.Length;
        var indices = DrawnTriangles(mesh);
        if (n == 0 || indices.Length < 3) return gpu;
        // Raylib indexes with 16 bits; bigger meshes are drawn as plain triangle lists.
        bool indexed = n <= ushort.MaxValue;
        int count = indexed ? n : indices.Length - indices.Length % 3;
        gpu.VertexCount = count;
        gpu.TriangleCount = (indexed ? indices.Length : count) / 3;
        gpu.Vertices = (float*)NativeMemory.Alloc((nuint)(count * 3), sizeof(float));
        gpu.Normals = (float*)NativeMemory.Alloc((nuint)(count * 3), sizeof(float));
        gpu.TexCoords = (float*)NativeMemory.Alloc((nuint)(count * 2), sizeof(float));
        gpu.Colors = (byte*)NativeMemory.Alloc((nuint)(count * 4));
        for (int i = 0; i < count; i++)
        {
            int src = indexed ? i : indices[i];
            var p = mesh.Vertices[src];
            var nn = src < mesh.Normals.Length ? mesh.Normals[src] : System.Numerics.Vector3.UnitY;
            var uv = src < mesh.Uvs.Length ? mesh.Uvs[src] : System.Numerics.Vector2.Zero;
            var c = mesh.Colors is { } cs && src < cs.Length ? cs[src] : Color.White;
            gpu.Vertices[i * 3] = p.X; gpu.Vertices[i * 3 + 1] = p.Y; gpu.Vertices[i * 3 + 2] = p.Z;
            gpu.Normals[i * 3] = nn.X; gpu.Normals[i * 3 + 1] = nn.Y; gpu.Normals[i * 3 + 2] = nn.Z;
            gpu.TexCoords[i * 2] = uv.X; gpu.TexCoords[i * 2 + 1] = uv.Y;
            gpu.Colors[i * 4] = c.R8; gpu.Colors[i * 4 + 1] = c.G8; gpu.Colors[i * 4 + 2] = c.B8; gpu.Colors[i * 4 + 3] = c.A8;
        }
        if (indexed)
        {
            gpu.Indices = (ushort*)NativeMemory.Alloc((nuint)indices.Length, sizeof(ushort));
            for (int i = 0; i < indices.Length; i++)
            {
                gpu.Indices[i] = (ushort)indices[i];
            }
        }
        Raylib.UploadMesh(ref gpu, false);
        FreeCpuCopies(ref gpu);
        return gpu;
    }

    // The GPU has its own copy; keep no second one in native memory. The indices stay: Raylib draws a mesh
    // indexed only while its index pointer is set.
    private static void FreeCpuCopies(ref RMesh gpu)
    {
        NativeMemory.Free(gpu.Vertices); gpu.Vertices = null;
        NativeMemory.Free(gpu.Normals); gpu.Normals = null;
        NativeMemory.Free(gpu.TexCoords); gpu.TexCoords = null;
        NativeMemory.Free(gpu.Colors); gpu.Colors = null;
    }

    private static void Unload(ref RMesh gpu)
    {
        // Our own allocation, freed by us, not by Raylib's allocator.
        NativeMemory.Free(gpu.Indices);
        gpu.Indices = null;
        if (gpu.VaoId != 0) Raylib.UnloadMesh(gpu);
        gpu = default;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Unload(ref e.Gpu);
        entries.Clear();
    }
}
