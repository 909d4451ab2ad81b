namespace Thornvale.Engine;

/// <summary>Draws a mesh with a material at the object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

    /// <summary>Draws a soft round shadow on the ground under the object.</summary>
    public bool ShadowBlob { get; set; }

    /// <summary>Radius of the shadow blob in world units.</summary>
    public float ShadowRadius { get; set; } = 0.45f;
}
