using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;

namespace Tarvelock.Engine.Rendering;

/// <summary>Where new particles appear and which way they fly, in the emitter's local space.</summary>
public enum ParticleShape
{
    /// <summary>At the emitter's origin, flying in every direction.</summary>
    Point,

    /// <summary>Inside a sphere of <see cref="ParticleSystem.ShapeRadius"/>, flying outward.</summary>
    Sphere,

    /// <summary>
    /// From a disc of <see cref="ParticleSystem.ShapeRadius"/> across the emitter's z axis, flying along
    /// +z, spread up to <see cref="ParticleSystem.ConeAngle"/> (more towards the disc's rim).
    /// </summary>
    Cone,

    /// <summary>Inside a box of <see cref="ParticleSystem.BoxSize"/>, flying along +z.</summary>
    Box,
}

/// <summary>The picture on each particle's billboard.</summary>
public enum ParticleSprite
{
    /// <summary>A round dot fading to its rim (<see cref="ProceduralTextures.SoftDot"/>): glows, smoke, sparkles.</summary>
    SoftDot,

    /// <summary>A round disc with a crisp rim (<see cref="ProceduralTextures.Disc"/>): coins, bubbles.</summary>
    Disc,

    /// <summary>A plain square: confetti, notes.</summary>
    Square,
}

/// <summary>The space particles move in.</summary>
public enum SimulationSpace
{
    /// <summary>Once emitted, particles stay where they are in the world when the emitter moves.</summary>
    World,

    /// <summary>Particles move with the emitter's transform.</summary>
    Local,
}

/// <summary>One live particle, as a backend draws it: a camera-facing square of <see cref="Size"/> at <see cref="Position"/>.</summary>
public struct Particle
{
    /// <summary>World position (its centre).</summary>
    public Vector3 Position;

    /// <summary>Edge length of its square, world units.</summary>
    public float Size;

    /// <summary>Current colour (start colour × colour over life).</summary>
    public Color Color;

    /// <summary>Velocity in the simulation space, units per second.</summary>
    public Vector3 Velocity;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    /// <summary>Its size at emission.</summary>
    public float StartSize;

    /// <summary>Its colour at emission.</summary>
    public Color StartColor;

    internal Vector3 SimPosition;
}

/// <summary>
/// An emitter of small glowing or puffy billboards (sparkles, torches, coins, rays). Particles live in
/// an array taken when the emitter is created with its scene, or else at its first emission (an
/// effect added later that never plays costs no room), that grows with
/// the most alive at once, up to <see cref="MaxParticles"/>, taken from the host's spare arrays and
/// given back when the emitter is destroyed: once an effect has played at its fullest, simulation
/// allocates nothing, and neither does a reloaded scene's set of emitters. Each system has
/// its own random generator seeded from the host's, so a run with the same seed repeats exactly.
/// The host's <see cref="ParticleSystems"/> steps it after the waiting routines, while it is enabled
/// on an active object.
/// </summary>
public sealed class ParticleSystem : Component, IWorldBounded
{
    private Particle[] particles = [];
    private int capacity = 256;
    private int count;
    private float emitDebt;
    private float playTime;
    private RandomGenerator? random;
    private Bounds worldBounds = Bounds.Empty;
    // Set by a step: colours, world positions and bounds are worked out at the next read.
    private bool looksStale;
    private Matrix4x4 lookToWorld;
    // Whether the sizes came from a size curve, so that dropping the curve puts them back.
    private bool sizedByCurve;

    /// <summary>Starts playing (from the start, cleared) each time it is switched on. Default true.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Emits for ever once playing (default); false stops emitting after <see cref="Duration"/> seconds.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>How long a non-looping play emits, seconds.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Particles emitted per second while playing.</summary>
    public float Rate { get; set; } = 10f;

    /// <summary>Particles emitted at once on every <see cref="Play"/> from stopped.</summary>
    public int BurstOnPlay { get; set; }

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 2f;

    /// <summary>Each particle's lifetime differs from <see cref="Lifetime"/> by up to this much either way.</summary>
    public float LifetimeVariation { get; set; }

