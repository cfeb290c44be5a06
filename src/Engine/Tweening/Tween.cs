using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.UI;

namespace Tarvelock.Engine.Tweening;

/// <summary>
/// A running tween or delayed call, and the static calls that start them on the current host's
/// <see cref="TweenEngine"/>. A tween moves one property from the value it has when it starts
/// (after its delay) to a destination over a time, linear unless eased; it is started and left
/// to run. The handle is a small value: its settings are meant to be chained right after the
/// start (<c>Tween.MoveLocalY(t, 5f, 1f).SetEase(Ease.OutBounce).OnComplete(done)</c>) and do
/// nothing once the tween has ended. Times are seconds of game time; a time of 0 lands at the
/// next tween phase.
/// </summary>
public readonly struct Tween
{
    [ThreadStatic] private static GameHost? cachedHost;
    [ThreadStatic] private static TweenEngine? cachedEngine;

    private readonly TweenEngine? engine;
    private readonly int index;
    private readonly int generation;

    internal Tween(TweenEngine engine, int index, int generation)
    {
        this.engine = engine;
        this.index = index;
        this.generation = generation;
    }

    /// <summary>The tween has not yet completed or ended.</summary>
    public bool IsActive => engine?.Live(index, generation) != null;

    /// <summary>Uses this easing curve (linear by default).</summary>
    public Tween SetEase(Ease ease)
    {
        var r = engine?.Live(index, generation);
        if (r != null) { r.Ease = ease; r.Curve = null; }
        return this;
    }

    /// <summary>Eases by an authored curve, evaluated at progress 0 to 1.</summary>
    public Tween SetEase(Curve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        var r = engine?.Live(index, generation);
        if (r != null) r.Curve = curve;
        return this;
    }

    /// <summary>Waits this many seconds after the start call before reading the start value and moving.</summary>
    public Tween SetDelay(float seconds)
    {
        var r = engine?.Live(index, generation);
        if (r != null) TweenEngine.SetDelay(r, seconds);
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times in all (a negative count: for ever); the callback runs after the last play.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        var r = engine?.Live(index, generation);
        if (r != null)
        {
            r.Loops = loops < 0 ? -1 : System.Math.Max(loops, 1);
            r.LoopType = type;
            if (r.State == TweenState.Running) TweenEngine.Schedule(r);
        }
        return this;
    }

    /// <summary>Runs <paramref name="action"/> once when the tween lands, in the tween phase; never if its target is destroyed first.</summary>
    public Tween OnComplete(Action action)
    {
        var r = engine?.Live(index, generation);
        if (r != null) r.Complete = action;
        return this;
    }

    // ---- starting tweens on the current host ----

    /// <summary>The tween service of the host running on this thread.</summary>
    public static TweenEngine Engine
    {
        get
        {
            var host = GameHost.Current;
            if (!ReferenceEquals(host, cachedHost) || cachedEngine == null)
            {
                cachedEngine = host.GetSystem<TweenEngine>();
                cachedHost = host;
            }
            return cachedEngine;
        }
    }

    /// <summary>Readies the current host's tween service with room for <paramref name="capacity"/> simultaneous tweens.</summary>
    public static TweenEngine Init(int capacity = TweenEngine.InitialCapacity)
    {
        var engine = Engine;
        engine.EnsureCapacity(capacity);
        return engine;
    }

    /// <summary>Moves an element's anchored position.</summary>
    public static Tween MoveAnchored(RectTransform rt, Vector3 to, float time) =>
        Engine.StartTransform(TweenProperty.AnchoredPosition, rt, new Vector4(to, 0f), time);

    /// <summary>Moves the x of an element's anchored position.</summary>
    public static Tween MoveAnchoredX(RectTransform rt, float to, float time) =>
        Engine.StartTransform(TweenProperty.AnchoredX, rt, new Vector4(to, 0f, 0f, 0f), time);

    /// <summary>Moves the y of an element's anchored position.</summary>
    public static Tween MoveAnchoredY(RectTransform rt, float to, float time) =>
        Engine.StartTransform(TweenProperty.AnchoredY, rt, new Vector4(0f, to, 0f, 0f), time);

    /// <summary>Moves the position relative to the parent.</summary>
    public static Tween MoveLocal(Transform t, Vector3 to, float time) =>
        Engine.StartTransform(TweenProperty.LocalPosition, t, new Vector4(to, 0f), time);

    /// <summary>Moves the x of the position relative to the parent.</summary>
    public static Tween MoveLocalX(Transform t, float to, float time) =>
        Engine.StartTransform(TweenProperty.LocalX, t, new Vector4(to, 0f, 0f, 0f), time);

    /// <summary>Moves the y of the position relative to the parent.</summary>
    public static Tween MoveLocalY(Transform t, float to, float time) =>
        Engine.StartTransform(TweenProperty.LocalY, t, new Vector4(0f, to, 0f, 0f), time);

    /// <summary>Moves the z of the position relative to the parent.</summary>
    public static Tween MoveLocalZ(Transform t, float to, float time) =>
        Engine.StartTransform(TweenProperty.LocalZ, t, new Vector4(0f, 0f, to, 0f), time);

    /// <summary>Moves the world position.</summary>
    public static Tween Move(Transform t, Vector3 worldTo, float time) =>
        Engine.StartTransform(TweenProperty.Position, t, new Vector4(worldTo, 0f), time);

    /// <summary>Changes the local scale.</summary>
    public static Tween Scale(Transform t, Vector3 to, float time) =>
        Engine.StartTransform(TweenProperty.Scale, t, new Vector4(to, 0f), time);

    /// <summary>
    /// Turns the local Euler angles (degrees) from their values at the start, each in [0, 360), to
    /// <paramref name="eulerTo"/> taken literally, so (0, 0, 360) from rest is one full turn.
    /// </summary>
    public static Tween RotateLocal(Transform t, Vector3 eulerTo, float time) =>
        Engine.StartTransform(TweenProperty.LocalEulerAngles, t, new Vector4(eulerTo, 0f), time);

    /// <summary>Fades the target's alpha; ends with the target if it is a component.</summary>
    public static Tween Alpha(IColored target, float to, float time) =>
        Engine.StartColored(TweenProperty.Alpha, target, new Vector4(0f, 0f, 0f, to), time);

    /// <summary>Changes the target's whole colour; ends with the target if it is a component.</summary>
    public static Tween Color(IColored target, Color to, float time) =>
        Engine.StartColored(TweenProperty.Color, target, new Vector4(to.R, to.G, to.B, to.A), time);

    /// <summary>Passes a value going from <paramref name="from"/> to <paramref name="to"/> to <paramref name="onUpdate"/> every tween phase.</summary>
    public static Tween Value(float from, float to, float time, Action<float> onUpdate) =>
        Engine.StartValue(from, to, time, onUpdate);

    /// <summary>Runs <paramref name="action"/> once, at the first tween phase <paramref name="time"/> seconds from now.</summary>
    public static Tween DelayedCall(float time, Action action) => Engine.StartCall(time, action);
}
