using System.Numerics;
using Tarvelock.Engine.Animation;
using static Tarvelock.Games.Court.AnimatorParameters;

namespace Tarvelock.Games.Scenes.CourtArt;

/// <summary>
/// The animator controllers of the court's figures, driven only by the court's four parameters.
/// A petitioner walks while "characterInPlace" is false, idles at the throne, and once
/// "isAnswered" is set plays one of four reactions to a yes or four to a no, picked by "answer"
/// and "RandAnim"; a reaction then settles into a pleased or a sulking stance until the figure
/// walks off. The queen sits, pays attention while a petitioner stands before her, reacts to her
/// own answer and sits back on the confirming tap. Poses are computed from primitives' joints
/// (<see cref="FigureRig"/>); one controller serves every figure.
/// </summary>
public static class FigureAnimations
{
    public const string Walk = "Walk";
    public const string Idle = "Idle";
    public const string Pleased = "Pleased";
    public const string Sulking = "Sulking";

    /// <summary>The four reactions to a yes, by "RandAnim": a cheer, a bow, applause, a twirl.</summary>
    public static readonly string[] YesReactions = ["Cheer", "Bow", "Applaud", "Twirl"];

    /// <summary>The four reactions to a no, by "RandAnim": a stomp, a slump, a plea, sobbing.</summary>
    public static readonly string[] NoReactions = ["Stomp", "Slump", "Plead", "Sob"];

    public const string Seated = "Seated";
    public const string Attentive = "Attentive";
    public const string Grant = "Grant";
    public const string Refuse = "Refuse";

    private static readonly Lazy<AnimatorController> petitioner = new(BuildPetitioner);
    private static readonly Lazy<AnimatorController> queen = new(BuildQueen);

    /// <summary>The controller every petitioner's figure plays.</summary>
    public static AnimatorController Petitioner => petitioner.Value;

    /// <summary>The queen's controller.</summary>
    public static AnimatorController Queen => queen.Value;

    private static AnimationClip Clip(string name, float length, bool loop, Func<float, float, FigurePose> pose)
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

    private static AnimatorController BuildPetitioner()
    {
        var c = new AnimatorController("Petitioner");
        c.AddBool(CHARACTER_IN_PLACE).AddBool(IS_ANSWERED).AddBool(ANSWER).AddInt(RAND_ANIM);
        c.AddState(Walk, Clip(Walk, 0.56f, true, WalkPose));
        c.AddState(Idle, Clip(Idle, 3.2f, true, (t, _) => IdlePose(t)));
        c.AddState(Pleased, Clip(Pleased, 2.4f, true, (t, _) => PleasedPose(t)));
        c.AddState(Sulking, Clip(Sulking, 3.0f, true, (t, _) => SulkingPose(t)));
        Func<float, float, FigurePose>[] yes = [(t, _) => CheerPose(t), (t, _) => BowPose(t), (t, _) => ApplaudPose(t), (t, _) => TwirlPose(t)];
        Func<float, float, FigurePose>[] no = [(t, _) => StompPose(t), (t, _) => SlumpPose(t), (t, _) => PleadPose(t), (t, _) => SobPose(t)];
        for (int i = 0; i < 4; i++)
        {
            c.AddState(YesReactions[i], Clip(YesReactions[i], ReactionLength, false, yes[i]));
            c.AddState(NoReactions[i], Clip(NoReactions[i], ReactionLength, false, no[i]));
        }
        c.SetDefaultState(Walk);

        // Walking whenever the figure is not in place: on its way in, and again on its way out.
        c.AddAnyStateTransition(Walk).IfNot(CHARACTER_IN_PLACE).Fade(0.2f);
        c.AddTransition(Walk, Idle).If(CHARACTER_IN_PLACE).IfNot(IS_ANSWERED).Fade(0.25f);
        foreach (var from in new[] { Walk, Idle })
        {
            for (int i = 0; i < 4; i++)
            {
                c.AddTransition(from, YesReactions[i]).If(CHARACTER_IN_PLACE).If(IS_ANSWERED).If(ANSWER).WhenEquals(RAND_ANIM, i).Fade(0.15f);
                c.AddTransition(from, NoReactions[i]).If(CHARACTER_IN_PLACE).If(IS_ANSWERED).IfNot(ANSWER).WhenEquals(RAND_ANIM, i).Fade(0.15f);
            }
        }
        for (int i = 0; i < 4; i++)
        {
            c.AddTransition(YesReactions[i], Pleased).AfterExitTime(1f).Fade(0.35f);
            c.AddTransition(NoReactions[i], Sulking).AfterExitTime(1f).Fade(0.35f);
        }
        return c;
    }

    /// <summary>Seconds each reaction plays before the figure settles.</summary>
    public const float ReactionLength = 2.2f;