    /// <summary>Start speed along the emission direction, units per second.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Each particle's speed differs from <see cref="Speed"/> by up to this much either way.</summary>
    public float SpeedVariation { get; set; }

    /// <summary>Start size (edge of the billboard), world units.</summary>
    public float StartSize { get; set; } = 0.2f;

    /// <summary>Each particle's size differs from <see cref="StartSize"/> by up to this much either way.</summary>
    public float StartSizeVariation { get; set; }

    /// <summary>Start colour; new particles only (those alive keep theirs).</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle's start colour is a random blend between <see cref="StartColor"/> and this.</summary>
    public Color? StartColor2 { get; set; }

    /// <summary>Factor on the start size by the share of life lived (0 to 1); null keeps the size.</summary>
    public Func<float, float>? SizeOverLife { get; set; }

    /// <summary>Factor on the start colour by the share of life lived; null keeps the colour. Default: <see cref="ColorGradient.FadeOut"/>.</summary>
    public ColorGradient? ColorOverLife { get; set; } = ColorGradient.FadeOut;

    /// <summary>Multiple of the world's gravity (9.81 down) acting on the particles; 0 for none, negative to rise.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Where particles appear and which way they fly.</summary>
    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Radius of the sphere or of the cone's disc.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Size of the box shape.</summary>
    public Vector3 BoxSize { get; set; } = Vector3.One;

    /// <summary>Whether particles stay in the world or move with the emitter.</summary>
    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.World;

    /// <summary>The picture on each billboard.</summary>
    public ParticleSprite Sprite { get; set; } = ParticleSprite.SoftDot;

    /// <summary>Drawn by adding light (glows, sparkles) rather than by blending.</summary>
    public bool Additive { get; set; }

    /// <summary>The most particles alive at once; emissions beyond it are dropped. Changing it reallocates.</summary>
    public int MaxParticles
    {
        get => capacity;
        set
        {
            int n = System.Math.Clamp(value, 1, 100_000);
            if (n == capacity) return;
            // The bounds stay those of the last step.
            EnsureLooks();
            capacity = n;
            if (particles.Length > n) Array.Resize(ref particles, n);
            count = System.Math.Min(count, n);
        }
    }

    /// <summary>True while emitting (from <see cref="Play"/> until <see cref="Stop"/> or the end of a non-looping play).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while emitting or any particle still lives.</summary>
    public bool IsAlive => IsPlaying || count > 0;

    /// <summary>Number of live particles.</summary>
    public int ParticleCount => count;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles
    {
        get
        {
            EnsureLooks();
            return particles.AsSpan(0, count);
        }
    }

    /// <summary>The world box around the live particles (their sizes included) as of the last step.</summary>
    public Bounds WorldBounds
    {
        get
        {
            EnsureLooks();
            return worldBounds;
        }
    }

