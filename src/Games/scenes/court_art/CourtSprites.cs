using System.Numerics;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Scenes.Art;

namespace Tarvelock.Games.Scenes.CourtArt;

/// <summary>
/// The court screens' pictures, drawn in code and made once: parchment panels in a wooden frame
/// with a gold line, the plum bar and name plate, the proclamation scroll with its wax seal, the
/// crowns, the quill and the icons of population, happiness, wealth and the city. Panels carry
/// nine-slice borders, so any size keeps its corners crisp. The glossy buttons and glows are the
/// product's (<see cref="UiSprites"/>).
/// </summary>
public static class CourtSprites
{
    private static readonly KeptTable<Sprite> byKey = new(), byKindAndSize = new(), badges = new(), discs = new(),
        engineIcons = new(), crowns = new();

    // Found again by kind and size, so a screen built again writes no name and makes no closure.
    private static Sprite Cached(string key, Func<Sprite> make) =>
        byKey.Get(new Recipe(key), (key, make), static r => SpriteFactory.Cached("court-" + r.key, r.make));

    private static Sprite Cached(string kind, int size, Func<int, Sprite> paint) =>
        byKindAndSize.Get(new Recipe(kind, size), (kind, size, paint), static r => SpriteFactory.Cached($"court-{r.kind}:{r.size}", () => r.paint(r.size)));

    /// <summary>A framed badge (the engine's rounded rectangle), found again by its values.</summary>
    public static Sprite Badge(int size, float radius, Color fill, float borderWidth, Color borderColor) =>
        badges.Get(new Recipe("badge", size, Recipe.Pack(radius, borderWidth), Recipe.RedGreen(fill), Recipe.BlueAlpha(fill),
                Recipe.RedGreen(borderColor), Recipe.BlueAlpha(borderColor)),
            (size, radius, fill, borderWidth, borderColor),
            static r => SpriteFactory.RoundedRect(r.size, r.size, r.radius, r.fill, r.borderWidth, r.borderColor));

    /// <summary>A framed disc (the engine's circle), found again by its values.</summary>
    public static Sprite Disc(int diameter, Color fill, float borderWidth, Color borderColor) =>
        discs.Get(new Recipe("disc", Recipe.Pack(diameter, borderWidth), Recipe.RedGreen(fill), Recipe.BlueAlpha(fill),
                Recipe.RedGreen(borderColor), Recipe.BlueAlpha(borderColor)),
            (diameter, fill, borderWidth, borderColor), static r => SpriteFactory.Circle(r.diameter, r.fill, r.borderWidth, r.borderColor));

    /// <summary>One of the engine's icons (a tick, a cross, an arrow, a gear, a star) in a colour, found again by its values.</summary>
    public static Sprite EngineIcon(Func<int, Color?, Sprite> icon, int size, Color color) =>
        engineIcons.Get(new Recipe(icon, size, Recipe.RedGreen(color), Recipe.BlueAlpha(color)), (icon, size, color), static r => r.icon(r.size, r.color));

    private static Color Darker(Color c, float k) => Color.Lerp(c, Color.Black with { A = c.A }, k);
    private static Color Lighter(Color c, float k) => Color.Lerp(c, Color.White with { A = c.A }, k);

