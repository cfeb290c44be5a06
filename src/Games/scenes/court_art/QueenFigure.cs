/*
 * Models a seated queen from coloured primitive shapes and hands her to the animation system.
 * Build takes five meshes, made on first use and shared by later queens, and hangs them on a small
 * tree of objects: lap and torso under the root, head and arms under the torso. It then fills a
 * FigureRig with the moving joints and gives the Animator its controller. Each jointed mesh is
 * modelled around its own pivot, so the mesh code and the joint offsets in Build must change
 * together.
 */
using System.Numerics;
using Tarvelock.Engine.Animation;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;
using Tarvelock.Games.Scenes.Art;

namespace Tarvelock.Games.Scenes.CourtArt;

/// <summary>
/// The queen, seated: a rose gown over her lap, a purple cape edged with ermine, auburn hair under
/// a tall crown, and a sceptre in her right hand. Her upper body, head and arms are jointed for
/// the queen's animator (<see cref="FigureAnimations.Queen"/>); the object's origin is the seat.
/// </summary>
public static class QueenFigure
{
    private static readonly Color Gown = new(0.80f, 0.20f, 0.34f);
    private static readonly Color GownLight = new(0.92f, 0.42f, 0.52f);
    private static readonly Color Cape = new(0.40f, 0.22f, 0.64f);
    private static readonly Color Ermine = new(0.99f, 0.97f, 0.94f);
    private static readonly Color Hair = new(0.64f, 0.28f, 0.13f);
    private static readonly Color Skin = new(0.97f, 0.80f, 0.68f);
    private static readonly Color Eye = new(0.16f, 0.10f, 0.12f);
    private static readonly Color Ruby = new(0.86f, 0.10f, 0.22f);
    private static readonly Color Sapphire = new(0.22f, 0.42f, 0.92f);

    /// <summary>
    /// BuildMeshes runs when Value is first read, and later queens reuse the result. An exception
    /// thrown there is kept and thrown again on each later read.
    /// </summary>
    private static readonly Lazy<(Mesh lap, Mesh torso, Mesh head, Mesh armL, Mesh armR)> meshes = new(BuildMeshes);
    /// <summary>
    /// Shared by the five parts of every queen, so changing it recolours them all. White leaves the
    /// tint to the colours given to the shapes.
    /// </summary>
    private static readonly Material material = new(Color.White);

    /// <summary>The sceptre's lean in the hand: upright when the arm rests forward on the armrest.</summary>
    private const float SceptreTilt = 50f;

    /// <summary>Height of the seat above the floor the queen's lap and feet are built for, in her own units.</summary>
    public const float SeatHeight = 0.36f;

    /// <summary>Builds the queen under <paramref name="parent"/>, her origin at the seat.</summary>
    public static GameObject Build(Transform? parent = null)
    {
        var m = meshes.Value;
        var queen = new GameObject("Queen", parent);
        var lap = Part("Lap", queen.Transform, Vector3.Zero, m.lap);
        lap.GetComponent<MeshRenderer>()!.CastsShadow = true;
        // The torso pivots at the seat. Since the head and arms are its children, a lean carries
        // them along while the lap stays still.
        var torso = Part("Torso", queen.Transform, Vector3.Zero, m.torso);
        var head = Part("Head", torso.Transform, new Vector3(0f, FigureBuilder.NeckY, 0f), m.head);
        var armL = Part("ArmL", torso.Transform, new Vector3(-FigureBuilder.ShoulderX, FigureBuilder.ShoulderY, 0f), m.armL);
        var armR = Part("ArmR", torso.Transform, new Vector3(FigureBuilder.ShoulderX, FigureBuilder.ShoulderY, 0f), m.armR);
        // The lap has no slot in the rig, so poses move just these four joints.
        var rig = queen.AddComponent<FigureRig>();
        rig.Torso = torso.Transform;
        rig.Head = head.Transform;
        rig.ArmL = armL.Transform;
        rig.ArmR = armR.Transform;
        var animator = queen.AddComponent<Animator>();
        // The controller starts in its seated state. Whoever drives the queen sets the court's
        // parameters on this animator.
        animator.Controller = FigureAnimations.Queen;
        return queen;
    }

    private static GameObject Part(string name, Transform parent, Vector3 position, Mesh mesh)
    {
        var part = new GameObject(name, parent);
        // The offset is local to the parent and becomes the point the part turns about, because
        // the mesh is built around its own origin.
        part.Transform.LocalPosition = position;
        var r = part.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return part;
    }

