using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;

namespace Tarvelock.Games.Scenes.WorkshopArt;

/// <summary>
/// The corner of the workshop behind the bench: a plank table with its grain, a papered wall with
/// a wainscot, a pegboard of tools, a shelf of spools and jars, a window onto a sunny hill, and a
/// lamp hanging over the pump.
/// </summary>
internal static class WorkbenchRoom
{
    public const float WallZ = 2.6f;

    /// <summary>Where the lamp's cord meets its shade: high enough to stay clear of a balloon waiting above the pump.</summary>
    private const float LampTop = 3.95f;

    private static readonly Color Plank = Color.FromHex("#B8794A");
    private static readonly Color Grain = Color.FromHex("#9A6136");
    private static readonly Color Paper = Color.FromHex("#F4DDBF");
    private static readonly Color PaperStripe = Color.FromHex("#EFD1AE");
    private static readonly Color Peg = Color.FromHex("#D9B27E");
    private static readonly Color PegHole = Color.FromHex("#8E6A40");
    private static readonly Color Glass = Color.FromHex("#BFE6F7");

    /// <summary>The room never changes: it is built once and shared by every load of the scene.</summary>
    private static readonly Lazy<Mesh> RoomMesh = new(() =>
    {
        // Nearer surfaces first: a software renderer then skips the pixels they hide behind them.
        var kit = new MeshKit();
        Table(kit);
        Lamp(kit, new Vector3(0.1f, LampTop, 0.4f));
        Shelf(kit, new Vector3(-0.35f, 2.3f, WallZ - 0.16f));
        Pegboard(kit, new Vector3(-0.35f, 1.55f, WallZ - 0.06f), new Vector2(1.9f, 1.0f));
        Window(kit, new Vector3(1.85f, 2.15f, WallZ - 0.05f), new Vector2(1.1f, 1.05f));
        Wall(kit);
        return kit.Build("Workbench room")!;
    });

    public static void Build(Transform parent)
    {
        var r = new GameObject("Workbench Room", parent).AddComponent<MeshRenderer>();
        r.Mesh = RoomMesh.Value;
        r.SharedMaterial = ToyModels.Solid;
    }

    /// <summary>Planks running left to right, each its own shade, with grain streaks and dark seams.</summary>
    private static void Table(MeshKit kit)
    {
        float top = Workbench.TableTop;
        const float x0 = -1.1f, x1 = 2.9f, z0 = -0.3f, z1 = 2.55f;
        const int planks = 8;
        float depth = (z1 - z0) / planks;
        var rng = new System.Random(7);
        for (int i = 0; i < planks; i++)
        {
            float z = z0 + depth * (i + 0.5f);
            var shade = Color.Lerp(Plank, i % 2 == 0 ? Color.FromHex("#C98A55") : Color.FromHex("#A96D40"), (float)rng.NextDouble() * 0.7f);
            kit.Box(new Vector3((x0 + x1) * 0.5f, top - 0.05f, z), new Vector3(x1 - x0, 0.1f, depth - 0.012f), shade);
            // Grain: long thin streaks a shade darker, laid just proud of the plank.
            for (int g = 0; g < 4; g++)
            {
                float len = 0.5f + (float)rng.NextDouble() * 1.6f;
                float gx = x0 + 0.1f + (float)rng.NextDouble() * (x1 - x0 - len - 0.2f) + len * 0.5f;
                float gz = z - depth * 0.38f + (float)rng.NextDouble() * depth * 0.76f;
                kit.Box(new Vector3(gx, top + 0.0015f, gz), new Vector3(len, 0.003f, 0.012f + (float)rng.NextDouble() * 0.012f),
                    Color.Lerp(shade, Grain, 0.55f));
            }
            // A knot now and then.
            if (i % 3 == 1)
            {
                float kx = x0 + 0.4f + (float)rng.NextDouble() * (x1 - x0 - 0.8f);
                kit.Cylinder(new Vector3(kx, top - 0.001f, z), 0.05f, 0.004f, Color.Lerp(shade, Grain, 0.8f), 10, default, new Vector3(1.6f, 1f, 1f));
            }
        }
        // Seams between the planks and the apron and legs under the front edge.
        kit.Box(new Vector3((x0 + x1) * 0.5f, top - 0.055f, (z0 + z1) * 0.5f), new Vector3(x1 - x0 - 0.01f, 0.09f, z1 - z0 - 0.01f), Color.FromHex("#5A351C"));
        kit.Box(new Vector3((x0 + x1) * 0.5f, top - 0.14f, z0 + 0.04f), new Vector3(x1 - x0 - 0.1f, 0.08f, 0.05f), WorkshopPalette.WoodDark);
        kit.Box(new Vector3(x0 + 0.1f, (top - 0.1f) * 0.5f, z0 + 0.1f), new Vector3(0.12f, top - 0.1f, 0.12f), WorkshopPalette.WoodDark);
        kit.Box(new Vector3(x1 - 0.1f, (top - 0.1f) * 0.5f, z0 + 0.1f), new Vector3(0.12f, top - 0.1f, 0.12f), WorkshopPalette.WoodDark);
        // The floor of wide boards.
        for (int i = 0; i < 7; i++)
        {
            var c = i % 2 == 0 ? WorkshopPalette.Floor : Color.Lerp(WorkshopPalette.Floor, WorkshopPalette.FloorDark, 0.4f);
            kit.Box(new Vector3(0.7f, 0.0f, -3.2f + i * 0.85f), new Vector3(7f, 0.02f, 0.83f), c);
        }
    }

