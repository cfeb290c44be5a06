using Raylib_cs;
using Tarvelock.Engine.Input;
using static Raylib_cs.Raylib;

namespace Tarvelock.Engine.Backends;

/// <summary>The window's keys. Presses are drained from the library's queue of key-down events, so a key
/// pressed and released within one frame still counts once.</summary>
public sealed partial class RaylibBackend : IKeySource
{
    public void ReadKeys(KeyboardState keys)
    {
        if (!IsWindowReady()) return;
        for (int code = GetKeyPressed(); code != 0; code = GetKeyPressed())
        {
            switch ((KeyboardKey)code)
            {
                case KeyboardKey.Space: keys.Report(Key.Space); break;
                case KeyboardKey.Enter:
                case KeyboardKey.KpEnter: keys.Report(Key.Enter); break;
                case KeyboardKey.Y: keys.Report(Key.Y); break;
                case KeyboardKey.N: keys.Report(Key.N); break;
                case KeyboardKey.Left: keys.Report(Key.Left); break;
                case KeyboardKey.Right: keys.Report(Key.Right); break;
            }
        }
    }
}
