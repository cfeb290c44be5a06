using Tarvelock.Engine.Core;

namespace Tarvelock.Fixtures.GamesSide;

/// <summary>The sanctioned way to the same figure: through the host. This file must build.</summary>
public static class HostProbe
{
    public static int Width() => GameHost.Current.ScreenWidth;
}
