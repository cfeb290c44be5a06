using System.Collections;
using Tarvelock.Engine.Core;

namespace Tarvelock.Engine.Routines;

/// <summary>
/// Resumes waiting routines once per frame, after Update. A routine yields <c>null</c> to wait a
/// frame, a <see cref="WaitSeconds"/>, <see cref="WaitUntil"/> or <see cref="WaitWhile"/>, another
/// <see cref="IEnumerator"/> to run it to its end first, or a <see cref="Routine"/> to wait for it.
/// A routine ends with its object; nothing else cancels it.
/// </summary>
public sealed class RoutineScheduler
{
    // Records made with the host, a little over the most routines a game runs at once (the
    // workshop, 44), so a routine started in the middle of play takes a record made already.
    internal const int ReservedRecords = 48;

    private readonly GameHost host;
    private readonly List<RoutineRecord> running = new(64);
    private readonly Stack<RoutineRecord> pool = new(ReservedRecords);
    // Set whenever a routine ends, so a frame in which none did skips the pass that removes them.
    private bool anyEnded;

    internal RoutineScheduler(GameHost host)
    {
        this.host = host;
        for (int i = 0; i < ReservedRecords; i++) pool.Push(new RoutineRecord());
    }

    public int Count => running.Count;

    /// <summary>Records ready for the next routines.</summary>
    internal int SpareRecords => pool.Count;

    /// <summary>Starts <paramref name="body"/> for <paramref name="owner"/>: its first step runs now.</summary>
    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        var r = pool.Count > 0 ? pool.Pop() : new RoutineRecord();
        r.owner = owner;
        r.done = false;
        r.stack.Clear();
        r.stack.Push(body);
        running.Add(r);
        var handle = new Routine(r);
        Advance(r);
        return handle;
    }

    internal void Resume()
    {
        int n = running.Count;
        double now = host.Clock.GameTime;
        long frame = host.Clock.FrameCount;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.done) continue;
            if (r.owner.GameObject.IsDestroyed || r.owner.IsDestroyed) { r.done = true; anyEnded = true; continue; }
            // A routine waiting for seconds costs this compare until they are up.
            if (r.until == null && now + 1e-9 < r.resumeAt) continue;
            if (!r.owner.GameObject.ActiveInHierarchy) continue;
            if (r.startedFrame >= frame) continue;
            if (!r.waitFor.IsDone) continue;
            if (r.until != null)
            {
                if (r.until() != r.untilValue) continue;
                r.until = null;
            }
            Advance(r);
        }
        if (!anyEnded) return;
        anyEnded = false;
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.done) Recycle(r);
            else running[w++] = r;
        }
        running.RemoveRange(w, running.Count - w);
    }

    /// <summary>Runs the routine until its next wait (or its end).</summary>
    private void Advance(RoutineRecord r)
    {
        r.startedFrame = host.Clock.FrameCount;
        r.resumeAt = 0;
        r.waitFor = default;
        while (r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e) when (!host.Options.RethrowExceptions)
            {
                r.done = true;
                anyEnded = true;
                host.ReportFault(r.owner, "routine", e);
                return;
            }
            if (!more) { r.stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitSeconds ws:
                    r.resumeAt = host.Clock.GameTime + ws.Seconds;
                    return;
                case WaitUntil wu:
                    r.until = wu.Condition; r.untilValue = true;
                    if (r.until()) { r.until = null; continue; }
                    return;
                case WaitWhile ww:
                    r.until = ww.Condition; r.untilValue = false;
                    if (!r.until()) { r.until = null; continue; }
                    return;
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                case Routine other:
                    if (other.IsDone) continue;
                    r.waitFor = other;
                    return;
                default:
                    return; // anything else waits one frame
            }
        }
        r.done = true;
        anyEnded = true;
    }

    /// <summary>Returns an ended routine to the pool; its handles see it done from now on.</summary>
    private void Recycle(RoutineRecord r)
    {
        r.done = true;
        r.stack.Clear();
        r.owner = null!;
        r.waitFor = default;
        r.until = null;
        r.generation++;
        pool.Push(r);
    }

    /// <summary>A scene load ends every routine.</summary>
    internal void Clear()
    {
        foreach (var r in running) Recycle(r);
        running.Clear();
        anyEnded = false;
    }
}
