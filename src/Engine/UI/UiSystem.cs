using System.Numerics;
using Tarvelock.Engine.Audio;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;

namespace Tarvelock.Engine.UI;

/// <summary>
/// The user interface's per-frame work. Right after the frame's pointer is read
/// (<see cref="AfterInput"/>) it hit-tests the finger against every active raycast-target graphic,
/// topmost first, and dispatches button presses and clicks; when the backend draws it lists what to
/// draw (<see cref="BuildDrawList"/>). Canvases register themselves while enabled. Neither step
/// allocates once its buffers have grown to the scene's size.
/// <para>
/// Geometry: an element's local space has its pivot at the origin, y up, in canvas units; its
/// parent places it by anchors, anchored position, local scale and rotation about z; the canvas
/// maps canvas units to pixels by its scale. Screen positions here are pixels with the origin at
/// the bottom-left, like the pointer's; only draw commands use the top-left.
/// </para>
/// </summary>
public sealed class UiSystem : IEngineSystem
{
    private struct Node
    {
        public Matrix3x2 ToScreen;
        public float Alpha;
        public bool Interactable;
        public bool BlocksRaycasts;
        /// <summary>The nearest enabled button at or above this element.</summary>
        public Button? Button;
        /// <summary>The button on this element's own object, for its tint.</summary>
        public Button? OwnButton;
        public float ScreenHeight;
    }

    private readonly List<Canvas> canvases = new(4);
    private readonly List<Canvas> ordered = new(4);
    private readonly List<Node> nodes = new(256);
    private readonly List<(Graphic Graphic, int Node)> graphics = new(256);
    private Button? pressed;

    public int Order => 10;

    /// <summary>How the backend measures text; the window's backend replaces the headless approximation.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>Enabled canvases in registration order.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The button the finger went down on and still holds, if any.</summary>
    public Button? PressedButton => pressed;

    /// <summary>The current (or last) press began over a raycast-target graphic: the user interface took it.</summary>
    public bool PressStartedOverGraphic { get; private set; }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    void IEngineSystem.SceneUnloading() => CancelPress();

    // ---- input ----

    /// <summary>Resizes every canvas to this frame's screen, then hit-tests the pointer and dispatches button presses and clicks.</summary>
    public void AfterInput()
    {
        for (int i = 0; i < canvases.Count; i++) canvases[i].Refresh();
        var pointer = GameHost.Current.Pointer;
        if (!pointer.PressedThisFrame && !pointer.ReleasedThisFrame && pressed == null) return;
        Collect();
        var hit = HitGraphic(pointer.Position);
        Button? over = hit >= 0 ? UsableButtonOf(graphics[hit].Node) : null;

        if (pointer.PressedThisFrame)
        {
            CancelPress();
            PressStartedOverGraphic = hit >= 0;
            pressed = over;
        }
        if (pressed == null) return;
        if (!IsUsable(pressed))
        {
            CancelPress();
            return;
        }
        if (pointer.ReleasedThisFrame || !pointer.Held)
        {
            var button = pressed;
            CancelPress();
            if (over != button) return;
            GameHost.Current.FindSystem<AudioPlayer>()?.PlayClick(button.ClickSound);
            button.OnClick.Invoke();
            return;
        }
        pressed.IsPressed = over == pressed;
    }

    /// <summary>
    /// Gives the press under way, when no button took it, to <paramref name="button"/>, which
    /// appeared under the finger after the press began: from then on it is that button's press,
    /// shown pressed while the finger is over it and clicked by a release over it. False when there
    /// is no such press or the button cannot take one.
    /// </summary>
    public bool AdoptPress(Button button)
    {
        if (pressed != null || !GameHost.Current.Pointer.Held || !IsUsable(button)) return false;
        pressed = button;
        return true;
    }

    private void CancelPress()
    {
        if (pressed != null) pressed.IsPressed = false;
        pressed = null;
    }

    private static bool IsUsable(Button b) => b.IsActiveAndEnabled && b.Interactable;

    /// <summary>The button a press on this node's graphic reaches, when it can take it.</summary>
    private Button? UsableButtonOf(int node)
    {
        var n = nodes[node];
        return n.Button != null && n.Interactable && IsUsable(n.Button) ? n.Button : null;
    }

    /// <summary>Index in <see cref="graphics"/> of the topmost raycast target at the point, or −1.</summary>
    private int HitGraphic(Vector2 screenPoint)
    {
        for (int i = graphics.Count - 1; i >= 0; i--)
        {
            var (g, ni) = graphics[i];
            if (!g.RaycastTarget || !nodes[ni].BlocksRaycasts) continue;
            if (Contains(g.RectTransform, nodes[ni].ToScreen, screenPoint)) return i;
        }
        return -1;
    }

    private static bool Contains(RectTransform rt, in Matrix3x2 toScreen, Vector2 screenPoint)
    {
        if (!Matrix3x2.Invert(toScreen, out var inv)) return false;
        var p = Vector2.Transform(screenPoint, inv);
        var r = rt.Rect;
        return p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;
    }

