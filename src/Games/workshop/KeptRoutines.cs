using System.Collections;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Routines;

namespace Tarvelock.Games.Workshop;

/// <summary>
/// The steps of a waiting routine the workshop starts in every level (a hint after a pause, the end
/// screen after the toy, the reload), kept by the host and started again once its last run is
/// over, so a level makes none anew. A run is over when it has reached its end, or when the object
/// it ran for is gone (a scene load ends every routine midway); the engine never resumes it then.
/// </summary>
internal abstract class KeptRoutine : IEnumerator
{
    private Component? owner;

    public object? Current { get; protected set; }

    /// <summary>Not running: it may be started again.</summary>
    internal bool Free => owner == null || owner.IsDestroyed || owner.GameObject.IsDestroyed;

    /// <summary>A new run for <paramref name="runner"/>, which starts it.</summary>
    protected void Begin(Component runner)
    {
        owner = runner;
        Current = null;
    }

    /// <summary>The run's end: the routine may be taken again.</summary>
    protected bool End()
    {
        owner = null;
        Current = null;
        return false;
    }

    public abstract bool MoveNext();

    public void Reset() => throw new NotSupportedException();
}

/// <summary>The host's kept routines of each kind.</summary>
internal static class KeptRoutines
{
    // A level runs only a few of a kind at once; runs cut short by tests' quick reloads stay out of this count.
    private const int MaxKept = 8;

    private sealed class Pool<T> where T : KeptRoutine, new()
    {
        public readonly List<T> kept = new(2);
    }

    /// <summary>
    /// Makes the host's first <paramref name="count"/> routines of kind <typeparamref name="T"/> now
    /// (while a level loads), so the first level does not make them in the middle of play.
    /// </summary>
    public static void Ready<T>(int count = 1) where T : KeptRoutine, new()
    {
        var kept = (HostLocal<Pool<T>>.Value ??= new Pool<T>()).kept;
        while (kept.Count < System.Math.Min(count, MaxKept)) kept.Add(new T());
    }

    /// <summary>A routine of kind <typeparamref name="T"/> that is not running, made when every kept one is.</summary>
    public static T Take<T>() where T : KeptRoutine, new()
    {
        var kept = (HostLocal<Pool<T>>.Value ??= new Pool<T>()).kept;
        foreach (var routine in kept)
        {
            if (routine.Free) return routine;
        }
        var made = new T();
        if (kept.Count < MaxKept) kept.Add(made);
        return made;
    }
}

/// <summary>Waits some seconds of game time, then takes one step for the component that started it.</summary>
internal sealed class WaitThen<TOwner> : KeptRoutine where TOwner : Component
{
    private readonly WaitSeconds wait = new(0f);
    private TOwner runner = null!;
    private Action<TOwner> then = null!;
    private bool waited;

    /// <summary>
    /// The routine for <paramref name="owner"/> to start: after <paramref name="seconds"/> it runs
    /// <paramref name="step"/>, which should capture nothing (a static lambda) so that it too is made once.
    /// </summary>
    public static IEnumerator After(TOwner owner, float seconds, Action<TOwner> step)
    {
        var routine = KeptRoutines.Take<WaitThen<TOwner>>();
        routine.Begin(owner);
        routine.runner = owner;
        routine.then = step;
        routine.wait.Seconds = seconds;
        routine.waited = false;
        return routine;
    }

    public override bool MoveNext()
    {
        if (!waited)
        {
            waited = true;
            Current = wait;
            return true;
        }
        // The step runs before the end, so a step that starts a routine of this kind gets another one.
        then(runner);
        runner = null!;
        then = null!;
        return End();
    }
}
