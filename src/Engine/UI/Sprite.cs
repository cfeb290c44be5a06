using Tarvelock.Engine.Math;

namespace Tarvelock.Engine.UI;

/// <summary>The fixed edges of a nine-slice sprite, in sprite pixels (bottom = the last rows of the image).</summary>
public readonly record struct SpriteBorder(int Left, int Bottom, int Right, int Top)
{
    public static SpriteBorder Uniform(int width) => new(width, width, width, width);
    public bool IsZero => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
}

/// <summary>
/// A picture held in memory as RGBA32 pixels (straight alpha, four bytes per pixel, rows from the
/// top down). The drawing backend uploads a sprite once per <see cref="Id"/> and uploads it again
/// when <see cref="Version"/> changes. Sprites are made by <see cref="SpriteFactory"/> and shared.
/// </summary>
public sealed class Sprite
{
    private static int nextId;

    public Sprite(string name, int width, int height, byte[] pixels, SpriteBorder border = default, float pixelsPerUnit = 1f)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"Sprite '{name}' needs a positive size, not {width} x {height}.");
        if (pixels.Length != width * height * 4)
            throw new ArgumentException($"Sprite '{name}' of {width} x {height} needs {width * height * 4} bytes, not {pixels.Length}.");
        if (border.Left < 0 || border.Right < 0 || border.Top < 0 || border.Bottom < 0 ||
            border.Left + border.Right > width || border.Top + border.Bottom > height)
            throw new ArgumentException($"Sprite '{name}': border {border} does not fit {width} x {height}.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        Border = border;
        PixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 1f;
        Id = Interlocked.Increment(ref nextId);
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA32, straight alpha, rows from the top. Call <see cref="MarkChanged"/> after writing to it.</summary>
    public byte[] Pixels { get; }

    /// <summary>Nine-slice border; an image of type <see cref="ImageType.Sliced"/> keeps these edges unstretched.</summary>
    public SpriteBorder Border { get; }

    /// <summary>Sprite pixels per canvas unit: a sliced border of b pixels is b / this canvas units wide.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Unique per sprite made in this process: the backend's texture cache key.</summary>
    public int Id { get; }

    /// <summary>Raised by <see cref="MarkChanged"/>; the backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>The pixel at column <paramref name="x"/>, row <paramref name="y"/> from the top.</summary>
    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public override string ToString() => $"{Name} ({Width} x {Height})";
}