    private static (Mesh, Mesh, Mesh, Mesh, Mesh) BuildMeshes()
    {
        // Lap and skirt falling to the floor in front of the seat, with the shoes showing.
        var lap = new MeshKit();
        lap.Box(new Vector3(0, 0.05f, 0.13f), new Vector3(0.36f, 0.14f, 0.34f), Gown, new Vector3(-4f, 0, 0));
        // Shapes stand on the position given, so the skirt starts at -0.36 and, being 0.44 high,
        // ends 0.08 above the seat, inside the lap box that spans -0.02 to 0.12.
        lap.Frustum(new Vector3(0, -SeatHeight, 0.3f), 0.3f, 0.2f, SeatHeight + 0.08f, Gown, 10, squash: new Vector3(1f, 1f, 0.8f));
        lap.Frustum(new Vector3(0, -SeatHeight - 0.005f, 0.3f), 0.31f, 0.29f, 0.05f, Palette.Gold, 10, squash: new Vector3(1f, 1f, 0.8f));
        lap.Frustum(new Vector3(0, -0.08f, 0.02f), 0.22f, 0.16f, 0.12f, Gown, 10);
        // The shoe reaches z 0.58 while the hem's front is at 0.3 + 0.31 * 0.8 = 0.548, so about
        // 0.03 of the toe shows.
        lap.Box(new Vector3(-0.08f, -SeatHeight + 0.03f, 0.52f), new Vector3(0.08f, 0.05f, 0.12f), Palette.Gold);
        lap.Box(new Vector3(0.08f, -SeatHeight + 0.03f, 0.52f), new Vector3(0.08f, 0.05f, 0.12f), Palette.Gold);
        // Folds down the front of the skirt.
        lap.Box(new Vector3(0, -0.15f, 0.49f), new Vector3(0.06f, 0.38f, 0.02f), GownLight, new Vector3(14f, 0, 0));

        var torso = new MeshKit();
        var depth = new Vector3(1f, 1f, 0.8f);
        torso.Frustum(new Vector3(0, 0.02f, 0), 0.14f, 0.165f, 0.38f, Gown, 10, squash: depth);
        torso.Box(new Vector3(0, 0.2f, 0.118f), new Vector3(0.11f, 0.3f, 0.02f), GownLight, new Vector3(-3f, 0, 0));
        // The belt's radius of 0.148 just clears the gown, which is about 0.144 wide at the belt's
        // top edge.
        torso.Frustum(new Vector3(0, 0.03f, 0), 0.148f, 0.148f, 0.045f, Palette.Gold, 10, squash: depth);
        torso.Sphere(new Vector3(0, 0.31f, 0.14f), 0.028f, Ruby);
        torso.Torus(new Vector3(0, 0.36f, 0.03f), 0.1f, 0.012f, Palette.Gold, 12, 4, new Vector3(-25f, 0, 0));
        // The cape: ermine collar, purple fall down the back to the seat.
        torso.Frustum(new Vector3(0, 0.32f, -0.01f), 0.22f, 0.12f, 0.09f, Ermine, 12);
        // Black ermine spots, 60 degrees apart. Their 0.18 circle lies between the collar's lower
        // radius of 0.22 and upper 0.12, which puts them on its sloping face.
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.Tau * i / 6f;
            torso.Sphere(new Vector3(MathF.Cos(a) * 0.18f, 0.37f, MathF.Sin(a) * 0.18f), 0.014f, Color.Black);
        }
        // Before its tilt the cape runs from 0.39 down to -0.27, below the seat but short of the
        // floor at -0.36. It belongs to the torso mesh and swings with it.
        torso.Box(new Vector3(0, 0.06f, -0.15f), new Vector3(0.44f, 0.66f, 0.03f), Cape, new Vector3(6f, 0, 0));
        torso.Box(new Vector3(-0.225f, 0.06f, -0.14f), new Vector3(0.03f, 0.66f, 0.04f), Ermine, new Vector3(6f, 0, 0));
        torso.Box(new Vector3(0.225f, 0.06f, -0.14f), new Vector3(0.03f, 0.66f, 0.04f), Ermine, new Vector3(6f, 0, 0));
        torso.Cylinder(new Vector3(0, 0.36f, 0), 0.048f, 0.08f, Skin, 6);

