using System.Numerics;
using Tarvelock.Engine.Animation;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;
using Tarvelock.Games.Court;

namespace Tarvelock.Games.Scenes;

/// <summary>
/// The court's figures, built from primitives: every petitioner's template (robe, head, headwear,
/// arms, the prop it carries) with an animator offering "characterInPlace", "isAnswered",
/// "answer" and "RandAnim", and the queen on her throne with "characterInPlace", "isAnswered" and
/// "answer". Limbs are turned by the clips' pose callbacks.
/// </summary>
public static partial class CourtScene
{
    private static AnimatorController? petitionerController;
    private static AnimatorController? queenController;

    /// <summary>The figure template of a petitioner, from the look the characters table gives it.</summary>
    internal static Template PetitionerTemplate(Character character)
    {
        var look = character.figure ?? new StoryFigure();
        string name = "Petitioner " + character.characterID;
        return new Template(name, root =>
        {
            BuildFigure(root, look, FigureRole.Petitioner);
            root.AddComponent<Animator>().Controller = PetitionerController();
        });
    }

    private enum FigureRole { Petitioner, Queen }

    /// <summary>The state machine of every petitioner: walk, stand, react to the answer, walk out.</summary>
    internal static AnimatorController PetitionerController()
    {
        if (petitionerController != null) return petitionerController;
        var c = new AnimatorController("Petitioner");
        c.AddBool("characterInPlace").AddBool("isAnswered").AddBool("answer").AddInt("RandAnim");
        c.AddState("Walk", new AnimationClip("Walk", 0.6f, loop: true) { Pose = WalkPose });
        c.AddState("Idle", new AnimationClip("Idle", 2.4f, loop: true) { Pose = IdlePose });
        c.AddState("React", new AnimationClip("React", 1.2f) { Pose = ReactPose });
        c.AddTransition("Walk", "Idle").If("characterInPlace").Fade(0.2f);
        c.AddTransition("Idle", "React").If("isAnswered").Fade(0.15f);
        c.AddTransition("Idle", "Walk").IfNot("characterInPlace").Fade(0.2f);
        c.AddTransition("React", "Walk").IfNot("characterInPlace").Fade(0.25f);
        return petitionerController = c;
    }

    /// <summary>The queen's state machine: at rest, attentive while a petitioner stands before her, a gesture for each answer.</summary>
    internal static AnimatorController QueenController()
    {
        if (queenController != null) return queenController;
        var c = new AnimatorController("Queen");
        c.AddBool("characterInPlace").AddBool("isAnswered").AddBool("answer");
        c.AddState("Rest", new AnimationClip("Rest", 3f, loop: true) { Pose = QueenRestPose });
        c.AddState("Attentive", new AnimationClip("Attentive", 2f, loop: true) { Pose = QueenAttentivePose });
        c.AddState("Yes", new AnimationClip("Yes", 0.9f) { Pose = QueenYesPose });
        c.AddState("No", new AnimationClip("No", 0.9f) { Pose = QueenNoPose });
        c.AddTransition("Rest", "Attentive").If("characterInPlace").Fade(0.3f);
        c.AddTransition("Attentive", "Yes").If("isAnswered").If("answer").Fade(0.1f);
        c.AddTransition("Attentive", "No").If("isAnswered").IfNot("answer").Fade(0.1f);
        c.AddTransition("Yes", "Attentive").IfNot("isAnswered").Fade(0.3f);
        c.AddTransition("No", "Attentive").IfNot("isAnswered").Fade(0.3f);
        c.AddTransition("Attentive", "Rest").IfNot("characterInPlace").Fade(0.4f);
        return queenController = c;
    }

    // ---- building a figure ----

