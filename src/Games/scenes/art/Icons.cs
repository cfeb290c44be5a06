using System.Numerics;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.UI;

namespace Tarvelock.Games.Scenes.Art;

/// <summary>
/// The product's icons, drawn in code and cached like the engine's own: a heart, a person and a
/// group of people, a coin, a castle and a city. Each is square, drawn inside a small margin and
/// shaded in its natural colour unless given one.
/// </summary>
public static class Icons
{
    public static readonly Color HeartColor = new(0.93f, 0.27f, 0.38f);
    public static readonly Color PersonColor = new(0.30f, 0.56f, 0.88f);
    public static readonly Color CoinColor = new(1.00f, 0.80f, 0.22f);
    public static readonly Color CastleColor = new(0.74f, 0.68f, 0.82f);
    public static readonly Color CityColor = new(0.42f, 0.62f, 0.80f);

    private static readonly KeptTable<Sprite> icons = new();

    // The engine's icon found again by kind, size and colour: a screen built again names none anew.
    private static Sprite Icon(string kind, int size, Color color, Action<SpriteCanvas, float, Color> draw) =>
        icons.Get(new Recipe(kind, size, Recipe.RedGreen(color), Recipe.BlueAlpha(color)), (kind, size, color, draw),
            static r => SpriteFactory.Icon(r.kind, r.size, r.color, r.draw));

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
            var star = SpriteFactory.StarPoints(center, s * 0.2f, s * 0.085f, 5);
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

    private static Color Lighter(Color c, float k) => Color.Lerp(c, Color.White with { A = c.A }, k);
    private static Color Darker(Color c, float k) => Color.Lerp(c, Color.Black with { A = c.A }, k);
}
