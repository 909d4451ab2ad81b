/*
 * Moves its object between its starting height and Height above it, never below: Start stores the
 * local position, and Update adds an offset to it.
 */
using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.Scenes.Showcase;

/// <summary>Floats its object gently up and down around where it started.</summary>
public sealed class Bob : Component
{
    private Vector3 home;
    private float phase;

    public float Height { get; set; } = 0.06f;
    public float Speed { get; set; } = 2.2f;

    public override void Start() => home = Transform.LocalPosition;

    public override void Update()
    {
        phase += Time.DeltaTime * Speed;
        // The sine is mapped to 0–1, so the first frame already sits near half of Height.
        Transform.LocalPosition = home + new Vector3(0, (MathF.Sin(phase) * 0.5f + 0.5f) * Height, 0);
    }
}
