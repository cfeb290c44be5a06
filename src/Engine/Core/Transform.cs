using System.Numerics;
using Tarvelock.Engine.Math;

namespace Tarvelock.Engine.Core;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and the world pose derived
/// from them. The world is left-handed, y up, +z forward.
/// </summary>
public class Transform
{
    // Taken from the host's spares with the first child: most objects (a figure's limbs, an icon)
    // never have one. Given back when the object is destroyed.
    private List<Transform>? children;
    // A rectangle transform keeps its anchored position here: its local position is derived.
    private protected Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    // The object-to-world matrix without its last column, which is always (0, 0, 0, 1): a pose is
    // scale, rotation and translation only. Three rows of axes and the translation.
    private Vector3 worldX = Vector3.UnitX, worldY = Vector3.UnitY, worldZ = Vector3.UnitZ, worldOrigin;

    // Whether the world pose is out of date, and how often it went so, live in one number on the
    // object (see GameObject.poseState), where they fill its padding: even while out of date, odd
    // while up to date, and raised by one at each change of the two.
    private bool WorldDirty => (GameObject.poseState & 1) == 0;

    /// <summary>
    /// Counts the times the world pose went out of date: unchanged since a read of <see cref="Position"/>
    /// (which brings the pose up to date), the pose is the one read then (physics skips re-reading still bodies).
    /// </summary>
    internal int PoseChanges => GameObject.poseState >> 1;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => (IReadOnlyList<Transform>?)children ?? [];
    public int ChildCount => children?.Count ?? 0;
    public Transform GetChild(int index) => children != null ? children[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public virtual Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (WorldDirty) UpdateWorld();
            return new Matrix4x4(
                worldX.X, worldX.Y, worldX.Z, 0f,
                worldY.X, worldY.Y, worldY.Z, 0f,
                worldZ.X, worldZ.Y, worldZ.Z, 0f,
                worldOrigin.X, worldOrigin.Y, worldOrigin.Z, 1f);
        }
    }

    private void UpdateWorld()
    {
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                    Matrix4x4.CreateTranslation(LocalPosition);
        var world = Parent == null ? local : local * Parent.LocalToWorld;
        worldX = new Vector3(world.M11, world.M12, world.M13);
        worldY = new Vector3(world.M21, world.M22, world.M23);
        worldZ = new Vector3(world.M31, world.M32, world.M33);
        worldOrigin = world.Translation;
        GameObject.poseState |= 1;
    }

    public Vector3 Position
    {
        get
        {
            if (WorldDirty) UpdateWorld();
            return worldOrigin;
        }
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>
    /// Moves the transform under <paramref name="parent"/> (none: to the scene's roots). With
    /// <paramref name="keepWorldPose"/> the world position, rotation and scale stay as they were.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot be its own ancestor.");
        }
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        if (Parent != null) Parent.children?.Remove(this);
        else GameObject.Scene.RemoveRoot(GameObject);
        Parent = parent;
        if (parent != null)
        {
            (parent.children ??= GameObject.Host.Spares.TakeList()).Add(this);
            GameObject.Scene = parent.GameObject.Scene;
        }
        else GameObject.Scene.AddRoot(GameObject);
        MarkDirty();
        if (keepWorldPose)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        OnParentChanged();
        GameObject.Host.RefreshHierarchy(GameObject);
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    internal void DetachFromParent()
    {
        Parent?.children?.Remove(this);
        Parent = null;
    }

    /// <summary>Gives the destroyed object's child list back to the host; it reads as empty from now on.</summary>
    internal void DropChildren()
    {
        if (children == null) return;
        GameObject.Host.Spares.Drop(children);
        children = null;
    }

    /// <summary>Called after the parent changed; rectangle transforms recompute their layout.</summary>
    protected virtual void OnParentChanged() { }

    /// <summary>Turns the transform so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Moves by <paramref name="delta"/> in world space.</summary>
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Rotates by Euler angles (degrees) about the transform's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Normalize(localRotation * Rotations.Euler(eulerDegrees));

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Transform? Find(string name)
    {
        if (children == null) return null;
        foreach (var c in children)
        {
            if (c.GameObject.Name == name) return c;
        }
        return null;
    }

    // Inlined where it is already dirty, the common case of a pose set several times a frame.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    protected void MarkDirty() { if (!WorldDirty) MarkWorldDirty(); }

    private void MarkWorldDirty()
    {
        GameObject.poseState++;
        if (children == null) return;
        foreach (var c in children) c.MarkDirty();
    }
}
