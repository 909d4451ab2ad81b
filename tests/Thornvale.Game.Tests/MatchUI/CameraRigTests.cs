/*
 * Checks two components in a headless world: GrassCamFacer, which turns an object towards the main
 * camera, and CameraController, which turns held keys into a rigidbody's velocity. Both tests
 * create their objects in World.Build and step the host so that the components run before the
 * results are read.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.MatchUI;

namespace Thornvale.Game.Tests.MatchUI;

public sealed class CameraRigTests : IDisposable
{
    private readonly HeadlessHost host = new(new HeadlessOptions { FrameTime = 0.1f });

    public void Dispose() => host.Dispose();

    [Fact]
    public void Grass_turns_to_the_camera_upright_and_keeps_still_without_one()
    {
        GrassCamFacer grass = null!;
        var tilt = Angles.Euler(10, 20, 0);
        host.World.Build(() =>
        {
            grass = new GameObject("Grass").AddComponent<GrassCamFacer>();
            grass.Transform.Rotation = tilt;
        });
        host.Step();
        Assert.Equal(tilt, grass.Transform.Rotation);

        host.World.Build(() =>
        {
            var cam = new GameObject("Cam") { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(10, 5, 0);
            cam.AddComponent<Camera>();
        });
        host.Step();
        // The grass stands at the origin, so the camera's position is also the direction to it;
        // Forward must match it including the upward part.
        var toCam = Vector3.Normalize(new Vector3(10, 5, 0));
        Assert.True(Vector3.Dot(grass.Transform.Forward, toCam) > 0.9999f);
        Assert.Equal(0f, Vector3.Dot(grass.Transform.Right, Vector3.UnitY), 4);  // no roll
    }

    /// <summary>
    /// Axis speeds are not normalised: W and A together give 4 on both axes. Fire replaces the axis
    /// speed, so W with LeftControl gives 10 and not 14, and with both fire keys held forward wins.
    /// </summary>
    [Theory]
    // keys held, expected velocity (forward is +z)
    [InlineData(new[] { Key.D }, 4f, 0f, 0f)]
    [InlineData(new[] { Key.W, Key.A }, -4f, 0f, 4f)]
    [InlineData(new[] { Key.W, Key.LeftControl }, 0f, 0f, 10f)]  // Fire1 flies forward instead
    [InlineData(new[] { Key.LeftAlt }, 0f, 0f, -10f)]
    [InlineData(new[] { Key.LeftControl, Key.LeftAlt }, 0f, 0f, 10f)]
    public void Free_camera_moves_on_the_axes_and_flies_on_fire(Key[] keys, float x, float y, float z)
    {
        CameraController rig = null!;
        host.World.Build(() =>
        {
            var go = new GameObject("Rig");
            go.AddComponent<Rigidbody>();
            rig = go.AddComponent<CameraController>();
            rig.moveSpeed = 4;
            rig.zoomSpeed = 10;
        });
        host.Step();
        foreach (var k in keys) host.HoldKey(k, true);
        host.Step();
        Assert.Equal(new Vector3(x, y, z), rig.rb!.Velocity);
    }
}
