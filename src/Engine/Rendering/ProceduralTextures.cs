using System.Collections.Concurrent;

namespace Tarvelock.Engine.Rendering;

/// <summary>
/// An RGBA image on the CPU (8 bits a channel, rows from the top), for a backend to upload once and
/// again when <see cref="Version"/> changes.
/// </summary>
public sealed class TextureData
{
    /// <summary>An image of <paramref name="width"/> × <paramref name="height"/> from its pixels (kept, not copied).</summary>
    public TextureData(int width, int height, byte[] pixels, string name = "texture")
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height * 4)
            throw new ArgumentException($"'{name}': {pixels.Length} bytes do not make a {width} × {height} RGBA image.");
        Width = width;
        Height = height;
        Pixels = pixels;
        Name = name;
    }

    /// <summary>A name for logs and debugging.</summary>
    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top; after changing them call <see cref="MarkChanged"/>.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped by <see cref="MarkChanged"/>.</summary>
    public int Version { get; private set; }

    /// <summary>Call after changing <see cref="Pixels"/>.</summary>
    public void MarkChanged() => Version++;
}

/// <summary>Small generated textures for the 3D scene, cached by size (the same size gives the same instance).</summary>
public static class ProceduralTextures
{
    private static readonly ConcurrentDictionary<(string, int), TextureData> cache = new();

    /// <summary>A white dot fading smoothly to transparent at its rim: the particle billboard.</summary>
    public static TextureData SoftDot(int size = 64) =>
        Cached("softdot", size, s => Radial(s, "softdot", 255, d => Smooth(1f - d) * Smooth(1f - d)));

    /// <summary>A dark disc, densest in the middle and soft at the edge: the blob shadow under a figure.</summary>
    public static TextureData BlobShadow(int size = 64) =>
        Cached("blobshadow", size, s => Radial(s, "blobshadow", 0, d => 0.55f * Smooth(System.Math.Clamp((1f - d) / 0.6f, 0f, 1f))));

    /// <summary>A white disc with an antialiased rim.</summary>
    public static TextureData Disc(int size = 64) =>
        Cached("disc", size, s => Radial(s, "disc", 255, d => System.Math.Clamp((1f - d) * s * 0.5f, 0f, 1f)));

    private static TextureData Cached(string kind, int size, Func<int, TextureData> make) =>
        cache.GetOrAdd((kind, System.Math.Clamp(size, 2, 1024)), k => make(k.Item2));

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    /// <summary>A square of one grey level whose alpha depends on the distance from the centre (0 there, 1 at the rim).</summary>
    private static TextureData Radial(int size, string name, byte grey, Func<float, float> alpha)
    {
        var px = new byte[size * size * 4];
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x - c) / (size * 0.5f), dy = (y - c) / (size * 0.5f);
                float d = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
                int o = (y * size + x) * 4;
                px[o] = px[o + 1] = px[o + 2] = grey;
                px[o + 3] = (byte)System.Math.Clamp((int)MathF.Round(alpha(d) * 255f), 0, 255);
            }
        }
        return new TextureData(size, size, px, name);
    }
}
