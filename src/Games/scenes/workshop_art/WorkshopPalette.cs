/*
 * Holds the workshop's colours, parsed from hex once when the class initialises and read-only
 * after, so meshes, materials and painted sprites share the same values. Softer or darker shades
 * are derived where they are used, with WithAlpha or Color.Lerp, so a change here carries into
 * them too.
 */
using Tarvelock.Engine.Math;

namespace Tarvelock.Games.Scenes.WorkshopArt;

/// <summary>The toy workshop's colours: a warm wooden shop, candy-coloured screens.</summary>
internal static class WorkshopPalette
{
    public static readonly Color Wall = Color.FromHex("#F6E3C8");
    public static readonly Color WallTrim = Color.FromHex("#E3B98C");
    public static readonly Color Floor = Color.FromHex("#C98F5E");
    public static readonly Color FloorDark = Color.FromHex("#A8703F");
    public static readonly Color Wood = Color.FromHex("#B07444");
    public static readonly Color WoodDark = Color.FromHex("#7E4E2A");
    public static readonly Color Counter = Color.FromHex("#5F9BD1");
    public static readonly Color CounterTop = Color.FromHex("#F3EEE4");
    public static readonly Color Metal = Color.FromHex("#AEB7C2");
    public static readonly Color MetalDark = Color.FromHex("#6E7884");
    public static readonly Color PumpBody = Color.FromHex("#E2574C");
    /// <summary>
    /// Also fills the inner star of the fail screen's burst and the notch on the pointer's dot.
    /// </summary>
    public static readonly Color PumpButton = Color.FromHex("#F6C744");
    public static readonly Color Hose = Color.FromHex("#4E8FD6");
    public static readonly Color HoseMouth = Color.FromHex("#2F5E99");
    /// <summary>
    /// Colours the burst's chunk mesh, and tints the cloth scraps when the toy index matches no
    /// kind.
    /// </summary>
    public static readonly Color Cotton = Color.FromHex("#FBFAF6");
    public static readonly Color Tray = Color.FromHex("#8FC7A1");
    public static readonly Color Eye = Color.FromHex("#1F1B24");

    public static readonly Color Sky = Color.FromHex("#FFD9A8");
    public static readonly Color Ink = Color.FromHex("#3A2A3F");
    public static readonly Color Cream = Color.FromHex("#FFF8EC");
    public static readonly Color Panel = Color.FromHex("#FFF3DF");
    public static readonly Color PanelEdge = Color.FromHex("#E39A5B");
    public static readonly Color Play = Color.FromHex("#4CC26A");
    public static readonly Color PlayDark = Color.FromHex("#2E8B46");
    public static readonly Color Upgrade = Color.FromHex("#F29B38");
    public static readonly Color UpgradeDark = Color.FromHex("#BF6A1A");
    public static readonly Color Video = Color.FromHex("#8B5CD6");
    public static readonly Color VideoDark = Color.FromHex("#5E36A3");
    public static readonly Color Inactive = Color.FromHex("#A9A4AE");
    public static readonly Color InactiveDark = Color.FromHex("#77727C");
    /// <summary>
    /// Same value as PumpBody but a separate field, so changing one leaves the other alone.
    /// </summary>
    public static readonly Color Fail = Color.FromHex("#E2574C");
    public static readonly Color FailDark = Color.FromHex("#A8342B");
    /// <summary>
    /// The painted coin's rim mixes this 30% towards black, taking red from 255 to about 179.
    /// </summary>
    public static readonly Color Coin = Color.FromHex("#FFCB3B");
    public static readonly Color TipBar = Color.FromHex("#5BD27A");
    /// <summary>
    /// Equals Ink, yet is set separately; the gear's disc uses it at 0.75 alpha, the hint pill at
    /// 0.55.
    /// </summary>
    public static readonly Color TipBarBack = Color.FromHex("#3A2A3F");
}
