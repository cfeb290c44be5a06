using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;
using Tarvelock.Games.Stations;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games.Scenes.WorkshopArt;

/// <summary>
/// The air pump: a compressor box with the nozzle on top and a pressure gauge on its face, and one
/// moving part per way of pumping, each with its own housing and the air hose that runs from it
/// to the nozzle: a big button that sinks into its bezel, a plunger handle that slides down into
/// its barrel, a valve wheel that turns on its hub. The level's pump type shows one of the three.
/// </summary>
internal static class PumpModel
{
    /// <summary>The button's bezel on the box's face; the button sinks from 0 to the rules' z of 0.07 along its +z.</summary>
    private static readonly Vector3 ButtonMount = new(0f, 0.19f, -0.25f);

    /// <summary>The plunger's barrel beside the box, and the height the handle rests at; pulled, it goes down to the rules' y of −0.6.</summary>
    private static readonly Vector3 Barrel = new(0.5f, 0f, 0.02f);
    private const float BarrelHeight = 0.32f;
    private const float HandleRest = 0.96f;

    private static readonly Vector3 WheelHub = new(0f, 0.19f, -0.29f);

    /// <summary>Where the air comes into the nozzle, from the side.</summary>
    private static readonly Vector3 NozzlePort = new(0.075f, 0.44f, 0f);

