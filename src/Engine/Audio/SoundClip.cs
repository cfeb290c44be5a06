namespace Tarvelock.Engine.Audio;

/// <summary>One sound of the bank: 16-bit mono samples at <see cref="SoundBank.SampleRate"/>.</summary>
public sealed class SoundClip(string name, short[] samples, bool loops)
{
    public string Name { get; } = name;
    public short[] Samples { get; } = samples;

    /// <summary>Music: meant to repeat without a seam.</summary>
    public bool Loops { get; } = loops;

    public float Seconds => Samples.Length / (float)SoundBank.SampleRate;
}

/// <summary>How to make one sound: its name, its length and what to draw on the canvas.</summary>
public sealed record SoundRecipe(string Name, float Seconds, Action<SoundCanvas> Render, bool Loops = false, float Peak = 0.7f);
