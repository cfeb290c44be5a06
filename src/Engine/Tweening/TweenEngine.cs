using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.UI;

namespace Tarvelock.Engine.Tweening;

/// <summary>
/// Runs the tweens and delayed calls of one host in its system phase (frame step 6), in the order
/// they were started, so the later of two tweens on one property writes last. Times are game
/// time: a tween started at game time T with delay d and duration D reads its start value at the
/// first tween phase at or after T + d and lands on its destination at the first at or after
/// T + d + D, where its completion callback runs. A tween that follows another in a sequence
/// counts its delay from the tween phase in which the other completed. A tween whose target or
/// owner is destroyed ends without a callback, and so does the rest of its sequence; a scene load
/// ends every tween. Tweens live in a pool made at creation (<see cref="InitialCapacity"/>);
/// starting and running them allocates nothing after warm-up.
/// </summary>
public sealed class TweenEngine : IEngineSystem
{
    public const int InitialCapacity = 1000;

    // Game time is a double summed from float steps; this absorbs the rounding so a delay of
    // exactly n steps ends on the n-th step.
    private const double TimeEpsilon = 1e-5;

    private readonly GameHost host;
    private TweenRecord[] records;
    private int[] free;
    private int freeCount;
    private int[] running;
    private int runningCount;
    private int liveCount;
    private int endedCount; // ended since the running list was last compacted
    private bool growthLogged;
    private bool advancing;
    private int stepping;

    /// <summary>The tween service of the current host; <see cref="GameHost.GetSystem{T}"/> makes it.</summary>
    public TweenEngine() : this(GameHost.Current)
    {
    }

    public TweenEngine(GameHost host)
    {
        this.host = host;
        records = new TweenRecord[InitialCapacity];
        free = new int[InitialCapacity];
        running = new int[InitialCapacity];
        for (int i = 0; i < InitialCapacity; i++) records[i] = new TweenRecord();
        for (int i = 0; i < InitialCapacity; i++) free[i] = InitialCapacity - 1 - i;
        freeCount = InitialCapacity;
    }

    public int Order => 100;

    /// <summary>Tweens and delayed calls started and not yet ended.</summary>
    public int Count => liveCount;

    /// <summary>Tweens the pool holds without growing.</summary>
    public int Capacity => records.Length;

    /// <summary>Makes room for <paramref name="capacity"/> tweens at once; growing past it later is logged.</summary>
    public void EnsureCapacity(int capacity)
    {
        if (capacity > records.Length) Resize(capacity);
    }

    public void Advance(float deltaTime)
    {
        if (runningCount == 0) return;
        double now = host.Clock.GameTime;
        // Tweens started by callbacks in this phase wait for the next one.
        int n = runningCount;
        int next = 0;
        advancing = true;
        try
        {
            while (next < n)
            {
                // One try around the loop rather than one per tween keeps the loop fast.
                try
                {
                    for (int i = next; i < n; i++)
                    {
                        stepping = i;
                        var r = records[running[i]];
                        if (r.State is TweenState.Delayed or TweenState.Running) Step(r, now);
                    }
                    next = n;
                }
                catch (Exception e)
                {
                    // A failing callback or target setter ends its own tween (and what follows it) only.
                    var failed = records[running[stepping]];
                    End(failed);
                    EndFollowers(failed);
                    next = stepping + 1;
                    if (host.Options.RethrowExceptions) throw;
                    ReportFault(failed, e);
                }
            }
        }
        finally
        {
            advancing = false;
            Compact();
        }
    }

    /// <summary>A scene load ends every tween and delayed call, without callbacks.</summary>
    public void SceneUnloading() => Clear();

    /// <summary>Ends every tween and delayed call without callbacks.</summary>
    public void Clear()
    {
        for (int i = 0; i < runningCount; i++) End(records[running[i]]);
        // From a callback the phase's loop still walks the list; it compacts when it is done.
        if (!advancing) Compact();
    }

    // ---- starting ----

    internal Tween StartTransform(TweenProperty property, Transform target, Vector4 to, float time, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(target);
        var r = Take(property, time, owner, out var handle);
        r.Transform = target;
        r.Rect = target as RectTransform;
        r.TargetObject = target.GameObject;
        r.To = to;
        return handle;
    }

