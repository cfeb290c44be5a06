/*
 * Builds the runner's track pieces in code: SegmentTemplate wraps Build, which adds the segment's
 * marks, its common things and its weighted alternatives. AddPieces splits a part in two: things
 * that move, hurt or can be taken become objects through AddPiece, while floors, trees, gantries
 * and rails are merged by StillLook into one mesh on the holder. Hammers, walls and carts pass
 * through both, as their frames and rails stand still. Meshes are made on first use and shared by
 * all copies, behind Lazy or the dictionaries that gate guards, so a mesh must not be changed once
 * handed out.
 */
using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Physics;
using Tarvelock.Engine.Rendering;
using Tarvelock.Games.Runner;
using Tarvelock.Games.Localization;

namespace Tarvelock.Games.Scenes.RunnerArt;

/// <summary>
/// Turns the track file's segments into templates: tiles of track on piers, crates, hammers on
/// their gantries, sliding walls, spinning bars, carts on rails, coins, gems and trees, each with
/// the colliders and movers its rules need.
/// </summary>
internal static class TrackArt
{
    /// <summary>
    /// White, as the colours are given to the meshes themselves; one material then serves all the
    /// track's objects.
    /// </summary>
    private static readonly Material Lit = new(Color.White);
    private static readonly Dictionary<(float W, float D), Mesh> floors = new();
    private static readonly Lazy<Mesh> crate = new(() => Crate());
    private static readonly Lazy<Mesh> hammerHead = new(HammerHead);
    private static readonly Lazy<Mesh> gantry = new(Gantry);
    private static readonly Lazy<Mesh> coin = new(Coin);
    private static readonly Lazy<Mesh> gem = new(Gem);
    private static readonly Lazy<Mesh> tree = new(Tree);
    private static readonly Lazy<Mesh> cartBody = new(CartBody);
    private static readonly Lazy<Mesh> hub = new(Hub);
    private static readonly Dictionary<float, Mesh> walls = new();
    private static readonly Dictionary<float, Mesh> bars = new();
    private static readonly Dictionary<float, Mesh> rails = new();
    /// <summary>
    /// Guards the mesh dictionaries, the looks and the alternative names. StillLook holds it while
    /// it calls Cached and AlternativeName, which take it again; that works because a lock may be
    /// re-entered by its own thread. The Lazy meshes are also read under it, so their makers must
    /// not take it, or two threads could wait on each other.
    /// </summary>
    private static readonly object gate = new();

    /// <summary>
    /// Pivot height less arm puts the middle of the head 0.7 above the track at the bottom of its
    /// swing; at 60 degrees it is at 4.6 - 3.9 * 0.5 = 2.65, about 3.4 to the side. Gantry and
    /// HammerHead are built from the same numbers, so frame, handle and swing stay together.
    /// </summary>
    public const float HammerPivotHeight = 4.6f;
    public const float HammerArm = 3.9f;
    public const float HammerSwing = 60f;

    public static Template SegmentTemplate(TrackSegmentDef def) => new(def.Name, go => Build(go, def));

    /// <summary>
    /// Fills the root in a set order: marks, common things, then one group per alternative. A
    /// segment without alternatives stops early and gets no RandomObjectActivation.
    /// </summary>
    private static void Build(GameObject root, TrackSegmentDef def)
    {
        var segment = root.AddComponent<LevelSegment>();
        // A piece starts at its own origin: its root is its start mark, one object less in every copy.
        segment.startTransform = root.Transform;
        var end = new GameObject("End", root.Transform);
        // The end comes from the definition's Length, not from the floors, so the two must agree
        // in the track file for the track to reach the mark.
        end.Transform.LocalPosition = new Vector3(0f, 0f, def.Length);
        segment.endTransform = end.Transform;
        AddPieces(root, def, Common);
        if (def.Alternatives.Count == 0) return;
        var choice = root.AddComponent<RandomObjectActivation>();
        choice.gameObjects = new RandomObjectActivation.GameObjectData[def.Alternatives.Count];
        // The level generator sets up every regular piece it places, so the alternative it switches
        // on is filled then and the others are never made; a piece nothing sets up has them all.
        bool chosenLater = def.Role == SegmentRole.Regular;
        for (int i = 0; i < def.Alternatives.Count; i++)
        {
            var alt = def.Alternatives[i];
            // A group is made even when it stays empty, since the choice needs an object to
            // switch. Its index is the alternative's index in the definition, which is also the
            // part number AddPieces expects.
            var group = new GameObject(AlternativeName(i), root.Transform);
            if (!chosenLater) AddPieces(group, def, i);
            choice.gameObjects[i] = new RandomObjectActivation.GameObjectData { gameObject = group, frequency = alt.Weight, startFromLevelNumber = alt.From };
        }
        if (!chosenLater) return;
        // Hands on what is needed to fill the chosen group later: the definition to read the
        // pieces from and the choice that holds the groups.
        var content = root.AddComponent<AlternativeContent>();
        content.def = def;
        content.choice = choice;
    }

