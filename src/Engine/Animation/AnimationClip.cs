namespace Tarvelock.Engine.Animation;

/// <summary>
/// A timeline of a given length: its pose is computed in code by <see cref="Pose"/> (figures are
/// built from primitives, so limbs are turned procedurally) and its events call back into the
/// animated object at fixed moments.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationEvent> events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = float.IsFinite(length) && length > 1e-4f ? length : 1e-4f;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }

    /// <summary>A looping clip starts over at its end; otherwise it holds its last pose.</summary>
    public bool Loop { get; }

    /// <summary>Called at every evaluation of a state playing this clip.</summary>
    public Action<AnimationPose>? Pose { get; set; }

    /// <summary>The clip's events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Adds an event; its time is clamped into the clip.</summary>
    public AnimationClip AddEvent(AnimationEvent e)
    {
        var clamped = e.Time >= 0f && e.Time <= Length ? e
            : new AnimationEvent(float.IsFinite(e.Time) ? System.Math.Clamp(e.Time, 0f, Length) : 0f, e.FunctionName, e.Callback)
            {
                StringParameter = e.StringParameter, IntParameter = e.IntParameter, FloatParameter = e.FloatParameter,
            };
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > clamped.Time) i--;
        events.Insert(i, clamped);
        return this;
    }

    /// <summary>At <paramref name="time"/> seconds, calls the method <paramref name="functionName"/> on the object's components.</summary>
    public AnimationClip AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    public AnimationClip AddEvent(float time, string functionName, string argument) =>
        AddEvent(new AnimationEvent(time, functionName) { StringParameter = argument });

    public AnimationClip AddEvent(float time, string functionName, int argument) =>
        AddEvent(new AnimationEvent(time, functionName) { IntParameter = argument });

    public AnimationClip AddEvent(float time, string functionName, float argument) =>
        AddEvent(new AnimationEvent(time, functionName) { FloatParameter = argument });

    /// <summary>At <paramref name="time"/> seconds, runs <paramref name="callback"/>.</summary>
    public AnimationClip AddEvent(float time, Action callback) => AddEvent(new AnimationEvent(time, null, callback));

    public override string ToString() => Name;
}
