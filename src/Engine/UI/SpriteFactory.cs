using System.Numerics;
using Tarvelock.Engine.Math;

namespace Tarvelock.Engine.UI;

/// <summary>Which way a gradient runs.</summary>
public enum GradientDirection
{
    /// <summary>From the first colour at the top to the last at the bottom.</summary>
    Vertical,

    /// <summary>From the first colour at the left to the last at the right.</summary>
    Horizontal,
}

/// <summary>
/// The procedural pictures of the user interface: panels, discs, rings, gradients and icons, drawn
/// once with anti-aliased edges and cached by their parameters, so asking again gives the same
/// sprite (and the backend keeps one texture for it). Panels and discs carry a nine-slice border
/// so a sliced image stretches them without bending their corners. Icons are square, drawn inside
/// a small margin, and shaded in their natural colours unless given one.
/// </summary>
public static class SpriteFactory
{
    public static readonly Color HeartColor = new(0.93f, 0.27f, 0.38f);
    public static readonly Color PersonColor = new(0.30f, 0.56f, 0.88f);
    public static readonly Color CoinColor = new(1.00f, 0.80f, 0.22f);
    public static readonly Color CastleColor = new(0.74f, 0.68f, 0.82f);
    public static readonly Color CityColor = new(0.42f, 0.62f, 0.80f);
    public static readonly Color StarColor = new(1.00f, 0.84f, 0.25f);
    public static readonly Color CheckColor = new(0.30f, 0.78f, 0.40f);
    public static readonly Color CrossColor = new(0.90f, 0.30f, 0.28f);

    private static readonly Dictionary<string, Sprite> cache = new();
    private static readonly object gate = new();

    /// <summary>Sprites made and cached so far.</summary>
    public static int CachedCount
    {
        get { lock (gate) return cache.Count; }
    }

    private static Sprite Cached(string key, Func<Sprite> make)
    {
        lock (gate)
        {
            if (cache.TryGetValue(key, out var s)) return s;
        }
        var made = make();
        lock (gate)
        {
            // Another thread may have made the same sprite meanwhile; keep the first.
            if (cache.TryGetValue(key, out var s)) return s;
            cache[key] = made;
            return made;
        }
    }

    private static string K(Color c) => $"{c.R},{c.G},{c.B},{c.A}";
    private static string K(Color? c) => c is { } v ? K(v) : "-";

    private static int CheckSize(int size, string what) =>
        size is > 0 and <= 4096 ? size : throw new ArgumentOutOfRangeException(what, size, "A sprite is 1 to 4096 pixels wide and high.");

    // ---- panels and shapes ----

    /// <summary>
    /// A rectangle with rounded corners, filled with <paramref name="fill"/> (fading to
    /// <paramref name="gradientBottom"/> at the bottom when given) inside an optional border; its
    /// nine-slice border covers the corners.
    /// </summary>
    public static Sprite RoundedRect(int width, int height, float radius, Color fill, float borderWidth = 0f,
        Color? borderColor = null, Color? gradientBottom = null)
    {
        CheckSize(width, nameof(width));
        CheckSize(height, nameof(height));
        radius = System.Math.Clamp(radius, 0f, MathF.Min(width, height) * 0.5f);
        borderWidth = System.Math.Clamp(borderWidth, 0f, MathF.Min(width, height) * 0.5f);
        string key = $"rrect:{width}x{height}:{radius}:{K(fill)}:{borderWidth}:{K(borderColor)}:{K(gradientBottom)}";
        return Cached(key, () =>
        {
            var canvas = new SpriteCanvas(width, height);
            var center = new Vector2(width, height) * 0.5f;
            var innerHalf = center;
            float innerRadius = radius;
            if (borderWidth > 0f && borderColor is { } bc)
            {
                canvas.Fill(p => Sdf.RoundedBox(p, center, center, radius), bc);
                innerHalf -= new Vector2(borderWidth);
                innerRadius = MathF.Max(0f, radius - borderWidth);
            }
            Func<Vector2, float> inner = p => Sdf.RoundedBox(p, center, innerHalf, innerRadius);
            if (gradientBottom is { } bottom) canvas.FillVertical(inner, fill, bottom);
            else canvas.Fill(inner, fill);
            int slice = (int)MathF.Ceiling(MathF.Max(radius, borderWidth)) + 1;
            int sx = System.Math.Min(slice, (width - 1) / 2), sy = System.Math.Min(slice, (height - 1) / 2);
            return canvas.ToSprite(key, new SpriteBorder(sx, sy, sx, sy));
        });
    }

