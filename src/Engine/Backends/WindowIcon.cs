/*
 * Paints a 64 × 64 icon into a CPU-side image, back to front, so each later shape covers the ones
 * before it.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Tarvelock.Engine.Backends;

/// <summary>The window's icon, drawn in code: a golden crown on a plum disc.</summary>
internal static class WindowIcon
{
    /// <summary>
    /// The caller owns the returned image and has to unload it.
    /// </summary>
    public static Image Generate()
    {
        const int size = 64;
        var image = GenImageColor(size, size, new RColor(0, 0, 0, 0));
        var plum = new RColor(92, 38, 88, 255);
        var gold = new RColor(246, 190, 60, 255);
        var shade = new RColor(206, 140, 34, 255);
        var ruby = new RColor(214, 48, 64, 255);
        // Radius 31 around the centre leaves the corners transparent.
        ImageDrawCircle(ref image, 32, 32, 31, plum);
        // The crown: a band and three points, with a jewel on each point.
        ImageDrawRectangle(ref image, 14, 38, 36, 10, gold);
        // Darkens the band's lowest three rows, 45 to 47, so it must follow the band.
        ImageDrawRectangle(ref image, 14, 45, 36, 3, shade);
        ImageDrawTriangle(ref image, new(14, 38), new(22, 38), new(14, 18), gold);
        ImageDrawTriangle(ref image, new(26, 38), new(38, 38), new(32, 14), gold);
        ImageDrawTriangle(ref image, new(42, 38), new(50, 38), new(50, 18), gold);
        // Two shorter points fill the gaps between the tall ones and carry no jewel.
        ImageDrawTriangle(ref image, new(20, 38), new(28, 38), new(24, 26), gold);
        ImageDrawTriangle(ref image, new(36, 38), new(44, 38), new(40, 26), gold);
        // The first three jewels sit on the tall points' tips, the fourth on the band.
        ImageDrawCircle(ref image, 14, 18, 3, ruby);
        ImageDrawCircle(ref image, 32, 14, 3, ruby);
        ImageDrawCircle(ref image, 50, 18, 3, ruby);
        ImageDrawCircle(ref image, 32, 43, 3, ruby);
        return image;
    }
}