    /// <summary>The part of a segment every copy has, for <see cref="AddPieces"/>; 0 and up are its alternatives.</summary>
    public const int Common = -1;

    /// <summary>
    /// Makes the things of the segment's common part (<see cref="Common"/>) or of one of its
    /// alternatives under <paramref name="holder"/>. What moves, hurts or can be taken is an object
    /// of its own. What only lies there is the holder's: its stretches of track are the holder's
    /// colliders (with one <see cref="TrackGround"/>), and the look of those stretches, of the trees,
    /// the gantries and the rails is one mesh, made once per part, that the holder draws, with the
    /// same pixels as an object for each.
    /// </summary>
    internal static void AddPieces(GameObject holder, TrackSegmentDef def, int part)
    {
        // The part must be Common (-1) or a valid index into Alternatives; any other number throws
        // here.
        var pieces = part == Common ? def.Common : def.Alternatives[part].Pieces;
        bool ground = false;
        foreach (var piece in pieces)
        {
            if (piece.Kind != "floor")
            {
                AddPiece(holder.Transform, piece);
                continue;
            }
            // Solid, not a trigger: the runner finds it under its feet with an overlap query, and
            // nothing needs to be told when it walks onto a stretch of track.
            float x0 = piece.Arg(0), x1 = piece.Arg(1), z0 = piece.Arg(2), z1 = piece.Arg(3);
            var box = holder.AddComponent<BoxCollider>();
            // The top of the box is at y = 0, level with the tiles. Track from x -3 to 3 and z 0
            // to 10 gives a centre of (0, -0.25, 5) and a size of (6, 0.5, 10); the bounds must be
            // in rising order or the size turns negative.
            box.Center = new Vector3((x0 + x1) * 0.5f, -0.25f, (z0 + z1) * 0.5f);
            box.Size = new Vector3(x1 - x0, 0.5f, z1 - z0);
            ground = true;
        }
        // Added once after the loop, however many floors there are, and left out when there are
        // none.
        if (ground) holder.AddComponent<TrackGround>();
        var look = StillLook(def, part);
        if (look == null) return;
        var r = holder.AddComponent<MeshRenderer>();
        r.Mesh = look;
        r.SharedMaterial = Lit;
    }

    // Each segment part's still things as one mesh, made once for the process: every copy shares
    // it, and so does every host that reads the same track (the window's rehearsal of the first
    // scene, tests), as a part's look is found by what it holds.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<TrackSegmentDef, Looks> looksOf = new();
    /// <summary>
    /// A null value is a real answer, a part with nothing still in it, so look it up with
    /// TryGetValue rather than by testing the value for null.
    /// </summary>
    private static readonly Dictionary<string, Mesh?> looksByContent = new(StringComparer.Ordinal);

    /// <summary>A segment's looks by part (its common part first), and which of them are found.</summary>
    private sealed class Looks(int parts)
    {
        public readonly Mesh?[] Mesh = new Mesh?[parts];
        /// <summary>
        /// Tells a part not yet looked up from one whose look was found to be null, which the mesh
        /// array alone cannot.
        /// </summary>
        public readonly bool[] Found = new bool[parts];
    }

