using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tarvelock.Engine.Audio;
using static Raylib_cs.Raylib;

namespace Tarvelock.Engine.Backends;

/// <summary>
/// The window's sound: Raylib's audio device playing the bank's sounds from memory. Each effect has
/// a few voices, so a sound repeated quickly (steps, the quill) overlaps instead of cutting itself
/// off; music is a looping stream over the track's samples. The bank arrives from a worker thread:
/// until it has, sounds are dropped and the music asked for starts when it lands. Without a sound
/// device the output is unavailable and plays nothing. Only one can be open in a process.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioOutput
{
    private const int VoicesPerSound = 3;
    private static bool deviceOpen;

    private readonly Dictionary<string, Voices> sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Track> tracks = new(StringComparer.Ordinal);
    private Task<SoundBank>? pending;
    private SoundBank? bank;
    private string? wantedMusic;
    private float musicVolume;
    private Track? playing;
    private Task<SoundClip?>? making; // a track being made on a worker thread
    private bool disposed;

    private RaylibAudio(Task<SoundBank>? bank, string? problem)
    {
        pending = bank;
        Problem = problem;
    }

    /// <summary>Opens the default sound device; an output that plays nothing when there is none.</summary>
    public static RaylibAudio Open(Task<SoundBank> bank)
    {
        if (deviceOpen) return Unavailable("the sound device is already in use by this process");
        AlsaMessages.Silence();
        InitAudioDevice();
        if (!IsAudioDeviceReady()) return Unavailable("no sound device could be opened");
        deviceOpen = true;
        return new RaylibAudio(bank, null);
    }

    /// <summary>An output for a machine without a sound device: plays nothing.</summary>
    public static RaylibAudio Unavailable(string problem) => new(null, problem);

    public bool IsAvailable => Problem == null;
    public string? Problem { get; private set; }

    /// <summary>True once the bank is loaded into the device.</summary>
    public bool IsLoaded => bank != null;

    public void Play(string name, float volume, float pitch)
    {
        if (bank == null || !sounds.TryGetValue(name, out var voices)) return;
        var sound = voices.Next();
        SetSoundVolume(sound, volume);
        SetSoundPitch(sound, pitch);
        PlaySound(sound);
    }

    public void PlayMusic(string? name, float volume)
    {
        wantedMusic = name;
        musicVolume = volume;
        if (bank != null) SwitchMusic();
    }

    public void Update()
    {
        if (pending is { IsCompleted: true })
        {
            var task = pending;
            pending = null;
            if (task.IsCompletedSuccessfully) Load(task.Result);
            else Tarvelock.Engine.Core.Log.Warning($"the sounds could not be made ({task.Exception?.GetBaseException().Message}); the game goes on without sound.");
        }
        if (making is { IsCompleted: true })
        {
            making = null;
            SwitchMusic();
        }
        if (playing != null) UpdateMusicStream(playing.Music);
    }

    private void Load(SoundBank loaded)
    {
        if (!IsAvailable || disposed) return;
        foreach (var clip in loaded.Effects)
        {
            fixed (short* data = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)clip.Samples.Length,
                    SampleRate = SoundBank.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = data,
                };
                var first = LoadSoundFromWave(wave);
                var all = new Sound[VoicesPerSound];
                all[0] = first;
                for (int i = 1; i < all.Length; i++) all[i] = LoadSoundAlias(first);
                sounds[clip.Name] = new Voices(all);
            }
        }
        bank = loaded;
        Tarvelock.Engine.Core.Log.Info($"sounds: {loaded.Effects.Count} effects made in {loaded.BuildTime.TotalMilliseconds:0} ms, {loaded.SizeInBytes / 1024} KiB");
        SwitchMusic();
    }

    private void SwitchMusic()
    {
        var next = wantedMusic != null ? TrackOf(wantedMusic) : null;
        if (next == playing)
        {
            if (next != null) SetMusicVolume(next.Music, musicVolume);
            return;
        }
        if (playing != null) StopMusicStream(playing.Music);
        playing = next;
        if (next == null) return;
        SetMusicVolume(next.Music, musicVolume);
        PlayMusicStream(next.Music);
    }

    // A track's stream reads a WAV image in native memory, which must outlive it: made on first
    // use, kept until the output closes.
    private Track? TrackOf(string name)
    {
        if (tracks.TryGetValue(name, out var track)) return track;
        if (bank == null) return null;
        if (!bank.IsMade(name))
        {
            // Made on a worker; the music asked for then starts from Update.
            making ??= bank.MakeAsync(name);
            return null;
        }
        if (!bank.TryGet(name, out var clip)) return null;
        int bytes = 44 + clip.Samples.Length * sizeof(short);
        byte* image = (byte*)NativeMemory.Alloc((nuint)bytes);
        WriteWav(new Span<byte>(image, bytes), clip.Samples);
        Music music;
        fixed (byte* type = ".wav\0"u8) music = LoadMusicStreamFromMemory((sbyte*)type, image, bytes);
        if (!IsMusicValid(music))
        {
            NativeMemory.Free(image);
            return null;
        }
        music.Looping = true;
        Tarvelock.Engine.Core.Log.Info($"music: {name}, {clip.Seconds:0.0} s");
        track = new Track(music, image);
        tracks[name] = track;
        return track;
    }

    private static void WriteWav(Span<byte> to, short[] samples)
    {
        int dataBytes = samples.Length * sizeof(short);
        "RIFF"u8.CopyTo(to);
        BinaryPrimitives.WriteInt32LittleEndian(to[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(to[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(to[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(to[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(to[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(to[24..], SoundBank.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(to[28..], SoundBank.SampleRate * sizeof(short));
        BinaryPrimitives.WriteInt16LittleEndian(to[32..], sizeof(short));
        BinaryPrimitives.WriteInt16LittleEndian(to[34..], 16);
        "data"u8.CopyTo(to[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(to[40..], dataBytes);
        MemoryMarshal.AsBytes(samples.AsSpan()).CopyTo(to[44..]);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!IsAvailable) return;
        foreach (var track in tracks.Values)
        {
            UnloadMusicStream(track.Music);
            NativeMemory.Free(track.Image);
        }
        tracks.Clear();
        foreach (var voices in sounds.Values) voices.Unload();
        sounds.Clear();
        CloseAudioDevice();
        deviceOpen = false;
    }

    private sealed class Voices(Sound[] all)
    {
        private int next;

        public Sound Next()
        {
            var s = all[next];
            next = (next + 1) % all.Length;
            return s;
        }

        public void Unload()
        {
            for (int i = 1; i < all.Length; i++) UnloadSoundAlias(all[i]);
            UnloadSound(all[0]);
        }
    }

    private sealed class Track(Music music, byte* image)
    {
        public Music Music { get; } = music;
        public byte* Image { get; } = image;
    }
}