    internal Tween StartColored(TweenProperty property, IColored target, Vector4 to, float time, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(target);
        var r = Take(property, time, owner, out var handle);
        r.Colored = target;
        r.TargetComponent = target as Component;
        r.To = to;
        return handle;
    }

    internal Tween StartValue(float from, float to, float time, Action<float> onUpdate, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var r = Take(TweenProperty.Value, time, owner, out var handle);
        r.From = new Vector4(from, 0f, 0f, 0f);
        r.To = new Vector4(to, 0f, 0f, 0f);
        r.Update = onUpdate;
        return handle;
    }

    internal Tween StartCall(float time, Action action, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(action);
        var r = Take(TweenProperty.Call, time, owner, out var handle);
        r.Call = action;
        return handle;
    }

    internal Tween StartCustom(object target, Delegate getter, Delegate setter, TweenAccess access, Vector4 to, float time, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var r = Take(TweenProperty.Custom, time, owner, out var handle);
        r.CustomTarget = target;
        r.Getter = getter;
        r.Setter = setter;
        r.Access = access;
        // A target that is part of a scene ends the tween with it, as the built-in properties do.
        r.TargetObject = target as GameObject ?? (target as Transform)?.GameObject;
        r.TargetComponent = target as Component;
        r.To = to;
        return handle;
    }

    private TweenRecord Take(TweenProperty property, float time, Component? owner, out Tween handle)
    {
        if (freeCount == 0) Grow();
        int index = free[--freeCount];
        var r = records[index];
        r.State = TweenState.Delayed;
        r.Property = property;
        r.Ease = Ease.Linear;
        r.CreatedAt = host.Clock.GameTime;
        r.StartAt = r.CreatedAt;
        r.Delay = 0f;
        r.Duration = NonNegative(time);
        r.OwnerComponent = owner;
        r.Loops = 1;
        r.LoopType = LoopType.Restart;
        r.From = default;
        running[runningCount++] = index;
        liveCount++;
        handle = new Tween(this, index, r.Generation);
        return r;
    }

    private void Grow()
    {
        int size = records.Length * 2;
        if (!growthLogged)
        {
            growthLogged = true;
            Log.Warning($"More than {records.Length} tweens run at once; the tween pool grows to {size}.");
        }
        Resize(size);
    }

    private void Resize(int size)
    {
        int old = records.Length;
        Array.Resize(ref records, size);
        Array.Resize(ref running, size);
        Array.Resize(ref free, size);
        for (int i = old; i < size; i++) records[i] = new TweenRecord();
        for (int i = size - 1; i >= old; i--) free[freeCount++] = i;
    }

    private static float NonNegative(float seconds) => seconds > 0f ? seconds : 0f; // NaN counts as 0

    // ---- the handle's settings ----

    /// <summary>The record behind a handle, while that tween has not ended.</summary>
    internal TweenRecord? Live(int index, int generation)
    {
        if ((uint)index >= (uint)records.Length) return null;
        var r = records[index];
        return r.Generation == generation && r.State is TweenState.Delayed or TweenState.Running ? r : null;
    }

    internal static void SetDelay(TweenRecord r, float delay)
    {
        // Once the delay is over the start value has been read; a later delay changes nothing.
        if (r.State != TweenState.Delayed) return;
        r.Delay = NonNegative(delay);
        if (!r.Held) r.StartAt = r.CreatedAt + r.Delay;
    }

    internal static void SetOwner(TweenRecord r, GameObject? owner) => r.OwnerObject = owner;

    internal static void SetOwner(TweenRecord r, Component? owner) => r.OwnerComponent = owner;

    /// <summary>
    /// Holds <paramref name="next"/> until <paramref name="first"/> completes; it ends unplayed if
    /// <paramref name="first"/> ends any other way. False when that would close a loop.
    /// </summary>
    internal bool Follow(TweenRecord first, TweenRecord next, int nextIndex, int nextGeneration)
    {
        if (ReferenceEquals(first, next) || next.State != TweenState.Delayed) return false;
        // A chain that already leads from the new follower back to the first tween would wait for ever.
        for (var r = next; r != null; r = r.NextIndex >= 0 ? Live(r.NextIndex, r.NextGeneration) : null)
            if (ReferenceEquals(r, first)) return false;
        if (first.NextIndex >= 0 && Live(first.NextIndex, first.NextGeneration) != null)
            throw new InvalidOperationException("This tween is already followed by another; start the next one with Then on the last of the sequence.");
        first.NextIndex = nextIndex;
        first.NextGeneration = nextGeneration;
        next.Held = true;
        next.StartAt = double.PositiveInfinity;
        return true;
    }