    /// <summary>A disc, optionally with a border; sliced, it stretches into a pill.</summary>
    public static Sprite Circle(int diameter, Color fill, float borderWidth = 0f, Color? borderColor = null)
    {
        CheckSize(diameter, nameof(diameter));
        string key = $"circle:{diameter}:{K(fill)}:{borderWidth}:{K(borderColor)}";
        return Cached(key, () =>
        {
            var canvas = new SpriteCanvas(diameter, diameter);
            var c = new Vector2(diameter * 0.5f);
            float r = diameter * 0.5f;
            if (borderWidth > 0f && borderColor is { } bc)
            {
                canvas.Fill(p => Sdf.Circle(p, c, r), bc);
                r = MathF.Max(0f, r - borderWidth);
            }
            canvas.Fill(p => Sdf.Circle(p, c, r), fill);
            int slice = System.Math.Max(0, (diameter - 1) / 2);
            return canvas.ToSprite(key, SpriteBorder.Uniform(slice));
        });
    }

    /// <summary>A ring touching the sprite's edges, <paramref name="thickness"/> pixels thick.</summary>
    public static Sprite Ring(int diameter, float thickness, Color color)
    {
        CheckSize(diameter, nameof(diameter));
        thickness = System.Math.Clamp(thickness, 0.5f, diameter * 0.5f);
        string key = $"ring:{diameter}:{thickness}:{K(color)}";
        return Cached(key, () =>
        {
            var canvas = new SpriteCanvas(diameter, diameter);
            var c = new Vector2(diameter * 0.5f);
            canvas.Fill(p => Sdf.Ring(p, c, diameter * 0.5f - thickness * 0.5f, thickness), color);
            return canvas.ToSprite(key);
        });
    }

    /// <summary>Colours spread evenly along a strip (<paramref name="length"/> pixels long, 4 across); stretch it over any rectangle.</summary>
    public static Sprite Gradient(GradientDirection direction, IReadOnlyList<Color> colors, int length = 256)
    {
        CheckSize(length, nameof(length));
        if (colors.Count == 0) throw new ArgumentException("A gradient needs at least one colour.", nameof(colors));
        var stops = new Color[colors.Count];
        for (int i = 0; i < stops.Length; i++) stops[i] = colors[i];
        string key = $"gradient:{direction}:{length}:{string.Join(";", stops.Select(c => K(c)))}";
        return Cached(key, () =>
        {
            bool vertical = direction == GradientDirection.Vertical;
            var canvas = vertical ? new SpriteCanvas(4, length) : new SpriteCanvas(length, 4);
            canvas.Paint((x, y) =>
            {
                float t = (vertical ? y : x) / (float)System.Math.Max(1, length - 1);
                return (Sample(stops, t), 1f);
            });
            return canvas.ToSprite(key);
        });
    }

    private static Color Sample(Color[] stops, float t)
    {
        if (stops.Length == 1) return stops[0];
        float f = t * (stops.Length - 1);
        int i = System.Math.Min((int)f, stops.Length - 2);
        return Color.Lerp(stops[i], stops[i + 1], f - i);
    }

    // ---- icons ----

    private static Color Lighter(Color c, float k) => Color.Lerp(c, Color.White with { A = c.A }, k);
    private static Color Darker(Color c, float k) => Color.Lerp(c, Color.Black with { A = c.A }, k);

    private static Sprite Icon(string kind, int size, Color color, Action<SpriteCanvas, float, Color> draw)
    {
        CheckSize(size, nameof(size));
        string key = $"icon:{kind}:{size}:{K(color)}";
        return Cached(key, () =>
        {
            var canvas = new SpriteCanvas(size, size);
            draw(canvas, size, color);
            return canvas.ToSprite(key);
        });
    }

