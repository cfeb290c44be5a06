using Tarvelock.Engine.Core;
using Tarvelock.Engine.Physics;
using Tarvelock.Engine.Rendering;

namespace Tarvelock.Engine.Tests.Core;

/// <summary>A destroyed object's component array and child list serve the host's next objects.</summary>
public class DestroyedObjectListsTests
{
    private static GameObject Figure(string name)
    {
        var root = new GameObject(name);
        root.AddComponent<MeshRenderer>();
        root.AddComponent<BoxCollider>();
        for (int i = 0; i < 3; i++) new GameObject($"{name}.limb{i}", root.Transform).AddComponent<MeshRenderer>();
        return root;
    }

    [Fact]
    public void ADestroyedObjectReadsEmptyAndItsListsNeverShowUpInTheNextObjects()
    {
        using var t = new TestHost();
        var old = Figure("old");
        var oldLimb = old.Transform.GetChild(0).GameObject;
        var oldRenderer = old.GetComponent<MeshRenderer>();
        GameObject.Destroy(old);
        t.Step();

        Assert.True(old.IsDestroyed && oldLimb.IsDestroyed);
        var fresh = Figure("fresh");

        Assert.Empty(old.Components);
        Assert.Empty(old.Transform.Children);
        Assert.Equal(0, old.Transform.ChildCount);
        Assert.Null(old.Transform.Find("fresh.limb0"));
        Assert.Empty(oldLimb.Components);
        Assert.Equal(2, fresh.Components.Count);
        Assert.All(fresh.Components, c => Assert.Same(fresh, c.GameObject));
        Assert.DoesNotContain(oldRenderer, fresh.Components);
        Assert.Equal(["fresh.limb0", "fresh.limb1", "fresh.limb2"], fresh.Transform.Children.Select(c => c.GameObject.Name));
        Assert.All(fresh.Transform.Children, c => Assert.Single(c.GameObject.Components));
        // The destroyed limb is no child of anything alive, and moving it touches no reused list.
        oldLimb.Transform.SetParent(null);
        Assert.Equal(3, fresh.Transform.ChildCount);
    }

    [Fact]
    public void KeepingTheListsOfAHostsFirstDestroyedObjectsAllocatesNothing()
    {
        // Fresh hosts, the least of a few: the runtime's own first use of a pool may land in one.
        long least = long.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            using var t = new TestHost();
            var figures = Enumerable.Range(0, 10).Select(i => Figure("f" + i)).ToList();
            t.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var f in figures) GameObject.Destroy(f);
            t.Step();
            least = System.Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(least == 0, $"destroying a host's first 10 figures allocated {least} bytes");
    }

    [Fact]
    public void AComponentListHeldDuringAFrameKeepsWhatItHeldUntilTheFrameEnds()
    {
        using var t = new TestHost();
        var go = new GameObject("holder");
        var first = go.AddComponent<MeshRenderer>();
        var other = new GameObject("other");
        other.AddComponent<MeshRenderer>();
        t.Step();

        // A walk over the components (a trigger's receivers, an animation event's) that adds one
        // or destroys the object still reads the array it started with.
        var held = go.Components;
        go.AddComponent<BoxCollider>();
        var second = new GameObject("second");
        second.AddComponent<SphereCollider>();
        GameObject.DestroyImmediate(other);
        var third = new GameObject("third");
        third.AddComponent<SphereCollider>();
        Assert.Equal([first], held);
        Assert.Equal(2, go.Components.Count);
        t.Step();
        Assert.Equal(2, go.Components.Count);
        Assert.Same(first, go.Components[0]);
    }
}
