using System.Numerics;

namespace Thornvale.Engine;

/// <summary>A kinematic body: each frame it moves by its velocity (no gravity, no collisions).</summary>
public sealed class Rigidbody : Component
{
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }

    public override void Update()
    {
        float dt = Time.DeltaTime;
        if (Velocity != Vector3.Zero) Transform.Position += Velocity * dt;
        if (AngularVelocity != Vector3.Zero) Transform.Rotate(AngularVelocity * dt);
    }
}
