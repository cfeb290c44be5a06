using System.Numerics;
using Tarvelock.Engine.Animation;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;
using Tarvelock.Games.Scenes.Art;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games.Scenes.WorkshopArt;

/// <summary>
/// The toy shop seen from behind the counter: a planked floor, papered walls, a shelving unit of
/// toys on the back wall, the counter with its register and the spot for the finished toy, the
/// shop door in the right wall standing open onto the street, the customers, who browse at the
/// left, step up to the counter and leave through the door, and the upgrade furnishings.
/// </summary>
internal static class ShopRoom
{
    /// <summary>The shop lies away from the workbench; everything here is placed around this point.</summary>
    public static readonly Vector3 Origin = new(0f, 0f, 30f);

    // The camera stands back and a little to the left so that the portrait view holds the customer
    // at the shelves, at the counter, and the door it leaves by.
    public static readonly Vector3 CameraPosition = Origin + new Vector3(0.45f, 2.0f, -5.9f);
    public static readonly Vector3 CameraTarget = Origin + new Vector3(0.75f, 1.05f, 0.6f);

    public const float CounterHeight = 0.74f;

    // The room's measures below (walls, door, counter) are taken from Origin; the points the
    // scene and the customers use (CustomerStart, CounterSpot, GrabPoint) are in the world.
    public const float BackWallZ = 3.2f;
    public const float LeftWallX = -2.8f;

    /// <summary>
    /// The right wall runs slanted, turned 20° towards the camera so the door in it reads; the door's
    /// middle is where the customer's way out (along +x from the counter) meets it.
    /// </summary>
    public static readonly Vector3 DoorCentre = new(1.75f, 0f, 0.1f);
    public const float WallSlant = 20f;

    /// <summary>Along the right wall, towards the back; and out of the room, towards the street.</summary>
    public static readonly Vector3 WallAlong = new(-MathF.Sin(WallSlant * MathF.PI / 180f), 0f, MathF.Cos(WallSlant * MathF.PI / 180f));
    public static readonly Vector3 WallOut = new(WallAlong.Z, 0f, -WallAlong.X);

    /// <summary>The door's half width along the wall, and its height.</summary>
    public const float DoorHalf = 0.55f, DoorHeight = 2.25f;

    /// <summary>How far along the wall from the door's middle the back wall is met.</summary>
    private static float WallBackEnd => (BackWallZ - DoorCentre.Z) / WallAlong.Z;

    /// <summary>The point of the right wall <paramref name="s"/> along it from the door's middle (negative towards the camera).</summary>
    public static Vector3 OnRightWall(float s, float height = 0f) => DoorCentre + WallAlong * s + new Vector3(0f, height, 0f);

    /// <summary>Where the back wall meets the right wall.</summary>
    public static float BackWallRight => OnRightWall(WallBackEnd).X;

    /// <summary>The counter's extent: along x, and from its front (towards the camera) to its back.</summary>
    public const float CounterLeft = -1.45f, CounterRight = 1.4f, CounterFront = -0.85f, CounterBack = -0.12f;

    /// <summary>Where each customer waits when the level opens: by the shelves, facing +x as if on its way to the counter.</summary>
    public static readonly Vector3 CustomerStart = Origin + new Vector3(-0.3f, 0f, 1.1f);

    /// <summary>Where a customer stands at the counter, facing the player: its turn steps it 1 along +x and 1 along −z.</summary>
    public static readonly Vector3 CustomerAtCounter = CustomerStart + new Vector3(1f, 0f, -1f);

    /// <summary>Where the finished toy stands on the counter: before the customer's right hand.</summary>
    public static readonly Vector3 CounterSpot = new(CustomerAtCounter.X - 0.31f, Origin.Y + CounterHeight, Origin.Z - 0.36f);

    /// <summary>The point of the toy the customer's hand closes on.</summary>
    public static readonly Vector3 GrabPoint = CounterSpot + new Vector3(0f, 0.14f, 0f);

    // The room never moves or changes and is the same in every level: its parts are merged once for
    // the process and drawn by every level's room (the stars in it are meshes of their own, so the
    // kit would otherwise be merged anew at each load).
    private static readonly Lazy<Mesh?> shellMesh = new(() => Shell().Build("Shop shell"));
    private static readonly Lazy<Mesh?> shelvesMesh = new(() => Shelves().Build("Shop shelves"));
    private static readonly Lazy<Mesh?> counterMesh = new(() => Counter().Build("Shop counter"));
    private static readonly Lazy<Mesh?> doorMesh = new(() => DoorAndStreet().Build("Shop door"));

