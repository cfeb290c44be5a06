using System.Numerics;
using Tarvelock.Engine.Animation;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;
using Tarvelock.Games.Stations;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games.Scenes.WorkshopArt;

/// <summary>
/// The vacuum hose: a canister on the bench feeds a hose up to a swivel head on a stand; from the
/// swivel a corrugated hose of fixed length hangs to a rigid wand with the flared mouth. The
/// animator's "param" poses the mouth (it reaches far at 0, near at 0.9, lifts above) and with it
/// the hose's joints, points along the hose's curve (<see cref="PointAt"/>); the <see cref="Sucker"/>
/// swings the swivel and makes it tremble, and the hose drawn through the joints lags a little
/// behind the swing and springs back.
/// </summary>
internal static class Hose
{
    /// <summary>Length of the hanging hose from the swivel to the wand: the closer the mouth, the more it bows.</summary>
    public const float Length = 1.85f;

    /// <summary>The rigid wand between the hose and the mouth, along the mouth's axis.</summary>
    public const float WandLength = 0.2f;

    public const float Radius = 0.042f;

    /// <summary>The points the hose is drawn through between the swivel and the wand.</summary>
    public const int Joints = 12;

    public static Sucker Build(Transform parent, Transform insideCenter, float insideRadius)
    {
        var pivot = Workbench.HosePivot;
        BuildStandAndCanister(parent);

        var go = new GameObject("Hose", parent);
        go.Transform.Position = pivot;
        var root = new GameObject("Hose Root", go.Transform);
        root.Transform.LocalRotation = Rotations.Euler(-90f, 0f, 0f);
        // The swivel collar turns and trembles with the root.
        Solid("Swivel", root.Transform, KeptMeshes.Once("hose/Hose swivel", static () => new MeshKit()
            .Cylinder(new Vector3(0f, 0f, -0.05f), 0.07f, 0.1f, WorkshopPalette.MetalDark, 12, new Vector3(-90f, 0f, 0f))
            .Torus(new Vector3(0f, 0f, -0.045f), 0.065f, 0.014f, WorkshopPalette.Metal, 12, 4, new Vector3(90f, 0f, 0f))
            .Cylinder(new Vector3(0f, 0f, -0.11f), 0.05f, 0.07f, WorkshopPalette.HoseMouth, 10, new Vector3(-90f, 0f, 0f))
            .Build("Hose swivel")));

        var end = new GameObject("Hose End", root.Transform);
        // The mouth's local −y runs up into the wand (the cotton's path climbs it).
        Solid("Mouth", end.Transform, KeptMeshes.Once("hose/Hose mouth", static () => new MeshKit()
            .Cylinder(new Vector3(0f, -WandLength, 0f), 0.036f, WandLength, WorkshopPalette.Metal, 10)
            .Cylinder(new Vector3(0f, -WandLength - 0.02f, 0f), 0.05f, 0.05f, WorkshopPalette.HoseMouth, 10)
            .Torus(new Vector3(0f, -0.09f, 0f), 0.04f, 0.008f, WorkshopPalette.MetalDark, 10, 4)
            .Frustum(new Vector3(0f, -0.03f, 0f), 0.04f, 0.09f, 0.11f, WorkshopPalette.HoseMouth, 14)
            .Torus(new Vector3(0f, 0.08f, 0f), 0.088f, 0.012f, WorkshopPalette.PumpButton, 14, 4)
            .Build("Hose mouth")));

        go.AddComponent<Animator>().Controller = Controller();
        PoseEnd(1f, end.Transform);

        var tubeObject = new GameObject("Hose Tube", parent);
        var tube = TubeMesh.Take(Joints * 5 + 1, 9, WorkshopPalette.Hose, WorkshopPalette.HoseMouth, 3, "Hose tube");
        var renderer = tubeObject.AddComponent<MeshRenderer>();
        renderer.Mesh = tube.Mesh;
        renderer.SharedMaterial = ToyModels.Solid;
        var look = tubeObject.AddComponent<HoseLook>();
        look.tube = tube;
        look.root = root.Transform;
        look.end = end.Transform;
        look.Refit(0f);

        var sucker = go.AddComponent<Sucker>();
        look.sucker = sucker;
        sucker.hoseRoot = root.Transform;
        sucker.hoseEnd = end.Transform;
        sucker.insideCenter = insideCenter;
        sucker.insideCenterRadius = insideRadius;
        return sucker;
    }

    /// <summary>
    /// Where the hose runs for a "param", at <paramref name="t"/> from the swivel (0) to the wand's
    /// top (1), in the root's space (−z hangs down, +y reaches towards the camera). The hose has a
    /// fixed length, so it bows out sideways and sags when the mouth comes close and runs nearly
    /// straight when it reaches far.
    /// </summary>
    public static Vector3 PointAt(float param, float t)
    {
        var mouth = Workbench.MouthLocal(param);
        var top = mouth + new Vector3(0f, 0f, WandLength);
        float chord = top.Length();
        float bow = MathF.Sqrt(3f * chord * MathF.Max(0.02f, Length - chord) / 8f);
        var side = Vector3.Normalize(new Vector3(1f, 0f, -0.45f)) * bow;
        var c1 = new Vector3(0f, top.Y * 0.3f, 0.1f) + side * 1.15f;
        var c2 = top + new Vector3(0f, 0f, 0.45f) + side * 0.8f;
        return TubeMesh.Bezier(Vector3.Zero, c1, c2, top, t);
    }