    /// <summary>A heart (happiness).</summary>
    public static Sprite Heart(int size = 128, Color? color = null) =>
        Icon("heart", size, color ?? HeartColor, (canvas, s, c) =>
        {
            // The heart curve in units where it spans 1.21 wide and 1.10 high, tip at the origin, y up.
            float k = s * 0.86f / 1.2071f;
            var tip = new Vector2(s * 0.5f, s * 0.5f + 1.1036f * k * 0.5f);
            canvas.FillVertical(p => HeartSdf(new Vector2((p.X - tip.X) / k, (tip.Y - p.Y) / k)) * k, Lighter(c, 0.25f), Darker(c, 0.1f));
        });

    private static float HeartSdf(Vector2 p)
    {
        p.X = MathF.Abs(p.X);
        if (p.Y + p.X > 1f) return Vector2.Distance(p, new Vector2(0.25f, 0.75f)) - MathF.Sqrt(2f) / 4f;
        float a = Vector2.DistanceSquared(p, new Vector2(0f, 1f));
        float b = Vector2.DistanceSquared(p, 0.5f * MathF.Max(p.X + p.Y, 0f) * Vector2.One);
        return MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(p.X - p.Y);
    }

    /// <summary>A person's head and shoulders (population).</summary>
    public static Sprite Person(int size = 128, Color? color = null) =>
        Icon("person", size, color ?? PersonColor, (canvas, s, c) =>
            canvas.FillVertical(p => PersonSdf(p, s * 0.5f, s * 0.06f, s * 0.9f), Lighter(c, 0.2f), Darker(c, 0.1f)));

    /// <summary>A figure whose head top is at <paramref name="top"/>, <paramref name="height"/> tall, centred on x.</summary>
    private static float PersonSdf(Vector2 p, float x, float top, float height)
    {
        float head = Sdf.Circle(p, new Vector2(x, top + height * 0.2f), height * 0.2f);
        float bottom = top + height;
        float body = Sdf.Intersect(
            Sdf.Circle(p, new Vector2(x, bottom + height * 0.02f), height * 0.45f),
            p.Y - bottom);
        return Sdf.Union(head, body);
    }

    /// <summary>Three people, one in front of two (population).</summary>
    public static Sprite People(int size = 128, Color? color = null) =>
        Icon("people", size, color ?? PersonColor, (canvas, s, c) =>
        {
            var back = Darker(c, 0.25f);
            canvas.Fill(p => Sdf.Union(PersonSdf(p, s * 0.26f, s * 0.14f, s * 0.72f), PersonSdf(p, s * 0.74f, s * 0.14f, s * 0.72f)), back);
            // A thin gap keeps the front figure apart from those behind it.
            canvas.Erase(p => PersonSdf(p, s * 0.5f, s * 0.2f, s * 0.78f) - s * 0.035f);
            canvas.FillVertical(p => PersonSdf(p, s * 0.5f, s * 0.2f, s * 0.78f), Lighter(c, 0.2f), Darker(c, 0.05f));
        });

    /// <summary>A gold coin with a rim and a star (gold).</summary>
    public static Sprite Coin(int size = 128, Color? color = null) =>
        Icon("coin", size, color ?? CoinColor, (canvas, s, c) =>
        {
            var center = new Vector2(s * 0.5f);
            canvas.Fill(p => Sdf.Circle(p, center, s * 0.46f), Darker(c, 0.3f));
            canvas.FillVertical(p => Sdf.Circle(p, center, s * 0.39f), Lighter(c, 0.35f), c);
            canvas.Fill(p => Sdf.Ring(p, center, s * 0.32f, s * 0.025f), Darker(c, 0.2f));
            var star = StarPoints(center, s * 0.2f, s * 0.085f, 5);
            canvas.Fill(p => Sdf.Polygon(p, star), Darker(c, 0.25f));
        });

