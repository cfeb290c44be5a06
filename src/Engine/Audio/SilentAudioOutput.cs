namespace Tarvelock.Engine.Audio;

/// <summary>
/// The sink of headless runs and tests: plays nothing and remembers what it was asked to play, so
/// a test can check that an event made its sound. It keeps a count per name and the most recent
/// <see cref="Capacity"/> names in order, so a long autoplay run holds a fixed amount of memory.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public const int Capacity = 256;

    private readonly string[] recent = new string[Capacity];
    // Room from the start for every effect the games have, so the first play of a sound grows nothing.
    private const int NamesExpected = 64;

    private readonly Dictionary<string, int> counts = new(NamesExpected, StringComparer.Ordinal);
    private int next;
    private int recorded;

    public bool IsAvailable => true;
    public string? Problem => null;

    /// <summary>The music looping now; none when stopped.</summary>
    public string? Music { get; private set; }

    /// <summary>Every music started, in order (music changes are rare).</summary>
    public List<string> MusicStarted { get; } = new();

    /// <summary>Sounds played since the start or the last <see cref="Clear"/>.</summary>
    public int TotalPlayed { get; private set; }

    public void Play(string name, float volume, float pitch)
    {
        recent[next] = name;
        next = (next + 1) % Capacity;
        if (recorded < Capacity) recorded++;
        counts[name] = counts.GetValueOrDefault(name) + 1;
        TotalPlayed++;
    }

    public void PlayMusic(string? name, float volume)
    {
        Music = name;
        if (name != null) MusicStarted.Add(name);
    }

    public void Update() { }

    /// <summary>How often <paramref name="name"/> was played.</summary>
    public int Count(string name) => counts.GetValueOrDefault(name);

    /// <summary>The most recent sounds, oldest first.</summary>
    public IReadOnlyList<string> Recent
    {
        get
        {
            var list = new List<string>(recorded);
            int start = (next - recorded + Capacity) % Capacity;
            for (int i = 0; i < recorded; i++) list.Add(recent[(start + i) % Capacity]);
            return list;
        }
    }

    public void Clear()
    {
        counts.Clear();
        Array.Clear(recent);
        next = recorded = TotalPlayed = 0;
        MusicStarted.Clear();
    }

    public void Dispose() { }
}
