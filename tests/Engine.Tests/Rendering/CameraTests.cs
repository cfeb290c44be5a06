/*
 * Checks how a camera turns world points into pixels and back, what its frustum keeps, its depth
 * range and the choice of the main camera. Each test creates its TestHost before any camera, and
 * the pixel tests give it a 540 by 960 screen from which their expected numbers follow. Screen
 * points have their origin at the bottom left and carry the distance from the camera in Z.
 */
using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;

namespace Tarvelock.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The angles are in degrees, and the default of zero looks along +z.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler = default)
    {
        var go = new GameObject("camera");
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void PointStraightAheadLandsAtTheScreenCentreWithItsDistance()
    {
        using var t = new TestHost(540, 960);
        var cam = MakeCamera(new Vector3(1, 2, 3), new Vector3(0, 90, 0)); // looking along +x
        var p = cam.WorldToScreenPoint(new Vector3(11, 2, 3));
        Assert.Equal(270f, p.X, 2);
        Assert.Equal(480f, p.Y, 2);
        Assert.Equal(10f, p.Z, 3);
    }

    [Fact]
    public void PointUpAndRightLandsInTheUpperRightWithTheOriginAtTheBottomLeft()
    {
        using var t = new TestHost(540, 960);
        var cam = MakeCamera(Vector3.Zero);
        // At distance 5 the 60° view is 2.89 high above the axis and 1.62 wide beside it, so this
        // point lands near (436, 646).
        var p = cam.WorldToScreenPoint(new Vector3(1, 1, 5));
        Assert.True(p.X > 270f && p.X < 540f, $"x = {p.X}");
        Assert.True(p.Y > 480f && p.Y < 960f, $"y = {p.Y}");
        // A point on the top edge of the 60° view: tan(30°) × distance above the axis.
        var top = cam.WorldToScreenPoint(new Vector3(0, MathF.Tan(30f * Rotations.Deg2Rad) * 5f, 5));
        Assert.Equal(960f, top.Y, 1);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(100f, 800f)]
    [InlineData(540f, 960f)]
    public void ScreenPointToRayPassesBackThroughThePixel(float x, float y)
    {
        using var t = new TestHost(540, 960);
        var cam = MakeCamera(new Vector3(0, 5, -10), new Vector3(20, 10, 0));
        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        Assert.Equal(1f, ray.Direction.Length(), 4);
        // Points along one ray share a pixel, so the 7 is arbitrary. The first and last cases are
        // opposite corners of the screen, where a wrong aspect ratio or a flipped axis would show.
        var back = cam.WorldToScreenPoint(ray.GetPoint(7f));
        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
        // The 4 goes in as Z and must come back as Z, so both conversions have to measure distance
        // in the same way.
        var world = cam.ScreenToWorldPoint(new Vector3(x, y, 4f));
        Assert.Equal(4f, cam.WorldToScreenPoint(world).Z, 3);
    }

    [Fact]
    public void FrustumKeepsWhatIsAheadAndCullsWhatIsBehindBeyondOrBeside()
    {
        using var t = new TestHost();
        var cam = MakeCamera(Vector3.Zero);
        cam.FarClip = 100f;
        var unit = new Vector3(0.5f);
        Assert.True(cam.IsVisible(new Bounds(new Vector3(0, 0, 10), unit)));
        Assert.False(cam.IsVisible(new Bounds(new Vector3(0, 0, -10), unit)), "behind");
        Assert.False(cam.IsVisible(new Bounds(new Vector3(0, 0, 150), unit)), "beyond the far plane");
        Assert.False(cam.IsVisible(new Bounds(new Vector3(30, 0, 10), unit)), "to the side");
        // The centre of these bounds lies behind the camera, yet part of them can be in view, so
        // culling by the centre alone would fail here.
        Assert.True(cam.IsVisible(new Bounds(new Vector3(0, 0, -1), new Vector3(2f))), "around the camera");
    }

    [Fact]
    public void ProjectionMapsNearAndFarToDepthZeroAndOne()
    {
        using var t = new TestHost();
        var cam = MakeCamera(Vector3.Zero);
        cam.NearClip = 0.5f;
        cam.FarClip = 50f;
        // Read after both clip planes are set, since they shape the matrix. Depth is Z divided by
        // W, and it must run from 0 to 1, not from -1 to 1.
        var vp = cam.ViewProjectionMatrix;
        var near = Vector4.Transform(new Vector4(0, 0, 0.5f, 1), vp);
        var far = Vector4.Transform(new Vector4(0, 0, 50f, 1), vp);
        Assert.Equal(0f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
    }

    [Fact]
    public void MainIsTheMarkedCameraElseTheFirstEnabledOne()
    {
        using var t = new TestHost();
        Assert.Null(Camera.Main);
        var a = MakeCamera(Vector3.Zero);
        var b = MakeCamera(Vector3.One);
        Assert.Same(a, Camera.Main);
        b.IsMain = true;
        Assert.Same(b, Camera.Main);
        // The camera stays marked, but an inactive one does not count, so the choice falls back to
        // the first.
        b.GameObject.SetActive(false);
        Assert.Same(a, Camera.Main);
    }
}
