using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.UI;

namespace Tarvelock.Games.Scenes.Art;

/// <summary>
/// The product's way of dressing a screen built with <see cref="UiBuilder"/>: sliced panels that
/// take the presses made on them, pictures that never do, buttons that sink and darken while
/// pressed, and captions with a soft shadow under them.
/// </summary>
public static class UiKit
{
    /// <summary>Tint of a pressed button's face.</summary>
    public static readonly Color PressedTint = new(0.82f, 0.82f, 0.86f);

    /// <summary>How far a pressed button shrinks.</summary>
    public const float PressedScale = 0.94f;

    /// <summary>
    /// A nine-sliced picture stretched over the element (a panel, a bar, a button's face); it takes
    /// the presses made on it, so nothing beneath a panel is clicked through it.
    /// </summary>
    public static Image Panel(GameObject go, Sprite? sprite) =>
        UiBuilder.AddImage(go, sprite, Color.White, ImageType.Sliced, preserveAspect: false, raycastTarget: true);

    /// <summary>
    /// A picture drawn whole in the element, keeping its proportions (an icon, a seal, a glow);
    /// decorations never take a press from what they lie on.
    /// </summary>
    public static Image Decoration(GameObject go, Sprite? sprite) =>
        UiBuilder.AddImage(go, sprite, Color.White, ImageType.Simple, preserveAspect: sprite != null, raycastTarget: false);

    /// <summary>A pressed button sinks a little and darkens (the engine scales it; the tint is ours).</summary>
    public static void Press(Button button, Image face)
    {
        button.TargetGraphic = face;
        button.PressedTint = PressedTint;
        button.PressedScale = PressedScale;
    }

    /// <summary>A button's caption: a soft shadow under the letters lifts them off the face.</summary>
    public static Label Caption(Label label)
    {
        label.ShadowColor = Palette.Shadow with { A = 0.6f };
        label.ShadowOffset = new Vector2(0f, -4f);
        return label;
    }
}
