using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;

namespace Tarvelock.Engine.UI;

/// <summary>
/// Makes an element with a <see cref="Graphic"/> clickable. A click fires when the finger is
/// released over the same button it was pressed on (it may leave and come back in between); a
/// press that starts elsewhere, or a release elsewhere, clicks nothing. While the finger is down on
/// it and over it, the button is <see cref="IsPressed"/>: its target graphic is tinted by
/// <see cref="PressedTint"/> and the element is scaled by <see cref="PressedScale"/>. A button that
/// is disabled, not <see cref="Interactable"/> or on an inactive object takes no presses; a
/// raycast-target graphic drawn above it takes them instead. Clicks are dispatched by
/// <see cref="UiSystem"/> right after the frame's input is read.
/// </summary>
public sealed class Button : Component
{
    private Graphic? targetGraphic;

    public Button() => OnClick = new UiEvent(this, nameof(OnClick));

    /// <summary>Handlers run in the order added, on release over the pressed button.</summary>
    public UiEvent OnClick { get; }

    /// <summary>False: the button takes no presses and its target graphic shows <see cref="DisabledTint"/>.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The finger went down on this button and is over it now.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The graphic that shows the tints: the first graphic of this object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic is { IsDestroyed: false } ? targetGraphic : targetGraphic = GetComponent<Graphic>();
        set => targetGraphic = value;
    }

    /// <summary>The sound of this button's click; null for the player's click sound, empty for none.</summary>
    public string? ClickSound { get; set; }

    /// <summary>Multiplies the target graphic's colour while pressed.</summary>
    public Color PressedTint { get; set; } = new(0.85f, 0.85f, 0.85f, 1f);

    /// <summary>Multiplies the target graphic's colour while not interactable.</summary>
    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.6f);

    /// <summary>Scale of the element (about its pivot) while pressed.</summary>
    public float PressedScale { get; set; } = 0.95f;

    /// <summary>The tint the target graphic is drawn with now.</summary>
    internal Color CurrentTint => !Interactable ? DisabledTint : IsPressed ? PressedTint : Color.White;

    protected internal override void OnDisable() => IsPressed = false;
}
