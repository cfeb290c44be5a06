using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;

namespace Tarvelock.Games.Scenes.WorkshopArt;

/// <summary>The workshop's particle effects: each starts inactive and plays when switched on.</summary>
internal static class WorkshopEffects
{
    /// <summary>Celebration sparkles round the finished toy on the counter.</summary>
    public static GameObject Sparkle(Transform parent, Vector3 at) => Effect("Particle Sparkle", parent, at, ps =>
    {
        ps.Looping = true;
        ps.Rate = 30f;
        ps.Lifetime = 1.1f;
        ps.Speed = 0.9f;
        ps.SpeedVariation = 0.5f;
        ps.StartSize = 0.07f;
        ps.StartColor = new Color(1f, 0.9f, 0.4f);
        ps.StartColor2 = new Color(1f, 0.6f, 0.85f);
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.35f;
        ps.Sprite = ParticleSprite.SoftDot;
        ps.Additive = true;
    }, template: false);

    /// <summary>Coins bursting up and falling: when the end screen is left, and for a watched shop video.</summary>
    public static GameObject Cash(Transform parent, Vector3 at)
    {
        var template = new Template("Particle Cash", go => Configure(go, ps =>
        {
            ps.Looping = false;
            ps.Duration = 0.4f;
            ps.BurstOnPlay = 40;
            ps.Rate = 0f;
            ps.Lifetime = 1.4f;
            ps.Speed = 2.6f;
            ps.SpeedVariation = 0.8f;
            ps.StartSize = 0.09f;
            ps.StartColor = new Color(1f, 0.8f, 0.2f);
            ps.StartColor2 = new Color(1f, 0.92f, 0.5f);
            ps.GravityModifier = 0.6f;
            ps.ConeAngle = 35f;
            ps.Sprite = ParticleSprite.Disc;
        }));
        var go = template.Instantiate(parent);
        go.Transform.Position = at;
        go.Transform.Rotation = Rotations.Euler(-90f, 0f, 0f);
        go.SetActive(false);
        return go;
    }

    /// <summary>A puff of stuffing where the toy burst.</summary>
    public static GameObject Stuffing(Transform parent, Vector3 at) => Effect("Fail Stuffing", parent, at, ps =>
    {
        ps.Looping = false;
        ps.Duration = 0.3f;
        ps.BurstOnPlay = 60;
        ps.Rate = 0f;
        ps.Lifetime = 1.6f;
        ps.LifetimeVariation = 0.4f;
        ps.Speed = 2.2f;
        ps.SpeedVariation = 1.2f;
        ps.StartSize = 0.12f;
        ps.StartSizeVariation = 0.06f;
        ps.StartColor = WorkshopPalette.Cotton;
        ps.GravityModifier = 0.25f;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.2f;
    }, template: false);

    private static GameObject Effect(string name, Transform parent, Vector3 at, Action<ParticleSystem> setup, bool template)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = at;
        Configure(go, setup);
        go.SetActive(false);
        return go;
    }

    private static void Configure(GameObject go, Action<ParticleSystem> setup)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = true;
        ps.MaxParticles = 120;
        setup(ps);
    }
}
