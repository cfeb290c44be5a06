using System.Numerics;
using Tarvelock.Engine.Animation;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Physics;
using Tarvelock.Engine.Rendering;
using Tarvelock.Games.Stations;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games.Scenes.WorkshopArt;

/// <summary>
/// The workbench: a table with the air pump in the middle (its button, handle and wheel, one for
/// each way of pumping), the tray of cotton balls to the right with the vacuum hose hanging over it
/// from its stand, and the pumping spiral behind the toy's seat.
/// </summary>
internal static class Workbench
{
    public const float TableTop = 0.5f;

    /// <summary>The top of the nozzle: a balloon's knot sits here, a plush toy's seat too.</summary>
    public static readonly Vector3 Nozzle = new(0f, 1.0f, 0f);

    /// <summary>The hose's pivot, high behind the tray; the hose reaches from it towards the camera.</summary>
    public static readonly Vector3 HosePivot = new(1.5f, 1.6f, 2.3f);

    /// <summary>The tray's inside: centre and half size in x and z.</summary>
    public static readonly Vector3 TrayCenter = new(1.5f, TableTop, 1.12f);
    public static readonly Vector2 TrayHalf = new(0.33f, 0.33f);

    public const float BallRadius = 0.035f;
    public const int BallCount = 44;

    /// <summary>Height of the hose's mouth over the tray while it sucks.</summary>
    public const float MouthHeight = TableTop + 0.1f;

    /// <summary>Reach of the mouth from the pivot: far at "param" 0, near at 0.9, lifted off the tray above that.</summary>
    public const float ReachFar = 1.6f;
    public const float ReachNear = 0.72f;

    public static Vector3 MouthLocal(float param)
    {
        float p = Mathx.Clamp01(param);
        float reach = Mathx.Lerp(ReachFar, ReachNear, p / 0.9f);
        float lift = p > 0.9f ? (p - 0.9f) / 0.1f * 0.45f : 0f;
        return new Vector3(0f, reach, -(HosePivot.Y - MouthHeight) + lift);
    }

    public static void BuildTable(Transform parent)
    {
        var table = new GameObject("Workbench Table", parent);
        var r = table.AddComponent<MeshRenderer>();
        r.Mesh = new MeshKit()
            .Box(new Vector3(0.7f, TableTop - 0.05f, 1.1f), new Vector3(3.6f, 0.1f, 2.8f), WorkshopPalette.Wood)
            .Box(new Vector3(0.7f, TableTop - 0.12f, -0.28f), new Vector3(3.6f, 0.06f, 0.04f), WorkshopPalette.WoodDark)
            .Box(new Vector3(-0.9f, 0.2f, 0f), new Vector3(0.12f, 0.5f, 0.12f), WorkshopPalette.WoodDark)
            .Box(new Vector3(2.3f, 0.2f, 0f), new Vector3(0.12f, 0.5f, 0.12f), WorkshopPalette.WoodDark)
            .Box(new Vector3(0.7f, 1.6f, 2.6f), new Vector3(4.4f, 3.2f, 0.1f), WorkshopPalette.Wall)
            .Box(new Vector3(0.7f, 0.06f, 1f), new Vector3(6f, 0.12f, 6f), WorkshopPalette.Floor)
            .Build("Workbench");
        r.SharedMaterial = ToyModels.Solid;
        var top = new GameObject("Table Top", parent);
        top.Transform.Position = new Vector3(0.7f, TableTop - 0.05f, 1.1f);
        top.AddComponent<BoxCollider>().Size = new Vector3(3.6f, 0.1f, 2.8f);
    }

