using System.Numerics;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Scenes.Art;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games.Scenes.WorkshopArt;

/// <summary>The workshop's pictures, drawn in code: the wish cloud and its toy pictures, panels, icons, the pointer.</summary>
internal static class WorkshopSprites
{
    /// <summary>The engine's sprite cache, under keys of the workshop's own.</summary>
    private static Sprite Cached(string key, Func<Sprite> make) => SpriteFactory.Cached("workshop-" + key, make);

    // The pictures already asked for, by what makes them: every level's screens ask again, and
    // finding a picture here writes no key and makes no painter. One table for the process, like
    // the engine's cache behind it.
    private static readonly Dictionary<string, Sprite> named = new(StringComparer.Ordinal);
    private static readonly Dictionary<(ToyShape, Color, Color, Color), Sprite> wishes = new();
    private static readonly Dictionary<(Color, Color), Sprite> panels = new();
    private static readonly Dictionary<Color, Sprite> bars = new();

    private static bool Known<TKey>(Dictionary<TKey, Sprite> table, TKey key, out Sprite sprite) where TKey : notnull
    {
        lock (table) return table.TryGetValue(key, out sprite!);
    }

    private static Sprite Keep<TKey>(Dictionary<TKey, Sprite> table, TKey key, Sprite sprite) where TKey : notnull
    {
        lock (table)
        {
            if (table.Count < 256) table.TryAdd(key, sprite);
        }
        return sprite;
    }

    /// <summary>A picture of the workshop's own under a fixed <paramref name="key"/>, painted by a maker that captures nothing.</summary>
    private static Sprite Named(string key, Func<Sprite> make) =>
        Known(named, key, out var known) ? known : Keep(named, key, Cached(key, make));

    // The cloud's puffs (centre and radius), read for every pixel it paints.
    private static readonly (float X, float Y, float R)[] CloudPuffs =
        [(70f, 86f, 46f), (120f, 50f, 50f), (180f, 58f, 46f), (210f, 104f, 40f), (150f, 140f, 44f), (90f, 130f, 40f)];

    // The shared kit's pictures on the workshop's screens, asked for once for the process: the
    // kit's own caches write a key for every request.
    private static readonly Lazy<Sprite> coin = new(() => Icons.Coin(128, WorkshopPalette.Coin));
    private static readonly Lazy<Sprite> smallCoin = new(() => Icons.Coin(96, WorkshopPalette.Coin));
    private static readonly Lazy<Sprite> ripple = new(() => SpriteFactory.Ring(128, 10f, Color.White));
    private static readonly Lazy<Sprite> starMark = new(() => SpriteFactory.Star(128, WorkshopPalette.Inactive.WithAlpha(0.6f)));
    private static readonly Lazy<Sprite> star = new(() => SpriteFactory.Star(128, WorkshopPalette.Coin));
    private static readonly Lazy<Sprite> toyGlow = new(() => UiSprites.Glow(128, WorkshopPalette.Coin.WithAlpha(0.8f)));
    private static readonly Lazy<Sprite> gearDisc = new(() => SpriteFactory.Circle(110, WorkshopPalette.TipBarBack.WithAlpha(0.75f), 5f, WorkshopPalette.Cream));
    private static readonly Lazy<Sprite> gear = new(() => SpriteFactory.Gear(128, WorkshopPalette.Cream));
    private static readonly Lazy<Sprite> confetti = new(() => SpriteFactory.RoundedRect(32, 32, 8, Color.White));

    /// <summary>The gold coin of the coin counters and the end screen's flying coins.</summary>
    public static Sprite Coin() => coin.Value;

    /// <summary>The coin beside the upgrade's cost.</summary>
    public static Sprite SmallCoin() => smallCoin.Value;

    /// <summary>The tutorial pointer's ripple.</summary>
    public static Sprite Ripple() => ripple.Value;

    /// <summary>A star's place on the end tip bar, and the star that pops in on it.</summary>
    public static Sprite StarMark() => starMark.Value;
    public static Sprite Star() => star.Value;

    /// <summary>The glow behind the toy on the end board.</summary>
    public static Sprite ToyGlow() => toyGlow.Value;

