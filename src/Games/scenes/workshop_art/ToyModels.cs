using System.Numerics;
using System.Runtime.CompilerServices;
using Tarvelock.Engine.Animation;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;
using Tarvelock.Games.Stations;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games.Scenes.WorkshopArt;

/// <summary>
/// The toys of the workshop built from primitives: plush toys whose blend shape 0 is the empty
/// sack, with eyes and a scarf that winds through its "param"; balloons with the deflated and the
/// over-stretched shapes and a rope that ties through its "param"; and their finished copies for
/// the shop counter.
/// </summary>
internal static class ToyModels
{
    /// <summary>Height of a plush toy's body centre over its seat on the nozzle.</summary>
    public const float PlushSeat = 0.33f;

    // The toys' bodies by their kind, with their blend shapes: the same in every level and only read
    // (a skinned mesh morphs a copy of its own), so made once for the process and drawn by every
    // level's toy and shop toy. Only so many kinds are kept.
    private const int MaxKeptBodies = 64;
    private static readonly Dictionary<ToyKindData, Mesh> plushBodies = new();
    private static readonly Dictionary<ToyKindData, Mesh> balloonBodies = new();

    private static Mesh KeptBody(Dictionary<ToyKindData, Mesh> bodies, ToyKindData kind, Func<ToyKindData, Mesh> make)
    {
        lock (bodies)
        {
            if (bodies.TryGetValue(kind, out var known)) return known;
        }
        var made = make(kind);
        lock (bodies)
        {
            // Another host may have made the same body meanwhile: every toy draws the first one kept.
            if (bodies.TryGetValue(kind, out var known)) return known;
            if (bodies.Count < MaxKeptBodies) bodies[kind] = made;
        }
        return made;
    }

    /// <summary>A plush toy's full shape around its centre; the face looks along −z.</summary>
    public static Mesh PlushMesh(ToyKindData kind) => KeptBody(plushBodies, kind, MakePlushMesh);

