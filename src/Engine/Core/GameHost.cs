using System.Diagnostics;
using System.Buffers;
using System.Collections.Concurrent;
using System.Reflection;
using Tarvelock.Engine.Content;
using Tarvelock.Engine.Input;
using Tarvelock.Engine.Routines;

namespace Tarvelock.Engine.Core;

/// <summary>How a host runs.</summary>
public sealed class HostOptions
{
    /// <summary>The step of a headless frame when none is given to <see cref="GameHost.Step"/>.</summary>
    public float FixedStep { get; init; } = 1f / 60f;

    /// <summary>The longest step a frame may take; longer frames are clamped (a window dragged, a debugger stop).</summary>
    public float MaxStep { get; init; } = 1f / 3f;

    /// <summary>Rethrow a component's exception instead of logging it and disabling the component (tests).</summary>
    public bool RethrowExceptions { get; init; }

    /// <summary>The folder of the store and the analytics file.</summary>
    public string DataDirectory { get; init; } = DefaultDataDirectory();

    /// <summary>The folder content assets are read from (<c>content/</c> beside the executable unless set).</summary>
    public string ContentRoot { get; init; } = ContentLibrary.DefaultRoot;

    /// <summary>The seed of the host's random generator.</summary>
    public int Seed { get; init; } = Environment.TickCount;

    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "tarvelock");
    }
}

/// <summary>
/// The frame loop. One <see cref="Step"/> is one frame, and within it everything runs in this order,
/// on the calling thread:
/// 1. a scene load requested last frame takes effect (old objects destroyed, new scene built, every
///    new component created before any first runs);
/// 2. the backend's pointer and keys become this frame's; systems see them (button clicks);
/// 3. components created since the last frame run Start, in creation order;
/// 4. Update of every enabled component on an active object, in ascending
///    <see cref="Component.UpdateOrder"/> and, for equal values, in creation order (the order in
///    which they were created, that is awoken); a component made during this phase is first
///    updated next frame;
/// 5. waiting routines whose wait is over resume, in the order they were started;
/// 6. systems advance in their order (tweens and delayed calls in start order, animators,
///    particles, physics);
/// 7. LateUpdate, in the same order as Update;
/// 8. objects destroyed this frame go; systems end the frame (the store commits); the backend draws.
/// Only components that override Update (or LateUpdate) are called for it, so a component with
/// neither costs nothing per frame. A component that must see another's work of the same frame
/// sets a higher <see cref="Component.UpdateOrder"/> than it.
/// </summary>
public sealed class GameHost : IDisposable
{
    // Flows with the caller's execution context rather than sitting on a thread, so a test that
    // makes its host on one thread and steps it on another still finds it, and never another test's.
    private static readonly AsyncLocal<GameHost?> current = new();

    // The host whose frame runs on this thread right now: set for the length of a step only, it
    // answers the many lookups of a frame without the cost of reading the flowing value.
    [ThreadStatic] private static GameHost? stepping;

    // Components that override Update, and those that override LateUpdate, each kept sorted by
    // update order, then creation order.
    private readonly List<Component> updates = new(256);
    private readonly List<Component> lateUpdates = new(64);
    // Which hooks a component type overrides, found by reflection once for the process (the
    // answer never changes, so every host shares it): a type first run in the middle of play,
    // or on a host whose scene a rehearsal built before, asks nothing of reflection then.
    private static readonly ConcurrentDictionary<Type, (bool Update, bool LateUpdate)> hooksByType = new();
    private static readonly Func<Type, (bool Update, bool LateUpdate)> findHooks = FindHooks;
    private long nextSequence;
    private bool orderDirty;
    // Room from the start for the components a panel or a level piece made in the middle of play
    // brings at once (the runner's end panel, over a hundred), so making one grows none of these lists.
    private List<Component> startQueue = new(256);
    private List<Component> startQueueSpare = new(256);
    private readonly List<Component> buildPending = new(256);
    private readonly List<GameObject> destroyQueue = new(16);
    private readonly List<Component> componentDestroyQueue = new(4);
    private readonly List<(GameObject Obj, double At)> delayedDestroys = new(8);
    private readonly List<IEngineSystem> systems = new();
    private readonly Dictionary<Type, IEngineSystem> systemsByType = new();
    private int buildDepth;
    private bool updateListDirty;
    private bool disposed;