    /// <summary>The settings gear's disc and cog.</summary>
    public static Sprite GearDisc() => gearDisc.Value;
    public static Sprite Gear() => gear.Value;

    /// <summary>A bit of the end screen's confetti.</summary>
    public static Sprite Confetti() => confetti.Value;

    /// <summary>A thought cloud: puffs round a white middle, with two small bubbles trailing to the lower left.</summary>
    public static Sprite Cloud() => Named("cloud", () =>
    {
        const int w = 256, h = 224;
        var c = new SpriteCanvas(w, h);
        Func<Vector2, float> shape = p =>
        {
            float d = Sdf.RoundedBox(p, new Vector2(136, 96), new Vector2(92, 60), 56);
            foreach (var (x, y, r) in CloudPuffs)
                d = Sdf.Union(d, Sdf.Circle(p, new Vector2(x, y), r));
            d = Sdf.Union(d, Sdf.Circle(p, new Vector2(46, 186), 16));
            return Sdf.Union(d, Sdf.Circle(p, new Vector2(22, 212), 9));
        };
        c.Fill(p => shape(p) - 5f, WorkshopPalette.Ink.WithAlpha(0.25f));
        c.Fill(shape, Color.White);
        return c.ToSprite("wish-cloud");
    });

    /// <summary>The picture of a toy kind in the wish cloud: its silhouette in its colours.</summary>
    public static Sprite Wish(ToyKindData kind) =>
        Known(wishes, (kind.Shape, kind.Body, kind.Accent, kind.Scarf), out var known) ? known
        : Keep(wishes, (kind.Shape, kind.Body, kind.Accent, kind.Scarf), PaintWish(kind));

    private static Sprite PaintWish(ToyKindData kind) => Cached($"wish:{kind.Shape}:{kind.Body}:{kind.Accent}:{kind.Scarf}", () =>
    {
        const int s = 160;
        var c = new SpriteCanvas(s, s);
        var body = kind.Body;
        var accent = kind.Accent;
        var edge = Color.Lerp(body, Color.Black, 0.35f);
        void Disc(float x, float y, float r, Color colour)
        {
            c.Fill(p => Sdf.Circle(p, new Vector2(x, y), r + 3f), edge);
            c.Fill(p => Sdf.Circle(p, new Vector2(x, y), r), colour);
        }
        switch (kind.Shape)
        {
            case ToyShape.Round:
            case ToyShape.Dog:
                c.Fill(p => Sdf.Segment(p, new Vector2(80, 118), new Vector2(72, 156), 2f), WorkshopPalette.Ink);
                if (kind.Shape == ToyShape.Round)
                {
                    c.Fill(p => Sdf.RoundedBox(p, new Vector2(80, 66), new Vector2(48, 56), 48) - 3f, edge);
                    c.Fill(p => Sdf.RoundedBox(p, new Vector2(80, 66), new Vector2(48, 56), 48), body);
                    c.Fill(p => Sdf.Circle(p, new Vector2(98, 44), 10), Color.White.WithAlpha(0.7f));
                }
                else
                {
                    foreach (var (a, b, r) in new[] { ((40f, 96f), (120f, 96f), 16f), ((40f, 96f), (34f, 50f), 15f), ((34f, 50f), (62f, 36f), 16f), ((44f, 100f), (44f, 136f), 10f), ((116f, 100f), (116f, 136f), 10f), ((120f, 96f), (138f, 70f), 8f) })
                    {
                        var pa = new Vector2(a.Item1, a.Item2);
                        var pb = new Vector2(b.Item1, b.Item2);
                        c.Fill(p => Sdf.Segment(p, pa, pb, r + 3f), edge);
                        c.Fill(p => Sdf.Segment(p, pa, pb, r), body);
                    }
                }
                c.Fill(p => Sdf.Circle(p, new Vector2(80, 118), 6), edge);
                break;
            default:
                if (kind.Shape == ToyShape.Bunny)
                {
                    Disc(60, 30, 13, body);
                    Disc(100, 30, 13, body);
                    c.Fill(p => Sdf.RoundedBox(p, new Vector2(60, 38), new Vector2(12, 30), 12), body);
                    c.Fill(p => Sdf.RoundedBox(p, new Vector2(100, 38), new Vector2(12, 30), 12), body);
                }
                if (kind.Shape == ToyShape.Bear) { Disc(46, 36, 17, body); Disc(114, 36, 17, body); }
                if (kind.Shape == ToyShape.Cat)
                {
                    c.Fill(p => Sdf.Polygon(p, [new Vector2(36, 20), new Vector2(70, 40), new Vector2(40, 66)]), edge);
                    c.Fill(p => Sdf.Polygon(p, [new Vector2(124, 20), new Vector2(90, 40), new Vector2(120, 66)]), edge);
                }
                Disc(80, 116, 38, body);
                Disc(80, 66, 40, body);
                c.Fill(p => Sdf.Circle(p, new Vector2(80, 118), 20), accent);
                if (kind.Shape == ToyShape.Frog) { Disc(56, 32, 15, body); Disc(104, 32, 15, body); }
                float eyeY = kind.Shape == ToyShape.Frog ? 32 : 60;
                float eyeX = kind.Shape == ToyShape.Frog ? 24 : 15;
                c.Fill(p => Sdf.Circle(p, new Vector2(80 - eyeX, eyeY), 6), WorkshopPalette.Eye);
                c.Fill(p => Sdf.Circle(p, new Vector2(80 + eyeX, eyeY), 6), WorkshopPalette.Eye);
                c.Fill(p => Sdf.Circle(p, new Vector2(80, 78), 7), Color.Lerp(accent, Color.Black, 0.3f));
                // The scarf.
                c.Fill(p => Sdf.RoundedBox(p, new Vector2(80, 100), new Vector2(36, 7), 7), kind.Scarf);
                break;
        }
        return c.ToSprite("wish-" + kind.Id);
    });

