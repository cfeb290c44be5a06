using System.Numerics;
using Tarvelock.Engine.Math;

namespace Tarvelock.Engine.Tests.Math;

public class RotationsTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)] // pitch: forward tips down
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)] // yaw: forward turns right
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)] // roll: right turns up
    // z, then x: +x rolls to +y, then pitches to +z (x first would leave +x at +y).
    [InlineData(90f, 0f, 90f, 1f, 0f, 0f, 0f, 0f, 1f)]
    // z, then y: +x rolls to +y, which the yaw leaves alone (y first would give −z).
    [InlineData(0f, 90f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]
    // x, then y on +y: pitch sends +y to +z, yaw sends +z to +x (y first would give +z).
    [InlineData(90f, 90f, 0f, 0f, 1f, 0f, 1f, 0f, 0f)]
    public void EulerAppliesZThenXThenY(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez) =>
        Near(new Vector3(ex, ey, ez), Vector3.Transform(new Vector3(vx, vy, vz), Rotations.Euler(x, y, z)));

    [Theory]
    [InlineData(30f, 45f, 60f)]
    [InlineData(350f, 200f, 10f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(80f, 300f, 359f)]
    [InlineData(275f, 90f, 180f)]
    public void ToEulerGivesBackTheAngles(float x, float y, float z) =>
        Near(new Vector3(x, y, z), Rotations.ToEuler(Rotations.Euler(x, y, z)));

    [Theory]
    [InlineData(-30f, -45f, -60f)]
    [InlineData(90f, 30f, 0f)]
    [InlineData(270f, 10f, 40f)]
    [InlineData(120f, 0f, 0f)]
    public void ToEulerGivesTheSameRotationForAnglesOutsideItsRange(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var back = Rotations.ToEuler(q);
        Assert.True(Rotations.Angle(q, Rotations.Euler(back)) < 0.05f, $"({x}, {y}, {z}) came back as {back}");
        foreach (float a in new[] { back.X, back.Y, back.Z }) Assert.InRange(a, 0f, 360f);
    }

    [Fact]
    public void AngleBetweenRotations()
    {
        Assert.Equal(90f, Rotations.Angle(Quaternion.Identity, Rotations.Euler(0, 90, 0)), 3);
        Assert.Equal(0f, Rotations.Angle(Rotations.Euler(0, 90, 0), Rotations.Euler(0, 90, 0)), 3);
        // q and −q are the same rotation.
        Assert.Equal(0f, Rotations.Angle(Rotations.Euler(10, 20, 30), -Rotations.Euler(10, 20, 30)), 3);
        Assert.Equal(170f, Rotations.Angle(Rotations.Euler(0, -85, 0), Rotations.Euler(0, 85, 0)), 2);
    }

    [Fact]
    public void RotateTowardsTurnsByAtMostTheStepAndStopsOnTheTarget()
    {
        var target = Rotations.Euler(0, 90, 0);
        var step = Rotations.RotateTowards(Quaternion.Identity, target, 30f);
        Assert.Equal(30f, Rotations.Angle(Quaternion.Identity, step), 2);
        Assert.Equal(60f, Rotations.Angle(step, target), 2);
        Assert.Equal(0f, Rotations.Angle(target, Rotations.RotateTowards(step, target, 100f)), 3);
        Assert.Equal(Quaternion.Identity, Rotations.RotateTowards(Quaternion.Identity, target, 0f));
    }

    [Fact]
    public void NlerpAndSlerpClampTheirFactorAndTakeTheShortArc()
    {
        var a = Rotations.Euler(0, 10, 0);
        var b = Rotations.Euler(0, 350, 0);
        Assert.Equal(0f, Rotations.Angle(Quaternion.Identity, Rotations.Slerp(a, b, 0.5f)), 2);
        Assert.Equal(0f, Rotations.Angle(Quaternion.Identity, Rotations.Nlerp(a, -b, 0.5f)), 2);
        Assert.Equal(0f, Rotations.Angle(b, Rotations.Nlerp(a, b, 4f)), 3);
        Assert.Equal(0f, Rotations.Angle(a, Rotations.Slerp(a, b, -1f)), 3);
        Assert.Equal(1f, Rotations.Nlerp(a, Rotations.Euler(0, 120, 0), 0.3f).Length(), 5);
    }
}
