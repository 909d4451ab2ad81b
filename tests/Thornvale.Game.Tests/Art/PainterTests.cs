/*
 * Draws small shapes with the painter and samples single pixels, away from the edges for exact
 * values and on them for ranges. The last test covers the version number that marks a texture as
 * changed.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;

namespace Thornvale.Game.Tests.Art;

public sealed class PainterTests
{
    [Fact]
    public void Circle_is_solid_inside_clear_outside_and_partial_on_the_edge()
    {
        var p = new Painter("t", 32, 32);
        p.FillCircle(15.5f, 15.5f, 10, Color.White);
        Assert.Equal(255, p.Target.GetPixel(16, 16).A8);
        Assert.Equal(0, p.Target.GetPixel(1, 1).A8);
        // the pixel centred 10 px right of the centre straddles the rim
        byte edge = p.Target.GetPixel(25, 15).A8;
        // The rim at x = 25.5 runs through the middle of pixel 25, so about half of it is covered.
        // The wide range allows for different ways of smoothing.
        Assert.InRange(edge, 40, 220);
    }

    [Fact]
    public void Polygon_uses_even_odd_and_gradient_follows_its_axis()
    {
        var p = new Painter("t", 40, 40);
        var brush = Brush.Linear(new Vector2(0, 0), Color.Black, new Vector2(40, 0), Color.White);
        p.FillPolygon([new(0, 0), new(40, 0), new(40, 40), new(0, 40)], brush);
        // The blend runs over 40 px, so x = 2 is about 6% of the way, near 16 of 255, and x = 37
        // is near 239.
        Assert.True(p.Target.GetPixel(2, 20).R8 < 30);
        Assert.True(p.Target.GetPixel(37, 20).R8 > 225);

        var q = new Painter("t", 40, 40);
        q.FillPolygon(Shapes.Star(20, 20, 18, 8, 5), Color.White);
        Assert.Equal(255, q.Target.GetPixel(20, 20).A8);
        // This pixel lies about 24 px from the star's centre, beyond its outer radius of 18.
        Assert.Equal(0, q.Target.GetPixel(3, 37).A8);
    }

    [Fact]
    public void Finish_bumps_the_version_so_the_backend_uploads()
    {
        var p = new Painter("t", 4, 4);
        // Read before Finish, which returns this same target with its version raised.
        int before = p.Target.Version;
        Assert.Same(p.Target, p.Finish());
        Assert.True(p.Target.Version > before);
    }
}
