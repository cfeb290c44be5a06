using Tarvelock.Engine.Input;

namespace Tarvelock.Engine.Core;

/// <summary>The seam between the host and the outside world: screen, input, drawing.</summary>
public interface IBackend : IDisposable
{
    /// <summary>True when frames are shown to a person (the window), false for headless runs.</summary>
    bool IsInteractive { get; }

    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>The user asked to close (window closed, Escape).</summary>
    bool CloseRequested { get; }

    /// <summary>Called once per frame before anything else: poll the platform's events.</summary>
    void BeginFrame();

    PointerSample ReadPointer();

    /// <summary>Draws the active scene.</summary>
    void Render(GameHost host);
}
