using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;

namespace Tarvelock.Engine.UI;

/// <summary>
/// Something a canvas draws on a user-interface element: an <see cref="Image"/> or a
/// <see cref="Label"/>. It is drawn while it is enabled and its object is active; as a
/// <see cref="RaycastTarget"/> it takes the finger's presses at its rectangle, for the nearest
/// <see cref="Button"/> at or above it, and keeps them from whatever lies below.
/// </summary>
public abstract class Graphic : Component, IColored
{
    /// <summary>Tint of the sprite, colour of a plain rectangle or of the text.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The colour's alpha alone (opacity).</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>Receives and blocks the finger's presses.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The element's rectangle transform (made with <c>rect: true</c>).</summary>
    public RectTransform RectTransform =>
        GameObject.RectTransform ?? throw new InvalidOperationException($"'{GameObject.Name}' has a {GetType().Name} but no rectangle transform.");

    /// <summary>Adds this graphic's draw commands for a frame.</summary>
    internal abstract void Emit(in UiEmitContext context, List<UiDrawCommand> output);
}
