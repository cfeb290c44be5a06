using System.Numerics;
using System.Runtime.CompilerServices;
using Tarvelock.Engine.Core;

namespace Tarvelock.Engine.UI;

/// <summary>
/// The transform of a user-interface element: anchors in the parent's rectangle, a pivot, an
/// anchored position (the pivot's offset from the anchors' reference point, in canvas units) and
/// a size delta. Its local position is derived from them, so moving the local x or y moves the
/// anchored position by the same amount.
/// </summary>
public sealed class RectTransform : Transform
{
    /// <summary>The canvas's reference resolution; a canvas scales it to the screen.</summary>
    public static readonly Vector2 ReferenceSize = new(1080f, 1920f);

    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);

    internal RectTransform(GameObject gameObject) : base(gameObject) { }

    // Only a canvas's root has a size of its own: it is kept beside the element, not in every one.
    // Entries go with their element; only an element without a parent rectangle looks.
    private static readonly ConditionalWeakTable<RectTransform, StrongBox<Vector2>> rootSizes = new();

    /// <summary>Size of the root rectangle when this element has no parent rectangle (set by its canvas).</summary>
    public Vector2? RootSize
    {
        get => rootSizes.TryGetValue(this, out var size) ? size.Value : null;
        set
        {
            if (RootSize == value) return;
            if (value is { } size) rootSizes.GetValue(this, static _ => new StrongBox<Vector2>()).Value = size;
            else rootSizes.Remove(this);
            // Every descendant's local position depends on this size through its anchors.
            MarkDirty();
        }
    }

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; MarkDirty(); } }
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; MarkDirty(); } }
    public Vector2 Pivot { get => pivot; set { pivot = value; MarkDirty(); } }
    // The anchored position is kept in the base's local position field, which a rectangle transform
    // does not otherwise use: its local position is derived from the anchors.
    public Vector3 AnchoredPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; MarkDirty(); } }

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchor(Vector2 anchor) { anchorMin = anchor; anchorMax = anchor; MarkDirty(); }

    /// <summary>Stretches the element over its parent's rectangle, inset by the given margins.</summary>
    public void Stretch(float left = 0, float right = 0, float bottom = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        localPosition = new Vector3(left - (left + right) * pivot.X, bottom - (bottom + top) * pivot.Y, localPosition.Z);
        MarkDirty();
    }

    /// <summary>The parent's rectangle size, or the root size for a canvas root.</summary>
    public Vector2 ParentSize => Parent is RectTransform p ? p.Size : RootSize ?? ReferenceSize;

    /// <summary>Width and height of this element's rectangle, in its own units.</summary>
    public Vector2 Size
    {
        get
        {
            if (Parent is not RectTransform && RootSize is { } root) return root;
            return SizeIn(ParentSize);
        }
    }

    /// <summary>This element's size inside a parent rectangle of <paramref name="parentSize"/>.</summary>
    internal Vector2 SizeIn(Vector2 parentSize) =>
        new(parentSize.X * (anchorMax.X - anchorMin.X) + sizeDelta.X, parentSize.Y * (anchorMax.Y - anchorMin.Y) + sizeDelta.Y);

    /// <summary>
    /// This element's local position (its pivot in the parent's pivot-centred space) inside a parent
    /// rectangle of <paramref name="parentSize"/> with pivot <paramref name="parentPivot"/>.
    /// </summary>
    internal Vector2 LocalPositionIn(Vector2 parentSize, Vector2 parentPivot)
    {
        var a = anchorMin + (anchorMax - anchorMin) * pivot;
        return -parentPivot * parentSize + parentSize * a + new Vector2(localPosition.X, localPosition.Y);
    }

    public float RectWidth => Size.X;
    public float RectHeight => Size.Y;

    /// <summary>The rectangle relative to the pivot: (x min, y min, width, height).</summary>
    public (float X, float Y, float Width, float Height) Rect
    {
        get
        {
            var s = Size;
            return (-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Where the anchors put the pivot when the anchored position is zero, in the parent's local space.</summary>
    private Vector2 AnchorReference
    {
        get
        {
            if (Parent is not RectTransform p) return Vector2.Zero;
            var pr = p.Rect;
            var ps = new Vector2(pr.Width, pr.Height);
            var a = anchorMin + (anchorMax - anchorMin) * pivot;
            return new Vector2(pr.X, pr.Y) + ps * a;
        }
    }

    public override Vector3 LocalPosition
    {
        get
        {
            var r = AnchorReference;
            return new Vector3(r.X + localPosition.X, r.Y + localPosition.Y, localPosition.Z);
        }
        set
        {
            var r = AnchorReference;
            AnchoredPosition = new Vector3(value.X - r.X, value.Y - r.Y, value.Z);
        }
    }

    protected override void OnParentChanged() => MarkDirty();
}
