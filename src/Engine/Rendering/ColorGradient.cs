using Tarvelock.Engine.Math;

namespace Tarvelock.Engine.Rendering;

/// <summary>
/// Colours at points of a 0-to-1 span (a particle's life), blended linearly between keys and held
/// before the first and after the last. Immutable; evaluating allocates nothing.
/// </summary>
public sealed class ColorGradient
{
    private readonly float[] times;
    private readonly Color[] colors;
    // flat[i]: the span ending at key i holds one colour, so a blend across it is that colour exactly.
    private readonly bool[] flat;

    /// <summary>A gradient from its keys, in any order; no keys gives constant white.</summary>
    public ColorGradient(params (float time, Color color)[] keys)
    {
        var sorted = keys.Where(k => !float.IsNaN(k.time)).OrderBy(k => k.time).ToArray();
        if (sorted.Length == 0) sorted = [(0f, Color.White)];
        times = sorted.Select(k => System.Math.Clamp(k.time, 0f, 1f)).ToArray();
        colors = sorted.Select(k => k.color).ToArray();
        flat = new bool[colors.Length];
        for (int i = 1; i < colors.Length; i++) flat[i] = colors[i] == colors[i - 1] && Plain(colors[i]);
    }

    // A blend between equal channels gives the channel back, except for a negative zero or NaN.
    private static bool Plain(Color c) => Plain(c.R) && Plain(c.G) && Plain(c.B) && Plain(c.A);

    private static bool Plain(float v) => float.IsFinite(v) && !(v == 0f && float.IsNegative(v));

    /// <summary>White, fully opaque until 70 % of the life, then fading to transparent.</summary>
    public static ColorGradient FadeOut { get; } = new((0f, Color.White), (0.7f, Color.White), (1f, Color.White.WithAlpha(0f)));

    /// <summary>Fades in over the first 15 % of the life and out over the last 30 %.</summary>
    public static ColorGradient FadeInOut { get; } = new((0f, Color.White.WithAlpha(0f)), (0.15f, Color.White), (0.7f, Color.White), (1f, Color.White.WithAlpha(0f)));

    /// <summary>The colour at <paramref name="t"/> (clamped to [0, 1]).</summary>
    public Color Evaluate(float t)
    {
        if (!(t > times[0])) return colors[0];
        int last = times.Length - 1;
        if (t >= times[last]) return colors[last];
        int i = 1;
        while (times[i] < t) i++;
        if (flat[i]) return colors[i];
        float span = times[i] - times[i - 1];
        return span <= 0f ? colors[i] : Color.Lerp(colors[i - 1], colors[i], (t - times[i - 1]) / span);
    }

    /// <summary><paramref name="color"/> times the colour at <paramref name="t"/>: a particle's colour for its share of life.</summary>
    public Color Tint(Color color, float t)
    {
        var g = Evaluate(t);
        // Times white is the colour itself; most of a fading particle's life is spent there.
        return g.R == 1f && g.G == 1f && g.B == 1f && g.A == 1f ? color : color * g;
    }
}
