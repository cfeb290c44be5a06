/*
 * Opens a real window through RaylibBackend, draws a small UI scene and checks what reaches the
 * screen: pixel colours, a saved screenshot, sizes after a resize and pointer positions. Both
 * tests register WindowTestScene.Build with a GameHost and step it. The pixel checks in
 * WindowTests rely on that scene's anchors and colours, so the two must change together.
 * WindowFactAttribute skips the tests where there is no display, and WindowCollection keeps them
 * from running beside other tests. The host draws through the backend, so the backend is created
 * first and disposed last.
 */
using Tarvelock.Engine.Backends;
using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.UI;
using Tarvelock.Testing;

namespace Tarvelock.Engine.Tests.Backends;

/// <summary>A fact that opens the real window: skipped, with the reason, where there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!RaylibBackend.HasDisplay()) Skip = "no X display to open the window on; ./test.sh runs the suite under xvfb-run";
    }
}

/// <summary>
/// Raylib opens one window per process: every test that opens it belongs here and runs alone, and
/// never while the games' window tests have the screen (<see cref="DisplayLock"/>).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<DisplayLock>
{
    /// <summary>
    /// A constant because attribute arguments must be compile-time constants; sharing it keeps the
    /// definition and the test classes in one collection.
    /// </summary>
    public const string Name = "Window";
}

[Collection(WindowCollection.Name)]
public sealed class WindowTests
{
    [WindowFact]
    public void TheWindowDrawsFramesThatAScreenshotReadsBack()
    {
        var dataDirectory = Path.Combine(Path.GetTempPath(), "tarvelock-tests", Guid.NewGuid().ToString("N"));
        // Placed inside the data folder, so the single delete at the end removes both.
        var shot = Path.Combine(dataDirectory, "frame.png");
        using (var backend = new RaylibBackend(new RaylibWindowOptions { Width = 360, Height = 640, Title = "window test" }))
        {
            Assert.Equal((360, 640), (backend.ScreenWidth, backend.ScreenHeight));
            Assert.False(backend.Renderer.FontIsBuiltIn, "fontconfig should find a TrueType font (fonts-dejavu-core)");

            using var host = new GameHost(backend, new HostOptions { RethrowExceptions = true, DataDirectory = dataDirectory });
            host.Scenes.Register(1, "window test", WindowTestScene.Build);
            host.Scenes.Load(1);
            host.StepFrames(3);
            // Three steps must give exactly three presented frames: one present for each step, and
            // none for registering or loading the scene.
            Assert.Equal(3, backend.FramesPresented);
            Assert.True(backend.LastWorkEnd <= backend.LastPresent);

            var capture = backend.CaptureScreen();
            Assert.Equal((360, 640), (capture.Width, capture.Height));
            // The variance only rules out a blank picture; the pixel checks that follow pin down
            // colours and places.
            Assert.True(Pictures.Variance(capture.Rgb) > 20, $"the frame looks blank (variance {Pictures.Variance(capture.Rgb):0.0})");
            // Expected bytes are the scene's colour fractions times 255: 0.2, 0.6 and 0.3 give 51,
            // 153 and 76.5, taken as 77.
            AssertPixel(capture, 5, 5, (51, 153, 77), "the stretched background fills the screen");
            AssertPixel(capture, 180, 320, (230, 26, 26), "the square sits in the middle, rows from the top");
            AssertPixel(capture, 180, 600, (26, 26, 230), "the bar sits at the bottom");
            backend.SaveScreenshot(shot);

            // A landscape window keeps the portrait screen, centred at the window's full height.
            backend.ResizeWindow(960, 540);
            // The new size may take some frames to arrive, so the host keeps stepping, up to 30
            // frames, until the backend reports it.
            Assert.True(host.StepUntil(() => backend.ScreenHeight == 540, maxFrames: 30), "the window did not take its new size");
            // The 360:640 shape is kept at the new height: 540 * 360 / 640 = 303.75, rounded to
            // 304.
            Assert.Equal(304, backend.ScreenWidth);
            backend.MoveMouse(480 + 50, 100);
            var pointer = backend.ReadPointer();
            // The mouse is given in window pixels from the top left, the pointer in screen pixels
            // from the bottom left. The screen starts at (960 - 304) / 2 = 328, so x is 530 - 328
            // = 202, and y is 540 - 100 = 440.
            Assert.Equal(new Vector2(152 + 50, 440), pointer.Position);
            Assert.Equal((304, 540), (backend.CaptureScreen().Width, backend.CaptureScreen().Height));

            backend.RenderMessage("Broken content", ["story.csv:3: no such character", "Fix the files and start again."]);
            Assert.True(Pictures.Variance(backend.CaptureScreen().Rgb) > 20, "the message screen shows text");
        }
        var bytes = File.ReadAllBytes(shot);
        // These four bytes open the PNG signature, so the saved file is a PNG whatever its name
        // says.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        Directory.Delete(dataDirectory, true);
    }

