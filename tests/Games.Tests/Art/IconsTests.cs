/*
 * Checks the drawn icons pixel by pixel and then their cache. Make maps a name to its drawing
 * method, and the list of names feeds both tests, so a new icon needs an entry in the list and an
 * arm in the switch.
 */
using Tarvelock.Engine.Math;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Scenes.Art;

namespace Tarvelock.Games.Tests.Art;

public class IconsTests
{
    private static readonly string[] all = ["heart", "person", "people", "coin", "castle", "city"];

    public static TheoryData<string> Names => new(all);

    private static Sprite Make(string name, int size, Color? color = null) => name switch
    {
        "heart" => Icons.Heart(size, color),
        "person" => Icons.Person(size, color),
        "people" => Icons.People(size, color),
        "coin" => Icons.Coin(size, color),
        "castle" => Icons.Castle(size, color),
        "city" => Icons.City(size, color),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void IconsAreShapesWithSoftEdgesInsideTheirMargin(string name)
    {
        var icon = Make(name, 96);
        int opaque = 0, partial = 0;
        // Pixels take four bytes with alpha last, so the loop starts at 3 and steps by 4.
        for (int i = 3; i < icon.Pixels.Length; i += 4)
        {
            if (icon.Pixels[i] == 255) opaque++;
            else if (icon.Pixels[i] > 0) partial++;
        }

        Assert.Equal((96, 96), (icon.Width, icon.Height));
        // Of 9,216 pixels, between about 738 and 7,833 must be fully opaque.
        Assert.InRange(opaque / (96f * 96f), 0.08f, 0.85f); // a shape, neither empty nor a filled square (nor an inverted one)
        Assert.True(partial > 40, $"{name}: only {partial} anti-aliased edge pixels");
        foreach (var (x, y) in new[] { (0, 0), (95, 0), (0, 95), (95, 95) })
            Assert.Equal(0f, icon.GetPixel(x, y).A);
    }

    [Fact]
    public void EachIconIsCachedUnderItsOwnKindSizeAndColour()
    {
        // Six names must give six different sprites; a cache key without the kind would return the
        // same one for several names.
        Assert.Equal(all.Length, all.Select(n => Make(n, 64)).Distinct().Count());
        Assert.Same(Make("coin", 64), Make("coin", 64));
        Assert.NotSame(Make("coin", 64), Make("coin", 64, Color.White));
        Assert.NotSame(Make("coin", 64), Make("coin", 48));
    }
}
