using System.Buffers;

namespace Tarvelock.Engine.Audio;

/// <summary>The colour of a tone: which partials sound, and how fast the upper ones fade.</summary>
public enum Timbre
{
    /// <summary>A pure tone.</summary>
    Sine,
    /// <summary>Odd partials, gently: a flute-like triangle.</summary>
    Soft,
    /// <summary>Every partial, falling off fast: a rounded string or brass.</summary>
    Warm,
    /// <summary>Inharmonic partials that fade before the root: a small bell or a glass.</summary>
    Bell,
    /// <summary>Bright at the start, mellow as it rings: a plucked string or a marimba.</summary>
    Pluck,
    /// <summary>Odd partials, a little stronger: a soft clarinet-like square.</summary>
    Hollow,
}

/// <summary>
/// A note's loudness over time: a smooth rise over <see cref="Attack"/>, then an exponential fall
/// towards <see cref="Sustain"/> with time constant <see cref="Decay"/>, faded out over the last
/// <see cref="Release"/> seconds of the note.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Struck and left to ring: a short rise, a fall with time constant <paramref name="decay"/>.</summary>
    public static Envelope Struck(float decay) => new(0.004f, decay, 0f, 0.03f);

    /// <summary>Swells in, holds, swells out.</summary>
    public static Envelope Swell(float attack, float release) => new(attack, 1f, 1f, release);

    public float At(float t, float length)
    {
        float a = t < Attack ? Smooth(t / Attack) : Sustain + (1f - Sustain) * MathF.Exp(-(t - Attack) / MathF.Max(Decay, 1e-4f));
        float left = length - t;
        if (left < Release) a *= MathF.Max(left, 0f) / Release;
        return a;
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);
}

/// <summary>
/// The buffer a recipe draws a sound on: notes and filtered noise added at times in seconds, then
/// a gentle low-pass and echo. Drawing on a looping canvas wraps past the end to the start, so a
/// loop's last notes ring on into its first bar and the loop has no seam.
/// </summary>
public sealed class SoundCanvas : IDisposable
{
    private const int TableSize = 4096;
    private static readonly float[] sine = MakeSine();

    private readonly float[] buffer; // rented, so it may be longer: the sound is its first size samples
    private readonly int size;
    private uint noiseState;

    public SoundCanvas(string name, float seconds, bool loops = false)
    {
        Loops = loops;
        size = System.Math.Max(1, (int)MathF.Round(seconds * SoundBank.SampleRate));
        buffer = ArrayPool<float>.Shared.Rent(size);
        Array.Clear(buffer, 0, size);
        // A stable seed from the name: the same recipe always gives the same noise.
        uint h = 2166136261u;
        foreach (char c in name) h = (h ^ c) * 16777619u;
        noiseState = h | 1u;
    }

    public bool Loops { get; }
    public int Length => size;
    public float Seconds => size / (float)SoundBank.SampleRate;

    /// <summary>Read access for checks (tests).</summary>
    public ReadOnlySpan<float> Buffer => buffer.AsSpan(0, size);

