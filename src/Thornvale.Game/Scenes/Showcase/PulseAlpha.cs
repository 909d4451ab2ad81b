using Thornvale.Engine;

namespace Thornvale.Game.Scenes.Showcase;

/// <summary>Breathes a canvas group's opacity between two values, to draw the eye.</summary>
public sealed class PulseAlpha : Component
{
    private float phase;

    public float Min { get; set; } = 0.35f;
    public float Max { get; set; } = 1f;
    public float Speed { get; set; } = 2.4f;

    public override void Update()
    {
        phase += Time.DeltaTime * Speed;
        if (GetComponent<CanvasGroup>() is { } g) g.Alpha = Min + (Max - Min) * (MathF.Sin(phase) * 0.5f + 0.5f);
    }
}
