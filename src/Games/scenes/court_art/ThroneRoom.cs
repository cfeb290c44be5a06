/*
 * Builds the whole throne room from code and hands its moving and changing pieces back to the
 * caller. Build creates the objects under one root, places them from the constants at the top of
 * the class, and draws their geometry from meshes and textures that are made on first use and then
 * kept in static fields. Positions and candle angles are written once and read both by the mesh
 * builders and by Build, which is how flames, glows and figures land on the geometry. Materials,
 * lights and particle systems are new for each room and are wired into a CourtAtmosphere last,
 * once they exist.
 */
using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;
using Tarvelock.Games.Scenes.Art;

namespace Tarvelock.Games.Scenes.CourtArt;

/// <summary>The objects of the throne room that the court's controller is configured with.</summary>
public sealed record ThroneRoomParts(
    GameObject Root,
    Camera Camera,
    Light AmbientLight,
    Light KeyLight,
    GameObject PlaceForCharactersToCome,
    GameObject PlaceForCharactersToGo,
    ParticleSystem[] Torches,
    ParticleSystem[] Chandeliers,
    ParticleSystem[] Rays,
    GameObject Queen,
    List<Color> TimeOfDayColors,
    CourtAtmosphere Atmosphere);

/// <summary>
/// The throne room, built from primitives: a chequered stone floor, a red carpet from the entrance
/// to the foot of the dais, the gold throne with the queen seated on it, a wall of arched windows
/// whose light falls into the room in shafts, pillars, banners, wall torches and chandeliers. All
/// of it is lit by one ambient light, whose colour the court blends through the day, and a key
/// light that <see cref="CourtAtmosphere"/> keeps in tune with it.
/// </summary>
public static class ThroneRoom
{
    /// <summary>Where the throne stands and the way it faces (degrees about y; 90 faces the entrance).</summary>
    public static readonly Vector3 ThronePosition = new(-2.0f, 0f, -1.3f);
    /// <summary>
    /// Zero looks along +z and 90 along +x, so 68 gives a forward of about (0.93, 0, 0.37).
    /// PlaceToCome follows from it: 1.85 along that line from the throne is about (-0.28, 0,
    /// -0.61), and the carpet and the entrance are measured from there, so changing the yaw moves
    /// them as well.
    /// </summary>
    public const float ThroneYaw = 68f;

    /// <summary>The dais under the throne: two round steps.</summary>
    public const float DaisHeight = 0.24f;

    /// <summary>The queen's scale (petitioners are made at 1.3 by the court).</summary>
    public const float FigureScale = 1.3f;

    /// <summary>The seat's top above the floor.</summary>
    public static float SeatTop => DaisHeight + QueenFigure.SeatHeight * FigureScale;

