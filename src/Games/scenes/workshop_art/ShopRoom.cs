using System.Numerics;
using Tarvelock.Engine.Animation;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games.Scenes.WorkshopArt;

/// <summary>
/// The toy shop seen from behind the counter: floor, walls with a door on the left and shelves of
/// toys, the counter with the spot for the finished toy, the customers with their animators, and
/// the upgrade furnishings.
/// </summary>
internal static class ShopRoom
{
    /// <summary>The shop lies away from the workbench; everything here is placed around this point.</summary>
    public static readonly Vector3 Origin = new(0f, 0f, 30f);

    public static readonly Vector3 CameraPosition = Origin + new Vector3(0.2f, 1.75f, -3.9f);
    public static readonly Vector3 CameraTarget = Origin + new Vector3(0.2f, 1.15f, 0.6f);

    public const float CounterHeight = 0.9f;

    /// <summary>Where the finished toy stands on the counter.</summary>
    public static readonly Vector3 CounterSpot = Origin + new Vector3(-0.08f, CounterHeight, -0.45f);

    /// <summary>Where each customer waits when the level opens, facing +x as if just in from the door.</summary>
    public static readonly Vector3 CustomerStart = Origin + new Vector3(-0.8f, 0f, 1.05f);

    public static void Build(Transform parent)
    {
        var room = new GameObject("Shop Room", parent);
        var r = room.AddComponent<MeshRenderer>();
        var o = Origin;
        var k = new MeshKit()
            .Box(o + new Vector3(0f, -0.05f, 1.5f), new Vector3(12f, 0.1f, 8f), WorkshopPalette.Floor)
            .Box(o + new Vector3(0f, 2f, 3.2f), new Vector3(12f, 4f, 0.1f), WorkshopPalette.Wall)
            .Box(o + new Vector3(0f, 0.3f, 3.13f), new Vector3(12f, 0.6f, 0.06f), WorkshopPalette.WallTrim)
            .Box(o + new Vector3(-3.2f, 2f, 1.5f), new Vector3(0.1f, 4f, 8f), WorkshopPalette.Wall)
            .Box(o + new Vector3(3.4f, 2f, 1.5f), new Vector3(0.1f, 4f, 8f), WorkshopPalette.Wall)
            // The door on the left wall, and the window on the back wall.
            .Box(o + new Vector3(-3.14f, 1.1f, 1.6f), new Vector3(0.04f, 2.2f, 1.1f), WorkshopPalette.WoodDark)
            .Box(o + new Vector3(-3.12f, 1.1f, 1.6f), new Vector3(0.04f, 2.0f, 0.95f), WorkshopPalette.Wood)
            .Sphere(o + new Vector3(-3.08f, 1.05f, 1.25f), 0.05f, WorkshopPalette.PumpButton)
            .Box(o + new Vector3(1.9f, 2.1f, 3.14f), new Vector3(1.5f, 1.1f, 0.04f), WorkshopPalette.WoodDark)
            .Box(o + new Vector3(1.9f, 2.1f, 3.12f), new Vector3(1.35f, 0.95f, 0.04f), Color.FromHex("#BFE6F7"))
            // The counter.
            .Box(o + new Vector3(0.2f, CounterHeight * 0.5f, -0.35f), new Vector3(3.2f, CounterHeight, 0.7f), WorkshopPalette.Counter)
            .Box(o + new Vector3(0.2f, CounterHeight + 0.03f, -0.35f), new Vector3(3.3f, 0.06f, 0.8f), WorkshopPalette.CounterTop)
            .Box(o + new Vector3(0.2f, 0.45f, -0.71f), new Vector3(3.0f, 0.12f, 0.02f), WorkshopPalette.PumpButton)
            // A cash register.
            .Box(o + new Vector3(-0.9f, CounterHeight + 0.18f, -0.35f), new Vector3(0.45f, 0.3f, 0.4f), WorkshopPalette.PumpBody)
            .Box(o + new Vector3(-0.9f, CounterHeight + 0.37f, -0.25f), new Vector3(0.35f, 0.12f, 0.05f), WorkshopPalette.Ink);
        // Shelves of toys on the back wall.
        for (int s = 0; s < 3; s++)
        {
            float y = 1.0f + s * 0.75f;
            k.Box(o + new Vector3(-1.6f, y, 2.95f), new Vector3(2.2f, 0.06f, 0.4f), WorkshopPalette.Wood);
            for (int i = 0; i < 5; i++)
            {
                var colour = Color.FromHex(new[] { "#E8434F", "#3FA8E0", "#F6C744", "#6CC04A", "#B07BE0" }[(i + s) % 5]);
                var at = o + new Vector3(-2.45f + i * 0.42f, y + 0.15f, 2.9f);
                if ((i + s) % 2 == 0) k.Sphere(at, 0.13f, colour, null, 8, 6);
                else k.Box(at, new Vector3(0.22f, 0.22f, 0.22f), colour, new Vector3(0f, 20f * i, 0f));
            }
        }
        r.Mesh = k.Build("Shop room");
        r.SharedMaterial = ToyModels.Solid;
    }

