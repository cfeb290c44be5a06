/*
 * Turns a description of a person into a jointed figure in two stages. Meshes reduces the
 * description to what affects its shape and colour and looks that up in a cache shared by all
 * callers; on a miss, Look draws six meshes, one for each kind of body part. Assemble then builds
 * the tree of joints under the caller's object, hangs the meshes on it and applies what differs
 * between figures of one look, such as height and lean. Each mesh is drawn around its own joint,
 * with Y up and the face towards +Z, so the offsets in Look and the joint positions must change
 * together.
 */
using System.Numerics;
using Tarvelock.Engine.Animation;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;

namespace Tarvelock.Games.Scenes.Art;

/// <summary>
/// Builds figure templates from a <see cref="FigureDescription"/>: a jointed low-poly figure
/// (legs, hips, torso, head, arms) in the description's colours, with its silhouette, headwear,
/// beard, costume details and what it carries, a blob shadow, the joints for
/// <see cref="FigureRig"/>, a <see cref="FigureFacing"/> and the description's animator. The
/// meshes of a look are made once and shared by every figure made from it.
/// </summary>
public static class FigureBuilder
{
    // Proportions of an ordinary adult before the description's height.
    public const float LegLength = 0.36f;
    /// <summary>
    /// Half the gap between the legs: they hang at -0.085 and +0.085, so 0.17 apart.
    /// </summary>
    public const float HipX = 0.085f;
    /// <summary>
    /// Measured from the hips joint, because the torso joint sits exactly on it. The shoulder of an
    /// unscaled figure is therefore 0.36 + 0.36 = 0.72 above the ground, and the cane drawn in Arm
    /// relies on that number to reach the floor.
    /// </summary>
    public const float ShoulderY = 0.36f;
    /// <summary>
    /// Half the distance between the shoulder joints; the armour's shoulder plates in Torso are
    /// placed at 0.19 by hand to cover them.
    /// </summary>
    public const float ShoulderX = 0.185f;
    /// <summary>
    /// Height of the head joint above the hips. The neck drawn in Torso runs from 0.36 to 0.44, so
    /// it overlaps this point and leaves no gap under the head.
    /// </summary>
    public const float NeckY = 0.42f;
    /// <summary>
    /// The head mesh is centred one radius above its joint, so the chin end of the skull touches
    /// the joint and the bare crown is at twice this value. Hair, glasses and headwear are mostly
    /// placed in multiples of it.
    /// </summary>
    public const float HeadRadius = 0.17f;
    /// <summary>
    /// Look.Arm places the hand with its own number, 0.335 below the shoulder, so changing this
    /// constant alone does not move the hand or what it holds.
    /// </summary>
    public const float ArmLength = 0.33f;

    /// <summary>
    /// One white material serves each part that has a mesh, since the colours are given to the
    /// MeshKit shape by shape. Changing this instance changes all figures at once.
    /// </summary>
    private static readonly Material figureMaterial = new(Color.White);
    /// <summary>
    /// Keyed by the normalised description that Meshes makes, so sharing depends on descriptions
    /// comparing by value. Read and write it only under the lock taken there. Entries are not
    /// removed, so its size grows with the number of different looks.
    /// </summary>
    private static readonly Dictionary<FigureDescription, FigureMeshes> cache = new();

    /// <summary>The figure template of <paramref name="description"/>, named after it.</summary>
    public static Template BuildTemplate(FigureDescription description)
    {
        // Fetched here and not inside the callback, so the cost of drawing a new look is paid when
        // the template is made. The callback keeps the result and goes straight to Assemble, with
        // no lookup or lock for each figure.
        var meshes = Meshes(description);
        return new Template(description.Name, go => Assemble(go, meshes, description));
    }

    /// <summary>
    /// Builds a figure of <paramref name="description"/> into <paramref name="go"/>: for a figure
    /// that is a scene object of its own (a shop's customer) rather than made from a template.
    /// </summary>
    public static void Build(GameObject go, FigureDescription description) => Assemble(go, Meshes(description), description);

    /// <summary>
    /// Builds the joint tree from the root down: Body, then Hips, which carries both legs and the
    /// Torso, which in turn carries the head and arms. Moving a joint moves all that hangs from it.
    /// The meshes are only referenced here and must not be altered, because other figures use the
    /// same ones.
    /// </summary>
    private static void Assemble(GameObject go, FigureMeshes m, FigureDescription d)
    {
        var body = new GameObject("Body", go.Transform);
        // Limits the scale to 0.5 to 1.6, so a height of 2 gives 1.6. The scale goes on Body,
        // whose origin is at ground level, so a taller figure grows upwards and its feet stay put;
        // at 1.6 the hips rise from 0.36 to 0.576. The caller's own object keeps its scale.
        float height = System.Math.Clamp(d.Height, 0.5f, 1.6f);
        body.Transform.LocalScale = new Vector3(height);
        var hips = Part("Hips", body.Transform, new Vector3(0f, LegLength, 0f), m.Hips);
        // Part adds a renderer only when it is given a mesh, so this relies on the hips having
        // one. It holds because every case in Look.Hips, the default included, draws at least one
        // shape; a new silhouette that drew nothing there could fail on the next line.
        var shadow = hips.GetComponent<MeshRenderer>()!;
        // Set on the hips alone; the other parts keep the renderer's default.
        shadow.CastsShadow = true;
        // Both legs use the same mesh, which works because its shapes are all centred on X = 0.
        // The arms need a mesh each, since what they hold differs.
        var legL = Part("LegL", hips.Transform, new Vector3(-HipX, 0f, 0f), m.Leg);
        var legR = Part("LegR", hips.Transform, new Vector3(HipX, 0f, 0f), m.Leg);
        // Placed at the same point as the hips, so turning this joint bends the figure at the
        // waist and takes the head and arms along while the legs stay.
        var torso = Part("Torso", hips.Transform, Vector3.Zero, m.Torso);
        var head = Part("Head", torso.Transform, new Vector3(0f, NeckY, 0f), m.Head);
        // The head's joint is at its lowest point, so scaling makes it grow up from the neck and
        // not down into the torso. Values are held to 0.7 to 1.5: a size of 2 gives 1.5, a radius
        // of 0.255. This is a transform and not part of the mesh, which lets Meshes leave the head
        // size out of the cache key.
        if (d.HeadSize != 1f) head.Transform.LocalScale = new Vector3(System.Math.Clamp(d.HeadSize, 0.7f, 1.5f));
        var armL = Part("ArmL", torso.Transform, new Vector3(-ShoulderX, ShoulderY, 0f), m.ArmL);
        var armR = Part("ArmR", torso.Transform, new Vector3(ShoulderX, ShoulderY, 0f), m.ArmR);

        // Components are made with new rather than by type: the type-made path keeps a maker per
        // component type, made the first time a figure is built, which may be in the middle of play.
        var rig = go.AddComponent(new FigureRig());
        // The rig gets the joints created above, so all of them must exist by now. Part returns an
        // object even for a part with no mesh, so none of these references is null.
        rig.Body = body.Transform;
        rig.Hips = hips.Transform;
        rig.Torso = torso.Transform;
        rig.Head = head.Transform;
        rig.ArmL = armL.Transform;
        rig.ArmR = armR.Transform;
        rig.LegL = legL.Transform;
        rig.LegR = legR.Transform;
        // Read after Part has set the position, which makes it (0, 0.36, 0). It is a local value,
        // in units before Body's height scale, so it is the same for short and tall figures.
        rig.HipsRest = hips.Transform.LocalPosition;
        rig.Hunch = d.Hunch;

        // A description that does not turn its body gets no FigureFacing at all, so its LookAt and
        // Audience are then not used.
        if (d.TurnsBody)
        {
            // The component sits on the root but is given the Body child to work on, so the root's
            // transform stays under the control of whoever placed the figure.
            var facing = go.AddComponent(new FigureFacing());
            facing.Body = body.Transform;
            facing.LookAt = d.LookAt;
            facing.Audience = d.Audience;
        }

        // Without a controller no Animator is added, and code that looks for one on the figure
        // must expect null.
        if (d.Controller != null)
        {
            var animator = go.AddComponent(new Animator());
            animator.Controller = d.Controller;
        }
    }