    /// <summary>
    /// Parchment in a wooden frame with a gold inner line (the character panel, the summary, the
    /// proclamation's sheet). Nine-sliced: stretch it over any rectangle.
    /// </summary>
    public static Sprite ParchmentPanel() => Cached("parchment", () =>
    {
        const int s = 160;
        const float r = 34f;
        var c = new SpriteCanvas(s, s);
        var centre = new Vector2(s * 0.5f);
        var half = new Vector2(s * 0.5f);
        // A soft drop shadow under the frame.
        c.Fill(p => Sdf.RoundedBox(p, centre + new Vector2(0, 4), half - new Vector2(2, 2), r), Palette.Shadow with { A = 0.35f });
        c.FillVertical(p => Sdf.RoundedBox(p, centre, half - new Vector2(3, 5), r), Lighter(Palette.Frame, 0.15f), Darker(Palette.Frame, 0.2f));
        c.Fill(p => Sdf.RoundedBox(p, centre, half - new Vector2(13, 15), r - 10), Palette.FrameGold);
        c.FillVertical(p => Sdf.RoundedBox(p, centre, half - new Vector2(17, 19), r - 14), Palette.Parchment, Palette.ParchmentDeep);
        // A darker rim just inside the gold, as old paper has.
        c.Fill(p => RimBand(p, centre, half - new Vector2(17, 19), r - 14, 6f), Darker(Palette.ParchmentDeep, 0.06f) with { A = 0.5f });
        return c.ToSprite("court-parchment", SpriteBorder.Uniform((int)r + 12));
    });

    /// <summary>Distance field of a band of <paramref name="width"/> just inside a rounded box's edge.</summary>
    private static float RimBand(Vector2 p, Vector2 centre, Vector2 half, float radius, float width)
    {
        float d = Sdf.RoundedBox(p, centre, half, radius);
        return MathF.Max(d, -(d + width));
    }

    /// <summary>A dark plum board with a gold frame (the game-over screen and the day-end summary's heading).</summary>
    public static Sprite RoyalPanel() => Cached("royal", () =>
    {
        const int s = 160;
        const float r = 36f;
        var c = new SpriteCanvas(s, s);
        var centre = new Vector2(s * 0.5f);
        var half = new Vector2(s * 0.5f);
        c.Fill(p => Sdf.RoundedBox(p, centre + new Vector2(0, 4), half - new Vector2(2, 2), r), Palette.Shadow with { A = 0.4f });
        c.Fill(p => Sdf.RoundedBox(p, centre, half - new Vector2(3, 5), r), Palette.FrameGold);
        c.Fill(p => Sdf.RoundedBox(p, centre, half - new Vector2(9, 11), r - 6), Darker(Palette.FrameGold, 0.3f));
        c.FillVertical(p => Sdf.RoundedBox(p, centre, half - new Vector2(12, 14), r - 9), Lighter(Palette.Plum, 0.08f), Palette.PlumDark);
        return c.ToSprite("court-royal", SpriteBorder.Uniform((int)r + 10));
    });

    /// <summary>The top bar: a plum pill with a gold edge.</summary>
    public static Sprite Bar() => Cached("bar", () =>
    {
        const int w = 160, h = 120;
        const float r = 40f;
        var c = new SpriteCanvas(w, h);
        var centre = new Vector2(w, h) * 0.5f;
        var half = new Vector2(w, h) * 0.5f;
        c.Fill(p => Sdf.RoundedBox(p, centre + new Vector2(0, 3), half - new Vector2(1, 2), r), Palette.Shadow with { A = 0.4f });
        c.Fill(p => Sdf.RoundedBox(p, centre, half - new Vector2(2, 4), r), Palette.FrameGold);
        c.FillVertical(p => Sdf.RoundedBox(p, centre, half - new Vector2(7, 9), r - 5), Lighter(Palette.Plum, 0.12f), Palette.PlumDark);
        return c.ToSprite("court-bar", new SpriteBorder((int)r + 4, (int)r + 4, (int)r + 4, (int)r + 4));
    });

    /// <summary>A recessed slot on the bar behind each total.</summary>
    public static Sprite Slot() => Cached("slot", () =>
    {
        const int s = 96;
        const float r = 30f;
        var c = new SpriteCanvas(s, s);
        var centre = new Vector2(s * 0.5f);
        var half = new Vector2(s * 0.5f);
        c.Fill(p => Sdf.RoundedBox(p, centre, half - new Vector2(2), r), new Color(0.08f, 0.03f, 0.08f, 0.45f));
        c.Fill(p => Sdf.RoundedBox(p, centre + new Vector2(0, 3), half - new Vector2(4), r - 2), new Color(1f, 1f, 1f, 0.06f));
        return c.ToSprite("court-slot", SpriteBorder.Uniform((int)r + 3));
    });

