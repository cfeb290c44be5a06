using BenchmarkDotNet.Attributes;
using Tarvelock.Engine.Audio;
using Tarvelock.Engine.Core;
using Tarvelock.Games.Scenes.Art;

namespace Tarvelock.Bench;

/// <summary>
/// Making the product's sound bank (what the app does on a worker thread at start-up: the effects
/// in parallel, one thread's worth for comparison, and a music track made when first asked for), and the cost of playing a sound through
/// the player into the recording sink, which must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class SoundBench
{
    private AudioPlayer player = null!;

    [GlobalSetup]
    public void Setup()
    {
        var bank = SoundBank.Build(Sounds.Recipes);
        long effects = bank.SizeInBytes;
        foreach (var name in bank.Names.ToList()) bank.TryGet(name, out _);
        Console.WriteLine($"// sound bank: {bank.Effects.Count} effects {effects / 1024} KiB; with every music track {bank.SizeInBytes / 1024} KiB");
        player = new AudioPlayer(new SilentAudioOutput());
    }

    [Benchmark(Description = "Make the bank's effects (start-up, parallel)")]
    public SoundBank Build() => SoundBank.Build(Sounds.Recipes);

    [Benchmark(Description = "Make the effects (one thread)")]
    public int BuildSerial()
    {
        int n = 0;
        foreach (var r in Sounds.Recipes) if (!r.Loops) n += SoundBank.Render(r).Samples.Length;
        return n;
    }

    [Benchmark(Description = "Make one music track (court)")]
    public int MakeTrack() => SoundBank.Render(Sounds.Recipes.First(r => r.Name == Sounds.MusicCourt)).Samples.Length;

    [Benchmark(Description = "Play a varied sound")]
    public void Play() => player.PlayVaried(Sounds.RunnerStep);
}
