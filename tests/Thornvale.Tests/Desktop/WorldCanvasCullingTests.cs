using System.Numerics;
using Thornvale.Engine;
using Thornvale.Engine.Desktop;

namespace Thornvale.Tests.Desktop;

/// <summary>A sign is skipped only when no part of it can be in the view; one reaching in over an edge is drawn.</summary>
public sealed class WorldCanvasCullingTests
{
    [Theory]
    [InlineData(0, 10, false, true)]       // straight ahead
    [InlineData(0, -10, false, false)]     // behind the camera
    [InlineData(11.5f, 10, false, true)]   // centre past the right edge (x = 10.26), its left half inside
    [InlineData(16, 10, false, false)]     // wholly past it
    [InlineData(11.5f, 10, true, true)]    // the same, turned to face the camera
    [InlineData(0, -10, true, false)]
    public void Skips_only_signs_wholly_outside(float x, float z, bool billboard, bool visible)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.FieldOfView = 60;
        // 4 × 1 world units: 400 × 100 canvas units at 100 a unit.
        var sign = Canvas.CreateWorld("Sign", new Vector2(400, 100), 100f);
        sign.Billboard = billboard;
        sign.Transform.Position = new Vector3(x, 0, z);
        var frustum = new Frustum(cam.GetViewMatrix() * cam.GetProjectionMatrix(16f / 9f));
        Assert.Equal(visible, UiRenderer.WorldCanvasVisible(sign, cam, frustum));
    }
}
