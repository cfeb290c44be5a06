using Tarvelock.Engine.Math;

namespace Tarvelock.Engine.Rendering;

/// <summary>
/// How a surface is shaded: its colour (alpha below 1 makes it transparent), whether the lights
/// shade it, a glow added on top, and whether it blends additively. Shared by reference: renderers
/// that hold the same material change together (see <see cref="Renderer.Material"/>).
/// </summary>
public sealed class Material : IColored
{
    /// <summary>A lit material of <paramref name="color"/>.</summary>
    public Material(Color color) => Color = color;

    /// <summary>A lit white material.</summary>
    public Material() : this(Color.White) { }

    /// <summary>The base colour, multiplied with the mesh's vertex colours; alpha is the opacity.</summary>
    public Color Color { get; set; }

    /// <summary>Shaded by the ambient and key lights (default). False draws <see cref="Color"/> as it is.</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Colour added after lighting (a glow that ignores the lights); black for none.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>Blends by adding to what is behind (glows, sparkles); drawn after opaque surfaces without writing depth.</summary>
    public bool Additive { get; set; }

    /// <summary>Both faces are drawn (thin planes, quads seen from behind).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>An optional texture, sampled with the mesh's texture coordinates and multiplied with the colour.</summary>
    public TextureData? Texture { get; set; }

    /// <summary>True when it must be blended and drawn back to front: alpha below 1 or additive.</summary>
    public bool Transparent => Color.A < 1f || Additive;

    /// <summary>The colour's alpha (the opacity), for fades.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(System.Math.Clamp(value, 0f, 1f));
    }

    /// <summary>A material shaded by the lights.</summary>
    public static Material Create(Color color) => new(color);

    /// <summary>A material drawn in its flat colour, ignoring the lights.</summary>
    public static Material Unlit(Color color) => new(color) { Lit = false };

    /// <summary>An unlit, additive material for glows and light rays.</summary>
    public static Material Glow(Color color) => new(color) { Lit = false, Additive = true };

    /// <summary>A separate copy with the same settings.</summary>
    public Material Clone() => (Material)MemberwiseClone();
}
