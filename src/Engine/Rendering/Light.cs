using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;

namespace Tarvelock.Engine.Rendering;

/// <summary>The kinds of light the lit shading knows.</summary>
public enum LightKind
{
    /// <summary>Light from everywhere, tinting every lit surface alike.</summary>
    Ambient,

    /// <summary>Parallel light (the sun, a key light) shining along the transform's forward axis.</summary>
    Directional,
}

/// <summary>
/// A light of the scene. <see cref="RenderWorld.AmbientLight"/> and <see cref="RenderWorld.KeyLight"/>
/// pick the first enabled light of each kind; the games blend the ambient colour for the time of day.
/// </summary>
public sealed class Light : Component, IColored
{
    /// <summary>Ambient or directional.</summary>
    public LightKind Kind { get; set; } = LightKind.Directional;

    /// <summary>The light's colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>A factor on the colour.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels (the transform's forward, +z).</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>Colour × intensity, alpha 1: what the shading uses.</summary>
    public Color EffectiveColor => new(Color.R * Intensity, Color.G * Intensity, Color.B * Intensity);

    /// <summary>Registers with the render world.</summary>
    protected internal override void OnEnable() => GameObject.Host.GetSystem<RenderWorld>().Add(this);

    /// <summary>Leaves the render world.</summary>
    protected internal override void OnDisable() => GameObject.Host.GetSystem<RenderWorld>().Remove(this);
}
