using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;
using Tarvelock.Games.Runner;
using Tarvelock.Games.Scenes.Art;

namespace Tarvelock.Games.Scenes.RunnerArt;

/// <summary>
/// The runner's figure, posed from the player's state every frame: standing and bouncing on its
/// toes while it waits, a run cycle that leans into the steering, a tumble with a puff of dust
/// after a hit, a drop into the sea after a fall, and a cheer at the finish.
/// </summary>
internal sealed class RunnerFigure : Component
{
    public const float Scale = 1.45f;

    public FigureRig? Rig;
    public Transform? Model;
    public ParticleSystem? Puff;
    public ParticleSystem? Splash;
    private float phase;
    private float lean;
    private bool puffed;

    /// <summary>A runner in a tunic and cap; no animator, as <see cref="LateUpdate"/> poses it.</summary>
    public static readonly FigureDescription Look = new()
    {
        Name = "Runner",
        Silhouette = FigureSilhouette.Tunic,
        Robe = RunnerPalette.Runner,
        Trim = RunnerPalette.RunnerTrim,
        Headwear = FigureHeadwear.Cap,
        BeltColor = new Color(0.72f, 0.6f, 0.4f),
    };

    // The figure's meshes are made once: every run's scene makes its runner from the same template.
    private static readonly Lazy<Template> template = new(() => FigureBuilder.BuildTemplate(Look));

    public static GameObject Build(Transform player)
    {
        var figure = template.Value.Instantiate(player);
        figure.Transform.LocalScale = new Vector3(Scale);
        // Posed here, not by a facing that turns it towards onlookers.
        if (figure.GetComponent<FigureFacing>() is { } facing) facing.Enabled = false;
        var poser = player.GameObject.AddComponent<RunnerFigure>();
        poser.Rig = figure.GetComponent<FigureRig>();
        poser.Model = figure.Transform;
        poser.Puff = RunnerEffects.Puff(player);
        poser.Splash = RunnerEffects.Splash(player);
        return figure;
    }

    // The dust and the splash rest off until the run ends: an idle emitter still costs every frame.
    // They are switched off only after they were created, so each draws its generator as before.
    protected override void Start()
    {
        if (Puff != null)
        {
            RunnerEffects.TakeRoom(Puff, PuffParticles);
            Puff.GameObject.SetActive(false);
        }
        if (Splash != null)
        {
            RunnerEffects.TakeRoom(Splash, 1);
            Splash.GameObject.SetActive(false);
        }
    }

    private const int PuffParticles = 28;

    private static void Wake(ParticleSystem? ps)
    {
        if (ps != null && !ps.GameObject.ActiveSelf) ps.GameObject.SetActive(true);
    }

    protected override void LateUpdate()
    {
        var player = Player.player;
        if (player == null || Rig == null || Model == null) return;
        float dt = Time.DeltaTime;
        float now = Time.GameTime;
        if (player.endGame && !player.isLevelFinished) { Die(player, now - player.EndTime); return; }
        if (player.isLevelFinished) { Cheer(now - player.EndTime); return; }
        if (!player.isLevelStarted) { Wait(now); return; }

        // About 2.6 strides a second at the default speed.
        phase += dt * player.playerSpeed * 0.26f * MathF.Tau;
        float s = MathF.Sin(phase);
        float bounce = MathF.Abs(MathF.Cos(phase)) * 0.05f;
        lean = Mathx.MoveTowards(lean, System.Math.Clamp(-player.SteerVelocity * 2.2f, -22f, 22f), 140f * dt);
        Model.LocalPosition = new Vector3(0f, bounce, 0f);
        Model.LocalRotation = Rotations.Euler(8f, 0f, lean);
        Pose(legL: 45f * s, legR: -45f * s, armL: new Vector3(-50f * s, 0f, -8f), armR: new Vector3(50f * s, 0f, 8f), torso: 12f);
    }

    private void Wait(float now)
    {
        float b = MathF.Abs(MathF.Sin(now * 4f));
        Model!.LocalPosition = new Vector3(0f, b * 0.04f, 0f);
        Model.LocalRotation = Quaternion.Identity;
        Pose(legL: -4f, legR: 4f, armL: new Vector3(-20f, 0f, -14f), armR: new Vector3(-20f, 0f, 14f), torso: 4f * b);
    }

    private void Cheer(float t)
    {
        float hop = MathF.Abs(MathF.Sin(t * 7f)) * 0.35f * MathF.Max(0f, 1f - t * 0.25f);
        Model!.LocalPosition = new Vector3(0f, hop, 0f);
        // Turns round to the camera while it cheers.
        Model.LocalRotation = Rotations.Euler(0f, 180f * Mathx.Smoothstep(0f, 0.6f, t), 0f);
        float wave = MathF.Sin(t * 12f) * 12f;
        Pose(legL: -10f, legR: 10f, armL: new Vector3(0f, 0f, -150f + wave), armR: new Vector3(0f, 0f, 150f - wave), torso: -6f);
    }

    private void Die(Player player, float t)
    {
        if (!puffed)
        {
            puffed = true;
            if (player.deathCause == DeathCause.Fell)
            {
                Wake(Splash);
                Splash?.Play();
            }
            else
            {
                Wake(Puff);
                Puff?.Burst(PuffParticles);
            }
        }
        if (player.deathCause == DeathCause.Fell)
        {
            // Drops off the edge and spins down into the sea.
            float y = -4.9f * t * t;
            Model!.LocalPosition = new Vector3(0f, y, 0.8f * t);
            Model.LocalRotation = Rotations.Euler(-70f * t, 0f, 200f * t);
            if (t > 0.7f && Splash is { IsPlaying: false } && y > -6f)
            {
                Wake(Splash);
                Splash.Play();
            }
            Pose(legL: 30f, legR: -30f, armL: new Vector3(0f, 0f, -130f), armR: new Vector3(0f, 0f, 130f), torso: -10f);
            return;
        }
        // Knocked back: a short arc backwards, a tumble, flat on the back.
        float k = Mathx.Clamp01(t / 0.55f);
        float arc = 1.2f * MathF.Sin(MathF.PI * k);
        Model!.LocalPosition = new Vector3(0f, arc * 0.7f + 0.12f * k, -1.6f * Mathx.SmoothLerp(0f, 1f, k));
        Model.LocalRotation = Rotations.Euler(-90f * Mathx.SmoothLerp(0f, 1f, k), 0f, 20f * k);
        Pose(legL: -30f * k, legR: -10f * k, armL: new Vector3(-160f * k, 0f, -40f * k), armR: new Vector3(-150f * k, 0f, 40f * k), torso: -15f * k);
    }

    private void Pose(float legL, float legR, Vector3 armL, Vector3 armR, float torso)
    {
        var r = Rig!;
        if (r.LegL != null) r.LegL.LocalRotation = Rotations.Euler(legL, 0f, 0f);
        if (r.LegR != null) r.LegR.LocalRotation = Rotations.Euler(legR, 0f, 0f);
        if (r.ArmL != null) r.ArmL.LocalRotation = Rotations.Euler(armL);
        if (r.ArmR != null) r.ArmR.LocalRotation = Rotations.Euler(armR);
        if (r.Torso != null) r.Torso.LocalRotation = Rotations.Euler(torso, 0f, 0f);
        if (r.Hips != null) r.Hips.LocalPosition = r.HipsRest;
    }
}
