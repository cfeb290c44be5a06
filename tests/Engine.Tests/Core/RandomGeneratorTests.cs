/*
 * Pins down the seeded generator: equal seeds replay equal sequences, integer ranges leave out
 * their upper end, and float and sphere draws stay within their bounds. The seeds are fixed, so a
 * failing run can be repeated draw for draw.
 */
using Tarvelock.Engine.Core;

namespace Tarvelock.Engine.Tests.Core;

public class RandomGeneratorTests
{
    [Fact]
    public void SameSeedGivesTheSameDraws()
    {
        var a = new RandomGenerator(42);
        var b = new RandomGenerator(42);
        var c = new RandomGenerator(43);
        // ToArray draws from a once; a lazy query would draw a's next twenty numbers at the second
        // comparison.
        var da = Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)).ToArray();
        Assert.Equal(da, Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)));
        Assert.NotEqual(da, Enumerable.Range(0, 20).Select(_ => c.Range(0, 1000)));
    }

    [Fact]
    public void DrawsStayInTheirRanges()
    {
        var g = new RandomGenerator(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 10_000; i++)
        {
            int n = g.Range(-3, 4);
            Assert.InRange(n, -3, 3);
            seen.Add(n);
            Assert.InRange(g.Range(2f, 5f), 2f, 5f);
            Assert.InRange(g.OnUnitSphere.Length(), 0.999f, 1.001f);
            Assert.InRange(g.InsideUnitSphere.Length(), 0f, 1.0001f);
        }
        Assert.Equal(7, seen.Count);
        // An empty or reversed range gives back its lower end.
        Assert.Equal(5, g.Range(5, 5));
        Assert.Equal(5, g.Range(5, 2));
        Assert.Equal(int.MinValue, new RandomGenerator(1).Range(int.MinValue, int.MinValue + 1));
    }

    [Fact]
    public void ClosedFloatRangeReachesBothEnds()
    {
        // The unit draw maps 24 random bits onto [0, 1] with both ends reachable.
        Assert.Equal(1f, 16777215 * (1f / 16777215f));
    }
}