    /// <summary>The current host's hose controllers, kept from level to level.</summary>
    private sealed class KeptController
    {
        public AnimatorController? bend;
    }

    /// <summary>
    /// The hose's controller: its clip finds the mouth through the animator it plays on (the root,
    /// then the swivel and the end under it), so one controller serves every level's hose.
    /// </summary>
    private static AnimatorController Controller()
    {
        var kept = HostLocal<KeptController>.Value ??= new KeptController();
        if (kept.bend != null) return kept.bend;
        var clip = new AnimationClip("Bend", 1f) { Pose = static pose => PoseEnd(pose.NormalizedTime, pose.Animator.Transform.GetChild(0).GetChild(1)) };
        var controller = new AnimatorController("Hose").AddFloat(WorkshopAnimator.PARAM, 1f);
        controller.AddScrubbedState("Bend", clip, WorkshopAnimator.PARAM);
        return kept.bend = controller;
    }

    /// <summary>Puts the hose's end (the mouth) where "param" <paramref name="param"/> has it, in the root's space.</summary>
    private static void PoseEnd(float param, Transform end)
    {
        end.LocalPosition = Workbench.MouthLocal(param);
        end.LocalRotation = Rotations.Euler(-90f, 0f, 0f);
    }

    // The stand and canister never move or change, and are the same in every level: merged once
    // for the process and drawn by every level's stand.
    private static readonly Lazy<Mesh> standMesh = new(() => StandAndCanisterMesh(Workbench.HosePivot));

    private static void BuildStandAndCanister(Transform parent) => Solid("Hose Stand", parent, standMesh.Value);

