namespace Tarvelock.Engine.Animation;

/// <summary>
/// The authored state machine of an animated figure: typed parameters with defaults, states with
/// their clips, and transitions between them. It holds no playing state, so one controller serves
/// every <see cref="Animator"/> that uses it. The first state added is the default state.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> parameters = new();
    private readonly Dictionary<string, AnimatorParameter> parametersByName = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> states = new();
    private readonly Dictionary<string, AnimatorState> statesByName = new(StringComparer.Ordinal);
    internal readonly List<AnimatorTransition> anyStateTransitions = new();
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private AnimatorState? defaultState;

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyStateTransitions;

    /// <summary>Changes whenever a parameter is added, so animators know to grow their value arrays.</summary>
    internal int ParameterVersion { get; private set; }

    /// <summary>The state an animator starts in.</summary>
    public AnimatorState? DefaultState => defaultState;

    public AnimatorController AddBool(string name, bool defaultValue = false) => Add(name, AnimatorParameterType.Bool, 0f, 0, defaultValue);
    public AnimatorController AddInt(string name, int defaultValue = 0) => Add(name, AnimatorParameterType.Int, 0f, defaultValue, false);
    public AnimatorController AddFloat(string name, float defaultValue = 0f) => Add(name, AnimatorParameterType.Float, defaultValue, 0, false);
    public AnimatorController AddTrigger(string name) => Add(name, AnimatorParameterType.Trigger, 0f, 0, false);

    private AnimatorController Add(string name, AnimatorParameterType type, float f, int i, bool b)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A parameter needs a name.", nameof(name));
        if (parametersByName.ContainsKey(name)) throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'.", nameof(name));
        var p = new AnimatorParameter(name, type, parameters.Count, f, i, b);
        parameters.Add(p);
        parametersByName.Add(name, p);
        ParameterVersion++;
        return this;
    }

    public AnimatorParameter? GetParameter(string name) =>
        name != null && parametersByName.TryGetValue(name, out var p) ? p : null;

    public bool HasParameter(string name) => GetParameter(name) != null;

    /// <summary>Adds a state playing <paramref name="clip"/> (none: an empty second) at <paramref name="speed"/>.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A state needs a name.", nameof(name));
        if (statesByName.ContainsKey(name)) throw new ArgumentException($"Controller '{Name}' already has a state '{name}'.", nameof(name));
        var s = new AnimatorState(name, clip, float.IsFinite(speed) ? speed : 1f, states.Count);
        states.Add(s);
        statesByName.Add(name, s);
        defaultState ??= s;
        return s;
    }

    /// <summary>Adds a state whose normalised time follows the float parameter <paramref name="timeParameter"/>.</summary>
    public AnimatorState AddScrubbedState(string name, AnimationClip? clip, string timeParameter)
    {
        var s = AddState(name, clip);
        s.TimeParameter = timeParameter;
        if (GetParameter(timeParameter)?.Type != AnimatorParameterType.Float)
            throw new ArgumentException($"Controller '{Name}' has no float parameter '{timeParameter}'.", nameof(timeParameter));
        return s;
    }

    public AnimatorState? GetState(string name) => name != null && statesByName.TryGetValue(name, out var s) ? s : null;

    public void SetDefaultState(string name) => defaultState = RequireState(name);

    /// <summary>Adds a transition from state <paramref name="from"/> to state <paramref name="to"/>.</summary>
    public AnimatorTransition AddTransition(string from, string to)
    {
        var source = RequireState(from);
        var t = new AnimatorTransition(this, source, RequireState(to));
        source.transitions.Add(t);
        return t;
    }

    /// <summary>Adds a transition to <paramref name="to"/> that may be taken from whatever state is playing.</summary>
    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var t = new AnimatorTransition(this, null, RequireState(to));
        anyStateTransitions.Add(t);
        return t;
    }

    private AnimatorState RequireState(string name) =>
        GetState(name) ?? throw new ArgumentException($"Controller '{Name}' has no state '{name}'.", nameof(name));

    /// <summary>True the first time <paramref name="key"/> is seen: each fault is reported once per controller.</summary>
    internal bool FirstWarning(string key) => warned.Add(key);

    public override string ToString() => Name;
}