    private static void BuildFigure(GameObject root, StoryFigure look, FigureRole role)
    {
        float height = look.Height is > 0.3f and < 3f ? look.Height : 1f;
        var body = new GameObject("Body", root.Transform);
        body.Transform.LocalScale = new Vector3(height);
        var parts = root.AddComponent<CourtFigure>();
        parts.body = body.Transform;

        Part("Robe", body.Transform, MeshFactory.Cone(0.42f, 1.25f, 14, flat: true), look.Robe, new Vector3(0f, 0.62f, 0f));
        Part("Torso", body.Transform, MeshFactory.Capsule(0.24f, 0.85f, 12), look.Robe, new Vector3(0f, 1.08f, 0f));
        Part("Belt", body.Transform, MeshFactory.Cylinder(0.25f, 0.07f, 14), look.Trim, new Vector3(0f, 0.92f, 0f));
        Part("Collar", body.Transform, MeshFactory.Torus(0.16f, 0.045f, 14, 6), look.Trim, new Vector3(0f, 1.42f, 0f));

        var head = new GameObject("Head", body.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 1.62f, 0f);
        parts.head = head.Transform;
        Part("Face", head.Transform, MeshFactory.Sphere(0.2f, 14, 10), look.Skin, Vector3.Zero);
        Part("EyeL", head.Transform, MeshFactory.Sphere(0.028f, 6, 4), new Color(0.12f, 0.1f, 0.1f), new Vector3(-0.07f, 0.03f, 0.18f));
        Part("EyeR", head.Transform, MeshFactory.Sphere(0.028f, 6, 4), new Color(0.12f, 0.1f, 0.1f), new Vector3(0.07f, 0.03f, 0.18f));
        BuildHeadwear(head.Transform, role == FigureRole.Queen ? StoryHeadwear.Crown : look.Headwear, look);

        parts.armLeft = Arm("ArmL", body.Transform, -1f, look);
        parts.armRight = Arm("ArmR", body.Transform, 1f, look);
        BuildProp(parts.armRight, look.Prop, look);
    }

    private static Transform Arm(string name, Transform body, float side, StoryFigure look)
    {
        var shoulder = new GameObject(name, body);
        shoulder.Transform.LocalPosition = new Vector3(0.27f * side, 1.34f, 0f);
        Part("Sleeve", shoulder.Transform, MeshFactory.Capsule(0.08f, 0.55f, 8), look.Robe, new Vector3(0f, -0.25f, 0f));
        Part("Hand", shoulder.Transform, MeshFactory.Sphere(0.075f, 8, 6), look.Skin, new Vector3(0f, -0.54f, 0f));
        return shoulder.Transform;
    }

    private static void BuildHeadwear(Transform head, StoryHeadwear kind, StoryFigure look)
    {
        var gold = new Color(0.95f, 0.76f, 0.25f);
        switch (kind)
        {
            case StoryHeadwear.Crown:
                Part("CrownBand", head, MeshFactory.Cylinder(0.17f, 0.1f, 12), gold, new Vector3(0f, 0.2f, 0f));
                for (int i = 0; i < 5; i++)
                {
                    float a = i * MathF.Tau / 5f;
                    Part("CrownPoint", head, MeshFactory.Cone(0.04f, 0.12f, 6), gold, new Vector3(MathF.Cos(a) * 0.15f, 0.3f, MathF.Sin(a) * 0.15f));
                }
                break;
            case StoryHeadwear.Helmet:
                Part("Helmet", head, MeshFactory.Sphere(0.23f, 12, 8, flat: true), new Color(0.7f, 0.72f, 0.76f), new Vector3(0f, 0.06f, 0f));
                Part("Plume", head, MeshFactory.Cone(0.05f, 0.25f, 6), look.Trim, new Vector3(0f, 0.32f, -0.02f));
                break;
            case StoryHeadwear.Hood:
                Part("Hood", head, MeshFactory.Sphere(0.24f, 12, 8), look.Robe, new Vector3(0f, 0.05f, -0.05f));
                break;
            case StoryHeadwear.PointedHat:
                Part("Brim", head, MeshFactory.Cylinder(0.3f, 0.03f, 14), look.Trim, new Vector3(0f, 0.14f, 0f));
                Part("Cone", head, MeshFactory.Cone(0.2f, 0.55f, 12), look.Trim, new Vector3(0f, 0.42f, 0f));
                break;
            case StoryHeadwear.WideHat:
                Part("Brim", head, MeshFactory.Cylinder(0.36f, 0.03f, 16), look.Trim, new Vector3(0f, 0.15f, 0f));
                Part("Top", head, MeshFactory.Cylinder(0.17f, 0.16f, 12), look.Trim, new Vector3(0f, 0.25f, 0f));
                break;
            case StoryHeadwear.Veil:
                Part("Veil", head, MeshFactory.Cone(0.26f, 0.5f, 12), look.Trim, new Vector3(0f, -0.02f, -0.06f));
                break;
            case StoryHeadwear.Wreath:
                Part("Wreath", head, MeshFactory.Torus(0.17f, 0.04f, 14, 6), new Color(0.35f, 0.62f, 0.3f), new Vector3(0f, 0.13f, 0f));
                break;
            case StoryHeadwear.Cap:
                Part("Cap", head, MeshFactory.Sphere(0.21f, 12, 6), look.Trim, new Vector3(0f, 0.08f, 0f));
                break;
            case StoryHeadwear.Turban:
                Part("Turban", head, MeshFactory.Torus(0.15f, 0.08f, 14, 8), look.Trim, new Vector3(0f, 0.15f, 0f));
                Part("Jewel", head, MeshFactory.Sphere(0.04f, 6, 4), new Color(0.2f, 0.6f, 0.9f), new Vector3(0f, 0.16f, 0.21f));
                break;
        }
    }

