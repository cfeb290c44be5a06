using Tarvelock.Engine.Core;

namespace Tarvelock.Engine.UI;

/// <summary>
/// A list of handlers called in the order they were added, such as a button's click. A handler that
/// throws is logged with the owner's name and the others still run (in tests the exception fails
/// the test). Handlers may add or remove handlers while they run; that takes effect next time.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new(2);
    private Action[] snapshot = new Action[2];
    private readonly Component? owner;
    private readonly string name;
    private int depth;

    public UiEvent(Component? owner = null, string name = "OnClick")
    {
        this.owner = owner;
        this.name = name;
    }

    public int ListenerCount => listeners.Count;

    public void AddListener(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        listeners.Add(handler);
    }

    /// <summary>Removes every registration of <paramref name="handler"/>.</summary>
    public void RemoveListener(Action handler)
    {
        // Walked by hand: a predicate would be made anew for every removal.
        for (int i = listeners.Count - 1; i >= 0; i--)
        {
            if (listeners[i] == handler) listeners.RemoveAt(i);
        }
    }

    /// <summary>Calls every handler in order.</summary>
    public void Invoke()
    {
        int count = listeners.Count;
        if (count == 0) return;
        // A handler that invokes this event again gets its own copy of the list.
        Action[] calls;
        if (depth > 0) calls = listeners.ToArray();
        else
        {
            if (snapshot.Length < count) snapshot = new Action[System.Math.Max(count, snapshot.Length * 2)];
            listeners.CopyTo(snapshot);
            calls = snapshot;
        }
        depth++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                try { calls[i](); }
                catch (Exception e) { Report(e); }
            }
        }
        finally
        {
            depth--;
            if (calls == snapshot) Array.Clear(snapshot, 0, count);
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
