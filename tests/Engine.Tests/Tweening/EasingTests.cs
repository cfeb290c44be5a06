/*
 * Checks the easing curves against known values, against the symmetries that tie them together and
 * against MathF. Single values go through Easing.Evaluate, and the sine and power series are
 * compared with the library directly. The batch routine EasingLanes.Apply is then held to
 * Easing.EvaluateUnit, one value at a time, so its expected results are only as good as that
 * single path. No state is shared between the tests.
 */
using Tarvelock.Engine.Tweening;

namespace Tarvelock.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Both sides are rounded to five decimals before they are compared. The numbers can be worked
    /// by hand: InOutQuad at 0.25 is 2 × 0.25² = 0.125, and OutBounce at 0.25 is 7.5625 × 0.25² =
    /// 0.47265625.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InExpo, 0f, 0.0009765625f)] // 2^(10(t − 1)) over the whole range, not snapped to 0
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.InExpo, 0.9f, 0.5f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.OutBounce, 0.25f, 0.47265625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.75f, 0.97265625f)]
    [InlineData(Ease.OutBounce, 0.3636364f, 1f)] // the first landing, at 1/2.75
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.25f, 0.0119694f)]
    public void CurvesFollowTheStandardEquations(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    /// <summary>
    /// InExpo stays out because it starts at 2^-10, about 0.00098, which five decimals still tell
    /// apart from zero. A curve added to the enum joins the theory without a change here.
    /// </summary>
    public static TheoryData<Ease> AllButInExpo()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
        {
            if (e != Ease.InExpo) data.Add(e);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AllButInExpo))]
    public void CurvesStartAtZeroAndEndAtOneAndClampProgress(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f), 5);
        // NaN fails both t < 0 and t > 1, so a clamp built from those two comparisons alone would
        // let it through; it has to count as the start.
        Assert.Equal(0f, Easing.Evaluate(ease, float.NaN), 5);
    }

    [Theory]
    [InlineData(Ease.InQuad, Ease.OutQuad)]
    [InlineData(Ease.InCubic, Ease.OutCubic)]
    [InlineData(Ease.InQuart, Ease.OutQuart)]
    [InlineData(Ease.InSine, Ease.OutSine)]
    [InlineData(Ease.InExpo, Ease.OutExpo)]
    [InlineData(Ease.InBack, Ease.OutBack)]
    [InlineData(Ease.InBounce, Ease.OutBounce)]
    [InlineData(Ease.InElastic, Ease.OutElastic)]
    public void OutIsInPlayedBackwards(Ease @in, Ease @out)
    {
        // The samples stay clear of the ends, where the exponential pair does not mirror: 1 −
        // InExpo(0) is about 0.99902, while OutExpo(1) is 1.
        for (float t = 0.05f; t < 1f; t += 0.1f)
            Close(1f - Easing.Evaluate(@in, 1f - t), Easing.Evaluate(@out, t), t);
    }

    [Theory]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutQuart)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutExpo)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.InOutBounce)]
    [InlineData(Ease.InOutElastic)]
    public void InOutIsPointSymmetricAboutTheMiddle(Ease ease)
    {
        Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 4);
        // Sampling the lower half is enough, since each check sets t against 1 − t and so reads
        // the upper half too.
        for (float t = 0.05f; t < 0.5f; t += 0.1f)
            Close(1f - Easing.Evaluate(ease, 1f - t), Easing.Evaluate(ease, t), t);
    }

    [Fact]
    public void TheSeriesForSineAndPowersOfTwoMatchTheLibraryOverTheirWholeRange()
    {
        // Covers u from -1 to 1 in steps of 0.001, a quarter turn either way, and the exponent x
        // in steps of 0.02.
        for (int i = -1000; i <= 1000; i++)
        {
            float u = i / 1000f;
            Assert.True(MathF.Abs(Easing.SinHalfPi(u) - MathF.Sin(u * MathF.PI / 2f)) < 1e-6f, $"sin at u = {u}");
            float x = i / 50f; // -20 to 20
            float exact = MathF.Pow(2f, x);
            // The bound is relative because the results run from about 0.000001 to about
            // 1,000,000; one absolute bound could not suit both ends.
            Assert.True(MathF.Abs(Easing.Exp2(x) - exact) <= exact * 1e-6f, $"2^{x}: {Easing.Exp2(x)} against {exact}");
        }
    }

    private static void Close(float expected, float actual, float t) =>
        Assert.True(MathF.Abs(expected - actual) < 1e-5f, $"at t = {t}: expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 75)] // more than one block of thirty-two curve numbers, and a rest
    [InlineData(5, 12)] // a run that starts inside the array and is shorter than a block
    public void ManyAtATimeAgreeWithOneByOne(int first, int end)
    {
        // Every curve beside every other, a curve number past the known ones left as it is, over
        // the whole range of progress; values outside the run stay untouched.
        int curves = Enum.GetValues<Ease>().Length;
        // Five elements lie beyond the longer run, so a write past its end shows up as a changed
        // value.
        var values = new float[80];
        var codes = new byte[80];
        // Scratch space for the run plus the padding Apply asks for. It is not cleared between
        // rounds, so results must not depend on what an earlier round left there.
        var order = new int[end - first + EasingLanes.Padding];
        var gathered = new float[end - first + EasingLanes.Padding];
        for (int round = 0; round < 200; round++)
        {
            uint present = 0;
            for (int i = 0; i < values.Length; i++)
            {
                // Steps through 997 evenly spaced values from 0 to 1, both ends included; the 200
                // rounds reach each of them.
                values[i] = (round * 64 + i) % 997 / 996f;
                codes[i] = i % 13 == 12 ? byte.MaxValue : (byte)((round + i * 7) % curves);
                // One bit for each curve number in the run. A shift of a uint uses only the low
                // five bits of its count, so byte.MaxValue sets bit 31.
                if (i >= first && i < end) present |= 1u << codes[i];
            }
            // Worked out before Apply runs, because Apply overwrites values in place.
            var expected = new float[values.Length];
            for (int i = 0; i < values.Length; i++)
            {
                bool eased = i >= first && i < end && codes[i] != byte.MaxValue;
                expected[i] = eased ? Easing.EvaluateUnit((Ease)codes[i], values[i]) : values[i];
            }

            EasingLanes.Apply(values, codes, first, end, present, order, gathered);
            for (int i = 0; i < values.Length; i++)
                Assert.True(MathF.Abs(expected[i] - values[i]) <= 1e-6f, $"{(Ease)codes[i]} at {i}: expected {expected[i]}, got {values[i]}");
        }
    }
}