    /// <summary>Striped wallpaper above a panelled wainscot, a chair rail and a side wall on each hand.</summary>
    private static void Wall(MeshKit kit)
    {
        const float x0 = -2.6f, x1 = 4.0f;
        kit.Box(new Vector3((x0 + x1) * 0.5f, 1.02f, WallZ - 0.04f), new Vector3(x1 - x0, 0.06f, 0.06f), WorkshopPalette.WoodDark);
        kit.Box(new Vector3((x0 + x1) * 0.5f, 3.6f, WallZ - 0.05f), new Vector3(x1 - x0, 0.1f, 0.08f), WorkshopPalette.WallTrim);
        for (float x = x0 + 0.35f; x < x1; x += 0.7f)
            kit.Box(new Vector3(x, 0.5f, WallZ - 0.025f), new Vector3(0.5f, 0.7f, 0.012f), Color.Lerp(WorkshopPalette.WallTrim, Color.White, 0.15f));
        kit.Box(new Vector3((x0 + x1) * 0.5f, 0.5f, WallZ + 0.05f), new Vector3(x1 - x0, 1f, 0.1f), WorkshopPalette.WallTrim);
        // The paper in side-by-side strips, so no stripe is drawn over the wall behind it.
        int strip = 0;
        for (float x = x0; x < x1 - 1e-3f; x += 0.15f, strip++)
            kit.Box(new Vector3(x + 0.075f, 2.3f, WallZ + 0.05f), new Vector3(0.15f, 2.6f, 0.1f), strip % 2 == 0 ? Paper : PaperStripe);
        kit.Box(new Vector3(x0, 2f, 0f), new Vector3(0.1f, 4f, 5.3f), Color.Lerp(Paper, WorkshopPalette.WallTrim, 0.35f));
        kit.Box(new Vector3(x1, 2f, 0f), new Vector3(0.1f, 4f, 5.3f), Color.Lerp(Paper, WorkshopPalette.WallTrim, 0.35f));
    }

