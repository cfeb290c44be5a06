/*
 * Checks how a canvas fits its 1080 x 1920 reference to the screen, and what follows for layout
 * and point conversion. The scale is the smaller of width / 1080 and height / 1920, and the canvas
 * size is the screen divided by it, so one side matches the reference and the other is at least as
 * long. A screen size changed on the backend is taken up at the next Step.
 */
using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.UI;

namespace Tarvelock.Engine.Tests.UI;

public class CanvasTests
{
    [Theory]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]
    [InlineData(1920, 1080, 0.5625f, 3413.333f, 1920f)] // landscape: height limits, wider canvas
    [InlineData(1080, 2400, 1f, 1080f, 2400f)]          // taller phone: width limits, taller canvas
    public void ScalesTheReferenceToTheScreen(int width, int height, float scale, float canvasW, float canvasH)
    {
        using var ui = new UiFixture(width, height);
        ui.Test.Step();

        // For 1920 x 1080 the ratios are 1.778 and 0.5625; the smaller wins, and 1920 / 0.5625
        // gives the width of 3413.333.
        Assert.Equal(scale, ui.Canvas.Scale, 4);
        Assert.Equal(canvasW, ui.Canvas.Size.X, 1);
        Assert.Equal(canvasH, ui.Canvas.Size.Y, 1);
        Assert.Equal(ui.Canvas.Size, ui.Root.Size);
        var full = UiSystem.ScreenRect(ui.Root);
        Assert.Equal(new UiRect(0, 0, width, height), Round(full));
    }

    [Fact]
    public void FollowsAResizedScreenAndItsStretchedChildrenWithIt()
    {
        using var ui = new UiFixture(540, 960);
        var panel = ui.Element("panel", Vector2.Zero).RectTransform!;
        panel.Stretch(left: 40, right: 40, bottom: 100, top: 100);
        var child = ui.Element("child", new Vector2(100, 100), parent: panel).RectTransform!;
        child.SetAnchor(new Vector2(1, 1));
        child.Pivot = new Vector2(1, 1);
        ui.Test.Step();
        // The insets leave 1080 - 80 by 1920 - 200. The child's top-right corner is then at (1040,
        // 1820) on the canvas, halved by the scale of 0.5; y grows upwards, so Min + Size is that
        // corner.
        Assert.Equal(new Vector2(1000, 1720), panel.Size);
        Assert.Equal(new Vector2(520, 910), UiSystem.ScreenRect(child).Min + UiSystem.ScreenRect(child).Size);

        ui.Test.Backend.ScreenWidth = 1080;
        ui.Test.Backend.ScreenHeight = 2400;
        ui.Test.Step();

        Assert.Equal(new Vector2(1080, 2400), ui.Canvas.Size);
        Assert.Equal(new Vector2(1000, 2200), panel.Size);
        // The child keeps to the panel's top-right corner: 40 in from the right, 100 down from the top.
        var r = UiSystem.ScreenRect(child);
        Assert.Equal(1040f, r.XMax, 3);
        Assert.Equal(2300f, r.YMax, 3);
    }

    [Fact]
    public void ACanvasMadeDuringASceneBuildIsSizedBeforeTheBuildEnds()
    {
        using var test = new TestHost(1080, 2400);
        Vector2 measured = default;
        test.LoadScene(_ =>
        {
            var canvas = Canvas.Create("Canvas", sortOrder: 2);
            var panel = new GameObject("panel", canvas.Transform, rect: true).RectTransform!;
            panel.Stretch();
            // Read inside the build callback, before any frame is stepped. The screen height of
            // 2400 differs from the reference's 1920, so a canvas still at reference size would
            // fail.
            measured = panel.Size;
        });
        Assert.Equal(new Vector2(1080, 2400), measured);
        Assert.Equal(2, Assert.Single(test.Host.GetSystem<UiSystem>().Canvases).SortOrder);
    }

    [Fact]
    public void ConvertsBetweenScreenPixelsAndCanvasUnits()
    {
        using var ui = new UiFixture(540, 960);
        // At a scale of 0.5 one pixel is 2 units, and both spaces share their origin.
        Assert.Equal(new Vector2(200, 400), ui.Canvas.ScreenToCanvas(new Vector2(100, 200)));
        Assert.Equal(new Vector2(100, 200), ui.Canvas.CanvasToScreen(new Vector2(200, 400)));
        var element = ui.Element("e", new Vector2(10, 10)).RectTransform!;
        Assert.Equal(new Vector2(200, 400), UiSystem.ScreenToCanvas(element, new Vector2(100, 200)));
    }

    [Fact]
    public void AZeroSizedScreenKeepsTheLastLayout()
    {
        using var ui = new UiFixture(540, 960);
        ui.Test.Backend.ScreenWidth = 0;
        ui.Test.Backend.ScreenHeight = 0;
        ui.Test.Step();
        // Taking over the zero size would give a scale of 0 and a canvas size of 0 / 0.
        Assert.Equal(0.5f, ui.Canvas.Scale);
        Assert.Equal(new Vector2(1080, 1920), ui.Canvas.Size);
    }

    /// <summary>
    /// The rects are compared exactly, so float error from scaling, as in 3413.333 x 0.5625, is
    /// rounded off first.
    /// </summary>
    private static UiRect Round(UiRect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}
