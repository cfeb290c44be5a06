namespace Tarvelock.Fixtures.GamesSide;

/// <summary>Reads the screen straight from Raylib: the build must refuse this line.</summary>
public static class ScreenProbe
{
    public static int Width() => Raylib_cs.Raylib.GetScreenWidth();
}
