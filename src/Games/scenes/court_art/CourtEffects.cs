using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;

namespace Tarvelock.Games.Scenes.CourtArt;

/// <summary>The throne room's particle systems: torch flames, candle flames and the dust in the windows' light.</summary>
internal static class CourtEffects
{
    private static readonly Quaternion Upwards = Rotations.LookRotation(Vector3.UnitY, Vector3.UnitZ);

    /// <summary>Shrinks towards the end of a flame's life.</summary>
    private static float Dwindle(float t) => 1f - 0.75f * t;

    private static readonly ColorGradient flameFade = new(
        (0f, Color.White.WithAlpha(0.2f)), (0.12f, Color.White), (0.55f, new Color(1f, 0.7f, 0.5f, 0.85f)), (1f, new Color(1f, 0.4f, 0.2f, 0f)));

    private static readonly ColorGradient moteFade = new(
        (0f, Color.White.WithAlpha(0f)), (0.25f, Color.White.WithAlpha(0.55f)), (0.75f, Color.White.WithAlpha(0.55f)), (1f, Color.White.WithAlpha(0f)));

    /// <summary>A torch's flame, rising from <paramref name="position"/>; stopped until the court lights it.</summary>
    public static ParticleSystem Flame(string name, Transform parent, Vector3 position, float scale = 1f)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        go.Transform.Rotation = Upwards;
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.MaxParticles = 48;
        ps.Rate = 34f * scale;
        ps.Lifetime = 0.55f;
        ps.LifetimeVariation = 0.15f;
        ps.Speed = 0.75f * scale;
        ps.SpeedVariation = 0.2f * scale;
        ps.StartSize = 0.26f * scale;
        ps.StartSizeVariation = 0.06f * scale;
        ps.StartColor = CourtPalette.FlameCore;
        ps.StartColor2 = CourtPalette.FlameOuter;
        ps.SizeOverLife = Dwindle;
        ps.ColorOverLife = flameFade;
        ps.Shape = ParticleShape.Cone;
        ps.ShapeRadius = 0.06f * scale;
        ps.ConeAngle = 10f;
        ps.Additive = true;
        return ps;
    }

    /// <summary>A candle's small flame.</summary>
    public static ParticleSystem CandleFlame(string name, Transform parent, Vector3 position)
    {
        var ps = Flame(name, parent, position, 0.42f);
        ps.Rate = 16f;
        ps.Lifetime = 0.45f;
        ps.MaxParticles = 16;
        return ps;
    }

    /// <summary>
    /// Motes drifting in a shaft of window light: a long thin box from the window down to the floor,
    /// always running, its start colour the room's light.
    /// </summary>
    public static ParticleSystem Ray(string name, Transform parent, Vector3 from, Vector3 to, float width)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = (from + to) * 0.5f;
        var along = to - from;
        // The box's z runs across the shaft (its flight direction), x across, y along the shaft.
        var across = Vector3.Cross(Vector3.UnitY, along);
        if (across.LengthSquared() < 1e-6f) across = Vector3.UnitX;
        go.Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(across), Vector3.Normalize(along));
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = true;
        ps.MaxParticles = 40;
        ps.Rate = 7f;
        ps.Lifetime = 5f;
        ps.LifetimeVariation = 1.5f;
        ps.Speed = 0.04f;
        ps.SpeedVariation = 0.04f;
        ps.StartSize = 0.07f;
        ps.StartSizeVariation = 0.03f;
        ps.StartColor = CourtPalette.Morning;
        ps.ColorOverLife = moteFade;
        ps.GravityModifier = -0.002f;
        ps.Shape = ParticleShape.Box;
        ps.BoxSize = new Vector3(width * 0.6f, along.Length() * 0.9f, width * 0.4f);
        ps.Additive = true;
        return ps;
    }
}
