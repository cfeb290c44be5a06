using Tarvelock.Engine.Core;

namespace Tarvelock.Engine.Audio;

/// <summary>
/// The host's sound player, reached by components through <see cref="Current"/> (or the
/// <see cref="Audio"/> shortcuts). It passes sounds and music to its output unless the player has
/// switched them off, remembers the music asked for while music is off, and plays the click of
/// every button. A host without a player of its own gets one with a <see cref="SilentAudioOutput"/>.
/// An output without a sound device is reported once, when the player is made; after that the game
/// goes on silently.
/// </summary>
public sealed class AudioPlayer : IEngineSystem, IDisposable
{
    /// <summary>Loudness of the music against the effects: a quiet loop under the game.</summary>
    public const float MusicVolume = 0.4f;

    private uint noise = 0x9E3779B9u; // pitch variation; never the host's random generator, whose draws the games own
    private bool soundOn = true;
    private bool musicOn = true;
    private bool disposed;

    public AudioPlayer(IAudioOutput output)
    {
        Output = output;
        if (!output.IsAvailable)
            Log.Warning($"no sound: {output.Problem ?? "there is no sound device"}; the game goes on without sound.");
    }

    /// <summary>The current host's player: the one added to it, or else a silent recording one added now.</summary>
    public static AudioPlayer Current
    {
        get
        {
            var host = GameHost.Current;
            var player = host.FindSystem<AudioPlayer>();
            if (player != null) return player;
            player = new AudioPlayer(new SilentAudioOutput());
            host.AddSystem(player);
            return player;
        }
    }

    public IAudioOutput Output { get; }

    /// <summary>The output as the recording sink, when it is one (tests).</summary>
    public SilentAudioOutput? Recorder => Output as SilentAudioOutput;

    /// <summary>Sound effects play only while on.</summary>
    public bool SoundOn
    {
        get => soundOn;
        set => soundOn = value;
    }

    /// <summary>Music plays only while on; switching it on again resumes the music last asked for.</summary>
    public bool MusicOn
    {
        get => musicOn;
        set
        {
            if (musicOn == value) return;
            musicOn = value;
            if (Music != null) Output.PlayMusic(value ? Music : null, MusicVolume);
        }
    }

    /// <summary>The music asked for last, whether or not music is on; none after <see cref="StopMusic"/>.</summary>
    public string? Music { get; private set; }

    /// <summary>The sound of a button's click unless the button names its own; none for silent buttons.</summary>
    public string? ClickSound { get; set; }

    /// <summary>Updates the music stream after everything else in the frame, before the store commits.</summary>
    public int Order => 900;

    /// <summary>Plays the named sound once.</summary>
    public void Play(string name, float volume = 1f, float pitch = 1f)
    {
        if (soundOn && !disposed) Output.Play(name, volume, pitch);
    }

    /// <summary>Plays the named sound with its pitch moved at random by up to <paramref name="pitchSpread"/> either way, so a repeated sound (steps, the quill) does not drone.</summary>
    public void PlayVaried(string name, float volume = 1f, float pitchSpread = 0.08f)
    {
        noise ^= noise << 13;
        noise ^= noise >> 17;
        noise ^= noise << 5;
        float unit = (noise >> 8) / (float)(1 << 24) * 2f - 1f;
        Play(name, volume, 1f + unit * pitchSpread);
    }

    /// <summary>Loops the named music; asking again for the music already asked for changes nothing.</summary>
    public void PlayMusic(string name)
    {
        if (Music == name) return;
        Music = name;
        if (musicOn && !disposed) Output.PlayMusic(name, MusicVolume);
    }

    public void StopMusic()
    {
        if (Music == null) return;
        Music = null;
        if (!disposed) Output.PlayMusic(null, MusicVolume);
    }

    /// <summary>A button's click: its own sound, else <see cref="ClickSound"/>.</summary>
    public void PlayClick(string? buttonSound)
    {
        var name = buttonSound ?? ClickSound;
        if (!string.IsNullOrEmpty(name)) Play(name);
    }

    void IEngineSystem.EndFrame()
    {
        if (!disposed) Output.Update();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Output.Dispose();
    }
}
