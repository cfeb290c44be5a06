using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Physics;

namespace Tarvelock.Bench;

/// <summary>
/// One physics frame of the stuffing station's load: 30 cotton balls (radius 0.12) dropped into a
/// walled tray on a floor. <see cref="SettledFrame"/> steps the heap once it has settled (its balls
/// still creep, so few of them rest to the bit and are left as they are; with <see cref="SkipResting"/>
/// off every ball is solved); <see cref="FallingSecond"/> drops a fresh heap and steps its first second.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private const int Balls = 30;
    private readonly List<Rigidbody> balls = new();
    private GameHost host = null!;
    private PhysicsSystem system = null!;

    [Params(true, false)]
    public bool SkipResting { get; set; } = true;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchHosts.EmptyScene();

        new GameObject("floor").AddComponent<PlaneCollider>();
        Wall(new Vector3(-1.1f, 0.5f, 0), new Vector3(0.2f, 1, 2.4f));
        Wall(new Vector3(1.1f, 0.5f, 0), new Vector3(0.2f, 1, 2.4f));
        Wall(new Vector3(0, 0.5f, -1.1f), new Vector3(2.4f, 1, 0.2f));
        Wall(new Vector3(0, 0.5f, 1.1f), new Vector3(2.4f, 1, 0.2f));
        for (int i = 0; i < Balls; i++)
        {
            var go = new GameObject("ball" + i);
            go.AddComponent<SphereCollider>().Radius = 0.12f;
            balls.Add(go.AddComponent<Rigidbody>());
        }
        system = host.GetSystem<PhysicsSystem>();
        system.SkipRestingFrames = SkipResting;
        Drop();
        for (int i = 0; i < 600; i++) system.Advance(1f / 60f);
    }

    private static void Wall(Vector3 at, Vector3 size)
    {
        var go = new GameObject("wall");
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = size;
    }

    private void Drop()
    {
        var rng = new RandomGenerator(3);
        for (int i = 0; i < balls.Count; i++)
        {
            balls[i].Transform.Position = new Vector3(rng.Range(-0.8f, 0.8f), 0.3f + i * 0.15f, rng.Range(-0.8f, 0.8f));
            balls[i].Velocity = Vector3.Zero;
            balls[i].AngularVelocity = Vector3.Zero;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void SettledFrame() => system.Advance(1f / 60f);

    [Benchmark]
    public void FallingSecond()
    {
        Drop();
        for (int i = 0; i < 60; i++) system.Advance(1f / 60f);
    }
}
