using Tarvelock.Engine.Math;

namespace Tarvelock.Games.Scenes.Art;

/// <summary>
/// The colours the three games share: the materials of figures and props (gold, iron, wood,
/// velvet, leaves, ermine) and the screens' warm parchment-and-gold look with its plum bars and its
/// coloured buttons. A game's own scenery keeps its colours in its own palette.
/// </summary>
public static class Palette
{
    // ---- materials ----

    public static readonly Color Wood = new(0.55f, 0.34f, 0.20f);
    public static readonly Color WoodDark = new(0.38f, 0.22f, 0.13f);
    public static readonly Color Gold = new(1.00f, 0.78f, 0.26f);
    public static readonly Color GoldDark = new(0.80f, 0.55f, 0.16f);
    public static readonly Color Iron = new(0.30f, 0.28f, 0.30f);
    public static readonly Color Velvet = new(0.62f, 0.10f, 0.22f);
    public static readonly Color Plant = new(0.34f, 0.62f, 0.32f);
    public static readonly Color Ermine = new(0.98f, 0.97f, 0.94f);

    // ---- the screens ----

    /// <summary>Parchment of the panels, lighter at the top.</summary>
    public static readonly Color Parchment = new(0.99f, 0.94f, 0.82f);
    public static readonly Color ParchmentDeep = new(0.94f, 0.84f, 0.66f);

    /// <summary>Ink: the text on parchment.</summary>
    public static readonly Color Ink = new(0.27f, 0.17f, 0.12f);
    public static readonly Color InkSoft = new(0.45f, 0.32f, 0.24f);

    /// <summary>The frames' wood and gold.</summary>
    public static readonly Color Frame = new(0.52f, 0.30f, 0.18f);
    public static readonly Color FrameGold = new(0.95f, 0.72f, 0.28f);

    /// <summary>Plum of the top bar and the name plate.</summary>
    public static readonly Color Plum = new(0.36f, 0.18f, 0.38f);
    public static readonly Color PlumDark = new(0.24f, 0.11f, 0.26f);

    /// <summary>The answer buttons: a green yes, a red no, a blue next, gold for continue.</summary>
    public static readonly Color Yes = new(0.36f, 0.72f, 0.32f);
    public static readonly Color YesDark = new(0.22f, 0.50f, 0.22f);
    public static readonly Color No = new(0.88f, 0.30f, 0.26f);
    public static readonly Color NoDark = new(0.62f, 0.16f, 0.16f);
    public static readonly Color Next = new(0.30f, 0.52f, 0.84f);
    public static readonly Color NextDark = new(0.18f, 0.32f, 0.62f);
    public static readonly Color Confirm = new(0.96f, 0.68f, 0.20f);
    public static readonly Color ConfirmDark = new(0.74f, 0.44f, 0.10f);

    /// <summary>Numbers that rose and fell.</summary>
    public static readonly Color Gain = new(0.20f, 0.66f, 0.24f);
    public static readonly Color Loss = new(0.86f, 0.20f, 0.18f);

    /// <summary>Text on coloured buttons and on the plum bar.</summary>
    public static readonly Color Light = new(1.00f, 0.98f, 0.93f);
    public static readonly Color Shadow = new(0.10f, 0.05f, 0.08f, 0.45f);
}