    /// <summary>A ribbon with notched ends for the speaker's name; the ends sit in the slice border.</summary>
    public static Sprite NamePlate() => Cached("nameplate", () =>
    {
        const int w = 200, h = 90;
        var c = new SpriteCanvas(w, h);
        // Tails behind, the band in front.
        ReadOnlySpan<Vector2> tailL = [new(2, 20), new(46, 20), new(46, 84), new(2, 84), new(18, 52)];
        ReadOnlySpan<Vector2> tailR = [new(w - 2, 20), new(w - 46, 20), new(w - 46, 84), new(w - 2, 84), new(w - 18, 52)];
        var l = tailL.ToArray();
        var rr = tailR.ToArray();
        c.Fill(p => Sdf.Polygon(p, l), Darker(Palette.Plum, 0.35f));
        c.Fill(p => Sdf.Polygon(p, rr), Darker(Palette.Plum, 0.35f));
        var centre = new Vector2(w * 0.5f, 42f);
        var half = new Vector2(w * 0.5f - 22f, 36f);
        c.Fill(p => Sdf.RoundedBox(p, centre + new Vector2(0, 3), half, 10f), Palette.Shadow);
        c.Fill(p => Sdf.RoundedBox(p, centre, half, 10f), Palette.FrameGold);
        c.FillVertical(p => Sdf.RoundedBox(p, centre, half - new Vector2(5), 6f), Lighter(Palette.Plum, 0.15f), Palette.PlumDark);
        return c.ToSprite("court-nameplate", new SpriteBorder(52, 12, 52, 12));
    });

    /// <summary>The proclamation: a parchment sheet between two rolled ends with wooden knobs. The rolls sit in the slice border.</summary>
    public static Sprite Scroll() => Cached("scroll", () =>
    {
        const int w = 200, h = 240;
        const float roll = 24f;
        var c = new SpriteCanvas(w, h);
        var sheetCentre = new Vector2(w * 0.5f, h * 0.5f);
        var sheetHalf = new Vector2(w * 0.5f - 22f, h * 0.5f - roll);
        c.Fill(p => Sdf.Box(p, sheetCentre + new Vector2(0, 4), sheetHalf), Palette.Shadow with { A = 0.3f });
        c.FillVertical(p => Sdf.Box(p, sheetCentre, sheetHalf), Palette.Parchment, Palette.ParchmentDeep);
        c.Fill(p => RimBand(p, sheetCentre, sheetHalf, 0f, 5f), Darker(Palette.ParchmentDeep, 0.08f) with { A = 0.6f });
        foreach (float y in new[] { roll, h - roll })
        {
            float cy = y;
            // The rolled paper, shaded as a cylinder, and a knob at each end.
            c.Paint((x, py) =>
            {
                var p = new Vector2(x + 0.5f, py + 0.5f);
                float d = Sdf.RoundedBox(p, new Vector2(w * 0.5f, cy), new Vector2(w * 0.5f - 14f, roll * 0.62f), roll * 0.5f);
                float cover = SpriteCanvas.Coverage(d);
                float k = (p.Y - (cy - roll * 0.62f)) / (roll * 1.24f);
                var col = Color.Lerp(Lighter(Palette.Parchment, 0.3f), Darker(Palette.ParchmentDeep, 0.22f), MathF.Abs(k - 0.3f) * 1.4f);
                return (col, cover);
            });
            c.Fill(p => Sdf.RoundedBox(p, new Vector2(8f, cy), new Vector2(8f, roll * 0.55f), 5f), Palette.Frame);
            c.Fill(p => Sdf.RoundedBox(p, new Vector2(w - 8f, cy), new Vector2(8f, roll * 0.55f), 5f), Palette.Frame);
            c.Fill(p => Sdf.Circle(p, new Vector2(8f, cy - 4f), 3f), Lighter(Palette.Frame, 0.3f));
            c.Fill(p => Sdf.Circle(p, new Vector2(w - 8f, cy - 4f), 3f), Lighter(Palette.Frame, 0.3f));
        }
        return c.ToSprite("court-scroll", new SpriteBorder(30, (int)(roll * 2f), 30, (int)(roll * 2f)));
    });

