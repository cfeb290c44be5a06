using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Tarvelock.Engine.Tweening;

/// <summary>
/// The easing curves of <see cref="Easing"/> for eight tweens at once, as the tween phase runs
/// them: the progress values of a run of tweens in one array, each tween's curve number beside
/// it. Each curve present among eight tweens is worked out for all eight in one go and kept for
/// the tweens that use it, so a frame costs a few vector operations per curve rather than a
/// call and a chain of scalar steps per tween. Curves without a vector form here are worked out
/// one tween at a time with <see cref="Easing.EvaluateUnit"/>; the results agree with it.
/// </summary>
internal static class EasingLanes
{
    private const float BackC1 = 1.70158f;
    private const float BackC3 = BackC1 + 1f;

    /// <summary>
    /// Replaces the progress values from <paramref name="first"/> with their eased values, eight
    /// at a time while eight remain; a curve number outside <see cref="Ease"/> leaves its value as
    /// it is. Returns where it stopped: the caller eases the rest.
    /// </summary>
    public static int Apply(float[] values, byte[] curves, int first, int end)
    {
        if (!Vector256.IsHardwareAccelerated) return first;
        int i = first;
        for (; i + 8 <= end; i += 8)
        {
            ulong codes = Unsafe.ReadUnaligned<ulong>(ref curves[i]);
            if (codes == 0) continue; // all eight linear
            uint present = 0;
            for (int lane = 0; lane < 8; lane++)
            {
                int code = (int)(codes >> (lane * 8)) & 0xFF;
                if (code < 32) present |= 1u << code;
            }
            present &= ~1u; // linear is the value itself
            if (present == 0) continue;

            ref float at = ref values[i];
            var t = Vector256.LoadUnsafe(ref at);
            var wide = Vector128.WidenLower(Vector128.CreateScalar(codes).AsByte());
            var lanes = Vector256.Create(Vector128.WidenLower(wide), Vector128.WidenUpper(wide)).AsInt32();
            var e = t;
            while (present != 0)
            {
                int code = BitOperations.TrailingZeroCount(present);
                present &= present - 1;
                var uses = Vector256.Equals(lanes, Vector256.Create(code)).AsSingle();
                e = Vector256.ConditionalSelect(uses, Curve((Ease)code, t), e);
            }
            e.StoreUnsafe(ref at);
        }
        return i;
    }

    private static Vector256<float> Curve(Ease ease, Vector256<float> t)
    {
        var one = Vector256<float>.One;
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: { var u = one - t; return one - u * u; }
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { var u = one - t; return one - u * u * u; }
            case Ease.InQuart: { var s = t * t; return s * s; }
            case Ease.OutQuart: { var u = one - t; var s = u * u; return one - s * s; }
            case Ease.InSine: return one - SinHalfPi(one - t);
            case Ease.OutSine: return SinHalfPi(t);
            case Ease.InOutSine: return (one - SinHalfPi(one - Vector256.Create(2f) * t)) / Vector256.Create(2f);
            case Ease.InExpo: return Exp2(Vector256.Create(10f) * (t - one));
            case Ease.InBack: return Vector256.Create(BackC3) * t * t * t - Vector256.Create(BackC1) * t * t;
            case Ease.OutBack:
            {
                var u = t - one;
                return one + Vector256.Create(BackC3) * (u * u * u) + Vector256.Create(BackC1) * (u * u);
            }
            case Ease.InBounce: return one - OutBounce(one - t);
            case Ease.OutBounce: return OutBounce(t);
            default: return OneByOne(ease, t);
        }
    }

    /// <summary>A curve without a vector form, tween by tween.</summary>
    private static Vector256<float> OneByOne(Ease ease, Vector256<float> t)
    {
        Span<float> e = stackalloc float[8];
        for (int lane = 0; lane < 8; lane++) e[lane] = Easing.EvaluateUnit(ease, t.GetElement(lane));
        return Vector256.Create<float>(e);
    }

    /// <summary><see cref="Easing"/>'s bounce: its hop by three comparisons, then the hop's parabola.</summary>
    private static Vector256<float> OutBounce(Vector256<float> t)
    {
        const float d1 = 2.75f;
        var second = Vector256.GreaterThanOrEqual(t, Vector256.Create(1f / d1));
        var third = Vector256.GreaterThanOrEqual(t, Vector256.Create(2f / d1));
        var fourth = Vector256.GreaterThanOrEqual(t, Vector256.Create(2.5f / d1));
        var centre = Vector256.ConditionalSelect(fourth, Vector256.Create(2.625f / d1),
            Vector256.ConditionalSelect(third, Vector256.Create(2.25f / d1),
                Vector256.ConditionalSelect(second, Vector256.Create(1.5f / d1), Vector256<float>.Zero)));
        var height = Vector256.ConditionalSelect(fourth, Vector256.Create(0.984375f),
            Vector256.ConditionalSelect(third, Vector256.Create(0.9375f),
                Vector256.ConditionalSelect(second, Vector256.Create(0.75f), Vector256<float>.Zero)));
        var u = t - centre;
        return Vector256.Create(7.5625f) * u * u + height;
    }

    /// <summary><see cref="Easing.SinHalfPi"/> for eight values.</summary>
    private static Vector256<float> SinHalfPi(Vector256<float> u)
    {
        var u2 = u * u;
        var u4 = u2 * u2;
        var a = MulAdd(u2, Vector256.Create(-0.64596409f), Vector256.Create(1.5707963f));
        var b = MulAdd(u2, Vector256.Create(-0.0046817541f), Vector256.Create(0.079692626f));
        var c = MulAdd(u2, Vector256.Create(-3.5988432e-6f), Vector256.Create(0.00016044118f));
        return u * MulAdd(u4, MulAdd(u4, c, b), a);
    }

    /// <summary><see cref="Easing.Exp2"/> for eight values.</summary>
    private static Vector256<float> Exp2(Vector256<float> x)
    {
        var i = Vector256.Round(x);
        var f = (x - i) * Vector256.Create(0.6931471805599453f);
        var f2 = f * f;
        var f4 = f2 * f2;
        var one = Vector256<float>.One;
        var a = MulAdd(f, one, one);
        var b = MulAdd(f, Vector256.Create(0.16666667f), Vector256.Create(0.5f));
        var c = MulAdd(f, Vector256.Create(0.0083333333f), Vector256.Create(0.041666668f));
        var p = MulAdd(f4, MulAdd(f2, Vector256.Create(0.0013888889f), c), MulAdd(f2, b, a));
        var scale = Vector256.ShiftLeft(Vector256.ConvertToInt32(i) + Vector256.Create(127), 23).AsSingle();
        return p * scale;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> MulAdd(Vector256<float> a, Vector256<float> b, Vector256<float> c) =>
        Fma.IsSupported ? Fma.MultiplyAdd(a, b, c) : a * b + c;
}
