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
/// The procedural pictures of the user interface: panels, discs, rings, gradients and a few
/// general glyphs (star, tick, cross, arrow, cog), drawn once with anti-aliased edges and cached
/// by their parameters, so asking again gives the same sprite (and the backend keeps one texture
/// for it). Panels and discs carry a nine-slice border so a sliced image stretches them without
/// bending their corners. Icons are square, drawn inside a small margin, and shaded in their
/// natural colours unless given one; a game draws its own icons through <see cref="Icon"/>.
/// </summary>
public static class SpriteFactory
{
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

    /// <summary>
    /// Where sprites are kept between runs, when the app keeps them (the window does; tests and
    /// headless runs paint every sprite). Like the sprites themselves, one for the whole process.
    /// </summary>
    public static SpriteDiskCache? DiskCache { get; set; }

    /// <summary>
    /// The sprite made under <paramref name="key"/>, made by <paramref name="make"/> the first time
    /// it is asked for; a game caches its own pictures here under keys of its own.
    /// </summary>
    public static Sprite Cached(string key, Func<Sprite> make)
    {
        lock (gate)
        {
            if (cache.TryGetValue(key, out var s)) return s;
        }
        var disk = DiskCache;
        var made = disk?.TryRead(key);
        if (made == null)
        {
            made = make();
            disk?.Write(key, made);
        }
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

    /// <summary>
    /// A square icon <paramref name="size"/> pixels wide, drawn once by <paramref name="draw"/>
    /// (given the canvas, the size and the colour) and cached by kind, size and colour.
    /// </summary>
    public static Sprite Icon(string kind, int size, Color color, Action<SpriteCanvas, float, Color> draw)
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

    /// <summary>A five-pointed star, point up.</summary>
    public static Sprite Star(int size = 128, Color? color = null) =>
        Icon("star", size, color ?? StarColor, (canvas, s, c) =>
        {
            var pts = StarPoints(new Vector2(s * 0.5f, s * 0.53f), s * 0.47f, s * 0.2f, 5);
            canvas.FillVertical(p => Sdf.Polygon(p, pts) - s * 0.01f, Lighter(c, 0.3f), Darker(c, 0.1f));
        });

    /// <summary>The corners of a star with <paramref name="points"/> points, the first straight up, outer and inner in turn.</summary>
    public static Vector2[] StarPoints(Vector2 center, float outer, float inner, int points)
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