    public static Pump Build(Transform parent)
    {
        var go = new GameObject("Pump", parent);
        go.Transform.Position = new Vector3(0f, Workbench.TableTop, 0f);
        var body = go.AddComponent<MeshRenderer>();
        body.Mesh = KeptMeshes.Once("pump/Pump body", static () => new MeshKit()
            .Box(new Vector3(0f, 0.2f, 0f), new Vector3(0.5f, 0.4f, 0.5f), WorkshopPalette.PumpBody)
            .Box(new Vector3(0f, 0.395f, 0f), new Vector3(0.52f, 0.03f, 0.52f), WorkshopPalette.FailDark)
            .Box(new Vector3(0f, 0.02f, 0f), new Vector3(0.58f, 0.04f, 0.58f), WorkshopPalette.MetalDark)
            // Vents on the side and a brand plate on the face.
            .Box(new Vector3(-0.252f, 0.22f, 0f), new Vector3(0.01f, 0.02f, 0.3f), WorkshopPalette.FailDark)
            .Box(new Vector3(-0.252f, 0.16f, 0f), new Vector3(0.01f, 0.02f, 0.3f), WorkshopPalette.FailDark)
            .Box(new Vector3(-0.252f, 0.10f, 0f), new Vector3(0.01f, 0.02f, 0.3f), WorkshopPalette.FailDark)
            .Box(new Vector3(0.15f, 0.34f, -0.252f), new Vector3(0.13f, 0.05f, 0.01f), WorkshopPalette.Cream)
            // The nozzle: a post with a collar and the air port on its side.
            .Cylinder(new Vector3(0f, 0.4f, 0f), 0.07f, 0.03f, WorkshopPalette.MetalDark, 12)
            .Cylinder(new Vector3(0f, 0.43f, 0f), 0.05f, 0.05f, WorkshopPalette.Metal, 12)
            .Cylinder(new Vector3(0f, 0.48f, 0f), 0.03f, 0.02f, WorkshopPalette.MetalDark, 10)
            .Cylinder(NozzlePort + new Vector3(-0.03f, 0f, 0f), 0.022f, 0.06f, WorkshopPalette.PumpButton, 8, new Vector3(0f, 0f, -90f))
            .Build("Pump body"));
        body.SharedMaterial = ToyModels.Solid;
        var pump = go.AddComponent<Pump>();
        var look = go.AddComponent<PumpLook>();
        look.needle = Gauge(go.Transform, new Vector3(-0.155f, 0.315f, -0.255f));

        // Press and hold: a big round button in a bezel on the face.
        var pressKit = new GameObject("Button Kit", go.Transform);
        var mount = new GameObject("Button Mount", pressKit.Transform);
        mount.Transform.LocalPosition = ButtonMount;
        Part("Bezel", mount.Transform, Vector3.Zero, KeptMeshes.Once("pump/Button bezel", static () => new MeshKit()
            .Torus(new Vector3(0f, 0f, -0.005f), 0.11f, 0.02f, WorkshopPalette.MetalDark, 16, 5, new Vector3(90f, 0f, 0f))
            .Build("Button bezel")));
        var button = Part("Button", mount.Transform, Vector3.Zero, KeptMeshes.Once("pump/Button", static () => new MeshKit()
            .Cylinder(new Vector3(0f, 0f, 0.02f), 0.09f, 0.1f, WorkshopPalette.PumpButton, 16, new Vector3(-90f, 0f, 0f))
            .Sphere(new Vector3(0f, 0f, -0.08f), 0.09f, WorkshopPalette.PumpButton, new Vector3(1f, 1f, 0.35f), 16, 6)
            .Sphere(new Vector3(-0.03f, 0.035f, -0.105f), 0.022f, Color.Lerp(WorkshopPalette.PumpButton, Color.White, 0.6f), new Vector3(1f, 0.7f, 0.4f), 8, 4)
            .Build("Button")));
        look.hoses[0] = AirHose(pressKit.Transform, new Vector3(0.25f, 0.12f, 0.12f), new Vector3(0.42f, 0.3f, 0.15f));

        // Slide: a plunger in a barrel beside the box, its T-handle pushed down.
        var slideKit = new GameObject("Slide Kit", go.Transform);
        Part("Barrel", slideKit.Transform, Barrel, KeptMeshes.Once("pump/Barrel", static () => new MeshKit()
            .Cylinder(new Vector3(0f, 0f, 0f), 0.1f, 0.04f, WorkshopPalette.MetalDark, 12)
            .Cylinder(new Vector3(0f, 0.04f, 0f), 0.065f, BarrelHeight - 0.04f, WorkshopPalette.PumpBody, 12)
            .Cylinder(new Vector3(0f, BarrelHeight, 0f), 0.072f, 0.03f, WorkshopPalette.MetalDark, 12)
            .Box(new Vector3(0f, 0.02f, -0.13f), new Vector3(0.18f, 0.02f, 0.07f), WorkshopPalette.MetalDark)
            .Box(new Vector3(0f, 0.02f, 0.13f), new Vector3(0.18f, 0.02f, 0.07f), WorkshopPalette.MetalDark)
            .Build("Barrel")));
        var handleMount = new GameObject("Handle Mount", slideKit.Transform);
        handleMount.Transform.LocalPosition = Barrel + new Vector3(0f, HandleRest, 0f);
        var handle = Part("Handle", handleMount.Transform, Vector3.Zero, KeptMeshes.Once("pump/Handle", static () => new MeshKit()
            .Cylinder(new Vector3(0f, -0.72f, 0f), 0.02f, 0.72f, WorkshopPalette.Metal, 8)
            .Cylinder(new Vector3(0f, -0.02f, 0f), 0.03f, 0.04f, WorkshopPalette.MetalDark, 8)
            .Cylinder(new Vector3(-0.15f, 0.02f, 0f), 0.03f, 0.3f, WorkshopPalette.PumpButton, 10, new Vector3(0f, 0f, -90f))
            .Sphere(new Vector3(-0.155f, 0.02f, 0f), 0.034f, WorkshopPalette.FailDark, null, 8, 4)
            .Sphere(new Vector3(0.155f, 0.02f, 0f), 0.034f, WorkshopPalette.FailDark, null, 8, 4)
            .Build("Handle")));
        look.hoses[1] = AirHose(slideKit.Transform, Barrel + new Vector3(0f, 0.12f, -0.06f), Barrel + new Vector3(0.1f, 0.35f, -0.2f));

        // Valve: a spoked wheel on its hub on the face, turned by circling.
        var valveKit = new GameObject("Valve Kit", go.Transform);
        Part("Hub", valveKit.Transform, WheelHub, KeptMeshes.Once("pump/Valve hub", static () => new MeshKit()
            .Cylinder(new Vector3(0f, 0f, 0.04f), 0.05f, 0.04f, WorkshopPalette.MetalDark, 12, new Vector3(-90f, 0f, 0f))
            .Build("Valve hub")));
        var wheel = Part("Wheel", valveKit.Transform, WheelHub, KeptMeshes.Once("pump/Wheel", static () => new MeshKit()
            .Torus(Vector3.Zero, 0.14f, 0.022f, WorkshopPalette.PumpButton, 20, 6, new Vector3(90f, 0f, 0f))
            .Box(Vector3.Zero, new Vector3(0.28f, 0.026f, 0.02f), WorkshopPalette.MetalDark)
            .Box(Vector3.Zero, new Vector3(0.026f, 0.28f, 0.02f), WorkshopPalette.MetalDark)
            .Box(Vector3.Zero, new Vector3(0.28f, 0.026f, 0.02f), WorkshopPalette.MetalDark, new Vector3(0f, 0f, 45f))
            .Box(Vector3.Zero, new Vector3(0.28f, 0.026f, 0.02f), WorkshopPalette.MetalDark, new Vector3(0f, 0f, -45f))
            .Cylinder(new Vector3(0f, 0f, -0.02f), 0.035f, 0.04f, WorkshopPalette.Metal, 10, new Vector3(-90f, 0f, 0f))
            .Cylinder(new Vector3(0.14f, 0f, -0.02f), 0.022f, 0.07f, WorkshopPalette.FailDark, 8, new Vector3(-90f, 0f, 0f))
            .Build("Wheel")));
        look.hoses[2] = AirHose(valveKit.Transform, new Vector3(0.25f, 0.12f, 0.12f), new Vector3(0.42f, 0.3f, 0.15f));

        pump.typeParts = [button, handle, wheel];
        pump.typeDecor = [pressKit, slideKit, valveKit];
        pump.buttonTran = button.Transform;
        return pump;
    }

