/*
 * Checks two menu helpers: SoundHolder, whose clicks must be able to overlap, and
 * MenuCameraZoomer, which moves a camera back and forth along Z. Both are driven by frames of
 * chosen length and judged by the recorded sounds or the camera position.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Menu.Widgets;

namespace Thornvale.Game.Tests.Widgets;

public sealed class SoundAndCameraTests : IDisposable
{
    private readonly WidgetFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void Quick_clicks_overlap_as_one_shots()
    {
        var holder = SoundHolder.instance!;
        // The distinct name lets the filter below count just this clip.
        holder.acClick = new AudioClip("long_click", new float[1000], 1000);
        holder.PlayClick();
        f.host.Step();
        holder.PlayClick();
        var started = f.host.World.Audio.Started.Where(s => s.Clip == "long_click").ToList();
        Assert.Equal(2, started.Count);
        Assert.False(holder.Source.IsPlaying);  // no main voice: nothing restarts the first
    }

    [Fact]
    public void Zoomer_drifts_forward_snaps_at_six_units_then_returns_and_snaps_at_the_start()
    {
        MenuCameraZoomer z = null!;
        f.host.World.Build(() =>
        {
            var cam = new GameObject("MenuCamera");
            cam.Transform.Position = new Vector3(1, 2, 10);
            z = cam.AddComponent<MenuCameraZoomer>();
        });
        f.host.Step(0.01f);
        Assert.Equal(10f, z.startingZ);

        // One long frame overshoots the far end: it lands exactly on it and turns.
        f.host.Step(70f);
        Assert.Equal(new Vector3(1, 2, 16), z.Transform.Position);
        Assert.False(z.goingFwd);

        f.host.Step(1f);
        Assert.Equal(15.9f, z.Transform.Position.Z, 3);
        // The way back is 5.9 units and 200 s would cover 20, so the camera is held at its start.
        f.host.Step(200f);
        Assert.Equal(new Vector3(1, 2, 10), z.Transform.Position);
        Assert.True(z.goingFwd);
    }
}
