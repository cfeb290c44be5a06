using System.Numerics;
using Tarvelock.Engine.Animation;
using Tarvelock.Engine.Core;

namespace Tarvelock.Games.Scenes.Art;

/// <summary>
/// The joints of a figure built from primitives, for the animator's procedural poses: a body that
/// turns the figure as a whole, the hips (height and spin), the torso, the head, two arms and two
/// legs. Joints missing on a figure (a seated figure has no walking legs) are simply not moved.
/// <see cref="FigureBuilder"/> fills it in; a clip of <see cref="FigurePoses"/> drives it.
/// </summary>
public sealed class FigureRig : Component
{
    public Transform? Body;
    public Transform? Hips;
    public Transform? Torso;
    public Transform? Head;
    public Transform? ArmL;
    public Transform? ArmR;
    public Transform? LegL;
    public Transform? LegR;

    /// <summary>The hips' local position when standing still.</summary>
    public Vector3 HipsRest;

    /// <summary>A lean the figure keeps in every pose (an old figure's hunch), degrees forward.</summary>
    public float Hunch;

    /// <summary>Puts every joint to <paramref name="f"/>, blended by the pose's weight so cross-fades are smooth.</summary>
    public void Apply(in AnimationPose pose, in FigurePose f)
    {
        if (Hips != null)
        {
            pose.SetLocalPosition(Hips, HipsRest + new Vector3(0f, f.Lift, f.Shift));
            pose.SetLocalEuler(Hips, 0f, f.Spin, f.Sway);
        }
        if (Torso != null) pose.SetLocalEuler(Torso, f.Torso.X + Hunch, f.Torso.Y, f.Torso.Z);
        if (Head != null) pose.SetLocalEuler(Head, f.Head.X - Hunch * 0.6f, f.Head.Y, f.Head.Z);
        if (ArmL != null) pose.SetLocalEuler(ArmL, f.ArmL.X, f.ArmL.Y, f.ArmL.Z);
        if (ArmR != null) pose.SetLocalEuler(ArmR, f.ArmR.X, f.ArmR.Y, f.ArmR.Z);
        if (LegL != null) pose.SetLocalEuler(LegL, f.LegL, 0f, 0f);
        if (LegR != null) pose.SetLocalEuler(LegR, f.LegR, 0f, 0f);
    }
}

/// <summary>
/// One moment of a figure's pose, in degrees (Euler x, y, z) and world units. Arms and legs hang
/// straight down at zero; a negative x swings them forward. Positive torso or head x bows forward.
/// Arms lift sideways with z: negative for the left arm, positive for the right.
/// </summary>
public struct FigurePose
{
    public float Lift;
    public float Shift;
    public float Spin;
    public float Sway;
    public Vector3 Torso;
    public Vector3 Head;
    public Vector3 ArmL;
    public Vector3 ArmR;
    public float LegL;
    public float LegR;

    /// <summary>Arms slightly away from the body: the relaxed stance every clip starts from.</summary>
    public static FigurePose Rest => new() { ArmL = new Vector3(0f, 0f, -6f), ArmR = new Vector3(0f, 0f, 6f) };

    /// <summary>The same arm pose on both sides, mirrored.</summary>
    public void Arms(float x, float y, float outward)
    {
        ArmL = new Vector3(x, -y, -outward);
        ArmR = new Vector3(x, y, outward);
    }
}
