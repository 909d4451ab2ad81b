using Thornvale.Engine;

namespace Thornvale.Game.Art;

/// <summary>
/// Merges many small solids into few meshes (few draw calls), starting a new mesh before a
/// chunk outgrows 16-bit vertex indices.
/// </summary>
public sealed class ChunkedMesh(string name)
{
    private const int MAX_VERTICES = 60000;

    private readonly List<Mesh> done = [];
    private MeshBuilder current = new();

    /// <summary>The builder to add the next solid to (at most <paramref name="vertices"/> vertices).</summary>
    public MeshBuilder For(int vertices)
    {
        if (current.VertexCount + vertices > MAX_VERTICES)
        {
            done.Add(current.ToMesh($"{name}{done.Count}"));
            current = new MeshBuilder();
        }

        return current;
    }

    public List<Mesh> Finish()
    {
        if (current.VertexCount > 0)
            done.Add(current.ToMesh($"{name}{done.Count}"));
        current = new MeshBuilder();
        return done;
    }
}
