using System.Numerics;
using System.Runtime.Intrinsics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;

namespace Tarvelock.Engine.Animation;

/// <summary>
/// What a clip's pose callback is given at each evaluation: where in the clip the state is and how
/// much the clip counts. During a cross-fade the clip being left is posed first, then the clip being
/// entered with its <see cref="Weight"/>. A pose that assigns transforms directly lets the entered
/// clip win; the Set helpers blend instead, giving a smooth cross-fade.
/// </summary>
public readonly struct AnimationPose
{
    internal AnimationPose(Animator animator, AnimationClip clip, float time, float normalizedTime, double stateTime, float weight, float blend)
    {
        Animator = animator;
        Clip = clip;
        Time = time;
        NormalizedTime = normalizedTime;
        StateTime = stateTime;
        Weight = weight;
        BlendWeight = blend;
    }

    public Animator Animator { get; }
    public AnimationClip Clip { get; }

    /// <summary>Seconds into the current pass of the clip (0 … length).</summary>
    public float Time { get; }

    /// <summary>Position in the current pass, 0 … 1.</summary>
    public float NormalizedTime { get; }

    /// <summary><see cref="NormalizedTime"/> as an angle in radians (0 … 2π): a sine of it loops seamlessly.</summary>
    public float Phase => NormalizedTime * MathF.Tau;

    /// <summary>Clip seconds since the state was entered, not wrapped at the loop.</summary>
    public double StateTime { get; }

    /// <summary>This clip's share of the pose: 1 outside cross-fades.</summary>
    public float Weight { get; }

    /// <summary>How far the Set helpers move a value from what is already there towards this clip's value.</summary>
    public float BlendWeight { get; }

    /// <summary>Moves <paramref name="current"/> towards <paramref name="value"/> by this clip's blend weight.</summary>
    public float Blend(float current, float value) => current + (value - current) * BlendWeight;

    public void SetLocalRotation(Transform transform, Quaternion rotation)
    {
        var value = BlendWeight >= 1f ? rotation : Quaternion.Slerp(transform.LocalRotation, rotation, BlendWeight);
        // A write of the value already there would only mark the pose of the limb and all below it stale.
        if (!Same(transform.LocalRotation.AsVector128(), value.AsVector128())) transform.LocalRotation = value;
    }

    /// <summary>Sets a local rotation from Euler angles in degrees (z, then x, then y).</summary>
    public void SetLocalEuler(Transform transform, float x, float y, float z) => SetLocalRotation(transform, Rotations.Euler(x, y, z));

    public void SetLocalPosition(Transform transform, Vector3 position)
    {
        var value = BlendWeight >= 1f ? position : Vector3.Lerp(transform.LocalPosition, position, BlendWeight);
        if (!Same(transform.LocalPosition.AsVector128(), value.AsVector128())) transform.LocalPosition = value;
    }

    public void SetLocalScale(Transform transform, Vector3 scale)
    {
        var value = BlendWeight >= 1f ? scale : Vector3.Lerp(transform.LocalScale, scale, BlendWeight);
        if (!Same(transform.LocalScale.AsVector128(), value.AsVector128())) transform.LocalScale = value;
    }

    // Bit for bit, so a negative zero or a NaN is written like any other change.
    private static bool Same(Vector128<float> a, Vector128<float> b) => a.AsInt32() == b.AsInt32();
}
