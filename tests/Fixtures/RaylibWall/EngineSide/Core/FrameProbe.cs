using static Raylib_cs.Raylib;

namespace Tarvelock.Fixtures.EngineSide.Core;

/// <summary>Calls Raylib outside the backends: the build must refuse it.</summary>
public static class FrameProbe
{
    public static float FrameTime() => GetFrameTime();
}