    /// <summary>The topmost active raycast-target graphic at a screen point (pixels, bottom-left origin), if any.</summary>
    public Graphic? RaycastTop(Vector2 screenPoint)
    {
        Collect();
        int hit = HitGraphic(screenPoint);
        return hit >= 0 ? graphics[hit].Graphic : null;
    }

    /// <summary>
    /// The button that a press at the screen point (pixels, bottom-left origin) would reach now, or
    /// none: the point must lie on the screen, and the topmost graphic there must lead to a usable
    /// button. Keyboard shortcuts use it to press only what a finger could.
    /// </summary>
    public Button? ButtonAt(Vector2 screenPoint)
    {
        var host = GameHost.Current;
        if (screenPoint.X < 0f || screenPoint.Y < 0f || screenPoint.X > host.ScreenWidth || screenPoint.Y > host.ScreenHeight) return null;
        Collect();
        int hit = HitGraphic(screenPoint);
        return hit >= 0 ? UsableButtonOf(graphics[hit].Node) : null;
    }

    // ---- drawing ----

    /// <summary>
    /// Replaces <paramref name="output"/>'s contents with this frame's draw commands: canvases by
    /// sort order, each in hierarchy order, an image's nine slices in order. Hidden, transparent
    /// and zero-sized graphics give no command.
    /// </summary>
    public void BuildDrawList(List<UiDrawCommand> output)
    {
        output.Clear();
        Collect();
        for (int i = 0; i < graphics.Count; i++)
        {
            var (g, ni) = graphics[i];
            var n = nodes[ni];
            var tint = new Color(1f, 1f, 1f, n.Alpha);
            if (n.OwnButton != null && n.OwnButton.TargetGraphic == g) tint *= n.OwnButton.CurrentTint;
            var context = new UiEmitContext(n.ToScreen, tint, n.ScreenHeight);
            g.Emit(context, output);
        }
    }

    // ---- walking the canvases ----

