using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Tarvelock.Engine.Tweening;

/// <summary>
/// The common easing equations as pure functions of progress t in [0, 1] (clamped). Every curve
/// is 0 at t = 0 and 1 at t = 1 except <see cref="Ease.InExpo"/>, which is 2^(10(t − 1)) over the
/// whole range as the court's panels expect (2^−10 at t = 0, not snapped to 0); a tween still
/// lands exactly on its destination because it writes the destination when it completes.
/// Back and elastic curves overshoot [0, 1] between the ends.
/// </summary>
public static class Easing
{
    private const float BackC1 = 1.70158f;
    private const float BackC2 = BackC1 * 1.525f;
    private const float BackC3 = BackC1 + 1f;
    private const float ElasticC4 = 2f * MathF.PI / 3f;
    private const float ElasticC5 = 2f * MathF.PI / 4.5f;

    public static float Evaluate(Ease ease, float t) =>
        EvaluateUnit(ease, t > 0f ? (t < 1f ? t : 1f) : 0f); // NaN counts as 0

    /// <summary>The curve at a progress already in [0, 1], as the tween phase has it.</summary>
    internal static float EvaluateUnit(Ease ease, float t)
    {
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Sq(-2f * t + 2f) / 2f;

            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Cube(1f - t);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) / 2f;

            case Ease.InQuart: return Sq(t * t);
            case Ease.OutQuart: return 1f - Sq(Sq(1f - t));
            case Ease.InOutQuart: return t < 0.5f ? 8f * Sq(t * t) : 1f - Sq(Sq(-2f * t + 2f)) / 2f;

            // cos(tπ/2) = sin((1 − t)π/2) and cos(πt) = sin((1 − 2t)π/2): one polynomial serves all three.
            case Ease.InSine: return 1f - SinHalfPi(1f - t);
            case Ease.OutSine: return SinHalfPi(t);
            case Ease.InOutSine: return (1f - SinHalfPi(1f - 2f * t)) / 2f;

            case Ease.InExpo: return Exp2(10f * (t - 1f));
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - Exp2(-10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? Exp2(20f * t - 10f) / 2f : (2f - Exp2(-20f * t + 10f)) / 2f;

            case Ease.InBack: return BackC3 * t * t * t - BackC1 * t * t;
            case Ease.OutBack: return 1f + BackC3 * Cube(t - 1f) + BackC1 * Sq(t - 1f);
            case Ease.InOutBack:
                return t < 0.5f
                    ? Sq(2f * t) * ((BackC2 + 1f) * 2f * t - BackC2) / 2f
                    : (Sq(2f * t - 2f) * ((BackC2 + 1f) * (2f * t - 2f) + BackC2) + 2f) / 2f;

            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;

            case Ease.InElastic:
                if (t <= 0f || t >= 1f) return t;
                return -Exp2(10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticC4);
            case Ease.OutElastic:
                if (t <= 0f || t >= 1f) return t;
                return Exp2(-10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticC4) + 1f;
            case Ease.InOutElastic:
                if (t <= 0f || t >= 1f) return t;
                return t < 0.5f
                    ? -(Exp2(20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5)) / 2f
                    : Exp2(-20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5) / 2f + 1f;

            default: return t;
        }
    }

    /// <summary>
    /// The bounce that lands at 1 after three shrinking hops (the standard n = 7.5625, d = 2.75):
    /// one parabola per hop, n (t − c)² + h. The hop is counted from the three comparisons and its
    /// c and h looked up, so the progress of one tween tells the processor nothing about the next.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float OutBounce(float t)
    {
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        int hop = (t >= 1f / d1 ? 1 : 0) + (t >= 2f / d1 ? 1 : 0) + (t >= 2.5f / d1 ? 1 : 0);
        float c = Unsafe.Add(ref MemoryMarshal.GetReference(BounceCentres), hop);
        float h = Unsafe.Add(ref MemoryMarshal.GetReference(BounceHeights), hop);
        t -= c;
        return n1 * t * t + h;
    }

    private static ReadOnlySpan<float> BounceCentres => [0f, 1.5f / 2.75f, 2.25f / 2.75f, 2.625f / 2.75f];
    private static ReadOnlySpan<float> BounceHeights => [0f, 0.75f, 0.9375f, 0.984375f];

    /// <summary>
    /// sin(uπ/2) for u in [−1, 1], without a branch or a library call: its series to the 11th
    /// power, within 2e-7 over the range. The terms are paired (u² and u⁴ at once) so the sum
    /// takes three steps one after another instead of six.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float SinHalfPi(float u)
    {
        float u2 = u * u;
        float u4 = u2 * u2;
        float a = MulAdd(u2, -0.64596409f, 1.5707963f);
        float b = MulAdd(u2, -0.0046817541f, 0.079692626f);
        float c = MulAdd(u2, -3.5988432e-6f, 0.00016044118f);
        return u * MulAdd(u4, MulAdd(u4, c, b), a);
    }

    /// <summary>
    /// 2^x for the easings' range (|x| ≤ 20), without a branch or a library call: the nearest whole
    /// power goes into the exponent bits, the rest (|f| ≤ 0.5) through its series to the 6th power,
    /// within 2e-7 relative, its terms paired as in <see cref="SinHalfPi"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static float Exp2(float x)
    {
        float i = MathF.Round(x);
        float f = (x - i) * 0.6931471805599453f;
        float f2 = f * f;
        float f4 = f2 * f2;
        float a = MulAdd(f, 1f, 1f);
        float b = MulAdd(f, 0.16666667f, 0.5f);
        float c = MulAdd(f, 0.0083333333f, 0.041666668f);
        float p = MulAdd(f4, MulAdd(f2, 0.0013888889f, c), MulAdd(f2, b, a));
        return p * BitConverter.Int32BitsToSingle(((int)i + 127) << 23);
    }

    /// <summary>a·b + c, in one rounding where the processor has the instruction.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float MulAdd(float a, float b, float c) => Fma.IsSupported ? MathF.FusedMultiplyAdd(a, b, c) : a * b + c;

    private static float Sq(float x) => x * x;
    private static float Cube(float x) => x * x * x;
}
