using System.Numerics;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;

namespace Tarvelock.Games.Scenes.WorkshopArt;

/// <summary>
/// The small toys that stock the shop's shelves and furnishings: teddy bears, balloons on strings,
/// stacks of letter blocks, ducks, balls and rockets, each added to a <see cref="MeshKit"/> standing
/// on the point given, so a whole shelf of them is one mesh.
/// </summary>
internal static class ShopToys
{
    public static readonly Color[] Candy =
    [
        Color.FromHex("#E8434F"), Color.FromHex("#3FA8E0"), Color.FromHex("#F6C744"), Color.FromHex("#6CC04A"),
        Color.FromHex("#B07BE0"), Color.FromHex("#F58FB0"), Color.FromHex("#F29B38"),
    ];

    private static Color Lighten(Color c, float k) => Color.Lerp(c, Color.White, k);
    private static Color Darken(Color c, float k) => Color.Lerp(c, Color.Black, k);

    /// <summary>A sitting teddy bear facing −z, <paramref name="s"/> units tall or so.</summary>
    public static void Bear(MeshKit k, Vector3 at, Color fur, float s = 0.3f, float yaw = 0f)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        Vector3 P(float x, float y, float z) => at + Vector3.Transform(new Vector3(x, y, z) * s, turn);
        var light = Lighten(fur, 0.45f);
        k.Sphere(P(0f, 0.3f, 0f), 0.3f * s, fur, new Vector3(1f, 1.05f, 0.9f), 6, 4);
        k.Sphere(P(0f, 0.28f, -0.2f), 0.16f * s, light, new Vector3(1f, 1.1f, 0.6f), 5, 4);
        k.Sphere(P(-0.2f, 0.08f, -0.16f), 0.1f * s, fur, null, 5, 3);
        k.Sphere(P(0.2f, 0.08f, -0.16f), 0.1f * s, fur, null, 5, 3);
        k.Sphere(P(0f, 0.78f, 0f), 0.23f * s, fur, null, 6, 4);
        k.Sphere(P(-0.17f, 0.97f, 0f), 0.08f * s, fur, null, 5, 3);
        k.Sphere(P(0.17f, 0.97f, 0f), 0.08f * s, fur, null, 5, 3);
        k.Sphere(P(0f, 0.72f, -0.2f), 0.09f * s, light, new Vector3(1f, 0.8f, 0.7f), 5, 3);
        // Eyes and nose are a few pixels on the shelf: small boxes do.
        var dot = new Vector3(0.06f * s);
        var face = new Vector3(0f, yaw, 0f);
        k.Box(P(-0.08f, 0.84f, -0.2f), dot, WorkshopPalette.Eye, face);
        k.Box(P(0.08f, 0.84f, -0.2f), dot, WorkshopPalette.Eye, face);
        k.Box(P(0f, 0.75f, -0.27f), dot, WorkshopPalette.Eye, face);
    }

    /// <summary>A balloon floating <paramref name="rise"/> above its string's end at <paramref name="at"/>.</summary>
    public static void Balloon(MeshKit k, Vector3 at, Color colour, float rise = 0.5f, float r = 0.1f, float lean = 0f)
    {
        var top = at + new Vector3(lean, rise, 0f);
        k.Sphere(top, r, colour, new Vector3(1f, 1.2f, 1f), 7, 5);
        k.Cone(top - new Vector3(0f, r * 1.3f, 0f), r * 0.18f, r * 0.2f, Darken(colour, 0.2f), 5);
        var mid = (at + top - new Vector3(0f, r * 1.2f, 0f)) * 0.5f;
        float length = Vector3.Distance(at, top) - r * 1.2f;
        float tilt = MathF.Atan2(lean, rise) * 180f / MathF.PI;
        k.Box(mid, new Vector3(0.008f, length, 0.008f), WorkshopPalette.Cream, new Vector3(0f, 0f, -tilt));
    }

    /// <summary>Two letter blocks with a third on top, turned a little.</summary>
    public static void Blocks(MeshKit k, Vector3 at, int colour, float s = 0.13f)
    {
        void Block(Vector3 c, Color col, float yaw)
        {
            k.Box(c, new Vector3(s), col, new Vector3(0f, yaw, 0f));
            // A raised letter panel on the front face.
            var face = c + Vector3.Transform(new Vector3(0f, 0f, -s * 0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
            k.Box(face, new Vector3(s * 0.6f, s * 0.6f, s * 0.06f), Lighten(col, 0.65f), new Vector3(0f, yaw, 0f));
            k.Box(face - new Vector3(0f, 0f, s * 0.03f), new Vector3(s * 0.14f, s * 0.42f, s * 0.04f), Darken(col, 0.25f), new Vector3(0f, yaw, 0f));
        }
        Block(at + new Vector3(-s * 0.55f, s * 0.5f, 0f), Candy[colour % Candy.Length], -6f);
        Block(at + new Vector3(s * 0.55f, s * 0.5f, 0.01f), Candy[(colour + 2) % Candy.Length], 8f);
        Block(at + new Vector3(0f, s * 1.5f, 0f), Candy[(colour + 4) % Candy.Length], 20f);
    }

    /// <summary>A rubber duck facing −x (looking along the shelf).</summary>
    public static void Duck(MeshKit k, Vector3 at, float s = 0.18f)
    {
        var yellow = Color.FromHex("#FFD23F");
        k.Sphere(at + new Vector3(0f, 0.3f, 0f) * s, 0.42f * s, yellow, new Vector3(1.25f, 0.85f, 1f), 6, 4);
        k.Sphere(at + new Vector3(-0.3f, 0.75f, 0f) * s, 0.27f * s, yellow, null, 6, 4);
        k.Cone(at + new Vector3(-0.5f, 0.7f, 0f) * s, 0.1f * s, 0.25f * s, Color.FromHex("#F28C28"), 5, new Vector3(0f, 0f, 90f));
        k.Box(at + new Vector3(-0.42f, 0.85f, -0.17f) * s, new Vector3(0.08f * s), WorkshopPalette.Eye);
        k.Cone(at + new Vector3(0.45f, 0.4f, 0f) * s, 0.14f * s, 0.22f * s, yellow, 4, new Vector3(0f, 0f, -60f));
    }

    /// <summary>A beach ball with a band round it.</summary>
    public static void Ball(MeshKit k, Vector3 at, int colour, float r = 0.09f)
    {
        var c = Candy[colour % Candy.Length];
        k.Sphere(at + new Vector3(0f, r, 0f), r, c, null, 6, 5);
        k.Torus(at + new Vector3(0f, r, 0f), r * 0.98f, r * 0.16f, Color.White, 10, 3, new Vector3(90f, 30f, 0f));
    }

    /// <summary>A toy rocket standing on its fins.</summary>
    public static void Rocket(MeshKit k, Vector3 at, int colour, float s = 0.3f)
    {
        var c = Candy[colour % Candy.Length];
        k.Cylinder(at + new Vector3(0f, 0.12f * s, 0f), 0.14f * s, 0.55f * s, Color.FromHex("#F3F0E6"), 8);
        k.Cone(at + new Vector3(0f, 0.67f * s, 0f), 0.14f * s, 0.33f * s, c, 8);
        k.Sphere(at + new Vector3(0f, 0.45f * s, -0.13f * s), 0.06f * s, Color.FromHex("#8FD3F4"), new Vector3(1f, 1f, 0.4f), 5, 3);
        for (int i = 0; i < 3; i++)
        {
            float a = i * 120f;
            var dir = new Vector3(MathF.Sin(a * MathF.PI / 180f), 0f, MathF.Cos(a * MathF.PI / 180f));
            k.Box(at + dir * 0.15f * s + new Vector3(0f, 0.15f * s, 0f), new Vector3(0.03f * s, 0.3f * s, 0.16f * s), c, new Vector3(0f, a, 0f));
        }
    }

    /// <summary>One shelf's row of toys along x from <paramref name="left"/>, <paramref name="width"/> wide; <paramref name="row"/> varies the mix.</summary>
    public static void Row(MeshKit k, Vector3 left, float width, int row, bool room)
    {
        float x = 0.04f;
        int i = 0;
        // How much of the shelf each kind takes.
        ReadOnlySpan<float> widths = [0.4f, 0.4f, 0.28f, 0.26f, 0.24f, 0.36f];
        while (true)
        {
            var at = left + new Vector3(x, 0f, 0f);
            int kind = (i + row * 2) % 6;
            if (x + widths[kind] > width) break;
            switch (kind)
            {
                case 0:
                    var fur = (i + row) % 3 == 0 ? Color.FromHex("#B9804F") : Candy[(i + row) % 2 == 0 ? 6 : 5];
                    Bear(k, at + new Vector3(0.05f, 0f, 0f), fur, 0.38f, i % 2 == 0 ? -15f : 12f);
                    break;
                case 1: Blocks(k, at + new Vector3(0.06f, 0f, 0f), i + row, 0.15f); break;
                case 2: Duck(k, at + new Vector3(0.04f, 0f, 0f), 0.23f); break;
                case 3: Ball(k, at + new Vector3(0.04f, 0f, 0f), i + row, 0.11f); break;
                case 4:
                    if (room) Balloon(k, at + new Vector3(0.04f, 0f, 0f), Candy[(i + row) % Candy.Length], 0.44f, 0.12f, -0.03f);
                    else Rocket(k, at + new Vector3(0.04f, 0f, 0f), i + row, 0.4f);
                    break;
                default: Bear(k, at + new Vector3(0.05f, 0f, 0f), Color.FromHex("#F2ECE4"), 0.33f, 10f); break;
            }
            x += widths[kind] + 0.06f;
            i++;
        }
    }
}
