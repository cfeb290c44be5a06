/*
 * Checks the scalar and vector helpers: interpolation and its inverse, wave and wrap functions,
 * tolerant comparison, bounded steps and angles in degrees. Beside the ordinary values, the cases
 * cover reversed ranges, zero lengths, equal ends and factors outside 0 to 1, where a plain
 * formula would divide by zero or overshoot.
 */
using System.Numerics;
using Tarvelock.Engine.Math;

namespace Tarvelock.Engine.Tests.Math;

public class MathxTests
{
    [Theory]
    [InlineData(0f, 10f, 0.25f, 2.5f)]
    [InlineData(0f, 10f, -1f, 0f)]
    [InlineData(0f, 10f, 2f, 10f)]
    [InlineData(10f, 0f, 0.5f, 5f)]
    public void LerpClampsItsFactor(float a, float b, float t, float expected) =>
        Assert.Equal(expected, Mathx.Lerp(a, b, t), 5);

    [Fact]
    public void LerpUnclampedExtrapolates()
    {
        Assert.Equal(20f, Mathx.LerpUnclamped(0f, 10f, 2f), 5);
        Assert.Equal(new Vector3(-1, 0, 0), Mathx.LerpUnclamped(Vector3.Zero, Vector3.UnitX, -1f));
        Assert.Equal(Vector3.UnitX, Mathx.Lerp(Vector3.Zero, Vector3.UnitX, 3f));
    }

    /// <summary>
    /// Reversed ends still work: (3.5 - 4) / (2 - 4) = 0.25. Equal ends give 0 where the plain
    /// formula would give 0 / 0, which is NaN.
    /// </summary>
    [Theory]
    [InlineData(2f, 4f, 3f, 0.5f)]
    [InlineData(2f, 4f, 10f, 1f)]
    [InlineData(2f, 4f, 0f, 0f)]
    [InlineData(4f, 2f, 3.5f, 0.25f)]
    [InlineData(3f, 3f, 3f, 0f)]
    public void InverseLerpIsClampedAndSafeForEqualEnds(float a, float b, float v, float expected) =>
        Assert.Equal(expected, Mathx.InverseLerp(a, b, v), 5);

    /// <summary>
    /// Equal edges turn the curve into a step: 0 below the edge, 1 from the edge on.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.5f, 0.5f)]
    [InlineData(0f, 1f, 0.25f, 0.15625f)]
    [InlineData(0f, 1f, -3f, 0f)]
    [InlineData(0f, 1f, 7f, 1f)]
    [InlineData(10f, 20f, 15f, 0.5f)]
    [InlineData(2f, 2f, 1.9f, 0f)]
    [InlineData(2f, 2f, 2f, 1f)]
    public void SmoothstepIsTheHermiteBetweenTheEdges(float e0, float e1, float x, float expected) =>
        Assert.Equal(expected, Mathx.Smoothstep(e0, e1, x), 5);

    [Fact]
    public void SmoothLerpEasesBetweenTheValues()
    {
        Assert.Equal(10f + 10f * 0.15625f, Mathx.SmoothLerp(10f, 20f, 0.25f), 4);
        Assert.Equal(20f, Mathx.SmoothLerp(10f, 20f, 5f), 5);
        Assert.Equal(10f, Mathx.SmoothLerp(10f, 20f, -5f), 5);
    }

    /// <summary>
    /// The wave repeats after twice the length: 2.25 folds to 0.25, 1.5 is already on the way down
    /// at 0.5, and 0.8 is one whole period of length 0.4.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(1.5f, 1f, 0.5f)]
    [InlineData(2.25f, 1f, 0.25f)]
    [InlineData(-0.25f, 1f, 0.25f)]
    [InlineData(0.8f, 0.4f, 0f)]
    [InlineData(3f, 0f, 0f)]
    public void PingPongIsATriangleWave(float t, float length, float expected) =>
        Assert.Equal(expected, Mathx.PingPong(t, length), 4);