    private static Mesh? StillLook(TrackSegmentDef def, int part)
    {
        lock (gate)
        {
            // First asks by the definition itself, which costs no key; only a miss builds the
            // content key. The table holds definitions weakly, while the meshes live on in
            // looksByContent. The arrays are sized on the first request, so a definition must not
            // gain alternatives afterwards.
            var looks = looksOf.GetValue(def, d => new Looks(d.Alternatives.Count + 1));
            // Shifts the part to an array index: Common, -1, goes to 0 and the first alternative
            // to 1.
            int i = part + 1;
            if (looks.Found[i]) return looks.Mesh[i];
            var key = StillKey(def, part);
            if (!looksByContent.TryGetValue(key, out var look)) looksByContent[key] = look = BuildStillLook(def, part);
            looks.Mesh[i] = look;
            looks.Found[i] = true;
            return look;
        }
    }

    /// <summary>What a part's look is made from: its still things, each with its numbers.</summary>
    private static string StillKey(TrackSegmentDef def, int part)
    {
        var key = new System.Text.StringBuilder();
        foreach (var p in part == Common ? def.Common : def.Alternatives[part].Pieces)
        {
            // These kinds must match the cases in BuildStillLook. A kind drawn there but missing
            // here would let two different parts share one mesh.
            if (p.Kind is not ("floor" or "hammer" or "wall" or "cart" or "tree")) continue;
            key.Append(p.Kind);
            // Round-trip format and invariant culture make equal numbers give equal text on any
            // machine: a floor becomes "floor -3 3 0 10;". All arguments are included, so hammers
            // that differ only in speed get separate, equal looking meshes.
            foreach (float a in p.Args) key.Append(' ').Append(a.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
            key.Append(';');
        }
        return key.ToString();
    }

    private static Mesh? BuildStillLook(TrackSegmentDef def, int part)
    {
        var parts = new List<(Mesh, Matrix4x4, Color?)>();
        void Add(Mesh mesh, Vector3 at) => parts.Add((mesh, Matrix4x4.CreateTranslation(at), null));
        foreach (var p in part == Common ? def.Common : def.Alternatives[part].Pieces)
        {
            // True for the kinds placed at a point; a floor's first two arguments are its x
            // bounds, so its case reads its own.
            float x = p.Arg(0), z = p.Arg(1);
            switch (p.Kind)
            {
                case "floor":
                {
                    float x0 = p.Arg(0), x1 = p.Arg(1), z0 = p.Arg(2), z1 = p.Arg(3);
                    // Floor meshes are centred on their origin, hence the move to the middle of
                    // the stretch; floors of the same size share one mesh wherever they lie.
                    Add(FloorMesh(x1 - x0, z1 - z0), new Vector3((x0 + x1) * 0.5f, 0f, (z0 + z1) * 0.5f));
                    break;
                }
                case "hammer": Add(gantry.Value, new Vector3(x, 0f, z)); break;
                // The rail covers the wall at both ends of its travel: from x = -1.5 with width 2
                // and travel 3 the wall spans -2.5 to 2.5, and the rail is 5 long, centred on 0.
                // The absolute value lets the travel be negative, to the left.
                case "wall": Add(RailMesh(MathF.Abs(p.Arg(3)) + p.Arg(2)), new Vector3(x + p.Arg(3) * 0.5f, 0f, z)); break;
                // Same reckoning with a fixed 2 for the cart, whose lid is 1.8 wide, so the rail
                // shows 0.1 beyond it at each end.
                case "cart": Add(RailMesh(MathF.Abs(p.Arg(2)) + 2f), new Vector3(x + p.Arg(2) * 0.5f, 0f, z)); break;
                case "tree":
                {
                    var at = new Vector3(x, -0.2f, z);
                    // System.Numerics applies the left matrix first: the tree is scaled and turned
                    // about its own foot, then moved. In another order its place would be scaled
                    // or turned too.
                    parts.Add((tree.Value, Matrix4x4.CreateScale(TreeScale(x, z)) * Matrix4x4.CreateFromQuaternion(TreeTurn(at)) * Matrix4x4.CreateTranslation(at), null));
                    break;
                }
            }
        }
        // Null tells AddPieces to add no renderer.
        if (parts.Count == 0) return null;
        var mesh = MeshFactory.Merge(parts.ToArray());
        // Parts with the same content share the mesh, so it bears the name of the segment that
        // asked first.
        mesh.Name = part == Common ? def.Name : def.Name + " " + AlternativeName(part);
        return mesh;
    }

    /// <summary>
    /// Between 0.9 and 1.15, worked out from the place and not drawn at random. The look is cached
    /// by its arguments, so size and turn must follow from them alone.
    /// </summary>
    private static float TreeScale(float x, float z) => 0.9f + 0.25f * MathF.Abs(MathF.Sin(x * 3.1f + z));

    private static Quaternion TreeTurn(Vector3 at) => Rotations.Euler(0f, at.Z * 37f, 0f);

    // "Alternative 1", "Alternative 2", …: made once, as every copy of a piece names its groups alike.
    private static readonly List<string> alternativeNames = new();

    /// <summary>
    /// Turns an index from 0 into a name from 1, adding names up to the one asked for. It locks for
    /// itself because Build calls it without holding the gate.
    /// </summary>
    private static string AlternativeName(int i)
    {
        lock (gate)
        {
            while (alternativeNames.Count <= i) alternativeNames.Add("Alternative " + (alternativeNames.Count + 1));
            return alternativeNames[i];
        }
    }

    /// <summary>Makes one thing of the track file that is an object of its own under <paramref name="parent"/> (see <see cref="AddPieces"/>).</summary>
    private static void AddPiece(Transform parent, TrackPiece p)
    {
        float x = p.Arg(0), z = p.Arg(1);
        // Hammer, wall and cart make their moving half here; the gantry or rail is in the still
        // look. A tree matches no case, as it is wholly still, and an unknown kind makes nothing.
        switch (p.Kind)
        {
            case "coin": Pickup(parent, "Coin", new Vector3(x, 0.8f, z), coin.Value, 1, 0.45f); break;
            case "gem": Pickup(parent, "Gem", new Vector3(x, 0.9f, z), gem.Value, 5, 0.5f); break;
            case "block": Block(parent, new Vector3(x, 0f, z), new Vector3(p.Arg(2), p.Arg(3), p.Arg(4))); break;
            case "hammer": Hammer(parent, new Vector3(x, 0f, z), p.Arg(2), p.Arg(3)); break;
            case "wall": Wall(parent, new Vector3(x, 0f, z), p.Arg(2), p.Arg(3), p.Arg(4), p.Arg(5)); break;
            case "bar": SpinningBar(parent, new Vector3(x, 0f, z), p.Arg(2), p.Arg(3)); break;
            case "cart": Cart(parent, new Vector3(x, 0f, z), p.Arg(2), p.Arg(3), p.Arg(4)); break;
        }
    }

    /// <summary>
    /// Despite the name, it also serves things that move: it makes an object with a mesh and the
    /// shared material, and callers add shadow, collider and mover.
    /// </summary>
    private static GameObject Static(string name, Transform parent, Vector3 at, Mesh mesh)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = Lit;
        return go;
    }

