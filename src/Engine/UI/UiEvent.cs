using Tarvelock.Engine.Core;

namespace Tarvelock.Engine.UI;

/// <summary>
/// A list of handlers called in the order they were added, such as a button's click. A handler that
/// throws is logged with the owner's name and the others still run (in tests the exception fails
/// the test). Handlers may add or remove handlers while they run; that takes effect next time.
/// </summary>
public sealed class UiEvent
{
    // A plain array with a count, made with the first handler. Most events hold one handler, and
    // many are never raised.
    private Action[] listeners = [];
    private int count;
    // The copies that calls walk, stacked for a handler that raises another event (or this one):
    // one array per thread, kept, so no event makes a copy of its own. Each call takes the slots
    // above the calls under way and clears them when it ends, keeping no handler alive.
    [ThreadStatic] private static Action[]? calls;
    [ThreadStatic] private static int callsTop;
    private readonly Component? owner;
    private readonly string name;

    public UiEvent(Component? owner = null, string name = "OnClick")
    {
        this.owner = owner;
        this.name = name;
    }

    public int ListenerCount => count;

    public void AddListener(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (count == listeners.Length) Array.Resize(ref listeners, System.Math.Max(2, count * 2));
        listeners[count++] = handler;
    }

    /// <summary>Removes every registration of <paramref name="handler"/>.</summary>
    public void RemoveListener(Action handler)
    {
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            if (listeners[i] != handler) listeners[kept++] = listeners[i];
        }
        Array.Clear(listeners, kept, count - kept);
        count = kept;
    }

    /// <summary>Calls every handler in order.</summary>
    public void Invoke()
    {
        int calling = count;
        if (calling == 0) return;
        int from = callsTop;
        var walked = calls;
        if (walked == null || walked.Length < from + calling)
        {
            // A call under way goes on walking the array it holds; later calls use the larger one.
            var larger = new Action[System.Math.Max(16, (from + calling) * 2)];
            if (walked != null) Array.Copy(walked, larger, from);
            calls = walked = larger;
        }
        Array.Copy(listeners, 0, walked, from, calling);
        callsTop = from + calling;
        try
        {
            for (int i = 0; i < calling; i++)
            {
                try { walked[from + i](); }
                catch (Exception e) { Report(e); }
            }
        }
        finally
        {
            Array.Clear(walked, from, calling);
            // A nested call that took a larger array copied these slots into it as well.
            if (calls != walked) Array.Clear(calls!, from, calling);
            callsTop = from;
        }
    }

    private void Report(Exception e)
    {
        if (GameHost.HasCurrent && GameHost.Current.Options.RethrowExceptions)
        {
            if (owner != null) throw new ComponentException(owner, name, e);
            throw new InvalidOperationException($"{name} handler failed: {e.Message}", e);
        }
        string who = owner != null ? owner.GameObject.Name : "user interface";
        Log.Error($"{who}: {name} handler failed: {e.GetType().Name}: {e.Message}");
    }
}