    /// <summary>The pump with its three moving parts; the level's toy picks which one is shown.</summary>
    public static Pump BuildPump(Transform parent)
    {
        var go = new GameObject("Pump", parent);
        go.Transform.Position = new Vector3(0f, TableTop, 0f);
        var body = go.AddComponent<MeshRenderer>();
        body.Mesh = new MeshKit()
            .Box(new Vector3(0f, 0.2f, 0f), new Vector3(0.5f, 0.4f, 0.5f), WorkshopPalette.PumpBody)
            .Box(new Vector3(0f, 0.02f, 0f), new Vector3(0.58f, 0.04f, 0.58f), WorkshopPalette.MetalDark)
            .Cylinder(new Vector3(0f, 0.4f, 0f), 0.07f, 0.08f, WorkshopPalette.Metal, 10)
            .Cylinder(new Vector3(0f, 0.48f, 0f), 0.035f, 0.02f, WorkshopPalette.MetalDark, 8)
            .Build("Pump body");
        body.SharedMaterial = ToyModels.Solid;
        var pump = go.AddComponent<Pump>();

        // Press and hold: a big round button on the front that sinks in.
        var button = Part("Button", go.Transform, new Vector3(0f, 0.2f, -0.3f), new MeshKit()
            .Cylinder(new Vector3(0f, 0f, 0f), 0.11f, 0.08f, WorkshopPalette.PumpButton, 14, new Vector3(-90f, 0f, 0f))
            .Build("Button"));

        // Slide: a T-handle in a tube on the right that is pulled down.
        var slideKit = new GameObject("Slide Tube", go.Transform);
        slideKit.Transform.LocalPosition = new Vector3(0.36f, 0f, 0f);
        Part("Tube", slideKit.Transform, Vector3.Zero, new MeshKit()
            .Cylinder(Vector3.Zero, 0.05f, 0.55f, WorkshopPalette.Metal, 10)
            .Build("Tube"));
        var mount = new GameObject("Handle Mount", slideKit.Transform);
        mount.Transform.LocalPosition = new Vector3(0f, 0.95f, 0f);
        var handle = Part("Handle", mount.Transform, Vector3.Zero, new MeshKit()
            .Cylinder(new Vector3(0f, -0.45f, 0f), 0.022f, 0.45f, WorkshopPalette.MetalDark, 8)
            .Box(new Vector3(0f, 0.02f, 0f), new Vector3(0.28f, 0.06f, 0.07f), WorkshopPalette.PumpButton)
            .Build("Handle"));

        // Valve: a wheel on the front that turns about its own axis.
        var wheel = Part("Wheel", go.Transform, new Vector3(0f, 0.2f, -0.29f), new MeshKit()
            .Torus(Vector3.Zero, 0.15f, 0.025f, WorkshopPalette.PumpButton, 16, 6, new Vector3(90f, 0f, 0f))
            .Box(Vector3.Zero, new Vector3(0.3f, 0.03f, 0.02f), WorkshopPalette.MetalDark)
            .Box(Vector3.Zero, new Vector3(0.03f, 0.3f, 0.02f), WorkshopPalette.MetalDark)
            .Sphere(new Vector3(0.15f, 0f, -0.02f), 0.035f, WorkshopPalette.FailDark, null, 6, 4)
            .Build("Wheel"));

        pump.typeParts = [button, handle, wheel];
        pump.typeDecor = [null, slideKit, null];
        pump.buttonTran = button.Transform;
        return pump;
    }


