using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;
using Tarvelock.Games.Stations;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games.Scenes.WorkshopArt;

/// <summary>The workshop's effects: each starts inactive and plays when switched on.</summary>
internal static class WorkshopEffects
{
    /// <summary>Celebration sparkles round the finished toy on the counter.</summary>
    public static GameObject Sparkle(Transform parent, Vector3 at) => Effect("Particle Sparkle", parent, at, ps =>
    {
        ps.Looping = true;
        ps.Rate = 30f;
        ps.Lifetime = 1.1f;
        ps.Speed = 0.9f;
        ps.SpeedVariation = 0.5f;
        ps.StartSize = 0.07f;
        ps.StartColor = new Color(1f, 0.9f, 0.4f);
        ps.StartColor2 = new Color(1f, 0.6f, 0.85f);
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.35f;
        ps.Sprite = ParticleSprite.SoftDot;
        ps.Additive = true;
    }, template: false);

    /// <summary>Coins bursting up and falling: when the end screen is left, and for a watched shop video.</summary>
    public static GameObject Cash(Transform parent, Vector3 at)
    {
        var template = new Template("Particle Cash", go => Configure(go, ps =>
        {
            ps.Looping = false;
            ps.Duration = 0.4f;
            ps.BurstOnPlay = 40;
            ps.Rate = 0f;
            ps.Lifetime = 1.4f;
            ps.Speed = 2.6f;
            ps.SpeedVariation = 0.8f;
            ps.StartSize = 0.09f;
            ps.StartColor = new Color(1f, 0.8f, 0.2f);
            ps.StartColor2 = new Color(1f, 0.92f, 0.5f);
            ps.GravityModifier = 0.6f;
            ps.ConeAngle = 35f;
            ps.Sprite = ParticleSprite.Disc;
        }));
        var go = template.Instantiate(parent);
        go.Transform.Position = at;
        go.Transform.Rotation = Rotations.Euler(-90f, 0f, 0f);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The burst, switched on when a toy bursts (<see cref="BurstLook"/>): a flash and a ring of
    /// light, a puff of stuffing with scraps of the toy's cloth that follows it as it flies away,
    /// or, for a balloon, shreds of its rubber.
    /// </summary>
    public static GameObject Stuffing(Transform parent, Vector3 at)
    {
        var go = new GameObject("Fail Stuffing", parent);
        go.Transform.Position = at;
        var look = go.AddComponent<BurstLook>();

        look.puff = Particles("Stuffing Puff", go.Transform, Vector3.Zero, ps =>
        {
            ps.BurstOnPlay = 40;
            ps.Lifetime = 1.5f;
            ps.LifetimeVariation = 0.5f;
            ps.Speed = 0.9f;
            ps.SpeedVariation = 0.6f;
            ps.StartSize = 0.3f;
            ps.StartSizeVariation = 0.12f;
            ps.StartColor = Color.FromHex("#F7F3EC");
            ps.StartColor2 = Color.FromHex("#D9D0C2");
            ps.Sprite = ParticleSprite.Disc;
            ps.GravityModifier = 0.2f;
            ps.Shape = ParticleShape.Sphere;
            ps.ShapeRadius = 0.15f;
            ps.SizeOverLife = t => 0.7f + 0.6f * t;
        });
        // The cotton chunks and the cloth's scraps are made when the burst first plays (BurstLook).
        look.scrapMaterial = new Material(Color.White) { DoubleSided = true };
        // The pieces' meshes are made with the first level, not in the level that first bursts.
        _ = ChunkMesh();
        _ = ScrapMesh();
        BurstLook.Ready();

        var flash = new GameObject("Burst Flash", go.Transform);
        look.flash = flash.Transform;
        // Blended, not added: over the light wall a glow alone would not show.
        look.flashMaterial = new Material(new Color(1f, 0.88f, 0.45f)) { Lit = false, DoubleSided = true };
        var star = flash.AddComponent<MeshRenderer>();
        star.Mesh = keptStar.Value;
        star.SharedMaterial = look.flashMaterial;
        var ring = new GameObject("Burst Ring", go.Transform);
        look.ring = ring.Transform;
        look.ringMaterial = new Material(new Color(1f, 0.6f, 0.15f)) { Lit = false, DoubleSided = true };
        var ringRenderer = ring.AddComponent<MeshRenderer>();
        ringRenderer.Mesh = KeptMeshes.Once("effects/Burst ring", static () => new MeshKit().Torus(Vector3.Zero, 0.5f, 0.05f, Color.White, 28, 4, new Vector3(90f, 0f, 0f)).Build("Burst ring"));
        ringRenderer.SharedMaterial = look.ringMaterial;
        flash.SetActive(false);
        ring.SetActive(false);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The cotton chunks that stream after the toy as it flies off along +x, and the scraps of its
    /// cloth, under the burst <paramref name="burst"/>; made when it first plays, since most levels
    /// end without a burst.
    /// </summary>
    internal static (Transform[] Chunks, Transform[] Scraps) BurstPieces(Transform burst, Material scrapMaterial)
    {
        return (Pieces("Cotton Chunk", burst, BurstLook.ChunkCount, ChunkMesh(), ToyModels.Solid),
                Pieces("Cloth Scrap", burst, BurstLook.ScrapCount, ScrapMesh(), scrapMaterial));
    }

    private static Mesh? ChunkMesh() => KeptMeshes.Once("effects/Cotton chunk", static () => new MeshKit()
        .Sphere(Vector3.Zero, 0.05f, WorkshopPalette.Cotton, null, 7, 5)
        .Sphere(new Vector3(0.035f, 0.015f, 0f), 0.035f, WorkshopPalette.Cotton, null, 6, 4)
        .Sphere(new Vector3(-0.03f, -0.01f, 0.02f), 0.032f, Color.FromHex("#EEE8DE"), null, 6, 4)
        .Build("Cotton chunk"));

    private static Mesh? ScrapMesh() =>
        KeptMeshes.Once("effects/Cloth scrap", static () => new MeshKit().Box(Vector3.Zero, new Vector3(0.09f, 0.006f, 0.06f), Color.White, new Vector3(0f, 25f, 0f)).Build("Cloth scrap"));

    private static Transform[] Pieces(string name, Transform parent, int count, Mesh? mesh, Material material)
    {
        var pieces = new Transform[count];
        for (int i = 0; i < count; i++)
        {
            var r = new GameObject(KeptNames.Numbered(KeptNames.Joined(name, " "), i + 1), parent).AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = material;
            pieces[i] = r.Transform;
            r.GameObject.SetActive(false);
        }
        return pieces;
    }

    private static ParticleSystem Particles(string name, Transform parent, Vector3 local, Action<ParticleSystem> setup)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = local;
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 0.3f;
        ps.Rate = 0f;
        ps.MaxParticles = 80;
        setup(ps);
        return ps;
    }

    /// <summary>A flat star of <paramref name="points"/> rays in the xy plane, bright in the middle and dark at the tips.</summary>
    // The flash's star never changes: made once for the process.
    private static readonly Lazy<Mesh> keptStar = new(() => StarMesh(10, 0.6f, 0.2f));

    private static Mesh StarMesh(int points, float outer, float inner)
    {
        var positions = new Vector3[points * 2 + 1];
        var colors = new Color[positions.Length];
        var indices = new int[points * 2 * 3];
        positions[0] = Vector3.Zero;
        colors[0] = Color.White;
        for (int i = 0; i < points * 2; i++)
        {
            float a = MathF.PI * i / points;
            float r = i % 2 == 0 ? outer * (i % 4 == 0 ? 1f : 0.7f) : inner;
            positions[i + 1] = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
            colors[i + 1] = i % 2 == 0 ? new Color(1f, 0.5f, 0.1f, 0.6f) : new Color(1f, 0.8f, 0.3f, 1f);
            indices[i * 3] = 0;
            indices[i * 3 + 1] = i + 1;
            indices[i * 3 + 2] = (i + 1) % (points * 2) + 1;
        }
        return new Mesh(positions, indices, colors: colors, name: "Burst star");
    }

    private static GameObject Effect(string name, Transform parent, Vector3 at, Action<ParticleSystem> setup, bool template)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = at;
        Configure(go, setup);
        go.SetActive(false);
        return go;
    }