    [WindowFact]
    public void AWindowIsNeverSmallerThanItsMinimumWhetherOpenedOrResizedSo()
    {
        // Both sides are below the minimum, so width and height must each be raised for the first
        // size check to hold.
        using var backend = new RaylibBackend(new RaylibWindowOptions { Width = 200, Height = 300, MinWidth = 360, MinHeight = 640, Title = "window limits" });
        var dataDirectory = Path.Combine(Path.GetTempPath(), "tarvelock-tests", Guid.NewGuid().ToString("N"));
        using (var host = new GameHost(backend, new HostOptions { RethrowExceptions = true, DataDirectory = dataDirectory }))
        {
            host.Scenes.Register(1, "window test", WindowTestScene.Build);
            host.Scenes.Load(1);
            host.StepFrames(2);
            Assert.Equal((360, 640), (backend.ScreenWidth, backend.ScreenHeight));

            backend.ResizeWindow(300, 400);
            // The frames give the resize time to arrive; checked at once, the old size would pass
            // even if the minimum were ignored.
            host.StepFrames(30);
            Assert.Equal((360, 640), (backend.ScreenWidth, backend.ScreenHeight));
        }
        // The host is already disposed here, so nothing of it still uses the folder, which may not
        // exist because this test writes no file itself.
        if (Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, true);
    }

    private static void AssertPixel(ScreenCapture capture, int x, int y, (int R, int G, int B) expected, string what)
    {
        // Three bytes a pixel, rows from the top: (180, 320) in a 360 wide capture starts at (320
        // * 360 + 180) * 3 = 346140.
        int i = (y * capture.Width + x) * 3;
        var actual = (capture.Rgb[i], capture.Rgb[i + 1], capture.Rgb[i + 2]);
        // Each channel may be off by up to 11, which leaves room for rounding. System.Math is
        // spelled out because plain Math would mean the Tarvelock.Engine.Math namespace here.
        bool close = System.Math.Abs(actual.Item1 - expected.R) < 12 && System.Math.Abs(actual.Item2 - expected.G) < 12 && System.Math.Abs(actual.Item3 - expected.B) < 12;
        Assert.True(close, $"{what}: pixel ({x}, {y}) is {actual}, expected about {expected}");
    }
}

/// <summary>The scene the window test draws.</summary>
internal static class WindowTestScene
{
    public static void Build(Scene scene)
    {
        var canvasObject = new GameObject("Canvas", rect: true);
        canvasObject.AddComponent<Canvas>();
        var canvas = canvasObject.Transform;

        // Made first because it covers the whole canvas: later siblings are drawn over it, and the
        // checks on the square and the bar need them on top.
        var background = new GameObject("Background", canvas, rect: true);
        background.RectTransform!.Stretch();
        background.AddComponent<Image>().Color = new Color(0.2f, 0.6f, 0.3f);

        var square = new GameObject("Square", canvas, rect: true);
        square.RectTransform!.SetAnchor(new Vector2(0.5f, 0.5f));
        square.RectTransform.SizeDelta = new Vector2(300, 300);
        square.AddComponent<Image>().Color = new Color(0.9f, 0.1f, 0.1f);

        var bar = new GameObject("Bar", canvas, rect: true);
        // Anchored to both bottom corners, so a width delta of 0 means the full canvas width, and
        // the pivot at the bottom makes the 200 units of height grow upwards.
        bar.RectTransform!.AnchorMin = new Vector2(0f, 0f);
        bar.RectTransform.AnchorMax = new Vector2(1f, 0f);
        bar.RectTransform.Pivot = new Vector2(0.5f, 0f);
        bar.RectTransform.SizeDelta = new Vector2(0, 200);
        bar.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.9f);

        // No pixel check reads the panel, its title or the button; they take sprites and text
        // through the renderer. Keep them clear of the probed points (5, 5), (180, 320) and (180,
        // 600).
        var panel = new GameObject("Panel", canvas, rect: true);
        panel.RectTransform!.SetAnchor(new Vector2(0.5f, 0.8f));
        panel.RectTransform.SizeDelta = new Vector2(800, 220);
        panel.AddComponent<Image>().Sprite = SpriteFactory.RoundedRect(200, 60, 24, new Color(0.98f, 0.93f, 0.82f));
        var title = new GameObject("Title", panel.Transform, rect: true);
        title.RectTransform!.Stretch();
        var label = title.AddComponent<Label>();
        label.Text = "Day 1 — “Long live the queen!”";
        label.FontSize = 64;
        label.Bold = true;
        label.Color = new Color(0.25f, 0.15f, 0.1f);

        var button = new GameObject("Yes", canvas, rect: true);
        button.RectTransform!.SetAnchor(new Vector2(0.3f, 0.3f));
        button.RectTransform.SizeDelta = new Vector2(260, 120);
        button.AddComponent<Image>().Sprite = SpriteFactory.Circle(128, new Color(0.3f, 0.78f, 0.4f));
        button.AddComponent<Button>();
    }
}
