using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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
/// <remarks>
/// Each pool slot has three parts, each in an array indexed by slot: a <see cref="TweenSlot"/>
/// with all the tween phase reads of a running tween every frame and all that a start and its
/// chained settings write, its <see cref="TweenSettings"/> (loops and sequences), read when it
/// starts moving, lands or ends, and a <see cref="TweenRecord"/> with the references few tweens
/// hold (owners, custom properties, authored curves). How a tween writes is settled at its start,
/// so a frame's work per tween is a time difference, a multiplication, its share of the curves
/// worked out eight at a time, and one property write.
/// </remarks>
public sealed class TweenEngine : IEngineSystem
{
    public const int InitialCapacity = 1000;

    // Game time is a double summed from float steps; this absorbs the rounding so a delay of
    // exactly n steps ends on the n-th step.
    private const double TimeEpsilon = 1e-5;

    private readonly GameHost host;
    private readonly GameClock clock;
    private TweenSlot[] slots;
    private TweenSettings[] settings;
    private TweenRecord[] records;
    // Slot numbers: the first runningCount, in start order, are the running list (an ended tween
    // stays in it until it is compacted); the rest are the free slots, the next start's first.
    // So a start takes its slot and joins the list in one step.
    private int[] running;
    private int runningCount;
    // Room for compacting the running list: the slots that go back to the pool.
    private int[] freed;
    // The eased progress of the tweens of the running list, by position, worked out ahead of their writes.
    private float[] eased;
    private byte[] easeOf;
    // Room for the easing pass to gather the tweens of one curve side by side.
    private int[] gatherOrder;
    private float[] gathered;
    // Counts the changes made from outside the tween phase's own steps (a callback killing,
    // completing or re-easing a moving tween): the eased progress worked out ahead may be stale.
    private int changes;
    // Tweens in the pool eased by an authored curve, which the phase evaluates one by one.
    private int authoredCurves;
    private int endedCount; // ended since the running list was last compacted
    private bool growthLogged;
    // The host's count of destructions when every running tween was last seen to have its target
    // and owners: while it stands, a moving tween needs no look at them.
    private int checkedDestructions = -1;
    // An owner from another host, whose destruction this host does not count: always look.
    private bool foreignOwners;
    private bool advancing;
    private int stepping;

    /// <summary>The tween service of the current host; <see cref="GameHost.GetSystem{T}"/> makes it.</summary>
    public TweenEngine() : this(GameHost.Current)
    {
    }

    public TweenEngine(GameHost host)
    {
        this.host = host;
        clock = host.Clock;
        slots = new TweenSlot[InitialCapacity];
        settings = new TweenSettings[InitialCapacity];
        records = new TweenRecord[InitialCapacity];
        running = new int[InitialCapacity];
        freed = new int[InitialCapacity];
        eased = new float[InitialCapacity];
        easeOf = new byte[InitialCapacity];
        gatherOrder = new int[InitialCapacity + EasingLanes.Padding];
        gathered = new float[InitialCapacity + EasingLanes.Padding];
        for (int i = 0; i < InitialCapacity; i++) records[i] = new TweenRecord();
        for (int i = 0; i < InitialCapacity; i++) settings[i] = PooledSettings;
        for (int i = 0; i < InitialCapacity; i++) running[i] = i;
    }

    /// <summary>A pooled slot's settings: one play, no follower.</summary>
    private static TweenSettings PooledSettings => new() { Loops = 1, LoopType = LoopType.Restart, NextIndex = -1 };

    public int Order => 100;

    /// <summary>Tweens and delayed calls started and not yet ended.</summary>
    public int Count => runningCount - endedCount; // the list keeps ended tweens until it is compacted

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
        double now = clock.GameTime;
        // Tweens started by callbacks in this phase wait for the next one.
        int n = runningCount;
        int next = 0;
        int destructions = host.Destructions;
        bool whole = true;
        advancing = true;
        try
        {
            while (next < n)
            {
                // One try around the loop rather than one per tween keeps the loop fast.
                try
                {
                    StepRange(next, n, now);
                    next = n;
                }
                catch (Exception e)
                {
                    // A failing callback or target setter ends its own tween (and what follows it) only.
                    int failed = running[stepping];
                    whole = false;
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
            // Every tween of the phase was looked at since the destructions counted at its start.
            if (whole) checkedDestructions = destructions;
            Compact();
        }
    }

    /// <summary>A scene load ends every tween and delayed call, without callbacks.</summary>
    public void SceneUnloading() => Clear();

    /// <summary>Ends every tween and delayed call without callbacks.</summary>
    public void Clear()
    {
        changes++;
        // The running list holds slot numbers: no bounds checks.
        ref int list = ref MemoryMarshal.GetArrayDataReference(running);
        ref var all = ref MemoryMarshal.GetArrayDataReference(slots);
        int count = runningCount;
        if (!advancing)
        {
            // Every tween goes back to the pool at once, in one pass over the list; their slot
            // numbers, where they stand, become the head of the free slots.
            for (int i = 0; i < count; i++)
            {
                int index = Unsafe.Add(ref list, i);
                ref var p = ref Unsafe.Add(ref all, index);
                if (p.State != TweenState.Finished) p.Generation++;
                Recycle(index, ref p);
            }
            runningCount = 0;
            endedCount = 0;
            return;
        }
        // From a callback the phase's loop still walks the list; it compacts when it is done.
        int ended = 0;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref Unsafe.Add(ref all, Unsafe.Add(ref list, i));
            if (p.State is not (TweenState.Delayed or TweenState.Running)) continue;
            p.State = TweenState.Finished;
            p.Generation++;
            ended++;
        }
        endedCount += ended;
    }

