using System.Numerics;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games.Scenes.WorkshopArt;

/// <summary>The workshop's pictures, drawn in code: the wish cloud and its toy pictures, panels, icons, the pointer.</summary>
internal static class WorkshopSprites
{
    /// <summary>The engine's sprite cache, under keys of the workshop's own.</summary>
    private static Sprite Cached(string key, Func<Sprite> make) => SpriteFactory.Cached("workshop-" + key, make);

    /// <summary>A thought cloud: puffs round a white middle, with two small bubbles trailing to the lower left.</summary>
    public static Sprite Cloud() => Cached("cloud", () =>
    {
        const int w = 256, h = 224;
        var c = new SpriteCanvas(w, h);
        Func<Vector2, float> shape = p =>
        {
            float d = Sdf.RoundedBox(p, new Vector2(136, 96), new Vector2(92, 60), 56);
            foreach (var (x, y, r) in new[] { (70f, 86f, 46f), (120f, 50f, 50f), (180f, 58f, 46f), (210f, 104f, 40f), (150f, 140f, 44f), (90f, 130f, 40f) })
                d = Sdf.Union(d, Sdf.Circle(p, new Vector2(x, y), r));
            d = Sdf.Union(d, Sdf.Circle(p, new Vector2(46, 186), 16));
            return Sdf.Union(d, Sdf.Circle(p, new Vector2(22, 212), 9));
        };
        c.Fill(p => shape(p) - 5f, WorkshopPalette.Ink.WithAlpha(0.25f));
        c.Fill(shape, Color.White);
        return c.ToSprite("wish-cloud");
    });

    /// <summary>The picture of a toy kind in the wish cloud: its silhouette in its colours.</summary>
    public static Sprite Wish(ToyKindData kind) => Cached($"wish:{kind.Shape}:{kind.Body}:{kind.Accent}:{kind.Scarf}", () =>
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
    public static Sprite Panel(Color fill, Color edge) => Cached($"panel:{fill}:{edge}", () =>
        SpriteFactory.RoundedRect(128, 128, 44, fill, 6, edge));

    /// <summary>A video icon: a rounded screen with a play triangle.</summary>
    public static Sprite Video(Color colour) => Cached($"video:{colour}", () =>
    {
        const int s = 128;
        var c = new SpriteCanvas(s, s);
        c.Fill(p => Sdf.RoundedBox(p, new Vector2(64, 64), new Vector2(54, 42), 14), colour);
        c.Fill(p => Sdf.Polygon(p, [new Vector2(50, 40), new Vector2(88, 64), new Vector2(50, 88)]), Color.White);
        return c.ToSprite("video");
    });

    /// <summary>The tutorial pointer's dot: a ring with a dot and a notch, so its spin shows.</summary>
    public static Sprite PointerDot() => Cached("pointer-dot", () =>
    {
        const int s = 128;
        var c = new SpriteCanvas(s, s);
        c.Fill(p => Sdf.Ring(p, new Vector2(64, 64), 50, 8), Color.White);
        c.Fill(p => Sdf.Circle(p, new Vector2(64, 14), 12), WorkshopPalette.PumpButton);
        c.Fill(p => Sdf.Circle(p, new Vector2(64, 64), 20), Color.White.WithAlpha(0.85f));
        return c.ToSprite("pointer-dot");
    });

    /// <summary>A pointing finger for the tutorial pointer.</summary>
    public static Sprite Finger() => Cached("finger", () =>
    {
        const int s = 128;
        var c = new SpriteCanvas(s, s);
        Func<Vector2, float> hand = p => Sdf.Union(
            Sdf.RoundedBox(p, new Vector2(64, 92), new Vector2(30, 28), 16),
            Sdf.RoundedBox(p, new Vector2(52, 44), new Vector2(11, 36), 11));
        c.Fill(p => hand(p) - 5f, WorkshopPalette.Ink);
        c.Fill(hand, WorkshopPalette.Cream);
        return c.ToSprite("finger");
    });

    /// <summary>A flat bar (tip bars), sliced.</summary>
    public static Sprite Bar(Color colour) => Cached($"bar:{colour}", () => SpriteFactory.RoundedRect(64, 64, 24, colour));
}
