using System.Numerics;

namespace Tarvelock.Engine.Input;

/// <summary>
/// A finger for headless runs. <see cref="Press"/>, <see cref="MoveTo"/> and <see cref="Release"/>
/// set the state the next frame reads; <see cref="Queue"/> plays a path one sample per frame.
/// </summary>
public sealed class ScriptedPointer
{
    private readonly Queue<PointerSample> path = new();
    private PointerSample current;

    public bool IsDown => current.Down;
    public Vector2 Position => current.Position;
    public int Pending => path.Count;

    public void Press(Vector2 position) { path.Clear(); current = new PointerSample(true, position); }
    public void MoveTo(Vector2 position) { path.Clear(); current = current with { Position = position }; }
    public void Release() { path.Clear(); current = current with { Down = false }; }

    /// <summary>Plays samples one per frame; the last one holds afterwards.</summary>
    public void Queue(IEnumerable<PointerSample> samples)
    {
        foreach (var s in samples) path.Enqueue(s);
    }

    /// <summary>A press at <paramref name="from"/>, a straight move over <paramref name="frames"/> frames, a release.</summary>
    public void QueueDrag(Vector2 from, Vector2 to, int frames)
    {
        frames = System.Math.Max(1, frames);
        for (int i = 0; i <= frames; i++) path.Enqueue(new PointerSample(true, Vector2.Lerp(from, to, i / (float)frames)));
        path.Enqueue(new PointerSample(false, to));
    }

    /// <summary>A press held for one frame, then a release, at the same place.</summary>
    public void QueueTap(Vector2 at)
    {
        path.Enqueue(new PointerSample(true, at));
        path.Enqueue(new PointerSample(false, at));
    }

    public PointerSample Next()
    {
        if (path.Count > 0) current = path.Dequeue();
        return current;
    }
}