    /// <summary>A red wax seal stamped with a crown.</summary>
    public static Sprite WaxSeal(int size = 128) => Cached("seal", size, static size =>
    {
        var c = new SpriteCanvas(size, size);
        float s = size;
        var centre = new Vector2(s * 0.5f);
        var wax = new Color(0.78f, 0.12f, 0.16f);
        c.Fill(p =>
        {
            var q = p - centre;
            float a = MathF.Atan2(q.Y, q.X);
            return q.Length() - s * (0.44f + 0.025f * MathF.Sin(a * 11f));
        }, Darker(wax, 0.2f));
        c.FillVertical(p => Sdf.Circle(p, centre, s * 0.34f), Lighter(wax, 0.15f), Darker(wax, 0.1f));
        c.Fill(p => Sdf.Ring(p, centre, s * 0.3f, s * 0.025f), Darker(wax, 0.3f));
        c.Fill(p => CrownSdf(p, centre + new Vector2(0, s * 0.02f), s * 0.36f), Darker(wax, 0.35f));
        return c.ToSprite("court-seal");
    });

    /// <summary>A crown's outline centred on <paramref name="centre"/>, <paramref name="width"/> wide.</summary>
    private static float CrownSdf(Vector2 p, Vector2 centre, float width)
    {
        float u = width / 2f;
        ReadOnlySpan<Vector2> pts =
        [
            centre + new Vector2(-u, u * 0.55f), centre + new Vector2(u, u * 0.55f), centre + new Vector2(u * 1.05f, -u * 0.55f),
            centre + new Vector2(u * 0.5f, -u * 0.05f), centre + new Vector2(0, -u * 0.75f), centre + new Vector2(-u * 0.5f, -u * 0.05f),
            centre + new Vector2(-u * 1.05f, -u * 0.55f),
        ];
        return Sdf.Polygon(p, pts);
    }

    /// <summary>A golden crown with jewels (the summary's crest); <paramref name="broken"/> tilts it and cracks it (the game over).</summary>
    public static Sprite Crown(int size = 160, bool broken = false) =>
        crowns.Get(new Recipe("crown", size, broken ? 1 : 0), (size, broken), static r => SpriteFactory.Cached($"court-crown:{r.size}:{r.broken}", () => PaintCrown(r.size, r.broken)));

