namespace CardRelay.Engine;

public enum AnimatorParameterType : byte { Int, Bool }

/// <summary>How a transition condition compares its parameter: integer tests, or a bool being true or false.</summary>
public enum ConditionMode : byte { Equals, NotEquals, Greater, Less, True, False }

public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, int Threshold = 0);

/// <summary>One clip played at a speed; a state without a clip holds the rest pose.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, float speed)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; }
    public float Speed { get; }
    internal int Index;
}

/// <summary>
/// A move from one state (or from any state) to another when all its conditions hold and, if it has an exit
/// time, once the state has played that far (1 = the end of one pass). The pose blends over <see cref="Duration"/>.
/// </summary>
public sealed class AnimatorTransition
{
    readonly List<AnimatorCondition> conditions = new();
    readonly AnimatorController owner;

    internal AnimatorTransition(AnimatorController owner, string? from, string to, float duration)
    {
        this.owner = owner;
        From = from;
        To = to;
        Duration = MathF.Max(0f, duration);
    }

    /// <summary>The state it leaves, or null for a transition from any state.</summary>
    public string? From { get; }
    public string To { get; }
    /// <summary>Seconds of cross-fade (of the animator's own clock).</summary>
    public float Duration { get; }
    /// <summary>Progress of the state, in passes, before it may leave; null = at any moment.</summary>
    public float? ExitTime { get; private set; }
    /// <summary>A transition from any state may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; private set; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    public AnimatorTransition When(string parameter, ConditionMode mode, int threshold = 0)
    {
        conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        owner.Changed();
        return this;
    }

    public AnimatorTransition WhenEquals(string parameter, int value) => When(parameter, ConditionMode.Equals, value);
    public AnimatorTransition WhenNotEquals(string parameter, int value) => When(parameter, ConditionMode.NotEquals, value);
    public AnimatorTransition WhenGreater(string parameter, int value) => When(parameter, ConditionMode.Greater, value);
    public AnimatorTransition WhenLess(string parameter, int value) => When(parameter, ConditionMode.Less, value);
    public AnimatorTransition WhenTrue(string parameter) => When(parameter, ConditionMode.True);
    public AnimatorTransition WhenFalse(string parameter) => When(parameter, ConditionMode.False);

    /// <summary>Leave only after the state has played this many passes (1 = once to its end).</summary>
    public AnimatorTransition AfterExitTime(float passes = 1f)
    {
        ExitTime = MathF.Max(0f, passes);
        owner.Changed();
        return this;
    }

    public AnimatorTransition AllowSelf()
    {
        CanTransitionToSelf = true;
        owner.Changed();
        return this;
    }

    // Resolved form, filled when the controller is compiled.
    internal int FromIndex = -1, ToIndex = -1;
    internal int[] ConditionParams = [];
}

