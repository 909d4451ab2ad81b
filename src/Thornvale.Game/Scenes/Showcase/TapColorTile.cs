using Thornvale.Engine;

namespace Thornvale.Game.Scenes.Showcase;

/// <summary>A board tile that steps through a few tints each time it is tapped.</summary>
public sealed class TapColorTile : Component, ITapHandler
{
    public Material? Material { get; set; }
    public Color[] Colors { get; set; } = [];
    public int Index { get; private set; }
    public ParticleSystem? Burst { get; set; }

    public event Action<int>? tapped;

    public void OnTap()
    {
        if (Material is null || Colors.Length == 0) return;
        Index = (Index + 1) % Colors.Length;
        Material.Color = Colors[Index];
        Burst?.Play();
        tapped?.Invoke(Index);
    }
}
