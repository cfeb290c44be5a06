using Tarvelock.Engine.Math;

namespace Tarvelock.Games.Runner;

/// <summary>
/// The runner's stock curves over 0 to 1, made once: a curve never changes once made, and every
/// mover, camera and generator of every run starts with one of these.
/// </summary>
public static class Curves
{
    public static readonly Curve Linear01 = Curve.Linear(0f, 0f, 1f, 1f);
    public static readonly Curve EaseInOut01 = Curve.EaseInOut(0f, 0f, 1f, 1f);
}
