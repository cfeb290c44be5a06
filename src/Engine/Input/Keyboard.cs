using Tarvelock.Engine.Core;

namespace Tarvelock.Engine.Input;

/// <summary>The keys the games answer to. The finger stays the primary input; keys are a shortcut for it.</summary>
public enum Key
{
    Space,
    Enter,
    Y,
    N,
    Left,
    Right,
    Escape,
}

/// <summary>A backend that can tell which keys went down since the last frame (the window does; headless runs do not).</summary>
public interface IKeySource
{
    /// <summary>Reports every key pressed since the last call to <paramref name="keys"/>, once each, even if it is already up again.</summary>
    void ReadKeys(KeyboardState keys);
}

/// <summary>
/// This frame's key presses, per host. The host clears it at the start of a frame and lets the
/// backend report what went down; tests and bots queue presses with <see cref="Press"/>, which
/// count in the next frame, as a person's key would.
/// </summary>
public sealed class KeyboardState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] pressed = new bool[KeyCount];
    private readonly bool[] queued = new bool[KeyCount];

    /// <summary>True when <paramref name="key"/> went down since the last frame.</summary>
    public bool WasPressed(Key key) => pressed[(int)key];

    /// <summary>A press of <paramref name="key"/> that counts in the next frame (tests, bots).</summary>
    public void Press(Key key) => queued[(int)key] = true;

    /// <summary>Called by the backend's <see cref="IKeySource.ReadKeys"/> for each key that went down.</summary>
    public void Report(Key key) => pressed[(int)key] = true;

    /// <summary>Starts a frame: last frame's presses go, queued ones and the backend's new ones count.</summary>
    internal void BeginFrame(IKeySource? source)
    {
        for (int i = 0; i < pressed.Length; i++)
        {
            pressed[i] = queued[i];
            queued[i] = false;
        }
        source?.ReadKeys(this);
    }
}

/// <summary>Static view of the current host's keys, for component code.</summary>
public static class Keyboard
{
    public static bool WasPressed(Key key) => GameHost.Current.Keys.WasPressed(key);
}
