/*
 * Keeps the object tree and its active state consistent, and tells the World when components come,
 * go, or change state. The effective active flag is cached per object; SetActive and
 * OnParentChanged lead to RefreshActive, which recomputes it and passes a change down the tree.
 * Components enter through Attach, which registers them with the World unless the object is a
 * template. Destroy only queues a request, while DestroyNow takes the tree down, children first.
 */
using System.Numerics;

namespace Thornvale.Engine;

/// <summary>A named object of a scene: a transform, a tag, an active flag, ordered children and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    /// <summary>
    /// Cached result of this object's own flag and its ancestors' flags. RefreshActive compares
    /// against it to detect a change, so writing it elsewhere can lose activation calls.
    /// </summary>
    private bool activeInHierarchy;

    /// <summary>Creates an object in <see cref="World.Current"/>, as a root or under <paramref name="parent"/>.</summary>
    public GameObject(string name, GameObject? parent = null)
        : this(name, parent?.World ?? World.Current ?? throw new InvalidOperationException("No world is current."), parent, parent?.IsTemplate ?? false)
    {
    }

    /// <summary>
    /// Transform has to exist before the parent is linked, since Parent is read through it. A
    /// template without a parent is not added to the world's roots, and a template is never active
    /// in the hierarchy.
    /// </summary>
    internal GameObject(string name, World world, GameObject? parent, bool template)
    {
        Name = name;
        World = world;
        IsTemplate = template;
        Transform = new Transform(this);
        if (parent is not null) Transform.SetParent(parent.Transform, false);
        else if (!template) world.AddRoot(this);
        activeInHierarchy = !template && (parent?.ActiveInHierarchy ?? true);
    }

    /// <summary>Creates an inert template tree: never updated, never found by look-ups, cloned by <see cref="World.Instantiate"/>.</summary>
    public static GameObject CreateTemplate(string name) =>
        new(name, World.Current ?? throw new InvalidOperationException("No world is current."), null, true);

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public World World { get; }
    public Transform Transform { get; }
    public bool IsTemplate { get; }
    public bool IsDestroyed { get; internal set; }
    /// <summary>
    /// Makes Destroy ignore an object whose destruction is already pending.
    /// </summary>
    internal bool DestroyPending { get; set; }
    internal bool SurvivesSceneLoad { get; set; }
    public int Layer { get; set; }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public GameObject? Parent => Transform.Parent?.GameObject;
    internal List<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Changes only the object's own flag directly. Under an inactive parent, SetActive(true)
    /// activates nothing yet; the components follow when the parent becomes active.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged() => RefreshActive();

    private void RefreshActive()
    {
        bool now = !IsTemplate && !IsDestroyed && activeSelf && (Parent?.ActiveInHierarchy ?? true);
        // Descendants depend on this object only through its effective flag, so if that is
        // unchanged the whole subtree can be skipped.
        if (now == activeInHierarchy) return;
        // Stored before the calls below, so that components see the new state and the children
        // compute theirs from it.
        activeInHierarchy = now;
        // Iterates over a snapshot, because component code run from here may add or remove
        // components.
        foreach (var c in components.ToArray())
        {
            if (now) World.ActivateComponent(c);
            else World.DeactivateComponent(c);
        }
        foreach (var child in Transform.Children.ToArray()) child.GameObject.RefreshActive();
    }

    /// <summary>
    /// The component's constructor runs before it is bound, so using GameObject or World inside it
    /// throws.
    /// </summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>
    /// The order matters: OnAttached can already use GameObject and find the component in the list,
    /// and the World hears of it only after that hook has run.
    /// </summary>
    internal void Attach(Component c)
    {
        c.Bind(this);
        components.Add(c);
        c.OnAttached();
        if (!IsTemplate) World.RegisterComponent(c);
    }

    internal void Detach(Component c) => components.Remove(c);

    /// <summary>
    /// Returns the first match in the order of attachment. T may be an interface, since only a
    /// reference type is required.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The null-forgiving mark only silences the compiler: component is null when the method
        // returns false.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first component of type T on this object or its descendants, in hierarchy order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree. Templates are exempt because
        // their active flag is always false, and they could otherwise not be searched without
        // includeInactive.
        if (!includeInactive && !activeInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Passes one list through the recursion, adding an object's own components before those of its
    /// children.
    /// </summary>
    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>
    /// The search starts at this object itself and ignores active state.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The first descendant (not this object) with exactly this name, inactive ones included, in hierarchy order.</summary>
    public GameObject? FindDescendant(string name)
    {
        // Depth first: if the children are A, which holds an X, and then another X, the one under
        // A is returned.
        foreach (var child in Transform.Children)
        {
            var go = child.GameObject;
            if (go.IsDestroyed) continue;
            if (go.Name == name) return go;
            var deeper = go.FindDescendant(name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    /// <summary>The first component of type T on the descendant with this exact name (inactive included).</summary>
    public T? FindDescendant<T>(string name) where T : class => FindDescendant(name)?.GetComponent<T>();

    /// <summary>Every object of this tree in hierarchy order, this one first.</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        // Enumeration is lazy, so the children are copied when this point is reached; the caller
        // may then reparent or destroy objects while looping.
        foreach (var child in Transform.Children.ToArray())
            foreach (var d in child.GameObject.SelfAndDescendants())
                yield return d;
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.DestroyPending) return;
        obj.World.QueueDestroy(obj);
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed) return;
        component.GameObject.World.QueueDestroy(component);
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void SurviveSceneLoad(GameObject obj)
    {
        // Detached first, so that the flag is set on a root and the object no longer depends on a
        // parent's lifetime.
        obj.Transform.SetParent(null);
        obj.SurvivesSceneLoad = true;
    }

    /// <summary>
    /// Works from the leaves up, and unlinks the object only after its components are gone, so they
    /// can still reach their object and its parent while being destroyed.
    /// </summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Each child removes itself from this list as it is destroyed, hence the copy.
        foreach (var child in Transform.Children.ToArray()) child.GameObject.DestroyNow();
        // Remembered because the flag is cleared before the components are told. Only components
        // of an object that was active are deactivated, and that happens before they are
        // destroyed.
        bool wasActive = activeInHierarchy;
        activeInHierarchy = false;
        foreach (var c in components.ToArray())
        {
            if (wasActive) World.DeactivateComponent(c);
            World.DestroyComponentNow(c, alreadyDisabled: true);
        }
        IsDestroyed = true;
        if (Transform.Parent is { } p) p.Children.Remove(Transform);
        else World.RemoveRoot(this);
    }

    /// <summary>Convenience: sets the world position.</summary>
    public GameObject At(Vector3 position)
    {
        Transform.Position = position;
        return this;
    }

    public override string ToString() => Name;
}