    /// <summary>
    /// Adds a tone of <paramref name="frequency"/> Hz from <paramref name="at"/> for <paramref name="length"/>
    /// seconds, gliding exponentially to <paramref name="glideTo"/> Hz when given, with an optional
    /// vibrato of <paramref name="vibrato"/> (a fraction of the pitch) at 5.5 Hz.
    /// </summary>
    public void Note(double at, double length, float frequency, float gain, Timbre timbre, Envelope envelope,
        float glideTo = 0f, float vibrato = 0f)
    {
        int start = (int)System.Math.Round(at * SoundBank.SampleRate);
        int count = (int)System.Math.Round(length * SoundBank.SampleRate);
        if (count <= 0 || frequency <= 0f) return;
        var (ratios, levels, fade) = Partials(timbre);
        int partials = ratios.Length;
        float dt = 1f / SoundBank.SampleRate;
        // Everything that changes smoothly is stepped by a factor per sample, and up to four
        // partials are kept in locals: a table sine and a few multiplications per partial, so the
        // whole bank renders in some tens of milliseconds.
        float r1 = partials > 1 ? ratios[1] : 0f, r2 = partials > 2 ? ratios[2] : 0f, r3 = partials > 3 ? ratios[3] : 0f;
        float l0 = levels[0], l1 = partials > 1 ? levels[1] : 0f, l2 = partials > 2 ? levels[2] : 0f, l3 = partials > 3 ? levels[3] : 0f;
        float d1 = Fade(fade, 1, dt), d2 = Fade(fade, 2, dt), d3 = Fade(fade, 3, dt);
        float p0 = 0f, p1 = 0f, p2 = 0f, p3 = 0f;
        double f = frequency;
        double glideStep = glideTo > 0f ? System.Math.Exp(System.Math.Log(glideTo / frequency) / count) : 1.0;
        int attackEnd = (int)(envelope.Attack * SoundBank.SampleRate);
        int releaseStart = count - (int)(envelope.Release * SoundBank.SampleRate);
        float decayStep = MathF.Exp(-dt / MathF.Max(envelope.Decay, 1e-4f));
        float falling = 1f; // the part above the sustain level, after the attack
        float vibPhase = 0f, vibStep = 5.5f * dt;
        for (int i = 0; i < count; i++)
        {
            int to = start + i;
            if (!Loops && to >= size) break;
            float env;
            if (i < attackEnd)
            {
                float x = i / (float)attackEnd;
                env = x * x * (3f - 2f * x);
            }
            else
            {
                env = envelope.Sustain + (1f - envelope.Sustain) * falling;
                falling *= decayStep;
                if (envelope.Sustain <= 0f && falling < 1e-5f) break;
            }
            if (i >= releaseStart) env *= (count - i) / (float)(count - releaseStart);

            float step = (float)(f * dt);
            f *= glideStep;
            if (vibrato > 0f)
            {
                step *= 1f + vibrato * Sin(vibPhase);
                vibPhase = Wrap(vibPhase + vibStep);
            }
            float v = l0 * Sin(p0);
            p0 = Wrap(p0 + step);
            if (partials > 1)
            {
                v += l1 * Sin(p1) + l2 * Sin(p2) + l3 * Sin(p3);
                l1 *= d1; l2 *= d2; l3 *= d3;
                p1 = Wrap(p1 + step * r1);
                p2 = Wrap(p2 + step * r2);
                p3 = Wrap(p3 + step * r3);
            }
            buffer[Index(to)] += v * env * gain;
        }
    }

    private static float Fade(float fade, int partial, float dt) => fade > 0f ? MathF.Exp(-dt * fade * partial) : 1f;

    private static float Wrap(float phase) => phase >= 1f ? phase - (int)phase : phase;

    /// <summary>
    /// Adds noise through a low-pass whose cut-off moves from <paramref name="cutoffFrom"/> to
    /// <paramref name="cutoffTo"/> Hz; <paramref name="highPass"/> Hz takes away the rumble (air, a hiss).
    /// </summary>
    public void Noise(double at, double length, float gain, float cutoffFrom, float cutoffTo, Envelope envelope, float highPass = 0f)
    {
        int start = (int)System.Math.Round(at * SoundBank.SampleRate);
        int count = (int)System.Math.Round(length * SoundBank.SampleRate);
        float len = (float)length;
        float dt = 1f / SoundBank.SampleRate;
        float low = 0f, low2 = 0f, slow = 0f, c = 0f;
        float hp = highPass > 0f ? Coefficient(highPass) : 0f;
        for (int i = 0; i < count; i++)
        {
            int at2 = start + i;
            if (!Loops && at2 >= size) break;
            float t = i * dt;
            if ((i & 15) == 0) c = Coefficient(cutoffFrom + (cutoffTo - cutoffFrom) * (t / len)); // a sweep needs no finer steps
            low += c * (NextNoise() - low);
            low2 += c * (low - low2); // two poles: soft, not fizzy
            float v = low2;
            if (hp > 0f)
            {
                slow += hp * (v - slow);
                v -= slow;
            }
            buffer[Index(at2)] += v * envelope.At(t, len) * gain * 2f;
        }
    }

    /// <summary>Softens the whole sound with a one-pole low-pass at <paramref name="cutoff"/> Hz.</summary>
    public void LowPass(float cutoff)
    {
        float c = Coefficient(cutoff);
        float y = 0f;
        if (Loops)
        {
            // Settle the filter on the loop's end first, so the start continues it.
            for (int i = 0; i < size; i++) y += c * (buffer[i] - y);
        }
        for (int i = 0; i < size; i++)
        {
            y += c * (buffer[i] - y);
            buffer[i] = y;
        }
    }

