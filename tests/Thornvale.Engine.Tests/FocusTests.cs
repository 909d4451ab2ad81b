/*
 * Checks when listeners hear of a focus change. SetFocused only notes the wanted state; the next
 * Step applies it and raises the event if it differs from the current one.
 */
using Thornvale.Engine;

namespace Thornvale.Engine.Tests;

public sealed class FocusTests : IDisposable
{
    private readonly HeadlessHost host = new(new HeadlessOptions { FrameTime = 0.1f });

    public void Dispose() => host.Dispose();

    private sealed class Watcher : Component
    {
        public readonly List<(bool Focused, double Time)> heard = [];
        public override void Start() => World.Screen.focusChanged += f => heard.Add((f, Time.TotalTimeExact));
    }

    [Fact]
    public void A_change_is_heard_once_with_the_next_frame_and_a_back_and_forth_between_frames_is_none()
    {
        var w = new GameObject("w").AddComponent<Watcher>();
        // Subscribed before the watcher, whose Start runs in the first step. The watcher must
        // still hear each change after this listener throws.
        World.Current!.Screen.focusChanged += _ => throw new InvalidOperationException("a faulty listener");
        host.Step();

        host.SetFocused(false);
        host.SetFocused(false);
        Assert.True(host.World.Screen.Focused);
        host.Step();
        host.SetFocused(true);
        host.Step();
        host.Step();
        // Frames last 0.1 s, so the second and third steps fall at 0.2 and 0.3. The repeated call
        // and the fourth step add nothing.
        Assert.Equal([(false, 0.2), (true, 0.3)], w.heard.Select(h => (h.Focused, Math.Round(h.Time, 3))));

        // Minimised and restored within one frame: the game never was in the background.
        host.SetFocused(false);
        host.SetFocused(true);
        host.Step();
        Assert.Equal(2, w.heard.Count);
        Assert.True(host.World.Screen.Focused);
        Assert.Contains(host.LogLines, l => l.StartsWith("a listener of focusChanged failed", StringComparison.Ordinal));
    }
}
