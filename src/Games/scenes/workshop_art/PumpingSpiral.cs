using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games.Scenes.WorkshopArt;

/// <summary>
/// The pumping spiral: while the toy's fill is in the perfect zone a glowing ribbon winds up round
/// the toy, arrows climb along it and sparkles rise, all turning about the toy. The screens say
/// when it is wanted (<see cref="GameCanvas.SpiralActive"/>) and spin its root about its z axis,
/// which points up; it fades in and out and sizes itself to the toy on the pump.
/// </summary>
internal sealed class PumpingSpiral : Component
{
    public const float Turns = 2.25f;
    public const int ArrowCount = 9;

    public Transform body = null!;
    public Transform ribbon = null!;
    public Material ribbonMaterial = null!;
    public Material arrowMaterial = null!;
    public Transform[] arrows = [];
    public Transform[] sparkles = [];

    public const int SparkleCount = 14;

    private Color ribbonColor;
    private Color arrowColor;
    private float fade = -1f;
    private float climb;
    private int sizedFor = -1;
    private float radius = 0.3f;
    private float height = 0.6f;

    /// <summary>How far shown, 0 to 1.</summary>
    public float Fade => MathF.Max(0f, fade);

    // The ribbon, arrow and twinkle never change and are the same in every level: made once for the
    // process and drawn by every level's spiral, with the parts' names.
    private static readonly Lazy<Mesh> keptRibbon = new(RibbonMesh);
    private static readonly Lazy<Mesh> keptArrow = new(ArrowMesh);
    private static readonly Lazy<Mesh> keptSparkle = new(SparkleMesh);
    private static readonly string[] ArrowNames = Enumerable.Range(1, ArrowCount).Select(i => "Arrow " + i).ToArray();
    private static readonly string[] SparkleNames = Enumerable.Range(1, SparkleCount).Select(i => "Sparkle " + i).ToArray();

    public static Transform Build(Transform parent)
    {
        var go = new GameObject("Spiral", parent);
        go.Transform.Position = Workbench.Nozzle;
        // Local z points up: the screens' spin about z turns the spiral round the toy.
        go.Transform.Rotation = Rotations.Euler(-90f, 0f, 0f);
        var spiral = go.AddComponent<PumpingSpiral>();

        var body = new GameObject("Spiral Body", go.Transform);
        spiral.body = body.Transform;
        // Blended rather than added: the wall behind is light, so a glow alone would wash out.
        spiral.ribbonMaterial = new Material(Color.FromHex("#FFC83A").WithAlpha(0.9f)) { Lit = false, DoubleSided = true };
        spiral.arrowMaterial = new Material(Color.White.WithAlpha(0.95f)) { Lit = false, DoubleSided = true };
        var ribbon = new GameObject("Ribbon", body.Transform).AddComponent<MeshRenderer>();
        ribbon.Mesh = keptRibbon.Value;
        ribbon.SharedMaterial = spiral.ribbonMaterial;
        spiral.ribbon = ribbon.Transform;

        spiral.arrows = Pieces(ArrowNames, keptArrow.Value, spiral.arrowMaterial, body.Transform);
        // Sparkles rising round the toy: placed by their own fixed pattern, not by the game's random numbers.
        spiral.sparkles = Pieces(SparkleNames, keptSparkle.Value, spiral.arrowMaterial, body.Transform);
        body.SetActive(false);
        return go.Transform;
    }

    /// <summary>One drawn piece per name under <paramref name="parent"/>, all of one mesh and material.</summary>
    private static Transform[] Pieces(string[] names, Mesh mesh, Material material, Transform parent)
    {
        var pieces = new Transform[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            var piece = new GameObject(names[i], parent).AddComponent<MeshRenderer>();
            piece.Mesh = mesh;
            piece.SharedMaterial = material;
            pieces[i] = piece.Transform;
        }
        return pieces;
    }

    protected override void Start()
    {
        ribbonColor = ribbonMaterial.Color;
        arrowColor = arrowMaterial.Color;
        SetFade(0f);
    }

