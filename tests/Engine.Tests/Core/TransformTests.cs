/*
 * Checks object transforms within a scene: how a child's world pose follows from its parent, what
 * reparenting does to it, where LookAt turns the axes, and which object a lookup by name returns.
 * Each test opens a TestHost before it creates objects and holds it until the end. Poses are
 * compared through Near, because rotations leave small rounding errors.
 */
using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;

namespace Tarvelock.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPoseComposesThroughParents()
    {
        using var t = new TestHost();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotations.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The local (0, 0, 1) is scaled to (0, 0, 2), yawed onto +x as (2, 0, 0), then shifted by
        // the parent's 10.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        parent.Transform.Position = Vector3.Zero;
        Near(new Vector3(2, 0, 0), child.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsOrKeepsNotTheWorldPose(bool keep)
    {
        using var t = new TestHost();
        var a = new GameObject("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(0, 3, 0);
        b.Transform.Rotation = Rotations.Euler(0, 0, 45);
        // Keeping the world pose means a new local position of (-5, 3, 0). Otherwise the local (0,
        // 3, 0) stays and is read from a, giving (5, 3, 0).
        b.Transform.SetParent(a.Transform, keep);
        if (keep)
        {
            Near(new Vector3(0, 3, 0), b.Transform.Position);
            Near(Vector3.Transform(Vector3.UnitY, Rotations.Euler(0, 0, 45)), b.Transform.Up);
        }
        else Near(new Vector3(5, 3, 0), b.Transform.Position);
        Assert.Same(a.Transform, b.Transform.Parent);
        Assert.DoesNotContain(b, SceneManager.ActiveScene.Roots);
    }

    [Fact]
    public void LookAtTurnsForwardTowardsTheTarget()
    {
        using var t = new TestHost();
        var go = new GameObject("eye");
        go.Transform.Position = new Vector3(1, 1, 1);
        go.Transform.LookAt(new Vector3(1, 1, 5));
        Near(Vector3.UnitZ, go.Transform.Forward);
        go.Transform.LookAt(new Vector3(-3, 1, 1));
        Near(-Vector3.UnitX, go.Transform.Forward);
        Near(Vector3.UnitY, go.Transform.Up);
    }

    [Fact]
    public void FindByNameSkipsInactiveObjects()
    {
        using var t = new TestHost();
        var root = new GameObject("root");
        var hidden = new GameObject("target", root.Transform);
        // The inactive object was created first, so Find has to pass over it to reach the second
        // one.
        hidden.SetActive(false);
        Assert.Null(GameObject.Find("target"));
        var shown = new GameObject("target", root.Transform);
        Assert.Same(shown, GameObject.Find("target"));
    }
}
