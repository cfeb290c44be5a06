using Tarvelock.Engine.Core;

namespace Tarvelock.Engine.UI;

/// <summary>
/// Fades and switches a whole subtree of a canvas: its <see cref="Alpha"/> multiplies the alpha of
/// every graphic at and below its object, and it can make the buttons below it non-interactable or
/// let presses fall through.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    /// <summary>0 to 1; multiplied with the groups above.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False: buttons below take no presses.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False: graphics below neither receive nor block presses.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
