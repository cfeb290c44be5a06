/*
 * Turns the interface's draw commands into Raylib calls, in screen pixels, so DrawUi opens screen
 * space before it calls DrawImage or DrawLabel. Images take their texture from a cache that
 * TextureOf fills and refreshes. Labels are wrapped into a shared line list, placed by alignment,
 * then drawn line by line through DrawTextSpan. Drawing and measuring both encode text into one
 * reused byte buffer with the same spacing, so measured widths match what is drawn. DisposeUi
 * releases the cached textures.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Tarvelock.Engine.UI;
using static Raylib_cs.Raylib;
using EColor = Tarvelock.Engine.Math.Color;
using RColor = Raylib_cs.Color;

namespace Tarvelock.Engine.Backends;

// The user interface's draw commands: images (solid or from sprites) and labels.
public sealed partial class RaylibRenderer
{
    /// <summary>
    /// Keyed by sprite id; the version is the one last uploaded, so a mismatch means the pixels are
    /// stale.
    /// </summary>
    private readonly Dictionary<int, (Texture2D Texture, int Version)> spriteTextures = new(256);
    private readonly List<TextLine> lines = new(16);
    private byte[] utf8 = new byte[512];

    /// <summary>Letter spacing as a fraction of the font size.</summary>
    private const float Spacing = 0.02f;

    private void DrawImage(in UiDrawCommand c)
    {
        var dest = new Rectangle(c.Origin.X, c.Origin.Y, c.Rect.Width, c.Rect.Height);
        // Raylib puts this offset within the rectangle on the dest position and turns around it.
        // With a minimum of (100, 50) and a centre of (120, 60) it is (20, 10), so the unturned
        // corner lands back on (100, 50). The angle is negated because Raylib turns clockwise for
        // positive values.
        var origin = c.Origin - c.Rect.Min;
        var tint = ToRaylib(c.Color);
        if (c.Sprite == null)
        {
            DrawRectanglePro(dest, origin, -c.Rotation, tint);
            return;
        }
        var texture = TextureOf(c.Sprite);
        var s = c.Source;
        DrawTexturePro(texture, new Rectangle(s.X, s.Y, s.Width, s.Height), dest, origin, -c.Rotation, tint);
    }

    private void DrawLabel(in UiDrawCommand c)
    {
        var font = c.Bold ? BoldFont : RegularFont;
        float size = c.FontSize;
        // Text being written letter by letter is laid out as the whole text it grows into, and only
        // its written part is drawn, so lines and alignment stay put while it grows.
        var layout = c.LayoutText ?? c.Text;
        int visible = c.Shown;
        TextLayout.Wrap(layout, size, c.Rect.Width, TextMeasurer, lines, c.Wrap, c.FontName, c.Bold);
        if (lines.Count == 0) return;
        float step = size * c.LineSpacing;
        // The last line adds only its font size, not a full step: three lines of size 20 at
        // spacing 1.2 give 20 + 24 × 2 = 68.
        float blockHeight = size + step * (lines.Count - 1);
        float top = c.Rect.Y + (c.Rect.Height - blockHeight) * c.Alignment.Vertical();
        float h = c.Alignment.Horizontal();
        bool shadow = c.ShadowColor.A > 0f;
        bool outline = c.OutlineWidth > 0f && c.OutlineColor.A > 0f;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Start >= visible) break;
            var full = line.Of(layout);
            // Shown counts characters of the whole layout text, so a line starting at 12 with 15
            // shown draws its first 3.
            var text = full[..System.Math.Min(full.Length, visible - line.Start)];
            float width = TextMeasurer.MeasureWidth(full, size, c.FontName, c.Bold);
            var at = new Vector2(c.Rect.X + (c.Rect.Width - width) * h, top + step * i);
            // Positions are given relative to the rotation centre so a turned label turns as one.
            var origin = c.Origin - at;
            if (shadow) DrawTextSpan(font, text, c.Origin + c.ShadowOffset, origin, -c.Rotation, size, ToRaylib(c.ShadowColor));
            if (outline)
            {
                var oc = ToRaylib(c.OutlineColor);
                float w = c.OutlineWidth;
                // Eight copies, 45 degrees apart at the outline's width, form the ring; the fill
                // must come after them to cover their middle.
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4f;
                    DrawTextSpan(font, text, c.Origin + new Vector2(MathF.Cos(a), MathF.Sin(a)) * w, origin, -c.Rotation, size, oc);
                }
            }
            DrawTextSpan(font, text, c.Origin, origin, -c.Rotation, size, ToRaylib(c.Color));
        }
    }

    /// <summary>Draws text without making a string: the UTF-8 bytes go through a reused buffer.</summary>
    private unsafe void DrawTextSpan(Font font, ReadOnlySpan<char> text, Vector2 position, Vector2 origin, float rotation, float size, RColor color)
    {
        if (text.IsEmpty) return;
        int n = EncodeUtf8(text);
        // Pin only after encoding, which may replace the buffer; Raylib reads up to the NUL.
        fixed (byte* p = utf8) DrawTextPro(font, (sbyte*)p, position, origin, rotation, size, size * Spacing, color);
        _ = n;
    }

    internal unsafe float MeasureSpan(Font font, ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty) return 0f;
        EncodeUtf8(text);
        fixed (byte* p = utf8) return MeasureTextEx(font, (sbyte*)p, size, size * Spacing).X;
    }

    private int EncodeUtf8(ReadOnlySpan<char> text)
    {
        // Worst-case size plus one byte for the NUL: 200 characters ask for 604 bytes, so a
        // 512-byte buffer grows to 1024.
        int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (utf8.Length < max) utf8 = new byte[System.Math.Max(max, utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, utf8);
        // Ends the text here, since bytes of a longer earlier text may follow.
        utf8[n] = 0;
        return n;
    }

    /// <summary>The sprite's texture, uploaded on first use and again when the sprite changes.</summary>
    private unsafe Texture2D TextureOf(Sprite sprite)
    {
        if (spriteTextures.TryGetValue(sprite.Id, out var known))
        {
            if (known.Version == sprite.Version) return known.Texture;
            // Overwrites the existing texture in place, so the pixels must still have the width
            // and height of the first upload.
            fixed (byte* p = sprite.Pixels) UpdateTexture(known.Texture, p);
            spriteTextures[sprite.Id] = (known.Texture, sprite.Version);
            return known.Texture;
        }
        Texture2D texture;
        fixed (byte* p = sprite.Pixels)
        {
            // The image only borrows the pinned managed pixels, four bytes each, so it must not be
            // passed to UnloadImage.
            var image = new Raylib_cs.Image { Data = p, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = LoadTextureFromImage(image);
        }
        SetTextureFilter(texture, TextureFilter.Bilinear);
        spriteTextures[sprite.Id] = (texture, sprite.Version);
        return texture;
    }

    private void DisposeUi()
    {
        foreach (var (texture, _) in spriteTextures.Values) UnloadTexture(texture);
        spriteTextures.Clear();
    }

    private static RColor ToRaylib(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    /// <summary>Text widths as the window draws them.</summary>
    private sealed class RaylibTextMeasurer(RaylibRenderer renderer) : ITextMeasurer
    {
        /// <summary>
        /// Only the weight picks the font, as in DrawLabel; the font name has no effect on the
        /// width.
        /// </summary>
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, string fontName, bool bold) =>
            renderer.MeasureSpan(bold ? renderer.BoldFont : renderer.RegularFont, text, fontSize);
    }
}