    public GameHost(IBackend backend, HostOptions? options = null)
    {
        Backend = backend;
        Options = options ?? new HostOptions();
        Random = new RandomGenerator(Options.Seed);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneRegistry(this);
        current.Value = this;
    }

    /// <summary>
    /// The host the calling code runs under: the one last created, stepped or made current on this
    /// flow of control (a thread, or an async flow across threads).
    /// </summary>
    public static GameHost Current => stepping ?? current.Value ?? throw new InvalidOperationException("No game host runs here.");

    public static bool HasCurrent => CurrentOrNull != null;

    /// <summary>The current host, or none.</summary>
    public static GameHost? CurrentOrNull => stepping ?? current.Value;

    public IBackend Backend { get; }
    public HostOptions Options { get; }
    public GameClock Clock { get; } = new();
    public PointerState Pointer { get; } = new();
    /// <summary>This frame's key presses, from the backend when it reads keys, or queued by tests and bots.</summary>
    public KeyboardState Keys { get; } = new();
    public SceneRegistry Scenes { get; }
    public RoutineScheduler Routines { get; }
    public RandomGenerator Random { get; }
    /// <summary>When set, the pointer is read from this script instead of the backend (autoplay bots).</summary>
    public ScriptedPointer? PointerScript { get; set; }

    /// <summary>
    /// While true the game stands still: game time and <see cref="GameClock.DeltaTime"/> do not
    /// advance, waiting routines are not resumed, tweens and the other systems step by 0, and only
    /// components that <see cref="Component.RunsWhilePaused"/> get Update and LateUpdate. Input is
    /// still read and button clicks still dispatched, so a pause panel stays live.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>How long the last scene load took to build the scene and create its components (start-up measurements).</summary>
    public TimeSpan LastSceneBuildTime { get; private set; }

    /// <summary>Scenes loaded so far: a frame that moves it on is a load frame, which the stats count apart.</summary>
    public long SceneLoads { get; private set; }

    /// <summary>True once something in the game asked the app to end (a Quit button); the app's loop stops after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the app to end after this frame; the store is saved on the way out as at any exit.</summary>
    public void RequestQuit() => QuitRequested = true;

    public int ScreenWidth => Backend.ScreenWidth;
    public int ScreenHeight => Backend.ScreenHeight;
    public string DataDirectory => Options.DataDirectory;
    public string ContentRoot => Options.ContentRoot;

    /// <summary>The values kept per host for <see cref="HostLocal{T}"/>.</summary>
    internal HostLocals Locals { get; } = new();

    /// <summary>Component arrays and child lists of destroyed objects, for the next objects made.</summary>
    internal SpareLists Spares { get; } = new();

    /// <summary>The tween service once a tween has asked for it, so a start finds it without a look-up by type.</summary>
    internal Tweening.TweenEngine? Tweens;

    /// <summary>Counts destructions of objects and components, so a system can tell that none happened since it last looked.</summary>
    internal int Destructions;

    /// <summary>Makes this host the current one for the calling code.</summary>
    public void MakeCurrent()
    {
        current.Value = this;
        if (stepping != null) stepping = this;
    }