    /// <summary>An upgrade furnishing at its place in the shop, inactive until bought.</summary>
    public static GameObject BuildUpgrade(UpgradeData upgrade, Transform parent)
    {
        var go = new GameObject("Upgrade " + upgrade.Name, parent);
        go.Transform.Position = Origin + upgrade.Position;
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
                k.Box(Vector3.Zero, new Vector3(1.6f, 0.06f, 0.35f), c);
                for (int i = 0; i < 4; i++)
                    k.Sphere(new Vector3(-0.6f + i * 0.4f, 0.16f, 0f), 0.12f, Color.FromHex(new[] { "#F6B3C4", "#3FA8E0", "#F6C744", "#6CC04A" }[i]), null, 8, 6);
                break;
            case UpgradeShape.Clock:
                k.Box(Vector3.Zero, new Vector3(0.5f, 0.6f, 0.12f), c);
                k.Cone(new Vector3(0f, 0.3f, 0f), 0.38f, 0.25f, dark, 4, new Vector3(0f, 45f, 0f), new Vector3(1f, 1f, 0.35f));
                k.Cylinder(new Vector3(0f, 0f, -0.06f), 0.18f, 0.02f, Color.White, 14, new Vector3(-90f, 0f, 0f));
                k.Box(new Vector3(0f, -0.45f, 0f), new Vector3(0.03f, 0.35f, 0.03f), WorkshopPalette.MetalDark);
                break;
            case UpgradeShape.Bunting:
                for (int i = 0; i < 9; i++)
                {
                    var colour = i % 2 == 0 ? c : Color.FromHex("#3FA8E0");
                    k.Cone(new Vector3(-2.4f + i * 0.6f, 0f, 0f), 0.2f, -0.35f, colour, 3, new Vector3(0f, 0f, 0f), new Vector3(1f, 1f, 0.2f));
                }
                k.Box(new Vector3(0f, 0.01f, 0f), new Vector3(5.4f, 0.02f, 0.02f), WorkshopPalette.Ink);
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
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = k.Build("Upgrade " + upgrade.Id);
        r.SharedMaterial = ToyModels.Solid;
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// A customer: coat, head with hair and hat, arms and legs on pivots, an animator whose clips
    /// call the customer's five events: the turn calls <c>TurnRightStart</c> and, at its end,
    /// <c>TurnRightEnd</c>; the grab calls <c>OnGrab</c> as the hand closes, <c>GrabTurnLeftStart</c>
    /// as it lifts the toy, and <c>GrabWalkStart</c> before the walk out.
    /// </summary>
    public static GameObject BuildCustomer(CustomerData data, Transform parent)
    {
        var go = new GameObject("Customer " + data.Name, parent);
        go.Transform.Position = CustomerStart;
        go.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        var figure = new GameObject("Figure", go.Transform);
        figure.Transform.LocalScale = new Vector3(data.Height);
        var f = figure.Transform;
        var coatDark = Color.Lerp(data.Coat, Color.Black, 0.25f);

        Mesh(f, "Torso", Vector3.Zero, new MeshKit()
            .Frustum(new Vector3(0f, 0.8f, 0f), 0.26f, 0.2f, 0.62f, data.Coat, 10)
            .Sphere(new Vector3(0f, 1.42f, 0f), 0.2f, data.Coat, new Vector3(1.15f, 0.5f, 0.9f), 10, 6)
            .Box(new Vector3(0f, 1.05f, 0.22f), new Vector3(0.06f, 0.4f, 0.02f), coatDark)
            .Build("Torso"));
        var head = new GameObject("Head", f);
        head.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        var hk = new MeshKit()
            .Sphere(new Vector3(0f, 0.2f, 0f), 0.2f, data.Skin, null, 12, 8)
            .Sphere(new Vector3(0f, 0.27f, -0.03f), 0.205f, data.Hair, new Vector3(1.02f, 0.75f, 1f), 12, 8)
            .Sphere(new Vector3(-0.07f, 0.22f, 0.18f), 0.028f, WorkshopPalette.Eye, null, 6, 4)
            .Sphere(new Vector3(0.07f, 0.22f, 0.18f), 0.028f, WorkshopPalette.Eye, null, 6, 4)
            .Sphere(new Vector3(0f, 0.16f, 0.2f), 0.03f, Color.Lerp(data.Skin, Color.FromHex("#E06A5A"), 0.4f), null, 6, 4);
        switch (data.Hat)
        {
            case CustomerHat.Cap:
                hk.Cylinder(new Vector3(0f, 0.32f, 0f), 0.2f, 0.12f, data.Coat, 12);
                hk.Box(new Vector3(0f, 0.33f, 0.2f), new Vector3(0.3f, 0.03f, 0.18f), coatDark);
                break;
            case CustomerHat.Bow:
                hk.Sphere(new Vector3(-0.08f, 0.44f, 0f), 0.07f, WorkshopPalette.PumpButton, new Vector3(1.4f, 1f, 0.6f), 8, 6);
                hk.Sphere(new Vector3(0.08f, 0.44f, 0f), 0.07f, WorkshopPalette.PumpButton, new Vector3(1.4f, 1f, 0.6f), 8, 6);
                break;
            case CustomerHat.Beanie:
                hk.Sphere(new Vector3(0f, 0.32f, 0f), 0.21f, data.Coat, new Vector3(1f, 0.8f, 1f), 12, 8);
                hk.Sphere(new Vector3(0f, 0.5f, 0f), 0.06f, Color.White, null, 6, 4);
                break;
        }
        Mesh(head.Transform, "Face", Vector3.Zero, hk.Build("Head"));

        var armMesh = new MeshKit()
            .Cylinder(new Vector3(0f, -0.5f, 0f), 0.06f, 0.5f, data.Coat, 8)
            .Sphere(new Vector3(0f, -0.55f, 0f), 0.065f, data.Skin, null, 8, 6)
            .Build("Arm");
        var armL = Pivot(f, "Arm L", new Vector3(-0.3f, 1.38f, 0f), armMesh);
        var armR = Pivot(f, "Arm R", new Vector3(0.3f, 1.38f, 0f), armMesh);
        var hand = new GameObject("Hand Middle", armR);
        hand.Transform.LocalPosition = new Vector3(0f, -0.56f, 0.03f);
        var legMesh = new MeshKit()
            .Cylinder(new Vector3(0f, -0.8f, 0f), 0.075f, 0.8f, Color.FromHex("#3A3F5A"), 8)
            .Box(new Vector3(0f, -0.8f, 0.05f), new Vector3(0.14f, 0.08f, 0.24f), WorkshopPalette.Ink)
            .Build("Leg");
        var legL = Pivot(f, "Leg L", new Vector3(-0.12f, 0.82f, 0f), legMesh);
        var legR = Pivot(f, "Leg R", new Vector3(0.12f, 0.82f, 0f), legMesh);

        var animator = go.AddComponent<Animator>();
        animator.Controller = CustomerController(armL, armR, legL, legR, head.Transform, figure.Transform);
        var customer = go.AddComponent<Customer>();
        customer.handMiddle = hand.Transform;
        go.SetActive(false);
        return go;
    }

    private static AnimatorController CustomerController(Transform armL, Transform armR, Transform legL, Transform legR, Transform head, Transform body)
    {
        var idle = new AnimationClip("Idle", 2.4f, loop: true)
        {
            Pose = p =>
            {
                float s = MathF.Sin(p.Phase);
                p.SetLocalEuler(armL, 0f, 0f, -6f + 2f * s);
                p.SetLocalEuler(armR, 0f, 0f, 6f - 2f * s);
                p.SetLocalEuler(legL, 0f, 0f, 0f);
                p.SetLocalEuler(legR, 0f, 0f, 0f);
                p.SetLocalEuler(head, 2f * s, 0f, 0f);
                p.SetLocalPosition(body, new Vector3(0f, 0.01f * s, 0f));
            },
        };
        var step = new AnimationClip("Turn Right", 1.1f)
        {
            Pose = p =>
            {
                float s = MathF.Sin(p.NormalizedTime * MathF.Tau * 2f);
                p.SetLocalEuler(legL, 25f * s, 0f, 0f);
                p.SetLocalEuler(legR, -25f * s, 0f, 0f);
                p.SetLocalEuler(armL, -18f * s, 0f, -6f);
                p.SetLocalEuler(armR, 18f * s, 0f, 6f);
                p.SetLocalEuler(head, 0f, 0f, 0f);
            },
        };
        step.AddEvent(0.02f, WorkshopAnimator.TURN_RIGHT_START);
        step.AddEvent(1.05f, WorkshopAnimator.TURN_RIGHT_END);
        var wait = new AnimationClip("Wait", 2f, loop: true)
        {
            Pose = p =>
            {
                float s = MathF.Sin(p.Phase);
                p.SetLocalEuler(armL, 0f, 0f, -8f);
                p.SetLocalEuler(armR, -10f - 4f * s, 0f, 8f);
                p.SetLocalEuler(legL, 0f, 0f, 0f);
                p.SetLocalEuler(legR, 0f, 0f, 0f);
                p.SetLocalEuler(head, -4f + 3f * s, 0f, 0f);
            },
        };
        var grab = new AnimationClip("Grab", 2.2f)
        {
            Pose = p =>
            {
                float t = p.NormalizedTime;
                // Reach forward and down for the toy, then lift it to the chest and keep it there.
                float reach = t < 0.2f ? t / 0.2f : t < 0.3f ? 1f : 1f - 0.45f * Mathx.Clamp01((t - 0.3f) / 0.25f);
                p.SetLocalEuler(armR, -75f * reach, 0f, 4f);
                p.SetLocalEuler(armL, -20f * reach, 0f, -8f);
                p.SetLocalEuler(head, 15f * reach, 0f, 0f);
                float walk = MathF.Sin(Mathx.Clamp01((t - 0.85f) / 0.15f) * MathF.PI * 2f);
                p.SetLocalEuler(legL, 20f * walk, 0f, 0f);
                p.SetLocalEuler(legR, -20f * walk, 0f, 0f);
            },
        };
        grab.AddEvent(0.5f, WorkshopAnimator.ON_GRAB);
        grab.AddEvent(0.9f, WorkshopAnimator.GRAB_TURN_LEFT_START);
        grab.AddEvent(2.0f, WorkshopAnimator.GRAB_WALK_START);
        var walkOff = new AnimationClip("Walk Off", 0.8f, loop: true)
        {
            Pose = p =>
            {
                float s = MathF.Sin(p.Phase);
                p.SetLocalEuler(legL, 28f * s, 0f, 0f);
                p.SetLocalEuler(legR, -28f * s, 0f, 0f);
                p.SetLocalEuler(armR, -40f, 0f, 4f);
                p.SetLocalEuler(armL, -22f * s, 0f, -6f);
                p.SetLocalEuler(head, 0f, 0f, 0f);
                p.SetLocalPosition(body, new Vector3(0f, 0.025f * MathF.Abs(s), 0f));
            },
        };

        var c = new AnimatorController("Customer").AddTrigger(WorkshopAnimator.TURN_RIGHT).AddTrigger(WorkshopAnimator.GRAB);
        c.AddState("Idle", idle);
        c.AddState("TurnRight", step);
        c.AddState("Wait", wait);
        c.AddState("Grab", grab);
        c.AddState("WalkOff", walkOff);
        c.SetDefaultState("Idle");
        c.AddTransition("Idle", "TurnRight").OnTrigger(WorkshopAnimator.TURN_RIGHT).Fade(0.15f);
        c.AddTransition("TurnRight", "Wait").AfterExitTime(1f).Fade(0.2f);
        c.AddTransition("Wait", "Grab").OnTrigger(WorkshopAnimator.GRAB).Fade(0.15f);
        c.AddTransition("Grab", "WalkOff").AfterExitTime(1f).Fade(0.1f);
        return c;
    }

    private static Transform Pivot(Transform parent, string name, Vector3 at, Mesh? mesh)
    {
        var pivot = new GameObject(name, parent);
        pivot.Transform.LocalPosition = at;
        Mesh(pivot.Transform, name + " Mesh", Vector3.Zero, mesh);
        return pivot.Transform;
    }

    private static void Mesh(Transform parent, string name, Vector3 at, Mesh? mesh)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = ToyModels.Solid;
    }
}