    /// <summary>Ends a tween at once, without writing or calling back; what follows it ends too.</summary>
    internal void Kill(TweenRecord r)
    {
        End(r);
        EndFollowers(r);
        if (!advancing) Compact();
    }

    /// <summary>Lands a tween on its destination at once and runs its callbacks; what follows it starts.</summary>
    internal void Complete(TweenRecord r)
    {
        if (r.TargetGone) { Kill(r); return; }
        if (r.State == TweenState.Delayed) ReadStart(r);
        End(r);
        // The end of the last play: back at the start for an even count of ping-pong plays.
        bool endsBack = r.LoopType == LoopType.PingPong && r.Loops > 0 && (r.Loops - 1) % 2 == 1;
        try
        {
            Write(r, endsBack ? r.From : r.To);
            Finish(r);
        }
        catch
        {
            EndFollowers(r);
            throw;
        }
        finally
        {
            if (!advancing) Compact();
        }
    }

    /// <summary>Takes a tween out of the running set; it goes back to the pool when the list is next compacted.</summary>
    private void End(TweenRecord r)
    {
        if (r.State is not (TweenState.Delayed or TweenState.Running)) return;
        r.State = TweenState.Finished;
        liveCount--;
        endedCount++;
    }

    /// <summary>Ends the tweens still waiting for <paramref name="r"/>, which ended without completing.</summary>
    private void EndFollowers(TweenRecord r)
    {
        // A follower already let go (its leader landed, then a callback failed) plays on.
        while (r.NextIndex >= 0 && Live(r.NextIndex, r.NextGeneration) is { Held: true } next)
        {
            End(next);
            r = next;
        }
    }

    // ---- running ----

    private void Step(TweenRecord r, double now)
    {
        if (r.TargetGone) { End(r); EndFollowers(r); return; }
        if (r.State == TweenState.Delayed)
        {
            if (now + TimeEpsilon < r.StartAt) return;
            ReadStart(r);
            r.State = TweenState.Running;
            Schedule(r);
        }

        if (now + TimeEpsilon >= r.EndAt)
        {
            // Land exactly on the end of the last play.
            bool endsBack = r.LoopType == LoopType.PingPong && r.Loops > 0 && (r.Loops - 1) % 2 == 1;
            End(r);
            Write(r, endsBack ? r.From : r.To);
            Finish(r);
            return;
        }

        double plays = (now - r.StartAt) * r.PlaysPerSecond;
        long play = (long)plays;
        float t = (float)(plays - play);
        if (r.LoopType == LoopType.PingPong && (play & 1) != 0) t = 1f - t;
        float e = r.Curve != null ? r.Curve.Evaluate(t) : r.Ease == Ease.Linear ? t : Easing.Evaluate(r.Ease, t);
        Write(r, r.From + (r.To - r.From) * e);
    }

    /// <summary>Works out when a started tween ends (for ever when it loops without end).</summary>
    internal static void Schedule(TweenRecord r)
    {
        if (r.Duration <= 0f) { r.EndAt = r.StartAt; r.PlaysPerSecond = 0.0; return; }
        r.PlaysPerSecond = 1.0 / r.Duration;
        r.EndAt = r.Loops < 0 ? double.PositiveInfinity : r.StartAt + (double)r.Duration * r.Loops;
    }

    private static void ReadStart(TweenRecord r)
    {
        switch (r.Property)
        {
            case TweenProperty.AnchoredPosition:
            case TweenProperty.AnchoredX:
            case TweenProperty.AnchoredY:
                r.From = Vec(r.Rect != null ? r.Rect.AnchoredPosition : r.Transform!.LocalPosition);
                break;
            case TweenProperty.LocalPosition:
            case TweenProperty.LocalX:
            case TweenProperty.LocalY:
            case TweenProperty.LocalZ:
                r.From = Vec(r.Transform!.LocalPosition);
                break;
            case TweenProperty.Position: r.From = Vec(r.Transform!.Position); break;
            case TweenProperty.Scale: r.From = Vec(r.Transform!.LocalScale); break;
            case TweenProperty.LocalEulerAngles: r.From = Vec(r.Transform!.LocalEulerAngles); break;
            case TweenProperty.Alpha:
            case TweenProperty.Color:
                var c = r.Colored!.Color;
                r.From = new Vector4(c.R, c.G, c.B, c.A);
                break;
            case TweenProperty.Custom: r.From = r.Access!.Read(r.CustomTarget!, r.Getter!); break;
        }
    }

