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
        WorkbenchRoom.Build(parent);
        var top = new GameObject("Table Top", parent);
        top.Transform.Position = new Vector3(0.7f, TableTop - 0.05f, 1.1f);
        top.AddComponent<BoxCollider>().Size = new Vector3(3.6f, 0.1f, 2.8f);
    }

    /// <summary>The pump with its three moving parts; the level's toy picks which one is shown (<see cref="PumpModel"/>).</summary>
    public static Pump BuildPump(Transform parent) => PumpModel.Build(parent);

    /// <summary>The vacuum hose on its stand, fed from the canister (<see cref="Hose"/>).</summary>
    public static Sucker BuildHose(Transform parent, Transform insideCenter, float insideRadius) =>
        Hose.Build(parent, insideCenter, insideRadius);

    /// <summary>The tray's four walls: centre and size.</summary>
    private static readonly (Vector3 Center, Vector3 Size)[] TrayWalls = MakeTrayWalls();

    private static (Vector3 Center, Vector3 Size)[] MakeTrayWalls()
    {
        var c = TrayCenter;
        var h = TrayHalf;
        const float wall = 0.03f, height = 0.07f;
        return
        [
            (new Vector3(c.X - h.X - wall * 0.5f, c.Y + height * 0.5f, c.Z), new Vector3(wall, height, h.Y * 2f + 2f * wall)),
            (new Vector3(c.X + h.X + wall * 0.5f, c.Y + height * 0.5f, c.Z), new Vector3(wall, height, h.Y * 2f + 2f * wall)),
            (new Vector3(c.X, c.Y + height * 0.5f, c.Z - h.Y - wall * 0.5f), new Vector3(h.X * 2f, height, wall)),
            (new Vector3(c.X, c.Y + height * 0.5f, c.Z + h.Y + wall * 0.5f), new Vector3(h.X * 2f, height, wall)),
        ];
    }

    /// <summary>The tray with its walls and the cotton balls laid in it, to settle under physics.</summary>
    public static List<CottonBall> BuildTray(Transform parent, int count = BallCount)
    {
        var tray = new GameObject("Cotton Tray", parent);
        var tr = tray.AddComponent<MeshRenderer>();
        var c = TrayCenter;
        var h = TrayHalf;
        foreach (var (center, size) in TrayWalls)
        {
            var w = new GameObject("Tray Wall", tray.Transform);
            w.Transform.Position = center;
            w.AddComponent<BoxCollider>().Size = size;
        }
        tr.Mesh = KeptMeshes.Once("bench/Tray", static () =>
        {
            var c = TrayCenter;
            var h = TrayHalf;
            var kit = new MeshKit().Box(new Vector3(c.X, c.Y + 0.01f, c.Z), new Vector3(h.X * 2f + 0.06f, 0.02f, h.Y * 2f + 0.06f), WorkshopPalette.Tray);
            foreach (var (center, size) in TrayWalls) kit.Box(center, size, Color.Lerp(WorkshopPalette.Tray, Color.Black, 0.15f));
            return kit.Build("Tray");
        });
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
            var ball = new GameObject(KeptNames.Numbered("Cotton Ball ", i + 1), tray.Transform);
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

    /// <summary>The pumping spiral round the toy on the pump (<see cref="PumpingSpiral"/>).</summary>
    public static Transform BuildSpiral(Transform parent) => PumpingSpiral.Build(parent);
}