    /// <summary>
    /// Makes one joint at a position relative to its parent, and gives it a renderer only if there
    /// is a mesh. With a null mesh the bare joint is still returned, so the tree and the rig keep
    /// the same shape for each look.
    /// </summary>
    private static GameObject Part(string name, Transform parent, Vector3 position, Mesh? mesh)
    {
        var part = new GameObject(name, parent);
        part.Transform.LocalPosition = position;
        if (mesh != null)
        {
            var r = part.AddComponent(new MeshRenderer());
            r.Mesh = mesh;
            r.SharedMaterial = figureMaterial;
        }
        return part;
    }

    /// <summary>The meshes of one look, shared by every figure made from it.</summary>
    public sealed record FigureMeshes(Mesh? Hips, Mesh? Leg, Mesh? Torso, Mesh? Head, Mesh? ArmL, Mesh? ArmR);

    /// <summary>The meshes figures of <paramref name="description"/> share.</summary>
    public static FigureMeshes Meshes(FigureDescription description)
    {
        // Only the look decides the meshes: the height, the lean, the animator and where the
        // figure looks are set on each figure.
        var look = description with
        {
            Name = "",
            Hair = description.Hair ?? HairFromName(description.Name),
            Height = 1f,
            Hunch = 0f,
            Controller = null,
            LookAt = null,
            Audience = null,
            TurnsBody = true,
            HeadSize = 1f,
        };
        // The lock covers both the lookup and the drawing, so two threads asking for the same new
        // look draw it once and receive the same meshes. The price is that a request for another
        // look waits meanwhile.
        lock (cache)
        {
            // The key has the per-figure values set to fixed ones, so two descriptions that differ
            // only in height find the same entry. A new description property that does not affect
            // the meshes should be reset in the key as well, or it will split the cache; one that
            // does affect them must not be reset, or figures will get the wrong meshes.
            if (cache.TryGetValue(look, out var known)) return known;
            var made = new Look(look).Build();
            // Stored only after Build has returned, so a look whose drawing throws is not cached
            // and the next request tries again.
            cache[look] = made;
            return made;
        }
    }

    /// <summary>One of a few natural hair colours, always the same for the same name.</summary>
    public static Color HairFromName(string name)
    {
        ReadOnlySpan<Color> palette =
        [
            new(0.30f, 0.19f, 0.12f), new(0.55f, 0.32f, 0.16f), new(0.16f, 0.12f, 0.10f),
            new(0.88f, 0.70f, 0.38f), new(0.66f, 0.26f, 0.14f), new(0.62f, 0.58f, 0.56f),
        ];
        // FNV-1a hashing, taken one UTF-16 character at a time. It is used because
        // string.GetHashCode may differ between runs of the program, which would change people's
        // hair from one run to the next. The multiplication is meant to wrap around at 32 bits.
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        // The remainder is taken while the value is still unsigned, so the index stays within 0 to
        // 5; converting the hash to int first could make it negative. The name "a" hashes to
        // 3826002220, which leaves 4 and so gives the fifth colour. Adding or reordering colours
        // changes the hair of existing names.
        return palette[(int)(h % (uint)palette.Length)];
    }

    /// <summary>Everything that decides one figure's meshes.</summary>
    private sealed class Look
    {
        /// <summary>
        /// The normalised description from Meshes, not the caller's. Its name, height, lean and
        /// head size are placeholders here, so nothing drawn in this class may depend on them.
        /// </summary>
        private readonly FigureDescription f;
        private readonly FigureSilhouette build;
        private readonly FigureDetails details;
        private readonly Color robe, trim, skin, hair, legs, boots, eye, blush;
        private static readonly Color Steel = new(0.74f, 0.76f, 0.82f);
        private static readonly Color SteelDark = new(0.52f, 0.54f, 0.60f);

        public Look(FigureDescription description)
        {
            f = description;
            build = description.Silhouette;
            details = description.Details;
            robe = description.Robe;
            trim = description.Trim;
            skin = description.Skin;
            // Meshes has already filled in the hair colour from the real name before blanking the
            // name for the cache key, so that colour is what arrives here.
            hair = description.Hair ?? HairFromName(description.Name);
            // Colour of the legs, which the Jumper silhouette also uses for its hips, so both read
            // as one pair of trousers. Silhouettes not listed get the robe colour moved 55%
            // towards brown: a robe of (1, 0, 0) gives about (0.59, 0.11, 0.10).
            legs = build switch
            {
                FigureSilhouette.Armour => SteelDark,
                FigureSilhouette.Overalls => robe,
                FigureSilhouette.Dress => new Color(0.96f, 0.94f, 0.92f),
                FigureSilhouette.Jumper => new Color(0.27f, 0.38f, 0.62f),
                FigureSilhouette.Coat => new Color(0.24f, 0.22f, 0.24f),
                _ => Mix(robe, new Color(0.25f, 0.2f, 0.18f), 0.55f),
            };
            boots = new Color(0.33f, 0.21f, 0.14f);
            eye = new Color(0.14f, 0.09f, 0.09f);
            blush = Mix(skin, new Color(0.95f, 0.45f, 0.45f), 0.35f);
        }

        /// <summary>
        /// True when at least one of the bits asked for is set, so passing several combined flags
        /// asks for any of them, not for all.
        /// </summary>
        private bool Has(FigureDetails detail) => (details & detail) != 0;

        private static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
        private static Color Darken(Color c, float k) => Color.Lerp(c, Color.Black, k);
        private static Color Lighten(Color c, float k) => Color.Lerp(c, Color.White, k);