    /// <summary>A pegboard with its holes and the tools of the trade hung on it: scissors, a ruler, thread, a hammer, a needle cushion.</summary>
    private static void Pegboard(MeshKit kit, Vector3 c, Vector2 size)
    {
        float f = c.Z - 0.03f;
        // Scissors: two loops and two blades.
        var s = new Vector3(c.X - 0.7f, c.Y + 0.05f, f);
        kit.Torus(s + new Vector3(-0.05f, -0.16f, 0f), 0.04f, 0.012f, WorkshopPalette.PumpBody, 10, 4, new Vector3(90f, 0f, 0f));
        kit.Torus(s + new Vector3(0.05f, -0.16f, 0f), 0.04f, 0.012f, WorkshopPalette.PumpBody, 10, 4, new Vector3(90f, 0f, 0f));
        kit.Box(s + new Vector3(-0.015f, 0.03f, 0f), new Vector3(0.02f, 0.26f, 0.01f), WorkshopPalette.Metal, new Vector3(0f, 0f, 8f));
        kit.Box(s + new Vector3(0.015f, 0.03f, 0f), new Vector3(0.02f, 0.26f, 0.01f), WorkshopPalette.Metal, new Vector3(0f, 0f, -8f));
        // A ruler, tilted.
        kit.Box(new Vector3(c.X - 0.35f, c.Y, f), new Vector3(0.07f, 0.75f, 0.012f), WorkshopPalette.PumpButton, new Vector3(0f, 0f, 6f));
        for (int i = 0; i < 9; i++)
            kit.Box(new Vector3(c.X - 0.35f - 0.015f - i * 0.008f, c.Y - 0.32f + i * 0.08f, f - 0.007f), new Vector3(0.03f, 0.006f, 0.004f), WorkshopPalette.Ink, new Vector3(0f, 0f, 6f));
        // Spools of thread on pegs.
        Color[] threads = [Color.FromHex("#E2574C"), Color.FromHex("#4E8FD6"), Color.FromHex("#5BD27A"), Color.FromHex("#F29B38"), Color.FromHex("#8B5CD6")];
        for (int i = 0; i < threads.Length; i++)
        {
            var p = new Vector3(c.X - 0.05f + i * 0.14f, c.Y + 0.28f, f - 0.04f);
            kit.Cylinder(p + new Vector3(0f, -0.06f, 0f), 0.045f, 0.012f, WorkshopPalette.Wood, 10);
            kit.Cylinder(p + new Vector3(0f, -0.048f, 0f), 0.036f, 0.096f, threads[i], 10);
            kit.Cylinder(p + new Vector3(0f, 0.048f, 0f), 0.045f, 0.012f, WorkshopPalette.Wood, 10);
        }
        // A hammer, head up.
        var h = new Vector3(c.X + 0.7f, c.Y - 0.05f, f);
        kit.Box(h, new Vector3(0.04f, 0.42f, 0.03f), WorkshopPalette.Wood);
        kit.Box(h + new Vector3(0f, 0.22f, -0.01f), new Vector3(0.2f, 0.07f, 0.06f), WorkshopPalette.MetalDark);
        // A needle cushion with pins, and a tape measure.
        var cushion = new Vector3(c.X + 0.2f, c.Y - 0.25f, f - 0.05f);
        kit.Sphere(cushion, 0.08f, Color.FromHex("#E86A7A"), new Vector3(1f, 0.8f, 0.8f), 10, 6);
        kit.Sphere(cushion + new Vector3(-0.03f, 0.07f, -0.02f), 0.012f, WorkshopPalette.PumpButton, null, 6, 4);
        kit.Sphere(cushion + new Vector3(0.03f, 0.065f, -0.03f), 0.012f, WorkshopPalette.Hose, null, 6, 4);
        kit.Cylinder(new Vector3(c.X + 0.45f, c.Y - 0.3f, f - 0.03f), 0.07f, 0.04f, WorkshopPalette.PumpButton, 14, new Vector3(90f, 0f, 0f));
        // The board behind the tools: its holes, the board, its frame.
        for (int iy = 0; iy < 7; iy++)
        {
            for (int ix = 0; ix < 14; ix++)
            {
                var p = c + new Vector3(-size.X * 0.5f + (ix + 0.5f) * size.X / 14f, -size.Y * 0.5f + (iy + 0.5f) * size.Y / 7f, -0.011f);
                kit.Box(p, new Vector3(0.022f, 0.022f, 0.004f), PegHole);
            }
        }
        kit.Box(c, new Vector3(size.X, size.Y, 0.02f), Peg);
        kit.Box(c + new Vector3(0f, 0f, 0.02f), new Vector3(size.X + 0.08f, size.Y + 0.08f, 0.03f), WorkshopPalette.WoodDark);
    }

