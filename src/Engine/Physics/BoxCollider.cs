/*
 * Works out a world-space box from an object's pose; both setters drop the kept shape, so
 * CurrentShape computes it anew.
 */
using System.Numerics;

namespace Tarvelock.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    public Vector3 Center { get => center; set { center = value; SettingsChanged(); } }
    private Vector3 size = Vector3.One;
    public Vector3 Size { get => size; set { size = value; SettingsChanged(); } }

    /// <summary>
    /// Abs keeps half extents non-negative under a mirrored scale: size 2 at scale -3 gives 3.
    /// </summary>
    internal override WorldShape ComputeShape(Vector3 position, Quaternion rotation, Vector3 scale) => new()
    {
        Kind = ShapeKind.Box,
        Center = position + Vector3.Transform(Center * scale, rotation),
        Rotation = rotation,
        HalfExtents = Vector3.Abs(Size * scale) * 0.5f,
    };
    /// <summary>
    /// No corner lies farther, before scaling: centre (0, 3, 4) with size (2, 2, 1) gives 5 + 1.5.
    /// </summary>
    internal override float LocalReach => Center.Length() + Size.Length() * 0.5f;
}