        /// <summary>The stronger of the two clothing colours, for plumes and sashes.</summary>
        private Color Accent
        {
            get
            {
                // Strength is the gap between the largest and smallest channel, so white, grey and
                // black all count as 0 however bright they are. A trim of (0.9, 0.9, 0.9) scores 0
                // and loses to a robe of (0.6, 0.2, 0.2), which scores 0.4; on a tie the trim
                // wins.
                static float Sat(Color c) => MathF.Max(c.R, MathF.Max(c.G, c.B)) - MathF.Min(c.R, MathF.Min(c.G, c.B));
                return Sat(trim) >= Sat(robe) ? trim : robe;
            }
        }

        /// <summary>
        /// The arguments follow the order of the FigureMeshes record, left arm before right. Both
        /// arms have the same type, so swapping them would compile and put the carried prop in the
        /// wrong hand.
        /// </summary>
        public FigureMeshes Build() => new(Hips(), Leg(), Torso(), Head(), Arm(false), Arm(true));

        /// <summary>
        /// Drawn downwards from the hip joint at Y = 0, so the leg swings from its top.
        /// </summary>
        private Mesh? Leg()
        {
            var k = new MeshKit();
            k.Cylinder(new Vector3(0, -0.31f, 0), 0.055f, 0.31f, legs, 7);
            // The boot's sole is at -0.325 - 0.0375 = -0.3625, which matches LegLength and puts
            // the feet on the ground. It is shifted 0.03 forward so the toes stick out in front.
            k.Box(new Vector3(0, -0.325f, 0.03f), new Vector3(0.11f, 0.075f, 0.17f), boots);
            if (build == FigureSilhouette.Armour) k.Sphere(new Vector3(0, -0.17f, 0.035f), 0.05f, Steel);
            return k.Build("leg");
        }

        /// <summary>
        /// Draws what hangs from the hips: skirts, coat tails, pockets and a sheathed sword. They
        /// belong to this mesh and not to the legs, so they do not swing with each step. The ground
        /// is at about -0.36, the lower limit for a long hem.
        /// </summary>
        private Mesh? Hips()
        {
            var k = new MeshKit();
            switch (build)
            {
                case FigureSilhouette.Gown:
                case FigureSilhouette.Robe:
                    // Gown and Robe share one shape, and only the width at the floor differs.
                    float flare = build == FigureSilhouette.Gown ? 0.27f : 0.23f;
                    k.Frustum(new Vector3(0, -0.33f, 0), flare, 0.14f, 0.42f, robe, 10);
                    // The hem starts slightly lower and wider than the skirt so that it shows as a
                    // band around its edge. It takes the trim colour unless the description names
                    // one.
                    k.Frustum(new Vector3(0, -0.345f, 0), flare + 0.012f, flare - 0.01f, 0.05f, f.HemColor ?? trim, 10);
                    if (Has(FigureDetails.Apron))
                        k.Box(new Vector3(0, -0.1f, 0.16f), new Vector3(0.24f, 0.4f, 0.03f), Lighten(trim, 0.3f), new Vector3(-12f, 0, 0));
                    if (Has(FigureDetails.Stole))
                        k.Box(new Vector3(0, -0.12f, 0.15f), new Vector3(0.09f, 0.42f, 0.03f), trim, new Vector3(-14f, 0, 0));
                    break;
                case FigureSilhouette.Stout:
                    k.Frustum(new Vector3(0, -0.2f, 0), 0.23f, 0.17f, 0.28f, robe, 10);
                    k.Frustum(new Vector3(0, -0.215f, 0), 0.235f, 0.22f, 0.04f, trim, 10);
                    break;
                case FigureSilhouette.Armour:
                    k.Frustum(new Vector3(0, -0.16f, 0), 0.2f, 0.15f, 0.22f, robe, 8);
                    k.Box(new Vector3(0, -0.06f, 0.15f), new Vector3(0.16f, 0.26f, 0.02f), trim, new Vector3(-8f, 0, 0));
                    break;
                case FigureSilhouette.Coat:
                    // The coat's skirt down to the knees, split at the front, with its buttons.
                    k.Frustum(new Vector3(0, -0.2f, 0), 0.2f, 0.16f, 0.22f, robe, 10);
                    k.Box(new Vector3(0, -0.09f, 0.17f), new Vector3(0.012f, 0.22f, 0.012f), Darken(robe, 0.3f), new Vector3(-10f, 0, 0));
                    k.Sphere(new Vector3(0.035f, -0.02f, 0.16f), 0.016f, Palette.Gold);
                    break;
                case FigureSilhouette.Dress:
                    k.Frustum(new Vector3(0, -0.17f, 0), 0.25f, 0.14f, 0.19f, robe, 12);
                    k.Frustum(new Vector3(0, -0.185f, 0), 0.258f, 0.245f, 0.035f, trim, 12);
                    break;
                case FigureSilhouette.Overalls:
                    k.Frustum(new Vector3(0, -0.12f, 0), 0.17f, 0.15f, 0.14f, robe, 8);
                    // A pocket on the front.
                    k.Box(new Vector3(0, -0.05f, 0.15f), new Vector3(0.1f, 0.07f, 0.015f), Darken(robe, 0.15f), new Vector3(-6f, 0, 0));
                    break;
                case FigureSilhouette.Jumper:
                    k.Frustum(new Vector3(0, -0.12f, 0), 0.18f, 0.16f, 0.14f, legs, 8);
                    break;
                default:
                    k.Frustum(new Vector3(0, -0.15f, 0), 0.19f, 0.15f, 0.21f, robe, 8);
                    break;
            }
            // The sword is drawn after the switch, so it goes with any silhouette. Being part of
            // the hips it stays at the side when the arms move, and Prop has no case for it.
            if (f.Prop == FigureProp.Sword)
            {
                // A sheathed sword at the left hip.
                var tilt = new Vector3(0, 0, -18f);
                k.Box(new Vector3(-0.2f, -0.16f, 0.02f), new Vector3(0.045f, 0.38f, 0.03f), new Color(0.35f, 0.2f, 0.14f), tilt);
                k.Box(new Vector3(-0.25f, 0.04f, 0.02f), new Vector3(0.14f, 0.03f, 0.04f), Palette.Gold, tilt);
                k.Box(new Vector3(-0.27f, 0.1f, 0.02f), new Vector3(0.03f, 0.09f, 0.03f), new Color(0.3f, 0.18f, 0.12f), tilt);
                k.Sphere(new Vector3(-0.285f, 0.15f, 0.02f), 0.025f, Palette.Gold);
            }
            return k.Build("hips");
        }

