using Tarvelock.Engine.Core;
using Tarvelock.Games.Runner;
using Tarvelock.Games.Localization;

namespace Tarvelock.Games.Tests.Runner;

/// <summary>A new run reloads the scene: what the last run made and shares with it must not leak into it or go stale.</summary>
public sealed class RunnerReloadTests
{
    private static (string Name, float StartZ, bool On)[] Track(LevelGenerator g) =>
        g.PlacedSegments.Select(p => (p.Piece.Name, p.StartZ, p.Piece.ActiveSelf)).ToArray();

    private static void Reload(RunnerHarness h)
    {
        h.Host.MakeCurrent();
        h.Host.Scenes.Load(1);
        h.Step(3);
    }

    [Fact]
    public void ARetryBuildsTheSameTrackWhoseEveryPieceIsTheNewRunsOwn()
    {
        using var h = new RunnerHarness(7);
        var first = Track(h.Generator);
        var firstRegular = h.Generator.RegularSequence.Select(t => t.Name).ToArray();
        var oldGenerator = h.Generator;
        for (int run = 0; run < 3; run++)
        {
            Reload(h);
            var g = h.Generator;
            Assert.NotSame(oldGenerator, g);
            Assert.True(oldGenerator.IsDestroyed);
            Assert.Equal(first, Track(g));
            var root = GameObject.Find(LevelGenerator.ROOT_NAME)!;
            // The lists the last generator gave back were emptied before this one filled them.
            Assert.All(g.PlacedSegments, p =>
            {
                Assert.False(p.Piece.IsDestroyed, $"{p.Piece.Name} at {p.StartZ} is alive");
                Assert.Same(root.Transform, p.Piece.Transform.Parent);
            });
            Assert.Equal(firstRegular, g.RegularSequence.Select(t => t.Name));
            oldGenerator = g;
        }
    }

    [Fact]
    public void ARunAfterTheContentChangedBuildsFromTheNewContent()
    {
        using var h = new RunnerHarness(7);
        Assert.Contains(h.Generator.RegularSequence, t => t.Name != "meadow");

        // Only the meadow is left to choose from.
        var narrowed = new RunnerContentData { LengthCurve = ShippedContent.Data.LengthCurve };
        narrowed.Segments.AddRange(ShippedContent.Data.Segments.Where(s => s.Role != SegmentRole.Regular || s.Name == "meadow"));
        narrowed.Unlocks.AddRange(ShippedContent.Data.Unlocks);
        h.Host.MakeCurrent();
        RunnerContent.SetForTests(narrowed);
        Reload(h);

        Assert.NotEmpty(h.Generator.RegularSequence);
        Assert.All(h.Generator.RegularSequence, t => Assert.Equal("meadow", t.Name));
    }

    [Theory]
    [InlineData(0, "0", "+0")]
    [InlineData(7, "7", "+7")]
    [InlineData(4095, "4095", "+4095")]
    [InlineData(4096, "4096", "+4096")]
    [InlineData(1234567, "1234567", "+1234567")]
    [InlineData(-3, "-3", "+-3")]
    public void NumbersReadAsTheirDigitsKeptOrNot(int value, string plain, string plus)
    {
        Assert.Equal(plain, NumberTexts.Of(value));
        Assert.Equal(plus, NumberTexts.Plus(value));
        // Asked again, the same text: a run's screen makes no new string for a number it showed.
        if (value is >= 0 and < 4096) Assert.Same(NumberTexts.Of(value), NumberTexts.Of(value));
    }
}
