using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;

namespace Tarvelock.Engine.Rendering;

/// <summary>
/// What there is to draw in a host: the enabled cameras, lights, renderers, particle systems and
/// text meshes, each registered while it is enabled on an active object. A scene load empties it.
/// <para>
/// A frame, as a backend draws it (<c>host.GetSystem&lt;RenderWorld&gt;()</c>): for each camera of
/// <see cref="CollectCameras"/>, clear to its colour if it clears, then draw what
/// <see cref="CollectVisible(Camera, List{Renderer}, float)"/> gives: opaque materials first, then
/// blob shadows (<see cref="Renderer.CastsShadow"/>) at <see cref="GroundHeight"/>, then transparent
/// ones far to near (<see cref="SortBackToFront{T}"/>), additive ones without writing depth; then
/// particles as camera-facing billboards of their <see cref="ParticleSystem.Sprite"/>, and text meshes.
/// A lit surface's colour is vertex colour × material colour × (<see cref="AmbientColor"/> +
/// <see cref="KeyColor"/> × max(0, n · −<see cref="KeyDirection"/>)) + emission; an unlit one skips
/// the lights.
/// </para>
/// </summary>
public sealed class RenderWorld : IEngineSystem
{
    /// <summary>Ambient colour used when the scene has no ambient light.</summary>
    public static readonly Color DefaultAmbient = new(0.45f, 0.45f, 0.5f);

    /// <summary>Key-light colour used when the scene has no directional light.</summary>
    public static readonly Color DefaultKeyColor = new(0.75f, 0.72f, 0.68f);

