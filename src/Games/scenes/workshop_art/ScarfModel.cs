using System.Numerics;
using Tarvelock.Engine.Animation;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;
using Tarvelock.Games.Stations;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games.Scenes.WorkshopArt;

/// <summary>
/// A knitted scarf made of short pieces along its length. Its "param" winds it round the neck: at 0
/// one end lies on the chest and the rest hangs off the neck, rolled up at its end; as it rises the
/// scarf unrolls and wraps round the neck, the free part sweeping round with it; at 1 it is wound
/// one and a quarter times with both ends hanging down the front.
/// </summary>
internal static class ScarfModel
{
    public const int Pieces = 30;

    /// <summary>The neck, in the scarf object's space: its centre height and the radius the scarf lies at.</summary>
    private const float NeckY = 0.03f;
    private const float NeckRadius = 0.19f;

    private const float WoundTurns = 1.25f;
    private const float StartTail = 0.14f;
    private const float EndTail = 0.26f;

    /// <summary>The most of the scarf that hangs free; the rest is still rolled up at its end.</summary>
    private const float MaxFree = 0.34f;

    private static float WoundLength => WoundTurns * MathF.Tau * NeckRadius;
    private static float Length => StartTail + WoundLength + EndTail;

    // The pieces' names, made once rather than for every toy of every level.
    private static readonly string[] PieceNames = Enumerable.Range(1, Pieces).Select(i => "Scarf Piece " + i).ToArray();
    private static readonly string[] FringeNames = ["Scarf Fringe 1", "Scarf Fringe 2"];

    /// <summary>A scarf's meshes, which only its colour decides.</summary>
    internal sealed record Look(Mesh Plain, Mesh Striped, Mesh Fringe, Mesh Roll);

    // The looks by scarf colour: the same in every level, never changed, so made once for the
    // process. Only so many colours are kept.
    private const int MaxLooks = 64;
    private static readonly Dictionary<Color, Look> looks = new();

    /// <summary>
    /// The scarf of a plush toy, to be shown when its toy's scarf is tied. A level builds every toy
    /// kind but shows one, so the pieces are knitted when the scarf is first switched on
    /// (<see cref="ScarfKnit"/>); until then it is the scarf with its animator and nothing to draw.
    /// </summary>
    public static GameObject Build(ToyKindData kind, Transform toy)
    {
        var scarf = new GameObject("Scarf", toy);
        scarf.Transform.LocalPosition = new Vector3(0f, 0.07f, 0f);
        var pieces = new Transform[Pieces];
        var ends = new Transform[3];
        // First on the object, so the pieces are there before the animator first poses them.
        var knit = scarf.AddComponent<ScarfKnit>();
        (knit.look, knit.pieces, knit.ends) = (LookOf(kind.Scarf), pieces, ends);

        scarf.AddComponent<Animator>().Controller = Controller();
        scarf.AddComponent<Scarf>();
        scarf.SetActive(false);
        return scarf;
    }

    /// <summary>The current host's scarf controller, kept from level to level.</summary>
    private sealed class KeptController
    {
        public AnimatorController? tie;
    }

    /// <summary>
    /// The scarf's controller: its clip lays the pieces its animator's <see cref="ScarfKnit"/> holds,
    /// so one controller serves every scarf of every level.
    /// </summary>
    private static AnimatorController Controller()
    {
        var kept = HostLocal<KeptController>.Value ??= new KeptController();
        if (kept.tie != null) return kept.tie;
        var clip = new AnimationClip("Tie scarf", 1f)
        {
            Pose = static pose =>
            {
                if (pose.Animator.GetComponent<ScarfKnit>() is { } knit) Place(pose.NormalizedTime, knit.pieces, knit.ends, pose);
            },
        };
        var controller = new AnimatorController("Scarf").AddFloat(WorkshopAnimator.PARAM);
        controller.AddScrubbedState("Tie", clip, WorkshopAnimator.PARAM);
        return kept.tie = controller;
    }

