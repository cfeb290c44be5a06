namespace Tarvelock.Engine.Tweening;

/// <summary>How a looping tween starts its next play.</summary>
public enum LoopType
{
    /// <summary>Every play runs from the start value to the destination.</summary>
    Restart,

    /// <summary>Plays alternate: to the destination, back to the start value, and so on.</summary>
    PingPong,
}
