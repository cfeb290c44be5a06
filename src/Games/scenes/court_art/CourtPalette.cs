using Tarvelock.Engine.Math;
using Tarvelock.Games.Scenes.Art;

namespace Tarvelock.Games.Scenes.CourtArt;

/// <summary>
/// The court's own colours in one place: the light of each time of day, the sky, the room's stone,
/// floor, carpet and flames, and the statistics' colours. The product's shared colours (gold,
/// wood, the screens' parchment and buttons) are in <see cref="Palette"/>.
/// </summary>
public static class CourtPalette
{
    // ---- light by time of day (the ambient light's colour, which the court blends) ----

    /// <summary>Soft gold of an early sun.</summary>
    public static readonly Color Morning = new(1.00f, 0.86f, 0.70f);

    /// <summary>Full, near-white daylight.</summary>
    public static readonly Color Afternoon = new(1.00f, 0.98f, 0.92f);

    /// <summary>Low orange-rose sun.</summary>
    public static readonly Color Evening = new(0.98f, 0.58f, 0.42f);

    /// <summary>Moonlit blue.</summary>
    public static readonly Color Night = new(0.30f, 0.36f, 0.66f);

    /// <summary>The four time-of-day colours, indexed Morning 0 … Night 3.</summary>
    public static Color[] TimeOfDay => [.. TimesOfDay];

    internal static readonly Color[] TimesOfDay = [Morning, Afternoon, Evening, Night];

    // ---- the sky behind the windows and the key light, per time of day ----

    internal static readonly Color[] SkyTop =
    [
        new(0.62f, 0.78f, 0.95f), new(0.38f, 0.64f, 0.96f), new(0.42f, 0.30f, 0.56f), new(0.05f, 0.07f, 0.20f),
    ];

    internal static readonly Color[] SkyGlow =
    [
        new(1.00f, 0.86f, 0.66f), new(0.86f, 0.94f, 1.00f), new(1.00f, 0.55f, 0.30f), new(0.16f, 0.20f, 0.42f),
    ];

    /// <summary>Sun (or moon) through the windows: colour and strength.</summary>
    internal static readonly Color[] KeyLight =
    [
        new(0.52f, 0.43f, 0.30f), new(0.50f, 0.48f, 0.44f), new(0.50f, 0.28f, 0.16f), new(0.10f, 0.14f, 0.26f),
    ];

    /// <summary>How strongly the ambient colour lights the room at each time (night is dim).</summary>
    internal static readonly float[] AmbientStrength = [0.62f, 0.68f, 0.58f, 0.62f];

    /// <summary>The room's clear colour (what shows past the far end) per time.</summary>
    internal static readonly Color[] Backdrop =
    [
        new(0.36f, 0.24f, 0.20f), new(0.40f, 0.30f, 0.24f), new(0.30f, 0.16f, 0.16f), new(0.06f, 0.06f, 0.12f),
    ];

    // ---- the room ----

    internal static readonly Color Stone = new(0.86f, 0.78f, 0.66f);
    internal static readonly Color StoneDark = new(0.70f, 0.61f, 0.52f);
    internal static readonly Color StoneLight = new(0.95f, 0.89f, 0.78f);
    internal static readonly Color FloorA = new(0.90f, 0.80f, 0.64f);
    internal static readonly Color FloorB = new(0.74f, 0.60f, 0.48f);
    internal static readonly Color Wall = new(0.93f, 0.82f, 0.66f);
    internal static readonly Color WallTrim = new(0.74f, 0.50f, 0.36f);
    internal static readonly Color Carpet = new(0.78f, 0.14f, 0.20f);
    internal static readonly Color CarpetEdge = new(0.96f, 0.74f, 0.28f);
    internal static readonly Color Royal = new(0.34f, 0.22f, 0.62f);
    internal static readonly Color BannerBlue = new(0.20f, 0.36f, 0.72f);
    internal static readonly Color Glass = new(0.70f, 0.86f, 1.00f);

    /// <summary>Flames: the hot core and the outer tongue.</summary>
    internal static readonly Color FlameCore = new(1.00f, 0.86f, 0.42f);
    internal static readonly Color FlameOuter = new(1.00f, 0.42f, 0.12f);

    /// <summary>The statistics' own colours (icons and bars).</summary>
    public static readonly Color Population = new(0.30f, 0.56f, 0.88f);
    public static readonly Color Happiness = new(0.93f, 0.30f, 0.42f);
    public static readonly Color Wealth = new(1.00f, 0.78f, 0.22f);
}
