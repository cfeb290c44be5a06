/*
 * Holds the runner's colours as constants parsed from hex once, when the class is first used, and
 * has no behaviour of its own. The track meshes, the sprites, the figure and the particles all
 * read from here, so one entry often colours several things: Pier tints the floor's pier, two
 * unlock icons and the dust puff. Meshes and sprites take the colours in while they are built and
 * are then cached.
 */
using Tarvelock.Engine.Math;

namespace Tarvelock.Games.Scenes.RunnerArt;

/// <summary>The runner's colours: a sunny track of cream tiles with coral trim over a turquoise sea.</summary>
internal static class RunnerPalette
{
    public static readonly Color Sky = Color.FromHex("#8FD3F4");
    public static readonly Color Sea = Color.FromHex("#2BB5C8");
    public static readonly Color SeaDeep = Color.FromHex("#1A8FB0");
    public static readonly Color Tile = Color.FromHex("#FFF1D6");
    /// <summary>
    /// Alternates with Tile from row to row of a floor, so the two need to stay apart in tone for
    /// the rows to be seen; it also colours the round base under a tree.
    /// </summary>
    public static readonly Color TileAlt = Color.FromHex("#FFE2B0");
    public static readonly Color Trim = Color.FromHex("#FF7A6B");
    public static readonly Color Pier = Color.FromHex("#C7916B");
    public static readonly Color PierDark = Color.FromHex("#8E5E45");
    public static readonly Color Crate = Color.FromHex("#E0A050");
    public static readonly Color CrateDark = Color.FromHex("#A8692E");
    public static readonly Color Metal = Color.FromHex("#5B6B84");
    public static readonly Color MetalLight = Color.FromHex("#9AA8BE");
    public static readonly Color Hazard = Color.FromHex("#FF4D5E");
    public static readonly Color HazardStripe = Color.FromHex("#FFFFFF");
    public static readonly Color Wall = Color.FromHex("#7B5CFF");
    public static readonly Color Bar = Color.FromHex("#FF9F1C");
    public static readonly Color Cart = Color.FromHex("#3FBF7F");
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color GoldDark = Color.FromHex("#E59A13");
    /// <summary>
    /// The lower half of the gem's mesh takes this colour with its green cut from about 0.9 to 0.7.
    /// </summary>
    public static readonly Color Gem = Color.FromHex("#5EE6FF");
    public static readonly Color Leaf = Color.FromHex("#4CC36B");
    public static readonly Color LeafDark = Color.FromHex("#2E9A57");
    public static readonly Color Trunk = Color.FromHex("#8B5A3C");
    public static readonly Color Runner = Color.FromHex("#3A7BFF");
    public static readonly Color RunnerTrim = Color.FromHex("#FFD23F");
    public static readonly Color Ink = Color.FromHex("#23304A");
    public static readonly Color Panel = Color.FromHex("#FFFFFF");
    public static readonly Color Button = Color.FromHex("#34C759");
    public static readonly Color ButtonLip = Color.FromHex("#23963F");
    public static readonly Color Bar1 = Color.FromHex("#FFFFFF");
    public static readonly Color Progress = Color.FromHex("#FFC83D");
}