    private static Mesh StandAndCanisterMesh(Vector3 pivot)
    {
        float top = Workbench.TableTop;
        var pole = new Vector3(pivot.X, top, pivot.Z + 0.1f);
        var canister = new Vector3(pivot.X + 0.75f, top, pivot.Z - 0.05f);
        // The supply hose from the canister's inlet up over the back to the swivel head.
        var supply = new TubeMesh(40, 10, WorkshopPalette.Hose, WorkshopPalette.HoseMouth, 3, "Supply hose");
        var from = canister + new Vector3(-0.13f, 0.48f, -0.13f);
        var to = new Vector3(pivot.X + 0.08f, pivot.Y + 0.09f, pivot.Z + 0.05f);
        for (int i = 0; i < supply.Rings; i++)
        {
            float t = i / (supply.Rings - 1f);
            supply.Centres[i] = TubeMesh.Bezier(from, from + new Vector3(0f, 0.5f, 0f), to + new Vector3(0.45f, 0.1f, 0.05f), to, t);
            supply.Radii[i] = TubeMesh.Corrugated(i, Radius * 0.9f, 3);
        }
        supply.Rebuild();
        // One mesh for all that stands still, so it is one draw.
        return new MeshKit()
            .Add(supply.Mesh, Matrix4x4.Identity, WorkshopPalette.Hose)
            // The stand: a weighted foot, a pole and the swivel head the hose hangs from.
            .Cylinder(pole, 0.16f, 0.04f, WorkshopPalette.MetalDark, 14)
            .Cylinder(pole + new Vector3(0f, 0.04f, 0f), 0.028f, pivot.Y - top + 0.06f, WorkshopPalette.Metal, 10)
            .Box(new Vector3(pivot.X, pivot.Y + 0.09f, pivot.Z + 0.05f), new Vector3(0.16f, 0.1f, 0.2f), WorkshopPalette.Hose)
            .Box(new Vector3(pivot.X, pivot.Y + 0.145f, pivot.Z + 0.05f), new Vector3(0.18f, 0.02f, 0.22f), WorkshopPalette.HoseMouth)
            // The vacuum canister on its wheels, with its lid, handle and power light.
            .Sphere(canister + new Vector3(0.1f, 0.32f, -0.17f), 0.025f, Color.FromHex("#7CFF8A"), null, 8, 4)
            .Cylinder(canister + new Vector3(0f, 0.04f, 0f), 0.2f, 0.4f, WorkshopPalette.Hose, 16)
            .Cylinder(canister + new Vector3(0f, 0.44f, 0f), 0.21f, 0.05f, WorkshopPalette.HoseMouth, 16)
            .Torus(canister + new Vector3(0f, 0.2f, 0f), 0.205f, 0.012f, WorkshopPalette.Cream, 16, 4)
            .Torus(canister + new Vector3(0f, 0.54f, 0f), 0.07f, 0.016f, WorkshopPalette.MetalDark, 10, 4, new Vector3(90f, 0f, 0f))
            .Sphere(canister + new Vector3(-0.12f, 0.04f, -0.12f), 0.04f, WorkshopPalette.Eye, null, 8, 4)
            .Sphere(canister + new Vector3(0.12f, 0.04f, -0.12f), 0.04f, WorkshopPalette.Eye, null, 8, 4)
            .Sphere(canister + new Vector3(0f, 0.04f, 0.15f), 0.04f, WorkshopPalette.Eye, null, 8, 4)
            .Cylinder(canister + new Vector3(-0.13f, 0.4f, -0.13f), 0.05f, 0.08f, WorkshopPalette.HoseMouth, 10)
            .Build("Hose stand")!;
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

/// <summary>
/// Draws the hanging hose as one corrugated tube through the swivel, the joints and the wand, after
/// the animator has posed the mouth: the joints lie on the hose's curve for the hose's reach (the
/// <see cref="Sucker"/>'s "param", which the animator poses with). The joints in the middle lag behind a swing and
/// spring back, as a heavy hose would; the ends stay where the rules put them.
/// </summary>
internal sealed class HoseLook : Component
{
    public TubeMesh tube = null!;
    public Transform root = null!;
    public Transform end = null!;

    /// <summary>The hose's rules, whose reach places the joints; until it is there, the reach the hose is built with.</summary>
    public Sucker? sucker;

    private Vector3[] points = [];
    private Vector3[] lastTarget = [];
    private Vector3[] offset = [];
    private Vector3[] velocity = [];
    private Vector3[] shown = [];
    private bool started;
    private bool settling;
    private bool drawn;

    private const float Stiffness = 70f;
    private const float Damping = 7f;
    private const float MaxOffset = 0.25f;

    protected override void Start() => drawn = GameHost.Current.Backend.IsInteractive;

    // The level is over: the tube goes back for the next level's hose.
    protected override void OnDestroy() => TubeMesh.Give(tube);

    // Only what is drawn needs the tube: a headless run leaves it as it was built.
    protected override void LateUpdate()
    {
        if (drawn) Refit(Time.DeltaTime);
    }

    /// <summary>Refits the tube to the joints, advancing the lag by <paramref name="dt"/> seconds (none for 0).</summary>
    public void Refit(float dt)
    {
        // The swivel, the joints but the last, and the hose's end just inside the wand's top.
        const int n = Hose.Joints;
        float reach = sucker?.animParam ?? 1f;
        if (points.Length != n + 1)
        {
            points = new Vector3[n + 1];
            lastTarget = new Vector3[n + 1];
            offset = new Vector3[n + 1];
            velocity = new Vector3[n + 1];
            shown = new Vector3[n + 1];
        }
        points[0] = root.Position;
        for (int i = 0; i < n - 1; i++) points[i + 1] = root.TransformPoint(Hose.PointAt(reach, (i + 1f) / n));
        points[n] = end.TransformPoint(new Vector3(0f, -Hose.WandLength + 0.03f, 0f));
        Lag(dt);
        // Nothing to refit when the hose hangs as it was drawn last (it trembles only now and then).
        if (started && !settling && points.AsSpan().SequenceEqual(shown)) return;
        Array.Copy(points, shown, points.Length);
        var inverse = Matrix4x4.Invert(Transform.LocalToWorld, out var m) ? m : Matrix4x4.Identity;
        for (int i = 0; i < points.Length; i++) points[i] = Vector3.Transform(points[i], inverse);
        TubeMesh.SampleThrough(points, tube.Centres);
        for (int i = 0; i < tube.Rings; i++) tube.Radii[i] = TubeMesh.Corrugated(i, Hose.Radius, 3);
        tube.Rebuild();
    }

    /// <summary>Lets the middle of the hose trail behind its joints' motion, with a damped spring back.</summary>
    private void Lag(float dt)
    {
        int last = points.Length - 1;
        if (!started || dt <= 0f)
        {
            // The first fit, or one with no time passing, draws the hose where its joints are.
            started = true;
            Array.Copy(points, lastTarget, points.Length);
            Array.Clear(offset);
            Array.Clear(velocity);
            settling = false;
            return;
        }
        dt = MathF.Min(dt, 1f / 20f);
        settling = false;
        for (int i = 1; i < last; i++)
        {
            var target = points[i];
            var moved = target - lastTarget[i];
            lastTarget[i] = target;
            if (moved.LengthSquared() > 0.25f) { offset[i] = velocity[i] = Vector3.Zero; continue; }
            float weight = MathF.Sin(MathF.PI * i / last);
            offset[i] -= moved * weight * 0.6f;
            velocity[i] += (-Stiffness * offset[i] - Damping * velocity[i]) * dt;
            offset[i] += velocity[i] * dt;
            float length = offset[i].Length();
            if (length > MaxOffset) offset[i] *= MaxOffset / length;
            if (length < 1e-4f && velocity[i].LengthSquared() < 1e-6f) offset[i] = velocity[i] = Vector3.Zero;
            else settling = true;
            points[i] = target + offset[i];
        }
    }
}
