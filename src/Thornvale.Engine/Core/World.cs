using System.Numerics;

namespace Thornvale.Engine;

/// <summary>Everything one running game has: the loaded objects, frame time, input, storage, audio and scenes.
/// A host owns one world and steps it; the world being stepped is <see cref="Current"/>.</summary>
public sealed partial class World
{
    // Flows into the work a frame starts (tasks, callbacks), so a line logged there still names its world;
    // on one thread it is simply the world stepped last.
    private static readonly AsyncLocal<World?> current = new();
    private static int lastId;

    private readonly List<GameObject> roots = new();
    private readonly List<Component> components = new();
    // The components whose type has a per-frame step, in creation order: most (tiles, colliders, renderers,
    // interface elements) have none, and walking past them every frame costs more than the steps themselves.
    private readonly List<Component> updaters = new();
    private readonly List<Component> lateUpdaters = new();
    private static readonly Dictionary<Type, (bool Update, bool Late)> frameSteps = new();
    private readonly List<Component> toStart = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private readonly Dictionary<string, SceneEntry> scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, object> instances = new();
    private int buildDepth;
    private int nextOrder;
    private string? pendingScene;
    private object? pendingPlan;
    private bool componentsDestroyed;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Settings = new SettingsStore(Path.Combine(options.ConfigDirectory, "settings.json"));
        Credentials = new CredentialStore(Path.Combine(options.ConfigDirectory, "credentials.json"));
        Routines = new RoutineScheduler(this);
        Audio = new AudioSystem(this);
        Events = new EventSystem(this);
        Screen = new Screen(options.ScreenWidth, options.ScreenHeight);
        Id = Interlocked.Increment(ref lastId);
        Name = options.Name ?? "world " + Id;
        current.Value = this;
    }

    /// <summary>Unique in the process; tells the log lines of many worlds apart.</summary>
    public int Id { get; }

    /// <summary>What the world's log lines are tagged with ("world 3" unless the host names it, e.g. "match 17").</summary>
    public string Name { get; set; }

    /// <summary>The world whose frame is running (or the last one created on this thread).</summary>
    public static World? Current => current.Value;

    public Time Time { get; } = new();
    public Input Input { get; } = new();
    public Screen Screen { get; }
    public SettingsStore Settings { get; }
    public CredentialStore Credentials { get; }
    public RandomFactory Random { get; } = new();
    public RoutineScheduler Routines { get; }
    public AudioSystem Audio { get; }
    public EventSystem Events { get; }

    /// <summary>True once something asked the application to quit.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>True on platforms with a hardware back key; the desktop maps Escape to it.</summary>
    public bool HasBackKey { get; set; } = true;

    public string? CurrentScene { get; private set; }
    public event Action<string>? sceneLoaded;

    public IReadOnlyList<GameObject> Roots => roots;
    public IReadOnlyList<Component> Components => components;

    /// <summary>The same list, for allocation-free loops (do not modify).</summary>
    internal List<Component> ComponentList => components;

    public void MakeCurrent() => current.Value = this;

    public void Quit() => QuitRequested = true;

    // ---- objects ----

    internal void AddRoot(GameObject go) => roots.Add(go);
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    internal void RegisterComponent(Component c)
    {
        c.Order = nextOrder++;
        components.Add(c);
        var (update, late) = FrameSteps(c.GetType());
        if (update) updaters.Add(c);
        if (late) lateUpdaters.Add(c);
        toStart.Add(c);
        if (buildDepth == 0 && c.GameObject.ActiveInHierarchy) ActivateComponent(c);
    }

    internal void ActivateComponent(Component c)
    {
        if (buildDepth > 0 || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            Safe(c, c.Awake, "Awake");
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.IsLive)
        {
            c.IsLive = true;
            Safe(c, c.OnEnable, "OnEnable");
        }
    }

    internal void DeactivateComponent(Component c)
    {
        if (!c.IsLive) return;
        c.IsLive = false;
        Safe(c, c.OnDisable, "OnDisable");
        if (!c.GameObject.ActiveInHierarchy) Routines.StopAll(c);
    }

    internal void QueueDestroy(GameObject go)
    {
        go.DestroyPending = true;
        destroyQueue.Add(go);
    }

    internal void QueueDestroy(Component c) => componentDestroyQueue.Add(c);

    internal void DestroyComponentNow(Component c, bool alreadyDisabled)
    {
        if (c.IsDestroyed) return;
        if (!alreadyDisabled) DeactivateComponent(c);
        Routines.StopAll(c);
        if (c.Awoken) Safe(c, c.OnDestroy, "OnDestroy");
        c.EndListening(undo => Safe(c, undo, "Unsubscribing"));
        c.IsDestroyed = true;
        componentsDestroyed = true;
        c.GameObject.Detach(c);
    }

    /// <summary>Destroys an object immediately (tests and scene unloading; game code uses <see cref="GameObject.Destroy(GameObject?)"/>).</summary>
    public void DestroyImmediate(GameObject go) => go.DestroyNow();

    /// <summary>Runs <paramref name="build"/> with activation deferred, then wakes everything it made, so that
    /// Awake sees the fields the builder set. The world is current while it builds (new objects land in it).</summary>
    public void Build(Action build)
    {
        current.Value = this;
        buildDepth++;
        int first = components.Count;
        try
        {
            build();
        }
        finally
        {
            buildDepth--;
        }
        if (buildDepth == 0) ActivateFrom(first);
    }

    private void ActivateFrom(int first)
    {
        for (int i = first; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy) ActivateComponent(c);
        }
    }

    // ---- per-world instances ----

    /// <summary>The world's registered object of type T (its die, its card, its match), or null.</summary>
    public T? Instance<T>() where T : class => instances.TryGetValue(typeof(T), out var v) ? (T)v : null;

    /// <summary>Makes <paramref name="value"/> the world's object of type T (null forgets it).</summary>
    public void SetInstance<T>(T? value) where T : class
    {
        if (value is null) instances.Remove(typeof(T));
        else instances[typeof(T)] = value;
    }

    /// <summary>Forgets the world's object of type T if it is still <paramref name="value"/>.</summary>
    public void ClearInstance<T>(T value) where T : class
    {
        if (instances.TryGetValue(typeof(T), out var v) && ReferenceEquals(v, value)) instances.Remove(typeof(T));
    }

    /// <summary>State kept per world by code without a component of its own (shared animation phases, caches),
    /// made on first use.</summary>
    public T State<T>() where T : class, new()
    {
        if (!instances.TryGetValue(typeof(T), out var v)) instances[typeof(T)] = v = new T();
        return (T)v;
    }

    // ---- look-ups ----

    /// <summary>Every active object with this tag, in hierarchy order.</summary>
    public List<GameObject> FindObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var root in roots) CollectTag(root, tag, list);
        return list;
    }

    private static void CollectTag(GameObject go, string tag, List<GameObject> list)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        if (go.Tag == tag) list.Add(go);
        foreach (var child in go.Transform.Children) CollectTag(child.GameObject, tag, list);
    }

    public GameObject? FindWithTag(string tag)
    {
        var all = FindObjectsWithTag(tag);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>The first component of type T in the loaded objects, in hierarchy order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in roots)
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in roots) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>A root object by exact name, or a descendant of one.</summary>
    public GameObject? Find(string name)
    {
        foreach (var root in roots)
        {
            if (root.IsDestroyed) continue;
            if (root.Name == name) return root;
            var d = root.FindDescendant(name);
            if (d is not null) return d;
        }
        return null;
    }

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? any = null;
            foreach (var c in components)
            {
                if (c is not Camera cam || !cam.IsActiveAndEnabled) continue;
                if (cam.GameObject.Tag == "MainCamera") return cam;
                any ??= cam;
            }
            return any;
        }
    }

    /// <summary>The camera the frame is drawn with: the enabled camera of highest depth (the main one on ties).</summary>
    public Camera? RenderCamera
    {
        get
        {
            Camera? best = MainCamera;
            foreach (var c in components)
            {
                if (c is not Camera cam || !cam.IsActiveAndEnabled) continue;
                if (best is null || cam.Depth > best.Depth) best = cam;
            }
            return best;
        }
    }

    // ---- scenes ----

    /// <summary>A scene that takes no plan: loading it with one is refused.</summary>
    public void RegisterScene(string name, Action<World> build) => scenes[name] = new SceneEntry(null, (w, _) => build(w));

    /// <summary>A scene built from the plan it is loaded with (null when its loader gave none); a plan of another
    /// type is refused.</summary>
    public void RegisterScene<TPlan>(string name, Action<World, TPlan?> build)
        where TPlan : class
        => scenes[name] = new SceneEntry(typeof(TPlan), (w, plan) => build(w, (TPlan?)plan));

    public bool HasScene(string name) => scenes.ContainsKey(name);

    /// <summary>The type of plan the scene takes; null for an unknown scene or one that takes none.</summary>
    public Type? PlanTypeOf(string name) => scenes.TryGetValue(name, out var scene) ? scene.PlanType : null;

    public IEnumerable<string> SceneNames => scenes.Keys;

    /// <summary>The plan the current scene was loaded with, if it was given one.</summary>
    public object? ScenePlan { get; private set; }

    /// <summary>Asks for a scene, built from <paramref name="plan"/>; it loads at the end of the current frame. False
    /// (with a log line) for an unknown name or a plan the scene does not take.</summary>
    public bool LoadScene(string name, object? plan = null)
    {
        if (Refusal(name, plan) is { } why)
        {
            Log.Write(why);
            return false;
        }
        pendingScene = name;
        pendingPlan = plan;
        return true;
    }

    /// <summary>Unloads everything but survivors and builds the scene from <paramref name="plan"/> at once (hosts and tests).</summary>
    public void LoadSceneNow(string name, object? plan = null)
    {
        if (Refusal(name, plan) is { } why) throw new ArgumentException(why, nameof(name));
        var build = scenes[name].Build;
        pendingScene = null;
        pendingPlan = null;
        current.Value = this;
        foreach (var root in roots.ToArray())
            if (!root.SurvivesSceneLoad) root.DestroyNow();
        FlushDestroyed();
        CurrentScene = name;
        ScenePlan = plan;
        Build(() => build(this, plan));
        sceneLoaded?.Invoke(name);
    }

    private string? Refusal(string name, object? plan)
    {
        if (!scenes.TryGetValue(name, out var scene)) return $"Unknown scene '{name}'";
        if (plan is null || scene.PlanType is { } type && type.IsInstanceOfType(plan)) return null;
        return $"Scene '{name}' takes {(scene.PlanType is { } t ? "a " + t.Name : "no plan")}, not a {plan.GetType().Name}";
    }

    private sealed record SceneEntry(Type? PlanType, Action<World, object?> Build);

    // ---- templates ----

    /// <summary>Clones a template (or any object tree) at a position and rotation; the clone is a new root.</summary>
    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, GameObject? parent = null)
    {
        GameObject clone = null!;
        Build(() =>
        {
            clone = Cloner.Clone(template, this, parent);
            clone.Transform.Position = position;
            clone.Transform.Rotation = rotation;
        });
        return clone;
    }

    /// <summary>Clones a template keeping the template's own rotation.</summary>
    public GameObject Instantiate(GameObject template, Vector3 position) =>
        Instantiate(template, position, template.Transform.LocalRotation);

    public T Instantiate<T>(T templateComponent, Vector3 position, Quaternion rotation) where T : Component
    {
        var go = Instantiate(templateComponent.GameObject, position, rotation);
        return go.GetComponent<T>()!;
    }

    // ---- the frame ----

    /// <summary>Game seconds per second of the host's frames: 1 normally; a replay runs faster, or stands still at 0.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 16f) : 1f;
    }

    private float timeScale = 1f;

    /// <summary>Runs one frame of <paramref name="dt"/> seconds: input, starts, updates, routines, late updates,
    /// destruction, then a pending scene load and the starts of what it built.</summary>
    public void Step(float dt)
    {
        current.Value = this;
        Time.Advance(dt * TimeScale);
        Screen.DeliverFocus();
        Events.Process();
        RunStarts();
        int count = updaters.Count;
        for (int i = 0; i < count; i++)
        {
            var c = updaters[i];
            if (!c.IsLive || !c.Started) continue;
            try
            {
                c.Update();
            }
            catch (Exception e)
            {
                Fail(c, "Update", e);
            }
        }
        Routines.Tick();
        count = lateUpdaters.Count;
        for (int i = 0; i < count; i++)
        {
            var c = lateUpdaters[i];
            if (!c.IsLive || !c.Started) continue;
            try
            {
                c.LateUpdate();
            }
            catch (Exception e)
            {
                Fail(c, "LateUpdate", e);
            }
        }
        FlushDestroyed();
        Audio.Tick(dt);
        Input.EndFrame();
        if (pendingScene is { } next)
        {
            LoadSceneNow(next, pendingPlan);
            // This frame is drawn with the new scene: its parts set themselves up first (a HUD hides its panels),
            // or that one picture shows every panel at once.
            RunStarts();
        }
    }

    private void RunStarts()
    {
        if (toStart.Count == 0) return;
        // Start may create components; those start next frame.
        int n = toStart.Count;
        for (int i = 0; i < n && i < toStart.Count; i++)
        {
            var c = toStart[i];
            if (c.Started || c.IsDestroyed) continue;
            if (!c.IsLive) continue;
            c.Started = true;
            Safe(c, c.Start, "Start");
        }
        toStart.RemoveAll(static c => c.Started || c.IsDestroyed);
    }

    private void FlushDestroyed()
    {
        for (int i = 0; i < componentDestroyQueue.Count; i++) DestroyComponentNow(componentDestroyQueue[i], false);
        componentDestroyQueue.Clear();
        for (int i = 0; i < destroyQueue.Count; i++) destroyQueue[i].DestroyNow();
        destroyQueue.Clear();
        // Only frames that destroyed something pay for compacting the list.
        if (componentsDestroyed)
        {
            componentsDestroyed = false;
            components.RemoveAll(static c => c.IsDestroyed);
            updaters.RemoveAll(static c => c.IsDestroyed);
            lateUpdaters.RemoveAll(static c => c.IsDestroyed);
        }
    }

    private static (bool Update, bool Late) FrameSteps(Type t)
    {
        lock (frameSteps)
        {
            if (!frameSteps.TryGetValue(t, out var steps))
            {
                steps = (Declares(t, nameof(Component.Update)), Declares(t, nameof(Component.LateUpdate)));
                frameSteps[t] = steps;
            }
            return steps;
        }
    }

    private static bool Declares(Type t, string name) =>
        t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    private void Safe(Component c, Action step, string what)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Fail(c, what, e);
        }
    }

    private void Fail(Component c, string what, Exception e)
    {
        Log.Write($"{what} of {c.GetType().Name} on '{c.Name}' failed: {Log.Describe(e)}");
        if (ThrowOnComponentErrors) throw new ComponentException($"{what} of {c.GetType().Name} on '{c.Name}' failed", e);
    }

    /// <summary>Tests set this so that a failing component of this world fails the test instead of only logging.</summary>
    public bool ThrowOnComponentErrors { get; set; }
}