    /// <summary>The air hose from a pump part to the nozzle's port, bowed out through <paramref name="bow"/>.</summary>
    private static TubeMesh AirHose(Transform parent, Vector3 from, Vector3 bow)
    {
        var tube = TubeMesh.Take(36, 8, AirHoseColor, AirHoseRidge, 3, "Air hose");
        var to = NozzlePort + new Vector3(0.03f, 0f, 0f);
        for (int i = 0; i < tube.Rings; i++)
        {
            float t = i / (tube.Rings - 1f);
            tube.Centres[i] = TubeMesh.Bezier(from, from + new Vector3(0.12f, 0f, 0f) + (bow - from) * 0.6f, to + new Vector3(0.2f, 0.05f, 0f), to, t);
            tube.Radii[i] = PumpLook.AirHoseRadius;
        }
        tube.Rebuild();
        var r = new GameObject("Air Hose", parent).AddComponent<MeshRenderer>();
        r.Mesh = tube.Mesh;
        r.SharedMaterial = ToyModels.Solid;
        return tube;
    }

    private static readonly Color AirHoseColor = Color.FromHex("#3A3A46");
    private static readonly Color AirHoseRidge = Color.FromHex("#55556A");

    /// <summary>A round pressure gauge on the face: dial, zone marks, glass rim; returns the needle's pivot.</summary>
    private static Transform Gauge(Transform pump, Vector3 at)
    {
        Part("Gauge", pump, at, KeptMeshes.Once("pump/Gauge", GaugeMesh));
        var pivot = new GameObject("Gauge Needle", pump);
        pivot.Transform.LocalPosition = at + new Vector3(0f, 0f, -0.02f);
        Part("Needle", pivot.Transform, Vector3.Zero, KeptMeshes.Once("pump/Needle", static () => new MeshKit()
            .Box(new Vector3(0.018f, 0f, 0f), new Vector3(0.042f, 0.006f, 0.003f), WorkshopPalette.FailDark)
            .Cylinder(new Vector3(0f, 0f, 0.002f), 0.008f, 0.006f, WorkshopPalette.Ink, 8, new Vector3(-90f, 0f, 0f))
            .Build("Needle")));
        return pivot.Transform;
    }

