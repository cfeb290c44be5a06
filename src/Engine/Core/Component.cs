using System.Collections;
using System.Runtime.CompilerServices;
using Tarvelock.Engine.Routines;

namespace Tarvelock.Engine.Core;

/// <summary>
/// Base class of everything attached to a <see cref="GameObject"/>. The host calls, in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active in the hierarchy (at the end of
/// the scene build or instantiation that made it, or at its first activation);</item>
/// <item><see cref="OnEnable"/> after Awake and whenever the component or its object is switched on;</item>
/// <item><see cref="Start"/> once, at the start of the next frame's updates (all Awakes of a scene
/// come before any Start);</item>
/// <item><see cref="Update"/> every frame while enabled and active, then waiting routines, tweens,
/// animators, particles and physics, then <see cref="LateUpdate"/>; components of one frame run in
/// ascending <see cref="UpdateOrder"/>, then in creation order, and a component that does not
/// override Update (or LateUpdate) is not called for it at all;</item>
/// <item><see cref="OnDisable"/> when switched off, and <see cref="OnDestroy"/> when destroyed.</item>
/// </list>
/// A hook that throws is logged with its object's name and the component is disabled.
/// </summary>
public abstract class Component
{
    // The switches of the lifecycle in one byte: a scene holds hundreds of components.
    [Flags]
    private enum State : byte
    {
        Enabled = 1, Awoken = 2, Started = 4, Destroyed = 8, EnabledCalled = 16, InUpdateList = 32,
        // An update order other than 0 is set, kept aside in updateOrders.
        Ordered = 64,
    }

    // Few components ever get an update order of their own: it is kept beside them, not in each.
    // Entries go with their component.
    private static readonly ConditionalWeakTable<Component, StrongBox<int>> updateOrders = new();

    private State state = State.Enabled;
    // Creation order within its host, for the updates of equal order; four billion components a host.
    private uint creation;

    internal long sequence { get => creation; set => creation = (uint)value; }

    private bool Has(State s) => (state & s) != 0;
    private void Set(State s, bool on) => state = on ? state | s : state & ~s;

    private bool enabled { get => Has(State.Enabled); set => Set(State.Enabled, value); }
    internal bool awoken { get => Has(State.Awoken); set => Set(State.Awoken, value); }
    internal bool started { get => Has(State.Started); set => Set(State.Started, value); }
    internal bool destroyed { get => Has(State.Destroyed); set => Set(State.Destroyed, value); }
    internal bool enabledCalled { get => Has(State.EnabledCalled); set => Set(State.EnabledCalled, value); }
    internal bool inUpdateList { get => Has(State.InUpdateList); set => Set(State.InUpdateList, value); }

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;

    /// <summary>Disabled components get no per-frame calls.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (awoken && !destroyed) GameObject.Host.RefreshEnabled(this);
        }
    }

    /// <summary>
    /// Where this component's <see cref="Update"/> and <see cref="LateUpdate"/> run among the frame's
    /// others: lower first (negative values before the default 0), equal values in creation order.
    /// Set it where the component is made or in <see cref="Awake"/>; a change made during a frame's
    /// updates takes effect from the next frame.
    /// </summary>
    public int UpdateOrder
    {
        get => Has(State.Ordered) && updateOrders.TryGetValue(this, out var order) ? order.Value : 0;
        set
        {
            if (UpdateOrder == value) return;
            if (value == 0) updateOrders.Remove(this);
            else updateOrders.GetValue(this, static _ => new StrongBox<int>()).Value = value;
            Set(State.Ordered, value != 0);
            if (inUpdateList && !destroyed) GameObject.Host.UpdateOrderChanged();
        }
    }

    /// <summary>Enabled, on an active object, and not destroyed.</summary>
    public bool IsActiveAndEnabled => enabled && !destroyed && GameObject.ActiveInHierarchy;

    public bool IsDestroyed => destroyed;

    /// <summary>True for a component that keeps its Update and LateUpdate while the host is paused (a pause panel).</summary>
    public virtual bool RunsWhilePaused => false;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a waiting routine owned by this component's object; its first step runs now.</summary>
    public Routine StartRoutine(IEnumerator routine) => GameObject.Host.Routines.Start(this, routine);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
}
