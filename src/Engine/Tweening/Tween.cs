using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.UI;

namespace Tarvelock.Engine.Tweening;

/// <summary>
/// A running tween or delayed call, and the static calls that start them on the
/// <see cref="TweenEngine"/> of the host of the object they move (for a value tween or a delayed
/// call: of its owner's host, or the current host). A tween moves one property from the value it
/// has when it starts (after its delay) to a destination over a time, linear unless eased; it is
/// started and left to run. The handle is a small value: its settings are meant to be chained right after the
/// start (<c>Tween.MoveLocalY(t, 5f, 1f).SetEase(Ease.OutBounce).OnComplete(done)</c>) and do
/// nothing once the tween has ended, as do <see cref="Kill"/> and <see cref="Complete"/>. Times
/// are seconds of game time; a time of 0 lands at the next tween phase.
/// <para>
/// Owners: a tween ends silently, without its callbacks, when the object or component it moves is
/// destroyed, and also when its owner is: pass the component that starts it as <c>owner</c>
/// (or call <see cref="SetOwner(Component)"/>), so that a delayed call or a value tween never
/// calls into a destroyed object. Sequences: <c>a.Then(b)</c> holds the just started <c>b</c>
/// until <c>a</c> completes; <c>b</c>'s delay counts from there, and if <c>a</c> ends any other
/// way, <c>b</c> ends unplayed. Any property can be tweened through a getter and a setter with
/// <see cref="To{T}(T, Func{T, float}, Action{T, float}, float, float, Component)"/>.
/// </para>
/// </summary>
public readonly struct Tween
{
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
    public bool IsActive => engine != null && engine.IsLive(index, generation);

    /// <summary>Ends the tween where it is, without its callbacks; the tweens that follow it in a sequence end too.</summary>
    public void Kill() => engine?.Kill(index, generation);

    /// <summary>
    /// Lands the tween on its destination now and runs its completion callback (a delayed call
    /// runs its action); the tween that follows it in a sequence starts. A tween whose target or
    /// owner is gone ends silently instead.
    /// </summary>
    public void Complete() => engine?.Complete(index, generation);

    /// <summary>
    /// Makes <paramref name="next"/>, a tween just started, wait until this one completes, and
    /// returns it, so sequences chain: <c>Tween.MoveLocalY(t, 0f, 1f).Then(Tween.MoveLocalX(t, 5f, 1f)).Then(Tween.DelayedCall(0.5f, done))</c>.
    /// Its delay counts from this tween's completion; if this one ends any other way (killed, its
    /// target or owner destroyed), <paramref name="next"/> ends unplayed. A tween has one follower;
    /// when this one has already ended, <paramref name="next"/> just runs.
    /// </summary>
    public Tween Then(Tween next)
    {
        if (engine == null || !engine.IsLive(index, generation)) return next;
        if (next.engine == null || !next.engine.IsLive(next.index, next.generation)) return next;
        if (!ReferenceEquals(engine, next.engine)) throw new ArgumentException("The next tween runs on another host.", nameof(next));
        engine.Follow(index, next.index, next.generation);
        return next;
    }

    /// <summary>Ends the tween silently when <paramref name="owner"/> is destroyed.</summary>
    public Tween SetOwner(Component owner)
    {
        engine?.SetOwner(index, generation, owner);
        return this;
    }

    /// <summary>Ends the tween silently when <paramref name="owner"/> is destroyed.</summary>
    public Tween SetOwner(GameObject owner)
    {
        engine?.SetOwner(index, generation, owner);
        return this;
    }

    /// <summary>Uses this easing curve (linear by default).</summary>
    public Tween SetEase(Ease ease)
    {
        engine?.SetEase(index, generation, ease);
        return this;
    }

    /// <summary>Eases by an authored curve, evaluated at progress 0 to 1.</summary>
    public Tween SetEase(Curve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        engine?.SetEase(index, generation, curve);
        return this;
    }

    /// <summary>Waits this many seconds after the start call before reading the start value and moving.</summary>
    public Tween SetDelay(float seconds)
    {
        engine?.SetDelay(index, generation, seconds);
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times in all (a negative count: for ever); the callback runs after the last play.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        engine?.SetLoops(index, generation, loops, type);
        return this;
    }

    /// <summary>Runs <paramref name="action"/> once when the tween lands, in the tween phase; never if its target is destroyed first.</summary>
    public Tween OnComplete(Action action)
    {
        engine?.OnComplete(index, generation, action);
        return this;
    }

    // ---- starting tweens on the current host ----

    /// <summary>The tween service of the host running on this thread.</summary>
    public static TweenEngine Engine => EngineOf(GameHost.Current);

    /// <summary>The tween service of <paramref name="host"/>, kept on the host once found.</summary>
    private static TweenEngine EngineOf(GameHost host) => host.Tweens ?? Attach(host);

    private static TweenEngine Attach(GameHost host)
    {
        var engine = host.FindSystem<TweenEngine>();
        if (engine == null)
        {
            engine = new TweenEngine(host);
            host.AddSystem(engine);
        }
        return host.Tweens = engine;
    }

    // A tween runs on the host of the object it moves, found from the object, so a start needs
    // no look-up of the current host (which, outside a frame, reads the flowing context).

    private static TweenEngine EngineFor(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return EngineOf(target.GameObject.Host);
    }

    private static TweenEngine EngineFor(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var host = target switch
        {
            Component c => c.GameObject.Host,
            GameObject go => go.Host,
            Transform t => t.GameObject.Host,
            _ => null,
        };
        return host != null ? EngineOf(host) : Engine;
    }

    private static TweenEngine EngineFor(Component? owner) => owner != null ? EngineOf(owner.GameObject.Host) : Engine;

    /// <summary>Readies the current host's tween service with room for <paramref name="capacity"/> simultaneous tweens.</summary>
    public static TweenEngine Init(int capacity = TweenEngine.InitialCapacity) => Init(GameHost.Current, capacity);

    /// <summary>Readies <paramref name="host"/>'s tween service (made now, not at the first tween) with room for <paramref name="capacity"/> simultaneous tweens.</summary>
    public static TweenEngine Init(GameHost host, int capacity = TweenEngine.InitialCapacity)
    {
        var engine = EngineOf(host);
        engine.EnsureCapacity(capacity);
        return engine;
    }

    /// <summary>Moves an element's anchored position.</summary>
    public static Tween MoveAnchored(RectTransform rt, Vector3 to, float time, Component? owner = null) =>
        EngineFor(rt).StartTransform(TweenProperty.AnchoredPosition, rt, new Vector4(to, 0f), time, owner);

    /// <summary>Moves the x of an element's anchored position.</summary>
    public static Tween MoveAnchoredX(RectTransform rt, float to, float time, Component? owner = null) =>
        EngineFor(rt).StartTransform(TweenProperty.AnchoredX, rt, new Vector4(to, 0f, 0f, 0f), time, owner);

    /// <summary>Moves the y of an element's anchored position.</summary>
    public static Tween MoveAnchoredY(RectTransform rt, float to, float time, Component? owner = null) =>
        EngineFor(rt).StartTransform(TweenProperty.AnchoredY, rt, new Vector4(0f, to, 0f, 0f), time, owner);

    /// <summary>Moves the position relative to the parent.</summary>
    public static Tween MoveLocal(Transform t, Vector3 to, float time, Component? owner = null) =>
        EngineFor(t).StartTransform(TweenProperty.LocalPosition, t, new Vector4(to, 0f), time, owner);

    /// <summary>Moves the x of the position relative to the parent.</summary>
    public static Tween MoveLocalX(Transform t, float to, float time, Component? owner = null) =>
        EngineFor(t).StartTransform(TweenProperty.LocalX, t, new Vector4(to, 0f, 0f, 0f), time, owner);

    /// <summary>Moves the y of the position relative to the parent.</summary>
    public static Tween MoveLocalY(Transform t, float to, float time, Component? owner = null) =>
        EngineFor(t).StartTransform(TweenProperty.LocalY, t, new Vector4(0f, to, 0f, 0f), time, owner);

    /// <summary>Moves the z of the position relative to the parent.</summary>
    public static Tween MoveLocalZ(Transform t, float to, float time, Component? owner = null) =>
        EngineFor(t).StartTransform(TweenProperty.LocalZ, t, new Vector4(0f, 0f, to, 0f), time, owner);

    /// <summary>Moves the world position.</summary>
    public static Tween Move(Transform t, Vector3 worldTo, float time, Component? owner = null) =>
        EngineFor(t).StartTransform(TweenProperty.Position, t, new Vector4(worldTo, 0f), time, owner);

    /// <summary>Changes the local scale.</summary>
    public static Tween Scale(Transform t, Vector3 to, float time, Component? owner = null) =>
        EngineFor(t).StartTransform(TweenProperty.Scale, t, new Vector4(to, 0f), time, owner);

    /// <summary>
    /// Turns the local Euler angles (degrees) from their values at the start, each in [0, 360), to
    /// <paramref name="eulerTo"/> taken literally, so (0, 0, 360) from rest is one full turn.
    /// </summary>
    public static Tween RotateLocal(Transform t, Vector3 eulerTo, float time, Component? owner = null) =>
        EngineFor(t).StartTransform(TweenProperty.LocalEulerAngles, t, new Vector4(eulerTo, 0f), time, owner);

    /// <summary>Fades the target's alpha; ends with the target if it is a component.</summary>
    public static Tween Alpha(IColored target, float to, float time, Component? owner = null) =>
        EngineFor(target).StartColored(TweenProperty.Alpha, target, new Vector4(0f, 0f, 0f, to), time, owner);

    /// <summary>Changes the target's whole colour; ends with the target if it is a component.</summary>
    public static Tween Color(IColored target, Color to, float time, Component? owner = null) =>
        EngineFor(target).StartColored(TweenProperty.Color, target, new Vector4(to.R, to.G, to.B, to.A), time, owner);

    /// <summary>Passes a value going from <paramref name="from"/> to <paramref name="to"/> to <paramref name="onUpdate"/> every tween phase; give the <paramref name="owner"/> whose state it changes.</summary>
    public static Tween Value(float from, float to, float time, Action<float> onUpdate, Component? owner = null) =>
        EngineFor(owner).StartValue(from, to, time, onUpdate, owner);

    /// <summary>
    /// Moves any float property of <paramref name="target"/>, read with <paramref name="getter"/>
    /// when the tween starts and written with <paramref name="setter"/> every tween phase. Lambdas
    /// that capture nothing (<c>Tween.To(pump, p => p.pressure, (p, v) => p.pressure = v, 1f, 0.5f)</c>)
    /// make the start allocate nothing. A target that is a component, an object or a transform
    /// ends the tween when it is destroyed.
    /// </summary>
    public static Tween To<T>(T target, Func<T, float> getter, Action<T, float> setter, float to, float time, Component? owner = null) where T : class =>
        EngineFor(target).StartCustom(target, getter, setter, FloatAccess<T>.Instance, new Vector4(to, 0f, 0f, 0f), time, owner);

    /// <summary>Moves any 2-vector property through a getter and a setter (see the float form).</summary>
    public static Tween To<T>(T target, Func<T, Vector2> getter, Action<T, Vector2> setter, Vector2 to, float time, Component? owner = null) where T : class =>
        EngineFor(target).StartCustom(target, getter, setter, Vector2Access<T>.Instance, new Vector4(to.X, to.Y, 0f, 0f), time, owner);

    /// <summary>Moves any 3-vector property through a getter and a setter (see the float form).</summary>
    public static Tween To<T>(T target, Func<T, Vector3> getter, Action<T, Vector3> setter, Vector3 to, float time, Component? owner = null) where T : class =>
        EngineFor(target).StartCustom(target, getter, setter, Vector3Access<T>.Instance, new Vector4(to, 0f), time, owner);

    /// <summary>Moves any colour property through a getter and a setter (see the float form).</summary>
    public static Tween To<T>(T target, Func<T, Color> getter, Action<T, Color> setter, Color to, float time, Component? owner = null) where T : class =>
        EngineFor(target).StartCustom(target, getter, setter, ColorAccess<T>.Instance, new Vector4(to.R, to.G, to.B, to.A), time, owner);

    /// <summary>Runs <paramref name="action"/> once, at the first tween phase <paramref name="time"/> seconds from now.</summary>
    public static Tween DelayedCall(float time, Action action, Component? owner = null) => EngineFor(owner).StartCall(time, action, owner);
}
