using System.Collections;
using Tarvelock.Engine.Core;

namespace Tarvelock.Engine.Routines;

/// <summary>
/// A running waiting routine. Yield <c>null</c> to wait a frame, a <see cref="WaitSeconds"/>,
/// <see cref="WaitUntil"/> or <see cref="WaitWhile"/>, another <see cref="IEnumerator"/> to run it
/// to its end first, or a <see cref="Routine"/> to wait for it.
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new(2);
    internal Component owner = null!;
    internal double resumeAt;
    internal long startedFrame;
    internal Func<bool>? until;
    internal bool untilValue;
    internal Routine? waitFor;
    internal int waitForGeneration;
    internal int generation;

    public bool IsDone { get; internal set; }
}

/// <summary>Resumes waiting routines once per frame, after Update. A routine ends with its object.</summary>
public sealed class RoutineScheduler
{
    private readonly GameHost host;
    private readonly List<Routine> running = new(64);
    private readonly Stack<Routine> pool = new();
    // Set whenever a routine ends, so a frame in which none did skips the pass that removes them.
    private bool anyEnded;

    internal RoutineScheduler(GameHost host) => this.host = host;

    public int Count => running.Count;

    /// <summary>Starts <paramref name="body"/> for <paramref name="owner"/>: its first step runs now.</summary>
    public Routine Start(Component owner, IEnumerator body)
    {
        var r = pool.Count > 0 ? pool.Pop() : new Routine();
        r.owner = owner;
        r.IsDone = false;
        r.stack.Clear();
        r.stack.Push(body);
        running.Add(r);
        Advance(r);
        return r;
    }

    internal void Resume()
    {
        int n = running.Count;
        double now = host.Clock.GameTime;
        long frame = host.Clock.FrameCount;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.IsDone) continue;
            if (r.owner.GameObject.IsDestroyed || r.owner.IsDestroyed) { r.IsDone = true; anyEnded = true; continue; }
            if (!r.owner.GameObject.ActiveInHierarchy) continue;
            if (r.startedFrame >= frame) continue;
            if (r.waitFor != null)
            {
                if (!r.waitFor.IsDone && r.waitFor.generation == r.waitForGeneration) continue;
                r.waitFor = null;
            }
            else if (r.until != null)
            {
                if (r.until() != r.untilValue) continue;
                r.until = null;
            }
            else if (now + 1e-9 < r.resumeAt) continue;
            Advance(r);
        }
        if (!anyEnded) return;
        anyEnded = false;
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsDone) { r.stack.Clear(); r.owner = null!; r.waitFor = null; r.until = null; r.generation++; pool.Push(r); }
            else running[w++] = r;
        }
        running.RemoveRange(w, running.Count - w);
    }

    /// <summary>Runs the routine until its next wait (or its end).</summary>
    private void Advance(Routine r)
    {
        r.startedFrame = host.Clock.FrameCount;
        r.resumeAt = 0;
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
                r.IsDone = true;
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
                    r.waitForGeneration = other.generation;
                    return;
                default:
                    return; // anything else waits one frame
            }
        }
        r.IsDone = true;
        anyEnded = true;
    }

    internal void Clear()
    {
        foreach (var r in running) { r.IsDone = true; r.stack.Clear(); }
        running.Clear();
    }
}
