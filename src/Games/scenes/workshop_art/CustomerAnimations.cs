using System.Numerics;
using Tarvelock.Engine.Animation;
using Tarvelock.Games.Scenes.Art;
using Tarvelock.Games.Workshop;
using static Tarvelock.Games.Scenes.Art.FigurePoses;

namespace Tarvelock.Games.Scenes.WorkshopArt;

/// <summary>
/// A customer's animator controller on the shared figure rig. The customer browses the shelves;
/// "TurnRight" turns it to the counter in a few steps (its clip calls <c>TurnRightStart</c> as the
/// first step is taken and <c>TurnRightEnd</c> once it stands facing the player); it then waits,
/// hands clasped. "Grab" reaches over the counter for the toy (<c>OnGrab</c> as the hand meets it),
/// lifts it into a hug, shuffles round (<c>GrabTurnLeftStart</c>) and sets off
/// (<c>GrabWalkStart</c>), walking out with the toy held to its chest, or a balloon led by its
/// string and looked up at. The customer component moves
/// and turns the object while the clips play; the clips move the limbs.
/// </summary>
internal static class CustomerAnimations
{
    public const string Browse = "Browse";
    public const string TurnRight = "TurnRight";
    public const string Wait = "Wait";
    public const string Grab = "Grab";
    public const string WalkOff = "WalkOff";

    // Seconds into the clips at which the events fire. The turn (90° at 90° a second) and the step
    // to the counter take about a second, so the turn's end comes just after; the grab's hand meets
    // the toy at the end of its reach, and the walk starts once the turn away (a second) is done.
    public const float TurnLength = 1.15f;
    public const float TurnStartAt = 0.02f;
    public const float TurnEndAt = 1.1f;
    public const float GrabLength = 2.0f;
    public const float GrabAt = 0.45f;
    public const float TurnAwayAt = 0.9f;
    public const float WalkAt = 1.9f;

    /// <summary>The arm and lean that put a customer's right hand on the toy across the counter.</summary>
    public readonly record struct Reach(float Pitch, float Yaw, float Lean);

    /// <summary>
    /// A balloon is led by its string, the right hand held out a little behind so that the balloon,
    /// which keeps its height and follows the hand, trails beside the customer rather than before its face.
    /// </summary>
    private static readonly Vector3 StringR = new(26f, 0f, 34f);

    /// <summary>Whether the toy taken is a balloon following the hand (then there is nothing to hug).</summary>
    private static bool LeadsBalloon => BalloonShop.instance is { isFollowing: true };

    /// <summary>A customer with a walking stick in its left hand keeps that hand on it and carries the toy in the right alone.</summary>
    private static readonly Vector3 StickL = new(-12f, 0f, -8f);

    /// <summary>Both hands holding the toy to the chest.</summary>
    private static readonly Vector3 HugR = new(-64f, 18f, -24f);
    private static readonly Vector3 HugL = new(-56f, -16f, 26f);

    /// <summary>
    /// The reach of a figure of <paramref name="height"/> (scaled by <paramref name="scale"/>, bowed
    /// by <paramref name="hunch"/>) standing at <paramref name="standAt"/> facing −z, for its right
    /// hand to meet <paramref name="target"/>: it leans in only as far as it must.
    /// </summary>
    public static Reach ReachFor(Vector3 standAt, Vector3 target, float height, float scale, float hunch)
    {
        float u = scale * System.Math.Clamp(height, 0.5f, 1.6f);
        // The figure faces −z: its right is −x and its forward −z.
        var d = target - standAt;
        var t = new Vector3(-d.X, d.Y, -d.Z) / u;
        float arm = 0.335f;
        Reach best = default;
        for (int lean = 0; lean <= 30; lean += 2)
        {
            float bow = (lean + hunch) * MathF.PI / 180f;
            float c = MathF.Cos(bow), s = MathF.Sin(bow);
            var shoulder = new Vector3(FigureBuilder.ShoulderX, FigureBuilder.LegLength + FigureBuilder.ShoulderY * c, FigureBuilder.ShoulderY * s);
            var v = t - shoulder;
            // Into the bowed torso's frame, where the arm's angles are measured.
            var local = new Vector3(v.X, v.Y * c + v.Z * s, -v.Y * s + v.Z * c);
            float ahead = MathF.Sqrt(local.X * local.X + local.Z * local.Z);
            best = new Reach(-MathF.Atan2(ahead, -local.Y) * 180f / MathF.PI, MathF.Atan2(local.X, local.Z) * 180f / MathF.PI, lean);
            if (v.Length() <= arm + 0.02f) break;
        }
        return best;
    }

    /// <summary>The controller of one customer, whose grab reaches as <paramref name="reach"/> says.</summary>
    public static AnimatorController Build(string name, Reach reach, bool leftHandBusy = false)
    {
        var hugL = leftHandBusy ? StickL : HugL;
        var c = new AnimatorController(name).AddTrigger(WorkshopAnimator.TURN_RIGHT).AddTrigger(WorkshopAnimator.GRAB);
        c.AddState(Browse, Clip(Browse, 4f, true, (t, _) => BrowsePose(t)));
        var turn = Clip(TurnRight, TurnLength, false, (t, _) => TurnPose(t));
        turn.AddEvent(TurnStartAt, WorkshopAnimator.TURN_RIGHT_START);
        turn.AddEvent(TurnEndAt, WorkshopAnimator.TURN_RIGHT_END);
        c.AddState(TurnRight, turn);
        c.AddState(Wait, Clip(Wait, 3f, true, (t, _) => WaitPose(t)));
        var grab = Clip(Grab, GrabLength, false, (t, _) => GrabPose(t, reach, hugL));
        grab.AddEvent(GrabAt, WorkshopAnimator.ON_GRAB);
        grab.AddEvent(TurnAwayAt, WorkshopAnimator.GRAB_TURN_LEFT_START);
        grab.AddEvent(WalkAt, WorkshopAnimator.GRAB_WALK_START);
        c.AddState(Grab, grab);
        c.AddState(WalkOff, Clip(WalkOff, 0.56f, true, (t, _) => WalkOffPose(t, leftHandBusy)));
        c.SetDefaultState(Browse);
        c.AddTransition(Browse, TurnRight).OnTrigger(WorkshopAnimator.TURN_RIGHT).Fade(0.12f);
        c.AddTransition(TurnRight, Wait).AfterExitTime(1f).Fade(0.25f);
        c.AddTransition(Wait, Grab).OnTrigger(WorkshopAnimator.GRAB).Fade(0.12f);
        c.AddTransition(Grab, WalkOff).AfterExitTime(1f).Fade(0.12f);
        return c;
    }

