using Thornvale.Engine;
using System.Numerics;

namespace Thornvale.Game.Helpers;

/// <summary>Turning on the spot toward a point at a fixed angular speed.</summary>
public static class FacingHelper
{
    public const float TURN_SPEED = 360f;
    public const float FACING_TOLERANCE = 1f;

    /// <summary>Turns <paramref name="source"/> toward <paramref name="target"/> by at most one frame's turn;
    /// true (and nothing changed) once it faces it within a degree.</summary>
    public static bool FacePoint(Transform source, Vector3 target, float frameTime)
    {
        var dir = target - source.Position;
        // Already there: there is no direction to face, so turning would only spin to an arbitrary yaw.
        if (dir.LengthSquared() < 1e-10f)
            return true;
        var look = Angles.LookRotation(dir);
        if (Angles.Between(source.Rotation, look) <= FACING_TOLERANCE)
            return true;
        source.Rotation = Angles.RotateTowards(source.Rotation, look, TURN_SPEED * frameTime);
        return false;
    }

    /// <summary>As above with the running world's frame time.</summary>
    public static bool FacePoint(Transform source, Vector3 target) =>
        FacePoint(source, target, source.GameObject.World.Time.DeltaTime);
}