    public static void Build(Transform parent)
    {
        var room = new GameObject("Shop Room", parent);
        Static(room.Transform, "Shop shell", shellMesh.Value);
        Static(room.Transform, "Shop shelves", shelvesMesh.Value);
        Static(room.Transform, "Shop counter", counterMesh.Value);
        Static(room.Transform, "Shop door", doorMesh.Value);
    }

    private static void Static(Transform parent, string name, Mesh? mesh)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = ToyModels.Solid;
    }

    /// <summary>Floor, walls (the right one round the door's opening), skirting and cornice.</summary>
    private static MeshKit Shell()
    {
        var o = Origin;
        var k = new MeshKit();
        float right = BackWallRight;
        float width = right - LeftWallX, midX = (right + LeftWallX) * 0.5f;
        // Planks running away from the camera, two shades, each ending at the slanted wall; and a
        // rug where the customers stand.
        const float floorFront = -6f;
        for (int i = 0; ; i++)
        {
            float x = LeftWallX + 0.2f + i * 0.4f;
            float end = MathF.Min(BackWallZ, DoorCentre.Z + (DoorCentre.X - (x + 0.2f)) / -WallAlong.X * WallAlong.Z);
            if (end <= floorFront) break;
            var shade = i % 2 == 0 ? WorkshopPalette.Floor : Color.Lerp(WorkshopPalette.Floor, WorkshopPalette.FloorDark, 0.45f);
            k.Box(o + new Vector3(x, -0.05f, (floorFront + end) * 0.5f), new Vector3(0.39f, 0.1f, end - floorFront), shade);
        }
        // The back wall: paper in soft stripes over a wooden dado, with a cornice. The stripes are
        // strips of the wall itself rather than laid over it, so no pixel of it is drawn twice.
        var paper = WorkshopPalette.Wall;
        var stripe = Color.Lerp(WorkshopPalette.Wall, Color.FromHex("#F2B9A0"), 0.35f);
        k.Box(o + new Vector3(midX, 0.45f, BackWallZ + 0.05f), new Vector3(width, 0.9f, 0.1f), WorkshopPalette.WallTrim);
        int strips = (int)MathF.Ceiling(width / 0.25f);
        for (int i = 0; i < strips; i++)
        {
            float x0 = LeftWallX + i * 0.25f, x1 = MathF.Min(right, x0 + 0.25f);
            k.Box(o + new Vector3((x0 + x1) * 0.5f, 2.65f, BackWallZ + 0.05f), new Vector3(x1 - x0, 3.5f, 0.1f), i % 2 == 0 ? paper : stripe);
        }
        k.Box(o + new Vector3(midX, 0.92f, BackWallZ - 0.06f), new Vector3(width, 0.06f, 0.08f), WorkshopPalette.Wood);
        k.Box(o + new Vector3(midX, 4.1f, BackWallZ - 0.06f), new Vector3(width, 0.14f, 0.12f), WorkshopPalette.Wood);

        // The ceiling with its beams, over the whole room (the camera looks up at it over the walls).
        // Its underside is lit only by the room's ambient light, so it is painted near white.
        k.Box(o + new Vector3(0f, 4.45f, -1.4f), new Vector3(9f, 0.1f, 9.2f), Color.White);
        for (float bz = BackWallZ - 0.9f; bz > -5f; bz -= 1.5f)
            k.Box(o + new Vector3(0f, 4.33f, bz), new Vector3(9f, 0.14f, 0.18f), WorkshopPalette.Wood);

        // The left wall.
        k.Box(o + new Vector3(LeftWallX - 0.05f, 2.2f, 0.1f), new Vector3(0.1f, 4.4f, 6.4f), paper);
        k.Box(o + new Vector3(LeftWallX + 0.03f, 0.45f, 0.1f), new Vector3(0.06f, 0.9f, 6.4f), WorkshopPalette.WallTrim);

        // The slanted right wall, in three pieces round the door: before it, after it, and over it.
        var turn = new Vector3(0f, -WallSlant, 0f);
        void WallPiece(float from, float to, float bottom, float top, float inset, float thick, Color colour) =>
            k.Box(o + OnRightWall((from + to) * 0.5f, (bottom + top) * 0.5f) + WallOut * (0.05f - inset), new Vector3(thick, top - bottom, to - from), colour, turn);
        const float wallFront = -4f;
        float back = WallBackEnd;
        WallPiece(wallFront, -DoorHalf, 0.9f, 4.4f, 0f, 0.1f, paper);
        WallPiece(-DoorHalf, DoorHalf, DoorHeight, 4.4f, 0f, 0.1f, paper);
        WallPiece(wallFront, -DoorHalf, 0f, 0.9f, 0f, 0.1f, WorkshopPalette.WallTrim);
        WallPiece(DoorHalf, back, 0f, 0.9f, 0f, 0.1f, WorkshopPalette.WallTrim);
        WallPiece(DoorHalf, back, 0.89f, 0.95f, 0.1f, 0.08f, WorkshopPalette.Wood);
        WallPiece(wallFront, back, 4.03f, 4.17f, 0.11f, 0.12f, WorkshopPalette.Wood);
        int slantStrips = (int)MathF.Ceiling((back - DoorHalf) / 0.25f);
        for (int i = 0; i < slantStrips; i++)
        {
            float a = DoorHalf + i * 0.25f, b = MathF.Min(back, a + 0.25f);
            WallPiece(a, b, 0.9f, 4.4f, 0f, 0.1f, i % 2 == 0 ? paper : stripe);
        }
        return k;
    }

    /// <summary>The shelving unit on the back wall, stocked with toys, and a bunch of balloons on its top.</summary>
    private static MeshKit Shelves()
    {
        var o = Origin;
        var k = new MeshKit();
        const float left = -2.45f, right = -0.35f, z = 2.92f, depth = 0.46f;
        float w = right - left, mid = (left + right) * 0.5f;
        var wood = WorkshopPalette.Wood;
        var dark = WorkshopPalette.WoodDark;
        k.Box(o + new Vector3(mid, 1.35f, BackWallZ - 0.03f), new Vector3(w, 2.7f, 0.04f), Color.Lerp(wood, Color.White, 0.35f));
        k.Box(o + new Vector3(left, 1.35f, z), new Vector3(0.07f, 2.7f, depth), dark);
        k.Box(o + new Vector3(right, 1.35f, z), new Vector3(0.07f, 2.7f, depth), dark);
        k.Box(o + new Vector3(mid, 2.72f, z - 0.02f), new Vector3(w + 0.16f, 0.07f, depth + 0.06f), dark);
        float[] levels = [0.12f, 0.78f, 1.42f, 2.06f];
        for (int s = 0; s < levels.Length; s++)
        {
            float y = levels[s];
            k.Box(o + new Vector3(mid, y, z), new Vector3(w, 0.05f, depth), wood);
            k.Box(o + new Vector3(mid, y + 0.01f, z - depth * 0.5f), new Vector3(w, 0.07f, 0.025f), dark);
            ShopToys.Row(k, o + new Vector3(left + 0.04f, y + 0.025f, z - 0.02f), w - 0.08f, s, room: s < 3);
        }
        // Balloons tied to the top of the unit.
        for (int i = 0; i < 4; i++)
            ShopToys.Balloon(k, o + new Vector3(right - 0.25f - i * 0.14f, 2.76f, z - 0.05f), ShopToys.Candy[(i * 3 + 1) % ShopToys.Candy.Length], 0.5f + 0.12f * (i % 2), 0.11f, -0.06f + 0.05f * i);
        return k;
    }

    /// <summary>The counter, its register and a jar of lollipops, and a sign hung over it.</summary>
    private static MeshKit Counter()
    {
        var o = Origin;
        var k = new MeshKit();
        float w = CounterRight - CounterLeft, mid = (CounterLeft + CounterRight) * 0.5f;
        float d = CounterBack - CounterFront, midZ = (CounterFront + CounterBack) * 0.5f;
        var front = WorkshopPalette.Counter;
        var frontDark = Color.Lerp(front, Color.Black, 0.2f);
        k.Box(o + new Vector3(mid, CounterHeight * 0.5f, midZ), new Vector3(w, CounterHeight, d), front);
        k.Box(o + new Vector3(mid, CounterHeight + 0.03f, midZ), new Vector3(w + 0.1f, 0.06f, d + 0.1f), WorkshopPalette.CounterTop);
        k.Box(o + new Vector3(mid, 0.06f, CounterFront - 0.01f), new Vector3(w + 0.02f, 0.12f, 0.04f), frontDark);
        // Panels on the front with a star on each.
        int panels = 4;
        float pw = w / panels;
        for (int i = 0; i < panels; i++)
        {
            float x = CounterLeft + pw * (i + 0.5f);
            k.Box(o + new Vector3(x, CounterHeight * 0.52f, CounterFront - 0.015f), new Vector3(pw - 0.14f, CounterHeight - 0.32f, 0.02f), Color.Lerp(front, Color.White, 0.22f));
            Star(k, o + new Vector3(x, CounterHeight * 0.52f, CounterFront - 0.03f), 0.12f, ShopToys.Candy[(i * 2 + 2) % ShopToys.Candy.Length]);
        }
        k.Box(o + new Vector3(mid, CounterHeight - 0.06f, CounterFront - 0.02f), new Vector3(w, 0.05f, 0.02f), WorkshopPalette.PumpButton);

        // The register at the left end.
        var reg = o + new Vector3(-1.05f, CounterHeight + 0.06f, -0.5f);
        k.Box(reg + new Vector3(0f, 0.1f, 0f), new Vector3(0.5f, 0.2f, 0.42f), WorkshopPalette.PumpBody);
        k.Box(reg + new Vector3(0f, 0.24f, 0.08f), new Vector3(0.42f, 0.12f, 0.24f), WorkshopPalette.PumpBody, new Vector3(-25f, 0f, 0f));
        k.Box(reg + new Vector3(0f, 0.39f, 0.12f), new Vector3(0.34f, 0.16f, 0.06f), WorkshopPalette.Ink);
        k.Box(reg + new Vector3(0f, 0.39f, 0.09f), new Vector3(0.26f, 0.08f, 0.01f), Color.FromHex("#8FE3A0"));
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 2; j++)
                k.Box(reg + new Vector3(-0.12f + i * 0.12f, 0.27f + j * 0.05f, -0.05f + j * 0.06f), new Vector3(0.07f, 0.03f, 0.05f), WorkshopPalette.Cream, new Vector3(-25f, 0f, 0f));
        k.Box(reg + new Vector3(0f, 0.02f, -0.22f), new Vector3(0.44f, 0.06f, 0.04f), WorkshopPalette.PumpButton);

        // A jar of lollipops.
        var jar = o + new Vector3(-0.45f, CounterHeight + 0.06f, -0.6f);
        k.Cylinder(jar, 0.11f, 0.22f, Color.FromHex("#CFEFF5"), 10);
        k.Cylinder(jar + new Vector3(0f, 0.22f, 0f), 0.085f, 0.04f, WorkshopPalette.PumpBody, 10);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.Tau / 5f;
            var at = jar + new Vector3(MathF.Cos(a) * 0.045f, 0.28f + 0.06f * (i % 2), MathF.Sin(a) * 0.045f);
            k.Box(at - new Vector3(0f, 0.09f, 0f), new Vector3(0.012f, 0.18f, 0.012f), Color.White);
            k.Cylinder(at, 0.05f, 0.02f, ShopToys.Candy[i % ShopToys.Candy.Length], 10, new Vector3(-90f, 0f, 0f));
        }
        return k;
    }

    /// <summary>A flat five-pointed star facing −z.</summary>
    private static void Star(MeshKit k, Vector3 at, float r, Color colour, Quaternion? turn = null)
    {
        Span<Vector2> outline = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float rr = i % 2 == 0 ? r : r * 0.45f;
            outline[i] = new Vector2(MathF.Cos(a) * rr, MathF.Sin(a) * rr);
        }
        k.Extrude(outline, 0.02f, colour, Matrix4x4.CreateFromQuaternion(turn ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(at));
    }

    /// <summary>The door frame in the right wall, the door standing open outwards, its bell and mat, and the street beyond.</summary>
    private static MeshKit DoorAndStreet()
    {
        var o = Origin;
        var k = new MeshKit();
        var turn = new Vector3(0f, -WallSlant, 0f);
        var frame = WorkshopPalette.WoodDark;
        k.Box(o + OnRightWall(-DoorHalf - 0.05f, DoorHeight * 0.5f), new Vector3(0.16f, DoorHeight, 0.1f), frame, turn);
        k.Box(o + OnRightWall(DoorHalf + 0.05f, DoorHeight * 0.5f), new Vector3(0.16f, DoorHeight, 0.1f), frame, turn);
        k.Box(o + OnRightWall(0f, DoorHeight + 0.06f), new Vector3(0.16f, 0.12f, DoorHalf * 2f + 0.2f), frame, turn);
        k.Box(o + OnRightWall(0f, 0.01f) + WallOut * 0.05f, new Vector3(0.2f, 0.02f, DoorHalf * 2f), WorkshopPalette.Wood, turn);
        // A sign over the door and the bell that rings as it opens.
        var inside = -WallOut;
        k.Box(o + OnRightWall(0f, DoorHeight + 0.4f) + inside * 0.07f, new Vector3(0.04f, 0.36f, 0.95f), WorkshopPalette.PumpBody, turn);
        k.Box(o + OnRightWall(0f, DoorHeight + 0.4f) + inside * 0.1f, new Vector3(0.02f, 0.24f, 0.8f), WorkshopPalette.Cream, turn);
        var starTurn = Rotations.Euler(0f, 90f - WallSlant + 180f, 0f);
        for (int i = 0; i < 3; i++)
            Star(k, o + OnRightWall(-0.24f + i * 0.24f, DoorHeight + 0.4f) + inside * 0.115f, 0.075f, ShopToys.Candy[i * 2], starTurn);
        k.Box(o + OnRightWall(-DoorHalf + 0.15f, DoorHeight - 0.02f) + inside * 0.14f, new Vector3(0.2f, 0.02f, 0.02f), WorkshopPalette.MetalDark, turn);
        k.Cone(o + OnRightWall(-DoorHalf + 0.15f, DoorHeight - 0.16f) + inside * 0.22f, 0.06f, 0.12f, Palette.Gold, 8);
        // The mat inside the door.
        k.Box(o + OnRightWall(0f, 0.008f) + inside * 0.45f, new Vector3(0.7f, 0.016f, DoorHalf * 2f - 0.1f), Color.FromHex("#C9573F"), turn);
        k.Box(o + OnRightWall(0f, 0.012f) + inside * 0.45f, new Vector3(0.55f, 0.016f, DoorHalf * 2f - 0.3f), Color.FromHex("#E8845E"), turn);

        // The door, hinged at the near post and swung wide open into the shop, back against the wall.
        var hinge = o + OnRightWall(-DoorHalf) - WallOut * 0.08f;
        const float swing = 162f;
        float sw = swing * MathF.PI / 180f;
        var along = WallAlong * MathF.Cos(sw) - WallOut * MathF.Sin(sw);
        var leafMid = hinge + along * DoorHalf;
        var leafTurn = new Vector3(0f, MathF.Atan2(along.X, along.Z) * 180f / MathF.PI, 0f);
        var leaf = Color.FromHex("#3E9E72");
        float width = DoorHalf * 2f;
        k.Box(leafMid + new Vector3(0f, DoorHeight * 0.48f, 0f), new Vector3(0.06f, DoorHeight * 0.96f, width - 0.04f), leaf, leafTurn);
        k.Box(leafMid + new Vector3(0f, DoorHeight * 0.64f, 0f), new Vector3(0.075f, DoorHeight * 0.42f, width * 0.62f), Color.FromHex("#BFE6F7"), leafTurn);
        k.Box(leafMid + new Vector3(0f, DoorHeight * 0.22f, 0f), new Vector3(0.075f, DoorHeight * 0.22f, width * 0.62f), Color.Lerp(leaf, Color.White, 0.2f), leafTurn);
        k.Sphere(hinge + along * (width * 0.85f) + new Vector3(0f, 1.0f, 0f), 0.05f, Palette.Gold, null, 6, 4);
        float x = DoorCentre.X;
        // The street as seen through the door: pavement, a kerb, a hedge along the shop, a tree, a
        // lamp, and the houses across the way.
        k.Box(o + new Vector3(x + 0.8f, -0.06f, 3f), new Vector3(3.6f, 0.08f, 20f), Color.FromHex("#D9D2C6"));
        k.Box(o + new Vector3(x + 2.45f, 0.03f, 3f), new Vector3(0.12f, 0.14f, 20f), Color.FromHex("#A69C8E"));
        var hedge = Color.FromHex("#5BAA4F");
        for (int i = 0; i < 6; i++)
            k.Box(o + OnRightWall(DoorHalf + 0.7f + i * 0.5f, 0.28f) + WallOut * 0.35f, new Vector3(0.4f, 0.56f, 0.48f), i % 2 == 0 ? hedge : Color.Lerp(hedge, Color.Black, 0.1f), turn);
        void Tree(Vector3 at, float size)
        {
            k.Cylinder(at, 0.1f * size, 1.6f * size, WorkshopPalette.WoodDark, 8);
            k.Sphere(at + new Vector3(0f, 1.95f * size, 0f), 0.7f * size, Color.FromHex("#6CC04A"), null, 10, 7);
            k.Sphere(at + new Vector3(0.35f, 1.65f, -0.3f) * size, 0.45f * size, Color.FromHex("#58A83F"), null, 8, 6);
        }
        Tree(o + new Vector3(x + 1.2f, 0f, 3.4f), 1.1f);
        Tree(o + new Vector3(x + 1.9f, 0f, 8.2f), 1.3f);
        var lamp = o + new Vector3(x + 2.3f, 0f, 1.1f);
        k.Cylinder(lamp, 0.05f, 2.6f, Color.FromHex("#3A3F5A"), 8);
        k.Sphere(lamp + new Vector3(0f, 2.7f, 0f), 0.16f, Color.FromHex("#FFF2B0"), null, 8, 6);
        k.Cone(lamp + new Vector3(0f, 2.78f, 0f), 0.2f, 0.14f, Color.FromHex("#3A3F5A"), 8);
        // The houses across the way, where the view through the door reaches them.
        Color[] houses = [Color.FromHex("#F7B267"), Color.FromHex("#8ECAE6")];
        for (int i = 0; i < houses.Length; i++)
        {
            var at = o + new Vector3(x + 2.9f, 0f, 9.9f + i * 3.2f);
            k.Box(at + new Vector3(0f, 1.8f, 0f), new Vector3(0.6f, 3.6f, 3.1f), houses[i]);
            k.Cone(at + new Vector3(0f, 3.6f, 0f), 2.2f, 1.2f, Color.FromHex("#B5523B"), 4, new Vector3(0f, 45f, 0f), new Vector3(0.35f, 1f, 1f));
            for (int wdw = 0; wdw < 2; wdw++)
                k.Box(at + new Vector3(-0.31f, 2.3f, -0.7f + wdw * 1.4f), new Vector3(0.02f, 0.7f, 0.6f), Color.FromHex("#FFF6D8"));
            k.Box(at + new Vector3(-0.31f, 0.7f, 0f), new Vector3(0.02f, 1.4f, 0.7f), Color.Lerp(houses[i], Color.Black, 0.35f));
        }
        return k;
    }

    /// <summary>An upgrade furnishing at its place in the shop, inactive until bought.</summary>
    public static GameObject BuildUpgrade(UpgradeData upgrade, Transform parent)
    {
        var go = new GameObject(KeptNames.Joined("Upgrade ", upgrade.Name), parent);
        go.Transform.Position = Origin + upgrade.Position;
        // What hangs on a wall is built facing −z, out of the back wall; hung on the slanted right
        // wall it is turned to face out of that one.
        if (upgrade.Shape is UpgradeShape.Rug or UpgradeShape.Shelf or UpgradeShape.Clock && NearRightWall(upgrade.Position))
            go.Transform.Rotation = Rotations.Euler(0f, 90f - WallSlant, 0f);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = UpgradeMesh(upgrade);
        r.SharedMaterial = ToyModels.Solid;
        go.SetActive(false);
        return go;
    }

    // The furnishings' meshes by their upgrade: the same in every level and never changed, so made
    // once for the process. Only so many are kept.
    private static readonly Dictionary<UpgradeData, Mesh?> upgradeMeshes = new();

    private static Mesh? UpgradeMesh(UpgradeData upgrade)
    {
        lock (upgradeMeshes)
        {
            if (upgradeMeshes.TryGetValue(upgrade, out var known)) return known;
        }
        var made = MakeUpgradeMesh(upgrade);
        lock (upgradeMeshes)
        {
            if (upgradeMeshes.TryGetValue(upgrade, out var known)) return known;
            if (upgradeMeshes.Count < 64) upgradeMeshes[upgrade] = made;
        }
        return made;
    }

    private static Mesh? MakeUpgradeMesh(UpgradeData upgrade)
    {
        var c = upgrade.Color;
        var dark = Color.Lerp(c, Color.Black, 0.3f);
        var k = new MeshKit();
        switch (upgrade.Shape)
        {
            case UpgradeShape.Plant:
                k.Frustum(Vector3.Zero, 0.22f, 0.28f, 0.4f, WorkshopPalette.PumpBody, 10);
                k.Sphere(new Vector3(0f, 0.75f, 0f), 0.35f, c, null, 8, 6);
                k.Sphere(new Vector3(0.18f, 0.95f, 0.05f), 0.25f, Color.Lerp(c, Color.White, 0.15f), null, 8, 6);
                k.Sphere(new Vector3(-0.2f, 0.55f, -0.05f), 0.22f, dark, null, 8, 6);
                break;
            case UpgradeShape.Lamp:
                k.Cylinder(Vector3.Zero, 0.2f, 0.05f, WorkshopPalette.WoodDark, 10);
                k.Cylinder(Vector3.Zero, 0.03f, 1.5f, WorkshopPalette.MetalDark, 6);
                k.Frustum(new Vector3(0f, 1.45f, 0f), 0.32f, 0.16f, 0.35f, c, 10);
                k.Sphere(new Vector3(0f, 1.5f, 0f), 0.1f, Color.White, null, 6, 4);
                break;
            case UpgradeShape.Rug:
                // A round rug hung on the wall, facing the room.
                k.Cylinder(Vector3.Zero, 0.55f, 0.02f, c, 20, new Vector3(-90f, 0f, 0f));
                k.Cylinder(new Vector3(0f, 0f, -0.01f), 0.38f, 0.02f, Color.Lerp(c, Color.White, 0.4f), 20, new Vector3(-90f, 0f, 0f));
                k.Cylinder(new Vector3(0f, 0f, -0.02f), 0.18f, 0.02f, c, 14, new Vector3(-90f, 0f, 0f));
                break;
            case UpgradeShape.Shelf:
                // A wall shelf with its brackets, holding a row of toys.
                k.Box(Vector3.Zero, new Vector3(1.5f, 0.05f, 0.3f), c);
                k.Box(new Vector3(-0.6f, -0.1f, 0.1f), new Vector3(0.04f, 0.16f, 0.1f), dark);
                k.Box(new Vector3(0.6f, -0.1f, 0.1f), new Vector3(0.04f, 0.16f, 0.1f), dark);
                ShopToys.Bear(k, new Vector3(-0.55f, 0.025f, 0f), Color.FromHex("#F6B3C4"), 0.32f, 10f);
                ShopToys.Rocket(k, new Vector3(-0.2f, 0.025f, 0f), 1, 0.36f);
                ShopToys.Blocks(k, new Vector3(0.15f, 0.025f, 0f), 2, 0.12f);
                ShopToys.Duck(k, new Vector3(0.55f, 0.025f, 0f), 0.2f);
                break;
            case UpgradeShape.Clock:
                k.Box(Vector3.Zero, new Vector3(0.5f, 0.6f, 0.12f), c);
                k.Cone(new Vector3(0f, 0.3f, 0f), 0.38f, 0.25f, dark, 4, new Vector3(0f, 45f, 0f), new Vector3(1f, 1f, 0.35f));
                k.Cylinder(new Vector3(0f, 0f, -0.06f), 0.18f, 0.02f, Color.White, 14, new Vector3(-90f, 0f, 0f));
                k.Box(new Vector3(0f, -0.45f, 0f), new Vector3(0.03f, 0.35f, 0.03f), WorkshopPalette.MetalDark);
                break;
            case UpgradeShape.Bunting:
                // Flags on a sagging line, 3.9 wide: from the left wall to the slanted one.
                for (int i = 0; i < 9; i++)
                {
                    float fx = -1.8f + i * 0.45f;
                    float sag = -0.18f * (1f - (fx / 1.95f) * (fx / 1.95f));
                    var colour = ShopToys.Candy[i % 2 == 0 ? 0 : (i / 2) % 3 + 1];
                    if (i % 4 == 0) colour = c;
                    k.Cone(new Vector3(fx, sag, 0f), 0.17f, -0.32f, colour, 3, new Vector3(0f, 0f, 0f), new Vector3(1f, 1f, 0.2f));
                }
                for (int i = 0; i < 6; i++)
                {
                    float a = -1.95f + i * 0.65f, b = a + 0.65f;
                    float sa = -0.18f * (1f - (a / 1.95f) * (a / 1.95f)), sb = -0.18f * (1f - (b / 1.95f) * (b / 1.95f));
                    float tilt = MathF.Atan2(sb - sa, 0.65f) * 180f / MathF.PI;
                    k.Box(new Vector3((a + b) * 0.5f, (sa + sb) * 0.5f + 0.01f, 0f), new Vector3(0.66f, 0.02f, 0.02f), WorkshopPalette.Ink, new Vector3(0f, 0f, tilt));
                }
                break;
            case UpgradeShape.Teddy:
                k.Sphere(new Vector3(0f, 0.45f, 0f), 0.42f, c, null, 10, 8);
                k.Sphere(new Vector3(0f, 1.05f, 0f), 0.3f, c, null, 10, 8);
                k.Sphere(new Vector3(-0.22f, 1.3f, 0f), 0.11f, c, null, 8, 6);
                k.Sphere(new Vector3(0.22f, 1.3f, 0f), 0.11f, c, null, 8, 6);
                k.Sphere(new Vector3(0f, 0.98f, -0.25f), 0.11f, Color.Lerp(c, Color.White, 0.5f), null, 8, 6);
                k.Sphere(new Vector3(-0.1f, 1.12f, -0.26f), 0.035f, WorkshopPalette.Eye, null, 6, 4);
                k.Sphere(new Vector3(0.1f, 1.12f, -0.26f), 0.035f, WorkshopPalette.Eye, null, 6, 4);
                break;
        }
        return k.Build(KeptNames.Joined("Upgrade ", upgrade.Id));
    }

    private static bool NearRightWall(Vector3 p)
    {
        var d = new Vector3(p.X, 0f, p.Z) - DoorCentre;
        return MathF.Abs(Vector3.Dot(d, WallOut)) < 0.4f;
    }

    /// <summary>The current host's customer figures with their controllers, kept from level to level.</summary>
    private sealed class KeptFigures
    {
        public readonly Dictionary<CustomerData, (FigureDescription Look, AnimatorController Controller)> figures = new();
    }

    /// <summary>
    /// A customer's figure (without an animator) and its animator controller. Every level builds the
    /// same customers, so a host describes each once and gives every level's figure the same
    /// description and controller (an animator keeps its own state; the controller is only read).
    /// </summary>
    private static (FigureDescription Look, AnimatorController Controller) FigureOf(CustomerData data)
    {
        var kept = HostLocal<KeptFigures>.Value ??= new KeptFigures();
        if (kept.figures.TryGetValue(data, out var known)) return known;
        var look = CustomerFigures.Describe(data);
        var reach = CustomerAnimations.ReachFor(CustomerAtCounter, GrabPoint, look.Height, CustomerFigures.Scale, look.Hunch);
        var controller = CustomerAnimations.Build(KeptNames.Joined("Customer ", data.Id), reach, leftHandBusy: look.Prop == FigureProp.Cane);
        // The figure's meshes are made with the host's first level, not in the level whose customer first shows it.
        FigureBuilder.Meshes(look);
        return kept.figures[data] = (look, controller);
    }

    /// <summary>
    /// A customer: a figure of the shared builder in the customer's look (<see cref="CustomerFigures"/>),
    /// at <see cref="CustomerStart"/> facing +x, with a point in its right hand for the toy it will
    /// carry, and an animator whose clips call the customer's five events
    /// (<see cref="CustomerAnimations"/>).
    /// </summary>
    public static GameObject BuildCustomer(CustomerData data, Transform parent)
    {
        var go = new GameObject(KeptNames.Joined("Customer ", data.Name), parent);
        go.Transform.Position = CustomerStart;
        go.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        go.Transform.LocalScale = new Vector3(CustomerFigures.Scale);
        var (look, controller) = FigureOf(data);
        // A level shows one of its customers: the figure's limbs are put on when it is first shown.
        go.AddComponent<CustomerParts>().look = look;
        go.AddComponent<Animator>().Controller = controller;
        go.AddComponent<Customer>();
        go.SetActive(false);
        return go;
    }

    /// <summary>Puts the figure under a customer: its limbs and rig, and the point in its right hand the toy is carried by.</summary>
    internal static void AddCustomerParts(GameObject go, FigureDescription look)
    {
        FigureBuilder.Build(go, look);
        var rig = go.GetComponent<FigureRig>()!;
        var hand = new GameObject("Hand Middle", rig.ArmR);
        hand.Transform.LocalPosition = new Vector3(0f, -0.345f, 0.01f);
        if (go.GetComponent<Customer>() is { } customer) customer.handMiddle = hand.Transform;
    }
}

/// <summary>Puts a customer's figure on when the customer is first shown (components wake with their object, this one first).</summary>
internal sealed class CustomerParts : Component
{
    internal FigureDescription look = null!;

    protected override void Awake() => ShopRoom.AddCustomerParts(GameObject, look);
}
