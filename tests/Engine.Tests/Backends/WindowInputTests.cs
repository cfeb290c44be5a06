using System.Diagnostics;
using System.Numerics;
using Tarvelock.Engine.Backends;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.UI;

namespace Tarvelock.Engine.Tests.Backends;

/// <summary>A window fact that also needs xdotool to send real X input: skipped, with the reason, where it is missing.</summary>
public sealed class WindowInputFactAttribute : FactAttribute
{
    public WindowInputFactAttribute()
    {
        if (!RaylibBackend.HasDisplay()) Skip = "no X display to open the window on; ./test.sh runs the suite under xvfb-run";
        else if (!File.Exists("/usr/bin/xdotool")) Skip = "xdotool is not installed; ./test.sh installs it";
    }
}

[Collection(WindowCollection.Name)]
public sealed class WindowInputTests
{
    private const string Title = "click test";

    [WindowInputFact]
    public void AClickWithNoHoldBetweenPressAndReleaseClicksAButtonInTheWindow()
    {
        var dataDirectory = Path.Combine(Path.GetTempPath(), "tarvelock-tests", Guid.NewGuid().ToString("N"));
        using var backend = new RaylibBackend(new RaylibWindowOptions { Width = 360, Height = 640, Title = Title });
        using var host = new GameHost(backend, new HostOptions { RethrowExceptions = true, DataDirectory = dataDirectory });
        Button button = null!;
        host.Scenes.Register(1, "click test", _ =>
        {
            var canvas = new GameObject("Canvas", rect: true);
            canvas.AddComponent<Canvas>();
            var element = new GameObject("Yes", canvas.Transform, rect: true);
            element.RectTransform!.SizeDelta = new Vector2(600, 400);
            element.AddComponent<Image>();
            button = element.AddComponent<Button>();
        });
        host.Scenes.Load(1);
        host.StepFrames(5);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // Press and release sent back to back, as a touchpad tap or a remote desktop does: both
        // reach the window between two frames. The window is raised first: the games' tests may
        // have their own windows open on the same screen at the same time.
        using var xdotool = Process.Start(new ProcessStartInfo("xdotool",
            ["search", "--sync", "--name", $"^{Title}$", "windowraise", "%1", "mousemove", "--window", "%1", "180", "320", "sleep", "0.2",
             "windowraise", "%1", "mousedown", "1", "mouseup", "1"])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        var clock = Stopwatch.StartNew();
        while (clicks == 0 && clock.Elapsed < TimeSpan.FromSeconds(10)) host.Step();
        xdotool.WaitForExit(5000);

        Assert.True(xdotool.ExitCode == 0, $"xdotool failed: {xdotool.StandardError.ReadToEnd()}");
        host.StepFrames(10);
        Assert.Equal(1, clicks);
    }
}
