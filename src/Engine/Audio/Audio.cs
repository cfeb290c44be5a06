namespace Tarvelock.Engine.Audio;

/// <summary>Shortcuts to the current host's <see cref="AudioPlayer"/>, for components.</summary>
public static class Audio
{
    /// <summary>Sound effects on or off (the settings' sound switch).</summary>
    public static bool SoundOn
    {
        get => AudioPlayer.Current.SoundOn;
        set => AudioPlayer.Current.SoundOn = value;
    }

    /// <summary>Music on or off (the settings' music switch).</summary>
    public static bool MusicOn
    {
        get => AudioPlayer.Current.MusicOn;
        set => AudioPlayer.Current.MusicOn = value;
    }

    public static void Play(string name, float volume = 1f, float pitch = 1f) => AudioPlayer.Current.Play(name, volume, pitch);

    public static void PlayVaried(string name, float volume = 1f, float pitchSpread = 0.08f) =>
        AudioPlayer.Current.PlayVaried(name, volume, pitchSpread);

    public static void PlayMusic(string name) => AudioPlayer.Current.PlayMusic(name);

    public static void StopMusic() => AudioPlayer.Current.StopMusic();
}
