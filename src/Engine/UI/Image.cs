using System.Numerics;

namespace Tarvelock.Engine.UI;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType : byte
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: the sprite's border keeps its size, the middle stretches.</summary>
    Sliced,

    /// <summary>Only the part given by <see cref="Image.FillAmount"/> along <see cref="Image.FillMethod"/> is drawn.</summary>
    Filled,
}

/// <summary>The direction a <see cref="ImageType.Filled"/> image fills in.</summary>
public enum FillMethod : byte
{
    /// <summary>From the left (from the right when reversed).</summary>
    Horizontal,

    /// <summary>From the bottom (from the top when reversed).</summary>
    Vertical,
}

/// <summary>
/// A picture on a user-interface element: its <see cref="Sprite"/> tinted by its colour, or a
/// plain coloured rectangle when it has no sprite.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    /// <summary>The picture; none draws a rectangle of <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Keep the sprite's proportions, centred in the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Fill from the right (horizontal) or the top (vertical) instead.</summary>
    public bool FillReversed { get; set; }

    /// <summary>0 to 1: how much of a filled image is drawn.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
    }

    internal override void Emit(in UiEmitContext context, List<UiDrawCommand> output)
    {
        var r = RectTransform.Rect;
        var local = new UiRect(r.X, r.Y, r.Width, r.Height);
        var sprite = Sprite;
        if (sprite == null)
        {
            if (Type == ImageType.Filled) local = Fill(local, default, out _);
            context.AddImage(output, this, local, null, default);
            return;
        }
        var source = new UiRect(0, 0, sprite.Width, sprite.Height);
        switch (Type)
        {
            case ImageType.Sliced when !sprite.Border.IsZero:
                EmitSliced(context, output, local, sprite);
                return;
            case ImageType.Filled:
                if (PreserveAspect) local = FitAspect(local, sprite);
                local = Fill(local, source, out source);
                break;
            default:
                if (PreserveAspect) local = FitAspect(local, sprite);
                break;
        }
        context.AddImage(output, this, local, sprite, source);
    }

    /// <summary>The largest rectangle of the sprite's proportions centred in <paramref name="r"/>.</summary>
    private static UiRect FitAspect(UiRect r, Sprite sprite)
    {
        float aspect = sprite.Width / (float)sprite.Height;
        if (r.Width <= 0 || r.Height <= 0) return r;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new UiRect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new UiRect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
    }

    /// <summary>Cuts the local rectangle (y up) and the source (sprite pixels, y down) to the fill.</summary>
    private UiRect Fill(UiRect local, UiRect source, out UiRect filledSource)
    {
        float f = fillAmount;
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = local.Width * f, sw = source.Width * f;
            filledSource = FillReversed ? source with { X = source.X + source.Width - sw, Width = sw } : source with { Width = sw };
            return FillReversed ? local with { X = local.X + local.Width - w, Width = w } : local with { Width = w };
        }
        float h = local.Height * f, sh = source.Height * f;
        // Local y grows upwards, sprite rows downwards: the bottom of the element is the end of the sprite.
        filledSource = FillReversed ? source with { Height = sh } : source with { Y = source.Y + source.Height - sh, Height = sh };
        return FillReversed ? local with { Y = local.Y + local.Height - h, Height = h } : local with { Height = h };
    }

    private void EmitSliced(in UiEmitContext context, List<UiDrawCommand> output, UiRect local, Sprite sprite)
    {
        var b = sprite.Border;
        float ppu = sprite.PixelsPerUnit;
        float left = b.Left / ppu, right = b.Right / ppu, bottom = b.Bottom / ppu, top = b.Top / ppu;
        // A rectangle smaller than its borders shrinks them in proportion.
        if (left + right > local.Width && left + right > 0)
        {
            float k = local.Width / (left + right);
            left *= k; right *= k;
        }
        if (bottom + top > local.Height && bottom + top > 0)
        {
            float k = local.Height / (bottom + top);
            bottom *= k; top *= k;
        }
        Span<float> xs = stackalloc float[] { local.X, local.X + left, local.XMax - right, local.XMax };
        Span<float> ys = stackalloc float[] { local.Y, local.Y + bottom, local.YMax - top, local.YMax };
        Span<float> sxs = stackalloc float[] { 0, b.Left, sprite.Width - b.Right, sprite.Width };
        // Source rows counted from the top: the element's bottom band is the sprite's last rows.
        Span<float> sys = stackalloc float[] { sprite.Height, sprite.Height - b.Bottom, b.Top, 0 };
        for (int row = 0; row < 3; row++)
        {
            float h = ys[row + 1] - ys[row];
            float sh = sys[row] - sys[row + 1];
            if (h <= 0 || sh <= 0) continue;
            for (int col = 0; col < 3; col++)
            {
                float w = xs[col + 1] - xs[col];
                float sw = sxs[col + 1] - sxs[col];
                if (w <= 0 || sw <= 0) continue;
                context.AddImage(output, this, new UiRect(xs[col], ys[row], w, h), sprite, new UiRect(sxs[col], sys[row + 1], sw, sh));
            }
        }
    }
}
