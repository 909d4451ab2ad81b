/*
 * Multiplies a step scaled by frame time onto the local rotation at each update.
 */
using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.Scenes.Showcase;

/// <summary>Turns its object steadily about a local axis.</summary>
public sealed class Spin : Component
{
    public Vector3 Axis { get; set; } = Vector3.UnitY;
    public float DegreesPerSecond { get; set; } = 90f;

    /// <summary>
    /// Axis may have any nonzero length; at 90, a 0.1 s frame turns 9 degrees.
    /// </summary>
    public override void Update() =>
        Transform.LocalRotation = Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(Axis), DegreesPerSecond * Angles.DEG2RAD * Time.DeltaTime);
}
