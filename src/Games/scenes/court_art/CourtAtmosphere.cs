using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;

namespace Tarvelock.Games.Scenes.CourtArt;

/// <summary>
/// Keeps the rest of the room in tune with the ambient light, whose colour the court blends through
/// the day: from that colour it reads how far the day has come (a mix of the four time-of-day
/// colours) and sets to match the sky in the windows, the sun or moon through them, the room's
/// brightness and backdrop, and the strength of the light shafts. Lit torches and chandeliers glow
/// around their flames, fading in and out with them. It only follows the court's lights: it never
/// sets their colours, nor starts or stops a flame.
/// </summary>
public sealed class CourtAtmosphere : Component
{
    public Light? AmbientLight;
    public Light? KeyLight;
    public Camera? Camera;
    public Material? WindowGlass;
    public ParticleSystem[] Rays = [];
    public Material[] Shafts = [];
    public ParticleSystem[] Torches = [];
    public Material[] TorchGlows = [];
    public ParticleSystem[] Candles = [];
    /// <summary>For each candle, the chandelier it belongs to (an index into <see cref="ChandelierGlows"/>).</summary>
    public int[] CandleChandelier = [];
    public Material[] ChandelierGlows = [];

    private readonly float[] weights = new float[4];
    private float[] torchGlow = [];
    private float[] chandelierGlow = [];

    /// <summary>How much of each time of day the room shows now (sums to 1), Morning first.</summary>
    public ReadOnlySpan<float> TimeWeights => weights;

    protected override void Start() => Apply(0f);

    protected override void LateUpdate() => Apply(Time.DeltaTime);

    private void Apply(float dt)
    {
        if (AmbientLight == null) return;
        Weigh(AmbientLight.Color);
        AmbientLight.Intensity = Mix(CourtPalette.AmbientStrength);
        if (KeyLight != null) KeyLight.Color = Mix(CourtPalette.KeyLight);
        if (Camera != null) Camera.ClearColor = Mix(CourtPalette.Backdrop);
        if (WindowGlass != null) WindowGlass.Color = Color.Lerp(Mix(CourtPalette.SkyGlow), Mix(CourtPalette.SkyTop), 0.7f);

        // The shafts carry the rays' colour; they are strongest by day and faint by moonlight.
        float shaft = 0.75f * (1f - 0.45f * weights[3]) * (1f - 0.15f * weights[2]);
        for (int i = 0; i < Shafts.Length; i++)
        {
            var c = i < Rays.Length ? Rays[i].StartColor : AmbientLight.Color;
            Shafts[i].Color = c.WithAlpha(shaft);
        }

        float flicker = 0.9f + 0.1f * MathF.Sin(Time.GameTime * 13f) * MathF.Sin(Time.GameTime * 7.3f + 1f);
        if (torchGlow.Length != TorchGlows.Length) torchGlow = new float[TorchGlows.Length];
        for (int i = 0; i < TorchGlows.Length && i < Torches.Length; i++)
        {
            torchGlow[i] = Approach(torchGlow[i], Torches[i].IsPlaying ? 1f : 0f, dt * 1.5f);
            TorchGlows[i].Color = CourtPalette.FlameCore.WithAlpha(0.55f * torchGlow[i] * flicker);
        }
        if (chandelierGlow.Length != ChandelierGlows.Length) chandelierGlow = new float[ChandelierGlows.Length];
        for (int c = 0; c < ChandelierGlows.Length; c++)
        {
            bool lit = false;
            for (int i = 0; i < Candles.Length && i < CandleChandelier.Length; i++)
                if (CandleChandelier[i] == c && Candles[i].IsPlaying) lit = true;
            chandelierGlow[c] = Approach(chandelierGlow[c], lit ? 1f : 0f, dt * 1.2f);
            ChandelierGlows[c].Color = CourtPalette.FlameCore.WithAlpha(0.45f * chandelierGlow[c] * flicker);
        }
    }

    /// <summary>Weights of the four time-of-day colours by closeness to <paramref name="light"/>.</summary>
    private void Weigh(Color light)
    {
        var palette = CourtPalette.TimesOfDay;
        float sum = 0f;
        for (int i = 0; i < 4; i++)
        {
            var p = palette[i];
            float dr = p.R - light.R, dg = p.G - light.G, db = p.B - light.B;
            float d2 = dr * dr + dg * dg + db * db;
            float w = 1f / (d2 * d2 + 1e-6f);
            weights[i] = w;
            sum += w;
        }
        for (int i = 0; i < 4; i++) weights[i] /= sum;
    }

    private Color Mix(Color[] colors)
    {
        float r = 0, g = 0, b = 0;
        for (int i = 0; i < 4; i++)
        {
            r += colors[i].R * weights[i];
            g += colors[i].G * weights[i];
            b += colors[i].B * weights[i];
        }
        return new Color(r, g, b);
    }

    private float Mix(float[] values)
    {
        float v = 0f;
        for (int i = 0; i < 4; i++) v += values[i] * weights[i];
        return v;
    }

    private static float Approach(float from, float to, float step) =>
        from < to ? MathF.Min(to, from + step) : MathF.Max(to, from - step);
}
