using System.Buffers;
using System.Numerics;
using Tarvelock.Engine.Math;

namespace Tarvelock.Engine.UI;

/// <summary>
/// Paints shapes given by signed distance functions into an RGBA picture, each over what is
/// there already. A distance is in pixels (negative inside); coordinates are pixel units from the
/// top-left, y down, pixel centres at +0.5. Edges get a one-pixel anti-aliased ramp. The shape and
/// colour functions may be called from several threads at once, so they must not change shared state.
/// A canvas makes one sprite: its working buffer is borrowed from the shared pool and given back by
/// <see cref="ToSprite"/>, so painting a large picture leaves only the sprite's own bytes behind.
/// </summary>
public sealed class SpriteCanvas
{
    private float[]? buffer; // r, g, b, a per pixel, premultiplied; borrowed until ToSprite

    public SpriteCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException($"A sprite canvas needs a positive size, not {width} x {height}.");
        Width = width;
        Height = height;
        int length = width * height * 4;
        buffer = ArrayPool<float>.Shared.Rent(length);
        Array.Clear(buffer, 0, length);
    }

    private float[] premultiplied =>
        buffer ?? throw new InvalidOperationException("This canvas has already been made into a sprite.");

    public int Width { get; }
    public int Height { get; }

    /// <summary>Coverage of a pixel whose centre lies <paramref name="distance"/> pixels from an edge.</summary>
    public static float Coverage(float distance) => System.Math.Clamp(0.5f - distance, 0f, 1f);

    /// <summary>Paints the inside of <paramref name="sdf"/> in one colour.</summary>
    public void Fill(Func<Vector2, float> sdf, Color color) => Fill(sdf, (_, _) => color);

    /// <summary>Paints the inside of <paramref name="sdf"/> from <paramref name="top"/> at the first row to <paramref name="bottom"/> at the last.</summary>
    public void FillVertical(Func<Vector2, float> sdf, Color top, Color bottom) =>
        Fill(sdf, (_, y) => Color.Lerp(top, bottom, Height > 1 ? y / (Height - 1f) : 0f));

    /// <summary>Paints the inside of <paramref name="sdf"/> with a colour per pixel (column, row).</summary>
    public void Fill(Func<Vector2, float> sdf, Func<int, int, Color> color) => ForEachRow(y =>
    {
        for (int x = 0; x < Width; x++)
        {
            float cover = Coverage(sdf(new Vector2(x + 0.5f, y + 0.5f)));
            if (cover <= 0f) continue;
            Blend(x, y, color(x, y), cover);
        }
    });

    /// <summary>Paints a colour per pixel over the whole picture, with coverage (0..1) from <paramref name="shade"/>.</summary>
    public void Paint(Func<int, int, (Color Color, float Coverage)> shade) => ForEachRow(y =>
    {
        for (int x = 0; x < Width; x++)
        {
            var (c, cover) = shade(x, y);
            if (cover > 0f) Blend(x, y, c, System.Math.Min(cover, 1f));
        }
    });

    /// <summary>Removes what lies inside <paramref name="sdf"/> (a hole), with a soft edge.</summary>
    public void Erase(Func<Vector2, float> sdf) => ForEachRow(y =>
    {
        var p = premultiplied;
        for (int x = 0; x < Width; x++)
        {
            float cover = Coverage(sdf(new Vector2(x + 0.5f, y + 0.5f)));
            if (cover <= 0f) continue;
            int i = (y * Width + x) * 4;
            float keep = 1f - cover;
            p[i] *= keep;
            p[i + 1] *= keep;
            p[i + 2] *= keep;
            p[i + 3] *= keep;
        }
    });

    // Pictures this large are painted a band of rows per core: they are most of what building a
    // screen costs at start-up. Rows never share a pixel, and the shape functions are pure, so the
    // picture is the same either way.
    private const int ParallelPixels = 16 * 1024;

    private void ForEachRow(Action<int> row)
    {
        if (Width * Height < ParallelPixels || Environment.ProcessorCount == 1)
        {
            for (int y = 0; y < Height; y++) row(y);
            return;
        }
        try
        {
            Parallel.For(0, Height, row);
        }
        catch (AggregateException e)
        {
            // A fault of the shape itself, unwrapped, as the one-thread loop throws it.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.Flatten().InnerExceptions[0]).Throw();
        }
    }

    private void Blend(int x, int y, Color c, float cover)
    {
        var p = premultiplied;
        int i = (y * Width + x) * 4;
        float a = c.A * cover;
        float keep = 1f - a;
        p[i] = c.R * a + p[i] * keep;
        p[i + 1] = c.G * a + p[i + 1] * keep;
        p[i + 2] = c.B * a + p[i + 2] * keep;
        p[i + 3] = a + p[i + 3] * keep;
    }

    /// <summary>The picture as a sprite (straight alpha); the canvas is finished with it.</summary>
    public Sprite ToSprite(string name, SpriteBorder border = default, float pixelsPerUnit = 1f)
    {
        var p = premultiplied;
        var bytes = new byte[Width * Height * 4];
        for (int i = 0; i < bytes.Length; i += 4)
        {
            float a = p[i + 3];
            if (a <= 0f) continue;
            float inv = 1f / a;
            bytes[i] = ToByte(p[i] * inv);
            bytes[i + 1] = ToByte(p[i + 1] * inv);
            bytes[i + 2] = ToByte(p[i + 2] * inv);
            bytes[i + 3] = ToByte(a);
        }
        buffer = null;
        ArrayPool<float>.Shared.Return(p);
        return new Sprite(name, Width, Height, bytes, border, pixelsPerUnit);
    }

    private static byte ToByte(float v) => (byte)System.Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