    /// <summary>Key-light direction used when the scene has no directional light: down, ahead and to the right.</summary>
    public static readonly Vector3 DefaultKeyDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));

    private readonly List<Camera> cameras = new(4);
    private readonly List<Light> lights = new(4);
    private readonly List<Renderer> renderers = new(256);
    private readonly List<ParticleSystem> particleSystems = new(32);
    private readonly List<TextMesh> textMeshes = new(16);

    /// <summary>Height (world y) of the ground that blob shadows fall on.</summary>
    public float GroundHeight { get; set; }

    /// <summary>After the other systems: it only keeps registries.</summary>
    public int Order => 900;

    /// <summary>Enabled cameras, in the order they were switched on.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>Enabled lights.</summary>
    public IReadOnlyList<Light> Lights => lights;

    /// <summary>Enabled mesh renderers and skinned meshes.</summary>
    public IReadOnlyList<Renderer> Renderers => renderers;

    /// <summary>Enabled particle systems.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;

    /// <summary>Enabled text meshes.</summary>
    public IReadOnlyList<TextMesh> TextMeshes => textMeshes;

    /// <summary>The first enabled camera marked main, else the first enabled camera; null when none.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].IsMain) return cameras[i];
            }
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>The first enabled ambient light, or null.</summary>
    public Light? AmbientLight => FirstOfKind(LightKind.Ambient);

    /// <summary>The first enabled directional light, or null.</summary>
    public Light? KeyLight => FirstOfKind(LightKind.Directional);

    /// <summary>The ambient light's colour × intensity, or <see cref="DefaultAmbient"/>.</summary>
    public Color AmbientColor => AmbientLight?.EffectiveColor ?? DefaultAmbient;

    /// <summary>The key light's colour × intensity, or <see cref="DefaultKeyColor"/>.</summary>
    public Color KeyColor => KeyLight?.EffectiveColor ?? DefaultKeyColor;

    /// <summary>The direction the key light travels, or <see cref="DefaultKeyDirection"/>.</summary>
    public Vector3 KeyDirection => KeyLight?.Direction ?? DefaultKeyDirection;

    /// <summary>The enabled cameras sorted by <see cref="Camera.Depth"/> into <paramref name="output"/> (cleared first).</summary>
    public void CollectCameras(List<Camera> output)
    {
        output.Clear();
        output.AddRange(cameras);
        // Insertion sort: few cameras, stable, no allocation.
        for (int i = 1; i < output.Count; i++)
        {
            var c = output[i];
            int j = i - 1;
            while (j >= 0 && output[j].Depth > c.Depth) { output[j + 1] = output[j]; j--; }
            output[j + 1] = c;
        }
    }

    /// <summary>
    /// The renderers with a mesh whose world box meets the camera's view volume and lies within
    /// <paramref name="maxDistance"/> of it, into <paramref name="output"/> (cleared first). Allocates nothing.
    /// </summary>
    public void CollectVisible(Camera camera, List<Renderer> output, float maxDistance = float.PositiveInfinity) =>
        CollectVisible(renderers, camera, output, maxDistance, static r => r.BaseMesh is { TriangleCount: > 0 });

    /// <summary>The particle systems with live particles in view, into <paramref name="output"/> (cleared first).</summary>
    public void CollectVisible(Camera camera, List<ParticleSystem> output, float maxDistance = float.PositiveInfinity) =>
        CollectVisible(particleSystems, camera, output, maxDistance, static p => p.ParticleCount > 0);

    /// <summary>The non-empty text meshes in view, into <paramref name="output"/> (cleared first).</summary>
    public void CollectVisible(Camera camera, List<TextMesh> output, float maxDistance = float.PositiveInfinity) =>
        CollectVisible(textMeshes, camera, output, maxDistance, static t => t.Text.Length > 0);

    private static void CollectVisible<T>(List<T> source, Camera camera, List<T> output, float maxDistance, Func<T, bool> hasContent)
        where T : IWorldBounded
    {
        output.Clear();
        var frustum = camera.Frustum;
        var eye = camera.Position;
        float max2 = maxDistance * maxDistance;
        for (int i = 0; i < source.Count; i++)
        {
            var item = source[i];
            if (!hasContent(item)) continue;
            var b = item.WorldBounds;
            if (Vector3.DistanceSquared(b.ClosestPoint(eye), eye) > max2) continue;
            if (frustum.Intersects(b)) output.Add(item);
        }
    }

    /// <summary>
    /// Sorts what is drawn (renderers, particle systems) far to near by the distance of their box centres from <paramref name="eye"/>,
    /// for blending transparent surfaces. Allocates nothing.
    /// </summary>
    public static void SortBackToFront<T>(List<T> items, Vector3 eye) where T : IWorldBounded
    {
        for (int i = 1; i < items.Count; i++)
        {
            var r = items[i];
            float d = Vector3.DistanceSquared(r.WorldBounds.Center, eye);
            int j = i - 1;
            while (j >= 0 && Vector3.DistanceSquared(items[j].WorldBounds.Center, eye) < d)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = r;
        }
    }

    /// <summary>Empties every registry before the old scene's objects go.</summary>
    public void SceneUnloading()
    {
        cameras.Clear();
        lights.Clear();
        foreach (var r in renderers) r.worldIndex = -1;
        renderers.Clear();
        particleSystems.Clear();
        textMeshes.Clear();
    }

    internal void Add(Camera c) => AddOnce(cameras, c);
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(Light l) => AddOnce(lights, l);
    internal void Remove(Light l) => lights.Remove(l);
    // Renderers are many (a runner level holds hundreds): each knows its slot, so joining and leaving
    // cost the same however many there are. Their order does not matter.
    internal void Add(Renderer r)
    {
        int i = r.worldIndex;
        if (i >= 0 && i < renderers.Count && renderers[i] == r) return;
        r.worldIndex = renderers.Count;
        renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        int i = r.worldIndex;
        if (i < 0 || i >= renderers.Count || renderers[i] != r) return;
        var last = renderers[^1];
        renderers[i] = last;
        last.worldIndex = i;
        renderers.RemoveAt(renderers.Count - 1);
        r.worldIndex = -1;
    }
    internal void Add(ParticleSystem p) => AddOnce(particleSystems, p);
    internal void Remove(ParticleSystem p) => particleSystems.Remove(p);
    internal void Add(TextMesh t) => AddOnce(textMeshes, t);
    internal void Remove(TextMesh t) => textMeshes.Remove(t);

    private static void AddOnce<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }

    private Light? FirstOfKind(LightKind kind)
    {
        for (int i = 0; i < lights.Count; i++)
        {
            if (lights[i].Kind == kind) return lights[i];
        }
        return null;
    }
}
