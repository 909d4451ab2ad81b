/*
 * Checks the order of the per-frame calls across objects. The components write into one shared
 * list, which the test compares with the expected sequence after stepping the host.
 */
using Thornvale.Engine;

namespace Thornvale.Engine.Tests;

public sealed class FrameStepTests : IDisposable
{
    private readonly HeadlessHost host = new(new HeadlessOptions { FrameTime = 0.1f });

    public void Dispose() => host.Dispose();

    private sealed class Late : Component
    {
        /// <summary>
        /// Static, so it outlives a test instance and must be cleared before use. Early writes here
        /// too, which puts both phases in one sequence.
        /// </summary>
        public static readonly List<string> order = new();
        public override void LateUpdate() => order.Add("late " + Name);
    }

    private sealed class Early : Component
    {
        public override void Update() => Late.order.Add("update " + Name);
    }

    /// <summary>
    /// Overrides no frame method, so its object "q" must leave the order of the others untouched.
    /// </summary>
    private sealed class Quiet : Component
    {
    }

    [Fact]
    public void Only_components_with_a_frame_step_are_stepped_in_creation_order_until_destroyed()
    {
        Late.order.Clear();
        new GameObject("a").AddComponent<Late>();
        new GameObject("q").AddComponent<Quiet>();
        var b = new GameObject("b");
        b.AddComponent<Early>();
        new GameObject("c").AddComponent<Early>();
        host.Step();
        // Every Update comes before any LateUpdate, which is why "a" is last although it was
        // created first.
        Assert.Equal(["update b", "update c", "late a"], Late.order);

        Late.order.Clear();
        GameObject.Destroy(b);
        new GameObject("d").AddComponent<Late>();
        host.Step();
        host.Step();
        // Destruction takes effect at the end of the frame; the new one steps from its first frame.
        Assert.Equal(["update b", "update c", "late a", "late d", "update c", "late a", "late d"], Late.order);
    }
}
