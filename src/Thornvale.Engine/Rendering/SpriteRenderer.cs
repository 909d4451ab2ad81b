using System.Numerics;

namespace Thornvale.Engine;

/// <summary>A textured quad in the object's local x–y plane (facing −z), or turned toward the camera when
/// <see cref="Billboard"/> is set. Size is in world units before the object's scale.</summary>
public sealed class SpriteRenderer : Component
{
    public Texture? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public Vector2 Size { get; set; } = Vector2.One;
    public bool Billboard { get; set; }

    /// <summary>Drawn after opaque geometry in this order (higher = later).</summary>
    public int SortingOrder { get; set; }
}
