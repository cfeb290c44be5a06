using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tarvelock.Engine.Backends;

/// <summary>
/// A window that does nothing, opened the way the game's window is: the yardstick the game's
/// start-up is compared with.
/// </summary>
public static class BareWindow
{
    /// <summary>Opens the window, presents one frame, writes <c>first-frame</c> with the Unix time in microseconds, and closes.</summary>
    public static int Run(TextWriter stdout)
    {
        if (!RaylibBackend.HasDisplay())
        {
            Console.Error.WriteLine("error: no display to open a window on");
            return 1;
        }
        SetTraceLogLevel(TraceLogLevel.Error);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        InitWindow(540, 960, "bare");
        SetTargetFPS(60);
        BeginDrawing();
        ClearBackground(Color.Black);
        EndDrawing();
        stdout.WriteLine($"first-frame {(DateTime.UtcNow.Ticks - DateTime.UnixEpoch.Ticks) / 10}");
        CloseWindow();
        return 0;
    }
}