    /// <summary>
    /// Unit length and level, since only a yaw is applied to +z; a distance multiplied by it is
    /// therefore a true distance along the floor.
    /// </summary>
    public static Vector3 ThroneForward => Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0f, ThroneYaw, 0f));

    /// <summary>Where a petitioner stops: before the dais, on the carpet's end.</summary>
    public static Vector3 PlaceToCome => (ThronePosition + ThroneForward * 1.85f) with { Y = 0f };

    /// <summary>The way in: from the spot before the throne towards the front of the hall, across the view.</summary>
    public static readonly Vector3 EntranceDirection = Vector3.Normalize(new Vector3(0.3f, 0f, 0.95f));

    /// <summary>The entrance, out of sight at the front of the hall.</summary>
    public static Vector3 PlaceToGo => PlaceToCome + EntranceDirection * 7.5f;

    /// <summary>
    /// Halo and Beam turn their quads towards this point once, while the room is built. A camera
    /// moved afterwards would see the glows and shafts at an angle until they are turned again.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0.7f, 2.4f, 8.6f);
    public static readonly Vector3 CameraTarget = new(-1.15f, -0.25f, -1.0f);
    public const float CameraFieldOfView = 46f;

    /// <summary>The queen's head, which standing petitioners turn to.</summary>
    public static Vector3 QueenHead => ThronePosition + new Vector3(0f, SeatTop + 0.75f, 0f);

    /// <summary>
    /// The room-side face of the back wall: BackWall centres its 0.3 deep box 0.15 behind this.
    /// Windows, banners, torches and the two rear pillars are offsets from it, so they move with
    /// it, while the throne, the carpet and the floor do not.
    /// </summary>
    internal const float BackWallZ = -3.4f;
    /// <summary>
    /// Drives the surrounds, panes, glazing bars, dust rays and light shafts, one of each per
    /// entry. Banners, pillars and torches have x values of their own, so a moved window has to be
    /// checked against them by hand.
    /// </summary>
    internal static readonly float[] WindowXs = [-4.2f, 0.45f, 3.7f];
    /// <summary>
    /// The torch mesh reaches back to 0.30 behind its origin, so 0.32 from the wall leaves the
    /// plate 0.02 clear of the wall face.
    /// </summary>
    internal static readonly Vector3[] TorchPositions = [new(-3.15f, 2.2f, BackWallZ + 0.32f), new(-0.85f, 2.2f, BackWallZ + 0.32f), new(2.1f, 2.2f, BackWallZ + 0.32f), new(-5.7f, 2.2f, BackWallZ + 0.32f)];
    internal static readonly Vector3[] ChandelierPositions = [new(-1.15f, 3.55f, -0.55f), new(2.8f, 3.75f, 1.6f)];

    /// <summary>
    /// These run on first access and share one result between all later calls to Build, so a mesh
    /// or texture must not be altered for the sake of one room. Lazy also remembers a factory's
    /// exception and throws it again on each later access instead of retrying.
    /// </summary>
    private static readonly Lazy<Mesh> roomMesh = new(BuildRoomMesh);
    private static readonly Lazy<Mesh> glassMesh = new(BuildGlassMesh);
    private static readonly Lazy<Mesh> throneMesh = new(BuildThroneMesh);
    private static readonly Lazy<Mesh> torchMesh = new(BuildTorchMesh);
    private static readonly Lazy<Mesh> chandelierMesh = new(BuildChandelierMesh);
    private static readonly Lazy<TextureData> beamTexture = new(BuildBeamTexture);
    // The engine's shared glow texture and quads, looked up once: the room is built again after
    // every lost reign.
    private static readonly Lazy<TextureData> haloTexture = new(() => ProceduralTextures.SoftDot(64));
    private static readonly KeptTable<Mesh> quads = new();

    /// <summary>
    /// The size goes in twice: packed into the key, and as the argument given to the lambda, which
    /// can then be static and capture nothing. The two must agree, or a quad kept for one size
    /// would be returned for another.
    /// </summary>
    private static Mesh Quad(float width, float height) =>
        quads.Get(new Recipe("quad", Recipe.Pack(width, height)), (width, height), static k => MeshFactory.Quad(k.width, k.height));

    /// <summary>Builds the room under a new root object and returns what the court is configured with.</summary>
    public static ThroneRoomParts Build()
    {
        // The root is left at the origin, unturned and unscaled. The world positions used below
        // and the room mesh, which is modelled in world coordinates, rely on that to line up.
        var root = new GameObject("Throne Room");
        var t = root.Transform;

        var cameraObject = new GameObject("Main Camera", t);
        cameraObject.Transform.Position = CameraPosition;
        // The view direction is target minus position, (-1.85, -2.65, -9.6): towards the back
        // wall, a little to the left and about 15 degrees down.
        cameraObject.Transform.Rotation = Rotations.LookRotation(CameraTarget - CameraPosition);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = CameraFieldOfView;
        camera.NearClip = 0.3f;
        camera.FarClip = 60f;
        camera.IsMain = true;
        // The backdrop, ambient strength, key light and sky glow all start from entry 0 of their
        // palette tables, next to the Morning ambient colour, so the room has a complete set of
        // colours before anything blends them.
        camera.ClearColor = CourtPalette.Backdrop[0];

        var ambient = new GameObject("Ambient Light", t).AddComponent<Light>();
        ambient.Kind = LightKind.Ambient;
        ambient.Color = CourtPalette.Morning;
        ambient.Intensity = CourtPalette.AmbientStrength[0];
        var keyObject = new GameObject("Window Light", t);
        // The forward axis points to +x, down and towards the back wall, about 45 degrees below
        // the horizontal. Only the rotation is set, as a directional light has no use for a
        // position.
        keyObject.Transform.Rotation = Rotations.LookRotation(new Vector3(0.45f, -0.72f, -0.55f));
        var key = keyObject.AddComponent<Light>();
        key.Kind = LightKind.Directional;
        key.Color = CourtPalette.KeyLight[0];

        // One material serves all the panes, which are a single mesh, so a change of its colour
        // reaches every window at once. It is kept in a local because both the Windows object and
        // the atmosphere need it.
        var glass = Material.Unlit(CourtPalette.SkyGlow[0]);

        var throne = new GameObject("Throne", t);
        // The throne's origin is on the floor and not on top of the dais; its mesh starts its legs
        // at DaisHeight to make up for that. Raising this object as well would count the dais
        // twice.
        throne.Transform.Position = ThronePosition;
        throne.Transform.Rotation = Rotations.Euler(0f, ThroneYaw, 0f);
        var throneRenderer = throne.AddComponent<MeshRenderer>();
        throneRenderer.Mesh = throneMesh.Value;
        // The shapes in the mesh carry their own colours, so the material is plain white. The
        // window glass works the other way round, with white panes under a coloured material.
        throneRenderer.SharedMaterial = new Material(Color.White);
        var queen = QueenFigure.Build(throne.Transform);
        // Relative to the throne, so the queen turns with it. SeatTop already includes the dais
        // and her scaled seat height, and 0.04 moves her slightly forward along the throne's own
        // +z.
        queen.Transform.LocalPosition = new Vector3(0f, SeatTop, 0.04f);
        queen.Transform.LocalScale = new Vector3(FigureScale);

        // Both markers face (-0.30, 0, -0.95), back along EntranceDirection. PlaceToGo lies on
        // that same line, so the walk from it to PlaceToCome is straight ahead.
        var inwards = Rotations.LookRotation(-EntranceDirection);
        var come = new GameObject("placeForCharactersToCome", t);
        come.Transform.Position = PlaceToCome;
        come.Transform.Rotation = inwards;
        var go = new GameObject("placeForCharactersToGo", t);
        go.Transform.Position = PlaceToGo;
        // Petitioners keep this rotation on their way in: facing the throne.
        go.Transform.Rotation = inwards;

        // Entry i of the flames and entry i of the glows belong to the same torch,
        // TorchPositions[i]; keep the two arrays in the same order.
        var torches = new ParticleSystem[TorchPositions.Length];
        var torchHalos = new Material[TorchPositions.Length];
        for (int i = 0; i < TorchPositions.Length; i++)
        {
            var sconce = Static(SceneNames.Numbered("Torch ", i + 1), t, torchMesh.Value, new Material(Color.White));
            sconce.Transform.Position = TorchPositions[i];
            // The torch head starts at 0.02 and is 0.1 high, so 0.12 puts the flame exactly on its
            // top. A change to the head in BuildTorchMesh has to be repeated here.
            torches[i] = CourtEffects.Flame(SceneNames.Numbered("Torch Flame ", i + 1), t, TorchPositions[i] + new Vector3(0f, 0.12f, 0.02f));
            torchHalos[i] = Halo(SceneNames.Numbered("Torch Glow ", i + 1), t, TorchPositions[i] + new Vector3(0f, 0.25f, 0.1f), 1.5f);
        }

        // Candles of all chandeliers lie in one flat array, six after six, and chandelierOf tells
        // which chandelier each belongs to. The third candle of the second chandelier has c = 1
        // and i = 2, so k = 1 * 6 + 2 = 8 and chandelierOf[8] = 1.
        var candles = new ParticleSystem[ChandelierPositions.Length * ChandelierCandles];
        var chandelierHalos = new Material[ChandelierPositions.Length];
        var chandelierOf = new int[candles.Length];
        for (int c = 0; c < ChandelierPositions.Length; c++)
        {
            var at = ChandelierPositions[c];
            var fixture = Static(SceneNames.Numbered("Chandelier ", c + 1), t, chandelierMesh.Value, new Material(Color.White));
            fixture.Transform.Position = at;
            for (int i = 0; i < ChandelierCandles; i++)
            {
                int k = c * ChandelierCandles + i;
                // Adds the same CandleTop offset the mesh was modelled with, which matches only
                // while the fixture is neither turned nor scaled. The flame then sits 0.03 above
                // the wax.
                candles[k] = CourtEffects.CandleFlame(SceneNames.Numbered("Candle Flame ", c + 1, i + 1), t, at + CandleTop(i) + new Vector3(0f, 0.03f, 0f));
                chandelierOf[k] = c;
            }
            chandelierHalos[c] = Halo(SceneNames.Numbered("Chandelier Glow ", c + 1), t, at + new Vector3(0f, 0.2f, 0f), 2.4f);
        }

        var rays = new ParticleSystem[WindowXs.Length];
        var beams = new Material[WindowXs.Length];
        for (int i = 0; i < WindowXs.Length; i++)
        {
            // The dust ray and the light shaft of a window share these end points, so the
            // particles drift inside the visible beam.
            var (from, to) = Shaft(WindowXs[i]);
            rays[i] = CourtEffects.Ray(SceneNames.Numbered("Light Ray ", i + 1), t, from, to, 0.9f);
            beams[i] = Beam(SceneNames.Numbered("Light Shaft ", i + 1), t, from, to, 1.3f);
        }

        // The room and its windows go last: drawn after what stands in front of them, most of their
        // hidden pixels fail the depth test before they are shaded.
        Static("Windows", t, glassMesh.Value, glass);
        Static("Room", t, roomMesh.Value, new Material(Color.White));

        // The component exists before its references are assigned, so its constructor cannot use
        // any of them.
        var atmosphere = root.AddComponent<CourtAtmosphere>();
        atmosphere.AmbientLight = ambient;
        atmosphere.KeyLight = key;
        atmosphere.Camera = camera;
        atmosphere.WindowGlass = glass;
        atmosphere.Rays = rays;
        atmosphere.Shafts = beams;
        atmosphere.Torches = torches;
        atmosphere.TorchGlows = torchHalos;
        atmosphere.Candles = candles;
        atmosphere.CandleChandelier = chandelierOf;
        atmosphere.ChandelierGlows = chandelierHalos;

        // The spreads make a new candle array and a new colour list, so replacing entries in those
        // leaves the atmosphere's array and the palette untouched. The torch and ray arrays are
        // passed on as they are and are the same instances the atmosphere holds.
        return new ThroneRoomParts(root, camera, ambient, key, come, go, torches, [.. candles], rays, queen,
            [.. CourtPalette.TimeOfDay], atmosphere);
    }

    private static GameObject Static(string name, Transform parent, Mesh mesh, Material material)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return go;
    }

    /// <summary>A soft round glow facing the camera; its material's alpha is the glow's strength.</summary>
    private static Material Halo(string name, Transform parent, Vector3 at, float size)
    {
        // Alpha 0 means the glow adds no light until someone raises it through the returned
        // material, which Build passes to the atmosphere.
        var material = new Material(CourtPalette.FlameCore.WithAlpha(0f))
        {
            Lit = false,
            Additive = true,
            DoubleSided = true,
            Texture = haloTexture.Value,
        };
        var go = Static(name, parent, Quad(size, size), material);
        go.Transform.Position = at;
        // Forward runs from the camera through the glow, so each quad is square to its own line of
        // sight. Beam keeps the same convention by negating its facing vector.
        go.Transform.Rotation = Rotations.LookRotation(at - CameraPosition);
        return material;
    }

    /// <summary>A shaft of window light: a soft plane from the window to the floor, turned about its length to face the camera.</summary>
    private static Material Beam(string name, Transform parent, Vector3 from, Vector3 to, float width)
    {
        var material = new Material(CourtPalette.Morning.WithAlpha(0.2f))
        {
            Lit = false,
            Additive = true,
            DoubleSided = true,
            Texture = beamTexture.Value,
        };
        var along = to - from;
        // Needs two different end points, as normalizing a zero vector gives NaN. Shaft keeps them
        // (0.9, -2.43, 2.95) apart, about 3.93 long. The vector runs from window to floor, so the
        // quad's local +y end is the one on the floor, and that decides which way round the
        // texture lies.
        var up = Vector3.Normalize(along);
        var centre = (from + to) * 0.5f;
        var toCamera = CameraPosition - centre;
        // Takes away the part of the camera direction that runs along the shaft. What remains is
        // at right angles to it, so the plane turns about its own length and its ends stay on the
        // window and the floor.
        var facing = toCamera - Vector3.Dot(toCamera, up) * up;
        // Almost nothing remains when the camera looks straight down the shaft. Normalizing that
        // would give NaN or a random turn, so a fixed direction is used.
        if (facing.LengthSquared() < 1e-6f) facing = Vector3.UnitZ;
        var go = Static(name, parent, Quad(width, along.Length()), material);
        go.Transform.Position = centre;
        go.Transform.Rotation = Rotations.LookRotation(-Vector3.Normalize(facing), up);
        return material;
    }

    /// <summary>A shaft from the window at <paramref name="x"/> down into the room.</summary>
    internal static (Vector3 from, Vector3 to) Shaft(float x) =>
        (new Vector3(x, 2.45f, BackWallZ + 0.05f), new Vector3(x + 0.9f, 0.02f, BackWallZ + 3.0f));

    /// <summary>
    /// Sets the candles in the mesh, the flames in Build and the stride of the flat candle index,
    /// so all three change together.
    /// </summary>
    private const int ChandelierCandles = 6;
    private const float ChandelierRadius = 0.62f;

    private static Vector3 CandleTop(int i)
    {
        // Candles stand at equal angles, 60 degrees apart for six: candle 0 is at (0.62, 0.2, 0)
        // and candle 1 at about (0.31, 0.2, 0.54).
        float a = MathF.Tau * i / ChandelierCandles;
        return new Vector3(MathF.Cos(a) * ChandelierRadius, 0.2f, MathF.Sin(a) * ChandelierRadius);
    }

    // ---- meshes, made once per run ----

    private static Mesh BuildRoomMesh()
    {
        // All fixed parts go into one kit and come out as one mesh with one renderer, so nothing
        // in it can be moved, hidden or tinted separately later.
        var k = new MeshKit();
        // Floor: chequered flags, edge to edge (no bed under them to draw twice).
        for (int x = -7; x < 10; x++)
        {
            for (int z = -4; z < 9; z++)
            {
                // Testing the lowest bit also works for negative sums, where a remainder could be
                // -1: the first flag has -7 + -4 = -11, whose low bit is 1, so it takes FloorB.
                var color = ((x + z) & 1) == 0 ? CourtPalette.FloorA : CourtPalette.FloorB;
                k.Add(MeshFactory.Plane(1f, 1f, 1), MeshKit.Place(new Vector3(x + 0.5f, 0f, z + 0.5f)), color);
            }
        }
        Carpet(k);
        Dais(k);
        BackWall(k);
        Glazing(k);
        // The left wall closes the room's far side.
        k.Box(new Vector3(-7.2f, 3f, 2.5f), new Vector3(0.3f, 6f, 12f), CourtPalette.Wall);
        k.Box(new Vector3(-7.0f, 0.45f, 2.5f), new Vector3(0.12f, 0.9f, 12f), Palette.Wood);
        // The widest block of a pillar is 0.86 across, so a centre 0.45 from the wall leaves it
        // 0.02 clear of the wall face.
        foreach (var px in new[] { -5.75f, 2.75f }) Pillar(k, new Vector3(px, 0, BackWallZ + 0.45f));
        Pillar(k, new Vector3(-4.6f, 0, 1.6f));
        Pillar(k, new Vector3(2.6f, 0, 2.4f));
        Banner(k, -2.0f, CourtPalette.Royal);
        Banner(k, 5.2f, CourtPalette.BannerBlue);
        Banner(k, -6.4f, CourtPalette.BannerBlue);
        Plant(k, ThronePosition + new Vector3(-1.25f, 0, 0.9f));
        Plant(k, ThronePosition + new Vector3(1.05f, 0, -1.1f));
        return k.Build("throne-room")!;
    }

    private static void Carpet(MeshKit k)
    {
        // Laid from the foot of the dais along the way in, out past the entrance.
        var u = EntranceDirection;
        // At right angles to u in the floor plane: u.X * u.Z - u.Z * u.X = 0. The yaw below, about
        // 17.5 degrees, turns each box's z axis onto u, so lengths go in z and widths in x.
        var v = new Vector3(u.Z, 0f, -u.X);
        float yaw = MathF.Atan2(u.X, u.Z) * Rotations.Rad2Deg;
        var turn = new Vector3(0f, yaw, 0f);
        // Distances along the way in, measured from PlaceToCome. The near end lies about 1.60 from
        // the throne's centre, just outside the lowest step's radius of 1.45, and the far end
        // passes both PlaceToGo at 7.5 and the camera.
        float start = -0.45f, end = 11f;
        float mid = (start + end) * 0.5f, len = end - start;
        Vector3 At(float along, float across, float y) => PlaceToCome + u * along + v * across + new Vector3(0f, y, 0f);
        k.Box(At(mid, 0f, 0.015f), new Vector3(1.3f, 0.03f, len), CourtPalette.Carpet, turn);
        // The tops rise in small steps, carpet 0.03, edging 0.036 and diamonds 0.037, so
        // overlapping faces never share a plane and flicker.
        k.Box(At(mid, -0.58f, 0.02f), new Vector3(0.08f, 0.032f, len), CourtPalette.CarpetEdge, turn);
        k.Box(At(mid, 0.58f, 0.02f), new Vector3(0.08f, 0.032f, len), CourtPalette.CarpetEdge, turn);
        k.Box(At(start + 0.04f, 0f, 0.02f), new Vector3(1.3f, 0.032f, 0.08f), CourtPalette.CarpetEdge, turn);
        for (float a = start + 0.9f; a < end; a += 1.3f)
            k.Box(At(a, 0f, 0.022f), new Vector3(0.3f, 0.03f, 0.3f), CourtPalette.CarpetEdge, turn + new Vector3(0, 45f, 0));
    }

    private static void Dais(MeshKit k)
    {
        var p = ThronePosition;
        k.Frustum(p, 1.45f, 1.4f, DaisHeight * 0.5f, CourtPalette.StoneLight, 16);
        k.Frustum(p + new Vector3(0, DaisHeight * 0.5f, 0), 1.1f, 1.05f, DaisHeight * 0.5f, CourtPalette.StoneLight, 16);
        // Starts 0.005 inside the upper step and ends 0.007 above it, so the velvet does not share
        // a plane with the stone.
        k.Frustum(p + new Vector3(0, DaisHeight - 0.005f, 0), 1.02f, 1.02f, 0.012f, Palette.Velvet, 16);
    }

    private static void BackWall(MeshKit k)
    {
        float z = BackWallZ;
        k.Box(new Vector3(1.5f, 3f, z - 0.15f), new Vector3(18f, 6f, 0.3f), CourtPalette.Wall);
        // Wood panelling below, a stone frieze above.
        k.Box(new Vector3(1.5f, 0.45f, z + 0.04f), new Vector3(18f, 0.9f, 0.08f), Palette.Wood);
        k.Box(new Vector3(1.5f, 0.93f, z + 0.07f), new Vector3(18f, 0.07f, 0.1f), Palette.WoodDark);
        for (float x = -6.5f; x < 10f; x += 1.1f)
            k.Box(new Vector3(x, 0.45f, z + 0.085f), new Vector3(0.8f, 0.6f, 0.02f), Palette.WoodDark);
        k.Box(new Vector3(1.5f, 4.35f, z + 0.05f), new Vector3(18f, 0.35f, 0.1f), CourtPalette.WallTrim);
        k.Box(new Vector3(1.5f, 4.12f, z + 0.07f), new Vector3(18f, 0.06f, 0.12f), Palette.Gold);
        foreach (float x in WindowXs)
        {
            // The stone surround as a rim of blocks along the arch, so nothing lies behind the glass but the wall.
            var outline = MeshKit.ArchOutline(1.2f, 2.62f, 10);
            var origin = new Vector3(x, 1.12f, z + 0.06f);
            // Starting at 1 leaves out the edge from point 0 to point 1, while the modulo joins
            // the last point back to the first. The sill block after the loop stands at the height
            // of the outline's origin.
            for (int i = 1; i < outline.Length; i++)
            {
                var a = outline[i];
                var b = outline[(i + 1) % outline.Length];
                var mid = (a + b) * 0.5f;
                var d = b - a;
                // Turns the block's long x axis along the edge. The extra 0.12 of length gives
                // 0.06 at each end, so neighbouring blocks overlap at the bends of the arch.
                float angle = MathF.Atan2(d.Y, d.X) * Rotations.Rad2Deg;
                k.Box(origin + new Vector3(mid, 0f), new Vector3(d.Length() + 0.12f, 0.14f, 0.12f), CourtPalette.StoneLight, new Vector3(0f, 0f, angle));
            }
            k.Box(new Vector3(x, 1.1f, z + 0.12f), new Vector3(1.5f, 0.1f, 0.26f), CourtPalette.StoneLight);
        }
    }

    private static Mesh BuildGlassMesh()
    {
        // Kept apart from the room mesh because the glass is unlit and has its own changing
        // colour, which white panes let through unaltered.
        var k = new MeshKit();
        foreach (float x in WindowXs)
        {
            var pane = MeshKit.ArchOutline(1.04f, 2.5f, 10);
            k.Extrude(pane, 0.02f, Color.White, MeshKit.Place(new Vector3(x, 1.2f, BackWallZ + 0.09f)));
        }
        return k.Build("window-glass")!;
    }

    /// <summary>Iron glazing bars drawn over the glass (part of the lit room).</summary>
    internal static void Glazing(MeshKit k)
    {
        foreach (float x in WindowXs)
        {
            // Placed 0.02 further into the room than the panes. The upright runs from y 1.2, where
            // the panes have their origin, to 3.7.
            k.Box(new Vector3(x, 2.45f, BackWallZ + 0.11f), new Vector3(0.05f, 2.5f, 0.03f), Palette.Iron);
            k.Box(new Vector3(x, 2.2f, BackWallZ + 0.11f), new Vector3(1.04f, 0.05f, 0.03f), Palette.Iron);
        }
    }

    private static void Pillar(MeshKit k, Vector3 at)
    {
        // The pieces are stacked by fixed heights, each starting at or just below the end of the
        // last: block to 0.28, foot to 0.46, shaft to 4.56, capital from 4.5. A change to one
        // means moving those above it.
        k.Box(at + new Vector3(0, 0.14f, 0), new Vector3(0.78f, 0.28f, 0.78f), CourtPalette.StoneDark);
        k.Frustum(at + new Vector3(0, 0.28f, 0), 0.34f, 0.28f, 0.18f, CourtPalette.StoneLight, 10);
        k.Cylinder(at + new Vector3(0, 0.46f, 0), 0.27f, 4.1f, CourtPalette.Stone, 10);
        k.Frustum(at + new Vector3(0, 1.6f, 0), 0.29f, 0.29f, 0.08f, Palette.Gold, 10);
        k.Frustum(at + new Vector3(0, 4.5f, 0), 0.28f, 0.38f, 0.22f, CourtPalette.StoneLight, 10);
        k.Box(at + new Vector3(0, 4.8f, 0), new Vector3(0.86f, 0.18f, 0.86f), CourtPalette.StoneDark);
        k.Box(at + new Vector3(0, 5.5f, 0), new Vector3(0.7f, 1.3f, 0.7f), CourtPalette.Stone);
    }

    private static void Banner(MeshKit k, float x, Color cloth)
    {
        float top = 4.0f, z = BackWallZ + 0.1f;
        // A swallow-tailed outline hanging down from the origin: the side tips reach -2.3 and the
        // notch between them rises to -1.95.
        ReadOnlySpan<Vector2> shape = [new(-0.55f, 0f), new(0.55f, 0f), new(0.55f, -2.3f), new(0f, -1.95f), new(-0.55f, -2.3f)];
        k.Extrude(shape, 0.04f, cloth, MeshKit.Place(new Vector3(x, top, z)));
        ReadOnlySpan<Vector2> trimL = [new(-0.55f, 0f), new(-0.47f, 0f), new(-0.47f, -2.22f), new(-0.55f, -2.3f)];
        ReadOnlySpan<Vector2> trimR = [new(0.47f, 0f), new(0.55f, 0f), new(0.55f, -2.3f), new(0.47f, -2.22f)];
        k.Extrude(trimL, 0.05f, Palette.Gold, MeshKit.Place(new Vector3(x, top, z)));
        k.Extrude(trimR, 0.05f, Palette.Gold, MeshKit.Place(new Vector3(x, top, z)));
        // The royal crown on the cloth.
        ReadOnlySpan<Vector2> crown = [new(-0.3f, -0.25f), new(0.3f, -0.25f), new(0.34f, 0.12f), new(0.16f, -0.04f), new(0f, 0.2f), new(-0.16f, -0.04f), new(-0.34f, 0.12f)];
        k.Extrude(crown, 0.05f, Palette.Gold, MeshKit.Place(new Vector3(x, top - 0.85f, z + 0.02f)));
        k.Sphere(new Vector3(x, top - 0.62f, z + 0.05f), 0.05f, Palette.Gold);
        k.Box(new Vector3(x, top - 1.25f, z + 0.03f), new Vector3(0.6f, 0.05f, 0.03f), Palette.Gold);
        // Pole and finials.
        k.Cylinder(new Vector3(x - 0.7f, top + 0.03f, z), 0.035f, 1.4f, Palette.GoldDark, 6, new Vector3(0, 0, -90f));
        // The pole starts at x - 0.7 and is turned -90 degrees about z, so its height of 1.4 runs
        // sideways to x + 0.7. The finials at 0.72 cap both ends.
        k.Sphere(new Vector3(x - 0.72f, top + 0.03f, z), 0.07f, Palette.Gold);
        k.Sphere(new Vector3(x + 0.72f, top + 0.03f, z), 0.07f, Palette.Gold);
    }

    private static void Plant(MeshKit k, Vector3 at)
    {
        var pot = new Color(0.78f, 0.42f, 0.26f);
        k.Frustum(at, 0.2f, 0.27f, 0.42f, pot, 8);
        k.Frustum(at + new Vector3(0, 0.4f, 0), 0.29f, 0.29f, 0.06f, Color.Lerp(pot, Color.Black, 0.15f), 8);
        // Stretched to a half height of 0.39, the lowest ball reaches down to about 0.36, inside
        // the pot's 0.46, so no stem or soil shows.
        k.Sphere(at + new Vector3(0, 0.75f, 0), 0.34f, Palette.Plant, new Vector3(1f, 1.15f, 1f));
        k.Sphere(at + new Vector3(0.17f, 0.98f, 0.05f), 0.22f, Color.Lerp(Palette.Plant, Color.White, 0.15f));
        k.Sphere(at + new Vector3(-0.15f, 1.08f, -0.04f), 0.2f, Color.Lerp(Palette.Plant, Color.Black, 0.1f));
    }

    private static Mesh BuildThroneMesh()
    {
        var k = new MeshKit();
        float seat = SeatTop;
        var gold = Palette.Gold;
        var dark = Palette.GoldDark;
        var velvet = Palette.Velvet;
        float y0 = DaisHeight;
        // Legs and seat.
        foreach (var (x, z) in new[] { (-0.42f, -0.34f), (0.42f, -0.34f), (-0.42f, 0.32f), (0.42f, 0.32f) })
            k.Box(new Vector3(x, (y0 + seat) * 0.5f, z), new Vector3(0.1f, seat - y0, 0.1f), dark);
        k.Box(new Vector3(0, seat - 0.13f, 0), new Vector3(0.96f, 0.14f, 0.8f), gold);
        // Centred 0.035 below the seat height and 0.07 thick, so the cushion's top is exactly
        // SeatTop, where Build seats the queen.
        k.Box(new Vector3(0, seat - 0.035f, 0.02f), new Vector3(0.82f, 0.07f, 0.7f), velvet);
        // The tall back with a velvet panel and an arched crest.
        k.Box(new Vector3(0, seat + 0.72f, -0.38f), new Vector3(0.98f, 1.6f, 0.14f), gold);
        k.Box(new Vector3(0, seat + 0.62f, -0.3f), new Vector3(0.72f, 1.18f, 0.04f), velvet);
        // As wide and deep as the back below it. Its foot at 1.48 is 0.04 under the back's top at
        // 0.72 + 0.8 = 1.52, so no gap opens between them.
        var arch = MeshKit.ArchOutline(0.98f, 0.5f, 8);
        k.Extrude(arch, 0.14f, gold, MeshKit.Place(new Vector3(0, seat + 1.48f, -0.38f)));
        k.Sphere(new Vector3(0, seat + 2.02f, -0.38f), 0.1f, Palette.Velvet);
        k.Cone(new Vector3(0, seat + 2.08f, -0.38f), 0.05f, 0.16f, gold, 5);
        k.Sphere(new Vector3(-0.49f, seat + 1.52f, -0.38f), 0.08f, gold);
        k.Sphere(new Vector3(0.49f, seat + 1.52f, -0.38f), 0.08f, gold);
        k.Sphere(new Vector3(0, seat + 1.3f, -0.27f), 0.07f, new Color(0.22f, 0.42f, 0.92f));
        // Armrests.
        foreach (float x in new[] { -0.5f, 0.5f })
        {
            k.Box(new Vector3(x, seat + 0.26f, -0.02f), new Vector3(0.12f, 0.08f, 0.76f), gold);
            k.Box(new Vector3(x, seat + 0.12f, 0.3f), new Vector3(0.08f, 0.24f, 0.08f), dark);
            k.Sphere(new Vector3(x, seat + 0.28f, 0.37f), 0.07f, gold);
        }
        return k.Build("throne")!;
    }

    private static Mesh BuildTorchMesh()
    {
        // Modelled about the point held in TorchPositions, with the wall towards -z and the flame
        // upwards; the torches are placed without any turn, so they fit only a wall facing +z.
        var k = new MeshKit();
        var iron = Palette.Iron;
        // Wall plate, bracket, cup and the wrapped head.
        k.Box(new Vector3(0, -0.2f, -0.28f), new Vector3(0.16f, 0.34f, 0.04f), iron);
        k.Box(new Vector3(0, -0.22f, -0.15f), new Vector3(0.05f, 0.05f, 0.26f), iron, new Vector3(-20f, 0, 0));
        k.Frustum(new Vector3(0, -0.32f, 0), 0.04f, 0.07f, 0.12f, iron, 6);
        k.Cylinder(new Vector3(0, -0.3f, 0), 0.035f, 0.36f, Palette.Wood, 6);
        k.Frustum(new Vector3(0, 0.02f, 0), 0.06f, 0.075f, 0.1f, new Color(0.36f, 0.24f, 0.18f), 6);
        return k.Build("torch")!;
    }

    private static Mesh BuildChandelierMesh()
    {
        var k = new MeshKit();
        var gold = Palette.Gold;
        k.Torus(Vector3.Zero, ChandelierRadius, 0.04f, gold, 16, 5);
        k.Torus(new Vector3(0, 0.02f, 0), ChandelierRadius * 0.45f, 0.03f, Palette.GoldDark, 12, 4);
        k.Sphere(new Vector3(0, -0.08f, 0), 0.12f, gold);
        k.Cone(new Vector3(0, -0.3f, 0), 0.06f, 0.2f, gold, 6, new Vector3(180f, 0, 0));
        for (int i = 0; i < ChandelierCandles; i++)
        {
            var top = CandleTop(i);
            var foot = top with { Y = 0.03f };
            k.Frustum(foot - new Vector3(0, 0.03f, 0), 0.07f, 0.05f, 0.05f, Palette.GoldDark, 6);
            // The wax ends at CandleTop's height, 0.17 above its foot, which is the height Build
            // starts the flame from.
            k.Cylinder(foot, 0.035f, top.Y - foot.Y, new Color(0.98f, 0.94f, 0.84f), 6);
            // Spokes to the hub.
            var mid = top with { Y = 0f } * 0.5f;
            // Turns the spoke's z axis towards its candle. Centred halfway out and one radius
            // long, it spans from hub to ring: candle 1 gives a yaw of 30 degrees.
            float yaw = MathF.Atan2(top.X, top.Z) * Rotations.Rad2Deg;
            k.Box(mid, new Vector3(0.03f, 0.03f, ChandelierRadius), gold, new Vector3(0, yaw, 0));
        }
        // The chain up to the ceiling.
        for (int i = 0; i < 10; i++)
            k.Torus(new Vector3(0, 0.18f + i * 0.17f, 0), 0.06f, 0.015f, Palette.Iron, 8, 3, new Vector3(90f, i % 2 == 0 ? 0f : 90f, 0));
        return k.Build("chandelier")!;
    }

    /// <summary>Soft across the shaft, brightest near the window and fading towards the floor.</summary>
    private static TextureData BuildBeamTexture()
    {
        const int w = 32, h = 64;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            float along = y / (h - 1f);
            // The second factor tilts the fade towards the later rows: a quarter of the way along
            // it is about 0.59, halfway 0.8 and at three quarters 0.76.
            float fade = MathF.Sqrt(MathF.Sin(along * MathF.PI)) * (0.6f + 0.4f * along);
            for (int x = 0; x < w; x++)
            {
                // Sampling at pixel centres keeps both sides alike. Squared, the outermost columns
                // give about 0.0024, which times 255 is below 1 and truncates to 0, so the quad
                // shows no hard edge.
                float across = MathF.Sin((x + 0.5f) / w * MathF.PI);
                int o = (y * w + x) * 4;
                // Colour stays white and only alpha carries the shape, which leaves the tint to
                // the material.
                px[o] = px[o + 1] = px[o + 2] = 255;
                px[o + 3] = (byte)System.Math.Clamp((int)(across * across * fade * 255f), 0, 255);
            }
        }
        return new TextureData(w, h, px, "light-shaft");
    }
}
