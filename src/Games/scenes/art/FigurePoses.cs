using System.Numerics;
using Tarvelock.Engine.Animation;

namespace Tarvelock.Games.Scenes.Art;

/// <summary>
/// The poses of a standing figure, as functions of the time into their clip (seconds): walking,
/// idling, content and sulking stances, and eight short reactions (a cheer, a bow, applause, a
/// twirl; a stomp, a slump, a plea, sobbing). A game's animator controller makes its states from
/// them with <see cref="Clip"/>, so every figure of the product moves alike.
/// </summary>
public static class FigurePoses
{
    /// <summary>
    /// A clip that poses the animator's <see cref="FigureRig"/> every frame with
    /// <paramref name="pose"/>, given the clip's time and the seconds since its state began.
    /// </summary>
    public static AnimationClip Clip(string name, float length, bool loop, Func<float, float, FigurePose> pose)
    {
        var clip = new AnimationClip(name, length, loop);
        clip.Pose = p =>
        {
            var rig = p.Animator.GetComponent<FigureRig>();
            if (rig == null) return;
            // Time since the state began (not wrapped) keeps a held pose breathing.
            rig.Apply(p, pose(p.Time, (float)p.StateTime));
        };
        return clip;
    }

    // ---- shaping helpers; t is seconds into the clip ----

    /// <summary>A sine of <paramref name="hz"/> cycles a second, from -1 to 1.</summary>
    public static float Wave(float t, float hz, float phase = 0f) => MathF.Sin((t * hz + phase) * MathF.Tau);

