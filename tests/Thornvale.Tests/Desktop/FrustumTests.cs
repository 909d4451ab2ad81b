using System.Numerics;
using Thornvale.Engine;
using Thornvale.Engine.Desktop;

namespace Thornvale.Tests.Desktop;

/// <summary>Culling must never drop what the camera sees: spheres straddling an edge count as visible.</summary>
public sealed class FrustumTests
{
    [Theory]
    [InlineData(0, 0, 10, 0.5f, true)]     // straight ahead
    [InlineData(0, 0, -10, 0.5f, false)]   // behind
    [InlineData(30, 0, 10, 0.5f, false)]   // far off to the right
    [InlineData(-30, 0, 10, 0.5f, false)]  // far off to the left
    [InlineData(0, 30, 10, 0.5f, false)]   // above
    [InlineData(10.8f, 0, 10, 1f, true)]   // across the right edge (it lies at x = 10.26)
    [InlineData(12.5f, 0, 10, 1f, false)]  // just beyond it
    [InlineData(0, 0, 600, 1f, false)]     // past the far plane
    [InlineData(0, 0, -0.5f, 1f, true)]    // around the eye
    public void Sees_what_the_camera_sees(float x, float y, float z, float radius, bool visible)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.FieldOfView = 60;
        var frustum = new Frustum(cam.GetViewMatrix() * cam.GetProjectionMatrix(16f / 9f));
        Assert.Equal(visible, frustum.Intersects(new Vector3(x, y, z), radius));
    }
}
