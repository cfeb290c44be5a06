namespace Tarvelock.Engine.UI;

/// <summary>
/// Measures text as the drawing backend will draw it. The window's backend implements it with its
/// loaded fonts and sets <see cref="UiSystem.TextMeasurer"/>; headless runs use
/// <see cref="ApproximateTextMeasurer"/>.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of <paramref name="text"/> on one line at <paramref name="fontSize"/> pixels.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, string fontName, bool bold);
}

/// <summary>A measurer without fonts: every UTF-16 code unit is <see cref="CharWidth"/> × the font size wide.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    /// <summary>Advance of one character as a fraction of the font size.</summary>
    public float CharWidth { get; init; } = 0.55f;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, string fontName, bool bold) =>
        text.Length * CharWidth * fontSize;
}