    /// <summary>0 to 1 over [a, b], smoothly.</summary>
    public static float Ramp(float t, float a, float b)
    {
        float x = System.Math.Clamp((t - a) / (b - a), 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    /// <summary>Up at a, down at b: 0 → 1 → 0, smoothly.</summary>
    public static float Window(float t, float a, float b, float fade = 0.2f) => Ramp(t, a, a + fade) * (1f - Ramp(t, b - fade, b));

    // ---- poses ----

    public static FigurePose Walk(float t)
    {
        float s = MathF.Sin(t / 0.56f * MathF.Tau);
        float c2 = MathF.Cos(t / 0.56f * MathF.Tau * 2f);
        var f = FigurePose.Rest;
        f.LegL = -30f * s;
        f.LegR = 30f * s;
        f.ArmL = new Vector3(26f * s, 0f, -7f);
        f.ArmR = new Vector3(-26f * s, 0f, 7f);
        f.Lift = 0.022f * (c2 * 0.5f + 0.5f);
        f.Torso = new Vector3(4f, 6f * s, 0f);
        f.Head = new Vector3(-2f, -4f * s, 0f);
        f.Sway = 2.5f * s;
        return f;
    }

    public static FigurePose Idle(float t)
    {
        float breathe = Wave(t, 1f / 3.2f);
        var f = FigurePose.Rest;
        f.Torso = new Vector3(1.5f * breathe, 0f, 0f);
        f.Head = new Vector3(-3f + breathe * 1.5f, 8f * Wave(t, 1f / 3.2f, 0.2f), 2f * breathe);
        f.ArmL += new Vector3(-3f * breathe, 0f, -1.5f * breathe);
        f.ArmR += new Vector3(3f * breathe, 0f, 1.5f * breathe);
        f.Lift = 0.006f * breathe;
        f.Sway = 1.2f * breathe;
        return f;
    }

    public static FigurePose Pleased(float t)
    {
        float w = Wave(t, 1f / 2.4f);
        var f = FigurePose.Rest;
        // Hands on the hips, swaying contentedly.
        f.ArmL = new Vector3(-12f, 25f, -48f);
        f.ArmR = new Vector3(-12f, -25f, 48f);
        f.Sway = 4f * w;
        f.Head = new Vector3(-8f, 0f, -6f * w);
        f.Torso = new Vector3(-3f, 0f, 0f);
        f.Lift = 0.01f * MathF.Abs(w);
        return f;
    }

    public static FigurePose Sulking(float t)
    {
        float w = Wave(t, 1f / 3f);
        var f = FigurePose.Rest;
        f.Torso = new Vector3(10f + 1.5f * w, 0f, 0f);
        f.Head = new Vector3(22f, 12f * Wave(t, 1f / 6f), 0f);
        // Arms crossed in front.
        f.ArmL = new Vector3(-62f, -20f, 38f);
        f.ArmR = new Vector3(-68f, 20f, -38f);
        f.Lift = -0.01f;
        return f;
    }

    public static FigurePose Cheer(float t)
    {
        var f = FigurePose.Rest;
        // Two leaps with both arms flung up, then fists pumping.
        float leap = t < 1.2f ? MathF.Max(0f, MathF.Sin(t / 0.6f * MathF.PI)) : 0f;
        float up = Window(t, 0f, 1.5f, 0.15f);
        float pump = Wave(t, 3f) * 12f;
        f.Lift = 0.2f * leap - 0.04f * (1f - leap) * up;
        f.ArmL = new Vector3(-10f, 0f, -150f - pump * up);
        f.ArmR = new Vector3(-10f, 0f, 150f + pump * up);
        f.ArmL = Vector3.Lerp(new Vector3(-40f, 0f, -30f), f.ArmL, up);
        f.ArmR = Vector3.Lerp(new Vector3(-40f, 0f, 30f), f.ArmR, up);
        f.LegL = -18f * leap;
        f.LegR = 10f * leap;
        f.Head = new Vector3(-18f * up, 0f, 0f);
        f.Torso = new Vector3(-6f * up, 0f, 0f);
        return f;
    }

    public static FigurePose Bow(float t)
    {
        var f = FigurePose.Rest;
        float down = Ramp(t, 0.05f, 0.6f) * (1f - Ramp(t, 1.4f, 2.0f));
        f.Torso = new Vector3(55f * down, 0f, 0f);
        f.Head = new Vector3(12f * down, 0f, 0f);
        // One hand sweeps to the heart, the other out behind.
        f.ArmR = new Vector3(-70f * down, -30f * down, 6f - 26f * down);
        f.ArmL = new Vector3(40f * down, 0f, -6f - 30f * down);
        f.LegR = 14f * down;
        f.LegL = -6f * down;
        f.Lift = -0.02f * down;
        return f;
    }

    public static FigurePose Applaud(float t)
    {
        var f = FigurePose.Rest;
        float on = Window(t, 0f, 2.1f, 0.2f);
        float clap = MathF.Abs(Wave(t, 2.5f));
        f.ArmL = Vector3.Lerp(f.ArmL, new Vector3(-72f, 0f, 8f + 26f * clap), on);
        f.ArmR = Vector3.Lerp(f.ArmR, new Vector3(-72f, 0f, -8f - 26f * clap), on);
        f.Lift = 0.05f * MathF.Abs(Wave(t, 1.6f)) * on;
        f.Head = new Vector3(-10f * on, 0f, 6f * Wave(t, 1.6f) * on);
        f.Torso = new Vector3(-4f * on, 0f, 0f);
        return f;
    }

    public static FigurePose Twirl(float t)
    {
        var f = FigurePose.Rest;
        float spin = Ramp(t, 0.05f, 1.05f);
        float arms = Window(t, 0f, 1.25f, 0.15f);
        f.Spin = 360f * spin;
        f.Lift = 0.08f * MathF.Sin(spin * MathF.PI);
        f.Arms(-10f, 0f, 85f * arms + 6f);
        // Then a fist thrown up.
        float pump = Window(t, 1.2f, 2.2f, 0.15f);
        f.ArmR = Vector3.Lerp(f.ArmR, new Vector3(-165f + 10f * Wave(t, 3f), 0f, 10f), pump);
        f.Head = new Vector3(-12f * pump, 0f, 0f);
        f.LegL = -12f * MathF.Sin(spin * MathF.PI);
        return f;
    }

    public static FigurePose Stomp(float t)
    {
        var f = FigurePose.Rest;
        float on = Window(t, 0f, 2.15f, 0.15f);
        // Three stomps, alternating feet.
        float cycle = t / 0.6f;
        int step = (int)cycle;
        float k = cycle - step;
        float lift = step < 3 ? MathF.Sin(MathF.Min(k / 0.6f, 1f) * MathF.PI) : 0f;
        if (step % 2 == 0) f.LegL = -35f * lift; else f.LegR = -35f * lift;
        f.Lift = -0.03f * on + 0.03f * lift;
        f.Torso = new Vector3(14f * on, 0f, 0f);
        f.Head = new Vector3(-6f * on, 10f * Wave(t, 4f) * on, 0f);
        // Fists down and out, shaking.
        float shake = 6f * Wave(t, 7f);
        f.ArmL = Vector3.Lerp(f.ArmL, new Vector3(18f + shake, 0f, -28f), on);
        f.ArmR = Vector3.Lerp(f.ArmR, new Vector3(18f - shake, 0f, 28f), on);
        return f;
    }

    public static FigurePose Slump(float t)
    {
        var f = FigurePose.Rest;
        float down = Ramp(t, 0.1f, 0.9f);
        f.Torso = new Vector3(22f * down, 0f, 0f);
        f.Head = new Vector3(30f * down, 18f * Wave(t, 0.8f) * Ramp(t, 0.6f, 1.0f), 0f);
        f.Arms(-10f * down, 0f, 2f);
        f.Lift = -0.05f * down;
        f.LegL = -4f * down;
        return f;
    }

    public static FigurePose Plead(float t)
    {
        var f = FigurePose.Rest;
        float on = Window(t, 0f, 2.1f, 0.25f);
        // Two shrugs with open palms.
        float shrug = MathF.Max(0f, Wave(t, 1f, -0.1f));
        f.Arms(-55f * on, 0f, 6f + (40f + 10f * shrug) * on);
        f.Lift = 0.03f * shrug * on;
        f.Head = new Vector3(-6f * on, 0f, 16f * Wave(t, 0.5f) * on);
        f.Torso = new Vector3(-8f * on, 0f, 0f);
        return f;
    }

    public static FigurePose Sob(float t)
    {
        var f = FigurePose.Rest;
        float on = Ramp(t, 0f, 0.35f) * (1f - Ramp(t, 1.9f, 2.2f));
        float sob = MathF.Abs(Wave(t, 3f));
        // Both hands over the face, shoulders heaving.
        f.ArmL = Vector3.Lerp(f.ArmL, new Vector3(-118f, 0f, 42f), on);
        f.ArmR = Vector3.Lerp(f.ArmR, new Vector3(-118f, 0f, -42f), on);
        f.Torso = new Vector3((16f + 4f * sob) * on, 0f, 0f);
        f.Head = new Vector3(24f * on, 0f, 0f);
        f.Lift = (-0.04f + 0.02f * sob) * on;
        return f;
    }
}
