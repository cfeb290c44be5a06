using System.Numerics;
using Tarvelock.Engine.Animation;
using Tarvelock.Games.Scenes.Art;
using static Tarvelock.Games.Scenes.Art.FigurePoses;
using static Tarvelock.Games.Court.AnimatorParameters;

namespace Tarvelock.Games.Scenes.CourtArt;

/// <summary>
/// The animator controllers of the court's figures, driven only by the court's four parameters.
/// A petitioner walks while "characterInPlace" is false, idles at the throne, and once
/// "isAnswered" is set plays one of four reactions to a yes or four to a no, picked by "answer"
/// and "RandAnim"; a reaction then settles into a pleased or a sulking stance until the figure
/// walks off. The queen sits, pays attention while a petitioner stands before her, reacts to her
/// own answer and sits back on the confirming tap. The petitioner's poses are the product's
/// (<see cref="FigurePoses"/>); the queen's seated ones are her own. One controller serves every
/// petitioner.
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

    private static AnimatorController BuildPetitioner()
    {
        var c = new AnimatorController("Petitioner");
        c.AddBool(CHARACTER_IN_PLACE).AddBool(IS_ANSWERED).AddBool(ANSWER).AddInt(RAND_ANIM);
        c.AddState(Walk, Clip(Walk, 0.56f, true, (t, _) => FigurePoses.Walk(t)));
        c.AddState(Idle, Clip(Idle, 3.2f, true, (t, _) => FigurePoses.Idle(t)));
        c.AddState(Pleased, Clip(Pleased, 2.4f, true, (t, _) => FigurePoses.Pleased(t)));
        c.AddState(Sulking, Clip(Sulking, 3.0f, true, (t, _) => FigurePoses.Sulking(t)));
        Func<float, float, FigurePose>[] yes = [(t, _) => FigurePoses.Cheer(t), (t, _) => FigurePoses.Bow(t), (t, _) => FigurePoses.Applaud(t), (t, _) => FigurePoses.Twirl(t)];
        Func<float, float, FigurePose>[] no = [(t, _) => FigurePoses.Stomp(t), (t, _) => FigurePoses.Slump(t), (t, _) => FigurePoses.Plead(t), (t, _) => FigurePoses.Sob(t)];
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