    private static GameObject Part(string name, Transform parent, Vector3 local, Mesh? mesh)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = local;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = ToyModels.Solid;
        return go;
    }

    /// <summary>
    /// The vacuum hose on its stand: a chain of segments from the pivot to the mouth along a curve
    /// posed by the animator's "param" (the mouth reaches far at 0, near at 0.9, lifts above),
    /// swung about the vertical by the <see cref="Sucker"/>.
    /// </summary>
    public static Sucker BuildHose(Transform parent, Transform insideCenter, float insideRadius)
    {
        var stand = new GameObject("Hose Stand", parent);
        var sr = stand.AddComponent<MeshRenderer>();
        sr.Mesh = new MeshKit()
            .Cylinder(new Vector3(HosePivot.X, TableTop, HosePivot.Z + 0.08f), 0.03f, HosePivot.Y - TableTop + 0.12f, WorkshopPalette.MetalDark, 8)
            .Box(new Vector3(HosePivot.X, HosePivot.Y + 0.1f, HosePivot.Z + 0.04f), new Vector3(0.14f, 0.12f, 0.14f), WorkshopPalette.Hose)
            .Box(new Vector3(HosePivot.X, TableTop + 0.02f, HosePivot.Z + 0.08f), new Vector3(0.3f, 0.04f, 0.3f), WorkshopPalette.MetalDark)
            .Build("Hose stand");
        sr.SharedMaterial = ToyModels.Solid;

        var go = new GameObject("Hose", parent);
        go.Transform.Position = HosePivot;
        var root = new GameObject("Hose Root", go.Transform);
        root.Transform.LocalRotation = Rotations.Euler(-90f, 0f, 0f);

        const int segments = 12;
        var segmentMesh = new MeshKit().Cylinder(Vector3.Zero, 0.045f, 1f, WorkshopPalette.Hose, 10, new Vector3(90f, 0f, 0f)).Build("Hose segment");
        var ringMesh = new MeshKit().Torus(Vector3.Zero, 0.048f, 0.012f, WorkshopPalette.HoseMouth, 10, 4, new Vector3(90f, 0f, 0f)).Build("Hose ring");
        var pieces = new Transform[segments];
        for (int i = 0; i < segments; i++)
        {
            var piece = new GameObject("Segment " + (i + 1), root.Transform);
            var r = piece.AddComponent<MeshRenderer>();
            r.Mesh = segmentMesh;
            r.SharedMaterial = ToyModels.Solid;
            var ring = new GameObject("Ring", piece.Transform);
            var rr = ring.AddComponent<MeshRenderer>();
            rr.Mesh = ringMesh;
            rr.SharedMaterial = ToyModels.Solid;
            pieces[i] = piece.Transform;
        }
        var end = new GameObject("Hose End", root.Transform);
        var mouth = new GameObject("Mouth", end.Transform);
        var mr = mouth.AddComponent<MeshRenderer>();
        mr.Mesh = new MeshKit()
            .Frustum(new Vector3(0f, -0.02f, 0f), 0.05f, 0.085f, 0.1f, WorkshopPalette.HoseMouth, 12)
            .Build("Hose mouth");
        mr.SharedMaterial = ToyModels.Solid;

        var clip = new AnimationClip("Bend", 1f) { Pose = pose => PoseHose(pose.NormalizedTime, pieces, end.Transform) };
        var controller = new AnimatorController("Hose").AddFloat(WorkshopAnimator.PARAM, 1f);
        controller.AddScrubbedState("Bend", clip, WorkshopAnimator.PARAM);
        go.AddComponent<Animator>().Controller = controller;
        PoseHose(1f, pieces, end.Transform);

        var sucker = go.AddComponent<Sucker>();
        sucker.hoseRoot = root.Transform;
        sucker.hoseEnd = end.Transform;
        sucker.insideCenter = insideCenter;
        sucker.insideCenterRadius = insideRadius;
        return sucker;
    }

    /// <summary>
    /// Lays the segments along a curve from the pivot (straight down first) to the mouth, in the
    /// hose root's space where −z hangs down and +y reaches out; the mouth opens downwards.
    /// </summary>
    private static void PoseHose(float param, Transform[] pieces, Transform end)
    {
        var mouth = MouthLocal(param);
        var control = new Vector3(0f, mouth.Y * 0.15f, mouth.Z * 0.95f);
        int n = pieces.Length;
        var previous = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            float t = (i + 1f) / n;
            var point = Bezier(Vector3.Zero, control, mouth, t);
            var dir = point - previous;
            float length = dir.Length();
            pieces[i].LocalPosition = previous;
            pieces[i].LocalRotation = Rotations.LookRotation(dir / length, Vector3.UnitY);
            pieces[i].LocalScale = new Vector3(1f, 1f, length);
            previous = point;
        }
        end.LocalPosition = mouth;
        end.LocalRotation = Rotations.Euler(-90f, 0f, 0f);
    }

    private static Vector3 Bezier(Vector3 a, Vector3 b, Vector3 c, float t) =>
        (1 - t) * (1 - t) * a + 2f * t * (1 - t) * b + t * t * c;

    /// <summary>The tray with its walls and the cotton balls laid in it, to settle under physics.</summary>
    public static List<CottonBall> BuildTray(Transform parent, int count = BallCount)
    {
        var tray = new GameObject("Cotton Tray", parent);
        var tr = tray.AddComponent<MeshRenderer>();
        var c = TrayCenter;
        var h = TrayHalf;
        const float wall = 0.03f, height = 0.07f;
        var kit = new MeshKit().Box(new Vector3(c.X, c.Y + 0.01f, c.Z), new Vector3(h.X * 2f + 0.06f, 0.02f, h.Y * 2f + 0.06f), WorkshopPalette.Tray);
        var walls = new (Vector3 Center, Vector3 Size)[]
        {
            (new Vector3(c.X - h.X - wall * 0.5f, c.Y + height * 0.5f, c.Z), new Vector3(wall, height, h.Y * 2f + 2f * wall)),
            (new Vector3(c.X + h.X + wall * 0.5f, c.Y + height * 0.5f, c.Z), new Vector3(wall, height, h.Y * 2f + 2f * wall)),
            (new Vector3(c.X, c.Y + height * 0.5f, c.Z - h.Y - wall * 0.5f), new Vector3(h.X * 2f, height, wall)),
            (new Vector3(c.X, c.Y + height * 0.5f, c.Z + h.Y + wall * 0.5f), new Vector3(h.X * 2f, height, wall)),
        };
        foreach (var (center, size) in walls)
        {
            kit.Box(center, size, Color.Lerp(WorkshopPalette.Tray, Color.Black, 0.15f));
            var w = new GameObject("Tray Wall", tray.Transform);
            w.Transform.Position = center;
            w.AddComponent<BoxCollider>().Size = size;
        }
        tr.Mesh = kit.Build("Tray");
        tr.SharedMaterial = ToyModels.Solid;

        var ballMesh = MeshFactory.Sphere(BallRadius, 8, 6, flat: true);
        var cotton = new Material(WorkshopPalette.Cotton);
        var balls = new List<CottonBall>(count);
        // Laid out in rows with a little room between them, so they settle side by side; more than a
        // layer's worth go on top and roll into the gaps.
        const int perRow = 8, rows = 6;
        for (int i = 0; i < count; i++)
        {
            int layer = i / (perRow * rows);
            int inLayer = i % (perRow * rows);
            float x = c.X - h.X + BallRadius * 1.3f + (inLayer % perRow) * ((h.X * 2f - BallRadius * 2.6f) / (perRow - 1));
            float z = c.Z - h.Y + BallRadius * 1.3f + (inLayer / perRow) * ((h.Y * 2f - BallRadius * 2.6f) / (rows - 1));
            float jitter = ((i * 37) % 11 - 5) * 0.0008f;
            var ball = new GameObject("Cotton Ball " + (i + 1), tray.Transform);
            ball.Transform.Position = new Vector3(x + jitter, c.Y + BallRadius + 0.025f + layer * BallRadius * 2.2f, z - jitter);
            var r = ball.AddComponent<MeshRenderer>();
            r.Mesh = ballMesh;
            r.SharedMaterial = cotton;
            ball.AddComponent<SphereCollider>().Radius = BallRadius;
            var body = ball.AddComponent<Rigidbody>();
            body.Mass = 0.02f;
            body.Drag = 0.4f;
            balls.Add(ball.AddComponent<CottonBall>());
        }
        return balls;
    }

    /// <summary>The pumping spiral: a flat glowing spiral behind the toy's seat, facing the camera, turning on itself.</summary>
    public static Transform BuildSpiral(Transform parent)
    {
        var go = new GameObject("Spiral", parent);
        go.Transform.Position = Nozzle + new Vector3(0f, 0.33f, 0.35f);
        var positions = new List<Vector3>();
        var indices = new List<int>();
        const int steps = 90;
        for (int arm = 0; arm < 2; arm++)
        {
            int start = positions.Count;
            for (int i = 0; i <= steps; i++)
            {
                float t = i / (float)steps;
                float a = t * MathF.Tau * 2f + arm * MathF.PI;
                float r = 0.12f + 0.5f * t;
                float w = 0.015f + 0.04f * t;
                var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                positions.Add(dir * (r - w));
                positions.Add(dir * (r + w));
                if (i == 0) continue;
                int b = start + i * 2;
                indices.AddRange([b - 2, b - 1, b, b - 1, b + 1, b]);
            }
        }
        var mesh = new Mesh([.. positions], [.. indices]) { Name = "Spiral" };
        mesh.RecalculateNormals();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material(new Color(1f, 0.93f, 0.55f, 0.85f)) { Lit = false, DoubleSided = true };
        return go.Transform;
    }
}