    /// <summary>A rounded panel with a coloured edge.</summary>
    public static Sprite Panel(Color fill, Color edge) =>
        Known(panels, (fill, edge), out var known) ? known
        : Keep(panels, (fill, edge), PaintPanel(fill, edge));

    private static Sprite PaintPanel(Color fill, Color edge) => Cached($"panel:{fill}:{edge}", () => SpriteFactory.RoundedRect(128, 128, 44, fill, 6, edge));

    /// <summary>
    /// The video buttons' icon while a video is ready: a little screen with a play triangle in the
    /// button's colour and a coin peeking from its corner (watching pays).
    /// </summary>
    public static Sprite VideoReady() => Named("video-ready", () =>
    {
        const int s = 128;
        var c = new SpriteCanvas(s, s);
        var screen = new Vector2(60, 58);
        c.Fill(p => Sdf.RoundedBox(p, screen, new Vector2(54, 42), 16), WorkshopPalette.VideoDark);
        c.Fill(p => Sdf.RoundedBox(p, screen, new Vector2(48, 36), 12), WorkshopPalette.Cream);
        c.Fill(p => Sdf.Polygon(p, [new Vector2(46, 36), new Vector2(82, 58), new Vector2(46, 80)]) - 3f, WorkshopPalette.Video);
        Coin(c, new Vector2(100, 96), 24);
        return c.ToSprite("video-ready");
    });

    /// <summary>The video buttons' icon while no video is ready: a grey screen with an hourglass (one is on its way).</summary>
    public static Sprite VideoWaiting() => Named("video-waiting", () =>
    {
        const int s = 128;
        var c = new SpriteCanvas(s, s);
        var screen = new Vector2(64, 62);
        c.Fill(p => Sdf.RoundedBox(p, screen, new Vector2(54, 42), 16), WorkshopPalette.InactiveDark);
        c.Fill(p => Sdf.RoundedBox(p, screen, new Vector2(48, 36), 12), Faded);
        Func<Vector2, float> glass = p => Sdf.Union(
            Sdf.Polygon(p, [new Vector2(48, 38), new Vector2(80, 38), new Vector2(64, 62)]),
            Sdf.Polygon(p, [new Vector2(64, 62), new Vector2(80, 86), new Vector2(48, 86)]));
        c.Fill(p => glass(p) - 2f, WorkshopPalette.InactiveDark);
        c.Fill(p => Sdf.Union(Sdf.Segment(p, new Vector2(44, 36), new Vector2(84, 36), 4f), Sdf.Segment(p, new Vector2(44, 88), new Vector2(84, 88), 4f)),
            WorkshopPalette.InactiveDark);
        return c.ToSprite("video-waiting");
    });

