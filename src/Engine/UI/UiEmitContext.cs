/*
 * Positions one graphic and adds its draw commands to a list the caller owns. UiSystem builds a
 * context per graphic from its node's matrix, tint and screen height, then hands it to the
 * graphic's Emit. The constructor decomposes the matrix once; AddImage and AddLabel then pass
 * local rectangles through Map, which scales them and flips y to the top-left origin. Rotation is
 * never applied to the rectangle, only carried in the command with the pivot as its centre.
 */
using System.Numerics;
using Tarvelock.Engine.Math;

namespace Tarvelock.Engine.UI;

/// <summary>
/// Where one graphic lands on screen this frame: its element's mapping from local canvas units
/// (pivot at the origin, y up) to screen pixels, split into pivot, scale and rotation, and the
/// tint that groups and buttons add. Turns local rectangles into draw commands.
/// </summary>
internal readonly struct UiEmitContext
{
    private readonly Vector2 pivot;       // pixels, bottom-left origin
    private readonly float scaleX;        // ≥ 0
    private readonly float scaleY;        // negative when the element is mirrored
    private readonly float rotation;      // degrees, counter-clockwise
    private readonly float screenHeight;
    private readonly Color tint;

    public UiEmitContext(in Matrix3x2 toScreen, Color tint, float screenHeight)
    {
        pivot = toScreen.Translation;
        scaleX = MathF.Sqrt(toScreen.M11 * toScreen.M11 + toScreen.M12 * toScreen.M12);
        // The determinant is negative when one axis is mirrored. scaleX is a length and cannot
        // show that, so scaleY takes the sign: a scale of (-1, 1) becomes scaleX 1, scaleY -1 and
        // a half turn, which together mirror x.
        float det = toScreen.M11 * toScreen.M22 - toScreen.M12 * toScreen.M21;
        scaleY = MathF.Sqrt(toScreen.M21 * toScreen.M21 + toScreen.M22 * toScreen.M22) * (det < 0 ? -1f : 1f);
        rotation = scaleX > 0 ? MathF.Atan2(toScreen.M12, toScreen.M11) * (180f / MathF.PI) : 0f;
        // Keep the unrotated case exact.
        if (MathF.Abs(rotation) < 1e-4f) rotation = 0f;
        this.tint = tint;
        this.screenHeight = screenHeight;
    }

    private Vector2 OriginTopLeft => new(pivot.X, screenHeight - pivot.Y);

    /// <summary>A local rectangle (y up) as the unrotated screen rectangle, top-left origin.</summary>
    private UiRect Map(UiRect local)
    {
        float x0 = pivot.X + local.X * scaleX, x1 = pivot.X + local.XMax * scaleX;
        // A negative scaleY swaps the two edges, hence the min and max below. With pivot.Y 100,
        // local Y -10 to 20 and scaleY -2, the edges are 120 and 60; on a 600 pixel screen the
        // rectangle starts at 480 and is 60 high.
        float y0 = pivot.Y + local.Y * scaleY, y1 = pivot.Y + local.YMax * scaleY;
        float bottom = MathF.Min(y0, y1), top = MathF.Max(y0, y1);
        return new UiRect(x0, screenHeight - top, x1 - x0, top - bottom);
    }

    public void AddImage(List<UiDrawCommand> output, Image image, UiRect local, Sprite? sprite, UiRect source)
    {
        var color = image.Color * tint;
        if (color.A <= 0f) return;
        var rect = Map(local);
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        // Map returns a positive height even for a mirrored element, so the flip survives only as
        // a negative source height.
        if (scaleY < 0f) source = source with { Height = -source.Height };
        output.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Image,
            Graphic = image,
            Rect = rect,
            Origin = OriginTopLeft,
            Rotation = rotation,
            Color = color,
            Sprite = sprite,
            Source = source,
            Text = "",
            FontName = "",
        });
    }

    public void AddLabel(List<UiDrawCommand> output, Label label, UiRect local)
    {
        var color = label.Color * tint;
        if (color.A <= 0f) return;
        var rect = Map(local);
        float ys = MathF.Abs(scaleY);
        float fontSize = label.FontSize * ys;
        // Text under half a pixel is dropped: size 12 at scale 0.04 gives 0.48.
        if (rect.Width <= 0f || rect.Height <= 0f || fontSize < 0.5f) return;
        var outline = label.OutlineColor is { } oc ? oc * tint : default;
        var shadow = label.ShadowColor is { } sc ? sc * tint : default;
        // WritingText, when set, supplies both texts. Otherwise LayoutText is kept only if it is
        // longer than Text and starts with it, so character positions agree in both. The shadow's
        // y is negated because commands count y downwards.
        output.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Label,
            Graphic = label,
            Rect = rect,
            Origin = OriginTopLeft,
            Rotation = rotation,
            Color = color,
            Source = default,
            Text = label.WritingText ?? label.Text,
            LayoutText = label.WritingText ?? (label.LayoutText is { } full && full.Length > label.Text.Length && full.StartsWith(label.Text, StringComparison.Ordinal) ? full : null),
            Shown = label.ShownLetters,
            FontSize = fontSize,
            FontName = string.IsNullOrEmpty(label.FontName) ? Label.DefaultFont : label.FontName,
            Bold = label.Bold,
            Alignment = label.Alignment,
            Wrap = label.Wrap,
            LineSpacing = label.LineSpacing > 0f ? label.LineSpacing : 1f,
            OutlineColor = outline,
            OutlineWidth = label.OutlineColor.HasValue ? MathF.Max(0f, label.OutlineWidth * ys) : 0f,
            ShadowColor = shadow,
            ShadowOffset = new Vector2(label.ShadowOffset.X * scaleX, -label.ShadowOffset.Y * ys),
        });
    }
}
