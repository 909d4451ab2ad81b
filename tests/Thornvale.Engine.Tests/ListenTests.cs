/*
 * Checks that a subscription made through Listen ends with its component, whether that is
 * destroyed alone or by a scene change. Build links a listener to a source that outlives scene
 * loads, so the tests can count the handlers left on it afterwards.
 */
namespace Thornvale.Engine.Tests;

public sealed class ListenTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Source : Component
    {
        public event Action? changed;

        /// <summary>
        /// An event without handlers is null, which counts as 0.
        /// </summary>
        public int Listeners => changed?.GetInvocationList().Length ?? 0;

        public void Raise() => changed?.Invoke();
    }

    private sealed class Listener : Component
    {
        public Source? source;
        public int heard;

        public override void Awake()
        {
            // The local keeps the same source for both lambdas, so the undo reaches it even if the
            // field changes later.
            var s = source!;
            Listen(() => s.changed += Heard, () => s.changed -= Heard);
        }

        private void Heard() => heard++;
    }

    private (Source, Listener) Build()
    {
        Source s = null!;
        Listener l = null!;
        // Awake reads the source, so it has to be assigned inside Build, before the listener
        // wakes.
        host.World.Build(() =>
        {
            var kept = new GameObject("source");
            GameObject.SurviveSceneLoad(kept);
            s = kept.AddComponent<Source>();
            l = new GameObject("listener").AddComponent<Listener>();
            l.source = s;
        });
        return (s, l);
    }

    [Fact]
    public void A_subscription_lasts_until_its_component_is_destroyed()
    {
        var (source, listener) = Build();
        source.Raise();
        Assert.Equal(1, listener.heard);

        // Destroys the component, not its object. The subscription is gone after the step, so the
        // second Raise leaves the count at 1.
        GameObject.Destroy(listener);
        host.Step();
        source.Raise();
        Assert.Equal(1, listener.heard);
        Assert.Equal(0, source.Listeners);
    }

    [Fact]
    public void Unloading_the_scene_undoes_the_subscriptions_of_what_it_destroys()
    {
        host.World.RegisterScene("next", _ => { });
        var (source, listener) = Build();
        host.LoadScene("next");
        Assert.True(listener.IsDestroyed);
        Assert.False(source.IsDestroyed);
        Assert.Equal(0, source.Listeners);
    }
}
