using System.Numerics;
using Tarvelock.Engine.Backends;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;
using Tarvelock.Engine.UI;

namespace Tarvelock.Engine.Tests.Input;

public class PointerSamplerTests
{
    /// <summary>
    /// Frames of a window library's report, one per frame: 'p' a press seen since the last frame,
    /// 'r' a release seen, 'D' the button down now, '.' nothing; and the down or up ('D', '.') the
    /// samples must give frame by frame.
    /// </summary>
    [Theory]
    [InlineData("pr. ... ...", "D . .")]             // a click shorter than a frame
    [InlineData("p.D ..D .r. ...", "D D . .")]       // a press held over frames
    [InlineData("p.D prD ..D .r.", "D . D .")]       // released and pressed again within a frame
    [InlineData("pr. pr. ... ...", "D . D .")]       // two short clicks in a row
    [InlineData(".rD ... ...", "D . .")]             // a click whose press the library missed
    [InlineData("p.D .rD ..D", "D . D")]             // a re-press whose press the library missed
    [InlineData("... ..D ...", ". D .")]             // states alone, no flags
    public void EveryPressAndReleaseGetsAFrameOfItsOwnInOrder(string reports, string expected)
    {
        var sampler = new PointerSampler();
        var got = reports.Split(' ').Select(f =>
            sampler.Next(f.Contains('p'), f.Contains('r'), f.Contains('D'), Vector2.Zero).Down ? "D" : ".");
        Assert.Equal(expected, string.Join(" ", got));
    }

    /// <summary>A backend whose pointer comes from scripted library reports through the sampler, as the window's does.</summary>
    private sealed class ReportingBackend : IBackend
    {
        private readonly PointerSampler sampler = new();
        public readonly Queue<(bool Pressed, bool Released, bool Down, Vector2 At)> Reports = new();
        private Vector2 at;

        public bool IsInteractive => false;
        public int ScreenWidth => 540;
        public int ScreenHeight => 960;
        public bool CloseRequested => false;
        public void BeginFrame() { }
        public void Render(GameHost host) { }
        public void Dispose() { }

        public PointerSample ReadPointer()
        {
            var (pressed, released, down, position) = Reports.Count > 0 ? Reports.Dequeue() : (false, false, false, at);
            at = position;
            return sampler.Next(pressed, released, down, position);
        }
    }

    [Fact]
    public void AClickShorterThanAFrameClicksAButton()
    {
        var backend = new ReportingBackend();
        var dataDirectory = Path.Combine(Path.GetTempPath(), "tarvelock-tests", Guid.NewGuid().ToString("N"));
        using var host = new GameHost(backend, new HostOptions { RethrowExceptions = true, DataDirectory = dataDirectory });
        var canvas = new GameObject("Canvas", null, rect: true);
        canvas.AddComponent<Canvas>();
        var element = new GameObject("Next", canvas.Transform, rect: true);
        element.RectTransform!.SizeDelta = new Vector2(300, 200);
        element.AddComponent<Image>();
        var button = element.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var on = new Vector2(270, 480);

        host.Step();
        backend.Reports.Enqueue((true, true, false, on));
        host.Step();
        Assert.True(host.Pointer.PressedThisFrame, "the press gets its frame");
        Assert.Equal(0, clicks);
        host.Step();
        Assert.True(host.Pointer.ReleasedThisFrame, "the release gets the next");
        Assert.Equal(1, clicks);
        host.StepFrames(5);
        Assert.Equal(1, clicks);
    }
}