    /// <summary>A castle of three towers with battlements and a gate (the court).</summary>
    public static Sprite Castle(int size = 128, Color? color = null) =>
        Icon("castle", size, color ?? CastleColor, (canvas, s, c) =>
        {
            float d(Vector2 p)
            {
                float u = Sdf.Box(p, new Vector2(0.5f, 0.68f) * s, new Vector2(0.3f, 0.22f) * s);
                u = Sdf.Union(u, Tower(p, 0.2f, 0.34f, 0.12f, s));
                u = Sdf.Union(u, Tower(p, 0.8f, 0.34f, 0.12f, s));
                u = Sdf.Union(u, Tower(p, 0.5f, 0.18f, 0.13f, s));
                return u;
            }
            canvas.FillVertical(d, Lighter(c, 0.2f), Darker(c, 0.15f));
            // Gate and windows.
            canvas.Erase(p => Sdf.Union(
                Sdf.Box(p, new Vector2(0.5f, 0.82f) * s, new Vector2(0.075f, 0.08f) * s),
                Sdf.Circle(p, new Vector2(0.5f, 0.74f) * s, 0.075f * s)));
            canvas.Erase(p => Sdf.Union(
                Sdf.RoundedBox(p, new Vector2(0.2f, 0.52f) * s, new Vector2(0.03f, 0.06f) * s, 0.03f * s),
                Sdf.Union(
                    Sdf.RoundedBox(p, new Vector2(0.8f, 0.52f) * s, new Vector2(0.03f, 0.06f) * s, 0.03f * s),
                    Sdf.RoundedBox(p, new Vector2(0.5f, 0.4f) * s, new Vector2(0.035f, 0.07f) * s, 0.035f * s))));
        });

