using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Tarvelock.Engine.Tweening;

/// <summary>
/// The easing curves of <see cref="Easing"/> for a whole run of tweens at once, as the tween phase
/// runs them: the progress values in one array, each tween's curve number beside it. The tweens of
/// each curve present are gathered side by side and the curve worked out for them eight at a
/// time in one tight loop of its own, then put back, so a frame costs a few vector operations per
/// eight tweens of a curve rather than a call and a chain of scalar steps per tween, and no step
/// of the loop depends on which curve the next tween uses. Curves without a vector form here are
/// worked out one tween at a time with <see cref="Easing.EvaluateUnit"/>; the results agree with it.
/// </summary>
internal static class EasingLanes
{
    private const float BackC1 = 1.70158f;
    private const float BackC3 = BackC1 + 1f;

    /// <summary>Curve numbers below this are curves of <see cref="Ease"/>; others are left as they are.</summary>
    private const int CurveCount = (int)Tweening.Ease.InOutElastic + 1;

    /// <summary>Room the gathering buffers need beyond the tweens of a run: the last eight are worked out whole.</summary>
    public const int Padding = 8;

    /// <summary>
    /// Replaces the progress values from <paramref name="first"/> up to <paramref name="end"/> with
    /// their eased values. <paramref name="present"/> has bit c set for every curve number c among
    /// them (more bits only cost a search); a curve number outside <see cref="Ease"/> leaves its
    /// value as it is. <paramref name="order"/> and <paramref name="gathered"/> are scratch room for
    /// the run's length plus <see cref="Padding"/>.
    /// </summary>
    public static void Apply(float[] values, byte[] curves, int first, int end, uint present, int[] order, float[] gathered)
    {
        if ((uint)end > (uint)values.Length || (uint)end > (uint)curves.Length || first < 0 ||
            end - first + Padding > order.Length || end - first + Padding > gathered.Length)
            throw new ArgumentOutOfRangeException(nameof(end), "The run does not fit the arrays.");
        present &= ~1u; // linear is the value itself
        while (present != 0)
        {
            int code = BitOperations.TrailingZeroCount(present);
            present &= present - 1;
            if (code >= CurveCount) continue;
            int n = Gather(values, curves, first, end, (byte)code, order, gathered);
            if (n == 0) continue;
            EaseGathered((Ease)code, gathered, n);
            ref float v = ref MemoryMarshal.GetArrayDataReference(values);
            ref int at = ref MemoryMarshal.GetArrayDataReference(order);
            ref float g = ref MemoryMarshal.GetArrayDataReference(gathered);
            for (int k = 0; k < n; k++) Unsafe.Add(ref v, Unsafe.Add(ref at, k)) = Unsafe.Add(ref g, k);
        }
    }

    /// <summary>Copies the values of the tweens eased by <paramref name="code"/> side by side, with their places; returns how many.</summary>
    private static int Gather(float[] values, byte[] curves, int first, int end, byte code, int[] order, float[] gathered)
    {
        ref byte c = ref MemoryMarshal.GetArrayDataReference(curves);
        ref float v = ref MemoryMarshal.GetArrayDataReference(values);
        ref int o = ref MemoryMarshal.GetArrayDataReference(order);
        ref float g = ref MemoryMarshal.GetArrayDataReference(gathered);
        int n = 0;
        int i = first;
        if (Vector256.IsHardwareAccelerated)
        {
            // Thirty-two curve numbers compared at once; only the matches are visited.
            var wanted = Vector256.Create(code);
            for (; i + 32 <= end; i += 32)
            {
                uint matches = Vector256.Equals(Vector256.LoadUnsafe(ref c, (nuint)i), wanted).ExtractMostSignificantBits();
                while (matches != 0)
                {
                    int j = i + BitOperations.TrailingZeroCount(matches);
                    matches &= matches - 1;
                    Unsafe.Add(ref o, n) = j;
                    Unsafe.Add(ref g, n) = Unsafe.Add(ref v, j);
                    n++;
                }
            }
        }
        // The rest without a branch: every place is written, and kept only when it matches.
        for (; i < end; i++)
        {
            Unsafe.Add(ref o, n) = i;
            Unsafe.Add(ref g, n) = Unsafe.Add(ref v, i);
            n += Unsafe.Add(ref c, i) == code ? 1 : 0;
        }
        return n;
    }

