/*
 * Pins down when component hooks run and in what order: creation, first run, updates, activation,
 * scene changes, destruction, faults and template copies. Most tests attach Probe components that
 * write their hooks into one shared journal, step a host and compare the journal with the exact
 * expected sequence. LoadScene on the test host already runs the scene's first frame, so a journal
 * read right after it may hold updates too. The last test measures allocation instead, with the
 * Ticker and Joiner components.
 */
using System.Numerics;
using Tarvelock.Engine.Core;

namespace Tarvelock.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>Writes every hook it receives into a shared journal.</summary>
    private sealed class Probe : Component
    {
        public List<string> Journal = null!;
        public string Tag = "";
        /// <summary>
        /// Invoked after the journal entry, so whatever it triggers is recorded behind this probe's
        /// own Update.
        /// </summary>
        public Action? OnUpdate;
        protected internal override void Awake() => Journal.Add(Tag + ".Awake");
        protected internal override void OnEnable() => Journal.Add(Tag + ".OnEnable");
        protected internal override void Start() => Journal.Add(Tag + ".Start");
        protected internal override void Update() { Journal.Add(Tag + ".Update"); OnUpdate?.Invoke(); }
        protected internal override void LateUpdate() => Journal.Add(Tag + ".LateUpdate");
        protected internal override void OnDisable() => Journal.Add(Tag + ".OnDisable");
        protected internal override void OnDestroy() => Journal.Add(Tag + ".OnDestroy");
    }

    /// <summary>
    /// Sets the journal only after AddComponent returns, so it must be called in a scene build,
    /// between BeginBuild and EndBuild, or on an inactive object. Otherwise Awake could run first
    /// and meet a null Journal.
    /// </summary>
    private static Probe AddProbe(GameObject go, List<string> journal, string tag)
    {
        var p = go.AddComponent<Probe>();
        p.Journal = journal;
        p.Tag = tag;
        return p;
    }

    [Fact]
    public void EveryComponentOfASceneIsCreatedBeforeAnyFirstRun()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        t.LoadScene(_ =>
        {
            AddProbe(new GameObject("a"), journal, "a");
            AddProbe(new GameObject("b"), journal, "b");
        });
        // Each phase finishes for both components before the next begins, so a Start may rely on
        // every Awake of its scene.
        Assert.Equal(new[]
        {
            "a.Awake", "b.Awake", "a.OnEnable", "b.OnEnable",
            "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate",
        }, journal);
    }

    [Fact]
    public void UpdatesRunByUpdateOrderThenCreationOrder()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        Probe late = null!, early = null!;
        t.LoadScene(_ =>
        {
            late = AddProbe(new GameObject("late"), journal, "late");
            late.UpdateOrder = 10;
            AddProbe(new GameObject("a"), journal, "a");
            AddProbe(new GameObject("b"), journal, "b");
            early = AddProbe(new GameObject("early"), journal, "early");
            early.UpdateOrder = -10;
        });
        // One made after the scene, at the default order: after a and b, before late.
        t.Host.BeginBuild();
        // The batch holds back Awake until EndBuild, by which time AddProbe has set the journal
        // and the tag.
        AddProbe(new GameObject("c"), journal, "c");
        t.Host.EndBuild();
        // Lets c go through its Start first, so that the journal compared next holds only updates.
        t.Step();
        journal.Clear();

        t.Step();
        Assert.Equal(new[]
        {
            "early.Update", "a.Update", "b.Update", "c.Update", "late.Update",
            "early.LateUpdate", "a.LateUpdate", "b.LateUpdate", "c.LateUpdate", "late.LateUpdate",
        }, journal);

        // Changed during an update: the order holds for the rest of that frame, the new one from the next.
        early.OnUpdate = () => early.UpdateOrder = 20;
        journal.Clear();
        t.Step();
        // The probe raises its own order from -10 to 20 during this update, yet it ran first in
        // this frame.
        Assert.Equal("early.Update", journal[0]);
        early.OnUpdate = null;
        journal.Clear();
        t.Step();
        // Now 20 sorts behind late's 10, so early comes last.
        Assert.Equal(new[] { "a.Update", "b.Update", "c.Update", "late.Update", "early.Update" }, journal.Where(e => e.EndsWith(".Update")));

        // Back to the default order: creation order again, in which late came first.
        late.UpdateOrder = 0;
        early.UpdateOrder = 0;
        journal.Clear();
        t.Step();
        Assert.Equal(0, late.UpdateOrder);
        // With all orders equal, creation order decides: late, a, b, early, c. A sort that merely
        // kept the previous order would leave early behind c.
        Assert.Equal(new[] { "late.Update", "a.Update", "b.Update", "early.Update", "c.Update" }, journal.Where(e => e.EndsWith(".Update")));
    }

    [Fact]
    public void InactiveObjectIsCreatedAtItsFirstActivationAndStartsNextFrame()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        GameObject hidden = null!;
        t.LoadScene(_ =>
        {
            hidden = new GameObject("hidden");
            hidden.SetActive(false);
            AddProbe(hidden, journal, "h");
        });
        t.Step(3);
        // Four frames have passed, the one in LoadScene and three here, without a single hook.
        Assert.Empty(journal);
        hidden.SetActive(true);
        // Awake and OnEnable run inside the SetActive call itself; Start waits for the next step.
        Assert.Equal(new[] { "h.Awake", "h.OnEnable" }, journal);
        t.Step();
        Assert.Equal(new[] { "h.Awake", "h.OnEnable", "h.Start", "h.Update", "h.LateUpdate" }, journal);
        hidden.SetActive(false);
        Assert.Equal("h.OnDisable", journal[^1]);
    }

    [Fact]
    public void ChildOfAnInactiveParentWaitsForTheParent()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        GameObject parent = null!;
        t.LoadScene(_ =>
        {
            parent = new GameObject("parent");
            parent.SetActive(false);
            // The child is active in its own right; only the parent's state holds it back.
            AddProbe(new GameObject("child", parent.Transform), journal, "c");
        });
        Assert.Empty(journal);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, journal);
    }

    [Fact]
    public void ComponentCreatedDuringAFrameFirstRunsInTheNextFrame()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        t.LoadScene(_ =>
        {
            var spawner = AddProbe(new GameObject("spawner"), journal, "s");
            bool spawned = false;
            spawner.OnUpdate = () =>
            {
                // Without this guard every later update would spawn another object and add its
                // hooks to the second journal.
                if (spawned) return;
                spawned = true;
                // A build batch lets the new component be configured before it is created.
                t.Host.BeginBuild();
                AddProbe(new GameObject("late"), journal, "n");
                t.Host.EndBuild();
            };
        });
        // EndBuild creates the new component inside the spawner's Update, so its entries fall
        // before s.LateUpdate. It gets no LateUpdate of its own in this frame.
        Assert.Equal(new[] { "s.Awake", "s.OnEnable", "s.Start", "s.Update", "n.Awake", "n.OnEnable", "s.LateUpdate" }, journal);
        journal.Clear();
        t.Step();
        // The newcomer's Start comes before the spawner's Update: pending first runs are done
        // before any update of the frame.
        Assert.Equal(new[] { "n.Start", "s.Update", "n.Update", "s.LateUpdate", "n.LateUpdate" }, journal);
    }

    [Fact]
    public void SceneLoadTakesEffectAtTheNextFrameAndDestroysTheOldScene()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        t.Host.Scenes.Register(2, "second", _ => AddProbe(new GameObject("two"), journal, "two"));
        t.LoadScene(_ => AddProbe(new GameObject("one"), journal, "one"));
        journal.Clear();
        // Only requests the change; the checks below show the old scene still active and untouched
        // until the next step.
        SceneManager.LoadScene("second");
        Assert.Equal("test", SceneManager.ActiveScene.Name);
        Assert.Empty(journal);
        t.Step();
        // One step does it all: the old scene is torn down before the new one is built, and the
        // new one then runs a full frame.
        Assert.Equal(new[] { "one.OnDisable", "one.OnDestroy", "two.Awake", "two.OnEnable", "two.Start", "two.Update", "two.LateUpdate" }, journal);
        Assert.Equal(2, SceneManager.ActiveScene.BuildIndex);
        Assert.Null(GameObject.Find("one"));
        Assert.NotNull(GameObject.Find("two"));
        // The new scene's first frame counts as time zero.
        Assert.Equal(0f, Time.TimeSinceSceneLoad);
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameOrAfterADelay()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        GameObject a = null!, b = null!;
        t.LoadScene(_ =>
        {
            a = new GameObject("a");
            // The probe sits on a child, so its OnDestroy shows that destroying the parent reaches
            // down the hierarchy.
            AddProbe(new GameObject("a-child", a.Transform), journal, "ac");
            b = new GameObject("b");
        });
        GameObject.Destroy(a);
        GameObject.Destroy(b, 0.5f);
        Assert.False(a.IsDestroyed);
        t.Step();
        Assert.True(a.IsDestroyed);
        Assert.Contains("ac.OnDestroy", journal);
        // One step is far shorter than the 0.5 second delay, so b outlives a.
        Assert.False(b.IsDestroyed);
        t.Host.StepSeconds(0.5f);
        Assert.True(b.IsDestroyed);
        Assert.Empty(SceneManager.ActiveScene.Roots);
    }

    [Fact]
    public void AFaultyComponentIsLoggedAndSwitchedOffOutsideTests()
    {
        // Built without RethrowExceptions, so the host handles the exception itself instead of
        // passing it on to the test.
        var backend = new Tarvelock.Engine.Backends.HeadlessBackend();
        using var host = new GameHost(backend, new HostOptions { DataDirectory = Path.GetTempPath() });
        using var log = Log.Record();
        Probe faulty = null!;
        var journal = new List<string>();
        host.Scenes.Register(1, "s", _ =>
        {
            faulty = AddProbe(new GameObject("torch"), journal, "f");
            faulty.OnUpdate = () => throw new InvalidOperationException("no oil");
        });
        host.Scenes.Load(1);
        host.StepFrames(3);
        Assert.False(faulty.Enabled);
        // Three frames ran but only one Update: the first threw, and the component was switched
        // off before the other two.
        Assert.Single(journal, e => e == "f.Update");
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("torch: Probe.Update failed", StringComparison.Ordinal) && m.Contains("no oil"));
    }

    [Fact]
    public void TemplateCopyRebuildsTheObjectWithThePoseAndActiveStateOfTheOriginal()
    {
        using var t = new TestHost();
        var journal = new List<string>();
        var template = new Template("guard", go => AddProbe(new GameObject("spear", go.Transform), journal, "spear"));
        GameObject original = null!;
        t.LoadScene(_ =>
        {
            original = template.Instantiate();
            // Changed after the template built the object, so a copy that only reran the template
            // would miss both the position and the inactive state.
            original.Transform.LocalPosition = new Vector3(1, 2, 3);
            original.SetActive(false);
        });
        journal.Clear();
        var copy = GameObject.Instantiate(original);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.False(copy.ActiveSelf);
        // The copy is inactive from the start, so its spear is built without any hook running.
        Assert.Empty(journal);
        Assert.Same(template, copy.Template);
        Assert.NotNull(copy.Transform.Find("spear"));
    }

    private sealed class Ticker : Component
    {
        protected internal override void Update() { }
    }

    /// <summary>
    /// A base without a type parameter, so that joiners of different closed types fit in one list
    /// and their Ticks can be summed.
    /// </summary>
    private abstract class Counting : Component
    {
        public int Ticks;
    }

    /// <summary>Types that only the test below makes, one per type argument.</summary>
    private sealed class Joiner<T> : Counting
    {
        protected internal override void Update() => Ticks++;
        protected internal override void LateUpdate() => Ticks++;
    }

    /// <summary>
    /// Each type argument makes a separate component type, so one call gives four types a first
    /// run.
    /// </summary>
    private static List<Counting> AddJoiners()
    {
        var go = new GameObject("joiners");
        return [go.AddComponent<Joiner<byte>>(), go.AddComponent<Joiner<short>>(), go.AddComponent<Joiner<int>>(), go.AddComponent<Joiner<long>>()];
    }

    [Fact]
    public void ComponentTypesFirstRunInTheMiddleOfPlayCostNothingOnceAnotherHostRanThem()
    {
        // Takes the one-time costs of these types, such as compiling their methods, out of the
        // measurement. This host is disposed before the measured one is made.
        using (var earlier = new TestHost())
        {
            AddJoiners();
            earlier.Step();
        }
        using var t = new TestHost();
        // Eight components are already updating when the joiners arrive, as in the middle of play.
        for (int i = 0; i < 8; i++) new GameObject("ticker" + i).AddComponent<Ticker>();
        t.Step(3);
        // Created before the first reading, so the objects' own memory is not counted, only their
        // first frame.
        var joiners = AddJoiners();

        // Counts this thread's allocations only, so tests running on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(); // their first run: their hooks are looked up and they join the frame's lists
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Four joiners tick in Update and again in LateUpdate, 4 * 2 = 8, which proves they all
        // ran within the measured step.
        Assert.Equal(8, joiners.Sum(j => j.Ticks));
        Assert.True(allocated == 0, $"four component types' first run on a new host allocated {allocated} bytes");
    }
}
