using System.Numerics;

namespace Thornvale.Engine;

/// <summary>Triangles made in code: positions, normals, texture coordinates, optional vertex colours (multiplied
/// with the material colour) and indices: for a triangle (a, b, c), cross(b − a, c − a) points outward.</summary>
public sealed class Mesh(string name)
{
    public string Name { get; } = name;
    public Vector3[] Vertices { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Vector2[] Uvs { get; set; } = [];
    public Color[]? Colors { get; set; }
    public int[] Indices { get; set; } = [];
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>Bounding box of the vertices (min, max).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var v in Vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            return (min, max);
        }
    }
}
