namespace LastWaypoint.Engine;

public enum AnimatorParameterType
{
    Bool,
    /// <summary>A flag that stays set until a transition that tests it fires, or until reset.</summary>
    Trigger,
}

/// <summary>
/// A state machine asset built in code: parameters, states and transitions. One controller serves every
/// animator that uses it (template copies included); each animator keeps its own parameter values and
/// playback. The controller is frozen when an animator first runs it.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> states = new();
    private readonly Dictionary<string, int> stateIndex = new(StringComparer.Ordinal);
    private readonly List<(string Name, AnimatorParameterType Type, bool Default)> parameters = new();
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> anyState = new();
    private AnimatorState? defaultState;
    private BindingLayout? layout;
    private AnimatorState[]? stateArray;
    private AnimatorTransition[]? anyStateArray;

    // Warnings about unknown names go out once per name for all animators of this controller.
    private readonly HashSet<string> warnedStates = new(StringComparer.Ordinal);
    private readonly HashSet<string> warnedParameters = new(StringComparer.Ordinal);

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States => states;

    public int ParameterCount => parameters.Count;

    /// <summary>The state an animator starts in; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => defaultState;
        set
        {
            ThrowIfFrozen();
            if (value is not null && value.Controller != this) throw new ArgumentException("the state belongs to another controller", nameof(value));
            defaultState = value;
        }
    }

    public bool IsFrozen => layout is not null;

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue);

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, false);

    /// <param name="loop">Overrides the clip's own wrap mode; by default a state loops when its clip does.</param>
    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f, bool? loop = null)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (stateIndex.ContainsKey(name)) throw new ArgumentException($"state '{name}' already exists", nameof(name));
        var s = new AnimatorState(this, states.Count, name, clip, speed, loop ?? (clip is not null && clip.IsLooping));
        stateIndex[name] = states.Count;
        states.Add(s);
        defaultState ??= s;
        return s;
    }

    /// <summary>A transition checked from whatever state is playing, before that state's own transitions.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination, float fadeSeconds = 0f)
    {
        ThrowIfFrozen();
        var t = new AnimatorTransition(this, destination, fadeSeconds);
        anyState.Add(t);
        return t;
    }

    public bool HasState(string name) => stateIndex.ContainsKey(name);

    public AnimatorState? GetState(string name) => stateIndex.TryGetValue(name, out int i) ? states[i] : null;

    public bool HasParameter(string name) => parameterIndex.ContainsKey(name);

    internal int IndexOfState(string name) => stateIndex.TryGetValue(name, out int i) ? i : -1;

    internal int IndexOfParameter(string name) => parameterIndex.TryGetValue(name, out int i) ? i : -1;

    internal AnimatorParameterType ParameterType(int index) => parameters[index].Type;

    internal string ParameterName(int index) => parameters[index].Name;

    internal bool ParameterDefault(int index) => parameters[index].Default;

    internal int DefaultStateIndex => defaultState is null ? -1 : defaultState.Index;

    internal AnimatorState[] StateArray => stateArray!;

    internal AnimatorTransition[] AnyStateTransitions => anyStateArray!;

    internal BindingLayout Layout => layout!;

    /// <summary>Freezes the controller and its clips and computes the bindings every animator shares.</summary>
    internal void Compile()
    {
        if (layout is not null) return;
        var clips = new AnimationClip?[states.Count];
        for (int i = 0; i < states.Count; i++)
        {
            clips[i] = states[i].Clip;
            states[i].Clip?.Freeze();
            states[i].Seal();
        }
        foreach (var t in anyState) t.Seal();
        stateArray = states.ToArray();
        anyStateArray = anyState.ToArray();
        layout = BindingLayout.Build(clips);
    }

    internal bool ShouldWarnState(string name) => warnedStates.Add(name);

    internal bool ShouldWarnParameter(string name) => warnedParameters.Add(name);

    internal void ThrowIfFrozen()
    {
        if (layout is not null) throw new InvalidOperationException($"controller '{Name}' is already in use; build it completely before an animator runs it");
    }

    private AnimatorController AddParameter(string name, AnimatorParameterType type, bool defaultValue)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (parameterIndex.ContainsKey(name)) throw new ArgumentException($"parameter '{name}' already exists", nameof(name));
        parameterIndex[name] = parameters.Count;
        parameters.Add((name, type, defaultValue));
        return this;
    }
}