    /// <summary>Makes the pieces, the two fringed ends and the roll under <paramref name="scarf"/>, laid as at "param" 0.</summary>
    internal static void Knit(Transform scarf, Look look, Transform[] pieces, Transform[] ends)
    {
        for (int i = 0; i < Pieces; i++)
        {
            var r = new GameObject(PieceNames[i], scarf).AddComponent<MeshRenderer>();
            r.Mesh = i % 6 < 2 ? look.Striped : look.Plain;
            r.SharedMaterial = ToyModels.Solid;
            pieces[i] = r.Transform;
        }
        for (int e = 0; e < 2; e++)
        {
            var r = new GameObject(FringeNames[e], scarf).AddComponent<MeshRenderer>();
            r.Mesh = look.Fringe;
            r.SharedMaterial = ToyModels.Solid;
            ends[e] = r.Transform;
        }
        var roll = new GameObject("Scarf Roll", scarf).AddComponent<MeshRenderer>();
        roll.Mesh = look.Roll;
        roll.SharedMaterial = ToyModels.Solid;
        ends[2] = roll.Transform;
        Place(0f, pieces, ends, null);
    }

    private static Look LookOf(Color scarf)
    {
        lock (looks)
        {
            if (looks.TryGetValue(scarf, out var known)) return known;
        }
        var stripe = Color.Lerp(scarf, Color.White, 0.55f);
        float piece = Length / Pieces;
        var look = new Look(
            PieceMesh(piece, scarf, "Scarf piece"),
            PieceMesh(piece, stripe, "Scarf stripe"),
            new MeshKit()
                .Box(new Vector3(-0.022f, 0f, 0.0f), new Vector3(0.012f, 0.05f, 0.012f), stripe)
                .Box(new Vector3(0f, 0f, 0.0f), new Vector3(0.012f, 0.055f, 0.012f), stripe)
                .Box(new Vector3(0.022f, 0f, 0.0f), new Vector3(0.012f, 0.05f, 0.012f), stripe)
                .Build("Scarf fringe")!,
            new MeshKit()
                .Cylinder(new Vector3(0f, -0.04f, 0f), 1f, 0.08f, scarf, 12)
                .Cylinder(new Vector3(0f, -0.042f, 0f), 0.55f, 0.084f, stripe, 12)
                .Build("Scarf roll")!);
        lock (looks)
        {
            // Another host may have made the same look meanwhile: every scarf draws the first one kept.
            if (looks.TryGetValue(scarf, out var known)) return known;
            if (looks.Count < MaxLooks) looks[scarf] = look;
        }
        return look;
    }

    private static Mesh PieceMesh(float length, Color color, string name) => new MeshKit()
        // Longer than its share, so neighbouring pieces overlap round the bends.
        .Box(Vector3.Zero, new Vector3(0.03f, 0.075f, length * 1.35f), color)
        .Box(new Vector3(0f, 0.03f, 0f), new Vector3(0.034f, 0.012f, length * 1.3f), Color.Lerp(color, Color.Black, 0.12f))
        .Build(name)!;

    /// <summary>
    /// Lays the pieces, the two fringed ends and the roll along the scarf's path for <paramref name="param"/>:
    /// through the animator's <paramref name="pose"/> while it plays, straight onto the transforms without one.
    /// </summary>
    private static void Place(float param, Transform[] pieces, Transform[] ends, AnimationPose? pose)
    {
        float step = Length / pieces.Length;
        float visible = StartTail + Mathx.Clamp01(param) * WoundLength + MaxFree;
        for (int i = 0; i < pieces.Length; i++)
        {
            float s = (i + 0.5f) * step;
            var (p, dir) = PathAt(param, MathF.Min(s, visible));
            Set(pose, pieces[i], p, Orient(p, dir), s <= visible ? Vector3.One : Vector3.Zero);
        }
        var (start, startDir) = PathAt(param, 0f);
        Set(pose, ends[0], start + startDir * 0.03f + new Vector3(0f, -0.02f, 0f), Rotations.LookRotation(Vector3.UnitZ), Vector3.One);
        bool rolled = visible < Length;
        var (end, endDir) = PathAt(param, MathF.Min(Length, visible));
        Set(pose, ends[1], end + endDir * 0.03f, Orient(end, endDir) * Rotations.Euler(90f, 0f, 0f), rolled ? Vector3.Zero : Vector3.One);
        // The roll holds what is still to unwind; its axis runs across the scarf's width.
        float radius = rolled ? MathF.Sqrt((Length - visible) * 0.01f / MathF.PI + 0.0004f) : 0f;
        Set(pose, ends[2], end + endDir * radius, Orient(end, endDir), new Vector3(radius, 1f, radius));
    }

