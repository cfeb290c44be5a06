using Tarvelock.Engine.Core;

namespace Tarvelock.Engine.UI;

/// <summary>
/// A list of handlers called in the order they were added, such as a button's click. A handler that
/// throws is logged with the owner's name and the others still run (in tests the exception fails
/// the test). Handlers may add or remove handlers while they run; that takes effect next time.
/// </summary>
public sealed class UiEvent
{
    // A plain array with a count, made with the first handler. A call walks the array as it stood
    // when the call began: adding only writes past the walked part (or into a new array), and a
    // removal while a call runs compacts into a new array, leaving the walked one as it was. So a
    // click copies nothing. Most events hold one handler, and many are never raised.
    private Action[] listeners = [];
    private int count;
    private readonly Component? owner;
    private readonly string name;
    private int depth;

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
        if (depth > 0)
        {
            // A call is walking the array: the remaining handlers go to a new one.
            var rest = new Action[listeners.Length];
            int left = 0;
            for (int i = 0; i < count; i++)
            {
                if (listeners[i] != handler) rest[left++] = listeners[i];
            }
            if (left == count) return;
            listeners = rest;
            count = left;
            return;
        }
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
        Action[] calls = listeners;
        depth++;
        try
        {
            for (int i = 0; i < calling; i++)
            {
                try { calls[i](); }
                catch (Exception e) { Report(e); }
            }
        }
        finally
        {
            depth--;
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
