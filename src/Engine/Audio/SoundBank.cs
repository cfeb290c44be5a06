using System.Diagnostics;

namespace Tarvelock.Engine.Audio;

/// <summary>
/// The named sounds of a run, synthesised from recipes. A bank never changes once made; the window's
/// audio loads it into the device. Making one takes some milliseconds, so the app makes it on a
/// worker thread while the window opens (<see cref="BuildAsync"/>); headless runs never need one.
/// </summary>
public sealed class SoundBank
{
    /// <summary>Samples per second of every sound: plenty for soft effects and small music, half the memory of CD rate.</summary>
    public const int SampleRate = 22050;

    private readonly Dictionary<string, SoundClip> clips;

    private SoundBank(Dictionary<string, SoundClip> clips, TimeSpan buildTime)
    {
        this.clips = clips;
        BuildTime = buildTime;
    }

    public IReadOnlyCollection<SoundClip> Clips => clips.Values;
    public IEnumerable<string> Names => clips.Keys;

    /// <summary>How long making the bank took.</summary>
    public TimeSpan BuildTime { get; }

    /// <summary>Bytes the samples take in memory.</summary>
    public long SizeInBytes => clips.Values.Sum(c => (long)c.Samples.Length * sizeof(short));

    public bool TryGet(string name, out SoundClip clip) => clips.TryGetValue(name, out clip!);

    /// <summary>
    /// Renders every recipe, in parallel. A recipe draws on a canvas of its own and its noise is
    /// seeded by its name, so the same recipes always give the same samples.
    /// </summary>
    public static SoundBank Build(IReadOnlyList<SoundRecipe> recipes)
    {
        var clock = Stopwatch.StartNew();
        var made = new SoundClip[recipes.Count];
        Parallel.For(0, recipes.Count, i => made[i] = Render(recipes[i]));
        var clips = new Dictionary<string, SoundClip>(made.Length, StringComparer.Ordinal);
        foreach (var clip in made)
        {
            if (!clips.TryAdd(clip.Name, clip)) throw new ArgumentException($"two sounds are named \"{clip.Name}\"", nameof(recipes));
        }
        return new SoundBank(clips, clock.Elapsed);
    }

    /// <summary>Makes the bank on a worker thread.</summary>
    public static Task<SoundBank> BuildAsync(IReadOnlyList<SoundRecipe> recipes) => Task.Run(() => Build(recipes));

    public static SoundClip Render(SoundRecipe recipe)
    {
        var canvas = new SoundCanvas(recipe.Name, recipe.Seconds, recipe.Loops);
        recipe.Render(canvas);
        return new SoundClip(recipe.Name, canvas.ToSamples(recipe.Peak), recipe.Loops);
    }
}