    private static Sprite PaintCrown(int size, bool broken)
    {
        var c = new SpriteCanvas(size, size);
        float s = size;
        var centre = new Vector2(s * 0.5f, s * 0.55f);
        float tilt = broken ? -0.3f : 0f;
        Vector2 Turn(Vector2 p)
        {
            var q = p - centre;
            float cs = MathF.Cos(-tilt), sn = MathF.Sin(-tilt);
            return centre + new Vector2(q.X * cs - q.Y * sn, q.X * sn + q.Y * cs);
        }
        var gold = broken ? new Color(0.72f, 0.62f, 0.4f) : Palette.FrameGold;
        c.Fill(p => CrownSdf(Turn(p) + new Vector2(0, -s * 0.03f), centre, s * 0.8f) - 1f, Palette.Shadow with { A = 0.45f });
        c.FillVertical(p => CrownSdf(Turn(p), centre, s * 0.78f), Lighter(gold, 0.3f), Darker(gold, 0.2f));
        c.Fill(p => Sdf.Box(Turn(p), centre + new Vector2(0, s * 0.17f), new Vector2(s * 0.39f, s * 0.045f)), Darker(gold, 0.25f));
        var ruby = broken ? new Color(0.45f, 0.2f, 0.25f) : new Color(0.9f, 0.16f, 0.24f);
        var sapphire = broken ? new Color(0.25f, 0.3f, 0.45f) : new Color(0.25f, 0.45f, 0.95f);
        c.Fill(p => Sdf.Circle(Turn(p), centre + new Vector2(0, -s * 0.29f), s * 0.05f), ruby);
        c.Fill(p => Sdf.Circle(Turn(p), centre + new Vector2(-s * 0.41f, -s * 0.21f), s * 0.04f), sapphire);
        c.Fill(p => Sdf.Circle(Turn(p), centre + new Vector2(s * 0.41f, -s * 0.21f), s * 0.04f), sapphire);
        c.Fill(p => Sdf.Circle(Turn(p), centre + new Vector2(0, s * 0.04f), s * 0.055f), sapphire);
        if (broken)
        {
            ReadOnlySpan<Vector2> crack = [new(0.52f, 0.2f), new(0.47f, 0.42f), new(0.55f, 0.55f), new(0.49f, 0.8f)];
            for (int i = 0; i + 1 < crack.Length; i++)
            {
                var a = crack[i] * s;
                var b = crack[i + 1] * s;
                c.Erase(p => Sdf.Segment(p, a, b, s * 0.018f));
            }
        }
        return c.ToSprite("court-crown");
    }

    /// <summary>The population: three townsfolk in blue.</summary>
    public static Sprite Population(int size = 128) => Icons.People(size, CourtPalette.Population);

    /// <summary>Happiness: a red heart.</summary>
    public static Sprite Happiness(int size = 128) => Icons.Heart(size, CourtPalette.Happiness);

