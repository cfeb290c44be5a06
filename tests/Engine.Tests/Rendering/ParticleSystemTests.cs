/*
 * Checks particle counts, motion, looks and memory use of ParticleSystem. The tests run at 60
 * steps a second, so Step(30) is half a second and the expected counts are rate × time, with a
 * little room for rounding at the step borders. Emitter builds an active system, and its callback
 * changes the settings before the system wakes. Particles and bounds are read between steps and
 * must show the state the last step left. The allocation tests first run the same paths once, then
 * compare the thread's allocated bytes before and after.
 */
using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;

namespace Tarvelock.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The object stays inactive until all settings are in place, because activation can start
    /// playing at once and would otherwise use the defaults. The callback runs after the rate and
    /// lifetime are set, so it can override them.
    /// </summary>
    private static ParticleSystem Emitter(Action<ParticleSystem>? configure = null)
    {
        var go = new GameObject("fx");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Rate = 30f;
        ps.Lifetime = 2f;
        configure?.Invoke(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void RateTimesTimeParticlesLiveWhileYoungerThanTheirLifetime()
    {
        using var t = new TestHost();
        var ps = Emitter();
        Assert.True(ps.IsPlaying, "plays on awake");
        t.Step(60);
        Assert.InRange(ps.ParticleCount, 29, 31);
        // After two seconds 30 × 2 = 60 have been emitted, and the oldest are just reaching the
        // end of their lives. From here on births and deaths balance.
        t.Step(60);
        Assert.InRange(ps.ParticleCount, 58, 61);
        t.Step(120); // steady state: rate × lifetime
        Assert.InRange(ps.ParticleCount, 58, 61);
    }

    [Fact]
    public void StopEndsEmissionAndTheLivingPlayOutTheirLives()
    {
        using var t = new TestHost();
        var ps = Emitter(p => p.ColorOverLife = ColorGradient.FadeOut);
        t.Step(30);
        ps.Stop();
        int alive = ps.ParticleCount;
        Assert.False(ps.IsPlaying);
        // One second in, the oldest particle is half way through its life, so none may have gone
        // yet.
        t.Step(30);
        Assert.Equal(alive, ps.ParticleCount);
        // Near the end of their lives they have faded.
        t.Step(80);
        // This is 140 steps in, about 2.33 s. Emission ended at 0.5 s, so the survivors are at
        // least 1.8 s into their 2 s.
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Color.A < 0.5f, $"alpha {p.Color.A} at age {p.Age}"));
        // The last particle was born by 0.5 s and is due to go by 2.5 s, while the clock now
        // stands at 2.83 s.
        t.Step(30);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void BurstAddsAtOnceUpToTheMaximumAndClearEmpties()
    {
        using var t = new TestHost();
        var ps = Emitter(p => { p.PlayOnAwake = false; p.MaxParticles = 50; });
        Assert.False(ps.IsPlaying);
        ps.Burst(20);
        Assert.Equal(20, ps.ParticleCount);
        // Only 30 places are left of the 50, so the rest of the burst is dropped without an error.
        ps.Burst(100);
        Assert.Equal(50, ps.ParticleCount);
        t.Step();
        Assert.Equal(50, ps.ParticleCount);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void LifetimeRemovesParticlesAndMotionFollowsSpeedAndGravity()
    {
        using var t = new TestHost();
        // A cone of angle zero sends all particles straight along +z, which makes their positions
        // predictable. The burst gives them one common age.
        var ps = Emitter(p =>
        {
            p.PlayOnAwake = false;
            p.Shape = ParticleShape.Cone;
            p.ConeAngle = 0f;
            p.Speed = 2f;
            p.Lifetime = 1f;
            p.GravityModifier = 1f;
            p.SizeOverLife = life => 1f - life;
        });
        ps.Transform.Position = new Vector3(0, 10, 0);
        ps.Burst(5);
        t.Step(30);
        var p0 = ps.Particles[0];
        Assert.Equal(1f, p0.Position.Z, 1); // 2 units/s along +z for 0.5 s
        Assert.True(p0.Position.Y < 10f - 0.9f, $"gravity: y = {p0.Position.Y}");
        // Half way through its life the curve gives 1 - 0.5, so half of the start size is left.
        Assert.Equal(ps.StartSize * 0.5f, p0.Size, 2);
        t.Step(31);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void NonLoopingEmitsForItsDurationOnly()
    {
        using var t = new TestHost();
        // Half a second at rate 30 gives 15 particles, and the burst at the start adds 4, so about
        // 19 are expected. The lifetime of 10 s keeps any from dying within the two seconds.
        var ps = Emitter(p => { p.Looping = false; p.Duration = 0.5f; p.Lifetime = 10f; p.BurstOnPlay = 4; });
        t.Step(120);
        Assert.False(ps.IsPlaying);
        Assert.InRange(ps.ParticleCount, 4 + 14, 4 + 16);
    }

    [Fact]
    public void StartColourRangeIsDrawnBetweenTheTwoColours()
    {
        using var t = new TestHost();
        var ps = Emitter(p => { p.StartColor = Color.Red; p.StartColor2 = Color.Blue; p.ColorOverLife = null; });
        t.Step(60);
        var colours = ps.Particles.ToArray().Select(p => p.Color).ToArray();
        // A mix of red and blue has R = 1 - t and B = t, which add up to 1. The count of different
        // reds below rules out a mere choice between the two ends.
        Assert.All(colours, c => Assert.Equal(1f, c.R + c.B, 4));
        Assert.True(colours.Select(c => c.R).Distinct().Count() > 10);
    }

    [Fact]
    public void SameSeedGivesTheSameParticles()
    {
        // Each run has a host of its own with the same seed. Shape and speed variation are
        // switched on so that random numbers really affect the positions.
        Vector3[] Run()
        {
            using var t = new TestHost(seed: 42);
            var ps = Emitter(p => { p.Shape = ParticleShape.Sphere; p.ShapeRadius = 1f; p.SpeedVariation = 0.5f; });
            t.Step(45);
            return ps.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void LocalSpaceParticlesMoveWithTheEmitter()
    {
        using var t = new TestHost();
        // Speed zero leaves the emitter's own move as the only thing that can shift a particle.
        var world = Emitter(p => { p.PlayOnAwake = false; p.Speed = 0f; });
        var local = Emitter(p => { p.PlayOnAwake = false; p.Speed = 0f; p.SimulationSpace = SimulationSpace.Local; });
        world.Burst(1);
        local.Burst(1);
        world.Transform.Position = local.Transform.Position = new Vector3(5, 0, 0);
        t.Step();
        // Moved again after the step: what is drawn is where the step left it, until the next step.
        world.Transform.Position = local.Transform.Position = new Vector3(9, 0, 0);
        // The world particle stays where it was born. The local one shows 5 and not 9, because the
        // second move has not been through a step yet.
        Assert.Equal(Vector3.Zero, world.Particles[0].Position);
        Assert.Equal(new Vector3(5, 0, 0), local.Particles[0].Position);
        Assert.Equal(new Vector3(5, 0, 0), local.WorldBounds.Center);
        t.Step();
        Assert.Equal(new Vector3(9, 0, 0), local.Particles[0].Position);
    }

    [Fact]
    public void LooksReadLaterAreThoseOfTheLastStep()
    {
        using var t = new TestHost();
        var ps = Emitter(p =>
        {
            p.PlayOnAwake = false;
            p.Speed = 0f;
            p.Lifetime = 1f;
            p.SimulationSpace = SimulationSpace.Local;
            p.ColorOverLife = new ColorGradient((0f, Color.White), (1f, Color.Black));
        });
        ps.Burst(1);
        t.Step(30);
        // Moved after the step and read after the move: drawn where the step left it.
        ps.Transform.Position = new Vector3(3, 0, 0);
        var p0 = ps.Particles[0];
        Assert.Equal(Vector3.Zero, p0.Position);
        Assert.Equal(0.5f, p0.Color.R, 2);
        // Reading again must give the same colour. If each read applied the gradient to its own
        // result, the second would be darker.
        Assert.Equal(p0.Color, ps.Particles[0].Color);
        // The bounds stay around the origin too. Had they followed the move, their smallest x
        // would be 2.9.
        Assert.Equal(new Vector3(-0.1f, -0.1f, -0.1f), ps.WorldBounds.Min);
    }

    [Fact]
    public void TheParticleArrayGrowsUpToTheMaximum()
    {
        using var t = new TestHost();
        // Half a second at rate 600 asks for 300 particles, three times the maximum.
        var ps = Emitter(p => { p.Rate = 600f; p.Lifetime = 10f; p.MaxParticles = 100; });
        t.Step(30);
        Assert.Equal(100, ps.ParticleCount);
        Assert.Equal(100, ps.Particles.Length);
        ps.MaxParticles = 40;
        // Lowering the maximum cuts the visible particles at once, without waiting for a step.
        Assert.Equal(40, ps.Particles.Length);
    }

    [Fact]
    public void ReactivatingRestartsAPlayOnAwakeEmitter()
    {
        using var t = new TestHost();
        var ps = Emitter();
        t.Step(30);
        ps.Stop();
        ps.GameObject.SetActive(false);
        t.Step(10);
        ps.GameObject.SetActive(true);
        Assert.True(ps.IsPlaying);
        // About 15 particles were left at the stop, and ten steps are too few for them to die of
        // age, so the restart itself must have cleared them.
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void SimulationAllocatesNothingOnceWarm()
    {
        using var t = new TestHost();
        for (int i = 0; i < 4; i++)
        {
            Emitter(p =>
            {
                // The lambda captures the loop variable, which works because Emitter calls it
                // before it returns. The four emitters cover shape values 0 to 3 and alternate
                // between world and local space.
                p.Shape = (ParticleShape)i;
                p.StartColor2 = Color.Yellow;
                p.SizeOverLife = life => 1f - life;
                p.SimulationSpace = i % 2 == 0 ? SimulationSpace.World : SimulationSpace.Local;
                p.GravityModifier = 0.3f;
            });
        }
        // More than three seconds, well past the 2 s lifetime, so the counts have levelled off and
        // the arrays have stopped growing before the measurement.
        t.Step(200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void AnEmitterMadeAfterOneWasDestroyedTakesOverItsParticleArray()
    {
        using var t = new TestHost();
        ParticleSystem old = null!;
        // Twice, so that what the first of anything costs (types made ready) is paid before the measurement.
        for (int i = 0; i < 2; i++)
        {
            old = Emitter();
            t.Step(30);
            // Destroyed at once, so that its array is free before the next emitter asks for one.
            GameObject.DestroyImmediate(old.GameObject);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        var replacement = Emitter();
        t.Step(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The new object and its component cost a few hundred bytes; an array of particles, tens of thousands.
        Assert.True(allocated < 4096, $"{allocated} bytes allocated for an emitter and its first second");
        Assert.Equal(0, old.ParticleCount);
        Assert.InRange(replacement.ParticleCount, 29, 33);
    }

    [Fact]
    public void AnEmitterSwitchedOnMidPlayTakesALongerSpareArrayWhenNoneIsItsSize()
    {
        using var t = new TestHost();
        // Twice, so that what the first of anything costs is paid before the measurement.
        for (int i = 0; i < 2; i++)
        {
            // This leaves behind an array sized for 30 × 2 = 60 particles. The later emitter needs
            // only 20 × 2 = 40, so no spare array fits exactly and it has to accept the longer
            // one.
            var old = Emitter(p => p.Rate = 30f);
            t.Step(30);
            GameObject.DestroyImmediate(old.GameObject);
        }
        t.Step();
        var smaller = new GameObject("late fx");
        smaller.SetActive(false);
        var ps = smaller.AddComponent<ParticleSystem>();
        ps.Rate = 20f;
        ps.Lifetime = 2f;

        // The object and its component already exist here, so only activation and play are
        // measured. That is why the limit is far lower than in the test before.
        long before = GC.GetAllocatedBytesForCurrentThread();
        smaller.SetActive(true);
        t.Step(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.InRange(ps.ParticleCount, 19, 22);
        Assert.True(allocated < 256, $"switching on an emitter and its first second allocated {allocated} bytes");
    }

    [Fact]
    public void AnEmitterBuiltWithItsSceneAllocatesNothingAtItsFirstPlay()
    {
        using var t = new TestHost();
        ParticleSystem sparks = null!, confetti = null!;
        // These emitters do nothing until Play is called, and then release their whole burst with
        // no rate to follow.
        ParticleSystem Burst(string name, int particles)
        {
            var ps = new GameObject(name).AddComponent<ParticleSystem>();
            ps.PlayOnAwake = false;
            ps.Looping = false;
            ps.Rate = 0f;
            ps.BurstOnPlay = particles;
            return ps;
        }
        t.LoadScene(_ =>
        {
            sparks = Burst("sparks", 30);
            confetti = Burst("confetti", 220);
        });
        t.Step(10);
        sparks.Play(); // the path's first run, on another emitter
        t.Step(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        confetti.Play();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // All 220 are there without a step, so the burst happens inside Play, and the room for
        // them must have been set aside earlier.
        Assert.Equal(220, confetti.ParticleCount);
        Assert.True(allocated == 0, $"the first play of an emitter built with its scene allocated {allocated} bytes");
    }

    [Fact]
    public void AFaultySizeCurveSwitchesOffItsOwnEmitterOnly()
    {
        // A new folder name for each run keeps runs from sharing data.
        var dir = Path.Combine(Path.GetTempPath(), "tarvelock-tests", Guid.NewGuid().ToString("N"));
        using var host = new GameHost(new Tarvelock.Engine.Backends.HeadlessBackend(), new HostOptions { Seed = 1, DataDirectory = dir });
        using var log = Log.Record();
        var bad = Emitter(p => p.SizeOverLife = _ => throw new InvalidOperationException("boom"));
        var good = Emitter();
        host.StepFrames(30);
        // The exception must not leave StepFrames. It turns off the one emitter and is logged,
        // while the other reaches its 15 particles in the same half second.
        Assert.False(bad.Enabled);
        Assert.InRange(good.ParticleCount, 14, 16);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("boom"));
    }
}
