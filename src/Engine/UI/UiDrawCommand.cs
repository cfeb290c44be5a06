using System.Numerics;
using Tarvelock.Engine.Math;

namespace Tarvelock.Engine.UI;

/// <summary>What a <see cref="UiDrawCommand"/> draws.</summary>
public enum UiDrawKind
{
    /// <summary>A rectangle: <see cref="UiDrawCommand.Source"/> of the sprite stretched over the rect, or a solid colour without a sprite.</summary>
    Image,

    /// <summary>Text laid out in the rect with <see cref="TextLayout"/>.</summary>
    Label,
}

/// <summary>
/// One thing the backend draws for the user interface, in draw order (later commands cover
/// earlier ones). Coordinates are screen pixels with the origin at the TOP-left, y down.
/// <para>
/// Geometry: <see cref="Rect"/> is the rectangle before rotation; the whole command turns by
/// <see cref="Rotation"/> degrees counter-clockwise as seen on screen about <see cref="Origin"/>
/// (the element's pivot). With Raylib: <c>DrawTexturePro(tex, Source, dest: (Origin.X, Origin.Y,
/// Rect.Width, Rect.Height), origin: Origin − Rect.Min, rotation: −Rotation, tint: Color)</c>.
/// </para>
/// </summary>
public readonly record struct UiDrawCommand
{
    public UiDrawKind Kind { get; init; }

    /// <summary>The rectangle before rotation, pixels, top-left origin.</summary>
    public UiRect Rect { get; init; }

    /// <summary>Centre of rotation, pixels, top-left origin.</summary>
    public Vector2 Origin { get; init; }

    /// <summary>Degrees, counter-clockwise on screen (a positive z rotation of the element).</summary>
    public float Rotation { get; init; }

    /// <summary>Tint of the sprite, colour of a solid rectangle or of the text; alpha already includes canvas groups and button tints.</summary>
    public Color Color { get; init; }

    /// <summary>The element that made this command.</summary>
    public Graphic Graphic { get; init; }

    // ---- images ----

    /// <summary>The picture; none for a solid rectangle.</summary>
    public Sprite? Sprite { get; init; }

    /// <summary>
    /// Part of the sprite to draw, in sprite pixels from its top-left; a negative width or height
    /// means mirrored (the covered area is still X, Y, |Width|, |Height|), as Raylib reads it.
    /// </summary>
    public UiRect Source { get; init; }

    // ---- labels ----

    /// <summary>
    /// Exactly the label's text; no markup is interpreted. While the label is being written letter
    /// by letter, the whole text, of which the first <see cref="Shown"/> characters are drawn.
    /// </summary>
    public string Text { get; init; }

    /// <summary>How many characters of the text (from its start) are drawn.</summary>
    public int Shown { get; init; }

    /// <summary>The label's <see cref="Label.LayoutText"/> when <see cref="Text"/> is the start of it, else none: lay out this, draw <see cref="Text"/>'s part of it.</summary>
    public string? LayoutText { get; init; }

    /// <summary>Font size in pixels (the label's size in canvas units × the canvas scale × the element's scale).</summary>
    public float FontSize { get; init; }

    /// <summary>Font family key; <see cref="Label.DefaultFont"/> is the application's TrueType font.</summary>
    public string FontName { get; init; }

    public bool Bold { get; init; }
    public TextAlignment Alignment { get; init; }

    /// <summary>Wrap lines to <see cref="Rect"/>'s width (<see cref="TextLayout.Wrap(string, float, float, ITextMeasurer, List{string}, bool, string, bool)"/>).</summary>
    public bool Wrap { get; init; }

    /// <summary>The width to wrap lines to: the rect's width when wrapping, else 0 (break only at new lines).</summary>
    public float WrapWidth => Wrap ? Rect.Width : 0f;

    /// <summary>Distance between baselines as a multiple of <see cref="FontSize"/>.</summary>
    public float LineSpacing { get; init; }

    /// <summary>Outline colour; drawn only when <see cref="OutlineWidth"/> &gt; 0.</summary>
    public Color OutlineColor { get; init; }

    /// <summary>Outline thickness in pixels; 0 for none.</summary>
    public float OutlineWidth { get; init; }

    /// <summary>Drop-shadow colour; none when its alpha is 0.</summary>
    public Color ShadowColor { get; init; }

    /// <summary>Drop-shadow offset in pixels, y down.</summary>
    public Vector2 ShadowOffset { get; init; }
}