    private static Mesh MakePlushMesh(ToyKindData kind)
    {
        var k = new MeshKit();
        var body = kind.Body;
        var accent = kind.Accent;
        k.Sphere(new Vector3(0f, -0.08f, 0f), 0.27f, body, new Vector3(1f, 0.95f, 0.9f), 12, 8);
        k.Sphere(new Vector3(0f, -0.09f, -0.16f), 0.16f, accent, new Vector3(1f, 1.1f, 0.5f), 10, 6);
        k.Sphere(new Vector3(0f, 0.24f, 0f), 0.2f, body, new Vector3(1.05f, 0.95f, 0.95f), 12, 8);
        k.Sphere(new Vector3(-0.25f, -0.04f, -0.03f), 0.085f, body, new Vector3(1f, 1.3f, 1f), 8, 6);
        k.Sphere(new Vector3(0.25f, -0.04f, -0.03f), 0.085f, body, new Vector3(1f, 1.3f, 1f), 8, 6);
        k.Sphere(new Vector3(-0.13f, -0.3f, -0.08f), 0.09f, body, new Vector3(1f, 0.8f, 1.3f), 8, 6);
        k.Sphere(new Vector3(0.13f, -0.3f, -0.08f), 0.09f, body, new Vector3(1f, 0.8f, 1.3f), 8, 6);
        switch (kind.Shape)
        {
            case ToyShape.Bear:
                k.Sphere(new Vector3(0f, 0.19f, -0.17f), 0.075f, accent, new Vector3(1.2f, 0.9f, 0.8f), 8, 6);
                k.Sphere(new Vector3(0f, 0.215f, -0.225f), 0.025f, WorkshopPalette.Eye, null, 6, 4);
                k.Sphere(new Vector3(-0.15f, 0.4f, 0f), 0.07f, body, new Vector3(1f, 1f, 0.6f), 8, 6);
                k.Sphere(new Vector3(0.15f, 0.4f, 0f), 0.07f, body, new Vector3(1f, 1f, 0.6f), 8, 6);
                k.Sphere(new Vector3(-0.15f, 0.4f, -0.02f), 0.04f, accent, new Vector3(1f, 1f, 0.6f), 6, 4);
                k.Sphere(new Vector3(0.15f, 0.4f, -0.02f), 0.04f, accent, new Vector3(1f, 1f, 0.6f), 6, 4);
                break;
            case ToyShape.Bunny:
                k.Sphere(new Vector3(-0.08f, 0.5f, 0.02f), 0.06f, body, new Vector3(1f, 3.2f, 0.6f), 8, 6, new Vector3(0f, 0f, 10f));
                k.Sphere(new Vector3(0.08f, 0.5f, 0.02f), 0.06f, body, new Vector3(1f, 3.2f, 0.6f), 8, 6, new Vector3(0f, 0f, -10f));
                k.Sphere(new Vector3(-0.08f, 0.5f, -0.01f), 0.035f, accent, new Vector3(1f, 3.6f, 0.5f), 6, 4, new Vector3(0f, 0f, 10f));
                k.Sphere(new Vector3(0.08f, 0.5f, -0.01f), 0.035f, accent, new Vector3(1f, 3.6f, 0.5f), 6, 4, new Vector3(0f, 0f, -10f));
                k.Sphere(new Vector3(0f, 0.19f, -0.19f), 0.03f, accent, null, 6, 4);
                k.Sphere(new Vector3(0f, -0.12f, 0.25f), 0.08f, accent, null, 8, 6);
                break;
            case ToyShape.Cat:
                k.Cone(new Vector3(-0.12f, 0.36f, 0f), 0.07f, 0.16f, body, 6, new Vector3(0f, 0f, 12f));
                k.Cone(new Vector3(0.12f, 0.36f, 0f), 0.07f, 0.16f, body, 6, new Vector3(0f, 0f, -12f));
                k.Sphere(new Vector3(0f, 0.18f, -0.18f), 0.06f, accent, new Vector3(1.3f, 0.8f, 0.7f), 8, 6);
                k.Sphere(new Vector3(0f, 0.205f, -0.215f), 0.02f, Color.FromHex("#E86A7A"), null, 6, 4);
                k.Sphere(new Vector3(0.22f, -0.18f, 0.18f), 0.05f, body, new Vector3(1f, 3f, 1f), 8, 6, new Vector3(30f, 0f, -35f));
                break;
            case ToyShape.Frog:
                k.Sphere(new Vector3(0f, 0.2f, -0.02f), 0.21f, body, new Vector3(1.3f, 0.75f, 1f), 12, 8);
                k.Sphere(new Vector3(-0.13f, 0.35f, -0.05f), 0.075f, body, null, 8, 6);
                k.Sphere(new Vector3(0.13f, 0.35f, -0.05f), 0.075f, body, null, 8, 6);
                k.Box(new Vector3(0f, 0.15f, -0.2f), new Vector3(0.2f, 0.02f, 0.02f), Color.FromHex("#C0485A"));
                break;
        }
        var mesh = k.Build(KeptNames.Joined("Plush ", kind.Id))!;
        // Blend shape 0, the empty sack: the cloth slumps onto the seat, creased, its head lolling
        // forward and to one side. Each point moves by its own position alone, so the faces that
        // share a corner stay joined.
        mesh.AddBlendShape("deflated", plushDeltas.GetValue(mesh.Positions, static p => DeltasTo(p, Deflated)));
        return mesh;
    }

    // The blend shape deltas of the toy bodies, by the positions they move. A body built again (every
    // level) is a new mesh over the same kept positions, so it takes the deltas made the first time
    // instead of working out every vertex again; the deltas are only read, and go with their positions.
    private static readonly ConditionalWeakTable<Vector3[], Vector3[]> plushDeltas = new();
    private static readonly ConditionalWeakTable<Vector3[], Vector3[]> balloonDeflatedDeltas = new();
    private static readonly ConditionalWeakTable<Vector3[], Vector3[]> balloonStretchedDeltas = new();