    /// <summary>A small room: <paramref name="repeats"/> echoes <paramref name="delay"/> seconds apart, each <paramref name="feedback"/> as loud.</summary>
    public void Echo(float delay, float feedback, int repeats = 3)
    {
        int d = System.Math.Max(1, (int)(delay * SoundBank.SampleRate));
        var dry = ArrayPool<float>.Shared.Rent(size);
        Array.Copy(buffer, dry, size);
        float g = 1f;
        for (int r = 1; r <= repeats; r++)
        {
            g *= feedback;
            int offset = d * r;
            for (int i = 0; i < size; i++)
            {
                int to = i + offset;
                if (!Loops && to >= size) break;
                buffer[Index(to)] += dry[i] * g;
            }
        }
        ArrayPool<float>.Shared.Return(dry);
    }

    /// <summary>
    /// The finished samples: scaled so the loudest reaches <paramref name="peak"/> of full scale and,
    /// unless the sound loops, with its first and last milliseconds faded so it never clicks.
    /// </summary>
    public short[] ToSamples(float peak)
    {
        float max = 0f;
        for (int i = 0; i < size; i++) max = MathF.Max(max, MathF.Abs(buffer[i]));
        float scale = max > 0f ? peak / max : 0f;
        int fade = Loops ? 0 : System.Math.Min(size / 2, SoundBank.SampleRate / 500);
        var samples = new short[size];
        for (int i = 0; i < size; i++)
        {
            float v = buffer[i] * scale;
            if (i < fade) v *= i / (float)fade;
            int fromEnd = size - 1 - i;
            if (fromEnd < fade) v *= fromEnd / (float)fade;
            samples[i] = (short)System.Math.Clamp((int)MathF.Round(v * short.MaxValue), short.MinValue + 1, short.MaxValue);
        }
        return samples;
    }

    /// <summary>Gives the buffer back: making a bank leaves little garbage behind.</summary>
    public void Dispose() => ArrayPool<float>.Shared.Return(buffer);

    private int Index(int i) => i < size ? i : i % size;

    private float NextNoise()
    {
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        return (noiseState >> 8) / (float)(1 << 23) - 1f;
    }

    private static float Coefficient(float cutoff) =>
        1f - MathF.Exp(-2f * MathF.PI * System.Math.Clamp(cutoff, 10f, SoundBank.SampleRate * 0.45f) / SoundBank.SampleRate);

    // A table sine: fast enough to render every sound of the bank in a few milliseconds.
    private static float Sin(float cycles)
    {
        // Phases are kept in [0, 1).
        float x = cycles * TableSize;
        int i = (int)x;
        float frac = x - i;
        return sine[i] + (sine[i + 1] - sine[i]) * frac;
    }

    private static float[] MakeSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = MathF.Sin(2f * MathF.PI * i / TableSize);
        return t;
    }

    private static readonly float[] one = [1f], oneLevel = [1f];
    private static readonly float[] odd = [1f, 3f, 5f], softLevels = [1f, 1f / 9f, 1f / 25f], hollowLevels = [1f, 0.3f, 0.12f];
    private static readonly float[] harmonic = [1f, 2f, 3f, 4f], warmLevels = [1f, 0.45f, 0.2f, 0.08f], pluckLevels = [1f, 0.55f, 0.3f, 0.15f];
    private static readonly float[] bellRatios = [1f, 2.76f, 5.4f, 2f], bellLevels = [1f, 0.35f, 0.15f, 0.2f];

    private static (float[] Ratios, float[] Levels, float Fade) Partials(Timbre timbre) => timbre switch
    {
        Timbre.Soft => (odd, softLevels, 0f),
        Timbre.Hollow => (odd, hollowLevels, 0f),
        Timbre.Warm => (harmonic, warmLevels, 0.8f),
        Timbre.Pluck => (harmonic, pluckLevels, 6f),
        Timbre.Bell => (bellRatios, bellLevels, 3f),
        _ => (one, oneLevel, 0f),
    };
}
