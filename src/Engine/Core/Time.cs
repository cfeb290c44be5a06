namespace Tarvelock.Engine.Core;

/// <summary>
/// The clocks the games read: the frame's step, game time since the host started, and the time
/// since the current scene was loaded. The host advances them once per frame.
/// </summary>
public sealed class GameClock
{
    public float DeltaTime { get; internal set; }
    /// <summary>The frame's real step, also while the host is paused (a pause panel's own movements).</summary>
    public float UnscaledDeltaTime { get; internal set; }
    public double GameTime { get; internal set; }
    public double SceneLoadedAt { get; internal set; }
    public long FrameCount { get; internal set; }
    public double TimeSinceSceneLoad => GameTime - SceneLoadedAt;
}

/// <summary>Static view of the current host's clock, for component code.</summary>
public static class Time
{
    private static GameClock Clock => GameHost.Current.Clock;

    /// <summary>Seconds of game time this frame took.</summary>
    public static float DeltaTime => Clock.DeltaTime;

    /// <summary>Seconds this frame took, whether or not the game is paused.</summary>
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>Seconds of game time since the host started (at the start of this frame).</summary>
    public static float GameTime => (float)Clock.GameTime;

    /// <summary>Seconds of game time since the current scene was loaded.</summary>
    public static float TimeSinceSceneLoad => (float)Clock.TimeSinceSceneLoad;

    /// <summary>Frames stepped since the host started.</summary>
    public static long FrameCount => Clock.FrameCount;
}

/// <summary>The screen's size in pixels, as the backend reports it this frame.</summary>
public static class Screen
{
    public static int Width => GameHost.Current.ScreenWidth;
    public static int Height => GameHost.Current.ScreenHeight;
}