        var head = new MeshKit();
        float r = FigureBuilder.HeadRadius;
        // Raised by its own radius so that the origin is at the neck and the head nods and turns
        // from there.
        head.Sphere(new Vector3(0, r, 0), r, Skin, null, 10, 8);
        head.Sphere(new Vector3(-0.058f, r + 0.02f, r * 0.9f), 0.025f, Eye, new Vector3(1f, 1.25f, 0.8f));
        head.Sphere(new Vector3(0.058f, r + 0.02f, r * 0.9f), 0.025f, Eye, new Vector3(1f, 1.25f, 0.8f));
        head.Sphere(new Vector3(-0.1f, r - 0.035f, r * 0.78f), 0.03f, new Color(0.98f, 0.6f, 0.6f), new Vector3(1f, 0.7f, 0.5f));
        head.Sphere(new Vector3(0.1f, r - 0.035f, r * 0.78f), 0.03f, new Color(0.98f, 0.6f, 0.6f), new Vector3(1f, 0.7f, 0.5f));
        head.Sphere(new Vector3(0, r - 0.01f, r * 0.98f), 0.026f, Color.Lerp(Skin, Color.Black, 0.07f));
        head.Sphere(new Vector3(0, r - 0.075f, r * 0.93f), 0.02f, Ruby, new Vector3(1.6f, 0.6f, 0.6f));
        // Hair, long down the back, under a tall crown.
        head.Sphere(new Vector3(0, r + 0.035f, -0.03f), r * 1.07f, Hair, new Vector3(1f, 0.9f, 1f), 10, 7);
        head.Sphere(new Vector3(0, r - 0.12f, -0.09f), r * 0.95f, Hair, new Vector3(1.1f, 1.5f, 0.65f), 8, 6);
        head.Frustum(new Vector3(0, r * 1.55f, 0), r * 0.8f, r * 0.95f, 0.1f, Palette.Gold, 10);
        // The quarter turn puts point 0 at the front. Even points carry rubies, and as seven is
        // odd, points 6 and 0 are neighbours with a ruby each.
        for (int i = 0; i < 7; i++)
        {
            float a = MathF.Tau * i / 7f + MathF.PI / 2f;
            var at = new Vector3(MathF.Cos(a) * r * 0.9f, r * 1.55f + 0.09f, MathF.Sin(a) * r * 0.9f);
            head.Cone(at, 0.032f, 0.12f, Palette.Gold, 4);
            head.Sphere(at + new Vector3(0, 0.125f, 0), 0.02f, i % 2 == 0 ? Ruby : Color.White);
        }
        head.Sphere(new Vector3(0, r * 1.55f + 0.05f, r * 0.93f), 0.03f, Sapphire);

        var armL = Arm(false);
        var armR = Arm(true);
        // The five values have the same type, so their order alone matches them to the names in
        // the meshes field; a swap would still compile.
        return (lap.Build("queen-lap")!, torso.Build("queen-torso")!, head.Build("queen-head")!, armL, armR);
    }

    /// <summary>
    /// Both arms hang down from the shoulder at the origin and are modelled alike, without
    /// mirroring; the right one adds the sceptre.
    /// </summary>
    private static Mesh Arm(bool right)
    {
        var k = new MeshKit();
        k.Add(MeshFactory.Capsule(0.5f, 2f, 8, flat: true), MeshKit.Place(new Vector3(0, -0.15f, 0), default, new Vector3(0.1f, 0.16f, 0.1f)), Gown);
        k.Sphere(new Vector3(0, -0.04f, 0), 0.075f, GownLight);
        k.Frustum(new Vector3(0, -0.3f, 0), 0.075f, 0.05f, 0.09f, Ermine, 8);
        k.Sphere(new Vector3(0, -0.335f, 0.005f), 0.046f, Skin);
        if (right)
        {
            // The sceptre, upright when the forearm is raised: rod, knops and a jewelled head.
            var hand = new Vector3(0, -0.335f, 0.01f);
            // The seated pose swings this arm by about -52 degrees, which nearly cancels the 50
            // here and leaves the rod close to upright. Change the two together.
            var tilt = Rotations.Euler(SceptreTilt, 0, 0);
            var along = Vector3.Transform(Vector3.UnitY, tilt);
            // The rod starts 0.12 below the hand and is 0.5 long, so it ends 0.38 above it,
            // exactly where tip is placed.
            k.Cylinder(hand - along * 0.12f, 0.017f, 0.5f, Palette.Gold, 6, new Vector3(SceptreTilt, 0, 0));
            var tip = hand + along * 0.38f;
            k.Sphere(tip, 0.045f, Palette.Gold);
            k.Sphere(tip + along * 0.05f, 0.035f, Sapphire);
            k.Torus(tip - along * 0.05f, 0.03f, 0.012f, Palette.GoldDark, 8, 3, new Vector3(SceptreTilt, 0, 0));
        }
        return k.Build(right ? "queen-armR" : "queen-armL")!;
    }
}
