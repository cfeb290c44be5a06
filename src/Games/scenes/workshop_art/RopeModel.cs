using System.Numerics;
using Tarvelock.Engine.Animation;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;
using Tarvelock.Games.Stations;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games.Scenes.WorkshopArt;

/// <summary>
/// A balloon's rope at its knot, in the knot's space (+z runs down along the nozzle). Its "param"
/// ties it: the loop round the balloon's neck winds twice as it pulls tight, the curly string that
/// hangs beside the nozzle swings round the knot with it, and the bow springs out at the end.
/// </summary>
internal static class RopeModel
{
    /// <summary>
    /// The rope of a balloon, to be tied once the balloon is pumped. A level builds every toy kind
    /// but shows one, so the coil, the string and the bow are put on when the balloon is first
    /// switched on (<see cref="RopeParts"/>, first on the rope); until then it is the rope with its
    /// animator and nothing to draw.
    /// </summary>
    public static GameObject Build(ToyKindData kind, Transform balloon)
    {
        var rope = new GameObject("Rope", balloon);
        rope.Transform.LocalPosition = new Vector3(0f, 0f, -0.02f);
        var parts = rope.AddComponent<RopeParts>();
        // The parts' meshes are made with the first level, not in the level that first shows the balloon.
        (parts.coil, parts.curl, parts.bow) = Meshes(kind);
        rope.AddComponent<Animator>().Controller = Controller();
        rope.AddComponent<BalloonRope>();
        return rope;
    }

    /// <summary>The coil's, the curly string's and the bow's meshes in the rope's colour.</summary>
    private static (Mesh? Coil, Mesh String, Mesh? Bow) Meshes(ToyKindData kind)
    {
        var color = kind.Scarf;
        var coil = KeptMeshes.Once("rope/Rope coil", color, static tint =>
        {
            var dark = Color.Lerp(tint, Color.Black, 0.2f);
            return new MeshKit()
                .Torus(Vector3.Zero, 0.05f, 0.011f, tint, 14, 4, new Vector3(90f, 0f, 0f))
                .Torus(new Vector3(0f, 0f, 0.018f), 0.05f, 0.011f, dark, 14, 4, new Vector3(90f, 0f, 0f))
                .Build("Rope coil");
        });
        var curl = StringMesh(color, Color.Lerp(kind.Scarf, Color.Black, 0.2f));
        var bow = KeptMeshes.Once("rope/Rope bow", color, static tint =>
        {
            var dark = Color.Lerp(tint, Color.Black, 0.2f);
            return new MeshKit()
                .Torus(new Vector3(-0.035f, -0.055f, 0.02f), 0.028f, 0.008f, tint, 10, 4, new Vector3(0f, 90f, 30f))
                .Torus(new Vector3(0.035f, -0.055f, 0.02f), 0.028f, 0.008f, tint, 10, 4, new Vector3(0f, 90f, -30f))
                .Sphere(new Vector3(0f, -0.052f, 0.02f), 0.014f, dark, null, 6, 4)
                .Build("Rope bow");
        });
        return (coil, curl, bow);
    }

    /// <summary>Puts the coil, the string on its orbit and the bow under <paramref name="rope"/>, in that order, as at "param" 0.</summary>
    internal static void AddParts(Transform rope, Mesh? coilMesh, Mesh curlMesh, Mesh? bowMesh)
    {
        var coil = Solid("Coil", rope, coilMesh);
        var orbit = new GameObject("String Orbit", rope);
        var stringRenderer = new GameObject("String", orbit.Transform).AddComponent<MeshRenderer>();
        stringRenderer.Mesh = curlMesh;
        stringRenderer.SharedMaterial = ToyModels.Solid;
        var bow = Solid("Bow", rope, bowMesh);

        coil.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        coil.Transform.LocalPosition = new Vector3(0f, 0f, 0.1f);
        bow.Transform.LocalScale = Vector3.Zero;
    }

    // The curly strings made so far, by their colours: the string only turns with its orbit and is
    // never reshaped, so every level's balloon of a colour draws the same one. Only so many colours
    // are kept, so content that changes every time cannot fill memory.
    private const int MaxStrings = 64;
    private static readonly Dictionary<(Color, Color), Mesh> strings = new();

