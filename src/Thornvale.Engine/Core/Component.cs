using System.Collections;

namespace Thornvale.Engine;

/// <summary>Base of every behaviour attached to a <see cref="Engine.GameObject"/>.</summary>
public abstract class Component
{
    private GameObject? gameObject;
    private bool enabled = true;
    private List<Action>? undoOnDestroy;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public Time Time => World.Time;
    public Input Input => World.Input;
    public string Name => GameObject.Name;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool IsLive { get; set; }
    public bool IsDestroyed { get; internal set; }
    internal int Order { get; set; }

    /// <summary>Whether per-frame updates run (the object must also be active).</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (gameObject is null || IsDestroyed || GameObject.IsTemplate) return;
            if (GameObject.ActiveInHierarchy)
            {
                if (value) World.ActivateComponent(this);
                else World.DeactivateComponent(this);
            }
        }
    }

    /// <summary>Active object and enabled component.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && gameObject is not null && GameObject.ActiveInHierarchy;

    internal void Bind(GameObject owner) => gameObject = owner;

    internal void SetEnabledRaw(bool value) => enabled = value;

    /// <summary>Called when the component is added to its object (templates and clones included), before any other
    /// step: the place to register as one of the world's instances.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called once, when the object is first active in a world (after its scene or clone is built).</summary>
    public virtual void Awake() { }

    /// <summary>Called once before the first <see cref="Update"/>.</summary>
    public virtual void Start() { }

    public virtual void Update() { }

    /// <summary>Called after every component's <see cref="Update"/> of the frame.</summary>
    public virtual void LateUpdate() { }

    public virtual void OnEnable() { }

    public virtual void OnDisable() { }

    public virtual void OnDestroy() { }

    /// <summary>Copies per-instance state for a clone made by <see cref="World.Instantiate"/>. Fields are copied
    /// automatically; override to deep-copy anything else.</summary>
    protected internal virtual void OnCloned(Component source) { }

    /// <summary>Subscribes to another object's event now and undoes it when this component is destroyed (its own
    /// destruction or its scene's unloading), so that no handler outlives its component:
    /// <c>Listen(() => source.changed += OnChanged, () => source.changed -= OnChanged)</c>.</summary>
    public void Listen(Action subscribe, Action unsubscribe)
    {
        subscribe();
        (undoOnDestroy ??= []).Add(unsubscribe);
    }

    /// <summary>Undoes every <see cref="Listen"/> subscription, newest first.</summary>
    internal void EndListening(Action<Action> run)
    {
        if (undoOnDestroy is not { } undo) return;
        undoOnDestroy = null;
        for (int i = undo.Count - 1; i >= 0; i--) run(undo[i]);
    }

    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
}
