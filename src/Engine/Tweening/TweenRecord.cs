using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;

namespace Tarvelock.Engine.Tweening;

/// <summary>The property a start call moves; the start settles from it how the tween reads and writes (<see cref="TweenWrite"/>).</summary>
internal enum TweenProperty : byte
{
    AnchoredPosition, AnchoredX, AnchoredY,
    LocalPosition, LocalX, LocalY, LocalZ,
    Position, Scale, LocalEulerAngles,
    Alpha, Color,
}

internal enum TweenState : byte
{
    /// <summary>In the pool.</summary>
    Free,

    /// <summary>Started, still in its delay (or held by the tween before it); its start value is not read yet.</summary>
    Delayed,

    Running,

    /// <summary>Done or ended; goes back to the pool at the end of the tween phase.</summary>
    Finished,
}

/// <summary>
/// What a tween keeps beyond its slot: its loops and its place in a sequence, read when it starts
/// moving, lands or ends, not every frame. One per pool slot, in an array beside the slots. A
/// pooled slot's settings are those of a single play with no follower, so a start need not
/// write them.
/// </summary>
internal struct TweenSettings
{
    /// <summary>The length of one play, kept here once the tween moves (before, the slot holds it).</summary>
    public float Duration;
    public int Loops;
    public LoopType LoopType;

    /// <summary>The tween that follows this one in a sequence (its slot and generation), or -1.</summary>
    public int NextIndex;
    public int NextGeneration;
}

/// <summary>
/// The references few tweens hold: a target component and owners that end the tween, a custom
/// property's getter and setter, an authored curve. A pooled slot's record is touched only when
/// its tween has one of them (<see cref="TweenSlot.Flags"/>, <see cref="TweenSlot.Write"/>,
/// <see cref="TweenSlot.Ease"/> say so).
/// </summary>
internal sealed class TweenRecord
{
    // What the tween moves, when it is a component, or the object of a custom property's target
    // (a transform target's object is found from the slot's target): the tween ends with it.
    public Component? TargetComponent;
    public GameObject? TargetObject;
    // The object or component that started the tween, when one was given: the tween ends with it too.
    public GameObject? OwnerObject;
    public Component? OwnerComponent;
    public Delegate? Getter;
    public Delegate? Setter;
    public TweenAccess? Access;
    public Curve? Curve;

    /// <summary>Ended by the destruction of its target component or its owner (no callbacks) rather than done.</summary>
    public bool OthersGone =>
        (TargetComponent != null && TargetComponent.IsDestroyed) || (TargetObject != null && TargetObject.IsDestroyed) ||
        (OwnerObject != null && OwnerObject.IsDestroyed) || (OwnerComponent != null && OwnerComponent.IsDestroyed);

    /// <summary>The scene object the tween belongs to, for messages, after its target's object.</summary>
    public GameObject? Holder => TargetObject ?? TargetComponent?.GameObject ?? OwnerObject ?? OwnerComponent?.GameObject;

    /// <summary>Drops every reference the tween held, so a pooled record keeps nothing alive.</summary>
    public void Clear()
    {
        TargetComponent = null;
        TargetObject = null;
        OwnerObject = null;
        OwnerComponent = null;
        Getter = null;
        Setter = null;
        Access = null;
        Curve = null;
    }
}