        /// <summary>
        /// Draws the trunk upwards from the waist at Y = 0, then the neck and whatever is worn on
        /// the body. Costume details count only in the cases that test for them: a Cape flag, for
        /// example, shows on Armour and Robe and draws nothing on other silhouettes.
        /// </summary>
        private Mesh? Torso()
        {
            var k = new MeshKit();
            // Flattens round shapes to 80% from front to back, making the trunk oval. Flat details
            // on the front are placed to suit: a trunk of radius 0.175 reaches only 0.14 forward,
            // which is why the coat's front seam lies at 0.142.
            var depth = new Vector3(1f, 1f, 0.8f);
            switch (build)
            {
                case FigureSilhouette.Coat:
                    k.Frustum(new Vector3(0, 0.0f, 0), 0.17f, 0.18f, 0.38f, robe, 10, squash: depth);
                    // A turned-down collar, a row of buttons and a scarf in the trim colour.
                    k.Frustum(new Vector3(0, 0.31f, 0), 0.17f, 0.1f, 0.08f, Darken(robe, 0.2f), 10, squash: depth);
                    k.Box(new Vector3(0, 0.18f, 0.142f), new Vector3(0.012f, 0.3f, 0.012f), Darken(robe, 0.3f));
                    // Three buttons, at heights 0.06, 0.14 and 0.22.
                    for (int i = 0; i < 3; i++) k.Sphere(new Vector3(0.035f, 0.06f + i * 0.08f, 0.14f), 0.016f, Palette.Gold);
                    k.Torus(new Vector3(0, 0.37f, 0), 0.075f, 0.032f, trim, 12, 5);
                    k.Box(new Vector3(0.05f, 0.26f, 0.13f), new Vector3(0.05f, 0.14f, 0.02f), trim, new Vector3(-8f, 0, 8f));
                    break;
                case FigureSilhouette.Dress:
                    k.Frustum(new Vector3(0, 0.02f, 0), 0.13f, 0.14f, 0.36f, robe, 10, squash: depth);
                    // A sash at the waist with its bow behind, and a round white collar.
                    k.Frustum(new Vector3(0, 0.03f, 0), 0.138f, 0.138f, 0.05f, trim, 10, squash: depth);
                    k.Sphere(new Vector3(-0.05f, 0.06f, -0.12f), 0.045f, trim, new Vector3(1.3f, 0.8f, 0.6f));
                    k.Sphere(new Vector3(0.05f, 0.06f, -0.12f), 0.045f, trim, new Vector3(1.3f, 0.8f, 0.6f));
                    k.Frustum(new Vector3(0, 0.33f, 0), 0.15f, 0.08f, 0.05f, new Color(0.98f, 0.97f, 0.95f), 10, squash: depth);
                    break;
                case FigureSilhouette.Overalls:
                    // The shirt, the bib over it, the two straps and their buttons.
                    k.Frustum(new Vector3(0, 0.02f, 0), 0.145f, 0.16f, 0.36f, trim, 8, squash: depth);
                    k.Frustum(new Vector3(0, 0.0f, 0), 0.15f, 0.15f, 0.08f, robe, 8, squash: depth);
                    // The bib's front face is at 0.125, just ahead of the shirt, which reaches
                    // about 0.12 at this height. Moved much further back it would vanish into the
                    // shirt.
                    k.Box(new Vector3(0, 0.15f, 0.115f), new Vector3(0.17f, 0.18f, 0.02f), robe);
                    k.Box(new Vector3(-0.07f, 0.28f, 0.02f), new Vector3(0.035f, 0.03f, 0.27f), robe, new Vector3(-12f, 0, 0));
                    k.Box(new Vector3(0.07f, 0.28f, 0.02f), new Vector3(0.035f, 0.03f, 0.27f), robe, new Vector3(-12f, 0, 0));
                    k.Sphere(new Vector3(-0.07f, 0.23f, 0.13f), 0.017f, Palette.Gold);
                    k.Sphere(new Vector3(0.07f, 0.23f, 0.13f), 0.017f, Palette.Gold);
                    break;
                case FigureSilhouette.Jumper:
                    // Roomy and round, with a band of the trim colour across the chest.
                    k.Frustum(new Vector3(0, -0.02f, 0), 0.175f, 0.15f, 0.38f, robe, 10, squash: depth);
                    k.Sphere(new Vector3(0, 0.15f, 0.03f), 0.18f, robe, new Vector3(1.05f, 1f, 0.9f), 10, 7);
                    // Flattened to 0.98 and not by depth, because the round chest comes further
                    // forward than the trunk. With depth the band would reach only 0.152 and be
                    // hidden inside the sphere, whose front is at 0.03 + 0.18 × 0.9 = 0.192.
                    k.Frustum(new Vector3(0, 0.17f, 0), 0.19f, 0.185f, 0.06f, trim, 10, squash: new Vector3(1f, 1f, 0.98f));
                    k.Frustum(new Vector3(0, -0.03f, 0), 0.18f, 0.178f, 0.04f, Darken(robe, 0.15f), 10, squash: depth);
                    k.Torus(new Vector3(0, 0.37f, 0), 0.07f, 0.025f, Darken(robe, 0.15f), 12, 4);
                    break;
                case FigureSilhouette.Stout:
                    k.Frustum(new Vector3(0, 0.02f, 0), 0.17f, 0.16f, 0.38f, robe, 10, squash: depth);
                    k.Sphere(new Vector3(0, 0.13f, 0.05f), 0.17f, robe, new Vector3(1.05f, 0.95f, 0.95f));
                    // The belt goes around the belly sphere, so it is made slightly deeper than
                    // round instead of being flattened like the trunk.
                    k.Frustum(new Vector3(0, 0.05f, 0.01f), 0.185f, 0.185f, 0.04f, trim, 10, squash: new Vector3(1f, 1f, 1.05f));
                    // A gold chain of office.
                    k.Torus(new Vector3(0, 0.33f, 0.04f), 0.12f, 0.014f, Palette.Gold, 12, 4, new Vector3(-20f, 0, 0));
                    k.Sphere(new Vector3(0, 0.24f, 0.15f), 0.035f, Palette.Gold);
                    break;
                case FigureSilhouette.Armour:
                    k.Frustum(new Vector3(0, 0.02f, 0), 0.15f, 0.18f, 0.38f, Steel, 8, squash: depth);
                    // Tabard in the figure's colours over the mail.
                    k.Box(new Vector3(0, 0.19f, 0.118f), new Vector3(0.22f, 0.32f, 0.02f), robe, new Vector3(-3f, 0, 0));
                    // Its front face is at 0.133 and the tabard's at 0.128. The small step keeps
                    // the two from sharing a plane, where they would flicker.
                    k.Box(new Vector3(0, 0.19f, 0.128f), new Vector3(0.06f, 0.3f, 0.01f), trim, new Vector3(-3f, 0, 0));
                    // The shoulder plates are part of the torso, so they stay level while the arms
                    // swing beneath them.
                    k.Sphere(new Vector3(-0.19f, 0.36f, 0), 0.085f, Steel, new Vector3(1.1f, 0.8f, 1f));
                    k.Sphere(new Vector3(0.19f, 0.36f, 0), 0.085f, Steel, new Vector3(1.1f, 0.8f, 1f));
                    k.Frustum(new Vector3(0, 0.0f, 0), 0.155f, 0.155f, 0.05f, new Color(0.35f, 0.22f, 0.14f), 8, squash: depth);
                    if (Has(FigureDetails.Cape))
                        k.Box(new Vector3(0, 0.06f, -0.15f), new Vector3(0.36f, 0.72f, 0.025f), f.CapeColor ?? Darken(trim, 0.1f), new Vector3(12f, 0, 0));
                    break;
                case FigureSilhouette.Gown:
                    k.Frustum(new Vector3(0, 0.02f, 0), 0.13f, 0.16f, 0.38f, robe, 10, squash: depth);
                    k.Frustum(new Vector3(0, 0.03f, 0), 0.138f, 0.138f, 0.04f, trim, 10, squash: depth);
                    // The shawl takes the place of the ring of trim at the neck; only one of the
                    // two is drawn.
                    if (Has(FigureDetails.Shawl))
                        k.Frustum(new Vector3(0, 0.22f, 0), 0.2f, 0.13f, 0.16f, trim, 10, squash: depth);
                    else
                        k.Torus(new Vector3(0, 0.39f, 0), 0.1f, 0.025f, trim, 12, 4);
                    break;
                case FigureSilhouette.Robe:
                    k.Frustum(new Vector3(0, 0.02f, 0), 0.15f, 0.17f, 0.38f, robe, 10, squash: depth);
                    // Kept in a variable because it decides two things: the collar itself, and
                    // further down whether the front strip is shortened and the neck ring left out
                    // to make room for it.
                    bool ermine = Has(FigureDetails.ErmineCollar);
                    if (ermine)
                    {
                        k.Frustum(new Vector3(0, 0.33f, 0), 0.21f, 0.13f, 0.08f, Palette.Ermine, 10);
                        for (int i = 0; i < 5; i++)
                        {
                            // Five dark spots, 72 degrees apart. Radius 0.17 and height 0.37 are
                            // the collar's own values halfway up its slope, so the spots sit on
                            // its surface.
                            float a = MathF.Tau * i / 5f;
                            k.Sphere(new Vector3(MathF.Cos(a) * 0.17f, 0.37f, MathF.Sin(a) * 0.17f), 0.015f, Color.Black);
                        }
                    }
                    // A long cape, down to the floor.
                    if (Has(FigureDetails.Cape))
                        k.Box(new Vector3(0, 0.02f, -0.16f), new Vector3(0.4f, 0.78f, 0.03f), f.CapeColor ?? Darken(trim, 0.1f), new Vector3(10f, 0, 0));
                    // A strip of trim down the front, shorter under an ermine collar.
                    if (ermine)
                        k.Box(new Vector3(0, 0.19f, 0.125f), new Vector3(0.05f, 0.32f, 0.02f), trim);
                    else
                    {
                        k.Box(new Vector3(0, 0.18f, 0.125f), new Vector3(0.05f, 0.36f, 0.02f), trim);
                        k.Torus(new Vector3(0, 0.39f, 0), 0.1f, 0.03f, trim, 12, 4);
                    }
                    if (Has(FigureDetails.GoldButtons))
                    {
                        k.Sphere(new Vector3(-0.08f, 0.26f, 0.12f), 0.022f, Palette.Gold);
                        k.Sphere(new Vector3(0.09f, 0.12f, 0.125f), 0.018f, Palette.Gold);
                    }
                    break;
                default:
                    k.Frustum(new Vector3(0, 0.02f, 0), 0.145f, 0.165f, 0.38f, robe, 8, squash: depth);
                    k.Frustum(new Vector3(0, 0.02f, 0), 0.152f, 0.152f, 0.045f, f.BeltColor ?? trim, 8, squash: depth);
                    k.Box(new Vector3(0, 0.33f, 0.12f), new Vector3(0.1f, 0.09f, 0.02f), trim, new Vector3(-8f, 0, 0));
                    if (Has(FigureDetails.Sash))
                        k.Box(new Vector3(0.0f, 0.2f, 0.02f), new Vector3(0.05f, 0.46f, 0.29f), trim, new Vector3(0, 0, 40f));
                    break;
            }
            // The neck.
            k.Cylinder(new Vector3(0, 0.36f, 0), 0.05f, 0.08f, skin, 6);
            // The lute, backpack and shoulder bag are drawn into the torso, so they follow the
            // body and not the hands.
            if (f.Prop == FigureProp.Lute)
            {
                // Slung across the front.
                var wood = new Color(0.78f, 0.5f, 0.24f);
                k.Sphere(new Vector3(0.06f, 0.1f, 0.17f), 0.13f, wood, new Vector3(1f, 1.15f, 0.45f), 10, 6, new Vector3(0, 0, -35f));
                k.Sphere(new Vector3(0.06f, 0.1f, 0.2f), 0.035f, new Color(0.25f, 0.14f, 0.08f), new Vector3(1f, 1f, 0.3f));
                k.Box(new Vector3(-0.07f, 0.3f, 0.17f), new Vector3(0.045f, 0.3f, 0.03f), new Color(0.45f, 0.28f, 0.14f), new Vector3(0, 0, -35f));
                k.Box(new Vector3(-0.16f, 0.42f, 0.17f), new Vector3(0.06f, 0.08f, 0.035f), new Color(0.35f, 0.2f, 0.1f), new Vector3(0, 0, -55f));
            }
            if (f.Prop == FigureProp.Backpack)
            {
                // Both branches start from the trim colour, because Accent is the trim whenever it
                // is not the robe. The pack is the trim darkened by 10% when the robe is the
                // stronger colour, and by 5% otherwise.
                var pack = Accent == robe ? Darken(trim, 0.1f) : Darken(Accent, 0.05f);
                k.Box(new Vector3(0, 0.2f, -0.19f), new Vector3(0.24f, 0.28f, 0.12f), pack);
                k.Box(new Vector3(0, 0.12f, -0.26f), new Vector3(0.16f, 0.1f, 0.04f), Lighten(pack, 0.2f));
                k.Box(new Vector3(-0.08f, 0.27f, 0.0f), new Vector3(0.03f, 0.03f, 0.3f), Darken(pack, 0.3f), new Vector3(-20f, 0, 0));
                k.Box(new Vector3(0.08f, 0.27f, 0.0f), new Vector3(0.03f, 0.03f, 0.3f), Darken(pack, 0.3f), new Vector3(-20f, 0, 0));
            }
            if (f.Prop == FigureProp.ShoulderBag)
            {
                // The strap from the right shoulder across to the bag at the left hip.
                k.Box(new Vector3(0, 0.19f, 0.0f), new Vector3(0.03f, 0.5f, 0.3f), Darken(trim, 0.2f), new Vector3(0, 0, -38f));
                k.Box(new Vector3(-0.18f, -0.02f, 0.03f), new Vector3(0.06f, 0.13f, 0.15f), trim);
                k.Box(new Vector3(-0.215f, 0.02f, 0.03f), new Vector3(0.012f, 0.05f, 0.155f), Darken(trim, 0.25f));
            }
            return k.Build("torso");
        }

