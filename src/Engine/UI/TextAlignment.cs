namespace Tarvelock.Engine.UI;

/// <summary>Where a label's lines sit in its rectangle: vertically top, middle or bottom; horizontally left, centre or right.</summary>
public enum TextAlignment : byte
{
    TopLeft,
    TopCenter,
    TopRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}

public static class TextAlignmentExtensions
{
    /// <summary>0 for left, 0.5 for centre, 1 for right: a line starts at x + (box width − line width) × this.</summary>
    public static float Horizontal(this TextAlignment a) => ((int)a % 3) * 0.5f;

    /// <summary>
    /// 0 for top, 0.5 for middle, 1 for bottom, measured downwards: the block of lines starts at
    /// top + (box height − block height) × this.
    /// </summary>
    public static float Vertical(this TextAlignment a) => ((int)a / 3) * 0.5f;
}