    /// <summary>Each point's offset to where <paramref name="target"/> puts it.</summary>
    private static Vector3[] DeltasTo(Vector3[] positions, Func<Vector3, Vector3> target)
    {
        var d = new Vector3[positions.Length];
        for (int i = 0; i < d.Length; i++) d[i] = target(positions[i]) - positions[i];
        return d;
    }

    /// <summary>Where a point of a plush toy's full shape lies when the toy is empty.</summary>
    private static Vector3 Deflated(Vector3 p)
    {
        float h = Mathx.Clamp01((p.Y + PlushSeat) / 0.85f);
        float angle = MathF.Atan2(p.Z, p.X);
        float crease = 1f + 0.13f * MathF.Sin(angle * 5f + p.Y * 23f) + 0.06f * MathF.Sin(angle * 9f - p.Y * 31f);
        float spread = 0.82f + 0.12f * (1f - h);
        float y = -PlushSeat + (p.Y + PlushSeat) * 0.5f;
        float loll = h * h;
        return new Vector3(p.X * spread * crease + 0.09f * loll, y - 0.03f * MathF.Sin(p.X * 9f) * h, p.Z * 0.62f * crease - 0.12f * loll);
    }

    // The eyes' places by the face's shape and the number of eyes; only read.
    private static readonly Dictionary<(ToyShape, int), Vector3[]> eyePlaces = new();

    /// <summary>Where the eyes sit on a plush toy's face, in the order they are put on (the array is shared: read it only).</summary>
    public static Vector3[] EyePositions(ToyKindData kind)
    {
        lock (eyePlaces)
        {
            if (eyePlaces.TryGetValue((kind.Shape, kind.Eyes), out var known)) return known;
            if (eyePlaces.Count >= MaxKeptBodies) return MakeEyePositions(kind);
            return eyePlaces[(kind.Shape, kind.Eyes)] = MakeEyePositions(kind);
        }
    }

    private static Vector3[] MakeEyePositions(ToyKindData kind)
    {
        float y = kind.Shape == ToyShape.Frog ? 0.36f : 0.27f;
        float z = kind.Shape == ToyShape.Frog ? -0.11f : -0.175f;
        var eyes = new List<Vector3> { new(-0.075f, y, z), new(0.075f, y, z) };
        if (kind.Eyes >= 3) eyes.Add(new Vector3(0f, y + 0.07f, z - 0.005f));
        for (int i = 3; i < kind.Eyes; i++) eyes.Add(new Vector3((i % 2 == 0 ? -1 : 1) * 0.12f, y + 0.1f + 0.03f * i, z + 0.02f));
        return [.. eyes];
    }

    // One eye for every toy of every level: it never changes.
    private static readonly Lazy<Mesh> keptEye = new(MakeEyeMesh);

    private static Mesh EyeMesh() => keptEye.Value;

    private static Mesh MakeEyeMesh() => new MeshKit()
        .Sphere(Vector3.Zero, 0.032f, WorkshopPalette.Eye, new Vector3(1f, 1f, 0.6f), 8, 6)
        .Sphere(new Vector3(0.01f, 0.012f, -0.016f), 0.009f, Color.White, null, 6, 4)
        .Build("Eye")!;

