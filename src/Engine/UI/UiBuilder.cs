using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;

namespace Tarvelock.Engine.UI;

/// <summary>
/// Short hands for building screens in code, the way a layout editor would: an element placed on
/// its parent by anchor, position and size, and the image or label it shows.
/// </summary>
public static class UiBuilder
{
    /// <summary>
    /// A new element under <paramref name="parent"/>: anchored at one point of the parent
    /// (0..1 in each axis), its pivot <paramref name="position"/> away from it, <paramref name="size"/>
    /// big; all in canvas units. The pivot is the element's centre unless given.
    /// </summary>
    public static GameObject Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent, rect: true);
        var rt = go.RectTransform!;
        rt.SetAnchor(anchor);
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = new Vector3(position, 0f);
        return go;
    }

    /// <summary>
    /// An element that covers its parent, less the given margins (a backdrop, a full-screen
    /// catcher of presses).
    /// </summary>
    public static GameObject Stretched(string name, Transform parent, float left = 0f, float right = 0f, float bottom = 0f, float top = 0f)
    {
        var go = new GameObject(name, parent, rect: true);
        go.RectTransform!.Stretch(left, right, bottom, top);
        return go;
    }

    /// <summary>
    /// Gives <paramref name="go"/> an image of <paramref name="sprite"/> (a plain rectangle when
    /// null) tinted <paramref name="color"/>. A simple image can keep its sprite's proportions; an
    /// image that is no raycast target lets presses through to what lies beneath.
    /// </summary>
    public static Image AddImage(GameObject go, Sprite? sprite, Color color, ImageType type = ImageType.Simple,
        bool preserveAspect = false, bool raycastTarget = true)
    {
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.Type = type;
        image.PreserveAspect = preserveAspect;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    /// <summary>Gives <paramref name="go"/> a label: its text, font size (canvas units), colour, alignment and weight.</summary>
    public static Label AddLabel(GameObject go, string text, float size, Color color,
        TextAlignment alignment = TextAlignment.MiddleCenter, bool bold = false)
    {
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.Bold = bold;
        return label;
    }
}
