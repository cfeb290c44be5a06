using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;

namespace Tarvelock.Bench;

/// <summary>
/// One frame of a hall's effects: 40 torch-like flames (a size curve and a colour fade), 8 local-space
/// glows on moving parents, and 60 stopped effects waiting to be played. <see cref="Step"/> is a frame
/// without a window; <see cref="StepAndRead"/> also reads every particle and bound, as drawing does.
/// </summary>
[MemoryDiagnoser]
public class ParticleBench
{
    private readonly List<ParticleSystem> systems = new();
    private GameHost host = null!;
    private ParticleSystems particles = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = BenchHosts.EmptyScene();

        var fade = new ColorGradient((0f, Color.White), (0.6f, Color.White), (1f, Color.White.WithAlpha(0f)));
        for (int i = 0; i < 40; i++)
        {
            var ps = Emitter("flame" + i, new Vector3(i, 0f, 0f), null);
            ps.Rate = 34f;
            ps.Lifetime = 0.55f;
            ps.LifetimeVariation = 0.15f;
            ps.StartColor2 = Color.Yellow;
            ps.SizeOverLife = t => 1f - 0.7f * t;
            ps.ColorOverLife = fade;
        }
        for (int i = 0; i < 8; i++)
        {
            var parent = new GameObject("holder" + i);
            var ps = Emitter("glow" + i, Vector3.Zero, parent.Transform);
            ps.SimulationSpace = SimulationSpace.Local;
            ps.Rate = 20f;
            ps.GravityModifier = -0.2f;
        }
        for (int i = 0; i < 60; i++) Emitter("burst" + i, Vector3.Zero, null).PlayOnAwake = false;
        particles = host.GetSystem<ParticleSystems>();
        for (int i = 0; i < 120; i++) StepAndRead();
    }

    private ParticleSystem Emitter(string name, Vector3 at, Transform? parent)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = at;
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        systems.Add(ps);
        go.SetActive(true);
        return ps;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Step() => particles.Advance(1f / 60f);

    [Benchmark]
    public float StepAndRead()
    {
        particles.Advance(1f / 60f);
        float sum = 0f;
        for (int i = 0; i < systems.Count; i++)
        {
            sum += systems[i].WorldBounds.Center.X;
            foreach (ref readonly var p in systems[i].Particles) sum += p.Color.A;
        }
        return sum;
    }
}