    private static Mesh? GaugeMesh()
    {
        var kit = new MeshKit()
            .Cylinder(new Vector3(0f, 0f, 0.01f), 0.062f, 0.02f, WorkshopPalette.MetalDark, 16, new Vector3(-90f, 0f, 0f))
            .Cylinder(new Vector3(0f, 0f, -0.012f), 0.052f, 0.004f, WorkshopPalette.Cream, 16, new Vector3(-90f, 0f, 0f));
        // The scale from empty (lower left) round to bursting (lower right): green for the zone, red past it.
        for (int i = 0; i <= 12; i++)
        {
            float f = i / 12f;
            float a = (210f - 240f * f) * MathF.PI / 180f;
            var c = f >= Toy.warningBlowParam ? WorkshopPalette.Fail : f >= Toy.minBlowParam ? WorkshopPalette.TipBar : WorkshopPalette.Ink;
            var p = new Vector3(MathF.Cos(a) * 0.04f, MathF.Sin(a) * 0.04f, -0.016f);
            kit.Box(p, new Vector3(0.014f, 0.005f, 0.003f), c, new Vector3(0f, 0f, a * 180f / MathF.PI));
        }
        return kit.Build("Gauge");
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
}

/// <summary>
/// What the pump shows of its work beyond its moving part: the gauge's needle follows the fill of
/// the toy on the nozzle, and puffs of air swell along the hose while the pump pumps.
/// </summary>
internal sealed class PumpLook : Component
{
    public const float AirHoseRadius = 0.022f;

    public Transform needle = null!;
    public TubeMesh?[] hoses = new TubeMesh?[3];

    private Pump? pump;
    private float needleAngle = 210f;
    private float flow;
    private float travel;
    private bool hoseAtRest = true;
    private bool drawn;

    protected override void Start()
    {
        pump = GetComponent<Pump>();
        // Only what is drawn needs the swelling hose: a headless run leaves it as it was built.
        drawn = GameHost.Current.Backend.IsInteractive;
    }

    // The level is over: its hoses go back for the next level's pump.
    protected override void OnDestroy()
    {
        for (int i = 0; i < hoses.Length; i++)
        {
            TubeMesh.Give(hoses[i]);
            hoses[i] = null;
        }
    }

    protected override void LateUpdate()
    {
        if (pump == null) return;
        float dt = Time.DeltaTime;
        float target = 210f - 240f * Mathx.Clamp01(Fill());
        // A gauge needle swings quickly and settles with a small tremble while the air flows.
        needleAngle = Mathx.Lerp(needleAngle, target, MathF.Min(1f, dt * 10f));
        float tremble = flow > 0.01f ? MathF.Sin((float)Time.GameTime * 47f) * 2f * flow : 0f;
        needle.LocalRotation = Rotations.Euler(0f, 0f, needleAngle + tremble);

        flow = Mathx.MoveTowards(flow, pump.isActive && pump.pumpOffset > 0f ? 1f : 0f, dt * 4f);
        var hose = hoses[(int)pump.pumpType];
        if (hose == null || !drawn) return;
        if (flow <= 0f)
        {
            if (!hoseAtRest) Swell(hose, 0f);
            hoseAtRest = true;
            return;
        }
        hoseAtRest = false;
        travel = (travel + dt * 2.2f) % 1f;
        Swell(hose, flow);
    }

    /// <summary>
    /// The fill of the toy on the pump on the gauge's scale: the perfect zone of a plush toy or a
    /// balloon always lands on the green marks, the bursting point at the end of the red.
    /// </summary>
    private static float Fill()
    {
        var m = GameManager.instance;
        if (m == null || !m.IsToyConnected || m.toyIndex >= m.balloons.Length) return 0f;
        var toy = m.balloons[m.toyIndex];
        if (toy.GetComponent<Toy>() is { } plush) return OnScale(plush.blowParam, Toy.minBlowParam, Toy.warningBlowParam, Toy.failBlowParam);
        if (toy.GetComponent<Balloon>() is { } balloon) return OnScale(balloon.blowParam, Balloon.minBlowParam, Balloon.warningBlowParam, Balloon.failBlowParam);
        return 0f;
    }

    private static float OnScale(float value, float min, float warning, float fail) =>
        value < min ? value / min * Toy.minBlowParam
        : value < warning ? Mathx.Lerp(Toy.minBlowParam, Toy.warningBlowParam, (value - min) / (warning - min))
        : Mathx.Lerp(Toy.warningBlowParam, 1f, (value - warning) / (fail - warning));

    /// <summary>Bulges travelling from the pump to the nozzle, <paramref name="amount"/> of their full size.</summary>
    private void Swell(TubeMesh hose, float amount)
    {
        for (int i = 0; i < hose.Rings; i++)
        {
            float t = i / (hose.Rings - 1f);
            float wave = 0.5f + 0.5f * MathF.Cos((t - travel) * MathF.Tau * 2f);
            hose.Radii[i] = AirHoseRadius * (1f + 0.45f * amount * wave * wave * wave);
        }
        hose.Rebuild();
    }
}