    private static void Pickup(Transform parent, string name, Vector3 at, Mesh mesh, int amount, float radius)
    {
        var go = Static(name, parent, at, mesh);
        go.GetComponent<MeshRenderer>()!.CastsShadow = true;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = radius;
        var c = go.AddComponent<Collectible>();
        c.amount = amount;
        // Its floating "+N" is made with the level, not when it is taken.
        NumberTexts.Plus(amount);
        // A coin, worth 1, spins at 200 and a gem, worth 5, at 120.
        c.spinSpeed = amount > 1 ? 120f : 200f;
    }

    private static void Block(Transform parent, Vector3 at, Vector3 size)
    {
        var go = Static("Crate", parent, at, crate.Value);
        // The crate mesh fills a unit cube standing on y = 0, so the scale is the crate's size and
        // its foot stays on the track. The hazard box scales with it: a crate 2 wide is hit over
        // 1.92.
        go.Transform.LocalScale = size;
        go.GetComponent<MeshRenderer>()!.CastsShadow = true;
        HazardBox(go, new Vector3(0f, 0.5f, 0f), Vector3.One * 0.96f, -1);
    }

    /// <summary>
    /// The box is a trigger, so it reports a touch and does not block. The index passed on is -1
    /// for a crate, 0 for a hammer, 1 for a wall, 2 for a bar and its hub, and 3 for a cart.
    /// </summary>
    private static void HazardBox(GameObject go, Vector3 center, Vector3 size, int enemy)
    {
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = center;
        box.Size = size;
        go.AddComponent<Hazard>().enemyIndex = enemy;
    }