/// <summary>
/// A state machine shared by every animator that uses it: int and bool parameters with defaults, states, and
/// transitions between them. The first state added is the default one. Built in code:
/// <code>var c = new AnimatorController();
/// c.AddInt("id"); c.AddState("idle", idleClip); c.AddState("throw1", throwClip);
/// c.AddAnyStateTransition("throw1", 0.1f).WhenEquals("id", 1);
/// c.AddTransition("throw1", "idle", 0.2f).AfterExitTime();</code>
/// </summary>
public sealed class AnimatorController
{
    readonly List<(string Name, AnimatorParameterType Type, int Default)> parameters = new();
    readonly List<AnimatorState> states = new();
    readonly List<AnimatorTransition> transitions = new();
    readonly Dictionary<string, int> parameterIndex = new();
    readonly Dictionary<string, int> stateIndex = new();
    string? defaultState;

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }
    /// <summary>Grows on every change, so animators using the controller pick the change up.</summary>
    public int Version { get; private set; }
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;
    public string? DefaultState { get => defaultState ?? (states.Count > 0 ? states[0].Name : null); set { defaultState = value; Changed(); } }

    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1 : 0);

    AnimatorController AddParameter(string name, AnimatorParameterType type, int value)
    {
        if (parameterIndex.ContainsKey(name)) throw new ArgumentException($"Parameter '{name}' already exists.", nameof(name));
        parameterIndex[name] = parameters.Count;
        parameters.Add((name, type, value));
        Changed();
        return this;
    }

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        if (stateIndex.ContainsKey(name)) throw new ArgumentException($"State '{name}' already exists.", nameof(name));
        var s = new AnimatorState(name, clip, MathF.Max(0f, speed)) { Index = states.Count };
        stateIndex[name] = states.Count;
        states.Add(s);
        Changed();
        return s;
    }

    public AnimatorTransition AddTransition(string from, string to, float duration = 0.15f)
    {
        var t = new AnimatorTransition(this, from, to, duration);
        transitions.Add(t);
        Changed();
        return t;
    }

    /// <summary>Checked before the current state's own transitions, from whatever state is playing.</summary>
    public AnimatorTransition AddAnyStateTransition(string to, float duration = 0.15f)
    {
        var t = new AnimatorTransition(this, null, to, duration);
        transitions.Add(t);
        Changed();
        return t;
    }

    internal void Changed() { Version++; compiled = false; }

    // ----- compiled form -----

    bool compiled;
    internal AnimatorTransition[] AnyTransitions = [];
    internal AnimatorTransition[][] StateTransitions = [];
    internal int DefaultIndex;

    internal int ParameterCount => parameters.Count;
    internal AnimatorParameterType ParameterType(int i) => parameters[i].Type;
    internal int ParameterDefault(int i) => parameters[i].Default;
    internal string ParameterName(int i) => parameters[i].Name;
    internal int FindParameter(string name) => parameterIndex.TryGetValue(name, out int i) ? i : -1;
    internal int FindState(string name) => stateIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>Resolves names to indexes; a name that does not exist is a content fault and throws.</summary>
    internal void Compile()
    {
        if (compiled) return;
        if (states.Count == 0) throw new InvalidOperationException($"Animator controller '{Name}' has no states.");
        DefaultIndex = FindState(DefaultState!);
        if (DefaultIndex < 0) throw new InvalidOperationException($"Animator controller '{Name}': default state '{DefaultState}' does not exist.");

        var any = new List<AnimatorTransition>();
        var perState = new List<AnimatorTransition>[states.Count];
        for (int i = 0; i < perState.Length; i++) perState[i] = new List<AnimatorTransition>();
        foreach (var t in transitions)
        {
            t.ToIndex = FindState(t.To);
            if (t.ToIndex < 0) throw new InvalidOperationException($"Animator controller '{Name}': state '{t.To}' does not exist.");
            t.FromIndex = t.From == null ? -1 : FindState(t.From);
            if (t.From != null && t.FromIndex < 0) throw new InvalidOperationException($"Animator controller '{Name}': state '{t.From}' does not exist.");
            t.ConditionParams = new int[t.Conditions.Count];
            for (int c = 0; c < t.Conditions.Count; c++)
            {
                var cond = t.Conditions[c];
                int p = FindParameter(cond.Parameter);
                if (p < 0) throw new InvalidOperationException($"Animator controller '{Name}': parameter '{cond.Parameter}' does not exist.");
                bool boolMode = cond.Mode is ConditionMode.True or ConditionMode.False;
                if (boolMode != (parameters[p].Type == AnimatorParameterType.Bool))
                    throw new InvalidOperationException($"Animator controller '{Name}': condition {cond.Mode} does not fit parameter '{cond.Parameter}'.");
                t.ConditionParams[c] = p;
            }
            if (t.FromIndex < 0) any.Add(t);
            else perState[t.FromIndex].Add(t);
        }
        AnyTransitions = any.ToArray();
        StateTransitions = new AnimatorTransition[states.Count][];
        for (int i = 0; i < states.Count; i++) StateTransitions[i] = perState[i].ToArray();
        compiled = true;
    }
}