    /// <summary>
    /// A negative input wraps upwards, -0.5 to 1.5, where the % operator would give -0.5; a zero
    /// length gives 0, not NaN.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 2f, 1.5f)]
    [InlineData(-0.5f, 2f, 1.5f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(1f, 0f, 0f)]
    public void RepeatWrapsIntoTheLength(float t, float length, float expected) =>
        Assert.Equal(expected, Mathx.Repeat(t, length), 4);

    [Fact]
    public void ApproximatelyAllowsRoundingOnly()
    {
        Assert.True(Mathx.Approximately(0.1f + 0.2f, 0.3f));
        // Floats near a million lie 0.0625 apart, so 0.5 is eight steps: the tolerance has to grow
        // with the values.
        Assert.True(Mathx.Approximately(1e6f, 1e6f + 0.5f));
        Assert.False(Mathx.Approximately(1f, 1.001f));
        Assert.False(Mathx.Approximately(0f, 1e-3f));
    }

    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(9f, 10f, 3f, 10f)]
    [InlineData(10f, 0f, 4f, 6f)]
    [InlineData(5f, 5f, 1f, 5f)]
    public void MoveTowardsStepsWithoutOvershoot(float from, float to, float step, float expected) =>
        Assert.Equal(expected, Mathx.MoveTowards(from, to, step), 5);

    [Fact]
    public void MoveTowardsAPointGoesStraightAndStopsOnIt()
    {
        var a = new Vector3(0, 0, 0);
        var b = new Vector3(3, 4, 0);
        // The points are 5 apart, so a step of 2.5 goes halfway.
        var step = Mathx.MoveTowards(a, b, 2.5f);
        Assert.Equal(1.5f, step.X, 5);
        Assert.Equal(2f, step.Y, 5);
        Assert.Equal(b, Mathx.MoveTowards(a, b, 5f));
        Assert.Equal(b, Mathx.MoveTowards(new Vector3(3, 3.9f, 0), b, 1f));
        // With no distance left there is no direction to normalise; the result must still be b,
        // not NaN.
        Assert.Equal(b, Mathx.MoveTowards(b, b, 0f));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, 1f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f, 180f)]
    [InlineData(1f, 0f, 0f, 1f, 1f, 0f, 45f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 0f, 0f)]
    public void AngleBetweenVectors(float ax, float ay, float az, float bx, float by, float bz, float expected) =>
        Assert.Equal(expected, Mathx.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 3);

    [Fact]
    public void AngleStaysAccurateForNearlyParallelVectors()
    {
        // The cosine of this angle is about 1 - 5e-7, where a single float step shifts an
        // arccosine by some 0.003°, more than this check allows.
        var a = new Vector3(1, 0, 0);
        var b = new Vector3(1, 1e-3f, 0);
        Assert.Equal(0.0573f, Mathx.Angle(a, b), 3);
    }

    /// <summary>
    /// From (1, 0) to (1, -1) the product is 1 · (-1) - 0 · 1 = -1, so the angle is -45. Opposite
    /// vectors give 0, which counts as positive: 180.
    /// </summary>
    [Theory]
    // Screen-plane vectors about +z: positive when u.x·v.y − u.y·v.x ≥ 0.
    [InlineData(1f, 0f, 0f, 1f, 90f)]
    [InlineData(0f, 1f, 1f, 0f, -90f)]
    [InlineData(1f, 0f, 1f, -1f, -45f)]
    [InlineData(1f, 0f, -1f, 0f, 180f)]
    [InlineData(1f, 0f, 2f, 0f, 0f)]
    public void SignedAngleIsPositiveWhenTheCrossProductFollowsTheAxis(float ux, float uy, float vx, float vy, float expected) =>
        Assert.Equal(expected, Mathx.SignedAngle(new Vector3(ux, uy, 0), new Vector3(vx, vy, 0), Vector3.UnitZ), 3);
}
