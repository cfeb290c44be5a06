/*
 * Paints sprites through SpriteFactory and judges them by single pixels and by counts of alpha
 * values, without reference pictures. A pixel is four bytes with alpha last, and row 0 is the top
 * of the picture. The factory returns one shared sprite per set of parameters. The last test goes
 * to SpriteCanvas directly, for its reused buffer.
 */
using Tarvelock.Engine.Math;
using Tarvelock.Engine.UI;

namespace Tarvelock.Engine.Tests.UI;

public class SpriteFactoryTests
{
    /// <summary>
    /// Each name needs an arm in MakeIcon, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string> Icons => new() { "star", "check", "cross", "arrow", "gear" };

    private static Sprite MakeIcon(string name, int size) => name switch
    {
        "star" => SpriteFactory.Star(size),
        "check" => SpriteFactory.Check(size),
        "cross" => SpriteFactory.Cross(size),
        "arrow" => SpriteFactory.Arrow(size),
        "gear" => SpriteFactory.Gear(size),
        _ => throw new ArgumentException(name),
    };

    /// <summary>(fraction of fully opaque pixels, count of partly covered ones).</summary>
    private static (float Opaque, int Partial) Coverage(Sprite s)
    {
        int opaque = 0, partial = 0;
        // Starts at 3 and moves by 4 to visit the alpha bytes only. Fully clear pixels enter
        // neither count, but they are part of the area that opaque is divided by.
        for (int i = 3; i < s.Pixels.Length; i += 4)
        {
            if (s.Pixels[i] == 255) opaque++;
            else if (s.Pixels[i] > 0) partial++;
        }
        return (opaque / (float)(s.Width * s.Height), partial);
    }

    [Theory]
    [MemberData(nameof(Icons))]
    public void IconsAreShapesWithSoftEdgesInsideTheirMargin(string name)
    {
        var icon = MakeIcon(name, 96);
        var (opaque, partial) = Coverage(icon);

        Assert.Equal((96, 96), (icon.Width, icon.Height));
        Assert.InRange(opaque, 0.08f, 0.85f); // a shape, neither empty nor a filled square (nor an inverted one)
        Assert.True(partial > 40, $"{name}: only {partial} anti-aliased edge pixels");
        foreach (var (x, y) in new[] { (0, 0), (95, 0), (0, 95), (95, 95) })
            Assert.Equal(0f, icon.GetPixel(x, y).A);
    }

    [Fact]
    public void RoundedRectsHaveAFillABorderAndSoftCorners()
    {
        var fill = new Color(0.2f, 0.4f, 0.8f);
        var border = new Color(1f, 1f, 1f);
        var panel = SpriteFactory.RoundedRect(80, 60, 16, fill, 4, border);

        Assert.Equal(fill.ToBytes(), panel.GetPixel(40, 30).ToBytes());
        Assert.Equal(border.ToBytes(), panel.GetPixel(40, 1).ToBytes());
        Assert.Equal(0f, panel.GetPixel(0, 0).A);                 // outside the rounded corner
        Assert.Equal(1f, panel.GetPixel(0, 30).A);                // the straight edge is solid
        // Measured from pixel centres, (4, 4) lies 11.5 from the corner's centre on both axes,
        // about 16.26 away against a radius of 16, so the edge cuts through it.
        Assert.InRange(panel.GetPixel(4, 4).A, 0.01f, 0.99f);     // on the corner's curve
        // The radius of 16 plus 1, so the whole curve stays inside the unstretched corners.
        Assert.Equal(SpriteBorder.Uniform(17), panel.Border);
    }

    [Fact]
    public void VerticalGradientsRunFromTopToBottom()
    {
        var top = new Color(1f, 0f, 0f);
        var bottom = new Color(0f, 0f, 1f);
        var g = SpriteFactory.Gradient(GradientDirection.Vertical, new[] { top, bottom }, 64);
        var panel = SpriteFactory.RoundedRect(32, 64, 8, top, gradientBottom: bottom);

        Assert.Equal(top.ToBytes(), g.GetPixel(0, 0).ToBytes());
        Assert.Equal(bottom.ToBytes(), g.GetPixel(3, 63).ToBytes());
        // Rows 10 and 54 both keep clear of the 8 px corners, so only the gradient can make them
        // differ.
        Assert.True(panel.GetPixel(16, 10).R > panel.GetPixel(16, 54).R);
    }

    [Fact]
    public void SpritesAreCachedByTheirParameters()
    {
        var a = SpriteFactory.RoundedRect(64, 64, 12, Color.White, 2, Color.Black);
        var b = SpriteFactory.RoundedRect(64, 64, 12, Color.White, 2, Color.Black);
        var c = SpriteFactory.RoundedRect(64, 64, 12, Color.White, 3, Color.Black);

        // The very same object comes back, not an equal copy, so callers share it.
        Assert.Same(a, b);
        Assert.NotSame(a, c);
        Assert.NotEqual(a.Id, c.Id);
        Assert.Same(SpriteFactory.Star(64), SpriteFactory.Star(64));
        // Leaving the colour out and passing one are separate entries.
        Assert.NotSame(SpriteFactory.Star(64), SpriteFactory.Star(64, Color.White));
    }

    [Fact]
    public void CirclesAndRingsAreRound()
    {
        var disc = SpriteFactory.Circle(64, Color.White);
        var ring = SpriteFactory.Ring(64, 8, Color.White);

        Assert.Equal(1f, disc.GetPixel(32, 32).A);
        Assert.Equal(0f, disc.GetPixel(2, 2).A);
        Assert.Equal(0f, ring.GetPixel(32, 32).A);     // hollow
        // This pixel's centre is about 28.5 from the middle, between the inner radius of 32 - 8 =
        // 24 and the outer one of 32.
        Assert.Equal(1f, ring.GetPixel(32, 3).A);      // on the band
        // Half the size minus 1 on each side leaves 2 of the 64 pixels to stretch.
        Assert.Equal(SpriteBorder.Uniform(31), disc.Border);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(5000)]
    public void RejectsImpossibleSizes(int size) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => SpriteFactory.Star(size));

    [Fact]
    public void ACanvasStartsClearEvenOnABufferAnEarlierPictureUsedAndIsDoneOnceMadeIntoASprite()
    {
        // The working buffer is borrowed and given back: the next canvas of that size must not
        // show the last picture, and a finished canvas must not paint into a buffer now lent out.
        for (int round = 0; round < 3; round++)
        {
            // The same size each round lets the buffer be handed on. Only round 0 paints, so a
            // byte above 0 in a later round would be left over from it.
            var canvas = new SpriteCanvas(40, 30);
            if (round == 0) canvas.Fill(_ => -1f, Color.White);
            var sprite = canvas.ToSprite("round " + round);
            Assert.Equal(round == 0 ? 255 : 0, sprite.Pixels.Max());
            Assert.Throws<InvalidOperationException>(() => canvas.Fill(_ => -1f, Color.White));
        }
    }
}