    private static void BuildProp(Transform hand, StoryProp prop, StoryFigure look)
    {
        var wood = new Color(0.5f, 0.34f, 0.2f);
        var steel = new Color(0.78f, 0.8f, 0.84f);
        var at = new Vector3(0f, -0.54f, 0.05f);
        switch (prop)
        {
            case StoryProp.Spear:
                Part("Shaft", hand, MeshFactory.Cylinder(0.025f, 1.9f, 6), wood, at + new Vector3(0f, 0.45f, 0f));
                Part("Tip", hand, MeshFactory.Cone(0.06f, 0.2f, 6), steel, at + new Vector3(0f, 1.5f, 0f));
                break;
            case StoryProp.Staff:
                Part("Staff", hand, MeshFactory.Cylinder(0.035f, 1.6f, 6), wood, at + new Vector3(0f, 0.3f, 0f));
                Part("Gem", hand, MeshFactory.Sphere(0.08f, 8, 6), new Color(0.5f, 0.85f, 1f), at + new Vector3(0f, 1.15f, 0f));
                break;
            case StoryProp.Lute:
                Part("Lute", hand, MeshFactory.Sphere(0.16f, 10, 8), new Color(0.7f, 0.45f, 0.22f), at + new Vector3(-0.12f, 0.2f, 0.12f));
                break;
            case StoryProp.Purse:
                Part("Purse", hand, MeshFactory.Sphere(0.11f, 8, 6), look.Trim, at + new Vector3(0f, -0.08f, 0f));
                break;
            case StoryProp.Basket:
                Part("Basket", hand, MeshFactory.Cylinder(0.14f, 0.14f, 10), new Color(0.72f, 0.55f, 0.3f), at + new Vector3(0f, -0.1f, 0f));
                break;
            case StoryProp.Sword:
                Part("Blade", hand, MeshFactory.Box(new Vector3(0.05f, 0.8f, 0.015f)), steel, at + new Vector3(0f, -0.45f, 0f));
                Part("Guard", hand, MeshFactory.Box(new Vector3(0.2f, 0.04f, 0.04f)), look.Trim, at + new Vector3(0f, -0.05f, 0f));
                break;
            case StoryProp.Scroll:
                Part("Scroll", hand, MeshFactory.Cylinder(0.05f, 0.3f, 8), new Color(0.95f, 0.9f, 0.75f), at);
                break;
            case StoryProp.Lantern:
                Part("Lantern", hand, MeshFactory.Box(new Vector3(0.14f, 0.18f, 0.14f)), new Color(1f, 0.85f, 0.4f), at + new Vector3(0f, -0.14f, 0f));
                break;
            case StoryProp.Orb:
                Part("Orb", hand, MeshFactory.Sphere(0.1f, 10, 8), new Color(0.6f, 0.4f, 0.9f), at + new Vector3(0f, 0.08f, 0f));
                break;
        }
    }