    /// <summary>
    /// A plush toy at its place on the pump: the <see cref="Toy"/> with its skinned body and eyes,
    /// the scarf (returned apart, inactive), and the point the cotton tumbles around.
    /// </summary>
    public static (GameObject Toy, GameObject Scarf) BuildPlush(ToyKindData kind, Transform parent, Vector3 seat, Material material)
    {
        var go = new GameObject(KeptNames.Joined("Toy ", kind.Name), parent);
        go.Transform.Position = seat + new Vector3(0f, PlushSeat, 0f);
        var skin = go.AddComponent<SkinnedMesh>();
        skin.SharedMesh = PlushMesh(kind);
        skin.SharedMaterial = material;
        var eyeMesh = EyeMesh();
        var places = EyePositions(kind);
        var eyes = new GameObject[places.Length];
        for (int i = 0; i < places.Length; i++)
        {
            var eye = new GameObject(KeptNames.Numbered("Eye ", i + 1), go.Transform);
            eye.Transform.LocalPosition = places[i];
            var r = eye.AddComponent<MeshRenderer>();
            r.Mesh = eyeMesh;
            r.SharedMaterial = Solid;
            eyes[i] = eye;
        }
        var toy = go.AddComponent<Toy>();
        toy.eyes = eyes;
        var scarf = BuildScarf(kind, go.Transform);
        go.AddComponent<ToyLook>();
        go.SetActive(false);
        return (go, scarf);
    }

    /// <summary>Shared opaque vertex-coloured material.</summary>
    public static readonly Material Solid = new(Color.White);

    /// <summary>The scarf round a plush toy's neck, wound by its "param" (<see cref="ScarfModel"/>).</summary>
    private static GameObject BuildScarf(ToyKindData kind, Transform toy) => ScarfModel.Build(kind, toy);

    /// <summary>A balloon's full shape with its knot at the origin and its body along −z; the face looks along −y.</summary>
    public static Mesh BalloonMesh(ToyKindData kind) => KeptBody(balloonBodies, kind, MakeBalloonMesh);

    private static Mesh MakeBalloonMesh(ToyKindData kind)
    {
        var k = new MeshKit();
        var c = kind.Body;
        k.Cone(new Vector3(0f, 0f, -0.06f), 0.035f, 0.06f, Color.Lerp(c, Color.Black, 0.15f), 6, new Vector3(90f, 0f, 0f));
        if (kind.Shape == ToyShape.Round)
        {
            k.Sphere(new Vector3(0f, 0f, -0.4f), 0.34f, c, new Vector3(1f, 1f, 1.15f), 14, 10);
            k.Sphere(new Vector3(0.11f, -0.12f, -0.52f), 0.06f, Color.Lerp(Color.White, c, 0.35f), new Vector3(1f, 0.6f, 1.4f), 6, 4);
            k.Sphere(new Vector3(-0.09f, -0.3f, -0.46f), 0.035f, WorkshopPalette.Eye, new Vector3(1f, 0.5f, 1.2f), 6, 4);
            k.Sphere(new Vector3(0.09f, -0.3f, -0.46f), 0.035f, WorkshopPalette.Eye, new Vector3(1f, 0.5f, 1.2f), 6, 4);
        }
        else
        {
            // A twisted balloon dog: body, neck and head, ears, four legs and a tail.
            void Sausage(Vector3 a, Vector3 b, float r)
            {
                var mid = (a + b) * 0.5f;
                var dir = b - a;
                float len = dir.Length();
                var rot = Rotations.LookRotation(dir, MathF.Abs(dir.Y) > 0.9f * len ? Vector3.UnitX : Vector3.UnitY);
                var m = Matrix4x4.CreateScale(new Vector3(r * 2f, r * 2f, len + r)) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(mid);
                k.Add(MeshFactory.Sphere(0.5f, 10, 8, flat: true), m, c);
            }
            Sausage(new Vector3(0f, 0f, -0.1f), new Vector3(0f, 0f, -0.32f), 0.07f);
            Sausage(new Vector3(-0.2f, 0f, -0.36f), new Vector3(0.2f, 0f, -0.36f), 0.08f);
            Sausage(new Vector3(-0.2f, 0f, -0.36f), new Vector3(-0.3f, -0.05f, -0.62f), 0.075f);
            Sausage(new Vector3(-0.3f, -0.05f, -0.62f), new Vector3(-0.12f, -0.12f, -0.7f), 0.08f);
            Sausage(new Vector3(-0.34f, 0.02f, -0.66f), new Vector3(-0.42f, 0.06f, -0.8f), 0.045f);
            Sausage(new Vector3(-0.26f, 0.02f, -0.68f), new Vector3(-0.26f, 0.08f, -0.84f), 0.045f);
            Sausage(new Vector3(0.2f, 0f, -0.36f), new Vector3(0.3f, 0.05f, -0.56f), 0.04f);
            Sausage(new Vector3(-0.2f, -0.08f, -0.3f), new Vector3(-0.2f, -0.1f, -0.06f), 0.05f);
            Sausage(new Vector3(0.2f, -0.08f, -0.3f), new Vector3(0.2f, -0.1f, -0.06f), 0.05f);
            k.Sphere(new Vector3(-0.17f, -0.19f, -0.73f), 0.025f, WorkshopPalette.Eye, null, 6, 4);
            k.Sphere(new Vector3(-0.07f, -0.2f, -0.7f), 0.022f, WorkshopPalette.Eye, null, 6, 4);
        }
        var mesh = k.Build(KeptNames.Joined("Balloon ", kind.Id))!;
        // Empty: a limp little skin hanging off the knot. Over-stretched: a third bigger, bulging along its length.
        mesh.AddBlendShape("deflated", balloonDeflatedDeltas.GetValue(mesh.Positions,
            static p => DeltasTo(p, static q => new Vector3(q.X * 0.28f, q.Y * 0.28f, q.Z * 0.35f))));
        mesh.AddBlendShape("stretched", balloonStretchedDeltas.GetValue(mesh.Positions,
            static p => DeltasTo(p, static q => new Vector3(q.X * 1.28f, q.Y * 1.28f, q.Z * 1.22f))));
        return mesh;
    }

