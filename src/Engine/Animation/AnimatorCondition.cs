namespace Tarvelock.Engine.Animation;

/// <summary>How a transition's condition compares its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A boolean is true, or a trigger is set.</summary>
    If,
    /// <summary>A boolean is false.</summary>
    IfNot,
    /// <summary>An integer equals the threshold.</summary>
    Equals,
    /// <summary>An integer differs from the threshold.</summary>
    NotEquals,
    /// <summary>An integer or float is greater than the threshold.</summary>
    Greater,
    /// <summary>An integer or float is less than the threshold.</summary>
    Less,
}

/// <summary>One condition of a transition: a parameter, a comparison and a threshold.</summary>
public readonly record struct AnimatorCondition(AnimatorParameter Parameter, AnimatorConditionMode Mode, float Threshold);