    private static AnimatorController BuildQueen()
    {
        var c = new AnimatorController("Queen");
        c.AddBool(CHARACTER_IN_PLACE).AddBool(IS_ANSWERED).AddBool(ANSWER);
        c.AddState(Seated, Clip(Seated, 4f, true, (t, _) => SeatedPose(t)));
        c.AddState(Attentive, Clip(Attentive, 3f, true, (t, _) => AttentivePose(t)));
        c.AddState(Grant, Clip(Grant, 2f, false, GrantPose));
        c.AddState(Refuse, Clip(Refuse, 2f, false, RefusePose));
        c.SetDefaultState(Seated);
        c.AddTransition(Seated, Attentive).If(CHARACTER_IN_PLACE).IfNot(IS_ANSWERED).Fade(0.4f);
        foreach (var from in new[] { Seated, Attentive })
        {
            c.AddTransition(from, Grant).If(IS_ANSWERED).If(ANSWER).Fade(0.2f);
            c.AddTransition(from, Refuse).If(IS_ANSWERED).IfNot(ANSWER).Fade(0.2f);
        }
        c.AddTransition(Attentive, Seated).IfNot(CHARACTER_IN_PLACE).Fade(0.5f);
        c.AddTransition(Grant, Seated).IfNot(IS_ANSWERED).Fade(0.5f);
        c.AddTransition(Refuse, Seated).IfNot(IS_ANSWERED).Fade(0.5f);
        return c;
    }

    // ---- petitioner poses; t is seconds into the clip ----

    private static float Wave(float t, float hz, float phase = 0f) => MathF.Sin((t * hz + phase) * MathF.Tau);

    /// <summary>0 to 1 over [a, b], smoothly.</summary>
    private static float Ramp(float t, float a, float b)
    {
        float x = System.Math.Clamp((t - a) / (b - a), 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    /// <summary>Up at a, down at b: 0 → 1 → 0, smoothly.</summary>
    private static float Window(float t, float a, float b, float fade = 0.2f) => Ramp(t, a, a + fade) * (1f - Ramp(t, b - fade, b));

    private static FigurePose WalkPose(float t, float _)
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

    private static FigurePose IdlePose(float t)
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

    private static FigurePose PleasedPose(float t)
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

    private static FigurePose SulkingPose(float t)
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

    private static FigurePose CheerPose(float t)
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

    private static FigurePose BowPose(float t)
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

    private static FigurePose ApplaudPose(float t)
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

    private static FigurePose TwirlPose(float t)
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

    private static FigurePose StompPose(float t)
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

    private static FigurePose SlumpPose(float t)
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

    private static FigurePose PleadPose(float t)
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

    private static FigurePose SobPose(float t)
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

    // ---- the queen's poses (seated: the legs are part of the throne's seat) ----

    private static FigurePose SeatedPose(float t)
    {
        float breathe = Wave(t, 0.25f);
        var f = new FigurePose
        {
            Torso = new Vector3(-4f + 1.2f * breathe, 0f, 0f),
            Head = new Vector3(2f, 14f * Wave(t, 0.125f), 2f * breathe),
            // Left hand on the armrest, the right holding the sceptre upright.
            ArmL = new Vector3(-38f, 0f, -14f),
            ArmR = new Vector3(-52f + 2f * breathe, 0f, 10f),
        };
        return f;
    }

    private static FigurePose AttentivePose(float t)
    {
        float breathe = Wave(t, 1f / 3f);
        return new FigurePose
        {
            Torso = new Vector3(8f + 1.2f * breathe, 0f, 0f),
            Head = new Vector3(-2f, 4f * Wave(t, 1f / 6f), 6f),
            ArmL = new Vector3(-62f, 0f, 20f),
            ArmR = new Vector3(-56f, 0f, 10f),
        };
    }

    private static FigurePose GrantPose(float t, float held)
    {
        var f = AttentivePose(held);
        float nod = Window(t, 0f, 1.2f, 0.15f);
        f.Head = new Vector3(14f * MathF.Max(0f, Wave(t, 1.8f)) * nod - 6f, 0f, 4f);
        // The sceptre raised in blessing, then lowered with a smile.
        float raise = Window(t, 0.1f, 1.7f, 0.3f);
        f.ArmR = Vector3.Lerp(new Vector3(-56f, 0f, 10f), new Vector3(-88f, 0f, 14f), raise);
        f.Torso = new Vector3(-4f * raise + 2f, 0f, 0f);
        return f;
    }

    private static FigurePose RefusePose(float t, float held)
    {
        var f = AttentivePose(held);
        float shake = Window(t, 0f, 1.4f, 0.15f);
        f.Head = new Vector3(-4f, 22f * Wave(t, 2.2f) * shake, 0f);
        // An open hand raised: no.
        float hand = Window(t, 0.05f, 1.8f, 0.3f);
        f.ArmL = Vector3.Lerp(new Vector3(-62f, 0f, 20f), new Vector3(-95f, -30f, -10f), hand);
        f.Torso = new Vector3(-7f * hand + 4f, 0f, 0f);
        return f;
    }
}
