using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;

namespace Tarvelock.Engine.Backends;

/// <summary>
/// No window, nothing drawn, a fixed screen size and a scripted finger: for tests, benchmarks
/// and autoplay runs.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    public HeadlessBackend(int width = 540, int height = 960)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public bool IsInteractive => false;
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public bool CloseRequested => false;
    public ScriptedPointer Finger { get; } = new();

    public void BeginFrame() { }
    public PointerSample ReadPointer() => Finger.Next();
    public void Render(GameHost host) { }
    public void Dispose() { }
}