    /// <summary>Eases the first <paramref name="count"/> gathered values by one curve.</summary>
    private static void EaseGathered(Ease ease, float[] gathered, int count)
    {
        if (!Vector256.IsHardwareAccelerated)
        {
            OneByOne(ease, gathered, count);
            return;
        }
        switch (ease)
        {
            case Tweening.Ease.InQuad: Run<InQuadLanes>(gathered, count); break;
            case Tweening.Ease.OutQuad: Run<OutQuadLanes>(gathered, count); break;
            case Tweening.Ease.InCubic: Run<InCubicLanes>(gathered, count); break;
            case Tweening.Ease.OutCubic: Run<OutCubicLanes>(gathered, count); break;
            case Tweening.Ease.InQuart: Run<InQuartLanes>(gathered, count); break;
            case Tweening.Ease.OutQuart: Run<OutQuartLanes>(gathered, count); break;
            case Tweening.Ease.InSine: Run<InSineLanes>(gathered, count); break;
            case Tweening.Ease.OutSine: Run<OutSineLanes>(gathered, count); break;
            case Tweening.Ease.InOutSine: Run<InOutSineLanes>(gathered, count); break;
            case Tweening.Ease.InExpo: Run<InExpoLanes>(gathered, count); break;
            case Tweening.Ease.InBack: Run<InBackLanes>(gathered, count); break;
            case Tweening.Ease.OutBack: Run<OutBackLanes>(gathered, count); break;
            case Tweening.Ease.InBounce: Run<InBounceLanes>(gathered, count); break;
            case Tweening.Ease.OutBounce: Run<OutBounceLanes>(gathered, count); break;
            default: OneByOne(ease, gathered, count); break;
        }
    }

    /// <summary>One curve over the gathered values, eight at a time (the last eight whole: the buffer has the room).</summary>
    private static void Run<TCurve>(float[] gathered, int count) where TCurve : struct, ILanes
    {
        ref float at = ref MemoryMarshal.GetArrayDataReference(gathered);
        for (int k = 0; k < count; k += 8)
            TCurve.Ease(Vector256.LoadUnsafe(ref at, (nuint)k)).StoreUnsafe(ref at, (nuint)k);
    }

    /// <summary>A curve without a vector form, tween by tween.</summary>
    private static void OneByOne(Ease ease, float[] gathered, int count)
    {
        for (int k = 0; k < count; k++) gathered[k] = Easing.EvaluateUnit(ease, gathered[k]);
    }

    /// <summary>One curve for eight progress values.</summary>
    private interface ILanes
    {
        static abstract Vector256<float> Ease(Vector256<float> t);
    }

    private readonly struct InQuadLanes : ILanes
    {
        public static Vector256<float> Ease(Vector256<float> t) => t * t;
    }

    private readonly struct OutQuadLanes : ILanes
    {
        public static Vector256<float> Ease(Vector256<float> t)
        {
            var u = Vector256<float>.One - t;
            return Vector256<float>.One - u * u;
        }
    }

    private readonly struct InCubicLanes : ILanes
    {
        public static Vector256<float> Ease(Vector256<float> t) => t * t * t;
    }

    private readonly struct OutCubicLanes : ILanes
    {
        public static Vector256<float> Ease(Vector256<float> t)
        {
            var u = Vector256<float>.One - t;
            return Vector256<float>.One - u * u * u;
        }
    }

    private readonly struct InQuartLanes : ILanes
    {
        public static Vector256<float> Ease(Vector256<float> t)
        {
            var s = t * t;
            return s * s;
        }
    }

    private readonly struct OutQuartLanes : ILanes
    {
        public static Vector256<float> Ease(Vector256<float> t)
        {
            var u = Vector256<float>.One - t;
            var s = u * u;
            return Vector256<float>.One - s * s;
        }
    }

    private readonly struct InSineLanes : ILanes
    {
        public static Vector256<float> Ease(Vector256<float> t) => Vector256<float>.One - SinHalfPi(Vector256<float>.One - t);
    }

    private readonly struct OutSineLanes : ILanes
    {
        public static Vector256<float> Ease(Vector256<float> t) => SinHalfPi(t);
    }

    private readonly struct InOutSineLanes : ILanes
    {
        public static Vector256<float> Ease(Vector256<float> t) =>
            (Vector256<float>.One - SinHalfPi(Vector256<float>.One - Vector256.Create(2f) * t)) / Vector256.Create(2f);
    }

    private readonly struct InExpoLanes : ILanes
    {
        public static Vector256<float> Ease(Vector256<float> t) => Exp2(Vector256.Create(10f) * (t - Vector256<float>.One));
    }

    private readonly struct InBackLanes : ILanes
    {
        public static Vector256<float> Ease(Vector256<float> t) => Vector256.Create(BackC3) * t * t * t - Vector256.Create(BackC1) * t * t;
    }

    private readonly struct OutBackLanes : ILanes
    {
        public static Vector256<float> Ease(Vector256<float> t)
        {
            var u = t - Vector256<float>.One;
            return Vector256<float>.One + Vector256.Create(BackC3) * (u * u * u) + Vector256.Create(BackC1) * (u * u);
        }
    }

    private readonly struct InBounceLanes : ILanes
    {
        public static Vector256<float> Ease(Vector256<float> t) => Vector256<float>.One - OutBounce(Vector256<float>.One - t);
    }

    private readonly struct OutBounceLanes : ILanes
    {
        public static Vector256<float> Ease(Vector256<float> t) => OutBounce(t);
    }

    /// <summary><see cref="Easing"/>'s bounce: its hop by three comparisons, then the hop's parabola.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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
