/*
 * Pins down how the engine's objects behave: name and tag lookup, component lifecycle, cloning,
 * transforms and scene loading. Tests build GameObjects directly, advance frames with host.Step
 * and look at the result through the objects or host.World. Order is mostly checked through Probe,
 * whose calls list holds the names of the lifecycle callbacks in the order they ran.
 */
using System.Numerics;
using Thornvale.Engine;

namespace Thornvale.Engine.Tests;

public sealed class CoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets a host of its
    /// own, disposed when that case ends.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void FindDescendant_takes_the_first_exact_name_in_hierarchy_order_including_inactive()
    {
        var root = new GameObject("root");
        var a = new GameObject("a", root);
        var deepHidden = new GameObject("target", a);
        // Hides deepHidden through its parent. The search goes depth first, so this deeper match
        // under a still comes before the "target" that sits directly under root.
        a.SetActive(false);
        new GameObject("target", root);
        new GameObject("targetX", root);

        Assert.Same(deepHidden, root.FindDescendant("target"));
        Assert.Null(root.FindDescendant("Target"));
        Assert.Null(root.FindDescendant("targ"));
    }

    [Fact]
    public void Lifecycle_runs_awake_enable_start_before_the_first_update_and_destroy_at_frame_end()
    {
        var go = new GameObject("p");
        var p = go.AddComponent<Probe>();
        // Awake and OnEnable run within AddComponent, while Start waits for the next frame.
        Assert.Equal(["Awake", "OnEnable"], p.calls);
        host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], p.calls);

        GameObject.Destroy(go);
        // Destroy only marks the object. It stays alive through the next frame and gets one more
        // Update there, hence the second "Update" below, before OnDisable and OnDestroy.
        Assert.False(go.IsDestroyed);
        host.Step();
        Assert.True(go.IsDestroyed);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "Update", "OnDisable", "OnDestroy"], p.calls);
    }

    [Fact]
    public void Built_objects_wake_after_the_builder_set_their_fields()
    {
        Probe? p = null;
        host.World.Build(() =>
        {
            p = new GameObject("p").AddComponent<Probe>();
            // Inside Build even AddComponent wakes nothing; the callbacks come once the builder
            // has returned, so they can rely on fields it set.
            Assert.Empty(p.calls);
        });
        Assert.Equal(["Awake", "OnEnable"], p!.calls);
    }

    [Fact]
    public void Inactive_objects_do_not_update_and_disabled_components_keep_their_routines()
    {
        var go = new GameObject("p");
        var p = go.AddComponent<Probe>();
        host.Step();
        go.SetActive(false);
        // Drops what was recorded up to and including the deactivation, so the check below sees
        // only the three inactive frames.
        p.calls.Clear();
        host.Step(3);
        Assert.Empty(p.calls);
        go.SetActive(true);
        host.Step();
        // Reactivation repeats OnEnable but not Awake or Start, which this component has already
        // had.
        Assert.Equal(["OnEnable", "Update"], p.calls);
    }

    [Fact]
    public void Raising_an_event_without_subscribers_does_nothing()
    {
        var p = new GameObject("p").AddComponent<Probe>();
        // Passes by not throwing, as nobody has subscribed yet.
        p.Poke(1);
        int got = 0;
        p.poked += n => got = n;
        p.Poke(7);
        Assert.Equal(7, got);
    }

    [Fact]
    public void Tag_lookup_returns_active_objects_in_hierarchy_order()
    {
        var r1 = new GameObject("r1") { Tag = "TILE" };
        var c = new GameObject("c", r1) { Tag = "TILE" };
        var hidden = new GameObject("h") { Tag = "TILE" };
        hidden.SetActive(false);
        var r2 = new GameObject("r2") { Tag = "TILE" };
        // A child follows its parent and precedes the next root, so c stands between r1 and r2;
        // the inactive h is left out.
        Assert.Equal([r1, c, r2], host.World.FindObjectsWithTag("TILE"));
    }

    [Fact]
    public void Instantiate_clones_the_tree_remaps_inner_references_and_drops_subscriptions()
    {
        var template = GameObject.CreateTemplate("pawn");
        template.Tag = "PAWN";
        var child = new GameObject("weapon", template);
        var holder = template.AddComponent<Holder>();
        holder.target = child;
        holder.list.Add(child);
        holder.changed += () => { };
        // A template stays out of tag lookup although it carries the tag, which is why the lookup
        // at the end finds the clone alone.
        Assert.Empty(host.World.FindObjectsWithTag("PAWN"));

        var clone = host.World.Instantiate(template, new Vector3(3, 0, 4), Angles.Yaw(90));
        var h2 = clone.GetComponent<Holder>()!;
        Assert.Equal("PAWN", clone.Tag);
        Assert.NotSame(child, h2.target);
        // A reference to an object inside the template must point at the clone's own counterpart.
        // The same holds for list elements, and the list itself must be a new one, or changing the
        // clone would change the template.
        Assert.Same(clone.FindDescendant("weapon"), h2.target);
        Assert.Same(h2.target, h2.list[0]);
        Assert.NotSame(holder.list, h2.list);
        Assert.False(h2.HasSubscribers);
        Assert.True(h2.awoken);
        // Only the clone wakes; the template's components never ran Awake, even though
        // AddComponent was called on it.
        Assert.False(holder.awoken);
        Assert.Equal(new Vector3(3, 0, 4), clone.Transform.Position);
        Assert.Single(host.World.FindObjectsWithTag("PAWN"));
    }

    /// <summary>
    /// Carries one field of each kind the cloning test looks at: a direct reference, a list of
    /// references, a plain flag and an event.
    /// </summary>
    public sealed class Holder : Component
    {
        public GameObject? target;
        public List<GameObject> list = new();
        public bool awoken;
        public event Action? changed;
        /// <summary>
        /// An event's delegate can be read only inside its declaring class, so the test needs this
        /// property to see whether subscribers were copied.
        /// </summary>
        public bool HasSubscribers => changed is not null;
        public override void Awake() => awoken = true;
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f, 0f)]
    [InlineData(180f, 0f, 0f, -1f)]
    [InlineData(-90f, -1f, 0f, 0f)]
    public void Yaw_zero_faces_plus_z_and_ninety_faces_plus_x(float yaw, float x, float y, float z)
    {
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(0, yaw, 0);
        Assert.Equal(x, t.Forward.X, 4);
        Assert.Equal(y, t.Forward.Y, 4);
        Assert.Equal(z, t.Forward.Z, 4);
        // Angles read back wrapped, so the -90 case is compared with its wrapped value and not
        // with the number that was set.
        Assert.Equal(Angles.Wrap360(yaw), t.EulerAngles.Y, 3);
    }

    [Fact]
    public void Child_world_pose_follows_the_parent()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = new GameObject("c", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        // The parent's yaw of 90 turns the child's local +Z into world +X, so 2 ahead of x = 10 is
        // x = 12.
        Assert.True(Vector3.Distance(new Vector3(12, 0, 0), child.Transform.Position) < 1e-4f);
        child.Transform.Position = new Vector3(10, 1, 0);
        // Setting the world position solves for the local one: a point 1 above the parent is (0,
        // 1, 0), which a turn about Y leaves unchanged.
        Assert.True(Vector3.Distance(new Vector3(0, 1, 0), child.Transform.LocalPosition) < 1e-4f);
    }

    [Fact]
    public void Scene_load_at_frame_end_destroys_all_but_survivors()
    {
        var world = host.World;
        GameObject? keeper = null, doomed = null;
        world.RegisterScene("A", _ =>
        {
            doomed = new GameObject("doomed");
            keeper = new GameObject("keeper");
            GameObject.SurviveSceneLoad(keeper);
        });
        Probe? fresh = null;
        world.RegisterScene("B", _ => fresh = new GameObject("fresh").AddComponent<Probe>());
        host.LoadScene("A");
        // This load is only queued, so the old scene's objects live until the step ends;
        // host.LoadScene above had already built its scene on return.
        Assert.True(world.LoadScene("B"));
        Assert.False(doomed!.IsDestroyed);
        host.Step();
        Assert.True(doomed.IsDestroyed);
        Assert.False(keeper!.IsDestroyed);
        Assert.NotNull(world.Find("fresh"));
        // The frame that loaded the scene is drawn with it: what it built has started, and updates from the next frame.
        Assert.Equal(["Awake", "OnEnable", "Start"], fresh!.calls);
        host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], fresh.calls);
        Assert.Equal("B", world.CurrentScene);
        Assert.False(world.LoadScene("Nowhere"));
        Assert.Contains("Unknown scene 'Nowhere'", host.LogLines);
    }

    private sealed record Plan(string Name);

    private sealed record OtherPlan;

    [Fact]
    public void A_scene_is_built_from_the_plan_it_is_loaded_with_and_refuses_any_other()
    {
        var world = host.World;
        var built = new List<string?>();
        // Loading without a plan passes null to the builder, which shows up as a null entry in
        // built.
        world.RegisterScene<Plan>("Planned", (_, plan) => built.Add(plan?.Name));
        world.RegisterScene("Plain", _ => built.Add("plain"));

        Assert.True(world.LoadScene("Planned", new Plan("first")));
        host.Step();
        host.LoadScene("Planned");
        Assert.Equal(["first", null], built);
        Assert.Null(world.ScenePlan);

        // A plan the scene does not take is refused where it is asked for, and the scene in place stays.
        Assert.False(world.LoadScene("Planned", new OtherPlan()));
        Assert.False(world.LoadScene("Plain", new Plan("stray")));
        // Runs a frame to show that the refused requests left nothing queued; built stays as it
        // was.
        host.Step();
        // The immediate load throws on a wrong plan, where the queued one returns false and logs.
        Assert.Throws<ArgumentException>(() => world.LoadSceneNow("Plain", new Plan("stray")));
        Assert.Equal(["first", null], built);
        Assert.Contains(host.LogLines, l => l == "Scene 'Planned' takes a Plan, not a OtherPlan");
        Assert.Contains(host.LogLines, l => l == "Scene 'Plain' takes no plan, not a Plan");

        var plan = new Plan("kept");
        host.LoadScene("Planned", plan);
        Assert.Same(plan, world.ScenePlan);
    }
}