    /// <summary>The upgrade button's badge while the coins reach the cost: an arrow up on a cream disc.</summary>
    public static Sprite UpgradeReady() => Named("upgrade-ready", () =>
    {
        const int s = 128;
        var c = new SpriteCanvas(s, s);
        var mid = new Vector2(64, 64);
        c.Fill(p => Sdf.Circle(p, mid, 58), WorkshopPalette.UpgradeDark);
        c.Fill(p => Sdf.Circle(p, mid, 52), WorkshopPalette.Cream);
        Func<Vector2, float> arrow = p => Sdf.Union(
            Sdf.Polygon(p, [new Vector2(30, 64), new Vector2(64, 26), new Vector2(98, 64)]) - 3f,
            Sdf.RoundedBox(p, new Vector2(64, 78), new Vector2(14, 24), 4));
        c.Fill(arrow, WorkshopPalette.Upgrade);
        return c.ToSprite("upgrade-ready");
    });

    /// <summary>The upgrade button's badge while the coins fall short: a padlock on a grey disc.</summary>
    public static Sprite UpgradeLocked() => Named("upgrade-locked", () =>
    {
        const int s = 128;
        var c = new SpriteCanvas(s, s);
        var mid = new Vector2(64, 64);
        c.Fill(p => Sdf.Circle(p, mid, 58), WorkshopPalette.InactiveDark);
        c.Fill(p => Sdf.Circle(p, mid, 52), Faded);
        // The shackle: the upper half of a ring, with short legs down into the body.
        c.Fill(p => Sdf.Union(
            Sdf.Intersect(Sdf.Ring(p, new Vector2(64, 52), 19, 7), p.Y - 52f),
            Sdf.Union(Sdf.Segment(p, new Vector2(45, 52), new Vector2(45, 64), 3.5f), Sdf.Segment(p, new Vector2(83, 52), new Vector2(83, 64), 3.5f))),
            WorkshopPalette.InactiveDark);
        c.Fill(p => Sdf.RoundedBox(p, new Vector2(64, 80), new Vector2(30, 22), 7), WorkshopPalette.InactiveDark);
        c.Fill(p => Sdf.Union(Sdf.Circle(p, new Vector2(64, 76), 6), Sdf.Segment(p, new Vector2(64, 76), new Vector2(64, 90), 3f)), Faded);
        return c.ToSprite("upgrade-locked");
    });

    /// <summary>The shop's bottom sheet behind its buttons: a cream board with a warm edge and a soft fall to the bottom.</summary>
    public static Sprite Sheet() => Named("sheet", () =>
        SpriteFactory.RoundedRect(128, 128, 48, WorkshopPalette.Panel, 7, WorkshopPalette.PanelEdge, gradientBottom: Color.FromHex("#F6DDBB")));

    /// <summary>A pill behind the in-play hint, so it reads over any part of the workbench.</summary>
    public static Sprite HintPill() => Named("hint-pill", () =>
        SpriteFactory.RoundedRect(96, 96, 46, WorkshopPalette.TipBarBack.WithAlpha(0.55f)));

    /// <summary>The fail screen's burst: a red and yellow bang with tufts of cotton flying from it.</summary>
    public static Sprite Burst() => Named("burst", () =>
    {
        const int s = 192;
        var c = new SpriteCanvas(s, s);
        var mid = new Vector2(96, 96);
        var outer = SpriteFactory.StarPoints(mid, 92, 58, 11);
        var inner = SpriteFactory.StarPoints(mid, 66, 40, 11);
        c.Fill(p => Sdf.Polygon(p, outer), WorkshopPalette.Fail);
        c.Fill(p => Sdf.Polygon(p, inner), WorkshopPalette.PumpButton);
        foreach (var (x, y, r) in new[] { (28f, 40f, 13f), (166f, 34f, 11f), (172f, 150f, 14f), (24f, 156f, 10f), (96f, 12f, 9f) })
        {
            c.Fill(p => Sdf.Circle(p, new Vector2(x, y), r + 3f), Color.Lerp(WorkshopPalette.Cotton, WorkshopPalette.Ink, 0.25f));
            c.Fill(p => Sdf.Circle(p, new Vector2(x, y), r), WorkshopPalette.Cotton);
        }
        return c.ToSprite("burst");
    });

