using System.Diagnostics;

namespace Tarvelock.Engine.Audio;

/// <summary>
/// The named sounds of a run, synthesised from recipes. The effects are made together when the
/// bank is made (in parallel, some milliseconds; the app does it on a worker thread while the window
/// opens, see <see cref="BuildAsync"/>). Music is longer and only a track or two plays in a run, so
/// each track is made the first time it is asked for (<see cref="MakeAsync"/> keeps that off the
/// main thread). Headless runs never need a bank.
/// </summary>
public sealed class SoundBank
{
    /// <summary>Samples per second of every sound: plenty for soft effects and small music, half the memory of CD rate.</summary>
    public const int SampleRate = 22050;

    private readonly Dictionary<string, SoundClip> effects;
    private readonly Dictionary<string, Lazy<SoundClip>> music;

    private SoundBank(Dictionary<string, SoundClip> effects, Dictionary<string, Lazy<SoundClip>> music, TimeSpan buildTime)
    {
        this.effects = effects;
        this.music = music;
        BuildTime = buildTime;
    }

    /// <summary>The effects, made with the bank.</summary>
    public IReadOnlyCollection<SoundClip> Effects => effects.Values;

    /// <summary>Every name the bank answers to, music included.</summary>
    public IEnumerable<string> Names => effects.Keys.Concat(music.Keys);

    /// <summary>How long making the effects took.</summary>
    public TimeSpan BuildTime { get; }

    /// <summary>Bytes the samples made so far take in memory.</summary>
    public long SizeInBytes =>
        effects.Values.Concat(music.Values.Where(m => m.IsValueCreated).Select(m => m.Value)).Sum(c => (long)c.Samples.Length * sizeof(short));

    /// <summary>True when <paramref name="name"/> is an effect or a track already made: <see cref="TryGet"/> returns at once.</summary>
    public bool IsMade(string name) => effects.ContainsKey(name) || (music.TryGetValue(name, out var m) && m.IsValueCreated);

    /// <summary>The named sound; a music track is made now if it was not yet (from any thread, once).</summary>
    public bool TryGet(string name, out SoundClip clip)
    {
        if (effects.TryGetValue(name, out clip!)) return true;
        if (music.TryGetValue(name, out var track))
        {
            clip = track.Value;
            return true;
        }
        return false;
    }

    /// <summary>The named sound, made on a worker thread when it is a track not made yet; null for a name the bank lacks.</summary>
    public Task<SoundClip?> MakeAsync(string name) =>
        IsMade(name) || !music.ContainsKey(name)
            ? Task.FromResult(TryGet(name, out var clip) ? clip : null)
            : Task.Run(() => TryGet(name, out var made) ? made : null);

    /// <summary>
    /// Makes the effects of <paramref name="recipes"/>, in parallel, and keeps the music recipes for
    /// later. A recipe draws on a canvas of its own and its noise is seeded by its name, so the same
    /// recipes always give the same samples.
    /// </summary>
    public static SoundBank Build(IReadOnlyList<SoundRecipe> recipes)
    {
        var clock = Stopwatch.StartNew();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in recipes)
        {
            if (!names.Add(r.Name)) throw new ArgumentException($"two sounds are named \"{r.Name}\"", nameof(recipes));
        }
        var effectRecipes = recipes.Where(r => !r.Loops).ToArray();
        var made = new SoundClip[effectRecipes.Length];
        Parallel.For(0, effectRecipes.Length, i => made[i] = Render(effectRecipes[i]));
        var effects = made.ToDictionary(c => c.Name, StringComparer.Ordinal);
        var music = recipes.Where(r => r.Loops).ToDictionary(r => r.Name, r => new Lazy<SoundClip>(() => Render(r)), StringComparer.Ordinal);
        return new SoundBank(effects, music, clock.Elapsed);
    }

    /// <summary>Makes the bank on a worker thread.</summary>
    public static Task<SoundBank> BuildAsync(IReadOnlyList<SoundRecipe> recipes) => Task.Run(() => Build(recipes));

    public static SoundClip Render(SoundRecipe recipe)
    {
        using var canvas = new SoundCanvas(recipe.Name, recipe.Seconds, recipe.Loops);
        recipe.Render(canvas);
        return new SoundClip(recipe.Name, canvas.ToSamples(recipe.Peak), recipe.Loops);
    }
}
