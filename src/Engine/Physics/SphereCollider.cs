using System.Numerics;

namespace Tarvelock.Engine.Physics;

/// <summary>A ball around <see cref="Center"/> (in the object's space), scaled by the object's largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    public Vector3 Center { get => center; set { center = value; SettingsChanged(); } }
    private float radius = 0.5f;
    public float Radius { get => radius; set { radius = value; SettingsChanged(); } }

    internal override WorldShape ComputeShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return new WorldShape
        {
            Kind = ShapeKind.Sphere,
            // A ball centred on its object (the usual one) needs no turning of its centre.
            Center = Center == Vector3.Zero ? position : position + Vector3.Transform(Center * scale, rotation),
            Rotation = rotation,
            Radius = MathF.Max(0f, Radius * s),
        };
    }
    internal override float LocalReach => Center.Length() + Radius;
}