    private static GameObject Part(string name, Transform parent, Mesh mesh, Color color, Vector3 localPosition)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = SharedMaterial(color);
        return go;
    }

    private static readonly Dictionary<Color, Material> materials = new();

    private static Material SharedMaterial(Color color)
    {
        lock (materials)
        {
            if (!materials.TryGetValue(color, out var m)) materials[color] = m = Material.Create(color);
            return m;
        }
    }

    // ---- the queen ----

    private static GameObject BuildQueen(Transform parent, Vector3 position, float yaw)
    {
        var throne = new GameObject("Throne", parent);
        throne.Transform.LocalPosition = position;
        throne.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        var red = new Color(0.62f, 0.12f, 0.16f);
        var gold = new Color(0.95f, 0.76f, 0.25f);
        Part("Dais", throne.Transform, MeshFactory.Cylinder(1.3f, 0.3f, 20), new Color(0.55f, 0.5f, 0.48f), new Vector3(0f, 0.15f, 0f));
        Part("Seat", throne.Transform, MeshFactory.Box(new Vector3(1.1f, 0.5f, 0.9f)), red, new Vector3(0f, 0.55f, 0.05f));
        Part("Back", throne.Transform, MeshFactory.Box(new Vector3(1.1f, 2.1f, 0.2f)), red, new Vector3(0f, 1.4f, 0.5f));
        Part("FinialL", throne.Transform, MeshFactory.Sphere(0.12f, 8, 6), gold, new Vector3(-0.55f, 2.5f, 0.5f));
        Part("FinialR", throne.Transform, MeshFactory.Sphere(0.12f, 8, 6), gold, new Vector3(0.55f, 2.5f, 0.5f));
        Part("Trim", throne.Transform, MeshFactory.Box(new Vector3(1.15f, 0.08f, 0.25f)), gold, new Vector3(0f, 2.42f, 0.5f));

        var queen = new GameObject("Queen", throne.Transform);
        queen.Transform.LocalPosition = new Vector3(0f, 0.35f, -0.05f);
        var look = new StoryFigure
        {
            Robe = new Color(0.45f, 0.22f, 0.62f),
            Trim = gold,
            Skin = Color.FromHex("#F0C8A8"),
            Headwear = StoryHeadwear.Crown,
            Prop = StoryProp.Orb,
            Height = 1.05f,
        };
        BuildFigure(queen, look, FigureRole.Queen);
        queen.AddComponent<Animator>().Controller = QueenController();
        return queen;
    }

    // ---- poses ----

    private static CourtFigure? Parts(in AnimationPose pose) => pose.Animator.GetComponent<CourtFigure>();

    private static void WalkPose(AnimationPose pose)
    {
        if (Parts(pose) is not { } f) return;
        float s = MathF.Sin(pose.Phase);
        pose.SetLocalPosition(f.body!, new Vector3(0f, MathF.Abs(s) * 0.07f, 0f));
        pose.SetLocalEuler(f.body!, 0f, 0f, s * 3f);
        pose.SetLocalEuler(f.armLeft!, s * 28f, 0f, 0f);
        pose.SetLocalEuler(f.armRight!, -s * 28f, 0f, 0f);
        pose.SetLocalEuler(f.head!, 0f, 0f, -s * 2f);
    }

    private static void IdlePose(AnimationPose pose)
    {
        if (Parts(pose) is not { } f) return;
        float s = MathF.Sin(pose.Phase);
        pose.SetLocalPosition(f.body!, new Vector3(0f, s * 0.012f, 0f));
        pose.SetLocalEuler(f.body!, 0f, 0f, 0f);
        pose.SetLocalEuler(f.armLeft!, 0f, 0f, -6f - s * 2f);
        pose.SetLocalEuler(f.armRight!, 0f, 0f, 6f + s * 2f);
        pose.SetLocalEuler(f.head!, s * 3f, 0f, 0f);
    }

    /// <summary>A reaction to the answer; "RandAnim" picks one of four for each answer.</summary>
    private static void ReactPose(AnimationPose pose)
    {
        if (Parts(pose) is not { } f) return;
        bool yes = pose.Animator.GetBool("answer");
        int variant = pose.Animator.GetInteger("RandAnim") & 3;
        float t = pose.NormalizedTime;
        float bump = MathF.Sin(MathF.Min(t, 1f) * MathF.PI);
        if (yes)
        {
            switch (variant)
            {
                case 0: // a happy hop
                    pose.SetLocalPosition(f.body!, new Vector3(0f, bump * 0.35f, 0f));
                    pose.SetLocalEuler(f.armLeft!, 0f, 0f, -150f * bump);
                    pose.SetLocalEuler(f.armRight!, 0f, 0f, 150f * bump);
                    break;
                case 1: // a deep bow
                    pose.SetLocalEuler(f.body!, -35f * bump, 0f, 0f);
                    pose.SetLocalEuler(f.armRight!, -60f * bump, 0f, 0f);
                    break;
                case 2: // one fist raised
                    pose.SetLocalEuler(f.armRight!, 0f, 0f, 165f * bump);
                    pose.SetLocalPosition(f.body!, new Vector3(0f, bump * 0.1f, 0f));
                    break;
                default: // a twirl
                    pose.SetLocalEuler(f.body!, 0f, 360f * t, 0f);
                    break;
            }
        }
        else
        {
            float shake = MathF.Sin(t * MathF.Tau * 3f) * (1f - t);
            switch (variant)
            {
                case 0: // head shaken
                    pose.SetLocalEuler(f.head!, 0f, shake * 35f, 0f);
                    break;
                case 1: // shoulders drop
                    pose.SetLocalEuler(f.body!, 18f * bump, 0f, 0f);
                    pose.SetLocalEuler(f.head!, 25f * bump, 0f, 0f);
                    break;
                case 2: // a fist shaken
                    pose.SetLocalEuler(f.armRight!, -110f * bump, 0f, shake * 20f);
                    break;
                default: // arms thrown out
                    pose.SetLocalEuler(f.armLeft!, 0f, 0f, -70f * bump);
                    pose.SetLocalEuler(f.armRight!, 0f, 0f, 70f * bump);
                    pose.SetLocalEuler(f.head!, -15f * bump, 0f, 0f);
                    break;
            }
        }
    }

    private static void QueenRestPose(AnimationPose pose)
    {
        if (Parts(pose) is not { } f) return;
        float s = MathF.Sin(pose.Phase);
        pose.SetLocalEuler(f.head!, s * 2f, s * 6f, 0f);
        pose.SetLocalEuler(f.armLeft!, -20f, 0f, -8f);
        pose.SetLocalEuler(f.armRight!, -35f, 0f, 8f);
    }

    private static void QueenAttentivePose(AnimationPose pose)
    {
        if (Parts(pose) is not { } f) return;
        float s = MathF.Sin(pose.Phase);
        pose.SetLocalEuler(f.head!, 6f + s * 2f, 18f, 0f);
        pose.SetLocalEuler(f.body!, 6f, 10f, 0f);
        pose.SetLocalEuler(f.armRight!, -45f, 0f, 10f);
    }

    private static void QueenYesPose(AnimationPose pose)
    {
        if (Parts(pose) is not { } f) return;
        float bump = MathF.Sin(MathF.Min(pose.NormalizedTime, 1f) * MathF.PI);
        pose.SetLocalEuler(f.head!, 20f * bump, 18f, 0f);
        pose.SetLocalEuler(f.armRight!, -45f, 0f, 10f + 120f * bump);
    }

    private static void QueenNoPose(AnimationPose pose)
    {
        if (Parts(pose) is not { } f) return;
        float t = pose.NormalizedTime;
        float shake = MathF.Sin(t * MathF.Tau * 2f) * (1f - MathF.Min(t, 1f));
        pose.SetLocalEuler(f.head!, 0f, 18f + shake * 30f, 0f);
        pose.SetLocalEuler(f.armLeft!, -80f * MathF.Sin(MathF.Min(t, 1f) * MathF.PI), 0f, -8f);
    }
}

/// <summary>The turning parts of a court figure, for its clips' poses.</summary>
public sealed class CourtFigure : Component
{
    public Transform? body;
    public Transform? head;
    public Transform? armLeft;
    public Transform? armRight;
}
