/*
 * Builds the games' sounds from their recipes and checks the raw samples: effects for length,
 * loudness and silent ends, music for a smooth loop and enough volume. The theories share one
 * lazily built bank and look clips up by name. The last test builds a second bank to compare the
 * two sample by sample.
 */
using Tarvelock.Engine.Audio;
using Tarvelock.Games.Scenes.Art;

namespace Tarvelock.Games.Tests.Sound;

public class SoundBankTests
{
    /// <summary>
    /// xUnit creates a new test object for each case, so the bank is static to be built just once.
    /// </summary>
    private static readonly Lazy<SoundBank> bank = new(() => SoundBank.Build(Sounds.Recipes));

    public static TheoryData<string> Effects => new(
        Sounds.Button, Sounds.Quill, Sounds.Coin, Sounds.Heart, Sounds.People, Sounds.DayEnd, Sounds.Proclamation, Sounds.GameOver,
        Sounds.HoseSuction, Sounds.BallSucked, Sounds.Pump, Sounds.ToySwell, Sounds.ToyBurst, Sounds.EyePop, Sounds.Coins,
        Sounds.RunnerStep, Sounds.Collectible, Sounds.Death, Sounds.Finish);

    public static TheoryData<string> Music => new(Sounds.MusicTitle, Sounds.MusicCourt, Sounds.MusicWorkshop, Sounds.MusicRunner);

    [Theory]
    [MemberData(nameof(Effects))]
    public void AnEffectIsShortAudibleUnclippedAndStartsAndEndsInSilence(string name)
    {
        Assert.True(bank.Value.TryGet(name, out var clip), $"no sound \"{name}\"");
        var s = clip.Samples;
        Assert.False(clip.Loops);
        Assert.InRange(clip.Seconds, 0.05f, 2.5f);
        // Widening to int first matters because Math.Abs on a short throws for -32768.
        int peak = s.Max(v => System.Math.Abs((int)v));
        Assert.InRange(peak, short.MaxValue / 4, short.MaxValue * 3 / 4); // soft, never at full scale
        Assert.Equal(0, s[0]);
        Assert.Equal(0, s[^1]);
    }

    [Theory]
    [MemberData(nameof(Music))]
    public void AMusicLoopRepeatsWithoutASeam(string name)
    {
        Assert.True(bank.Value.TryGet(name, out var clip), $"no music \"{name}\"");
        var s = clip.Samples;
        Assert.True(clip.Loops);
        Assert.InRange(clip.Seconds, 6f, 20f);
        // Across the seam the wave moves no more than it does between neighbouring samples elsewhere.
        int largestStep = 0;
        for (int i = 1; i < s.Length; i++) largestStep = System.Math.Max(largestStep, System.Math.Abs(s[i] - s[i - 1]));
        // The jump from the last sample back to the first is what is heard when the loop restarts.
        Assert.True(System.Math.Abs(s[0] - s[^1]) <= largestStep, $"a click where {name} starts again");
        double rms = System.Math.Sqrt(s.Average(v => (double)v * v));
        Assert.True(rms > 300, $"{name} is nearly silent (rms {rms:0})");
    }

    [Fact]
    public void TheSameRecipesAlwaysMakeTheSameSamples()
    {
        var again = SoundBank.Build(Sounds.Recipes);
        // This has to be asked before the loop below, whose TryGet calls request the clips.
        Assert.False(again.IsMade(Sounds.MusicCourt), "music is made when first asked for, not at start-up");
        Assert.Equal(Sounds.Recipes.Select(r => r.Name).Order(), again.Names.Order());
        foreach (var name in again.Names)
        {
            Assert.True(again.TryGet(name, out var clip));
            Assert.True(bank.Value.TryGet(name, out var first));
            Assert.True(first.Samples.AsSpan().SequenceEqual(clip.Samples), $"{clip.Name} differs between two makings");
        }
    }
}
