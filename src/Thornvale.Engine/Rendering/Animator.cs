namespace Thornvale.Engine;

/// <summary>Runs code when an animator enters, stays in or leaves a state.</summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo state) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo state) { }

    /// <summary>The copy a cloned animator gets, so behaviours with their own counters are not shared between clones.</summary>
    public virtual StateBehaviour Clone() => (StateBehaviour)MemberwiseClone();
}

/// <summary>The current state's name, seconds in it and progress (time / length; may pass 1 for looping states).</summary>
public readonly record struct AnimatorStateInfo(string Name, float Time, float Length, bool Loop)
{
    public float NormalizedTime => Length > 0 ? Time / Length : 0f;
    public bool IsName(string name) => Name == name;
}

/// <summary>A state machine of named states with parameters and behaviours. Poses are drawn by whatever reads
/// <see cref="State"/> (procedural animation); states can move on by condition or when they end.</summary>
public sealed class Animator : Component
{
    private sealed class StateDef
    {
        public float Length = 1f;
        public bool Loop = true;
        public readonly List<StateBehaviour> behaviours = new();
        public readonly List<(string To, Func<Animator, bool>? Condition, bool AtEnd)> transitions = new();
    }

    private Dictionary<string, StateDef> states = new(StringComparer.Ordinal);
    private Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private HashSet<string> triggers = new(StringComparer.Ordinal);
    private string? pending;

    public string State { get; private set; } = "";
    public float StateTime { get; private set; }
    public float Speed { get; set; } = 1f;
    public string DefaultState { get; set; } = "Idle";

    public AnimatorStateInfo StateInfo => states.TryGetValue(State, out var d)
        ? new AnimatorStateInfo(State, StateTime, d.Length, d.Loop)
        : new AnimatorStateInfo(State, StateTime, 0f, true);

    public bool HasState(string name) => states.ContainsKey(name);

    public Animator AddState(string name, float length = 1f, bool loop = true)
    {
        states[name] = new StateDef { Length = length, Loop = loop };
        return this;
    }

    public Animator AddBehaviour(string state, StateBehaviour behaviour)
    {
        Def(state).behaviours.Add(behaviour);
        return this;
    }

    /// <summary>Moves from one state to another when the condition holds (checked every frame), or when the
    /// state has played to its end if <paramref name="atEnd"/> is set (and the condition, if any, holds).</summary>
    public Animator AddTransition(string from, string to, Func<Animator, bool>? condition = null, bool atEnd = false)
    {
        Def(from).transitions.Add((to, condition, atEnd));
        return this;
    }

    /// <summary>Switches to a state at once (restarting it if it is the current one).</summary>
    public void Play(string state)
    {
        if (!states.ContainsKey(state))
        {
            Log.Write($"Animator on '{Name}' has no state '{state}'");
            return;
        }
        if (!Awoken || !IsActiveAndEnabled) { pending = state; State = state; StateTime = 0; return; }
        Enter(state);
    }

    public void SetFloat(string name, float v) => floats[name] = v;
    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetBool(string name, bool v) => bools[name] = v;
    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;
    public void SetInteger(string name, int v) => ints[name] = v;
    public int GetInteger(string name) => ints.TryGetValue(name, out var v) ? v : 0;
    public void SetTrigger(string name) => triggers.Add(name);
    public void ResetTrigger(string name) => triggers.Remove(name);

    /// <summary>Reads and clears a trigger (for transition conditions).</summary>
    public bool ConsumeTrigger(string name) => triggers.Remove(name);

    public override void Start()
    {
        var first = pending ?? (states.ContainsKey(DefaultState) ? DefaultState : null);
        pending = null;
        if (first is not null) Enter(first);
    }

    public override void Update()
    {
        if (!states.TryGetValue(State, out var def)) return;
        StateTime += Time.DeltaTime * Speed;
        var info = StateInfo;
        foreach (var b in def.behaviours) b.OnStateUpdate(this, info);
        foreach (var (to, cond, atEnd) in def.transitions)
        {
            if (atEnd && StateTime < def.Length) continue;
            if (cond is not null && !cond(this)) continue;
            if (!atEnd && cond is null) continue;
            Enter(to);
            return;
        }
        if (!def.Loop && StateTime > def.Length) StateTime = def.Length;
    }

    private void Enter(string state)
    {
        if (states.TryGetValue(State, out var old))
        {
            var info = StateInfo;
            foreach (var b in old.behaviours) b.OnStateExit(this, info);
        }
        State = state;
        StateTime = 0f;
        if (states.TryGetValue(state, out var def))
        {
            var info = StateInfo;
            foreach (var b in def.behaviours) b.OnStateEnter(this, info);
        }
    }

    private StateDef Def(string state)
    {
        if (!states.TryGetValue(state, out var d)) states[state] = d = new StateDef();
        return d;
    }

    protected internal override void OnCloned(Component source)
    {
        // The state table is shared configuration; copy it so clones can be changed on their own.
        var src = (Animator)source;
        states = new Dictionary<string, StateDef>(StringComparer.Ordinal);
        foreach (var (name, def) in src.states)
        {
            var copy = new StateDef { Length = def.Length, Loop = def.Loop };
            foreach (var b in def.behaviours) copy.behaviours.Add(b.Clone());
            copy.transitions.AddRange(def.transitions);
            states[name] = copy;
        }
    }
}