    /// <summary>The rotation of every balloon on the nozzle: its knot pointing down, tilted 10° back so that a straight drag downwards snaps it, well away from the 0°/360° seam of the x angle.</summary>
    public static readonly Vector3 BalloonOnPumpEuler = new(80f, 0f, 0f);

    /// <summary>A balloon on the nozzle with its <see cref="BalloonRope"/>; the balloon lifts itself off at first run.</summary>
    public static GameObject BuildBalloon(ToyKindData kind, Transform parent, Vector3 nozzle, Material material)
    {
        var go = new GameObject(KeptNames.Joined("Balloon ", kind.Name), parent);
        go.Transform.Position = nozzle;
        go.Transform.Rotation = Rotations.Euler(BalloonOnPumpEuler);
        var skin = go.AddComponent<SkinnedMesh>();
        skin.SharedMesh = BalloonMesh(kind);
        skin.SharedMaterial = material;
        // Authored empty: it fills through its blend shapes once it is pumped.
        skin.SetBlendShapeWeight(0, 100f);
        go.AddComponent<Balloon>();

        RopeModel.Build(kind, go.Transform);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The finished toy on the shop counter: a plush toy the customer takes, or a balloon on a string
    /// that follows the hand. A level builds one for every toy kind but shows only its own, so the
    /// parts beyond the object itself (eyes; body and string) are put on when it is first shown
    /// (<see cref="ShopToyParts"/>, first on the object, so they are there before the rest wakes).
    /// </summary>
    public static GameObject BuildShopToy(ToyKindData kind, Transform parent, Vector3 counterSpot)
    {
        var go = new GameObject(KeptNames.Joined("Shop ", kind.Name), parent);
        go.AddComponent<ShopToyParts>().kind = kind;
        if (kind.Kind == ToyKind.Plush)
        {
            go.Transform.Position = counterSpot + new Vector3(0f, PlushSeat * 0.8f, 0f);
            go.Transform.Rotation = Rotations.Euler(0f, 10f, 0f);
            go.Transform.LocalScale = new Vector3(0.8f);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = PlushMesh(kind);
            r.SharedMaterial = Solid;
            go.AddComponent<ToyShop>();
        }
        else
        {
            go.Transform.Position = counterSpot + new Vector3(0f, 0.95f, 0.05f);
            go.AddComponent<BalloonShop>();
        }
        go.SetActive(false);
        return go;
    }

    /// <summary>Puts a shop toy's parts under <paramref name="go"/>: a plush toy's eyes, a balloon's body and string.</summary>
    internal static void AddShopToyParts(GameObject go, ToyKindData kind)
    {
        if (kind.Kind == ToyKind.Plush)
        {
            var places = EyePositions(kind);
            for (int i = 0; i < places.Length; i++)
            {
                var eye = new GameObject(KeptNames.Numbered("Eye ", i + 1), go.Transform);
                eye.Transform.LocalPosition = places[i];
                var er = eye.AddComponent<MeshRenderer>();
                er.Mesh = EyeMesh();
                er.SharedMaterial = Solid;
            }
            return;
        }
        var body = new GameObject("Body", go.Transform);
        body.Transform.LocalRotation = Rotations.Euler(BalloonOnPumpEuler);
        body.Transform.LocalScale = new Vector3(0.75f);
        var r = body.AddComponent<MeshRenderer>();
        r.Mesh = BalloonMesh(kind);
        r.SharedMaterial = Solid;
        var stringObject = new GameObject("String", go.Transform);
        var sr = stringObject.AddComponent<MeshRenderer>();
        sr.Mesh = KeptMeshes.Once("toys/Shop string", kind.Scarf, static c => new MeshKit().Box(new Vector3(0f, 0f, 0.45f), new Vector3(0.012f, 0.012f, 0.9f), c).Build("Shop string"));
        sr.SharedMaterial = Solid;
        stringObject.Transform.LookAt(go.Transform.Position + Vector3.UnitY * -1f, Vector3.UnitZ);
        if (go.GetComponent<BalloonShop>() is { } shop) shop.stringTran = stringObject.Transform;
    }
}

/// <summary>Puts a shop toy's parts on when it is first shown (components wake with their object).</summary>
internal sealed class ShopToyParts : Component
{
    internal ToyKindData kind = null!;

