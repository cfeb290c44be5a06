using Tarvelock.Engine.Backends;

namespace Tarvelock.Games.Tests.App;

/// <summary>A fact that opens the real window: skipped, with the reason, where there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!RaylibBackend.HasDisplay()) Skip = "no X display to open the window on; ./test.sh runs the suite under xvfb-run";
    }
}