    /// <summary>Starts emitting; from stopped, the play time restarts and <see cref="BurstOnPlay"/> particles appear.</summary>
    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        playTime = 0f;
        emitDebt = 0f;
        if (BurstOnPlay > 0) Burst(BurstOnPlay);
    }

    /// <summary>Stops emitting; live particles play out their lives (and fade by <see cref="ColorOverLife"/>).</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Removes every live particle at once (emission goes on if playing).</summary>
    public void Clear()
    {
        count = 0;
        looksStale = false;
        worldBounds = Bounds.Empty;
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Burst(int count)
    {
        if (count <= 0) return;
        var toWorld = Transform.LocalToWorld;
        var rotation = Transform.Rotation;
        for (int i = 0; i < count; i++) Emit(toWorld, rotation);
        Refresh(toWorld, SimulationSpace == SimulationSpace.Local);
    }

    /// <summary>
    /// Creates the generator. An emitter created with its scene takes its first particle array
    /// now, in the load's frame, so its first emission in the middle of play allocates nothing;
    /// one made later takes it at its first emission.
    /// </summary>
    protected internal override void Awake()
    {
        EnsureRandom();
        if (particles.Length == 0 && GameObject.Host.BuildingScene) Grow();
    }

    /// <summary>Joins the simulation and the render world; restarts the play when <see cref="PlayOnAwake"/>.</summary>
    protected internal override void OnEnable()
    {
        GameObject.Host.GetSystem<ParticleSystems>().Add(this);
        GameObject.Host.GetSystem<RenderWorld>().Add(this);
        if (PlayOnAwake)
        {
            Clear();
            IsPlaying = false;
            Play();
        }
    }

    /// <summary>Leaves the simulation and the render world.</summary>
    protected internal override void OnDisable()
    {
        GameObject.Host.GetSystem<ParticleSystems>().Remove(this);
        GameObject.Host.GetSystem<RenderWorld>().Remove(this);
    }

    /// <summary>Gives the particles' array back to the host for the next emitter.</summary>
    protected internal override void OnDestroy()
    {
        if (particles.Length == 0) return;
        GameObject.Host.GetSystem<ParticleSystems>().ReturnBuffer(particles);
        particles = [];
        count = 0;
        worldBounds = Bounds.Empty;
    }

    /// <summary>
    /// Advances by <paramref name="dt"/> seconds: emission, motion, ageing and sizes. Colours, world
    /// positions and the bounds follow from these and are worked out when next read (a run
    /// without a window never reads them).
    /// </summary>
    internal void Simulate(float dt)
    {
        if (dt < 0f || float.IsNaN(dt)) return;
        // A stopped emitter with nothing alive (most effects, most of the time) costs a compare.
        if (count == 0 && !IsPlaying) { Clear(); return; }
        bool local = SimulationSpace == SimulationSpace.Local;
        var gravity = new Vector3(0f, -9.81f * GravityModifier, 0f);
        // The world pose is read only when something needs it: an emitter's rotation is worked out
        // through every parent on each read, and a world-space particle needs neither once emitted.
        if (local) gravity = Vector3.Transform(gravity, Quaternion.Conjugate(Transform.Rotation));

        AgeParticles(dt, gravity);
        if (IsPlaying) EmitOverTime(dt);
        ApplySizes();
        lookToWorld = local ? Transform.LocalToWorld : default;
        looksStale = true;
    }

    private void AgeParticles(float dt, Vector3 gravity)
    {
        var step = gravity * dt;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.Velocity += step;
            p.SimPosition += p.Velocity * dt;
        }
    }

    /// <summary>Sizes by the size curve, at the step: it is the game's code, so a fault in it shows in the frame that ran it.</summary>
    private void ApplySizes()
    {
        var sizeCurve = SizeOverLife;
        if (sizeCurve == null)
        {
            // Without a curve a particle keeps its start size, which it was given at emission.
            if (!sizedByCurve) return;
            sizedByCurve = false;
            for (int i = 0; i < count; i++) particles[i].Size = particles[i].StartSize;
            return;
        }
        sizedByCurve = true;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Size = p.StartSize * sizeCurve(LifeShare(p));
        }
    }

    private static float LifeShare(in Particle p) => p.Lifetime > 0f ? System.Math.Clamp(p.Age / p.Lifetime, 0f, 1f) : 1f;

    /// <summary>Brings colours, world positions and bounds up to date with the last step.</summary>
    private void EnsureLooks()
    {
        if (!looksStale) return;
        looksStale = false;
        if (count == 0) { worldBounds = Bounds.Empty; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var colorCurve = ColorOverLife;
        bool local = SimulationSpace == SimulationSpace.Local;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Color = colorCurve != null ? colorCurve.Tint(p.StartColor, LifeShare(p)) : p.StartColor;
            p.Position = local ? Vector3.Transform(p.SimPosition, lookToWorld) : p.SimPosition;
            var half = new Vector3(MathF.Abs(p.Size) * 0.5f);
            min = Vector3.Min(min, p.Position - half);
            max = Vector3.Max(max, p.Position + half);
        }
        worldBounds = Bounds.FromMinMax(min, max);
    }

    private void EmitOverTime(float dt)
    {
        float emitting = dt;
        if (!Looping)
        {
            emitting = MathF.Max(0f, MathF.Min(dt, Duration - playTime));
        }
        playTime += dt;
        emitDebt += MathF.Max(0f, Rate) * emitting;
        // A frame never emits more than the pool holds, however long it was.
        int n = (int)MathF.Min(emitDebt, capacity);
        emitDebt -= n;
        if (emitDebt > capacity) emitDebt = 0f;
        if (n > 0)
        {
            var toWorld = Transform.LocalToWorld;
            var rotation = Transform.Rotation;
            for (int i = 0; i < n; i++) Emit(toWorld, rotation);
        }
        if (!Looping && playTime >= Duration) IsPlaying = false;
    }

    /// <summary>Sizes, colours, positions and bounds of every live particle, now.</summary>
    private void Refresh(Matrix4x4 toWorld, bool local)
    {
        ApplySizes();
        lookToWorld = local ? toWorld : default;
        looksStale = true;
        EnsureLooks();
    }

    private void Emit(Matrix4x4 toWorld, Quaternion rotation)
    {
        if (count >= capacity) return;
        if (count == particles.Length) Grow();
        var rng = EnsureRandom();
        ShapePoint(rng, out var pos, out var dir);
        float speed = Speed + Spread(rng, SpeedVariation);
        var velocity = dir * speed;
        if (SimulationSpace == SimulationSpace.World)
        {
            pos = Vector3.Transform(pos, toWorld);
            velocity = Vector3.Transform(velocity, rotation);
        }
        ref var p = ref particles[count++];
        p.SimPosition = pos;
        p.Position = SimulationSpace == SimulationSpace.World ? pos : Vector3.Transform(pos, toWorld);
        p.Velocity = velocity;
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-3f, Lifetime + Spread(rng, LifetimeVariation));
        p.StartSize = MathF.Max(0f, StartSize + Spread(rng, StartSizeVariation));
        p.StartColor = StartColor2 is { } second ? Color.Lerp(StartColor, second, rng.Value) : StartColor;
        p.Size = p.StartSize;
        p.Color = p.StartColor;
    }

    // The array starts with room for what the emitter's settings keep alive at once and doubles
    // from there, up to the cap: most effects never come near their cap, and a scene builds dozens.
    private void Grow()
    {
        int size = particles.Length * 2;
        if (particles.Length == 0)
        {
            float steady = MathF.Max(0f, Rate) * (Lifetime + MathF.Abs(LifetimeVariation));
            size = float.IsFinite(steady) && steady < capacity ? System.Math.Max(16, BurstOnPlay + (int)MathF.Ceiling(steady) + 2) : capacity;
        }
        // Arrays come from, and go back to, the host's spares: a reloaded scene's emitters find the
        // arrays of the scene before at the sizes they grow to, and allocate nothing.
        var pool = GameObject.Host.GetSystem<ParticleSystems>();
        var grown = pool.TakeBuffer(System.Math.Clamp(size, 1, capacity));
        Array.Copy(particles, grown, count);
        if (particles.Length > 0) pool.ReturnBuffer(particles);
        particles = grown;
    }

    private static float Spread(RandomGenerator rng, float variation) => variation == 0f ? 0f : rng.Range(-variation, variation);

    private void ShapePoint(RandomGenerator rng, out Vector3 pos, out Vector3 dir)
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
                dir = rng.OnUnitSphere;
                pos = dir * (ShapeRadius * MathF.Cbrt(rng.Value));
                break;
            case ParticleShape.Box:
                var half = BoxSize * 0.5f;
                pos = new Vector3(rng.Range(-half.X, half.X), rng.Range(-half.Y, half.Y), rng.Range(-half.Z, half.Z));
                dir = Vector3.UnitZ;
                break;
            case ParticleShape.Cone:
                var d = rng.InsideUnitCircle;
                float spread = MathF.Tan(System.Math.Clamp(ConeAngle, 0f, 89f) * Rotations.Deg2Rad);
                pos = new Vector3(d.X * ShapeRadius, d.Y * ShapeRadius, 0f);
                dir = Vector3.Normalize(new Vector3(d.X * spread, d.Y * spread, 1f));
                break;
            default:
                pos = Vector3.Zero;
                dir = rng.OnUnitSphere;
                break;
        }
    }

    private RandomGenerator EnsureRandom() => random ??= new RandomGenerator((int)GameObject.Host.Random.NextUInt());
}
