using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.UI;

namespace Tarvelock.Engine.Tweening;

/// <summary>The property a tween writes.</summary>
internal enum TweenProperty : byte
{
    AnchoredPosition, AnchoredX, AnchoredY,
    LocalPosition, LocalX, LocalY, LocalZ,
    Position, Scale, LocalEulerAngles,
    Alpha, Color,
    Value, Call,
}

internal enum TweenState : byte
{
    /// <summary>In the pool.</summary>
    Free,

    /// <summary>Started, still in its delay; its start value is not read yet.</summary>
    Delayed,

    Running,

    /// <summary>Done or ended; goes back to the pool at the end of the tween phase.</summary>
    Finished,
}

/// <summary>One pooled tween. Values of every property kind are held in a 4-vector (x; x, y, z; r, g, b, a).</summary>
internal sealed class TweenRecord
{
    public int Generation;
    public TweenState State;
    public TweenProperty Property;
    public Transform? Transform;
    public RectTransform? Rect;
    public IColored? Colored;
    public GameObject? OwnerObject;
    public Component? OwnerComponent;
    public Vector4 From;
    public Vector4 To;
    public Ease Ease;
    public Curve? Curve;
    public double CreatedAt;
    public double StartAt;
    public double EndAt;
    public double PlaysPerSecond;
    public float Duration;
    public int Loops;
    public LoopType LoopType;
    public Action? Call;
    public Action? Complete;
    public Action<float>? Update;

    /// <summary>Ended by its owner's destruction (no callbacks) rather than done.</summary>
    public bool TargetGone =>
        (OwnerObject != null && OwnerObject.IsDestroyed) || (OwnerComponent != null && OwnerComponent.IsDestroyed);

    public void Clear()
    {
        Transform = null;
        Rect = null;
        Colored = null;
        OwnerObject = null;
        OwnerComponent = null;
        Curve = null;
        Call = null;
        Complete = null;
        Update = null;
    }
}
