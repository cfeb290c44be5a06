/*
 * Checks keyframe curves: the ease, linear and constant builders, the cubic segments shaped by the
 * keys' tangents, and the end values held outside the keys. Expected values are worked out by hand
 * from the Hermite form, and the last test covers curves with no key, one key or no time span.
 */
using Tarvelock.Engine.Math;

namespace Tarvelock.Engine.Tests.Math;

public class CurveTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)] // 3t² − 2t³: flat tangents make the default ease-in-out a smoothstep
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-2f, 0f)]
    [InlineData(3f, 1f)]
    public void EaseInOutHasFlatEndsAndIsClampedOutside(float t, float expected) =>
        Assert.Equal(expected, Curve.EaseInOut(0, 0, 1, 1).Evaluate(t), 5);

    [Fact]
    public void EaseInOutScalesToItsTimeAndValueRange()
    {
        var c = Curve.EaseInOut(2, 10, 4, 30);
        // 2.5 is a quarter of the way from 2 to 4, so the value rises by 0.15625 of the span of
        // 20, to 13.125.
        Assert.Equal(10f + 20f * 0.15625f, c.Evaluate(2.5f), 4);
        Assert.Equal(30f, c.Evaluate(9f), 5);
    }

    /// <summary>
    /// The slope is (7 - 3) / (3 - 1) = 2, so 2.5 gives 3 + 1.5 · 2 = 6.
    /// </summary>
    [Theory]
    [InlineData(1f, 3f)]
    [InlineData(2f, 5f)]
    [InlineData(2.5f, 6f)]
    [InlineData(0f, 3f)]
    [InlineData(10f, 7f)]
    public void LinearIsAStraightLine(float t, float expected) =>
        Assert.Equal(expected, Curve.Linear(1, 3, 3, 7).Evaluate(t), 4);

    [Fact]
    public void ConstantHoldsItsValueEverywhere()
    {
        var c = Curve.Constant(0, 1, 0.7f);
        Assert.Equal(0.7f, c.Evaluate(-1), 5);
        Assert.Equal(0.7f, c.Evaluate(0.5f), 5);
        Assert.Equal(0.7f, c.Evaluate(2), 5);
    }

    [Fact]
    public void SegmentsFollowTheirKeysTangents()
    {
        // Keys given out of order: the curve sorts them.
        var c = new Curve(new Keyframe(2, 0, -1, -1), new Keyframe(0, 0, 1, 1), new Keyframe(1, 1, 0, 0));
        Assert.Equal(0f, c.StartTime);
        Assert.Equal(2f, c.EndTime);
        Assert.Equal(1f, c.Evaluate(1f), 5);
        // Hermite with m0 = 1, m1 = 0 over [0, 1] at 0.5: 0.125·1 + 0.5·1 = 0.625.
        Assert.Equal(0.625f, c.Evaluate(0.5f), 5);
        // Mirror image on [1, 2].
        Assert.Equal(0.625f, c.Evaluate(1.5f), 5);
        // The Hermite form gives about 0.0101 here; a flat tangent would give only about 0.0003.
        Assert.True(c.Evaluate(0.01f) > 0.0099f, "the first key's out-tangent of 1 must make the curve rise from the start");
    }

    [Fact]
    public void AnInfiniteTangentHoldsTheValueUntilTheNextKey()
    {
        var c = new Curve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5));
        Assert.Equal(1f, c.Evaluate(0.99f), 5);
        Assert.Equal(5f, c.Evaluate(1f), 5);
    }

    [Fact]
    public void DegenerateCurvesEvaluateSafely()
    {
        Assert.Equal(0f, new Curve().Evaluate(0.5f));
        Assert.Equal(4f, new Curve(new Keyframe(1, 4)).Evaluate(-10f));
        // With both keys at time 1 the later value wins, and a NaN time below gives the first
        // key's value.
        Assert.Equal(2f, Curve.EaseInOut(1, 9, 1, 2).Evaluate(1f));
        Assert.Equal(3f, Curve.Linear(0, 3, 1, 7).Evaluate(float.NaN));
    }
}
