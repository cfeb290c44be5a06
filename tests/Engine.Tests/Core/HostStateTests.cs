/*
 * Checks that state kept through HostLocal, and the content root, belong to the current host
 * rather than to the process. Registrar is the probe: it stores itself in such a property and
 * counts the frames in which it reads back something else. The tests switch hosts by stepping them
 * in turn, by running them on parallel threads and by calling MakeCurrent, and RunWithoutFlow
 * supplies a thread with no host.
 */
using Tarvelock.Engine.Content;
using Tarvelock.Engine.Core;

namespace Tarvelock.Engine.Tests.Core;

/// <summary>State belongs to a host: its registered instances, its content folder, and which host is current.</summary>
public sealed class HostStateTests
{
    /// <summary>Registers itself in a class-wide property when it is created, as the games' controllers do.</summary>
    private sealed class Registrar : Component
    {
        public static Registrar? instance { get => HostLocal<Registrar>.Value; set => HostLocal<Registrar>.Value = value; }

        public int Frames;
        public int Strangers;

        protected internal override void Awake() => instance = this;

        // Every frame it counts whether the instance its host sees is still itself.
        protected internal override void Update()
        {
            Frames++;
            if (instance != this) Strangers++;
        }
    }

    /// <summary>
    /// Leaves the new host current, so a caller can read that host's Registrar.instance straight
    /// afterwards.
    /// </summary>
    private static TestHost RegistrarScene()
    {
        var t = new TestHost();
        t.LoadScene(_ => new GameObject("registrar").AddComponent<Registrar>());
        return t;
    }

    [Fact]
    public void TwoHostsSteppedInTurnEachKeepTheirOwnRegisteredInstance()
    {
        using var a = RegistrarScene();
        var first = Registrar.instance!;
        using var b = RegistrarScene();
        var second = Registrar.instance!;
        Assert.NotSame(first, second);

        for (int i = 0; i < 5; i++)
        {
            a.Step();
            // The second host was made last, yet the first one's instance is seen here: stepping a
            // host also makes it current.
            Assert.Same(first, Registrar.instance);
            b.Step();
            Assert.Same(second, Registrar.instance);
        }
        Assert.Equal((0, 0), (first.Strangers, second.Strangers));
    }

    [Fact]
    public void HostsOnThreadsSideBySideNeverSeeEachOther()
    {
        // Four hosts build their scenes, then step in lockstep, frame by frame.
        const int hosts = 4, frames = 50;
        // No thread starts its next frame until all four have finished this one, which keeps their
        // updates close together in time.
        using var lockstep = new Barrier(hosts);
        // LongRunning asks for a thread outside the pool, as these tasks block at the barrier and
        // would hold pool threads while waiting.
        var runs = Enumerable.Range(0, hosts).Select(_ => Task.Factory.StartNew(() =>
        {
            using var t = new TestHost();
            Registrar mine = null!;
            t.Host.Scenes.Register(1, "registrar", _ => mine = new GameObject("registrar").AddComponent<Registrar>());
            t.Host.Scenes.Load(1);
            for (int i = 0; i < frames; i++)
            {
                t.Step();
                lockstep.SignalAndWait();
            }
            return (mine.Frames, mine.Strangers);
        }, TaskCreationOptions.LongRunning)).ToArray();

        Assert.All(runs, r => Assert.Equal((frames, 0), r.Result));
    }

    [Fact]
    public void WithoutAHostAHostLocalReadsAsNoneAndRefusesAWrite()
    {
        // A thread that inherits nothing from this test's flow has no host.
        var (read, write) = RunWithoutFlow(() => (Registrar.instance, Record.Exception(() => Registrar.instance = null)));

        Assert.Null(read);
        Assert.IsType<InvalidOperationException>(write);
        // With no host to ask, the content root falls back to the default.
        Assert.Equal(ContentLibrary.DefaultRoot, RunWithoutFlow(() => ContentLibrary.Root));
    }

    [Fact]
    public async Task TheCurrentHostFollowsTheCodeThatMadeItAcrossThreads()
    {
        using var t = new TestHost();
        await Task.Yield();
        Assert.Same(t.Host, await Task.Run(() => GameHost.Current));
        Assert.Same(t.Host, GameHost.Current);
        Assert.False(RunWithoutFlow(() => GameHost.HasCurrent), "a thread outside this flow must see no host");
    }

    [Fact]
    public void ContentAssetsLoadFromTheContentFolderOfTheCurrentHost()
    {
        ContentLibrary.RegisterLoader("test-root-echo", root => new string(root));
        using var a = new TestHost(contentRoot: "/content/a");
        using var b = new TestHost(contentRoot: "/content/b");

        Assert.Equal("/content/b", ContentLibrary.Load<string>("test-root-echo"));
        a.Host.MakeCurrent();
        // The value loaded under the other host must not be handed out here, although the asset
        // name is the same.
        Assert.Equal("/content/a", ContentLibrary.Load<string>("test-root-echo"));
        Assert.Equal("/content/a", ContentLibrary.Root);
    }

    /// <summary>
    /// Runs the work on a new thread that does not inherit the caller's execution context, which is
    /// what carries the current host. Join makes the result ready before it is read. An exception
    /// escaping the work would end the process, so work expected to throw must catch it itself.
    /// </summary>
    private static T RunWithoutFlow<T>(Func<T> work)
    {
        T result = default!;
        var thread = new Thread(() => result = work());
        using (ExecutionContext.SuppressFlow()) thread.Start();
        thread.Join();
        return result;
    }
}
