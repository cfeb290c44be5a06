using System.Numerics;
using Tarvelock.Engine.Core;

namespace Tarvelock.Engine.UI;

/// <summary>
/// The root of a user interface, on a root object made with <c>rect: true</c>. It scales the
/// 1080 × 1920 reference (<see cref="RectTransform.ReferenceSize"/>) to the screen by
/// <see cref="Scale"/> = min(width / 1080, height / 1920), so its root rectangle is the screen's
/// size divided by the scale, in canvas units: exactly 1080 × 1920 on a 9:16 screen, wider or
/// taller on others. The size follows the screen every frame. Its elements are drawn in hierarchy
/// order (a parent before its children, siblings in order); canvases are drawn by
/// <see cref="SortOrder"/>, lowest first. It registers with <see cref="UiSystem"/> while enabled.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases with a higher order are drawn later, on top; equal orders keep their registration order.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The root rectangle's size in canvas units.</summary>
    public Vector2 Size { get; private set; } = RectTransform.ReferenceSize;

    /// <summary>
    /// The camera the scene's screens name for this canvas. The canvas is drawn over the whole
    /// window whichever camera it names; the reference is kept for the code that sets it.
    /// </summary>
    public Component? WorldCamera { get; set; }

    public RectTransform RectTransform =>
        GameObject.RectTransform ?? throw new InvalidOperationException($"The canvas '{GameObject.Name}' needs a rectangle transform (rect: true).");

    /// <summary>
    /// Makes a root object with a canvas, sized to the current screen at once, so a scene builder
    /// can measure stretched elements before the build ends and the canvas is created.
    /// </summary>
    public static Canvas Create(string name, int sortOrder = 0)
    {
        var go = new GameObject(name, null, rect: true);
        var host = GameHost.Current;
        if (host.ScreenWidth > 0 && host.ScreenHeight > 0)
        {
            float scale = ScaleFor(host.ScreenWidth, host.ScreenHeight);
            go.RectTransform!.RootSize = new Vector2(host.ScreenWidth / scale, host.ScreenHeight / scale);
        }
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>The scale a canvas takes on a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static float ScaleFor(int width, int height) =>
        MathF.Min(width / RectTransform.ReferenceSize.X, height / RectTransform.ReferenceSize.Y);

    /// <summary>Reads the screen size now and resizes the root rectangle (a zero-sized screen, a minimised window, is ignored).</summary>
    public void Refresh()
    {
        var host = GameObject.Host;
        int w = host.ScreenWidth, h = host.ScreenHeight;
        if (w <= 0 || h <= 0) return;
        Scale = ScaleFor(w, h);
        Size = new Vector2(w / Scale, h / Scale);
        RectTransform.RootSize = Size;
    }

    /// <summary>A screen point in pixels (bottom-left origin) as canvas units from the canvas's bottom-left corner.</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPixels) => screenPixels / Scale;

    /// <summary>A point in canvas units from the canvas's bottom-left corner as screen pixels (bottom-left origin).</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * Scale;

    protected internal override void Awake()
    {
        _ = RectTransform;
        Refresh();
    }

    protected internal override void OnEnable()
    {
        Refresh();
        GameObject.Host.GetSystem<UiSystem>().Register(this);
    }

    protected internal override void OnDisable() => GameObject.Host.FindSystem<UiSystem>()?.Unregister(this);
}
