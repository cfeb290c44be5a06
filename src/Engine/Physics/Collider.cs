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
    // The shape where the transform last was (see CurrentShape); a simulated ball's shape of a step
    // is the physics system's.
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

    /// <summary>How far the shape reaches from its object's origin, in the object's own units (infinite for a plane).</summary>
    internal abstract float LocalReach { get; }

    /// <summary>
    /// Whether the shape could touch a ball around <paramref name="center"/> of <paramref name="radius"/>:
    /// a cheap test on the cached matrix that lets queries skip far colliders before working out their shape.
    /// </summary>
    internal bool MayReach(Vector3 center, float radius)
    {
        float local = LocalReach;
        if (float.IsPositiveInfinity(local)) return true;
        var m = Transform.LocalToWorld;
        float sx = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float sy = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float sz = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        float reach = local * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz))) + radius;
        return Vector3.DistanceSquared(m.Translation, center) < reach * reach;
    }

    /// <summary>
    /// The shape in world space where the object's transform is now, read from its cached
    /// object-to-world matrix: a still collider costs no walk up its parents.
    /// </summary>
    internal WorldShape CurrentShape()
    {
        // A collider that nothing moved or reshaped since the last time keeps that shape: reading
        // the matrix brings the pose up to date, so a later change of it or of a parent counts.
        var t = Transform;
        if (shapeKept && t.PoseChanges == keptPoseChanges) return shape;
        shape = ShapeFromMatrix();
        keptPoseChanges = t.PoseChanges;
        shapeKept = true;
        return shape;
    }

    private bool shapeKept;
    private int keptPoseChanges;

    /// <summary>Called by a shape's settings when they change, so its kept world shape is worked out again.</summary>
    protected void SettingsChanged() => shapeKept = false;

    private WorldShape ShapeFromMatrix()
    {
        var m = Transform.LocalToWorld;
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        var scale = new Vector3(x.Length(), y.Length(), z.Length());
        if (scale.X < 1e-12f || scale.Y < 1e-12f || scale.Z < 1e-12f)
            return ComputeShape(m.Translation, Transform.Rotation, scale);
        x /= scale.X;
        y /= scale.Y;
        z /= scale.Z;
        var basis = new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f);
        return ComputeShape(m.Translation, Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis)), scale);
    }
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

    /// <summary>A plane's up axis. A plane has no extents, so it is kept where a box keeps them.</summary>
    public Vector3 Normal
    {
        readonly get => HalfExtents;
        set => HalfExtents = value;
    }
}
