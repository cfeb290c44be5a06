namespace Tarvelock.Engine.Animation;

/// <summary>
/// A way out of a state (or out of any state) into <see cref="Destination"/>, taken when all its
/// conditions hold and, with an exit time, once the state has played that far. Triggers among its
/// conditions are consumed when it is taken. Built fluently:
/// <c>controller.AddTransition("Idle", "Wave").If("isAnswered").Fade(0.2f)</c>.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController controller;
    private readonly List<AnimatorCondition> conditions = new(2);
    private float exitTime = 1f;

    internal AnimatorTransition(AnimatorController controller, AnimatorState? source, AnimatorState destination)
    {
        this.controller = controller;
        Source = source;
        Destination = destination;
    }

    /// <summary>The state left; none for an any-state transition.</summary>
    public AnimatorState? Source { get; }
    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>Seconds of the cross-fade into the destination; 0 switches at once.</summary>
    public float Duration { get; private set; }

    public bool HasExitTime { get; private set; }

    /// <summary>
    /// Normalised time of the source state at which the transition may be taken. A transition
    /// without conditions always waits for its exit time (1, the end of the clip, unless set).
    /// </summary>
    public float ExitTime => exitTime;

    /// <summary>An any-state transition may re-enter the state it leads to only when this is set.</summary>
    public bool CanTransitionToSelf { get; set; }

    internal bool WaitsForExitTime => HasExitTime || conditions.Count == 0;

    public AnimatorTransition AddCondition(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        var p = controller.GetParameter(parameter)
                ?? throw new ArgumentException($"Controller '{controller.Name}' has no parameter '{parameter}'.", nameof(parameter));
        bool fits = mode switch
        {
            AnimatorConditionMode.If => p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
            AnimatorConditionMode.IfNot => p.Type == AnimatorParameterType.Bool,
            AnimatorConditionMode.Equals or AnimatorConditionMode.NotEquals => p.Type == AnimatorParameterType.Int,
            _ => p.Type is AnimatorParameterType.Int or AnimatorParameterType.Float,
        };
        if (!fits) throw new ArgumentException($"Condition {mode} does not apply to the {p.Type} parameter '{parameter}'.", nameof(mode));
        conditions.Add(new AnimatorCondition(p, mode, threshold));
        return this;
    }

    /// <summary>The boolean is true, or the trigger is set.</summary>
    public AnimatorTransition If(string parameter) => AddCondition(parameter, AnimatorConditionMode.If);
    public AnimatorTransition IfNot(string parameter) => AddCondition(parameter, AnimatorConditionMode.IfNot);
    public AnimatorTransition When(string parameter, bool value) => AddCondition(parameter, value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot);
    public AnimatorTransition OnTrigger(string trigger) => AddCondition(trigger, AnimatorConditionMode.If);
    public AnimatorTransition WhenEquals(string parameter, int value) => AddCondition(parameter, AnimatorConditionMode.Equals, value);
    public AnimatorTransition WhenNotEquals(string parameter, int value) => AddCondition(parameter, AnimatorConditionMode.NotEquals, value);
    public AnimatorTransition WhenGreater(string parameter, float value) => AddCondition(parameter, AnimatorConditionMode.Greater, value);
    public AnimatorTransition WhenLess(string parameter, float value) => AddCondition(parameter, AnimatorConditionMode.Less, value);

    /// <summary>Waits until the source state reaches <paramref name="normalizedTime"/> (1 = the end of its clip).</summary>
    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        HasExitTime = true;
        exitTime = float.IsFinite(normalizedTime) ? MathF.Max(0f, normalizedTime) : 1f;
        return this;
    }

    /// <summary>Cross-fades over <paramref name="seconds"/>.</summary>
    public AnimatorTransition Fade(float seconds)
    {
        Duration = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        return this;
    }

    public AnimatorTransition ToSelf(bool allowed = true)
    {
        CanTransitionToSelf = allowed;
        return this;
    }

    public override string ToString() => $"{Source?.Name ?? "Any State"} -> {Destination.Name}";
}
