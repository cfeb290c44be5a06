/*
 * Paints the runner's interface pictures in code, from distance functions and per-pixel formulas,
 * with no image files. A public method returns a sprite kept in a static field or asks Cached,
 * which passes a prefixed key and a painter to SpriteFactory; the painter makes a canvas, fills it
 * back to front and turns it into a sprite. Later fills cover earlier ones, so the order of the
 * Fill calls is part of each picture. Icons are found by name through the factory's cache, while
 * rays, badges and the hand also have fields here.
 */
using System.Numerics;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.UI;

namespace Tarvelock.Games.Scenes.RunnerArt;

/// <summary>The runner's pictures, painted once: rays, the unlock badge, the tutorial's hand and the unlockables' icons.</summary>
internal static class RunnerSprites
{
    private static Sprite Cached(string key, Func<Sprite> paint) => SpriteFactory.Cached("runner-" + key, paint);

    // Every run's screen asks for the same pictures: once found, kept here, with no key to build.
    private static Sprite? rays, badgeOff, badgeOn, hand;

    /// <summary>Soft wedges of light around a centre, for the end panel of a finished level.</summary>
    public static Sprite Rays() => rays ??= Cached("rays", () =>
    {
        const int size = 512;
        var canvas = new SpriteCanvas(size, size);
        var c = new Vector2(size / 2f);
        canvas.Paint((x, y) =>
        {
            // Sampled at the pixel's middle; as the size is even, the centre falls between pixels
            // and the distance is never zero.
            var d = new Vector2(x + 0.5f, y + 0.5f) - c;
            float r = d.Length() / (size / 2f);
            if (r > 1f) return (Color.Clear, 0f);
            float a = MathF.Atan2(d.Y, d.X);
            // The cosine peaks 12 times round the circle, so a wedge comes every 30 degrees; the
            // Smoothstep below makes it solid to about 5.8 degrees either side of its middle and
            // gone by about 7.
            float wedge = MathF.Cos(a * 12f);
            // Fades outwards in a straight line: in the middle of a wedge the cover is 0.375 at
            // half the radius and 0 at the rim, so the cut at r = 1 leaves no edge.
            float cover = Mathx.Smoothstep(0.1f, 0.35f, wedge) * (1f - r) * 0.75f;
            return (new Color(1f, 0.95f, 0.6f), cover);
        });
        return canvas.ToSprite("rays");
    });

    /// <summary>A scalloped badge behind the next unlock's picture: grey while it is still to come, gold when just unlocked.</summary>
    public static Sprite Badge(bool on) => on ? badgeOn ??= PaintBadge(true) : badgeOff ??= PaintBadge(false);

    /// <summary>
    /// The flag is part of the key ("badgeTrue", "badgeFalse"), which keeps the two paintings apart
    /// although both sprites are named "badge".
    /// </summary>
    private static Sprite PaintBadge(bool on) => Cached("badge" + on, () =>
    {
        const int size = 256;
        var canvas = new SpriteCanvas(size, size);
        var c = new Vector2(size / 2f);
        var fill = on ? RunnerPalette.Gold : new Color(0.78f, 0.82f, 0.9f);
        var rim = on ? RunnerPalette.GoldDark : new Color(0.55f, 0.6f, 0.7f);
        float Star(Vector2 p, float radius)
        {
            var d = p - c;
            float a = MathF.Atan2(d.Y, d.X);
            // A circle whose radius swings by 8 percent, 14 times round. The rim's 116 reaches
            // 125.3 at a lobe, inside the canvas's half size of 128; the fill's 104 dips to 95.7,
            // still outside the white disc of 80.
            return d.Length() - radius * (1f + 0.08f * MathF.Cos(a * 14f));
        }
        canvas.Fill(p => Star(p, 116f), rim);
        canvas.Fill(p => Star(p, 104f), fill);
        canvas.Fill(p => Sdf.Circle(p, c, 80f), Color.White);
        return canvas.ToSprite("badge");
    });

