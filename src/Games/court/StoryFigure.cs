using Tarvelock.Engine.Math;

namespace Tarvelock.Games.Court;

/// <summary>
/// How a petitioner's figure looks, as the characters table describes it; the court scene builds
/// the figure template from it.
/// </summary>
public sealed record StoryFigure
{
    /// <summary>The main colour of the figure's clothes.</summary>
    public Color Robe { get; init; } = Color.FromHex("#8A6E4B");
    /// <summary>Belt, collar and hem.</summary>
    public Color Trim { get; init; } = Color.FromHex("#D9B45A");
    public Color Skin { get; init; } = Color.FromHex("#E8B896");
    public StoryHeadwear Headwear { get; init; } = StoryHeadwear.None;
    public StoryProp Prop { get; init; } = StoryProp.None;
    /// <summary>Height relative to an ordinary adult (1).</summary>
    public float Height { get; init; } = 1f;
}

/// <summary>What a figure wears on its head.</summary>
public enum StoryHeadwear { None, Crown, Helmet, Hood, PointedHat, WideHat, Veil, Wreath, Cap, Turban }

/// <summary>What a figure carries.</summary>
public enum StoryProp { None, Spear, Staff, Lute, Purse, Basket, Sword, Scroll, Lantern, Orb }