    /// <summary>The system of type <typeparamref name="T"/>, created on first use.</summary>
    public T GetSystem<T>() where T : class, IEngineSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        AddSystem(created);
        return created;
    }

    public T? FindSystem<T>() where T : class, IEngineSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Adds a system made elsewhere (the store, which needs its file).</summary>
    public void AddSystem<T>(T system) where T : class, IEngineSystem
    {
        systemsByType[typeof(T)] = system;
        systems.Add(system);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds (the fixed step when none is given).</summary>
    public void Step(float? deltaTime = null)
    {
        using var frame = new FrameScope(this);
        float frameDt = System.Math.Clamp(deltaTime ?? Options.FixedStep, 0f, Options.MaxStep);
        bool paused = Paused;
        float dt = paused ? 0f : frameDt;
        Clock.UnscaledDeltaTime = frameDt;
        Clock.DeltaTime = dt;
        Clock.GameTime += dt;
        Clock.FrameCount++;

        Backend.BeginFrame();
        ApplyPendingSceneLoad();

        Pointer.Apply(PointerScript != null ? PointerScript.Next() : Backend.ReadPointer());
        Keys.BeginFrame(Backend as IKeySource);
        for (int i = 0; i < systems.Count; i++) systems[i].AfterInput();
        paused |= Paused; // a click that pauses holds the game's updates from this frame on

        RunStarts();
        if (orderDirty) SortUpdates();

        for (int i = 0; i < updates.Count; i++)
        {
            var c = updates[i];
            if (c.started && c.IsActiveAndEnabled && (!paused || c.RunsWhilePaused)) Call(c, Hook.Update);
        }

        if (!paused) Routines.Resume();

        for (int i = 0; i < systems.Count; i++) systems[i].Advance(dt);

        for (int i = 0; i < lateUpdates.Count; i++)
        {
            var c = lateUpdates[i];
            if (c.started && c.IsActiveAndEnabled && (!paused || c.RunsWhilePaused)) Call(c, Hook.LateUpdate);
        }

        RunDestructions();
        for (int i = 0; i < systems.Count; i++) systems[i].EndFrame();
        Backend.Render(this);
    }

    /// <summary>Steps <paramref name="frames"/> frames of the fixed step.</summary>
    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps fixed frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Options.FixedStep - 1e-4f);
        StepFrames(frames);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    // ---- building ----

    /// <summary>
    /// True while a scene load builds the new scene and creates its components: what a component
    /// readies then is paid in the load's frame rather than in the middle of play.
    /// </summary>
    public bool BuildingScene { get; private set; }

    /// <summary>Components added until the matching <see cref="EndBuild"/> are created together at its end.</summary>
    public void BeginBuild() => buildDepth++;

    public void EndBuild()
    {
        if (--buildDepth > 0) return;
        buildDepth = 0;
        // Awake every component of the build before any OnEnable, in creation order. The hooks may
        // build again (a nested build has its own arrays); the arrays are pooled, as every pop-up and
        // figure made from a template is a build.
        int n = buildPending.Count;
        if (n == 0) return;
        var batch = ArrayPool<Component>.Shared.Rent(n);
        var awoken = ArrayPool<Component>.Shared.Rent(n);
        buildPending.CopyTo(batch);
        buildPending.Clear();
        int awokenCount = 0;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = batch[i];
                if (!c.destroyed && !c.awoken && c.GameObject.ActiveInHierarchy) { Awaken(c); awoken[awokenCount++] = c; }
            }
            for (int i = 0; i < awokenCount; i++)
            {
                var c = awoken[i];
                if (!c.destroyed && c.Enabled && c.GameObject.ActiveInHierarchy) CallEnable(c);
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(batch, clearArray: true);
            ArrayPool<Component>.Shared.Return(awoken, clearArray: true);
        }
    }

    internal void ComponentAdded(Component c)
    {
        if (buildDepth > 0) { buildPending.Add(c); return; }
        if (c.GameObject.ActiveInHierarchy)
        {
            Awaken(c);
            if (!c.destroyed && c.Enabled && c.GameObject.ActiveInHierarchy) CallEnable(c);
        }
    }

    private void Awaken(Component c)
    {
        c.awoken = true;
        c.sequence = nextSequence++;
        startQueue.Add(c);
        Call(c, Hook.Awake);
    }

    private void CallEnable(Component c)
    {
        if (c.enabledCalled) return;
        c.enabledCalled = true;
        Call(c, Hook.OnEnable);
    }

    private void CallDisable(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        Call(c, Hook.OnDisable);
    }

    internal void RefreshEnabled(Component c)
    {
        if (c.Enabled && c.GameObject.ActiveInHierarchy) CallEnable(c);
        else CallDisable(c);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="go"/> after a switch or a re-parenting.</summary>
    internal void RefreshHierarchy(GameObject go)
    {
        var parent = go.Transform.Parent;
        bool parentActive = parent == null || parent.GameObject.ActiveInHierarchy;
        Propagate(go, parentActive);
    }

    private void Propagate(GameObject go, bool parentActive)
    {
        if (go.destroyed) return;
        bool now = parentActive && go.ActiveSelf;
        bool was = go.activeInHierarchy;
        go.activeInHierarchy = now;
        if (now && !was)
        {
            go.everActive = true;
            if (buildDepth == 0)
            {
                var components = Snapshot(go.Components, out int count);
                try
                {
                    for (int i = 0; i < count; i++)
                    {
                        var c = components[i];
                        if (!c.destroyed && !c.awoken) Awaken(c);
                    }
                    for (int i = 0; i < count; i++)
                    {
                        var c = components[i];
                        if (!c.destroyed && c.Enabled && go.activeInHierarchy) CallEnable(c);
                    }
                }
                finally { Release(components); }
            }
        }
        else if (!now && was)
        {
            var components = Snapshot(go.Components, out int count);
            try
            {
                for (int i = 0; i < count; i++)
                {
                    var c = components[i];
                    if (c.awoken && !c.destroyed) CallDisable(c);
                }
            }
            finally { Release(components); }
        }
        var children = Snapshot(go.Transform.Children, out int childCount);
        try
        {
            for (int i = 0; i < childCount; i++) Propagate(children[i].GameObject, now);
        }
        finally { Release(children); }
    }

    // The hooks a walk calls may add, remove or re-parent, so a walk goes over a copy of the list
    // as it stood. The copies are pooled: objects switch on and off every frame of a run, and a
    // steady frame allocates nothing.
    private static T[] Snapshot<T>(IReadOnlyList<T> list, out int count)
    {
        count = list.Count;
        if (count == 0) return [];
        var copy = ArrayPool<T>.Shared.Rent(count);
        for (int i = 0; i < count; i++) copy[i] = list[i];
        return copy;
    }

    private static void Release<T>(T[] copy)
    {
        if (copy.Length > 0) ArrayPool<T>.Shared.Return(copy, clearArray: true);
    }

    private void RunStarts()
    {
        if (startQueue.Count == 0) return;
        (startQueue, startQueueSpare) = (startQueueSpare, startQueue);
        foreach (var c in startQueueSpare)
        {
            if (c.destroyed || c.inUpdateList) continue;
            c.inUpdateList = true;
            var hooks = HooksOf(c);
            if (hooks.Update) AddInOrder(updates, c);
            if (hooks.LateUpdate) AddInOrder(lateUpdates, c);
        }
        for (int i = 0; i < startQueueSpare.Count; i++)
        {
            var c = startQueueSpare[i];
            if (c.destroyed || c.started) continue;
            if (c.IsActiveAndEnabled)
            {
                c.started = true;
                Call(c, Hook.Start);
            }
            else startQueue.Add(c); // first run waits until it is switched on
        }
        startQueueSpare.Clear();
    }

    // ---- update order ----

    internal void UpdateOrderChanged() => orderDirty = true;

    private void AddInOrder(List<Component> list, Component c)
    {
        if (list.Count > 0 && UpdateOrderComparer.Instance.Compare(list[^1], c) > 0) orderDirty = true;
        list.Add(c);
    }

    private void SortUpdates()
    {
        orderDirty = false;
        updates.Sort(UpdateOrderComparer.Instance);
        lateUpdates.Sort(UpdateOrderComparer.Instance);
    }

    /// <summary>Which of the per-frame hooks a component's class overrides.</summary>
    private static (bool Update, bool LateUpdate) HooksOf(Component c) => hooksByType.GetOrAdd(c.GetType(), findHooks);

    private static (bool Update, bool LateUpdate) FindHooks(Type type) =>
        (Overrides(type, nameof(Component.Update)), Overrides(type, nameof(Component.LateUpdate)));

    private static bool Overrides(Type type, string hook) =>
        type.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    private sealed class UpdateOrderComparer : IComparer<Component>
    {
        public static readonly UpdateOrderComparer Instance = new();

        public int Compare(Component? a, Component? b)
        {
            int byOrder = a!.UpdateOrder.CompareTo(b!.UpdateOrder);
            return byOrder != 0 ? byOrder : a.sequence.CompareTo(b.sequence);
        }
    }

    // ---- destroying ----

    internal void QueueDestroy(GameObject go, float delay)
    {
        if (delay <= 0f) { if (!destroyQueue.Contains(go)) destroyQueue.Add(go); }
        else delayedDestroys.Add((go, Clock.GameTime + delay));
    }

    internal void QueueDestroy(Component c) => componentDestroyQueue.Add(c);

    internal void DestroyNow(GameObject go)
    {
        if (go.destroyed) return;
        DestroyTree(go);
        if (go.Transform.Parent != null) go.Transform.DetachFromParent();
        else go.Scene.RemoveRoot(go);
        updateListDirty = true;
    }

    private void DestroyTree(GameObject go)
    {
        var children = Snapshot(go.Transform.Children, out int childCount);
        try
        {
            for (int i = 0; i < childCount; i++) DestroyTree(children[i].GameObject);
        }
        finally { Release(children); }
        var components = Snapshot(go.Components, out int count);
        try
        {
            for (int i = 0; i < count; i++) DestroyComponent(components[i]);
        }
        finally { Release(components); }
        go.destroyed = true;
        go.activeInHierarchy = false;
        go.DropComponents();
        go.Transform.DropChildren();
        Destructions++;
    }

    private void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        if (c.awoken)
        {
            CallDisable(c);
            Call(c, Hook.OnDestroy);
        }
        c.destroyed = true;
        Destructions++;
        updateListDirty = true;
    }

    private void RunDestructions()
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].At <= Clock.GameTime + 1e-9)
            {
                QueueDestroy(delayedDestroys[i].Obj, 0f);
                delayedDestroys.RemoveAt(i);
            }
        }
        for (int i = 0; i < componentDestroyQueue.Count; i++)
        {
            var c = componentDestroyQueue[i];
            DestroyComponent(c);
            c.GameObject.RemoveComponent(c);
        }
        componentDestroyQueue.Clear();
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
        if (updateListDirty)
        {
            RemoveDestroyedUpdates();
            updateListDirty = false;
        }
        Spares.Recycle();
    }

    private void RemoveDestroyedUpdates()
    {
        updates.RemoveAll(c => c.destroyed);
        lateUpdates.RemoveAll(c => c.destroyed);
    }

    // ---- scenes ----

    private void ApplyPendingSceneLoad()
    {
        if (!Scenes.TakePending(out int index, out string name, out var build)) return;
        for (int i = 0; i < systems.Count; i++) systems[i].SceneUnloading();
        var old = Scenes.ActiveScene;
        foreach (var root in old.Roots.ToArray()) DestroyNow(root);
        destroyQueue.Clear();
        delayedDestroys.Clear();
        componentDestroyQueue.Clear();
        buildPending.Clear();
        RemoveDestroyedUpdates();
        startQueue.RemoveAll(c => c.destroyed);
        Routines.Clear();
        // The old scene's lists serve the new scene's objects.
        Spares.Recycle();

        Scenes.ActiveScene = new Scene(name, index, this);
        Clock.SceneLoadedAt = Clock.GameTime;
        SceneLoads++;
        long buildStart = Stopwatch.GetTimestamp();
        BuildingScene = true;
        BeginBuild();
        try { build(Scenes.ActiveScene); }
        finally
        {
            try { EndBuild(); }
            finally { BuildingScene = false; }
        }
        LastSceneBuildTime = Stopwatch.GetElapsedTime(buildStart);
    }

    // ---- calling components ----

    private enum Hook { Awake, OnEnable, Start, Update, LateUpdate, OnDisable, OnDestroy }

    private void Call(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: c.Awake(); break;
                case Hook.OnEnable: c.OnEnable(); break;
                case Hook.Start: c.Start(); break;
                case Hook.Update: c.Update(); break;
                case Hook.LateUpdate: c.LateUpdate(); break;
                case Hook.OnDisable: c.OnDisable(); break;
                case Hook.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e) when (!Options.RethrowExceptions)
        {
            ReportFault(c, hook.ToString(), e);
        }
    }

    /// <summary>Logs a component's exception with its object's name and switches the component off.</summary>
    public void ReportFault(Component c, string where, Exception e)
    {
        if (Options.RethrowExceptions) throw new ComponentException(c, where, e);
        Log.Error($"{c.GameObject.Name}: {c.GetType().Name}.{where} failed: {e.GetType().Name}: {e.Message}; the component is switched off.");
        if (!c.destroyed) c.Enabled = false;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        using (new FrameScope(this))
        {
            foreach (var s in systems)
            {
                if (s is IDisposable d) d.Dispose();
            }
        }
        if (current.Value == this) current.Value = null;
    }

    /// <summary>Makes a host current for its frame, and the thread's earlier stepping host current again after it.</summary>
    private readonly struct FrameScope : IDisposable
    {
        private readonly GameHost? outer;

        public FrameScope(GameHost host)
        {
            current.Value = host;
            outer = stepping;
            stepping = host;
        }

        public void Dispose() => stepping = outer;
    }
}

/// <summary>A component's exception, rethrown with its object's name when the host runs tests.</summary>
public sealed class ComponentException(Component component, string where, Exception inner)
    : Exception($"{component.GameObject.Name}: {component.GetType().Name}.{where} failed: {inner.Message}", inner);