    /// <summary>A tower standing on the ground line from <paramref name="top"/>, with three merlons.</summary>
    private static float Tower(Vector2 p, float x, float top, float halfWidth, float s)
    {
        float bottom = 0.9f;
        float body = Sdf.Box(p, new Vector2(x, (top + bottom) * 0.5f) * s, new Vector2(halfWidth, (bottom - top) * 0.5f) * s);
        float merlonW = halfWidth * 2f / 5f;
        float merlons = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            float mx = x - halfWidth + merlonW * (0.5f + 2f * i);
            merlons = Sdf.Union(merlons, Sdf.Box(p, new Vector2(mx, top - 0.04f) * s, new Vector2(merlonW * 0.5f, 0.045f) * s));
        }
        return Sdf.Union(body, merlons);
    }

    /// <summary>A row of buildings with windows (the city).</summary>
    public static Sprite City(int size = 128, Color? color = null) =>
        Icon("city", size, color ?? CityColor, (canvas, s, c) =>
        {
            // (left, right, top) of each building in sprite fractions; the ground is at 0.92.
            ReadOnlySpan<Vector3> blocks = [new(0.06f, 0.32f, 0.42f), new(0.28f, 0.52f, 0.12f), new(0.48f, 0.72f, 0.34f), new(0.68f, 0.94f, 0.52f)];
            for (int b = 0; b < blocks.Length; b++)
            {
                var (l, r, t) = (blocks[b].X, blocks[b].Y, blocks[b].Z);
                var shade = b % 2 == 0 ? Darker(c, 0.18f) : c;
                canvas.Erase(p => Sdf.Box(p, new Vector2((l + r) * 0.5f, (t + 0.92f) * 0.5f) * s, new Vector2((r - l) * 0.5f + 0.02f, (0.92f - t) * 0.5f + 0.02f) * s));
                canvas.FillVertical(p => Sdf.Box(p, new Vector2((l + r) * 0.5f, (t + 0.92f) * 0.5f) * s, new Vector2((r - l) * 0.5f, (0.92f - t) * 0.5f) * s),
                    Lighter(shade, 0.2f), shade);
                // Two columns of windows.
                float w = (r - l) * 0.18f;
                for (float y = t + 0.08f; y < 0.84f; y += 0.12f)
                {
                    float wy = y;
                    canvas.Erase(p => Sdf.Union(
                        Sdf.Box(p, new Vector2(l + (r - l) * 0.3f, wy) * s, new Vector2(w * 0.5f, 0.03f) * s),
                        Sdf.Box(p, new Vector2(l + (r - l) * 0.7f, wy) * s, new Vector2(w * 0.5f, 0.03f) * s)));
                }
            }
        });

    /// <summary>A five-pointed star, point up.</summary>
    public static Sprite Star(int size = 128, Color? color = null) =>
        Icon("star", size, color ?? StarColor, (canvas, s, c) =>
        {
            var pts = StarPoints(new Vector2(s * 0.5f, s * 0.53f), s * 0.47f, s * 0.2f, 5);
            canvas.FillVertical(p => Sdf.Polygon(p, pts) - s * 0.01f, Lighter(c, 0.3f), Darker(c, 0.1f));
        });

    private static Vector2[] StarPoints(Vector2 center, float outer, float inner, int points)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            // Start straight up (y down, so −90°) and alternate outer and inner corners.
            float a = -MathF.PI / 2f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return v;
    }

    /// <summary>A tick.</summary>
    public static Sprite Check(int size = 128, Color? color = null) =>
        Icon("check", size, color ?? CheckColor, (canvas, s, c) =>
            canvas.Fill(p => Sdf.Union(
                Sdf.Segment(p, new Vector2(0.18f, 0.52f) * s, new Vector2(0.4f, 0.74f) * s, 0.08f * s),
                Sdf.Segment(p, new Vector2(0.4f, 0.74f) * s, new Vector2(0.82f, 0.28f) * s, 0.08f * s)), c));

    /// <summary>An X.</summary>
    public static Sprite Cross(int size = 128, Color? color = null) =>
        Icon("cross", size, color ?? CrossColor, (canvas, s, c) =>
            canvas.Fill(p => Sdf.Union(
                Sdf.Segment(p, new Vector2(0.24f, 0.24f) * s, new Vector2(0.76f, 0.76f) * s, 0.08f * s),
                Sdf.Segment(p, new Vector2(0.76f, 0.24f) * s, new Vector2(0.24f, 0.76f) * s, 0.08f * s)), c));

    /// <summary>An arrow pointing right; turn the element to point elsewhere.</summary>
    public static Sprite Arrow(int size = 128, Color? color = null) =>
        Icon("arrow", size, color ?? Color.White, (canvas, s, c) =>
        {
            ReadOnlySpan<Vector2> headSpan = [new Vector2(0.48f, 0.2f) * s, new Vector2(0.9f, 0.5f) * s, new Vector2(0.48f, 0.8f) * s];
            var head = headSpan.ToArray();
            canvas.Fill(p => Sdf.Union(
                Sdf.Segment(p, new Vector2(0.14f, 0.5f) * s, new Vector2(0.56f, 0.5f) * s, 0.09f * s),
                Sdf.Polygon(p, head) - 0.015f * s), c);
        });

    /// <summary>A cog wheel with eight teeth and a hole (settings).</summary>
    public static Sprite Gear(int size = 128, Color? color = null) =>
        Icon("gear", size, color ?? new Color(0.85f, 0.85f, 0.9f), (canvas, s, c) =>
        {
            const int teeth = 8;
            var center = new Vector2(s * 0.5f);
            float d(Vector2 p)
            {
                var q = p - center;
                // Fold the point into the sector of its nearest tooth.
                float step = 2f * MathF.PI / teeth;
                float a = MathF.Atan2(q.Y, q.X);
                float snapped = MathF.Round(a / step) * step;
                float cos = MathF.Cos(-snapped), sin = MathF.Sin(-snapped);
                var local = new Vector2(q.X * cos - q.Y * sin, q.X * sin + q.Y * cos);
                float tooth = Sdf.RoundedBox(local, new Vector2(0.38f * s, 0f), new Vector2(0.09f * s, 0.075f * s), 0.02f * s);
                float body = Sdf.Circle(p, center, 0.33f * s);
                return Sdf.Subtract(Sdf.Union(body, tooth), Sdf.Circle(p, center, 0.13f * s));
            }
            canvas.FillVertical(d, Lighter(c, 0.2f), Darker(c, 0.15f));
        });
}
