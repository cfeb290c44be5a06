using System.Numerics;

namespace Tarvelock.Engine.Physics;

/// <summary>An endless floor: the plane through the object's position across its up axis, solid below it.</summary>
public sealed class PlaneCollider : Collider
{
    internal override WorldShape ComputeShape(Vector3 position, Quaternion rotation, Vector3 scale) => new()
    {
        Kind = ShapeKind.Plane,
        Center = position,
        Rotation = rotation,
        Normal = Vector3.Normalize(Vector3.Transform(Vector3.UnitY, rotation)),
    };
    internal override float LocalReach => float.PositiveInfinity;
}
