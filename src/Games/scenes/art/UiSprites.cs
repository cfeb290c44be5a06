using System.Numerics;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.UI;

namespace Tarvelock.Games.Scenes.Art;

/// <summary>
/// The product's screen pictures that every game uses: glossy buttons with a raised lip and a gold
/// edge, and soft glows to set behind an icon. Drawn in code once and cached.
/// </summary>
public static class UiSprites
{
    // Screens are built again on every reload: a button's picture is found by its colours
    // without writing its name.
    /// <summary>
    /// A glossy button in <paramref name="face"/> with a raised lip in <paramref name="lip"/> and a
    /// thin gold edge; pressed, the engine's button scales and darkens it.
    /// </summary>
    public static Sprite Button(Color face, Color lip) =>
        buttons.Get(new Recipe("button", Recipe.RedGreen(face), Recipe.BlueAlpha(face), Recipe.RedGreen(lip), Recipe.BlueAlpha(lip)),
            (face, lip), static r => PaintButton(r.face, r.lip));

    private static readonly KeptTable<Sprite> buttons = new();

    private static Sprite PaintButton(Color face, Color lip) => SpriteFactory.Cached($"kit-button:{face}:{lip}", () =>
    {
        const int w = 160, h = 128;
        const float r = 44f;
        var c = new SpriteCanvas(w, h);
        var centre = new Vector2(w * 0.5f, h * 0.5f);
        var half = new Vector2(w * 0.5f - 3f, h * 0.5f - 6f);
        c.Fill(p => Sdf.RoundedBox(p, centre + new Vector2(0, 6), half, r), Palette.Shadow with { A = 0.35f });
        c.Fill(p => Sdf.RoundedBox(p, centre + new Vector2(0, 3), half, r), Palette.FrameGold);
        c.Fill(p => Sdf.RoundedBox(p, centre + new Vector2(0, 2), half - new Vector2(4), r - 4), lip);
        var faceCentre = centre - new Vector2(0, 5);
        var faceHalf = half - new Vector2(4, 9);
        c.FillVertical(p => Sdf.RoundedBox(p, faceCentre, faceHalf, r - 6), Lighter(face, 0.18f), face);
        // The shine across the top half.
        c.Fill(p => Sdf.RoundedBox(p, faceCentre - new Vector2(0, faceHalf.Y * 0.45f), new Vector2(faceHalf.X - 12f, faceHalf.Y * 0.38f), r - 16),
            Color.White with { A = 0.18f });
        return c.ToSprite("kit-button", SpriteBorder.Uniform((int)r + 6));
    });

    private static readonly KeptTable<Sprite> glows = new();

    /// <summary>A soft glow to set behind an icon.</summary>
    public static Sprite Glow(int size, Color color) =>
        glows.Get(new Recipe("glow", size, Recipe.RedGreen(color), Recipe.BlueAlpha(color)), (size, color),
            static r => SpriteFactory.Cached($"kit-glow:{r.size}:{r.color}", () => PaintGlow(r.size, r.color)));

    private static Sprite PaintGlow(int size, Color color)
    {
        var c = new SpriteCanvas(size, size);
        float r = size * 0.5f;
        var centre = new Vector2(r);
        c.Paint((x, y) =>
        {
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) / r;
            float a = MathF.Max(0f, 1f - d);
            return (color, a * a * color.A);
        });
        return c.ToSprite("kit-glow");
    }

    private static Color Lighter(Color c, float k) => Color.Lerp(c, Color.White with { A = c.A }, k);
}