    private static readonly Color Faded = Color.FromHex("#E4E0E7");

    /// <summary>A gold coin with a darker rim and a shine, painted into <paramref name="c"/>.</summary>
    private static void Coin(SpriteCanvas c, Vector2 at, float r)
    {
        c.Fill(p => Sdf.Circle(p, at, r), Color.Lerp(WorkshopPalette.Coin, Color.Black, 0.3f));
        c.Fill(p => Sdf.Circle(p, at, r - 4f), WorkshopPalette.Coin);
        var star = SpriteFactory.StarPoints(at, r * 0.5f, r * 0.22f, 5);
        c.Fill(p => Sdf.Polygon(p, star), Color.Lerp(WorkshopPalette.Coin, Color.Black, 0.25f));
        c.Fill(p => Sdf.Circle(p, at - new Vector2(r * 0.35f, r * 0.35f), r * 0.18f), Color.White.WithAlpha(0.7f));
    }

    /// <summary>The tutorial pointer's dot: a ring with a dot and a notch, so its spin shows.</summary>
    public static Sprite PointerDot() => Named("pointer-dot", () =>
    {
        const int s = 128;
        var c = new SpriteCanvas(s, s);
        c.Fill(p => Sdf.Ring(p, new Vector2(64, 64), 50, 8), Color.White);
        c.Fill(p => Sdf.Circle(p, new Vector2(64, 14), 12), WorkshopPalette.PumpButton);
        c.Fill(p => Sdf.Circle(p, new Vector2(64, 64), 20), Color.White.WithAlpha(0.85f));
        return c.ToSprite("pointer-dot");
    });

    /// <summary>A pointing hand for the tutorial pointer: the index finger up, the others curled, the thumb out, a cuff.</summary>
    public static Sprite Finger() => Named("finger", () =>
    {
        const int s = 128;
        var c = new SpriteCanvas(s, s);
        Func<Vector2, float> hand = p =>
        {
            float d = Sdf.RoundedBox(p, new Vector2(48, 36), new Vector2(11, 30), 11);
            d = Sdf.Union(d, Sdf.RoundedBox(p, new Vector2(68, 86), new Vector2(30, 28), 18));
            d = Sdf.Union(d, Sdf.Circle(p, new Vector2(70, 62), 11));
            d = Sdf.Union(d, Sdf.Circle(p, new Vector2(88, 67), 10));
            return Sdf.Union(d, Sdf.Segment(p, new Vector2(40, 88), new Vector2(24, 70), 9));
        };
        var line = WorkshopPalette.Ink.WithAlpha(0.35f);
        c.Fill(p => hand(p) - 5f, WorkshopPalette.Ink);
        c.Fill(hand, WorkshopPalette.Cream);
        // Creases between the curled fingers and under the nail, so it reads as a hand at any size.
        c.Fill(p => Sdf.Union(Sdf.Segment(p, new Vector2(80, 58), new Vector2(80, 72), 1.5f), Sdf.Segment(p, new Vector2(60, 60), new Vector2(60, 74), 1.5f)), line);
        c.Fill(p => Sdf.Segment(p, new Vector2(43, 18), new Vector2(53, 18), 1.5f), line);
        c.Fill(p => Sdf.RoundedBox(p, new Vector2(68, 118), new Vector2(28, 8), 4) - 4f, WorkshopPalette.Ink);
        c.Fill(p => Sdf.RoundedBox(p, new Vector2(68, 118), new Vector2(28, 8), 4), WorkshopPalette.Video);
        return c.ToSprite("finger");
    });

    /// <summary>A flat bar (tip bars), sliced.</summary>
    public static Sprite Bar(Color colour) =>
        Known(bars, colour, out var known) ? known
        : Keep(bars, colour, PaintBar(colour));

    private static Sprite PaintBar(Color colour) => Cached($"bar:{colour}", () => SpriteFactory.RoundedRect(64, 64, 24, colour));
}