    // ---- starting ----

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal Tween StartTransform(TweenProperty property, Transform target, Vector4 to, float time, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Take(WriteFor(property, target is RectTransform), target, TweenSlot.WatchTarget, to, time, owner, out _);
    }

    internal Tween StartColored(TweenProperty property, IColored target, Vector4 to, float time, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(target);
        var op = property == TweenProperty.Alpha ? TweenWrite.Alpha : TweenWrite.Color;
        var tween = Take(op, target, 0, to, time, owner, out int index);
        if (target is Component c) Watch(index, c);
        return tween;
    }

    internal Tween StartValue(float from, float to, float time, Action<float> onUpdate, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var tween = Take(TweenWrite.Value, onUpdate, 0, new Vector4(to, 0f, 0f, 0f), time, owner, out int index);
        slots[index].From = new Vector4(from, 0f, 0f, 0f);
        return tween;
    }

    internal Tween StartCall(float time, Action action, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(action);
        // Nothing is written: the action waits in the target's place.
        return Take(TweenWrite.None, action, 0, default, time, owner, out _);
    }

    internal Tween StartCustom(object target, Delegate getter, Delegate setter, TweenAccess access, Vector4 to, float time, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        // A target that is part of a scene ends the tween with it, as the built-in properties do.
        var go = target as GameObject ?? (target as Transform)?.GameObject;
        var tween = Take(TweenWrite.Custom, target, 0, to, time, owner, out int index);
        var r = records[index];
        if (go != null)
        {
            r.TargetObject = go;
            slots[index].Flags |= TweenSlot.WatchRecord;
        }
        r.Getter = getter;
        r.Setter = setter;
        slots[index].Flags |= TweenSlot.Recorded;
        r.Access = access;
        if (target is Component c) Watch(index, c);
        return tween;
    }

    /// <summary>How a tween of <paramref name="property"/> writes, on a rectangle or on a plain transform.</summary>
    private static TweenWrite WriteFor(TweenProperty property, bool rect) => property switch
    {
        TweenProperty.AnchoredPosition => rect ? TweenWrite.Anchored : TweenWrite.Local,
        TweenProperty.AnchoredX => rect ? TweenWrite.AnchoredX : TweenWrite.LocalX,
        TweenProperty.AnchoredY => rect ? TweenWrite.AnchoredY : TweenWrite.LocalY,
        TweenProperty.LocalPosition => TweenWrite.Local,
        TweenProperty.LocalX => rect ? TweenWrite.RectLocalX : TweenWrite.LocalX,
        TweenProperty.LocalY => rect ? TweenWrite.RectLocalY : TweenWrite.LocalY,
        TweenProperty.LocalZ => rect ? TweenWrite.RectLocalZ : TweenWrite.LocalZ,
        TweenProperty.Position => TweenWrite.Position,
        TweenProperty.Scale => TweenWrite.Scale,
        _ => TweenWrite.LocalEulerAngles,
    };