    private void Write(TweenRecord r, Vector4 v)
    {
        switch (r.Property)
        {
            case TweenProperty.AnchoredPosition:
                if (r.Rect != null) r.Rect.AnchoredPosition = V3(v);
                else r.Transform!.LocalPosition = V3(v);
                break;
            case TweenProperty.AnchoredX:
                if (r.Rect != null) { var p = r.Rect.AnchoredPosition; p.X = v.X; r.Rect.AnchoredPosition = p; }
                else SetLocal(r, 0, v.X);
                break;
            case TweenProperty.AnchoredY:
                if (r.Rect != null) { var p = r.Rect.AnchoredPosition; p.Y = v.Y; r.Rect.AnchoredPosition = p; }
                else SetLocal(r, 1, v.Y);
                break;
            case TweenProperty.LocalPosition: r.Transform!.LocalPosition = V3(v); break;
            case TweenProperty.LocalX: SetLocal(r, 0, v.X); break;
            case TweenProperty.LocalY: SetLocal(r, 1, v.Y); break;
            case TweenProperty.LocalZ: SetLocal(r, 2, v.Z); break;
            case TweenProperty.Position: r.Transform!.Position = V3(v); break;
            case TweenProperty.Scale: r.Transform!.LocalScale = V3(v); break;
            case TweenProperty.LocalEulerAngles: r.Transform!.LocalEulerAngles = V3(v); break;
            case TweenProperty.Alpha: r.Colored!.Color = r.Colored.Color with { A = v.W }; break;
            case TweenProperty.Color: r.Colored!.Color = new Color(v.X, v.Y, v.Z, v.W); break;
            case TweenProperty.Value: r.Update!(v.X); break;
            case TweenProperty.Call: break;
            case TweenProperty.Custom: r.Access!.Write(r.CustomTarget!, r.Setter!, v); break;
        }
    }

    private static void SetLocal(TweenRecord r, int axis, float value)
    {
        if (r.Rect is { } rect)
        {
            // A rectangle's local position is its anchored position plus an offset set by its
            // anchors and parent: shift the anchored position by the change, which works the
            // offset out once instead of twice.
            var local = rect.LocalPosition;
            var anchored = rect.AnchoredPosition;
            if (axis == 0) anchored.X += value - local.X;
            else if (axis == 1) anchored.Y += value - local.Y;
            else anchored.Z += value - local.Z;
            rect.AnchoredPosition = anchored;
            return;
        }
        var t = r.Transform!;
        var p = t.LocalPosition;
        if (axis == 0) p.X = value;
        else if (axis == 1) p.Y = value;
        else p.Z = value;
        t.LocalPosition = p;
    }

    private void Finish(TweenRecord r)
    {
        // The follower's delay counts from now, even if a callback below fails.
        if (r.NextIndex >= 0 && Live(r.NextIndex, r.NextGeneration) is { } next && next.Held)
        {
            next.Held = false;
            next.StartAt = host.Clock.GameTime + next.Delay;
        }
        r.Call?.Invoke();
        r.Complete?.Invoke();
    }

    private static void ReportFault(TweenRecord r, Exception e)
    {
        string what = r.Property == TweenProperty.Call ? "A delayed call" : $"A {r.Property} tween";
        var holder = r.Holder;
        string on = holder != null ? $" on '{holder.Name}'" : "";
        Log.Error($"{what}{on} failed: {e.GetType().Name}: {e.Message}; the tween ends.");
    }

    /// <summary>Returns ended tweens to the pool, keeping the others in start order.</summary>
    private void Compact()
    {
        // Most frames end no tween: the list then stands as it is.
        if (endedCount == 0) return;
        endedCount = 0;
        int w = 0;
        for (int i = 0; i < runningCount; i++)
        {
            int index = running[i];
            var r = records[index];
            if (r.State == TweenState.Finished)
            {
                r.Clear();
                r.State = TweenState.Free;
                r.Generation++;
                free[freeCount++] = index;
            }
            else running[w++] = index;
        }
        runningCount = w;
    }

    private static Vector4 Vec(Vector3 v) => new(v, 0f);
    private static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
}