        /// <summary>
        /// Draws the head upwards from the neck joint, with its centre one radius up. The order of
        /// tests matters only for hair, which depends on the headwear; the beard, glasses and mask
        /// are drawn under any headwear.
        /// </summary>
        private Mesh? Head()
        {
            var k = new MeshKit();
            float r = HeadRadius;
            var centre = new Vector3(0, r, 0);
            k.Sphere(centre, r, skin, null, 10, 8);
            // Eyes, a nose and rosy cheeks.
            k.Sphere(new Vector3(-0.058f, r + 0.02f, r * 0.9f), 0.024f, eye, new Vector3(1f, 1.25f, 0.8f));
            // The eye's centre lies just inside the skull's surface, at 0.153 where the surface is
            // at about 0.158, so only its front half bulges out.
            k.Sphere(new Vector3(0.058f, r + 0.02f, r * 0.9f), 0.024f, eye, new Vector3(1f, 1.25f, 0.8f));
            k.Sphere(new Vector3(-0.1f, r - 0.035f, r * 0.78f), 0.03f, blush, new Vector3(1f, 0.7f, 0.5f));
            k.Sphere(new Vector3(0.1f, r - 0.035f, r * 0.78f), 0.03f, blush, new Vector3(1f, 0.7f, 0.5f));
            // The pointed nose is a cone tipped 80 degrees about X, which turns its tip from up to
            // forward; otherwise a small ball is used.
            if (Has(FigureDetails.PointedNose))
                k.Cone(new Vector3(0, r - 0.01f, r * 0.92f), 0.028f, 0.1f, Darken(skin, 0.08f), 5, new Vector3(80f, 0, 0));
            else
                k.Sphere(new Vector3(0, r - 0.01f, r * 0.98f), 0.028f, Darken(skin, 0.08f));

            // A helmet or hood encloses the head, so hair is skipped entirely and cannot poke
            // through. Other headwear is drawn over the hair, which is why pigtails or long hair
            // still show below a hat.
            bool covered = f.Headwear is FigureHeadwear.Helmet or FigureHeadwear.Hood;
            if (!covered)
            {
                // Hair: a cap over the crown and the back of the head.
                k.Sphere(new Vector3(0, r + 0.035f, -0.03f), r * 1.06f, hair, new Vector3(1f, 0.9f, 1f), 10, 7);
                // Auto becomes Long with a Gown and Short with anything else. Short has no case
                // below, because the cap of hair just drawn is all it needs; the other styles add
                // to that cap.
                var style = f.HairStyle == FigureHair.Auto ? (build == FigureSilhouette.Gown ? FigureHair.Long : FigureHair.Short) : f.HairStyle;
                switch (style)
                {
                    case FigureHair.Long:
                        k.Sphere(new Vector3(0, r - 0.09f, -0.07f), r * 0.9f, hair, new Vector3(1.05f, 1.2f, 0.7f), 8, 6);
                        break;
                    case FigureHair.Pigtails:
                        // Runs for -1 and +1, which mirrors both the position and the tilt, so one
                        // set of numbers serves both sides. The small ball is a hair tie in the
                        // trim colour.
                        for (int side = -1; side <= 1; side += 2)
                        {
                            k.Sphere(new Vector3(side * r * 1.05f, r - 0.02f, -0.04f), 0.065f, hair, new Vector3(0.8f, 1.5f, 0.8f), 8, 6, new Vector3(0, 0, side * 20f));
                            k.Sphere(new Vector3(side * r * 0.93f, r + 0.06f, -0.04f), 0.028f, trim);
                        }
                        break;
                    case FigureHair.Bun:
                        k.Sphere(new Vector3(0, r * 1.75f, -r * 0.55f), r * 0.5f, hair, null, 8, 6);
                        break;
                    case FigureHair.Puff:
                        k.Sphere(new Vector3(0, r * 1.5f, -0.08f), r * 1.25f, hair, new Vector3(1.1f, 0.95f, 1f), 10, 7);
                        break;
                }
            }
            if (Has(FigureDetails.Glasses))
            {
                var rim = new Color(0.2f, 0.17f, 0.16f);
                // The ring is turned 90 degrees about X so that it stands upright facing forward.
                // Its X and Y match the eye's, so moving the eyes means moving the glasses too.
                k.Torus(new Vector3(-0.058f, r + 0.02f, r * 0.97f), 0.04f, 0.008f, rim, 10, 3, new Vector3(90f, 0, 0));
                k.Torus(new Vector3(0.058f, r + 0.02f, r * 0.97f), 0.04f, 0.008f, rim, 10, 3, new Vector3(90f, 0, 0));
                k.Box(new Vector3(0, r + 0.025f, r * 0.99f), new Vector3(0.04f, 0.008f, 0.008f), rim);
            }
            switch (f.Beard)
            {
                case FigureBeard.Pointed:
                    // Turned 168 degrees, the cone points down and slightly forward, so the beard
                    // hangs clear of the chest.
                    k.Cone(new Vector3(0, r - 0.07f, 0.1f), 0.12f, 0.3f, hair, 7, new Vector3(168f, 0, 0));
                    break;
                case FigureBeard.Full:
                    k.Sphere(new Vector3(0, r - 0.11f, 0.1f), 0.1f, hair, new Vector3(1.1f, 0.8f, 0.7f));
                    break;
                case FigureBeard.Moustache:
                    k.Box(new Vector3(0, r - 0.055f, r * 0.95f), new Vector3(0.11f, 0.025f, 0.03f), hair);
                    break;
            }
            if (Has(FigureDetails.Mask))
                k.Box(new Vector3(0, r - 0.06f, r * 0.82f), new Vector3(0.26f, 0.09f, 0.08f), trim);
            Headwear(k, r);
            return k.Build("head");
        }

