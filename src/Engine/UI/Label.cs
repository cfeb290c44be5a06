using System.Numerics;
using Tarvelock.Engine.Math;

namespace Tarvelock.Engine.UI;

/// <summary>
/// Text on a user-interface element, shown exactly as given (no markup; '\n' starts a new line),
/// laid out in the element's rectangle by <see cref="Alignment"/> and, with <see cref="Wrap"/>,
/// broken into lines on spaces to fit its width. Not a raycast target unless asked, so captions
/// never take a press from the button they sit on.
/// </summary>
public sealed class Label : Graphic
{
    /// <summary>Font key of the application's TrueType font.</summary>
    public const string DefaultFont = "default";

    private string text = "";
    // While the label is written letter by letter: the whole text and how many letters show. Made
    // with its first writing and kept for the next: few labels are ever written.
    private sealed class Writing
    {
        public string? Whole;
        public int Shown;
    }

    private Writing? writing;
    private string? Whole => writing?.Whole;

    public Label() => RaycastTarget = false;

    /// <summary>
    /// The text; none reads as "". While the label is being written (<see cref="BeginWriting"/>),
    /// the letters shown so far, made into a string only when read.
    /// </summary>
    public string Text
    {
        get
        {
            if (Whole is { } whole && text.Length != writing!.Shown) text = whole[..writing.Shown];
            return text;
        }
        set
        {
            if (writing != null) writing.Whole = null;
            text = value ?? "";
        }
    }

    /// <summary>
    /// Starts writing <paramref name="whole"/> letter by letter: nothing shows until
    /// <see cref="ShownLetters"/> grows, and lines break as they will once it is complete (it
    /// becomes <see cref="LayoutText"/>). Showing a letter allocates nothing; setting
    /// <see cref="Text"/> ends the writing.
    /// </summary>
    public void BeginWriting(string whole)
    {
        writing ??= new Writing();
        writing.Whole = whole ?? "";
        writing.Shown = 0;
        text = "";
        LayoutText = writing.Whole;
    }

    /// <summary>How many letters of the text are shown: while writing, the start of the whole text; else all of <see cref="Text"/>.</summary>
    public int ShownLetters
    {
        get => Whole != null ? writing!.Shown : text.Length;
        set
        {
            if (Whole is { } whole) writing!.Shown = System.Math.Clamp(value, 0, whole.Length);
        }
    }

    /// <summary>The whole text while the label is being written, else none.</summary>
    internal string? WritingText => Whole;

    /// <summary>The whole text: while writing, the text being written towards, of which <see cref="ShownLetters"/> show; else <see cref="Text"/>.</summary>
    public string WholeText => Whole ?? text;

    /// <summary>
    /// The whole text this label is being written towards, letter by letter. While
    /// <see cref="Text"/> is the start of it, lines break where they will break once it is complete,
    /// so a word being written never jumps to the next line. Ignored otherwise.
    /// </summary>
    public string? LayoutText { get; set; }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    /// <summary>A font family key the backend resolves; unknown keys fall back to <see cref="DefaultFont"/>.</summary>
    public string FontName { get; set; } = DefaultFont;

    public bool Bold { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Break lines on spaces (long words by letters) to fit the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    // A colour whose alpha is NaN stands for none: a nullable colour takes a flag and its padding,
    // and every label carries two.
    private Color outlineColor = None, shadowColor = None;
    private static readonly Color None = new(0f, 0f, 0f, float.NaN);

    private static Color? Read(in Color c) => float.IsNaN(c.A) ? null : c;

    /// <summary>Outline colour; none for no outline.</summary>
    public Color? OutlineColor { get => Read(outlineColor); set => outlineColor = value ?? None; }

    /// <summary>Outline thickness in canvas units.</summary>
    public float OutlineWidth { get; set; } = 3f;

    /// <summary>Drop-shadow colour; none for no shadow.</summary>
    public Color? ShadowColor { get => Read(shadowColor); set => shadowColor = value ?? None; }

    /// <summary>Drop-shadow offset in canvas units (y up: the default falls below and to the right).</summary>
    public Vector2 ShadowOffset { get; set; } = new(3f, -4f);

    internal override void Emit(in UiEmitContext context, List<UiDrawCommand> output)
    {
        if (ShownLetters == 0) return;
        var r = RectTransform.Rect;
        context.AddLabel(output, this, new UiRect(r.X, r.Y, r.Width, r.Height));
    }
}