    protected override void Awake() => ToyModels.AddShopToyParts(GameObject, kind);
}

/// <summary>
/// How a plush toy looks while it is worked: see-through while the cotton tumbles in it, solid once
/// it is on the pump (the tumbling balls are then put away, since they stay where they were sucked).
/// </summary>
internal sealed class ToyLook : Component
{
    private Toy? toy;
    private SkinnedMesh? skin;
    private bool solid;

    protected override void Start()
    {
        toy = GetComponent<Toy>();
        skin = GetComponent<SkinnedMesh>();
        Cotton.Ready();
        // The toy's material is its own (the scene gives each toy a copy), so it is tinted in place.
        if (skin != null) skin.SharedMaterial.Color = Color.White.WithAlpha(0.62f);
    }

    protected override void Update()
    {
        if (solid || toy == null || !toy.isConnected) return;
        solid = true;
        if (skin != null) skin.SharedMaterial.Color = Color.White;
        var balls = Cotton.All();
        foreach (var ball in balls)
        {
            if (ball.isDone) ball.GameObject.SetActive(false);
        }
        balls.Clear();
    }
}

/// <summary>The level's cotton balls, for the look of the toy.</summary>
internal static class Cotton
{
    /// <summary>The host's list the balls are gathered into, kept from level to level so the look asks for them without garbage.</summary>
    private sealed class Gathered
    {
        public readonly List<CottonBall> balls = new(64);
    }

    /// <summary>Makes the host's list with the level, so the look does not make it when the toy reaches the pump.</summary>
    public static void Ready() => HostLocal<Gathered>.Value ??= new Gathered();

    /// <summary>Every cotton ball of the active scene, in a list the host keeps: the caller clears it when done.</summary>
    public static List<CottonBall> All()
    {
        var list = (HostLocal<Gathered>.Value ??= new Gathered()).balls;
        list.Clear();
        var roots = GameHost.Current.Scenes.ActiveScene.Roots;
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(list, true);
        return list;
    }
}