    private static void Hammer(Transform parent, Vector3 at, float speed, float phase)
    {
        var pivot = new GameObject("Hammer", parent);
        pivot.Transform.LocalPosition = at + new Vector3(0f, HammerPivotHeight, 0f);
        // Starts at one end of the swing, -60 degrees, and the mover's offset of 120 leads to the
        // other end at +60. Changing one without the other tilts the swing to a side.
        pivot.Transform.LocalRotation = Rotations.Euler(0f, 0f, -HammerSwing);
        var mover = pivot.AddComponent<DynamicObjectMover>();
        mover.autoRotation = true;
        mover.rotationOffset = new Vector3(0f, 0f, 2f * HammerSwing);
        mover.rotationSpeed = speed;
        mover.startParam = phase;
        // The head hangs under the pivot as its child, so turning the pivot carries mesh and
        // hazard box along the arc. The box covers the head; the handle has none.
        var head = Static("HammerHead", pivot.Transform, new Vector3(0f, -HammerArm, 0f), hammerHead.Value);
        head.GetComponent<MeshRenderer>()!.CastsShadow = true;
        HazardBox(head, Vector3.Zero, new Vector3(1.2f, 1.1f, 1.0f), 0);
    }

    private static void Wall(Transform parent, Vector3 at, float width, float travel, float speed, float phase)
    {
        var go = Static("SlidingWall", parent, at, WallMesh(width));
        go.GetComponent<MeshRenderer>()!.CastsShadow = true;
        var mover = go.AddComponent<DynamicObjectMover>();
        mover.autoMovement = true;
        mover.movementOffset = new Vector3(travel, 0f, 0f);
        mover.movementSpeed = speed;
        mover.startParam = phase;
        HazardBox(go, new Vector3(0f, 0.8f, 0f), new Vector3(width, 1.6f, 0.5f), 1);
    }

    private static void SpinningBar(Transform parent, Vector3 at, float length, float degreesPerSecond)
    {
        var post = Static("Hub", parent, at, hub.Value);
        HazardBox(post, new Vector3(0f, 0.6f, 0f), new Vector3(0.6f, 1.2f, 0.6f), 2);
        // The bar is the hub's sibling, not its child, so the post stands still while the bar
        // turns. The height of 0.55 is the middle of the hub's red ring, and a negative speed
        // turns the bar the other way.
        var bar = Static("SpinningBar", parent, at + new Vector3(0f, 0.55f, 0f), BarMesh(length));
        var mover = bar.AddComponent<DynamicObjectMover>();
        mover.autoConstantRotation = true;
        mover.constantRotationOffset = new Vector3(0f, degreesPerSecond, 0f);
        HazardBox(bar, Vector3.Zero, new Vector3(length, 0.35f, 0.35f), 2);
    }

    private static void Cart(Transform parent, Vector3 at, float travel, float speed, float phase)
    {
        var go = Static("Cart", parent, at, cartBody.Value);
        go.GetComponent<MeshRenderer>()!.CastsShadow = true;
        var mover = go.AddComponent<DynamicObjectMover>();
        mover.autoMovement = true;
        mover.movementOffset = new Vector3(travel, 0f, 0f);
        mover.movementSpeed = speed;
        mover.startParam = phase;
        // Ends at y = 1.2, so the top of the gold load, which reaches 1.45, is outside the box.
        HazardBox(go, new Vector3(0f, 0.6f, 0f), new Vector3(1.7f, 1.2f, 1.3f), 3);
    }

    // ---- meshes ----

