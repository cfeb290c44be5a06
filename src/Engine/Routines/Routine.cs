using System.Collections;
using Tarvelock.Engine.Core;

namespace Tarvelock.Engine.Routines;

/// <summary>
/// The handle of a started waiting routine. Yield it from another routine to wait for its end.
/// The routine behind it is pooled: once it has ended, its slot serves later routines, and the
/// handle, checked by generation, goes on reporting <see cref="IsDone"/> for good.
/// <c>default(Routine)</c> is a routine that is already done.
/// </summary>
public readonly struct Routine : IEquatable<Routine>
{
    private readonly RoutineRecord? record;
    private readonly int generation;

    internal Routine(RoutineRecord record)
    {
        this.record = record;
        generation = record.generation;
    }

    /// <summary>The routine has run to its end or ended with its owner (or a scene load).</summary>
    public bool IsDone => record == null || record.generation != generation || record.done;

    internal RoutineRecord? Record => record;
    internal int Generation => generation;

    public bool Equals(Routine other) => ReferenceEquals(record, other.record) && generation == other.generation;
    public override bool Equals(object? obj) => obj is Routine other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(record, generation);
    public static bool operator ==(Routine a, Routine b) => a.Equals(b);
    public static bool operator !=(Routine a, Routine b) => !a.Equals(b);
}

/// <summary>One pooled running routine: its stack of nested bodies and what it waits for.</summary>
internal sealed class RoutineRecord
{
    public readonly Stack<IEnumerator> stack = new(2);
    public Component owner = null!;
    public double resumeAt;
    public long startedFrame;
    public Func<bool>? until;
    public bool untilValue;
    public Routine waitFor;
    public bool done;
    // Bumped each time the record goes back to the pool, so older handles see their routine as done.
    public int generation;
}
