namespace Thornvale.Engine;

/// <summary>The scene's directional light: it shines along its transform's forward.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.45f, 0.47f, 0.55f);
}
