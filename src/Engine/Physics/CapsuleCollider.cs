using System.Numerics;

namespace Tarvelock.Engine.Physics;

/// <summary>
/// A capsule around <see cref="Center"/>: a segment of <see cref="Height"/> − 2 × <see cref="Radius"/>
/// along the object's up axis, swept by a ball of <see cref="Radius"/> (a standing figure's body).
/// The radius scales with the larger horizontal scale axis, the height with the vertical one.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    public Vector3 Center { get => center; set { center = value; SettingsChanged(); } }
    private float radius = 0.5f;
    public float Radius { get => radius; set { radius = value; SettingsChanged(); } }

    private float height = 2f;
    /// <summary>End to end, the rounded caps included; never less than the diameter.</summary>
    public float Height { get => height; set { height = value; SettingsChanged(); } }

    internal override WorldShape ComputeShape(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        float r = MathF.Max(0f, Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)));
        float half = MathF.Max(0f, Height * MathF.Abs(scale.Y) * 0.5f - r);
        return new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = position + Vector3.Transform(Center * scale, rotation),
            Rotation = rotation,
            Radius = r,
            HalfExtents = new Vector3(0f, half, 0f),
        };
    }
    internal override float LocalReach => Center.Length() + MathF.Max(Height * 0.5f, Radius);
}