        /// <summary>
        /// Adds the headwear to the head's own mesh, so it moves and scales with the head. Heights
        /// are multiples of the head radius above the neck joint: 1 is the middle of the head and 2
        /// its bare top, so a brim at 1.5 sits halfway up the upper half. A value with no case adds
        /// nothing.
        /// </summary>
        private void Headwear(MeshKit k, float r)
        {
            switch (f.Headwear)
            {
                case FigureHeadwear.Crown:
                    k.Frustum(new Vector3(0, r * 1.55f, 0), r * 0.82f, r * 0.9f, 0.07f, Palette.Gold, 10);
                    for (int i = 0; i < 5; i++)
                    {
                        // The added 0.3 turns the ring so that one point faces front: for i = 1
                        // the angle is 1.2566 + 0.3 = 1.557, almost a quarter turn, which is +Z.
                        // That point stands above the red jewel.
                        float a = MathF.Tau * i / 5f + 0.3f;
                        var at = new Vector3(MathF.Cos(a) * r * 0.8f, r * 1.55f + 0.06f, MathF.Sin(a) * r * 0.8f);
                        k.Cone(at, 0.03f, 0.09f, Palette.Gold, 4);
                        k.Sphere(at + new Vector3(0, 0.095f, 0), 0.018f, Palette.Gold);
                    }
                    k.Sphere(new Vector3(0, r * 1.6f, r * 0.86f), 0.026f, new Color(0.85f, 0.12f, 0.2f));
                    break;
                case FigureHeadwear.Helmet:
                    k.Sphere(new Vector3(0, r * 1.32f, -0.01f), r * 1.1f, Steel, new Vector3(1f, 0.85f, 1f), 10, 7);
                    k.Frustum(new Vector3(0, r * 1.3f, 0), r * 1.28f, r * 1.16f, 0.035f, SteelDark, 10);
                    k.Box(new Vector3(0, r * 1.15f, r * 1.02f), new Vector3(0.025f, 0.09f, 0.03f), SteelDark);
                    // A crest in the figure's stronger colour.
                    k.Box(new Vector3(0, r * 2.25f, -0.02f), new Vector3(0.04f, 0.09f, r * 1.5f), Accent);
                    k.Cone(new Vector3(0, r * 2.1f, -r * 0.95f), 0.04f, 0.16f, Accent, 5, new Vector3(-130f, 0, 0));
                    break;
                case FigureHeadwear.Hood:
                    k.Sphere(new Vector3(0, r * 1.12f, -0.035f), r * 1.22f, robe, new Vector3(1f, 1.05f, 1.02f), 10, 7);
                    k.Cone(new Vector3(0, r * 1.6f, -r * 0.85f), 0.09f, 0.2f, robe, 6, new Vector3(-125f, 0, 0));
                    k.Torus(new Vector3(0, r * 0.05f, -0.01f), r * 0.95f, 0.04f, robe, 10, 4);
                    break;
                case FigureHeadwear.PointedHat:
                    k.Cylinder(new Vector3(0, r * 1.45f, 0), r * 1.9f, 0.025f, robe, 12);
                    k.Cone(new Vector3(0, r * 1.45f, 0), r * 0.95f, 0.48f, robe, 9, new Vector3(-10f, 0, 0));
                    k.Frustum(new Vector3(0, r * 1.47f, 0), r * 0.96f, r * 0.88f, 0.05f, trim, 9);
                    // The jewel flag is tested only for this hat and has no effect with other
                    // headwear.
                    if (Has(FigureDetails.HatJewel)) k.Sphere(new Vector3(0, r * 1.45f + 0.2f, 0.1f), 0.03f, Palette.Gold);
                    break;
                case FigureHeadwear.WideHat:
                    k.Cylinder(new Vector3(0, r * 1.5f, 0), r * 1.75f, 0.025f, robe, 12);
                    k.Frustum(new Vector3(0, r * 1.5f, 0), r * 0.9f, r * 0.75f, 0.12f, Darken(robe, 0.1f), 10);
                    k.Frustum(new Vector3(0, r * 1.52f, 0), r * 0.92f, r * 0.9f, 0.035f, trim, 10);
                    // A feather.
                    k.Sphere(new Vector3(r * 0.7f, r * 1.95f, -0.06f), 0.05f, Accent, new Vector3(0.5f, 2.8f, 0.4f), 6, 5, new Vector3(0, 0, -35f));
                    break;
                case FigureHeadwear.Veil:
                    k.Sphere(new Vector3(0, r * 1.25f, -0.04f), r * 1.1f, trim, new Vector3(1.05f, 1f, 1.05f), 10, 7);
                    k.Box(new Vector3(0, r * 0.6f, -r * 0.85f), new Vector3(r * 1.9f, r * 2.2f, 0.03f), trim, new Vector3(12f, 0, 0));
                    k.Torus(new Vector3(0, r * 1.55f, 0.0f), r * 0.85f, 0.016f, Palette.Gold, 12, 4, new Vector3(-15f, 0, 0));
                    break;
                case FigureHeadwear.Wreath:
                    for (int i = 0; i < 9; i++)
                    {
                        float a = MathF.Tau * i / 9f;
                        var at = new Vector3(MathF.Cos(a) * r * 0.92f, r * 1.55f, MathF.Sin(a) * r * 0.92f);
                        // Every third of the nine tufts, at i = 0, 3 and 6, is a flower in the
                        // trim colour, and the other six are green.
                        k.Sphere(at, 0.045f, i % 3 == 0 ? trim : Palette.Plant, new Vector3(1f, 0.7f, 1f));
                    }
                    k.Sphere(new Vector3(0.08f, r * 1.6f, r * 0.8f), 0.035f, new Color(1f, 0.85f, 0.9f));
                    break;
                case FigureHeadwear.Cap:
                    k.Sphere(new Vector3(0, r * 1.35f, -0.01f), r * 1.02f, robe, new Vector3(1.05f, 0.6f, 1.05f), 10, 6);
                    k.Box(new Vector3(0, r * 1.3f, r * 0.95f), new Vector3(r * 1.3f, 0.02f, 0.1f), Darken(robe, 0.15f), new Vector3(-10f, 0, 0));
                    break;
                case FigureHeadwear.Bow:
                    // A big bow on top, in the trim colour.
                    k.Sphere(new Vector3(-0.075f, r * 2.02f, -0.01f), 0.07f, trim, new Vector3(1.25f, 0.9f, 0.45f), 8, 6, new Vector3(0, 0, 18f));
                    // Mirrors the loop before it, with both X and the tilt negated.
                    k.Sphere(new Vector3(0.075f, r * 2.02f, -0.01f), 0.07f, trim, new Vector3(1.25f, 0.9f, 0.45f), 8, 6, new Vector3(0, 0, -18f));
                    k.Sphere(new Vector3(0, r * 2.0f, 0), 0.032f, Darken(trim, 0.15f));
                    break;
                case FigureHeadwear.Beanie:
                    k.Sphere(new Vector3(0, r * 1.3f, -0.01f), r * 1.06f, trim, new Vector3(1f, 0.9f, 1f), 10, 7);
                    k.Frustum(new Vector3(0, r * 1.12f, -0.01f), r * 1.1f, r * 1.08f, 0.06f, Darken(trim, 0.12f), 12);
                    k.Sphere(new Vector3(0, r * 2.28f, -0.01f), 0.05f, Lighten(trim, 0.6f), null, 8, 6);
                    break;
                case FigureHeadwear.Turban:
                    k.Sphere(new Vector3(0, r * 1.45f, 0), r * 1.1f, trim, new Vector3(1.05f, 0.75f, 1.05f), 10, 6);
                    k.Torus(new Vector3(0, r * 1.35f, 0), r * 0.95f, 0.05f, Darken(trim, 0.12f), 12, 5);
                    k.Sphere(new Vector3(0, r * 1.45f, r * 1.05f), 0.03f, robe);
                    break;
            }
        }