    private static void Configure(GameObject go, Action<ParticleSystem> setup)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = true;
        ps.MaxParticles = 120;
        setup(ps);
    }
}

/// <summary>
/// Plays the burst where the toy on the pump is when it bursts: the flash grows and fades facing
/// the camera, the ring spreads, the stuffing and the cloth's scraps fly (a balloon sheds rubber
/// and is gone).
/// </summary>
internal sealed class BurstLook : Component
{
    public const float FlashTime = 0.6f;
    public const float RingTime = 0.75f;

    public const int ChunkCount = 12;
    public const int ScrapCount = 16;

    public ParticleSystem puff = null!;
    public Transform[] chunks = [];
    public Transform[] scraps = [];
    public Material scrapMaterial = null!;
    public Transform flash = null!;
    public Transform ring = null!;
    public Material flashMaterial = null!;
    public Material ringMaterial = null!;

    private Color flashColor;
    private Color ringColor;
    private float age;
    private Vector3[] velocity = [];
    private Vector3[] spin = [];
    private Transform[] cottonPieces = [];
    private Transform[] clothPieces = [];
    private int firstScrap;
    private int pieceCount;
    private int drawn;

    // The pieces' fixed sequence of draws, the same for every burst: read once for the process
    // (read-only after, so hosts on other threads share it safely).
    private const int DrawsPerPiece = 10;
    private static readonly double[] Draws = FixedDraws((ChunkCount + ScrapCount) * DrawsPerPiece);

