using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Game.MatchUI;

/// <summary>Keeps flat scenery (grass tufts, bushes) turned toward the camera, upright.</summary>
public sealed class GrassCamFacer : Component
{
    // A board carries many of these; look the camera up once a frame rather than once per tuft.
    private sealed class FrameCamera
    {
        public long frame = -1;
        public Camera? camera;
    }

    public override void LateUpdate()
    {
        var cam = MainCameraThisFrame(World);
        if (cam is null) return;
        var dir = cam.Transform.Position - Transform.Position;
        if (dir.LengthSquared() < 1e-10f) return;
        Transform.Rotation = Angles.LookRotation(dir, Vector3.UnitY);
    }

    private static Camera? MainCameraThisFrame(World world)
    {
        var cached = world.State<FrameCamera>();
        if (cached.frame != world.Time.FrameCount || cached.camera is { IsDestroyed: true })
        {
            cached.frame = world.Time.FrameCount;
            cached.camera = world.MainCamera;
        }
        return cached.camera;
    }
}