        /// <summary>
        /// Draws an arm hanging from the shoulder at Y = 0, with the hand at -0.335. The right arm
        /// also gets the hand-held prop and the left one only the cane, so each needs its own mesh.
        /// </summary>
        private Mesh? Arm(bool right)
        {
            var k = new MeshKit();
            bool puffy = Has(FigureDetails.PuffySleeves);
            // Armour has steel sleeves, and overalls show the shirt beneath them, which Torso
            // draws in the trim colour. Other silhouettes continue the robe.
            var sleeve = build switch { FigureSilhouette.Armour => Steel, FigureSilhouette.Overalls => trim, _ => robe };
            // The capsule is moved 0.15 down so that it hangs from the shoulder instead of being
            // centred on it; the arm then swings from its top end.
            k.Add(MeshFactory.Capsule(0.5f, 2f, 8, flat: true), MeshKit.Place(new Vector3(0, -0.15f, 0), default, new Vector3(0.1f, 0.16f, 0.1f)), sleeve);
            if (puffy) k.Sphere(new Vector3(0, -0.05f, 0), 0.08f, trim);
            if (build is FigureSilhouette.Robe or FigureSilhouette.Gown)
                k.Frustum(new Vector3(0, -0.3f, 0), 0.075f, 0.05f, 0.1f, sleeve, 8);
            else
                k.Frustum(new Vector3(0, -0.29f, 0), 0.058f, 0.058f, 0.035f, trim, 8);
            k.Sphere(new Vector3(0, -0.335f, 0.005f), 0.048f, build == FigureSilhouette.Armour ? SteelDark : skin);
            if (right) Prop(k, new Vector3(0, -0.335f, 0.01f));
            else if (f.Prop == FigureProp.Cane)
            {
                // A walking stick in the left hand, its crook over the fist, down to the floor.
                var wood = new Color(0.45f, 0.28f, 0.16f);
                // The foot of the stick is 0.72 below the shoulder, which is the shoulder's height
                // on an unscaled figure, so it just touches the ground. Body's scale applies to
                // both and keeps this true at other heights.
                k.Cylinder(new Vector3(0, -0.72f, 0.03f), 0.016f, 0.4f, wood, 6);
                k.Torus(new Vector3(0, -0.31f, -0.01f), 0.04f, 0.015f, wood, 8, 3, new Vector3(0, 90f, 90f));
            }
            return k.Build(right ? "armR" : "armL");
        }