    private static void Set(in AnimationPose? pose, Transform t, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (pose is not { } p)
        {
            t.LocalPosition = position;
            t.LocalRotation = rotation;
            t.LocalScale = scale;
            return;
        }
        p.SetLocalPosition(t, position);
        p.SetLocalRotation(t, rotation);
        p.SetLocalScale(t, scale);
    }

    private static Quaternion Orient(Vector3 p, Vector3 dir)
    {
        var outward = new Vector3(p.X, 0f, p.Z);
        var up = MathF.Abs(dir.Y) > 0.8f ? (outward.LengthSquared() > 1e-6f ? Vector3.Normalize(outward) : -Vector3.UnitZ) : Vector3.UnitY;
        return Rotations.LookRotation(dir, up);
    }

    /// <summary>
    /// The point at length <paramref name="s"/> along the scarf and its direction there: first the
    /// end on the chest, then the part wound so far round the neck, then the free part, which leaves
    /// the neck along it and droops, hanging straighter the further the winding has gone.
    /// </summary>
    private static (Vector3 Point, Vector3 Direction) PathAt(float param, float s)
    {
        float p = Mathx.Clamp01(param);
        const float startAngle = -MathF.PI * 0.5f - 0.35f; // front, a little to the toy's right (screen left)
        var neckStart = Helix(startAngle, 0f);
        if (s < StartTail)
        {
            // The first end hangs down the chest from where the winding starts.
            var top = neckStart;
            var point = top + new Vector3(0f, -(StartTail - s), -0.02f);
            return (point, Vector3.Normalize(new Vector3(0f, 1f, 0.05f)));
        }
        float wound = p * WoundLength;
        float along = s - StartTail;
        if (along <= wound)
        {
            float a = startAngle + along / NeckRadius;
            var point = Helix(a, along / WoundLength);
            var ahead = Helix(a + 0.01f, (along + 0.01f * NeckRadius) / WoundLength) - point;
            return (point, Vector3.Normalize(ahead));
        }
        // The free part: off the neck along the winding's direction, drooping under its weight.
        float endAngle = startAngle + wound / NeckRadius;
        var from = Helix(endAngle, wound / WoundLength);
        var tangent = Vector3.Normalize(Helix(endAngle + 0.01f, (wound + 0.01f * NeckRadius) / WoundLength) - from);
        float free = along - wound;
        float hang = 0.6f + 0.4f * p * p * p;
        var outward = Vector3.Normalize(new Vector3(from.X, 0f, from.Z));
        var dir0 = Vector3.Normalize(Vector3.Lerp(tangent * 0.6f + outward * 0.45f, -Vector3.UnitY, hang));
        var droop = new Vector3(0f, -0.9f * (1f - hang) * free * free, 0f);
        var pointFree = from + dir0 * free + droop;
        var dirFree = Vector3.Normalize(dir0 + new Vector3(0f, -1.8f * (1f - hang) * free, 0f));
        return (pointFree, dirFree);
    }

    /// <summary>The winding round the neck: angle <paramref name="a"/> about the neck, rising a little as it goes (<paramref name="t"/> 0 to 1).</summary>
    private static Vector3 Helix(float a, float t) =>
        new(MathF.Cos(a) * NeckRadius, NeckY - 0.035f + 0.07f * t, MathF.Sin(a) * NeckRadius);
}

/// <summary>Knits a scarf's pieces when the scarf is first switched on (components wake with their object).</summary>
internal sealed class ScarfKnit : Component
{
    internal ScarfModel.Look look = null!;
    internal Transform[] pieces = [];
    internal Transform[] ends = [];

    protected override void Awake() => ScarfModel.Knit(Transform, look, pieces, ends);
}