    /// <summary>
    /// Takes a free slot for a tween started now and puts it at the end of the running list. What
    /// a start sets is written into the slot alone; its settings are a pooled slot's already.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Tween Take(TweenWrite write, object? target, byte flags, Vector4 to, float time, Component? owner, out int index)
    {
        int count = runningCount;
        if (count == running.Length) Grow();
        // The pool's arrays all have its size, and the list holds slot numbers: no bounds checks.
        index = Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(running), count);
        runningCount = count + 1;
        double now = clock.GameTime;
        ref var p = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(slots), index);
        // From is read when the delay ends (a value tween is given its own).
        p.StartAt = now;
        p.CreatedAt = now;
        p.Duration = NonNegative(time);
        p.Delay = 0f;
        p.To = to;
        p.Target = target;
        p.State = TweenState.Delayed;
        p.Write = write;
        p.Ease = 0;
        p.Flags = flags;
        if (owner != null) Own(index, owner);
        return new Tween(this, index, p.Generation);
    }

    /// <summary>Ends the tween with the <paramref name="owner"/> given at its start too.</summary>
    private void Own(int index, Component owner)
    {
        records[index].OwnerComponent = owner;
        slots[index].Flags |= TweenSlot.WatchRecord;
        if (owner.GameObject.Host != host) foreignOwners = true;
    }

    /// <summary>Ends the tween with <paramref name="component"/> too.</summary>
    private void Watch(int index, Component component)
    {
        records[index].TargetComponent = component;
        slots[index].Flags |= TweenSlot.WatchRecord;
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
        Array.Resize(ref slots, size);
        Array.Resize(ref settings, size);
        Array.Resize(ref records, size);
        Array.Resize(ref running, size);
        Array.Resize(ref eased, size);
        Array.Resize(ref easeOf, size);
        gatherOrder = new int[size + EasingLanes.Padding];
        gathered = new float[size + EasingLanes.Padding];
        freed = new int[size];
        for (int i = old; i < size; i++) records[i] = new TweenRecord();
        for (int i = old; i < size; i++) settings[i] = PooledSettings;
        // The new slots join the free ones at the tail of the list.
        for (int i = old; i < size; i++) running[i] = i;
    }

    private static float NonNegative(float seconds) => seconds > 0f ? seconds : 0f; // NaN counts as 0

    // ---- the handle's settings, each checked by slot and generation ----

    /// <summary>Whether the handle's tween has not ended: a slot's generation moves on when its tween ends.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool IsLive(int index, int generation)
    {
        var all = slots;
        return (uint)index < (uint)all.Length && all[index].Generation == generation;
    }

    /// <summary>
    /// The slot of a handle made by this engine, without a bounds check: its slot number was
    /// taken from the pool, which never shrinks.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref TweenSlot HandleSlot(int index) => ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(slots), index);

    internal void SetEase(int index, int generation, Ease ease)
    {
        ref var p = ref HandleSlot(index);
        if (p.Generation != generation) return;
        if (p.State == TweenState.Running) changes++;
        if (p.Ease == TweenSlot.AuthoredCurve)
        {
            records[index].Curve = null;
            authoredCurves--;
        }
        // A number outside the known curves is linear, as Easing.Evaluate has it.
        p.Ease = (uint)ease < TweenSlot.AuthoredCurve ? (byte)ease : (byte)0;
    }

    internal void SetEase(int index, int generation, Curve curve)
    {
        if (!IsLive(index, generation)) return;
        ref var p = ref slots[index];
        if (p.State == TweenState.Running) changes++;
        records[index].Curve = curve;
        if (p.Ease != TweenSlot.AuthoredCurve) authoredCurves++;
        p.Ease = TweenSlot.AuthoredCurve;
        p.Flags |= TweenSlot.Recorded;
    }

    internal void SetDelay(int index, int generation, float delay)
    {
        ref var p = ref HandleSlot(index);
        // Once the delay is over the start value has been read; a later delay changes nothing.
        if (p.Generation != generation || p.State != TweenState.Delayed) return;
        float seconds = NonNegative(delay);
        p.Delay = seconds;
        if ((p.Flags & TweenSlot.Held) == 0) p.StartAt = p.CreatedAt + seconds;
    }

    internal void SetLoops(int index, int generation, int loops, LoopType type)
    {
        if (!IsLive(index, generation)) return;
        ref var set = ref settings[index];
        set.Loops = loops < 0 ? -1 : System.Math.Max(loops, 1);
        set.LoopType = type;
        ref var p = ref slots[index];
        p.Flags &= unchecked((byte)~(TweenSlot.PingPong | TweenSlot.Looping));
        if (set.Loops != 1) p.Flags |= TweenSlot.Looping;
        if (type == LoopType.PingPong) p.Flags |= TweenSlot.PingPong;
        if (p.State != TweenState.Running) return;
        changes++;
        Schedule(set.Duration, set.Loops, ref p);
    }

    internal void OnComplete(int index, int generation, Action action)
    {
        ref var p = ref HandleSlot(index);
        if (p.Generation == generation) p.Complete = action;
    }

    internal void SetOwner(int index, int generation, GameObject? owner)
    {
        if (!IsLive(index, generation)) return;
        records[index].OwnerObject = owner;
        Watching(index, owner?.Host);
    }

    internal void SetOwner(int index, int generation, Component? owner)
    {
        if (!IsLive(index, generation)) return;
        records[index].OwnerComponent = owner;
        Watching(index, owner?.GameObject.Host);
    }

    /// <summary>The tween now also ends with an owner, which may be gone already.</summary>
    private void Watching(int index, GameHost? ownerHost)
    {
        ref var p = ref slots[index];
        p.Flags |= TweenSlot.WatchRecord;
        if (ownerHost != null && ownerHost != host) foreignOwners = true;
        // A tween in its delay looks at its owners when it starts; a moving one, at the next phase.
        if (p.State == TweenState.Running) checkedDestructions = host.Destructions - 1;
    }

    /// <summary>
    /// Holds the tween at <paramref name="nextIndex"/> until the one at <paramref name="firstIndex"/>
    /// completes; it ends unplayed if the first ends any other way. Both are live. False when that
    /// would close a loop or the follower has already started.
    /// </summary>
    internal bool Follow(int firstIndex, int nextIndex, int nextGeneration)
    {
        if (firstIndex == nextIndex || slots[nextIndex].State != TweenState.Delayed) return false;
        // A chain that already leads from the new follower back to the first tween would wait for ever.
        for (int i = nextIndex; ;)
        {
            if (i == firstIndex) return false;
            ref var link = ref settings[i];
            if (link.NextIndex < 0 || !IsLive(link.NextIndex, link.NextGeneration)) break;
            i = link.NextIndex;
        }
        ref var first = ref settings[firstIndex];
        if (first.NextIndex >= 0 && IsLive(first.NextIndex, first.NextGeneration))
            throw new InvalidOperationException("This tween is already followed by another; start the next one with Then on the last of the sequence.");
        first.NextIndex = nextIndex;
        first.NextGeneration = nextGeneration;
        slots[firstIndex].Flags |= TweenSlot.Followed;
        ref var follower = ref slots[nextIndex];
        follower.Flags |= TweenSlot.Held;
        follower.StartAt = double.PositiveInfinity;
        return true;
    }

    /// <summary>Ends a tween at once, without writing or calling back; what follows it ends too.</summary>
    internal void Kill(int index, int generation)
    {
        if (!IsLive(index, generation)) return;
        changes++;
        Kill(index);
    }

    private void Kill(int index)
    {
        End(index);
        EndFollowers(index);
        if (!advancing) Compact();
    }

    /// <summary>Lands a tween on its destination at once and runs its callbacks; what follows it starts.</summary>
    internal void Complete(int index, int generation)
    {
        if (!IsLive(index, generation)) return;
        changes++;
        if (Gone(index, ref slots[index])) { Kill(index); return; }
        if (slots[index].State == TweenState.Delayed) ReadStart(index);
        End(index);
        try
        {
            Write(index, Landing(index));
            Finish(index);
        }
        catch
        {
            EndFollowers(index);
            throw;
        }
        finally
        {
            if (!advancing) Compact();
        }
    }

    /// <summary>Takes a tween out of the running set; it goes back to the pool when the list is next compacted.</summary>
    private void End(int index)
    {
        ref var p = ref slots[index];
        if (p.State is not (TweenState.Delayed or TweenState.Running)) return;
        p.State = TweenState.Finished;
        p.Generation++;
        endedCount++;
    }

    /// <summary>Ends the tweens still waiting for the one at <paramref name="index"/>, which ended without completing.</summary>
    private void EndFollowers(int index)
    {
        // A follower already let go (its leader landed, then a callback failed) plays on.
        for (;;)
        {
            ref var link = ref settings[index];
            int next = link.NextIndex;
            if (next < 0 || !IsLive(next, link.NextGeneration) || (slots[next].Flags & TweenSlot.Held) == 0) return;
            End(next);
            index = next;
        }
    }

    // ---- running ----

    /// <summary>
    /// Steps the running tweens from <paramref name="first"/> up to <paramref name="end"/>, in two
    /// passes. The first works out the eased progress of every tween that is simply moving this
    /// frame, reading nothing but the slots, so the processor overlaps the curves of many tweens.
    /// The second goes through the tweens in start order and writes them; a tween that starts,
    /// lands or ends, or any tween after a callback or setter has changed a moving tween, takes
    /// the whole way through <see cref="StepOne"/>.
    /// </summary>
    private void StepRange(int first, int end, double now)
    {
        EaseRange(first, end, now);
        int seen = changes;
        bool stale = false;
        // Targets and owners are looked at only when something may have been destroyed since.
        bool watch = foreignOwners || host.Destructions != checkedDestructions;
        for (int i = first; i < end; i++)
        {
            // Runs of moving transforms take the tight loop, up to the first tween that needs more.
            if (!stale)
            {
                i = WriteTransforms(i, end, watch);
                if (i == end) return;
            }
            int index = running[i];
            float e = eased[i];
            stepping = i;
            if (float.IsNaN(e) || stale)
            {
                StepOne(index, now);
            }
            else
            {
                ref var p = ref slots[index];
                if (watch && Gone(index, ref p))
                {
                    End(index);
                    EndFollowers(index);
                    continue;
                }
                var v = p.From + (p.To - p.From) * e;
                if (p.Write < TweenWrite.Alpha)
                {
                    WriteTransform(p.Target!, p.Write, v);
                    continue;
                }
                WriteOther(p.Target, p.Write, index, v);
            }
            // Only callbacks and the setters of values, colours and custom properties run game
            // code, which may change tweens or destroy things: the changes are counted after those.
            stale = changes != seen;
            watch = foreignOwners || host.Destructions != checkedDestructions;
        }
    }

    /// <summary>
    /// Writes the moving tweens of transforms from position <paramref name="i"/> of the running
    /// list on, and returns the position of the first tween that needs more than a write (one
    /// that starts, lands or has ended, one of another kind of property, or, while
    /// <paramref name="watch"/>, one whose target or owner is gone), or <paramref name="end"/>.
    /// Transform writes run no game code, so the arrays stay where they are.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int WriteTransforms(int i, int end, bool watch)
    {
        // The list holds slot numbers and the eased values have its length: no bounds checks.
        ref int list = ref MemoryMarshal.GetArrayDataReference(running);
        ref float values = ref MemoryMarshal.GetArrayDataReference(eased);
        ref var all = ref MemoryMarshal.GetArrayDataReference(slots);
        for (; i < end; i++)
        {
            float e = Unsafe.Add(ref values, i);
            int index = Unsafe.Add(ref list, i);
            ref var p = ref Unsafe.Add(ref all, index);
            if (float.IsNaN(e) || p.Write >= TweenWrite.Alpha || (watch && Gone(index, ref p))) break;
            stepping = i;
            WriteTransform(p.Target!, p.Write, p.From + (p.To - p.From) * e);
        }
        return i;
    }

    /// <summary>
    /// The eased progress of every moving tween of the range, or NaN for those that start, land or
    /// have ended: first each tween's progress and curve number, then the curves, each for all its
    /// tweens at once (<see cref="EasingLanes"/>).
    /// </summary>
    private void EaseRange(int first, int end, double now)
    {
        // The running list holds slot numbers only, and the eased values have the list's length:
        // the loops read the arrays without bounds checks.
        ref int list = ref MemoryMarshal.GetArrayDataReference(running);
        ref var all = ref MemoryMarshal.GetArrayDataReference(slots);
        ref float values = ref MemoryMarshal.GetArrayDataReference(eased);
        ref byte curves = ref MemoryMarshal.GetArrayDataReference(easeOf);
        // Bit c for each curve number c present (an authored curve's number sets the top bit).
        uint present = 0;
        for (int i = first; i < end; i++)
        {
            ref var p = ref Unsafe.Add(ref all, Unsafe.Add(ref list, i));
            float t = float.NaN;
            byte ease = 0;
            double elapsed = now - p.StartAt;
            if (p.State == TweenState.Running && elapsed < p.LandsAfter)
            {
                t = Progress(ref p, elapsed);
                ease = p.Ease;
            }
            Unsafe.Add(ref values, i) = t;
            Unsafe.Add(ref curves, i) = ease;
            present |= 1u << ease;
        }

        EasingLanes.Apply(eased, easeOf, first, end, present, gatherOrder, gathered);
        if (authoredCurves == 0) return;
        for (int i = first; i < end; i++)
        {
            if (Unsafe.Add(ref curves, i) != TweenSlot.AuthoredCurve) continue;
            stepping = i;
            Unsafe.Add(ref values, i) = records[Unsafe.Add(ref list, i)].Curve!.Evaluate(Unsafe.Add(ref values, i));
        }
    }

    /// <summary>One tween's whole step: its end with its target, its start, its landing or its move.</summary>
    private void StepOne(int index, double now)
    {
        ref var p = ref slots[index];
        if (p.State > TweenState.Running) return; // ended in this phase
        if (Gone(index, ref p))
        {
            End(index);
            EndFollowers(index);
            return;
        }
        if (p.State == TweenState.Delayed)
        {
            // A tween in its delay costs a compare.
            if (now + TimeEpsilon < p.StartAt) return;
            Begin(index);
            p = ref slots[index];
        }

        double elapsed = now - p.StartAt;
        if (elapsed >= p.LandsAfter)
        {
            Land(index);
            return;
        }
        Write(p.Target, p.Write, index, p.From + (p.To - p.From) * Eased(index, ref p, elapsed));
    }

    /// <summary>Whether the tween's target or owner has been destroyed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Gone(int index, ref TweenSlot p) =>
        ((p.Flags & TweenSlot.WatchTarget) != 0 && Unsafe.As<Transform>(p.Target!).GameObject.IsDestroyed) ||
        ((p.Flags & TweenSlot.WatchRecord) != 0 && records[index].OthersGone);

    /// <summary>A moving tween's eased progress, <paramref name="elapsed"/> seconds after its start.</summary>
    private float Eased(int index, ref TweenSlot p, double elapsed)
    {
        float t = Progress(ref p, elapsed);
        byte ease = p.Ease;
        return ease == 0 ? t
            : ease != TweenSlot.AuthoredCurve ? Easing.EvaluateUnit((Ease)ease, t)
            : records[index].Curve!.Evaluate(t);
    }

    /// <summary>A moving tween's progress through its current play, 0 to 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Progress(ref TweenSlot p, double elapsed)
    {
        // Up to the time tolerance before its start a tween reads progress 0. A single play is
        // never past its end here; a loop takes the fraction of its current play, and a
        // ping-pong's odd plays run backwards: with u the time into the current pair of plays
        // (0 to 2), t = 1 − |1 − u|, without a branch.
        double plays = elapsed > 0.0 ? elapsed * p.PlaysPerSecond : 0.0;
        if ((p.Flags & TweenSlot.Looping) == 0) return (float)plays;
        if ((p.Flags & TweenSlot.PingPong) == 0) return (float)(plays - System.Math.Floor(plays));
        double pairs = plays * 0.5;
        float u = (float)(2.0 * (pairs - System.Math.Floor(pairs)));
        return 1f - MathF.Abs(1f - u);
    }

    /// <summary>A tween's delay is over: it reads its start value and works out when it lands.</summary>
    private void Begin(int index)
    {
        // The slot's start-time values give way to the running ones: the duration moves to the settings.
        float duration = slots[index].Duration;
        ReadStart(index);
        ref var p = ref slots[index];
        p.State = TweenState.Running;
        ref var set = ref settings[index];
        set.Duration = duration;
        Schedule(duration, set.Loops, ref p);
    }

    /// <summary>Writes the end of the last play, then runs the callbacks.</summary>
    private void Land(int index)
    {
        End(index);
        Write(index, Landing(index));
        Finish(index);
    }

    /// <summary>The end of the last play: back at the start for an even count of ping-pong plays.</summary>
    private Vector4 Landing(int index)
    {
        ref var set = ref settings[index];
        bool endsBack = set.LoopType == LoopType.PingPong && set.Loops > 0 && (set.Loops - 1) % 2 == 1;
        return endsBack ? slots[index].From : slots[index].To;
    }

    /// <summary>Works out when a started tween lands (for ever when it loops without end).</summary>
    private static void Schedule(float duration, int loops, ref TweenSlot p)
    {
        if (duration <= 0f)
        {
            // Lands in the phase in which it starts.
            p.LandsAfter = double.NegativeInfinity;
            p.PlaysPerSecond = 0.0;
            return;
        }
        p.PlaysPerSecond = 1.0 / duration;
        p.LandsAfter = loops < 0 ? double.PositiveInfinity : (double)duration * loops - TimeEpsilon;
    }

    private void ReadStart(int index)
    {
        ref var p = ref slots[index];
        object? target = p.Target;
        Vector4 from;
        // The write was chosen by the property and the target's type at the start: an anchored
        // property of a plain transform writes, and so reads, its local position.
        switch (p.Write)
        {
            case TweenWrite.Anchored:
            case TweenWrite.AnchoredX:
            case TweenWrite.AnchoredY:
                from = Vec(((RectTransform)target!).AnchoredPosition);
                break;
            case TweenWrite.RectLocalX:
            case TweenWrite.RectLocalY:
            case TweenWrite.RectLocalZ:
            case TweenWrite.Local:
            case TweenWrite.LocalX:
            case TweenWrite.LocalY:
            case TweenWrite.LocalZ:
                from = Vec(((Transform)target!).LocalPosition);
                break;
            case TweenWrite.Position: from = Vec(((Transform)target!).Position); break;
            case TweenWrite.Scale: from = Vec(((Transform)target!).LocalScale); break;
            case TweenWrite.LocalEulerAngles: from = Vec(((Transform)target!).LocalEulerAngles); break;
            case TweenWrite.Alpha:
            case TweenWrite.Color:
                var c = ((IColored)target!).Color;
                from = new Vector4(c.R, c.G, c.B, c.A);
                break;
            // A getter may start tweens and so move the slots: the value is stored after the call.
            case TweenWrite.Custom:
                var r = records[index];
                from = r.Access!.Read(target!, r.Getter!);
                break;
            // A value tween keeps the start it was given; a delayed call has none.
            default: return;
        }
        slots[index].From = from;
    }

    private void Write(int index, Vector4 v)
    {
        ref var p = ref slots[index];
        Write(p.Target, p.Write, index, v);
    }

    /// <summary>Writes a tween's value.</summary>
    private void Write(object? target, TweenWrite write, int index, Vector4 v)
    {
        if (write < TweenWrite.Alpha) WriteTransform(target!, write, v);
        else WriteOther(target, write, index, v);
    }

    /// <summary>
    /// Writes a transform's property: engine code only, which starts and changes no tween. The
    /// writes most tweens make come first, inlined into the tween phase's loop. The write was
    /// chosen by the target's type when the tween started, so the target is not tested again.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void WriteTransform(object target, TweenWrite write, Vector4 v)
    {
        switch (write)
        {
            case TweenWrite.Anchored:
                Unsafe.As<RectTransform>(target).AnchoredPosition = V3(v);
                return;
            case TweenWrite.AnchoredX:
            {
                var rect = Unsafe.As<RectTransform>(target);
                var a = rect.AnchoredPosition;
                a.X = v.X;
                rect.AnchoredPosition = a;
                return;
            }
            case TweenWrite.AnchoredY:
            {
                var rect = Unsafe.As<RectTransform>(target);
                var a = rect.AnchoredPosition;
                a.Y = v.Y;
                rect.AnchoredPosition = a;
                return;
            }
            // A rectangle's local position is its anchored position plus an offset set by its
            // anchors and parent: shift the anchored position by the change, which works the
            // offset out once instead of twice.
            case TweenWrite.RectLocalX:
            {
                var rect = Unsafe.As<RectTransform>(target);
                var a = rect.AnchoredPosition;
                a.X += v.X - rect.LocalPosition.X;
                rect.AnchoredPosition = a;
                return;
            }
            case TweenWrite.RectLocalY:
            {
                var rect = Unsafe.As<RectTransform>(target);
                var a = rect.AnchoredPosition;
                a.Y += v.Y - rect.LocalPosition.Y;
                rect.AnchoredPosition = a;
                return;
            }
            case TweenWrite.Local: Unsafe.As<Transform>(target).LocalPosition = V3(v); return;
            case TweenWrite.LocalX:
            {
                var t = Unsafe.As<Transform>(target);
                var l = t.LocalPosition;
                l.X = v.X;
                t.LocalPosition = l;
                return;
            }
            case TweenWrite.LocalY:
            {
                var t = Unsafe.As<Transform>(target);
                var l = t.LocalPosition;
                l.Y = v.Y;
                t.LocalPosition = l;
                return;
            }
            default:
                WriteTransformOther(target, write, v);
                return;
        }
    }

    private static void WriteTransformOther(object target, TweenWrite write, Vector4 v)
    {
        switch (write)
        {
            case TweenWrite.None: break;
            // As the x and y of a rectangle's local position above.
            case TweenWrite.RectLocalZ:
            {
                var rect = Unsafe.As<RectTransform>(target);
                var a = rect.AnchoredPosition;
                a.Z += v.Z - rect.LocalPosition.Z;
                rect.AnchoredPosition = a;
                break;
            }
            case TweenWrite.LocalZ:
            {
                var t = Unsafe.As<Transform>(target);
                var l = t.LocalPosition;
                l.Z = v.Z;
                t.LocalPosition = l;
                break;
            }
            case TweenWrite.Position: Unsafe.As<Transform>(target).Position = V3(v); break;
            case TweenWrite.Scale: Unsafe.As<Transform>(target).LocalScale = V3(v); break;
            case TweenWrite.LocalEulerAngles: Unsafe.As<Transform>(target).LocalEulerAngles = V3(v); break;
        }
    }

    /// <summary>Writes a colour, a value or a custom property: game code may run.</summary>
    private void WriteOther(object? target, TweenWrite write, int index, Vector4 v)
    {
        switch (write)
        {
            case TweenWrite.Alpha:
            {
                var colored = (IColored)target!;
                colored.Color = colored.Color with { A = v.W };
                break;
            }
            case TweenWrite.Color: ((IColored)target!).Color = new Color(v.X, v.Y, v.Z, v.W); break;
            case TweenWrite.Value: ((Action<float>)target!)(v.X); break;
            case TweenWrite.Custom:
            {
                var r = records[index];
                r.Access!.Write(target!, r.Setter!, v);
                break;
            }
        }
    }

    private void Finish(int index)
    {
        ref var set = ref settings[index];
        // The follower's delay counts from now, even if a callback below fails.
        int next = set.NextIndex;
        if (next >= 0 && IsLive(next, set.NextGeneration) && (slots[next].Flags & TweenSlot.Held) != 0)
        {
            ref var follower = ref slots[next];
            follower.Flags &= unchecked((byte)~TweenSlot.Held);
            follower.StartAt = clock.GameTime + follower.Delay;
        }
        // Callbacks may start tweens and so move the arrays: what they need is read first.
        var call = slots[index].Write == TweenWrite.None ? (Action)slots[index].Target! : null;
        var complete = slots[index].Complete;
        call?.Invoke();
        complete?.Invoke();
    }

    private void ReportFault(int index, Exception e)
    {
        ref var p = ref slots[index];
        string what = p.Write == TweenWrite.None ? "A delayed call" : $"A {PropertyName(p.Write)} tween";
        var holder = ((p.Flags & TweenSlot.WatchTarget) != 0 ? Unsafe.As<Transform>(p.Target!).GameObject : null) ?? records[index].Holder;
        string on = holder != null ? $" on '{holder.Name}'" : "";
        Log.Error($"{what}{on} failed: {e.GetType().Name}: {e.Message}; the tween ends.");
    }

    /// <summary>The property a tween of <paramref name="write"/> moves, as its start call names it, for messages.</summary>
    private static string PropertyName(TweenWrite write) => write switch
    {
        TweenWrite.Anchored => "AnchoredPosition",
        TweenWrite.RectLocalX => "LocalX",
        TweenWrite.RectLocalY => "LocalY",
        TweenWrite.RectLocalZ => "LocalZ",
        TweenWrite.Local => "LocalPosition",
        _ => write.ToString(),
    };

    /// <summary>Returns ended tweens to the pool, keeping the others in start order.</summary>
    private void Compact()
    {
        // Most frames end no tween: the list then stands as it is.
        if (endedCount == 0) return;
        endedCount = 0;
        // No callback runs here, so the arrays stay where they are; the running list holds slot
        // numbers: no bounds checks.
        ref int list = ref MemoryMarshal.GetArrayDataReference(running);
        ref int back = ref MemoryMarshal.GetArrayDataReference(freed);
        ref var all = ref MemoryMarshal.GetArrayDataReference(slots);
        int count = runningCount;
        int w = 0;
        int f = 0;
        for (int i = 0; i < count; i++)
        {
            int index = Unsafe.Add(ref list, i);
            ref var p = ref Unsafe.Add(ref all, index);
            if (p.State != TweenState.Finished)
            {
                Unsafe.Add(ref list, w++) = index;
                continue;
            }
            Recycle(index, ref p);
            Unsafe.Add(ref back, f++) = index;
        }
        // The freed slots go right after the running ones, at the head of the free slots.
        Unsafe.CopyBlockUnaligned(ref Unsafe.As<int, byte>(ref Unsafe.Add(ref list, w)), ref Unsafe.As<int, byte>(ref back), (uint)f * sizeof(int));
        runningCount = w;
    }

    /// <summary>Puts an ended tween's slot back in the pool, keeping no reference it held.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Recycle(int index, ref TweenSlot p)
    {
        // Most tweens filled nothing beyond their slot.
        if ((p.Flags & TweenSlot.Filled) != 0) RecycleFilled(index, p.Flags, p.Ease);
        p.Target = null;
        p.Complete = null;
        p.State = TweenState.Free;
    }

    /// <summary>Puts back the record and the settings of a tween whose flags say it filled them.</summary>
    private void RecycleFilled(int index, byte flags, byte ease)
    {
        if ((flags & (TweenSlot.WatchRecord | TweenSlot.Recorded)) != 0)
        {
            records[index].Clear();
            if (ease == TweenSlot.AuthoredCurve) authoredCurves--;
        }
        ref var set = ref settings[index];
        set.NextIndex = -1;
        // Back to a single play.
        set.Loops = 1;
        set.LoopType = LoopType.Restart;
    }

    private static Vector4 Vec(Vector3 v) => new(v, 0f);
    private static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
}