    protected override void LateUpdate()
    {
        var canvas = GameCanvas.instance;
        bool wanted = canvas != null && canvas.SpiralActive;
        float dt = Time.DeltaTime;
        if (wanted) SizeToToy();
        float target = wanted ? 1f : 0f;
        if (target != fade) SetFade(Mathx.MoveTowards(MathF.Max(0f, fade), target, 5f * dt));
        if (fade <= 0f) return;

        // The arrows climb the ribbon, fading in at its foot and out at its top.
        climb = (climb + dt * 0.45f) % 1f;
        // A gentle breathing, so it reads as alive even at rest.
        float pulse = 1f + 0.04f * MathF.Sin((float)Time.GameTime * 9f);
        var scale = new Vector3(radius * pulse, radius * pulse, height);
        ribbon.LocalScale = scale;
        for (int i = 0; i < arrows.Length; i++)
        {
            float t = (climb + i / (float)arrows.Length) % 1f;
            PlaceOnHelix(arrows[i], t, scale);
            float s = 0.35f + 0.65f * MathF.Sin(MathF.PI * t);
            arrows[i].LocalScale = new Vector3(s);
        }
        float now = (float)Time.GameTime;
        for (int i = 0; i < sparkles.Length; i++)
        {
            // Each rises from the foot to the top in its own time, at its own angle, twinkling.
            float period = 0.9f + 0.37f * (i % 5);
            float t = (now / period + i * 0.618f) % 1f;
            float a = i * 2.39996f + t * 1.2f;
            float r = radius * (1.05f + 0.25f * ((i * 7) % 3) / 2f);
            sparkles[i].LocalPosition = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, t * height * 1.1f);
            float twinkle = MathF.Sin(MathF.PI * t) * (0.6f + 0.4f * MathF.Sin(now * 17f + i));
            sparkles[i].LocalScale = new Vector3(MathF.Max(0.01f, twinkle));
            if (Camera.Main is { } camera)
                sparkles[i].Rotation = Rotations.LookRotation(Vector3.Normalize(camera.Transform.Position - sparkles[i].Position));
        }
    }

    /// <summary>A four-pointed twinkle in the xy plane.</summary>
    private static Mesh SparkleMesh()
    {
        const float l = 0.045f, w = 0.01f;
        Vector3[] positions =
        [
            Vector3.Zero, new(0f, l, 0f), new(w, w, 0f), new(l, 0f, 0f), new(w, -w, 0f),
            new(0f, -l, 0f), new(-w, -w, 0f), new(-l, 0f, 0f), new(-w, w, 0f),
        ];
        int[] indices = [0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 5, 0, 5, 6, 0, 6, 7, 0, 7, 8, 0, 8, 1];
        return new Mesh(positions, indices, name: "Spiral sparkle");
    }

    private void SetFade(float value)
    {
        fade = value;
        bool shown = value > 0f;
        if (body.GameObject.ActiveSelf != shown) body.GameObject.SetActive(shown);
        ribbonMaterial.Color = ribbonColor.WithAlpha(ribbonColor.A * value);
        arrowMaterial.Color = arrowColor.WithAlpha(arrowColor.A * value);
    }

    /// <summary>Fits the spiral round the toy on the pump once per level: its footprint and height.</summary>
    private void SizeToToy()
    {
        var manager = GameManager.instance;
        if (manager == null || manager.toyIndex == sizedFor || manager.toyIndex >= manager.balloons.Length) return;
        sizedFor = manager.toyIndex;
        var renderer = manager.balloons[sizedFor].GetComponentInChildren<Renderer>();
        if (renderer == null) return;
        var bounds = renderer.WorldBounds;
        var size = bounds.Max - bounds.Min;
        radius = MathF.Max(size.X, size.Z) * 0.5f + 0.05f;
        height = MathF.Max(0.3f, bounds.Max.Y - Workbench.Nozzle.Y + 0.05f);
        Transform.Position = new Vector3(bounds.Center.X, Workbench.Nozzle.Y - 0.02f, bounds.Center.Z);
    }

    /// <summary>Puts an arrow on the helix scaled by <paramref name="scale"/> at <paramref name="t"/>, pointing along it and facing out.</summary>
    private static void PlaceOnHelix(Transform arrow, float t, Vector3 scale)
    {
        var p = Helix(t, 0f) * scale;
        var ahead = (Helix(MathF.Min(1f, t + 0.01f), 0f) - Helix(MathF.Max(0f, t - 0.01f), 0f)) * scale;
        arrow.LocalPosition = p * new Vector3(1.04f, 1.04f, 1f);
        var outward = new Vector3(p.X, p.Y, 0f);
        arrow.LocalRotation = Rotations.LookRotation(Vector3.Normalize(outward), Vector3.Normalize(ahead));
    }

    /// <summary>The unit helix (radius 1 at the foot narrowing to 0.8, height 1) in the spiral's space, z up; <paramref name="lift"/> moves along z.</summary>
    private static Vector3 Helix(float t, float lift)
    {
        float a = t * Turns * MathF.Tau;
        float r = 1f - 0.2f * t;
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, t + lift);
    }

    /// <summary>A band winding up the unit helix, bright in its middle and fading at both ends.</summary>
    private static Mesh RibbonMesh()
    {
        const int steps = 120;
        const float halfWidth = 0.028f;
        var positions = new Vector3[(steps + 1) * 2];
        var colors = new Color[positions.Length];
        var indices = new int[steps * 6];
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            positions[i * 2] = Helix(t, -halfWidth);
            positions[i * 2 + 1] = Helix(t, halfWidth);
            float edge = MathF.Min(1f, MathF.Min(t, 1f - t) * 6f);
            var c = Color.White.WithAlpha(edge);
            colors[i * 2] = colors[i * 2 + 1] = c;
            if (i == steps) continue;
            int b = i * 2, k = i * 6;
            indices[k] = b; indices[k + 1] = b + 1; indices[k + 2] = b + 2;
            indices[k + 3] = b + 1; indices[k + 4] = b + 3; indices[k + 5] = b + 2;
        }
        return new Mesh(positions, indices, colors: colors, name: "Spiral ribbon");
    }

    /// <summary>A flat chevron in the xy plane pointing along +y, seen along z.</summary>
    private static Mesh ArrowMesh()
    {
        const float w = 0.05f, h = 0.045f, t = 0.02f;
        Vector3[] positions =
        [
            new(0f, h, 0f), new(w, 0f, 0f), new(w - t, -t, 0f),
            new(0f, h - t * 1.6f, 0f), new(-w + t, -t, 0f), new(-w, 0f, 0f),
        ];
        int[] indices = [0, 1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 5];
        return new Mesh(positions, indices, name: "Spiral arrow");
    }
}