    private static double[] FixedDraws(int count)
    {
        var random = new System.Random(17);
        var draws = new double[count];
        for (int i = 0; i < count; i++) draws[i] = random.NextDouble();
        return draws;
    }

    /// <summary>
    /// The motion arrays and the renderer list a burst works with, kept for the host: one burst
    /// plays at a time, and a later level's burst takes them over from the one destroyed with its level.
    /// </summary>
    private sealed class Scratch
    {
        public readonly Vector3[] Velocity = new Vector3[ChunkCount + ScrapCount];
        public readonly Vector3[] Spin = new Vector3[ChunkCount + ScrapCount];
        public readonly List<Renderer> Renderers = new(8);
        public BurstLook? Owner;
    }

    // The burst's object wakes when a toy first bursts in the level: its pieces are made then.
    protected override void Awake()
    {
        if (chunks.Length == 0 && scraps.Length == 0) (chunks, scraps) = WorkshopEffects.BurstPieces(Transform, scrapMaterial);
    }

    protected override void Start()
    {
        flashColor = flashMaterial.Color;
        ringColor = ringMaterial.Color;
        var manager = GameManager.instance;
        var toys = WorkshopContent.Current.Toys;
        int index = manager?.toyIndex ?? -1;
        var toy = manager != null && index >= 0 && index < manager.balloons.Length ? manager.balloons[index] : null;
        var kind = index >= 0 && index < toys.Count ? toys[index] : null;
        if (toy != null && toy.GetComponentInChildren<Renderer>() is { } body)
        {
            // A plush toy is already on its way when this first runs: the burst stays on the nozzle.
            var flown = toy.GetComponent<Toy>() is { } plush ? toy.Transform.Position - plush.startPos : Vector3.Zero;
            Transform.Position = body.WorldBounds.Center - flown;
        }
        bool balloon = toy != null && toy.GetComponent<Balloon>() != null;
        scrapMaterial.Color = kind?.Body ?? WorkshopPalette.Cotton;
        if (balloon)
        {
            // A balloon pops into shreds of rubber and nothing is left of it on the nozzle.
            var renderers = TakeScratch()?.Renderers ?? new List<Renderer>();
            toy!.GetComponentsInChildren(renderers);
            foreach (var r in renderers) r.Enabled = false;
            renderers.Clear();
            foreach (var chunk in chunks) chunk.GameObject.SetActive(false);
            Launch([], scraps, 1.3f);
        }
        else
        {
            puff.Play();
            Launch(chunks, scraps, 1f);
        }
        Face();
        Pose(0f);
    }

    protected override void LateUpdate()
    {
        if (age > 2f) return;
        float dt = Time.DeltaTime;
        age += dt;
        Fly(dt);
        if (age > RingTime + dt) return;
        Face();
        Pose(age);
    }

