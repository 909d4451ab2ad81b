using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Engine.Benchmarks;

/// <summary>A typical per-frame component: moves and turns its object a little every frame.</summary>
public sealed class Mover : Component
{
    private float phase;

    public float Speed { get; set; } = 1f;

    public override void Update()
    {
        phase += Time.DeltaTime * Speed;
        Transform.LocalPosition = new Vector3(MathF.Sin(phase), 0, MathF.Cos(phase)) * 3f;
        Transform.LocalRotation = Angles.Yaw(phase * 40f);
    }
}