    // The maker takes the key, so that asking for a mesh already made allocates nothing.
    private static Mesh Cached<TKey>(Dictionary<TKey, Mesh> cache, TKey key, Func<TKey, Mesh> make) where TKey : notnull
    {
        // The maker runs inside the lock, so two threads asking for the same key get one mesh.
        // Keys match exactly: widths of 3 and 3.001 make two meshes.
        lock (gate)
        {
            if (!cache.TryGetValue(key, out var mesh)) cache[key] = mesh = make(key);
            return mesh;
        }
    }

    /// <summary>A stretch of track: cream tiles in rows with a coral kerb, on a pier that reaches into the sea.</summary>
    private static Mesh FloorMesh(float w, float d) => Cached(floors, (w, d), static size =>
    {
        var (w, d) = size;
        var kit = new MeshKit();
        // Rows are about 2 deep and stretched to fill the length. A length of 9 gives 4 rows of
        // 2.25, since a half rounds to the even number, and the minimum of 1 keeps a length of 0.8
        // from dividing by zero.
        int rows = System.Math.Max(1, (int)MathF.Round(d / 2f));
        float rowD = d / rows;
        for (int i = 0; i < rows; i++)
        {
            var c = i % 2 == 0 ? RunnerPalette.Tile : RunnerPalette.TileAlt;
            // The tile's top is at y = 0, where the collider's top is, and the 0.04 taken from the
            // depth leaves a thin joint between rows.
            kit.Box(new Vector3(0f, -0.15f, -d * 0.5f + rowD * (i + 0.5f)), new Vector3(w - 0.3f, 0.3f, rowD - 0.04f), c);
        }
        kit.Box(new Vector3(-w * 0.5f + 0.08f, -0.1f, 0f), new Vector3(0.16f, 0.4f, d), RunnerPalette.Trim);
        kit.Box(new Vector3(w * 0.5f - 0.08f, -0.1f, 0f), new Vector3(0.16f, 0.4f, d), RunnerPalette.Trim);
        kit.Box(new Vector3(0f, -0.75f, 0f), new Vector3(w - 0.1f, 0.9f, d), RunnerPalette.Pier);
        // Pairs of piles every 4 units, the first 1 in from the near edge: a length of 10 gives
        // three pairs, and one of 1 or less gives none. They rise from -4 to -0.7, ending inside
        // the pier block so that no gap shows.
        for (float pz = -d * 0.5f + 1f; pz < d * 0.5f; pz += 4f)
        {
            kit.Cylinder(new Vector3(-w * 0.5f + 0.5f, -4f, pz), 0.28f, 3.3f, RunnerPalette.PierDark, 6);
            kit.Cylinder(new Vector3(w * 0.5f - 0.5f, -4f, pz), 0.28f, 3.3f, RunnerPalette.PierDark, 6);
        }
        return kit.Build($"Floor {w}x{d}")!;
    });

    /// <summary>
    /// The planks reach exactly from 0 to 1 in height and from -0.5 to 0.5 across, which Block
    /// relies on when it uses the scale as the size.
    /// </summary>
    private static Mesh Crate()
    {
        var kit = new MeshKit();
        kit.Box(new Vector3(0f, 0.5f, 0f), new Vector3(0.92f, 0.92f, 0.92f), RunnerPalette.Crate);
        foreach (float y in new[] { 0.06f, 0.94f })
        {
            kit.Box(new Vector3(0f, y, 0.47f), new Vector3(1f, 0.12f, 0.06f), RunnerPalette.CrateDark);
            kit.Box(new Vector3(0f, y, -0.47f), new Vector3(1f, 0.12f, 0.06f), RunnerPalette.CrateDark);
            kit.Box(new Vector3(0.47f, y, 0f), new Vector3(0.06f, 0.12f, 1f), RunnerPalette.CrateDark);
            kit.Box(new Vector3(-0.47f, y, 0f), new Vector3(0.06f, 0.12f, 1f), RunnerPalette.CrateDark);
        }
        kit.Box(new Vector3(0f, 0.5f, 0.47f), new Vector3(0.1f, 1.2f, 0.06f), RunnerPalette.CrateDark, new Vector3(0f, 0f, 45f));
        kit.Box(new Vector3(0f, 0.5f, -0.47f), new Vector3(0.1f, 1.2f, 0.06f), RunnerPalette.CrateDark, new Vector3(0f, 0f, -45f));
        return kit.Build("Crate")!;
    }

