using System.Collections;

namespace Tarvelock.Games.Court;

/// <summary>
/// The court's waiting routines that run for every audience (a text being shown, the wait for the
/// next button, the light's blend) are kept once made and taken again after they have run to
/// their end, so an audience makes none anew. A routine left unfinished (its object destroyed)
/// stays taken and a new one is made in its place.
/// </summary>
public sealed partial class GameController
{
    /// <summary>A routine's steps kept for use again; <see cref="Busy"/> from its start until it has run to its end.</summary>
    private abstract class KeptRoutine : IEnumerator
    {
        public bool Busy { get; private set; }

        public object? Current { get; protected set; }

        protected void Take() => Busy = true;

        /// <summary>The routine's end: it may be taken again.</summary>
        protected bool End()
        {
            Current = null;
            Busy = false;
            return false;
        }

        public abstract bool MoveNext();

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>The first routine of <paramref name="kept"/> that is not running; null when all are.</summary>
    private static T? Free<T>(List<T> kept) where T : KeptRoutine
    {
        foreach (var routine in kept)
        {
            if (!routine.Busy) return routine;
        }
        return null;
    }

    private static T Keep<T>(List<T> kept, T made) where T : KeptRoutine
    {
        kept.Add(made);
        return made;
    }
}
