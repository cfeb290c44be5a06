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
        // The stuffing that streams out after the toy as it flies off along +x.
        look.trail = Particles("Stuffing Trail", go.Transform, Vector3.Zero, ps =>
        {
            ps.BurstOnPlay = 35;
            ps.Lifetime = 1.2f;
            ps.LifetimeVariation = 0.4f;
            ps.Speed = 4.5f;
            ps.SpeedVariation = 2.5f;
            ps.StartSize = 0.16f;
            ps.StartSizeVariation = 0.06f;
            ps.StartColor = Color.FromHex("#F7F3EC");
            ps.StartColor2 = Color.FromHex("#D9D0C2");
            ps.Sprite = ParticleSprite.Disc;
            ps.GravityModifier = 0.35f;
            ps.Shape = ParticleShape.Cone;
            ps.ConeAngle = 40f;
            ps.ShapeRadius = 0.12f;
        });
        look.trail.Transform.LocalRotation = Rotations.Euler(0f, 90f, 0f);
        look.scraps = Particles("Cloth Scraps", go.Transform, Vector3.Zero, ps =>
        {
            ps.BurstOnPlay = 26;
            ps.Lifetime = 1.3f;
            ps.LifetimeVariation = 0.4f;
            ps.Speed = 2.6f;
            ps.SpeedVariation = 1.2f;
            ps.StartSize = 0.07f;
            ps.StartSizeVariation = 0.03f;
            ps.GravityModifier = 0.6f;
            ps.Shape = ParticleShape.Sphere;
            ps.ShapeRadius = 0.2f;
            ps.Sprite = ParticleSprite.Square;
        });

        var flash = new GameObject("Burst Flash", go.Transform);
        look.flash = flash.Transform;
        // Blended, not added: over the light wall a glow alone would not show.
        look.flashMaterial = new Material(new Color(1f, 0.97f, 0.7f)) { Lit = false, DoubleSided = true };
        var star = flash.AddComponent<MeshRenderer>();
        star.Mesh = StarMesh(10, 0.6f, 0.2f);
        star.SharedMaterial = look.flashMaterial;
        var ring = new GameObject("Burst Ring", go.Transform);
        look.ring = ring.Transform;
        look.ringMaterial = new Material(new Color(1f, 0.8f, 0.3f)) { Lit = false, DoubleSided = true };
        var ringRenderer = ring.AddComponent<MeshRenderer>();
        ringRenderer.Mesh = new MeshKit().Torus(Vector3.Zero, 0.5f, 0.05f, Color.White, 28, 4, new Vector3(90f, 0f, 0f)).Build("Burst ring");
        ringRenderer.SharedMaterial = look.ringMaterial;
        go.SetActive(false);
        return go;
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
            colors[i + 1] = i % 2 == 0 ? new Color(1f, 0.62f, 0.15f, 0.5f) : new Color(1f, 0.85f, 0.4f, 1f);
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
    public const float FlashTime = 0.45f;
    public const float RingTime = 0.6f;

    public ParticleSystem puff = null!;
    public ParticleSystem trail = null!;
    public ParticleSystem scraps = null!;
    public Transform flash = null!;
    public Transform ring = null!;
    public Material flashMaterial = null!;
    public Material ringMaterial = null!;

    private Color flashColor;
    private Color ringColor;
    private float age;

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
        var cloth = kind?.Body ?? WorkshopPalette.Cotton;
        scraps.StartColor = cloth;
        scraps.StartColor2 = kind != null ? kind.Accent : cloth;
        bool balloon = toy != null && toy.GetComponent<Balloon>() != null;
        if (balloon)
        {
            // A balloon pops into shreds of rubber and nothing is left of it on the nozzle.
            scraps.BurstOnPlay = 40;
            scraps.Speed = 3.4f;
            foreach (var r in toy!.GetComponentsInChildren<Renderer>()) r.Enabled = false;
        }
        else
        {
            puff.Play();
            trail.Play();
        }
        scraps.Play();
        Face();
        Pose(0f);
    }

    protected override void LateUpdate()
    {
        if (age > RingTime) return;
        age += Time.DeltaTime;
        Face();
        Pose(age);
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
        float fade = 1f - f * f;
        flashMaterial.Color = flashColor.WithAlpha(fade);
        flash.GameObject.SetActive(f < 1f);

        float g = Mathx.Clamp01(t / RingTime);
        float ringScale = 0.25f + 0.85f * (1f - (1f - g) * (1f - g));
        ring.LocalScale = new Vector3(ringScale, ringScale, 1f);
        ringMaterial.Color = ringColor.WithAlpha(1f - g);
        ring.GameObject.SetActive(g < 1f);
    }
}