    /// <summary>The string that curls out from the knot over the pump's top towards the front (−y here), drooping a little.</summary>
    private static Mesh StringMesh(Color color, Color shade)
    {
        lock (strings)
        {
            if (strings.TryGetValue((color, shade), out var kept)) return kept;
        }
        var curl = new TubeMesh(44, 6, color, shade, 4, "Rope string");
        for (int i = 0; i < curl.Rings; i++)
        {
            float t = i / (curl.Rings - 1f);
            float a = t * MathF.Tau * 2.5f;
            float r = 0.02f * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.3f));
            curl.Centres[i] = new Vector3(MathF.Cos(a) * r + 0.03f * t, -0.045f - 0.2f * t, 0.01f + 0.07f * MathF.Pow(t, 1.5f) + MathF.Sin(a) * r);
            curl.Radii[i] = 0.0075f;
        }
        curl.Rebuild();
        lock (strings)
        {
            // Another host may have made the same string meanwhile: every host draws the kept one.
            if (strings.TryGetValue((color, shade), out var first)) return first;
            if (strings.Count < MaxStrings) strings.Add((color, shade), curl.Mesh);
        }
        return curl.Mesh;
    }

    /// <summary>The current host's rope controller, kept from level to level.</summary>
    private sealed class KeptController
    {
        public AnimatorController? tie;
    }

    /// <summary>
    /// The rope's controller: its clip finds the coil, the string's orbit and the bow as the first
    /// three children of the animator's object, so one controller serves every level's balloons.
    /// </summary>
    private static AnimatorController Controller()
    {
        var kept = HostLocal<KeptController>.Value ??= new KeptController();
        if (kept.tie != null) return kept.tie;
        var clip = new AnimationClip("Tie knot", 1f)
        {
            Pose = static pose =>
            {
                var rope = pose.Animator.Transform;
                PoseRope(pose, pose.NormalizedTime, rope.GetChild(0), rope.GetChild(1), rope.GetChild(2));
            },
        };
        var controller = new AnimatorController("Rope").AddFloat(WorkshopAnimator.PARAM);
        controller.AddScrubbedState("Tie", clip, WorkshopAnimator.PARAM);
        return kept.tie = controller;
    }

    private static void PoseRope(AnimationPose pose, float param, Transform coil, Transform orbit, Transform bow)
    {
        float p = Mathx.Clamp01(param);
        // The loop slides up from the nozzle onto the neck and pulls tight, turning as it is wound.
        float s = Mathx.Lerp(2f, 0.85f, p);
        pose.SetLocalScale(coil, new Vector3(s, s, 1f));
        pose.SetLocalPosition(coil, new Vector3(0f, 0f, Mathx.Lerp(0.1f, 0.02f, p)));
        pose.SetLocalEuler(coil, 0f, 0f, -p * 720f);
        // The string goes round the knot with the finger (counterclockwise seen from the front), and swings out as it goes.
        pose.SetLocalEuler(orbit, 0f, 0f, -p * 720f);
        pose.SetLocalScale(orbit, new Vector3(1f + 0.4f * MathF.Sin(MathF.PI * p), 1f, 1f));
        // The bow springs out over the last stretch, overshooting a little.
        float b = Mathx.Clamp01((p - 0.82f) / 0.18f);
        float pop = b <= 0f ? 0f : 1f + 0.25f * MathF.Sin(b * MathF.PI) ;
        pose.SetLocalScale(bow, new Vector3(b * pop));
    }

    private static GameObject Solid(string name, Transform parent, Mesh? mesh)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = ToyModels.Solid;
        return go;
    }
}

/// <summary>Puts a rope's coil, string and bow on when its balloon is first shown (components wake with their object, this one first).</summary>
internal sealed class RopeParts : Component
{
    internal Mesh? coil;
    internal Mesh curl = null!;
    internal Mesh? bow;

    protected override void Awake() => RopeModel.AddParts(Transform, coil, curl, bow);
}