    /// <summary>A shelf on brackets with thread cones, jars of buttons and a row of finished little toys.</summary>
    private static void Shelf(MeshKit kit, Vector3 c)
    {
        kit.Box(c, new Vector3(2.1f, 0.04f, 0.3f), WorkshopPalette.Wood);
        kit.Box(c + new Vector3(-0.8f, -0.1f, 0.1f), new Vector3(0.04f, 0.2f, 0.1f), WorkshopPalette.WoodDark);
        kit.Box(c + new Vector3(0.8f, -0.1f, 0.1f), new Vector3(0.04f, 0.2f, 0.1f), WorkshopPalette.WoodDark);
        float y = c.Y + 0.02f;
        // Jars of buttons.
        Color[] buttons = [WorkshopPalette.PumpBody, WorkshopPalette.Hose, WorkshopPalette.PumpButton];
        for (int i = 0; i < 3; i++)
        {
            var p = new Vector3(c.X - 0.9f + i * 0.17f, y, c.Z);
            kit.Cylinder(p, 0.065f, 0.17f, Color.Lerp(Glass, Color.White, 0.3f), 10);
            kit.Cylinder(p + new Vector3(0f, 0.005f, 0f), 0.058f, 0.1f, buttons[i], 10);
            kit.Cylinder(p + new Vector3(0f, 0.17f, 0f), 0.068f, 0.03f, WorkshopPalette.MetalDark, 10);
        }
        // Cones of yarn.
        Color[] yarn = [Color.FromHex("#F6B3C4"), Color.FromHex("#8FC7A1"), Color.FromHex("#F2C14E")];
        for (int i = 0; i < 3; i++)
        {
            var p = new Vector3(c.X - 0.25f + i * 0.17f, y, c.Z);
            kit.Sphere(p + new Vector3(0f, 0.09f, 0f), 0.075f, yarn[i], new Vector3(1f, 1.2f, 1f), 10, 6);
        }
        // Little plush heads waiting for their bodies.
        Color[] heads = [Color.FromHex("#B9804F"), Color.FromHex("#F2ECE4"), Color.FromHex("#6CC04A")];
        for (int i = 0; i < 3; i++)
        {
            var p = new Vector3(c.X + 0.35f + i * 0.2f, y + 0.08f, c.Z);
            kit.Sphere(p, 0.08f, heads[i], null, 10, 6);
            kit.Sphere(p + new Vector3(-0.055f, 0.065f, 0f), 0.03f, heads[i], null, 6, 4);
            kit.Sphere(p + new Vector3(0.055f, 0.065f, 0f), 0.03f, heads[i], null, 6, 4);
            kit.Sphere(p + new Vector3(-0.025f, 0.015f, -0.075f), 0.01f, WorkshopPalette.Eye, null, 6, 4);
            kit.Sphere(p + new Vector3(0.025f, 0.015f, -0.075f), 0.01f, WorkshopPalette.Eye, null, 6, 4);
        }
    }

    /// <summary>A window with its frame, cross bars, sill and a glimpse of sky and a green hill outside.</summary>
    private static void Window(MeshKit kit, Vector3 c, Vector2 size)
    {
        // A potted plant on the sill, the sill and the bars, then the view and the frame behind them.
        var pot = c + new Vector3(-size.X * 0.3f, -size.Y * 0.5f - 0.045f, -0.07f);
        kit.Frustum(pot, 0.06f, 0.08f, 0.12f, Color.FromHex("#D9774A"), 10);
        kit.Sphere(pot + new Vector3(0f, 0.2f, 0f), 0.1f, Color.FromHex("#5FAE4A"), new Vector3(1f, 1.1f, 0.8f), 10, 6);
        kit.Sphere(pot + new Vector3(0.07f, 0.15f, -0.02f), 0.07f, Color.FromHex("#4C9A3C"), null, 8, 5);
        kit.Box(c + new Vector3(0f, -size.Y * 0.5f - 0.07f, -0.06f), new Vector3(size.X + 0.3f, 0.05f, 0.16f), Color.White);
        kit.Box(c + new Vector3(0f, 0f, -0.01f), new Vector3(0.04f, size.Y, 0.03f), Color.White);
        kit.Box(c + new Vector3(0f, 0f, -0.01f), new Vector3(size.X, 0.04f, 0.03f), Color.White);
        kit.Sphere(c + new Vector3(size.X * 0.28f, size.Y * 0.22f, 0.0f), 0.11f, Color.FromHex("#FFF6D0"), new Vector3(1f, 1f, 0.1f), 12, 4);
        kit.Box(c + new Vector3(0f, -size.Y * 0.32f, 0.005f), new Vector3(size.X, size.Y * 0.36f, 0.012f), Color.FromHex("#9AD07A"));
        kit.Box(c + new Vector3(0f, 0f, 0.01f), new Vector3(size.X, size.Y, 0.02f), Glass);
        kit.Box(c + new Vector3(0f, 0f, 0.03f), new Vector3(size.X + 0.14f, size.Y + 0.14f, 0.04f), Color.White);
    }

    /// <summary>A lamp on a cord over the pump: its enamel shade open downwards.</summary>
    private static void Lamp(MeshKit kit, Vector3 top)
    {
        kit.Cylinder(top, 0.008f, 1.5f, WorkshopPalette.Ink, 6);
        kit.Cylinder(top + new Vector3(0f, -0.32f, 0f), 0.04f, 0.08f, WorkshopPalette.MetalDark, 10);
        kit.Frustum(top + new Vector3(0f, -0.42f, 0f), 0.26f, 0.06f, 0.14f, Color.FromHex("#3F8F7A"), 16);
        kit.Sphere(top + new Vector3(0f, -0.44f, 0f), 0.07f, Color.FromHex("#FFF6D8"), null, 10, 6);
    }
}
