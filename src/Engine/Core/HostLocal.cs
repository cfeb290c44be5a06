namespace Tarvelock.Engine.Core;

/// <summary>
/// A class-wide value kept per host: the single instance a component registers when the engine
/// creates it (<c>GameController.instance</c>), or a content asset loaded once per run. Reads and
/// writes go to the current host (<see cref="GameHost.Current"/>), so two hosts in one process
/// never see each other's value. Read with no host, the value is null; written with no host, it
/// throws.
/// <para>
/// A class-wide field becomes per-host by turning it into a property of the same name, in one
/// line; <c>instance = this;</c> and <c>GameManager.instance.foo</c> compile unchanged:
/// <code>
/// public static GameManager? instance;   // before: one value for the whole process
/// public static GameManager? instance { get => HostLocal&lt;GameManager&gt;.Value; set => HostLocal&lt;GameManager&gt;.Value = value; }
/// </code>
/// A host holds one value per type <typeparamref name="T"/>; a second class-wide value of the
/// same type needs a small holder class of its own.
/// </para>
/// </summary>
public static class HostLocal<T> where T : class
{
    private static readonly int slot = HostLocals.NewSlot();

    /// <summary>The current host's value; null with no host, or before one was set.</summary>
    public static T? Value
    {
        get => GameHost.CurrentOrNull?.Locals.Get(slot) as T;
        set => GameHost.Current.Locals.Set(slot, value);
    }
}

/// <summary>The per-host values behind <see cref="HostLocal{T}"/>, one slot per type.</summary>
internal sealed class HostLocals
{
    private static int slots;
    private object?[] values = new object?[16];

    internal static int NewSlot() => Interlocked.Increment(ref slots) - 1;

    public object? Get(int slot) => slot < values.Length ? values[slot] : null;

    public void Set(int slot, object? value)
    {
        if (slot >= values.Length) Array.Resize(ref values, System.Math.Max(slot + 1, values.Length * 2));
        values[slot] = value;
    }
}
