namespace Tarvelock.Engine.Animation;

/// <summary>A state of an <see cref="AnimatorController"/>: a clip played at a speed, and the transitions out of it.</summary>
public sealed class AnimatorState
{
    private static readonly AnimationClip EmptyClip = new("(empty)", 1f);
    internal readonly List<AnimatorTransition> transitions = new(2);

    internal AnimatorState(string name, AnimationClip? clip, float speed, int index)
    {
        Name = name;
        Clip = clip ?? EmptyClip;
        Speed = speed;
        Index = index;
    }

    public string Name { get; }

    /// <summary>The clip played; a state made without one plays an empty second.</summary>
    public AnimationClip Clip { get; }

    /// <summary>Multiplies the clip's playback rate.</summary>
    public float Speed { get; set; }

    /// <summary>
    /// When set, the name of a float parameter whose value (clamped to 0 … 1) is the state's
    /// normalised time: the clip is scrubbed by code instead of playing by itself.
    /// </summary>
    public string? TimeParameter { get; set; }

    internal int Index { get; }

    // The time parameter as last looked up, so a scrubbed state finds it without a lookup by name each frame.
    private AnimatorController? timeLookupIn;
    private string? timeLookupName;
    private int timeLookupVersion;
    private AnimatorParameter? timeLookup;

    /// <summary>The parameter named by <see cref="TimeParameter"/> in <paramref name="controller"/>, if it has one.</summary>
    internal AnimatorParameter? TimeParameterIn(AnimatorController controller)
    {
        var name = TimeParameter;
        if (name == null) return null;
        if (!ReferenceEquals(timeLookupIn, controller) || !ReferenceEquals(timeLookupName, name) || timeLookupVersion != controller.ParameterVersion)
        {
            timeLookup = controller.GetParameter(name);
            timeLookupIn = controller;
            timeLookupName = name;
            timeLookupVersion = controller.ParameterVersion;
        }
        return timeLookup;
    }

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    public override string ToString() => Name;
}
