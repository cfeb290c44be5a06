using System.Numerics;
using Tarvelock.Engine.Core;

namespace Tarvelock.Engine.Physics;

/// <summary>
/// A solid shape of an object. With a <see cref="Rigidbody"/> on the same object it moves with the
/// body; without one it is static scenery that code may still move. A trigger takes no part in
/// contacts and is only found by the overlap queries. A disabled collider, or one on an inactive
/// object, does nothing.
/// </summary>
public abstract class Collider : Component
{
    internal WorldShape shape;
    internal Rigidbody? body;
    // Position among the simulated spheres of this step; -1 when the collider is not one.
    internal int dynamicIndex = -1;
    internal bool registered;

    /// <summary>Found by overlap queries only; no contacts.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Coulomb friction coefficient; a contact uses the mean of both colliders'.</summary>
    public float Friction { get; set; } = 0.5f;

    /// <summary>Share of the approach speed given back on impact; a contact uses the mean of both colliders'.</summary>
    public float Bounciness { get; set; } = 0.2f;

    /// <summary>The enabled body on the same object, if any.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            var rb = GameObject.GetComponent<Rigidbody>();
            return rb != null && rb.IsActiveAndEnabled ? rb : null;
        }
    }

    protected internal override void OnEnable() => GameObject.Host.GetSystem<PhysicsSystem>().Register(this);

    protected internal override void OnDisable() => GameObject.Host.FindSystem<PhysicsSystem>()?.Unregister(this);

    /// <summary>The shape in world space for an object at this pose.</summary>
    internal abstract WorldShape ComputeShape(Vector3 position, Quaternion rotation, Vector3 scale);

    /// <summary>The shape in world space where the object's transform is now.</summary>
    internal WorldShape CurrentShape() => ComputeShape(Transform.Position, Transform.Rotation, Transform.LossyScale);
}

internal enum ShapeKind { Sphere, Box, Plane, Capsule }

/// <summary>
/// A collider's shape in world space: a sphere, an oriented box, a plane with its solid side below,
/// or a capsule (its segment runs ± <c>HalfExtents.Y</c> along the rotation's up axis, with <c>Radius</c>).
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;
    public Vector3 HalfExtents;
    public float Radius;
    public Vector3 Normal;
}
