using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;
using Tarvelock.Games.Runner;

namespace Tarvelock.Games.Scenes.RunnerArt;

/// <summary>The runner's particles (a puff of dust, a splash, confetti) and the finish arch.</summary>
internal static class RunnerEffects
{
    private static readonly Quaternion Upwards = Rotations.LookRotation(Vector3.UnitY, Vector3.UnitZ);

    /// <summary>
    /// Has <paramref name="ps"/> take the room for <paramref name="particles"/> particles now, as
    /// the run's scene is made, and show none: the host keeps the arrays of a scene's emitters for
    /// the next scene's, so only the first run would make them, at its first burst, mid-run.
    /// </summary>
    public static void TakeRoom(ParticleSystem ps, int particles)
    {
        ps.Burst(particles);
        ps.Clear();
    }

    public static ParticleSystem Puff(Transform parent)
    {
        var go = new GameObject("Puff", parent);
        go.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        go.Transform.Rotation = Upwards;
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.MaxParticles = 40;
        ps.Rate = 0f;
        ps.Lifetime = 0.7f;
        ps.LifetimeVariation = 0.2f;
        ps.Speed = 3.2f;
        ps.SpeedVariation = 1.2f;
        ps.StartSize = 0.55f;
        ps.StartSizeVariation = 0.2f;
        ps.StartColor = RunnerPalette.Pier;
        ps.StartColor2 = RunnerPalette.Crate;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.4f;
        ps.GravityModifier = -0.1f;
        ps.SizeOverLife = t => 0.6f + 0.8f * t;
        return ps;
    }

    public static ParticleSystem Splash(Transform parent)
    {
        var go = new GameObject("Splash", parent);
        go.Transform.LocalPosition = new Vector3(0f, -3.6f, 1f);
        go.Transform.Rotation = Upwards;
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 0.35f;
        ps.MaxParticles = 80;
        ps.Rate = 160f;
        ps.Lifetime = 0.9f;
        ps.Speed = 5f;
        ps.SpeedVariation = 1.5f;
        ps.StartSize = 0.3f;
        ps.StartColor = Color.White;
        ps.StartColor2 = RunnerPalette.Gem;
        ps.ConeAngle = 30f;
        ps.GravityModifier = 1f;
        return ps;
    }

    // The arch's look is the same in every run: made once and shared by every run's scene.
    private static readonly Lazy<Mesh> archMesh = new(ArchMesh);
    private static readonly Material archMaterial = new(Color.White);

    private static Mesh ArchMesh()
    {
        var kit = new MeshKit();
        // Low enough that the following camera passes over it and looks down through it.
        for (int i = 0; i < 5; i++)
        {
            var c = i % 2 == 0 ? RunnerPalette.Hazard : RunnerPalette.HazardStripe;
            kit.Box(new Vector3(-3.5f, 0.3f + i * 0.6f, 0f), new Vector3(0.5f, 0.6f, 0.5f), c);
            kit.Box(new Vector3(3.5f, 0.3f + i * 0.6f, 0f), new Vector3(0.5f, 0.6f, 0.5f), c);
        }
        for (int i = 0; i < 12; i++)
        {
            for (int j = 0; j < 2; j++)
            {
                var c = (i + j) % 2 == 0 ? RunnerPalette.Ink : RunnerPalette.HazardStripe;
                kit.Box(new Vector3(-3.3f + 0.6f * (i + 0.5f), 3.05f + j * 0.4f, 0f), new Vector3(0.6f, 0.4f, 0.3f), c);
            }
        }
        kit.Box(new Vector3(0f, 0.02f, 0f), new Vector3(6f, 0.06f, 0.6f), RunnerPalette.HazardStripe);
        return kit.Build("Finish Arch")!;
    }

    /// <summary>The finish: a striped arch over the track with a chequered banner, and confetti that bursts when the runner passes.</summary>
    public static GameObject FinishArch(string name)
    {
        var go = new GameObject(name);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = archMesh.Value;
        r.SharedMaterial = archMaterial;

        var confetti = new GameObject("Confetti", go.Transform);
        confetti.Transform.LocalPosition = new Vector3(0f, 3.4f, 0f);
        confetti.Transform.Rotation = Upwards;
        var ps = confetti.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 1.2f;
        ps.MaxParticles = 220;
        ps.Rate = 150f;
        ps.BurstOnPlay = 60;
        ps.Lifetime = 2.6f;
        ps.LifetimeVariation = 0.6f;
        ps.Speed = 7f;
        ps.SpeedVariation = 2.5f;
        ps.StartSize = 0.22f;
        ps.StartColor = RunnerPalette.Gold;
        ps.StartColor2 = RunnerPalette.Wall;
        ps.ConeAngle = 55f;
        ps.GravityModifier = 0.45f;
        ps.ColorOverLife = null;
        ps.Sprite = ParticleSprite.Square;
        go.AddComponent<FinishCelebration>().Confetti = ps;
        return go;
    }
}

/// <summary>Bursts the finish's confetti once, when the run is finished.</summary>
internal sealed class FinishCelebration : Component
{
    public ParticleSystem? Confetti;
    private bool done;

    // The confetti rests off until the finish: an idle emitter still costs every frame. It is
    // switched off only after it was created, so it draws its generator as before.
    protected override void Start()
    {
        if (Confetti == null) return;
        RunnerEffects.TakeRoom(Confetti, 1);
        Confetti.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (done || Player.player is not { isLevelFinished: true }) return;
        done = true;
        if (Confetti == null) return;
        Confetti.GameObject.SetActive(true);
        Confetti.Play();
    }
}
