namespace Tarvelock.Engine.Animation;

/// <summary>
/// A moment of a clip at which the animator calls back into its object: a method by name on the
/// object's components (with no argument, or this event's string, int or float argument), and/or
/// an <see cref="Action"/> given in code.
/// </summary>
public sealed class AnimationEvent
{
    internal bool warnedNoReceiver;

    public AnimationEvent(float time, string? functionName = null, Action? callback = null)
    {
        Time = time;
        FunctionName = functionName;
        Callback = callback;
    }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; }

    /// <summary>The method called on every enabled component of the animator's object that has it.</summary>
    public string? FunctionName { get; }

    public Action? Callback { get; }

    public string StringParameter { get; init; } = "";
    public int IntParameter { get; init; }
    public float FloatParameter { get; init; }
}
