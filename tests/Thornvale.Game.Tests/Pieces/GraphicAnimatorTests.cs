/*
 * Checks the two time-driven effects of GraphicAnimator, the pulsing scale and the tumbling die
 * faces, by calling them directly with chosen frame times instead of running the host. The pulse
 * acts on an element's scale, while the face index and timer are kept per world, which is why the
 * tests create a host first.
 */
using System.Numerics;
using Thornvale.Engine;
using Thornvale.Game.Art;
using Thornvale.Game.Match;

namespace Thornvale.Game.Tests.Pieces;

public sealed class GraphicAnimatorTests
{
    [Theory]
    [InlineData(new[] { 0.013f, 0.031f, 0.007f, 0.05f })]
    [InlineData(new[] { 1f / 60f })]
    [InlineData(new[] { 0.1f, 0.003f })]
    public void Pulsation_lands_exactly_on_one_point_two_then_one_at_uneven_frame_times(float[] frames)
    {
        using var host = new HeadlessHost();
        var element = new GameObject("txt");
        float t = 0f, peakAt = -1f, backAt = -1f;
        // The loop ends once the scale is back at 1; the cap on passes stops it if that never
        // happens.
        for (int i = 0; backAt < 0 && i < 10000; i++)
        {
            float dt = frames[i % frames.Length];
            GraphicAnimator.Pulsate(element, dt);
            t += dt;
            float x = element.Transform.LocalScale.X;
            Assert.InRange(x, 1f, 1.2f);
            // Exact equality works only because the scale is held at its limits and not allowed to
            // overshoot.
            if (peakAt < 0 && x == 1.2f) peakAt = t;
            if (peakAt >= 0 && x == 1f) backAt = t;
        }
        Assert.Equal(new Vector3(1f), element.Transform.LocalScale);
        float longest = frames.Max();
        Assert.InRange(peakAt, 0.5f - 1e-4f, 0.5f + longest + 1e-4f);
        // The time a frame overshoots is lost at both the peak and the bottom, hence two longest
        // frames of slack.
        Assert.InRange(backAt, 1f - 1e-4f, 1f + 2 * longest + 1e-4f);
    }

    [Fact]
    public void Stopped_pulsation_resumes_from_its_scale_in_the_remembered_direction()
    {
        using var host = new HeadlessHost();
        var element = new GameObject("txt");
        for (int i = 0; i < 30; i++) GraphicAnimator.Pulsate(element, 0.025f);   // 0.75 s: on the way down
        float x = element.Transform.LocalScale.X;
        GraphicAnimator.Pulsate(element, 0.025f);
        Assert.True(element.Transform.LocalScale.X < x);
    }

    [Fact]
    public void Faces_change_every_tenth_of_a_second_in_order_and_continue_across_rolls()
    {
        using var host = new HeadlessHost();
        var image = new GameObject("die").AddComponent<Image>();
        var faces = DiceArt.LightFaces;
        GraphicAnimator.For(host.World).diceSideTime = 0f;
        // The index is read, not reset, so the expected order counts on from whatever face it
        // holds.
        int start = GraphicAnimator.For(host.World).diceSideIdx;
        var shown = new List<int>();
        for (int i = 0; i < 35; i++)
        {
            GraphicAnimator.RollDice(image, faces, 0.02f);
            if (image.Sprite is { } s) shown.Add(Array.IndexOf(faces, s));
            // Clearing the sprite makes the next change visible, since frames without one leave it
            // null.
            image.Sprite = null;
        }
        // 35 frames of 0.02 s: a change on every fifth frame, so seven changes.
        Assert.Equal(Enumerable.Range(1, 7).Select(k => (start + k) % 6), shown);
        // One frame of 0.1 s is a full interval, so this makes the eighth change.
        GraphicAnimator.RollDice(image, faces, 0.1f);
        Assert.Same(faces[(start + 8) % 6], image.Sprite);
    }
}
