namespace Tarvelock.Engine.Audio;

/// <summary>
/// Where sounds go: the window's audio device, or the silent recording sink of headless runs. Kept
/// apart from the window's backend so a run can have either without the other.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>False when there is no sound device to play on; sounds are then dropped.</summary>
    bool IsAvailable { get; }

    /// <summary>Why <see cref="IsAvailable"/> is false, in a few words; none otherwise.</summary>
    string? Problem { get; }

    /// <summary>Starts the named sound once; a name the bank lacks plays nothing.</summary>
    void Play(string name, float volume, float pitch);

    /// <summary>Loops the named music from its start, replacing the music playing; null stops the music.</summary>
    void PlayMusic(string? name, float volume);

    /// <summary>Once per frame, at the end of the frame: keeps the music stream fed.</summary>
    void Update();
}