        /// <summary>
        /// Draws what the right hand holds, with all positions relative to the hand, so moving the
        /// hand in Arm moves the prop too. Sword, Lute, Backpack, ShoulderBag and Cane have no case
        /// here because Hips, Torso and Arm draw them.
        /// </summary>
        private void Prop(MeshKit k, Vector3 hand)
        {
            var wood = new Color(0.55f, 0.35f, 0.2f);
            switch (f.Prop)
            {
                case FigureProp.Spear:
                    // The shaft starts 0.45 below the hand and is 1.35 long, so it ends at 0.9,
                    // exactly where the spearhead begins. Change these numbers together.
                    k.Cylinder(hand + new Vector3(0, -0.45f, 0), 0.018f, 1.35f, wood, 6);
                    k.Cone(hand + new Vector3(0, 0.9f, 0), 0.04f, 0.16f, Steel, 4);
                    k.Torus(hand + new Vector3(0, 0.88f, 0), 0.025f, 0.012f, Accent, 8, 3);
                    break;
                case FigureProp.Staff:
                    k.Cylinder(hand + new Vector3(0, -0.42f, 0), 0.022f, 1.1f, new Color(0.45f, 0.3f, 0.18f), 6);
                    // The orb's underside is at 0.67 and the shaft ends at -0.42 + 1.1 = 0.68, so
                    // the two overlap slightly and no gap shows. The orb takes the trim colour
                    // unless the description gives one.
                    k.Sphere(hand + new Vector3(0, 0.72f, 0), 0.05f, f.StaffOrbColor ?? trim);
                    k.Torus(hand + new Vector3(0, 0.66f, 0), 0.035f, 0.012f, new Color(0.4f, 0.26f, 0.16f), 8, 3);
                    break;
                case FigureProp.Purse:
                    k.Sphere(hand + new Vector3(0, -0.09f, 0.02f), 0.07f, Mix(trim, new Color(0.5f, 0.33f, 0.2f), 0.5f), new Vector3(1f, 1.1f, 1f));
                    k.Torus(hand + new Vector3(0, -0.025f, 0.02f), 0.03f, 0.012f, Palette.Gold, 8, 3);
                    break;
                case FigureProp.Basket:
                    k.Frustum(hand + new Vector3(0, -0.2f, 0.02f), 0.08f, 0.11f, 0.1f, new Color(0.72f, 0.52f, 0.28f), 8);
                    k.Torus(hand + new Vector3(0, -0.1f, 0.02f), 0.09f, 0.01f, new Color(0.6f, 0.42f, 0.22f), 10, 3, new Vector3(90f, 90f, 0));
                    k.Sphere(hand + new Vector3(-0.03f, -0.09f, 0.04f), 0.035f, new Color(0.9f, 0.25f, 0.2f));
                    k.Sphere(hand + new Vector3(0.03f, -0.09f, 0.0f), 0.035f, new Color(0.95f, 0.75f, 0.2f));
                    break;
                case FigureProp.Scroll:
                    // Laid on its side by the turn about Z, the roll runs from X = -0.1 to 0.12,
                    // so the hand grips it near the middle.
                    k.Cylinder(hand + new Vector3(-0.1f, 0, 0.04f), 0.03f, 0.22f, new Color(0.96f, 0.9f, 0.76f), 7, new Vector3(0, 0, -90f));
                    k.Sphere(hand + new Vector3(0.0f, -0.03f, 0.06f), 0.022f, new Color(0.8f, 0.12f, 0.15f));
                    break;
                case FigureProp.Lantern:
                    k.Cylinder(hand + new Vector3(0, -0.04f, 0), 0.008f, 0.05f, Palette.Iron, 4);
                    k.Box(hand + new Vector3(0, -0.11f, 0), new Vector3(0.09f, 0.11f, 0.09f), new Color(1f, 0.86f, 0.45f));
                    // The roof's base is at -0.055, which is also the top of the glass box: -0.11
                    // plus half its height of 0.11.
                    k.Cone(hand + new Vector3(0, -0.055f, 0), 0.07f, 0.05f, Palette.Iron, 4, new Vector3(0, 45f, 0));
                    k.Box(hand + new Vector3(0, -0.17f, 0), new Vector3(0.1f, 0.02f, 0.1f), Palette.Iron);
                    break;
                case FigureProp.Orb:
                    k.Sphere(hand + new Vector3(0, 0.02f, 0.07f), 0.075f, new Color(0.62f, 0.78f, 1f));
                    // A highlight on the glass. Its centre is about 0.062 from the orb's centre
                    // and its radius 0.02, so it reaches 0.082 and shows just outside the orb's
                    // 0.075; moved further in, it would be hidden.
                    k.Sphere(hand + new Vector3(-0.02f, 0.05f, 0.12f), 0.02f, Color.White);
                    break;
            }
        }
    }
}