    /// <summary>A pointing hand, fingertip up: the tutorial's finger.</summary>
    public static Sprite Hand() => hand ??= Cached("hand", () =>
    {
        const int size = 200;
        var canvas = new SpriteCanvas(size, size);
        var ink = RunnerPalette.Ink;
        // A finger, a palm and a thumb joined; grow widens all three alike, so the ink pass at 6
        // leaves an even outline round the white pass at 0. Canvas y runs downwards: the fingertip
        // is at y = 13, or 7 with its outline.
        float Shape(Vector2 p, float grow) => Sdf.Union(
            Sdf.Segment(p, new Vector2(92f, 30f), new Vector2(92f, 110f), 17f + grow),
            Sdf.Union(Sdf.RoundedBox(p, new Vector2(110f, 140f), new Vector2(42f + grow, 38f + grow), 22f),
                Sdf.Segment(p, new Vector2(62f, 120f), new Vector2(50f, 150f), 13f + grow)));
        canvas.Fill(p => Shape(p, 6f), ink);
        canvas.Fill(p => Shape(p, 0f), Color.White);
        return canvas.ToSprite("hand");
    });

    /// <summary>A small round pictogram for each unlockable, by its icon name.</summary>
    public static Sprite Icon(string name) => Cached("icon:" + name, () =>
    {
        const int size = 160;
        var canvas = new SpriteCanvas(size, size);
        var c = new Vector2(size / 2f);
        canvas.Fill(p => Sdf.Circle(p, c, 76f), RunnerPalette.Sky);
        Func<Vector2, float> shape;
        Color color;
        switch (name)
        {
            case "hammer":
                shape = p => Sdf.Union(Sdf.Segment(p, new Vector2(80f, 136f), new Vector2(80f, 60f), 7f), Sdf.RoundedBox(p, new Vector2(80f, 48f), new Vector2(42f, 22f), 8f));
                color = RunnerPalette.Hazard;
                break;
            case "wall":
                shape = p => Sdf.RoundedBox(p, c, new Vector2(50f, 34f), 6f);
                color = RunnerPalette.Wall;
                break;
            case "bar":
                shape = p => Sdf.Union(Sdf.Segment(p, new Vector2(28f, 58f), new Vector2(132f, 102f), 9f), Sdf.Circle(p, c, 14f));
                color = RunnerPalette.Bar;
                break;
            case "cart":
                shape = p => Sdf.Union(Sdf.RoundedBox(p, new Vector2(80f, 72f), new Vector2(44f, 26f), 6f),
                    Sdf.Union(Sdf.Circle(p, new Vector2(56f, 108f), 13f), Sdf.Circle(p, new Vector2(104f, 108f), 13f)));
                color = RunnerPalette.Cart;
                break;
            case "holes":
                shape = p => Sdf.Subtract(Sdf.RoundedBox(p, c, new Vector2(44f, 50f), 6f), Sdf.Circle(p, new Vector2(80f, 80f), 20f));
                color = RunnerPalette.Pier;
                break;
            case "zigzag":
                shape = p => Sdf.Union(Sdf.Segment(p, new Vector2(50f, 130f), new Vector2(60f, 80f), 12f), Sdf.Union(Sdf.Segment(p, new Vector2(60f, 80f), new Vector2(100f, 80f), 12f), Sdf.Segment(p, new Vector2(100f, 80f), new Vector2(110f, 30f), 12f)));
                color = RunnerPalette.Pier;
                break;
            case "hammer_hall":
            case "slider_alley":
            case "spinner_deck":
            case "cart_crossing":
            case "gauntlet":
            {
                // The name's length places the one cross band: "hammer_hall" has 11 letters,
                // giving 4 and a band at y = 55, while "slider_alley" has 12, giving 2 and y = 80.
                // Names of equal length differ by colour alone.
                int stripes = name.Length % 3 + 2;
                shape = p => Sdf.Union(Sdf.RoundedBox(p, c, new Vector2(40f, 56f), 6f), Sdf.Box(p, new Vector2(80f, 30f + 100f / stripes), new Vector2(56f, 6f)));
                color = name switch
                {
                    "hammer_hall" => RunnerPalette.Hazard,
                    "slider_alley" => RunnerPalette.Wall,
                    "spinner_deck" => RunnerPalette.Bar,
                    "cart_crossing" => RunnerPalette.Cart,
                    _ => RunnerPalette.Ink,
                };
                break;
            }
            // An unknown name gets a plain cream tile rather than an error.
            default:
                shape = p => Sdf.RoundedBox(p, c, new Vector2(44f, 50f), 6f);
                color = RunnerPalette.Tile;
                break;
        }
        // Taking 5 from the distance swells the shape by 5 pixels, and the colour drawn over it
        // leaves that much as an outline. For "holes" it also narrows the hole from 20 to 15, so
        // the ink rings the hole's inside.
        canvas.Fill(p => shape(p) - 5f, RunnerPalette.Ink);
        canvas.Fill(shape, color);
        return canvas.ToSprite("icon:" + name);
    });
}