    private static Mesh HammerHead()
    {
        var kit = new MeshKit();
        // The origin is the head's middle, and the handle rises from there by HammerArm to end at
        // the pivot. The other cylinders are turned to lie along x, with the white bands slightly
        // wider than the head so that they stand out.
        kit.Cylinder(new Vector3(0f, 0f, 0f), 0.09f, HammerArm, RunnerPalette.MetalLight, 6);
        kit.Cylinder(new Vector3(-0.6f, 0f, 0f), 0.55f, 1.2f, RunnerPalette.Hazard, 10, new Vector3(0f, 0f, -90f));
        kit.Cylinder(new Vector3(-0.66f, 0f, 0f), 0.58f, 0.14f, RunnerPalette.HazardStripe, 10, new Vector3(0f, 0f, -90f));
        kit.Cylinder(new Vector3(0.52f, 0f, 0f), 0.58f, 0.14f, RunnerPalette.HazardStripe, 10, new Vector3(0f, 0f, -90f));
        return kit.Build("Hammer")!;
    }

    private static Mesh Gantry()
    {
        var kit = new MeshKit();
        float h = HammerPivotHeight + 0.3f;
        // The posts run from y = -2 up to the beam at 4.9, so they reach below the track instead
        // of standing on it; at x = 3.7 either way they set the width a gantry spans.
        kit.Box(new Vector3(-3.7f, h * 0.5f - 1f, 0f), new Vector3(0.35f, h + 2f, 0.35f), RunnerPalette.Metal);
        kit.Box(new Vector3(3.7f, h * 0.5f - 1f, 0f), new Vector3(0.35f, h + 2f, 0.35f), RunnerPalette.Metal);
        kit.Box(new Vector3(0f, h, 0f), new Vector3(7.8f, 0.35f, 0.45f), RunnerPalette.Metal);
        kit.Box(new Vector3(0f, h - 0.2f, 0f), new Vector3(0.5f, 0.3f, 0.55f), RunnerPalette.MetalLight);
        return kit.Build("Gantry")!;
    }

    private static Mesh WallMesh(float width) => Cached(walls, width, static width =>
    {
        var kit = new MeshKit();
        kit.Box(new Vector3(0f, 0.8f, 0f), new Vector3(width, 1.6f, 0.45f), RunnerPalette.Wall);
        // Stripes 0.6 apart, starting 0.3 in from the edge: a width of 1.8 gives three, at -0.6, 0
        // and 0.6. They are deeper than the wall, so they show on both faces.
        for (float x = -width * 0.5f + 0.3f; x < width * 0.5f; x += 0.6f)
            kit.Box(new Vector3(x, 1.45f, 0f), new Vector3(0.28f, 0.18f, 0.5f), RunnerPalette.HazardStripe);
        kit.Box(new Vector3(0f, 0.05f, 0f), new Vector3(width + 0.1f, 0.1f, 0.55f), RunnerPalette.Ink);
        return kit.Build("Wall")!;
    });

    private static Mesh RailMesh(float length) => Cached(rails, length, static length =>
    {
        var kit = new MeshKit();
        kit.Box(new Vector3(0f, 0.02f, -0.35f), new Vector3(length, 0.06f, 0.1f), RunnerPalette.Metal);
        kit.Box(new Vector3(0f, 0.02f, 0.35f), new Vector3(length, 0.06f, 0.1f), RunnerPalette.Metal);
        return kit.Build("Rail")!;
    });

    private static Mesh BarMesh(float length) => Cached(bars, length, static length =>
    {
        var kit = new MeshKit();
        kit.Box(Vector3.Zero, new Vector3(length, 0.3f, 0.3f), RunnerPalette.Bar);
        // The dark rings are 0.02 thicker than the bar, so their faces do not coincide with its
        // own. The end balls reach 0.22 past the bar's length, beyond the hazard box.
        for (float x = -length * 0.5f + 0.25f; x < length * 0.5f; x += 0.7f)
            kit.Box(new Vector3(x, 0f, 0f), new Vector3(0.2f, 0.32f, 0.32f), RunnerPalette.Ink);
        kit.Sphere(new Vector3(-length * 0.5f, 0f, 0f), 0.22f, RunnerPalette.Hazard);
        kit.Sphere(new Vector3(length * 0.5f, 0f, 0f), 0.22f, RunnerPalette.Hazard);
        return kit.Build("Bar")!;
    });

