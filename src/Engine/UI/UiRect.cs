using System.Numerics;

namespace Tarvelock.Engine.UI;

/// <summary>
/// An axis-aligned rectangle in screen pixels. Which corner is the origin depends on where it comes
/// from: <see cref="UiSystem.ScreenRect"/> uses the bottom-left (like the pointer), a
/// <see cref="UiDrawCommand"/> the top-left (like the window).
/// </summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>True when the point lies inside or on the edge.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X <= XMax && point.Y >= Y && point.Y <= YMax;
}