    /// <summary>Looking along the shelves at the left, pointing out a toy now and then.</summary>
    private static FigurePose BrowsePose(float t)
    {
        var f = Idle(t);
        f.Head = new Vector3(-8f + 4f * Wave(t, 0.25f), -40f + 10f * Wave(t, 0.25f, 0.1f), 4f);
        f.Torso += new Vector3(0f, -8f, 0f);
        f.ArmL = Vector3.Lerp(f.ArmL, BrowsePoint, Window(t, 1.2f, 2.6f, 0.35f));
        return f;
    }

    /// <summary>The left arm raised towards the shelves.</summary>
    private static readonly Vector3 BrowsePoint = new(-75f, -40f, -12f);

    /// <summary>Steps round to the counter, the gaze coming round first.</summary>
    private static FigurePose TurnPose(float t)
    {
        var f = Blend(Idle(t), Walk(t), 1f - Ramp(t, 0.8f, 1.1f));
        f.Head = new Vector3(f.Head.X, -40f * (1f - Ramp(t, 0f, 0.35f)), f.Head.Z);
        return f;
    }

    /// <summary>At the counter, hands clasped, rocking on its toes and looking up at the player.</summary>
    private static FigurePose WaitPose(float t)
    {
        var f = Idle(t);
        f.ArmL = new Vector3(-32f, -10f, 22f);
        f.ArmR = new Vector3(-32f, 10f, -22f);
        float rock = MathF.Max(0f, Wave(t, 1f / 3f));
        f.Lift = 0.018f * rock * rock;
        f.Head = new Vector3(-9f + 3f * Wave(t, 1f / 3f, 0.25f), 0f, 7f * Wave(t, 1f / 6f));
        f.Sway = 2f * Wave(t, 1f / 6f);
        return f;
    }

    private static FigurePose GrabPose(float t, Reach reach, Vector3 hugL)
    {
        var f = WaitPose(t);
        float r = Ramp(t, 0.04f, GrabAt - 0.03f);
        float lift = Ramp(t, GrabAt + 0.02f, 0.85f);
        var out1 = new Vector3(reach.Pitch, reach.Yaw, 0f);
        bool balloon = LeadsBalloon;
        f.ArmR = Vector3.Lerp(Vector3.Lerp(f.ArmR, out1, r), balloon ? StringR : HugR, lift);
        f.ArmL = Vector3.Lerp(Vector3.Lerp(f.ArmL, new Vector3(-18f, 0f, -10f), r), balloon ? FigurePose.Rest.ArmL : hugL, lift);
        f.Torso = new Vector3(reach.Lean * r * (1f - lift), 0f, 0f);
        f.Head = new Vector3(14f * r * (1f - lift) - 8f * lift, 0f, 6f * lift);
        f.Lift = 0.03f * Window(t, 0.8f, 1.05f, 0.1f);
        // Small steps on the spot while turning away.
        float shuffle = Window(t, TurnAwayAt, WalkAt, 0.1f);
        f.LegL = 14f * shuffle * Wave(t - TurnAwayAt, 2f);
        f.LegR = -14f * shuffle * Wave(t - TurnAwayAt, 2f);
        f.Sway = 0f;
        return f;
    }

    /// <summary>Walking off with the toy hugged to the chest.</summary>
    private static FigurePose WalkOffPose(float t, bool leftHandBusy)
    {
        var f = Walk(t);
        if (LeadsBalloon)
        {
            f.ArmR = StringR;
            f.Head = new Vector3(-10f, 0f, 4f);
            return f;
        }
        f.ArmR = HugR;
        // The stick swings forward with each step of the other leg.
        f.ArmL = leftHandBusy ? StickL + new Vector3(-10f * MathF.Max(0f, Wave(t, 1f / 0.56f)), 0f, 0f) : HugL;
        f.Head = new Vector3(-6f, 0f, 4f);
        return f;
    }

    private static FigurePose Blend(FigurePose a, FigurePose b, float w) => new()
    {
        Lift = a.Lift + (b.Lift - a.Lift) * w,
        Shift = a.Shift + (b.Shift - a.Shift) * w,
        Spin = a.Spin + (b.Spin - a.Spin) * w,
        Sway = a.Sway + (b.Sway - a.Sway) * w,
        Torso = Vector3.Lerp(a.Torso, b.Torso, w),
        Head = Vector3.Lerp(a.Head, b.Head, w),
        ArmL = Vector3.Lerp(a.ArmL, b.ArmL, w),
        ArmR = Vector3.Lerp(a.ArmR, b.ArmR, w),
        LegL = a.LegL + (b.LegL - a.LegL) * w,
        LegR = a.LegR + (b.LegR - a.LegR) * w,
    };
}
