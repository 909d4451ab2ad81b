namespace Thornvale.Engine;

/// <summary>How a mesh is shaded: a base colour, an optional texture, lit or unlit.</summary>
public sealed class Material(string name, Color color)
{
    public string Name { get; set; } = name;
    public Color Color { get; set; } = color;
    public Texture? Texture { get; set; }
    public bool Unlit { get; set; }

    /// <summary>Light the material gives off by itself (0 = none), added to the lit colour.</summary>
    public float Emission { get; set; }

    public Material Copy(string? name = null) => new(name ?? Name, Color) { Texture = Texture, Unlit = Unlit, Emission = Emission };
}
