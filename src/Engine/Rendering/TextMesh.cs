using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;

namespace Tarvelock.Engine.Rendering;

/// <summary>Where a line of text sits relative to its anchor point.</summary>
public enum TextAlignment
{
    /// <summary>The text starts at the anchor.</summary>
    Left,

    /// <summary>The text is centred on the anchor.</summary>
    Center,

    /// <summary>The text ends at the anchor.</summary>
    Right,
}

/// <summary>
/// Text drawn in the 3D scene at its transform's position, vertically centred there. It either faces
/// the camera (a billboard) or lies in its transform's xy plane, read from −z (fixed).
/// </summary>
public sealed class TextMesh : Component, IColored, IWorldBounded
{
    private string text = "";

    /// <summary>The text; lines break at '\n'. Null becomes empty.</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (value == text) return;
            text = value;
            Version++;
        }
    }

    /// <summary>Bumped when <see cref="Text"/> changes, so a backend can cache what it prepared for it.</summary>
    public int Version { get; private set; }

    /// <summary>The text's colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Height of one line in world units (before the transform's scale).</summary>
    public float Size { get; set; } = 0.5f;

    /// <summary>Horizontal placement relative to the anchor.</summary>
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Turned towards the camera every frame (default); false keeps the transform's orientation.</summary>
    public bool FacesCamera { get; set; } = true;

    /// <summary>A generous world box around the text, for culling (glyphs taken as wide as they are tall).</summary>
    public Bounds WorldBounds
    {
        get
        {
            int longest = 0, lines = 1, run = 0;
            foreach (char c in text)
            {
                if (c == '\n') { lines++; run = 0; continue; }
                longest = System.Math.Max(longest, ++run);
            }
            var scale = Transform.LossyScale;
            float s = Size * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            float r = s * MathF.Max(longest, lines);
            return new Bounds(Transform.Position, new Vector3(r));
        }
    }

    /// <summary>Registers with the render world.</summary>
    protected internal override void OnEnable() => GameObject.Host.GetSystem<RenderWorld>().Add(this);

    /// <summary>Leaves the render world.</summary>
    protected internal override void OnDisable() => GameObject.Host.GetSystem<RenderWorld>().Remove(this);
}