    /// <summary>
    /// Sends the pieces off from the burst: cotton chunks mostly along +x after the toy, scraps all
    /// round. Their own fixed sequence of draws, so the game's random numbers are left as they were.
    /// </summary>
    private void Launch(Transform[] cotton, Transform[] cloth, float strength)
    {
        cottonPieces = cotton;
        clothPieces = cloth;
        firstScrap = cotton.Length;
        pieceCount = cotton.Length + cloth.Length;
        var scratch = TakeScratch();
        velocity = scratch?.Velocity ?? new Vector3[pieceCount];
        spin = scratch?.Spin ?? new Vector3[pieceCount];
        drawn = 0;
        for (int i = 0; i < pieceCount; i++)
        {
            var piece = Piece(i);
            var dir = Vector3.Normalize(new Vector3(Next(-1f, 1f), Next(-0.3f, 1f), Next(-1f, 1f)));
            velocity[i] = i < firstScrap
                ? new Vector3(Next(3f, 7f), Next(0.5f, 2.5f), Next(-1f, 1f))
                : dir * Next(1.6f, 3.2f) * strength;
            spin[i] = new Vector3(Next(-720f, 720f), Next(-720f, 720f), Next(-720f, 720f));
            piece.Position = Transform.Position + dir * 0.12f;
            piece.LocalScale = Vector3.One * Next(0.7f, 1.3f);
            piece.GameObject.SetActive(true);
        }
    }

    private float Next(float min, float max) => min + (float)Draws[drawn++] * (max - min);

    private Transform Piece(int i) => i < firstScrap ? cottonPieces[i] : clothPieces[i - firstScrap];

    /// <summary>Makes the burst's draws and the host's scratch with the level, not when a toy first bursts.</summary>
    internal static void Ready()
    {
        _ = Draws.Length;
        HostLocal<Scratch>.Value ??= new Scratch();
    }

    /// <summary>The host's scratch for this burst; null (make its own) while another live burst holds it.</summary>
    private Scratch? TakeScratch()
    {
        var scratch = HostLocal<Scratch>.Value ??= new Scratch();
        if (scratch.Owner != null && scratch.Owner != this && !scratch.Owner.IsDestroyed) return null;
        if (pieceCount > scratch.Velocity.Length) return null;
        scratch.Owner = this;
        return scratch;
    }

    protected override void OnDestroy()
    {
        if (HostLocal<Scratch>.Value is { } scratch && scratch.Owner == this) scratch.Owner = null;
    }

    /// <summary>The pieces fly, fall, tumble and shrink away; scraps flutter down, slowed by the air.</summary>
    private void Fly(float dt)
    {
        for (int i = 0; i < pieceCount; i++)
        {
            var piece = Piece(i);
            if (!piece.GameObject.ActiveSelf) continue;
            bool scrap = i >= firstScrap;
            velocity[i] += new Vector3(0f, scrap ? -3f : -5f, 0f) * dt;
            if (scrap) velocity[i] *= MathF.Max(0f, 1f - 1.8f * dt);
            piece.Position += velocity[i] * dt;
            piece.Rotate(spin[i] * dt);
            if (age > 1.4f) piece.LocalScale = Mathx.MoveTowards(piece.LocalScale, Vector3.Zero, 2f * dt);
            if (age >= 2f) piece.GameObject.SetActive(false);
        }
    }

    private void Face()
    {
        if (Camera.Main is not { } camera) return;
        var towards = camera.Transform.Position - Transform.Position;
        if (towards.LengthSquared() < 1e-6f) return;
        var rotation = Rotations.LookRotation(Vector3.Normalize(towards));
        flash.Rotation = rotation;
        ring.Rotation = rotation;
    }

    /// <summary>The flash and the ring at <paramref name="t"/> seconds after the burst.</summary>
    private void Pose(float t)
    {
        float f = Mathx.Clamp01(t / FlashTime);
        float flashScale = 0.6f + 0.7f * MathF.Sqrt(f);
        flash.LocalScale = new Vector3(flashScale);
        flash.Rotate(new Vector3(0f, 0f, 30f * f));
        float fade = 1f - f * f * f;
        flashMaterial.Color = flashColor.WithAlpha(fade);
        flash.GameObject.SetActive(f < 1f);

        float g = Mathx.Clamp01(t / RingTime);
        float ringScale = 0.25f + 0.85f * (1f - (1f - g) * (1f - g));
        ring.LocalScale = new Vector3(ringScale, ringScale, 1f);
        ringMaterial.Color = ringColor.WithAlpha(1f - g);
        ring.GameObject.SetActive(g < 1f);
    }
}