    /// <summary>Wealth: a little stack of gold coins with one standing in front.</summary>
    public static Sprite Wealth(int size = 128) => Cached("wealth", size, static size =>
    {
        var c = new SpriteCanvas(size, size);
        float s = size;
        var gold = CourtPalette.Wealth;
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector2(s * 0.36f, s * (0.8f - i * 0.1f));
            var half = new Vector2(s * 0.27f, s * 0.075f);
            c.Fill(p => Sdf.RoundedBox(p, at, half, s * 0.07f), Darker(gold, 0.35f));
            c.Fill(p => Sdf.RoundedBox(p, at - new Vector2(0, s * 0.02f), half - new Vector2(s * 0.01f, s * 0.025f), s * 0.05f), Lighter(gold, 0.2f));
        }
        var front = new Vector2(s * 0.66f, s * 0.58f);
        c.Fill(p => Sdf.Circle(p, front, s * 0.31f), Darker(gold, 0.35f));
        c.FillVertical(p => Sdf.Circle(p, front, s * 0.26f), Lighter(gold, 0.4f), gold);
        c.Fill(p => Sdf.Ring(p, front, s * 0.2f, s * 0.02f), Darker(gold, 0.2f));
        c.Fill(p => CrownSdf(p, front + new Vector2(0, s * 0.01f), s * 0.22f), Darker(gold, 0.28f));
        return c.ToSprite("court-wealth");
    });

    /// <summary>The city: walls and towers with red roofs and a flag.</summary>
    public static Sprite City(int size = 160) => Cached("city", size, static size =>
    {
        var c = new SpriteCanvas(size, size);
        float s = size;
        var wall = new Color(0.95f, 0.88f, 0.74f);
        var roof = new Color(0.85f, 0.3f, 0.26f);
        var roofDark = new Color(0.6f, 0.18f, 0.18f);
        float ground = s * 0.9f;
        c.Fill(p => Sdf.RoundedBox(p, new Vector2(s * 0.5f, ground), new Vector2(s * 0.46f, s * 0.035f), s * 0.03f), new Color(0.42f, 0.66f, 0.34f));
        // (centre x, half width, top of the wall) of each building, back to front.
        ReadOnlySpan<Vector3> houses = [new(0.22f, 0.13f, 0.55f), new(0.78f, 0.13f, 0.5f), new(0.5f, 0.12f, 0.3f), new(0.36f, 0.11f, 0.62f), new(0.64f, 0.11f, 0.6f)];
        for (int i = 0; i < houses.Length; i++)
        {
            float x = houses[i].X * s, hw = houses[i].Y * s, top = houses[i].Z * s;
            var body = new Vector2(x, (top + ground) * 0.5f);
            var half = new Vector2(hw, (ground - top) * 0.5f);
            c.Fill(p => Sdf.Box(p, body, half + new Vector2(s * 0.015f)), Darker(wall, 0.55f));
            c.FillVertical(p => Sdf.Box(p, body, half), wall, Darker(wall, 0.12f));
            Vector2[] tri = [new(x - hw - s * 0.03f, top), new(x + hw + s * 0.03f, top), new(x, top - hw * 1.3f)];
            c.FillVertical(p => Sdf.Polygon(p, tri), roof, roofDark);
            var window = new Vector2(x, top + (ground - top) * 0.4f);
            c.Fill(p => Sdf.RoundedBox(p, window, new Vector2(hw * 0.28f, s * 0.04f), hw * 0.2f), new Color(0.35f, 0.25f, 0.3f));
        }
        // A flag on the keep.
        float fx = s * 0.5f, fy = s * 0.3f - s * 0.12f * 1.3f;
        c.Fill(p => Sdf.Segment(p, new Vector2(fx, fy), new Vector2(fx, fy - s * 0.14f), s * 0.01f), Palette.Frame);
        Vector2[] flag = [new(fx, fy - s * 0.14f), new(fx + s * 0.12f, fy - s * 0.11f), new(fx, fy - s * 0.08f)];
        c.Fill(p => Sdf.Polygon(p, flag), Palette.FrameGold);
        return c.ToSprite("court-city");
    });

    /// <summary>A white quill with a gold nib, leaning to the right.</summary>
    public static Sprite Quill(int size = 128) => Cached("quill", size, static size =>
    {
        var c = new SpriteCanvas(size, size);
        float s = size;
        var tip = new Vector2(0.2f, 0.86f) * s;
        var top = new Vector2(0.84f, 0.1f) * s;
        var axis = Vector2.Normalize(top - tip);
        var across = new Vector2(-axis.Y, axis.X);
        float Vane(Vector2 p)
        {
            // A leaf: widest two thirds up the shaft, closed at both ends.
            var q = p - tip;
            float along = Vector2.Dot(q, axis) / Vector2.Distance(top, tip);
            float side = Vector2.Dot(q, across);
            if (along < 0.22f || along > 1f) return 1f + MathF.Abs(along - 0.6f) * s;
            float half = s * 0.16f * MathF.Sin((along - 0.22f) / 0.78f * MathF.PI) * (0.6f + 0.4f * along);
            return MathF.Abs(side + s * 0.02f) - half;
        }
        c.Fill(p => Vane(p + new Vector2(0, -3)), Palette.Shadow with { A = 0.35f });
        c.FillVertical(Vane, Color.White, new Color(0.84f, 0.86f, 0.92f));
        c.Fill(p => Sdf.Segment(p, tip + axis * s * 0.12f, top, s * 0.012f), new Color(0.7f, 0.72f, 0.8f));
        c.Fill(p => Sdf.Segment(p, tip, tip + axis * s * 0.24f, s * 0.03f), Palette.FrameGold);
        c.Fill(p => Sdf.Circle(p, tip, s * 0.02f), Palette.Ink);
        return c.ToSprite("court-quill");
    });
}