    /// <summary>Walks every root canvas in draw order, filling the node and graphic lists.</summary>
    private void Collect()
    {
        nodes.Clear();
        graphics.Clear();
        ordered.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || IsNested(c)) continue;
            // Stable insertion by sort order.
            int at = ordered.Count;
            while (at > 0 && ordered[at - 1].SortOrder > c.SortOrder) at--;
            ordered.Insert(at, c);
        }
        for (int i = 0; i < ordered.Count; i++)
        {
            var canvas = ordered[i];
            canvas.Refresh();
            var root = canvas.RectTransform;
            var size = root.Size;
            var m = RootToScreen(root, size, canvas.Scale);
            Visit(root, m, size, canvas.GameObject.Host.ScreenHeight, 1f, true, true, null);
        }
    }

    /// <summary>A canvas inside another canvas is drawn as part of it.</summary>
    private static bool IsNested(Canvas c)
    {
        for (var t = c.Transform.Parent; t != null; t = t.Parent)
        {
            var other = t.GameObject.GetComponent<Canvas>();
            if (other != null && other.IsActiveAndEnabled) return true;
        }
        return false;
    }

    private static Matrix3x2 RootToScreen(RectTransform root, Vector2 size, float scale) =>
        Matrix3x2.CreateTranslation(root.Pivot * size) * Matrix3x2.CreateScale(scale);

    private void Visit(RectTransform rt, Matrix3x2 toScreen, Vector2 size, float screenHeight,
        float alpha, bool interactable, bool blocks, Button? button)
    {
        var go = rt.GameObject;
        if (!go.ActiveInHierarchy) return;
        Button? own = null;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is CanvasGroup group && group.IsActiveAndEnabled)
            {
                alpha *= group.Alpha;
                interactable &= group.Interactable;
                blocks &= group.BlocksRaycasts;
            }
            else if (c is Button b && b.IsActiveAndEnabled && own == null)
            {
                own = b;
            }
        }
        if (own != null)
        {
            button = own;
            if (own.IsPressed && own.PressedScale != 1f) toScreen = Matrix3x2.CreateScale(own.PressedScale) * toScreen;
        }
        int index = nodes.Count;
        nodes.Add(new Node
        {
            ToScreen = toScreen,
            Alpha = alpha,
            Interactable = interactable,
            BlocksRaycasts = blocks,
            Button = button,
            OwnButton = own,
            ScreenHeight = screenHeight,
        });
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.IsActiveAndEnabled) graphics.Add((g, index));
        }
        var pivot = rt.Pivot;
        for (int i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is not RectTransform child) continue;
            var childSize = child.SizeIn(size);
            var local = LocalMatrix(child, child.LocalPositionIn(size, pivot));
            Visit(child, local * toScreen, childSize, screenHeight, alpha, interactable, blocks, button);
        }
    }

    /// <summary>Scale, then rotation about z, then the move to the pivot's place in the parent.</summary>
    private static Matrix3x2 LocalMatrix(RectTransform rt, Vector2 position)
    {
        var s = rt.LocalScale;
        var q = rt.LocalRotation;
        if (q == Quaternion.Identity) return new Matrix3x2(s.X, 0f, 0f, s.Y, position.X, position.Y);
        var r = Matrix4x4.CreateFromQuaternion(q);
        return new Matrix3x2(s.X * r.M11, s.X * r.M12, s.Y * r.M21, s.Y * r.M22, position.X, position.Y);
    }

    // ---- screen helpers ----

    [ThreadStatic] private static List<RectTransform>? chain;

    /// <summary>
    /// The mapping of an element's local space (pivot at the origin, canvas units, y up) to screen
    /// pixels (bottom-left origin), through its canvas. An element outside any canvas is placed as
    /// if its topmost rectangle were a canvas root on the current screen.
    /// </summary>
    public static Matrix3x2 LocalToScreen(RectTransform rt)
    {
        var list = chain ??= new List<RectTransform>(16);
        list.Clear();
        int rootIndex = -1;
        for (Transform? t = rt; t is RectTransform r; t = t.Parent)
        {
            list.Add(r);
            var c = r.GameObject.GetComponent<Canvas>();
            if (c != null && c.IsActiveAndEnabled) rootIndex = list.Count - 1;
        }
        if (rootIndex < 0) rootIndex = list.Count - 1;
        var root = list[rootIndex];
        var canvas = root.GameObject.GetComponent<Canvas>();
        float scale;
        if (canvas != null)
        {
            canvas.Refresh();
            scale = canvas.Scale;
        }
        else
        {
            var host = root.GameObject.Host;
            scale = host.ScreenWidth > 0 && host.ScreenHeight > 0 ? Canvas.ScaleFor(host.ScreenWidth, host.ScreenHeight) : 1f;
        }
        var size = root.Size;
        var m = RootToScreen(root, size, scale);
        if (PressedScaleOf(root) is { } rootPress) m = Matrix3x2.CreateScale(rootPress) * m;
        for (int i = rootIndex - 1; i >= 0; i--)
        {
            var parent = list[i + 1];
            var child = list[i];
            m = LocalMatrix(child, child.LocalPositionIn(size, parent.Pivot)) * m;
            size = child.SizeIn(size);
            if (PressedScaleOf(child) is { } press) m = Matrix3x2.CreateScale(press) * m;
        }
        list.Clear();
        return m;
    }

    private static float? PressedScaleOf(RectTransform rt)
    {
        var b = rt.GameObject.GetComponent<Button>();
        return b != null && b.IsActiveAndEnabled && b.IsPressed && b.PressedScale != 1f ? b.PressedScale : null;
    }

    /// <summary>The element's rectangle on screen: pixels, bottom-left origin; the bounds of its corners when it is rotated.</summary>
    public static UiRect ScreenRect(RectTransform rt)
    {
        var m = LocalToScreen(rt);
        var r = rt.Rect;
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        var d = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>The centre of the element's rectangle in screen pixels, bottom-left origin: where a scripted finger taps it.</summary>
    public static Vector2 ScreenCenter(RectTransform rt)
    {
        var r = rt.Rect;
        return Vector2.Transform(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), LocalToScreen(rt));
    }

    /// <summary>A point in the element's local space (pivot at the origin, canvas units) in screen pixels, bottom-left origin.</summary>
    public static Vector2 LocalToScreenPoint(RectTransform rt, Vector2 local) => Vector2.Transform(local, LocalToScreen(rt));

    /// <summary>A screen point (pixels, bottom-left origin) in the element's local space; false when the element has no area.</summary>
    public static bool ScreenToLocalPoint(RectTransform rt, Vector2 screenPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreen(rt), out var inv))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screenPoint, inv);
        return true;
    }

    /// <summary>A screen point in pixels (bottom-left origin) as canvas units from the bottom-left of the element's canvas.</summary>
    public static Vector2 ScreenToCanvas(RectTransform anyElement, Vector2 screenPixels) =>
        screenPixels / CanvasScale(anyElement);

    /// <summary>A point in canvas units from the bottom-left of the element's canvas as screen pixels (bottom-left origin).</summary>
    public static Vector2 CanvasToScreen(RectTransform anyElement, Vector2 canvasPoint) =>
        canvasPoint * CanvasScale(anyElement);

    private static float CanvasScale(RectTransform rt)
    {
        Canvas? found = null;
        for (Transform? t = rt; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c != null && c.IsActiveAndEnabled) found = c;
        }
        if (found != null)
        {
            found.Refresh();
            return found.Scale;
        }
        var host = rt.GameObject.Host;
        return host.ScreenWidth > 0 && host.ScreenHeight > 0 ? Canvas.ScaleFor(host.ScreenWidth, host.ScreenHeight) : 1f;
    }
}