    private static Mesh Hub()
    {
        var kit = new MeshKit();
        kit.Cylinder(Vector3.Zero, 0.3f, 0.9f, RunnerPalette.Metal, 8);
        // The ring spans y 0.4 to 0.7, centred on the height at which SpinningBar sets the bar.
        kit.Cylinder(new Vector3(0f, 0.4f, 0f), 0.36f, 0.3f, RunnerPalette.Hazard, 8);
        return kit.Build("Hub")!;
    }

    private static Mesh CartBody()
    {
        var kit = new MeshKit();
        kit.Box(new Vector3(0f, 0.75f, 0f), new Vector3(1.7f, 0.8f, 1.2f), RunnerPalette.Cart);
        kit.Box(new Vector3(0f, 1.2f, 0f), new Vector3(1.8f, 0.12f, 1.3f), RunnerPalette.Ink);
        kit.Box(new Vector3(0f, 0.75f, 0.61f), new Vector3(1.2f, 0.14f, 0.02f), RunnerPalette.HazardStripe);
        kit.Box(new Vector3(0f, 1.3f, 0f), new Vector3(1.4f, 0.3f, 0.9f), RunnerPalette.Gold);
        foreach (float x in new[] { -0.55f, 0.55f })
        {
            // Turned by 90 degrees a cylinder runs along z from its start, so starting 0.06 early
            // centres the 0.12 thick wheel on its place.
            foreach (float zz in new[] { -0.62f, 0.62f })
                kit.Cylinder(new Vector3(x, 0.28f, zz - 0.06f), 0.26f, 0.12f, RunnerPalette.Ink, 8, new Vector3(90f, 0f, 0f));
        }
        return kit.Build("Cart")!;
    }

    private static Mesh Coin()
    {
        var kit = new MeshKit();
        kit.Cylinder(new Vector3(0f, 0f, -0.06f), 0.38f, 0.12f, RunnerPalette.GoldDark, 14, new Vector3(90f, 0f, 0f));
        // Narrower but thicker than the dark disc, so it stands 0.015 proud on both faces and
        // leaves a dark rim.
        kit.Cylinder(new Vector3(0f, 0f, -0.075f), 0.28f, 0.15f, RunnerPalette.Gold, 14, new Vector3(90f, 0f, 0f));
        return kit.Build("Coin")!;
    }

    private static Mesh Gem()
    {
        var kit = new MeshKit();
        kit.Cone(Vector3.Zero, 0.34f, 0.42f, RunnerPalette.Gem, 6);
        // Turned upside down to share its base with the upper cone, making a gem from -0.5 to 0.42
        // about its origin, so it spins around its middle.
        kit.Cone(Vector3.Zero, 0.34f, 0.5f, RunnerPalette.Gem with { G = 0.7f }, 6, new Vector3(180f, 0f, 0f));
        return kit.Build("Gem")!;
    }

    private static Mesh Tree()
    {
        var kit = new MeshKit();
        kit.Cylinder(Vector3.Zero, 0.18f, 1.2f, RunnerPalette.Trunk, 6);
        kit.Cone(new Vector3(0f, 1.0f, 0f), 1.0f, 1.6f, RunnerPalette.LeafDark, 7);
        kit.Cone(new Vector3(0f, 1.8f, 0f), 0.75f, 1.3f, RunnerPalette.Leaf, 7);
        // The ground the tree stands on, from -0.8 up to the trunk's foot; as part of the mesh it
        // is scaled and lowered with the tree.
        kit.Cylinder(new Vector3(0f, -0.8f, 0f), 1.3f, 0.8f, RunnerPalette.TileAlt, 8);
        return kit.Build("Tree")!;
    }
}
