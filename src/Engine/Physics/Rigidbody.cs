using System.Numerics;
using Tarvelock.Engine.Core;

namespace Tarvelock.Engine.Physics;

/// <summary>
/// Makes its object move under physics: gravity, forces and contacts of its colliders move it
/// each frame. A kinematic body is moved only by code, yet still pushes the balls it meets.
/// Angular velocity is in radians per second about a world axis.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private bool isKinematic;
    internal Vector3 velocity;
    internal Vector3 angularVelocity;
    internal Vector3 force;

    // Simulation state of the current step.
    internal Vector3 position;
    internal Quaternion rotation = Quaternion.Identity;
    internal Vector3 scale = Vector3.One;
    internal Vector3 startPosition;
    internal Quaternion startRotation;
    internal Vector3 startVelocity;
    internal Vector3 startAngularVelocity;
    internal float invMass;
    internal float invInertia;
    internal Vector3 kinematicVelocity;
    // Speed of the body at the start of a sub-step's contact search (own and kinematic), read by every pair.
    internal float contactSpeed;
    // Whether its system holds where the kinematic body was the frame before.
    internal bool hasLastKinematicPosition;
    internal bool warnedInvalid;
    internal bool registered;
    // Enabled colliders on the body's object, counted when the links are refreshed.
    internal int colliderCount;
    // The transform's pose count when its pose was last read (see Transform.PoseChanges).
    internal bool poseRead;
    internal int poseChangesRead;
    // Resting (see PhysicsSystem): the island it rests in (-1: none), whether it is left as it is
    // this frame, whether a sub-step of this frame moved it; where the system keeps its inputs then
    // and its ball's this frame (-1 while not registered).
    internal int restIsland = -1;
    internal bool frozen;
    internal bool movedInFrame;
    internal int slot = -1;

    /// <summary>Kilograms; values that are not positive are ignored.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (value > 0f && float.IsFinite(value)) mass = value;
            else Log.Warning($"{GameObject?.Name}: rigid body mass {value} is not positive; it stays {mass}.");
        }
    }

    public bool UseGravity { get; set; } = true;

    /// <summary>Physics no longer moves the body (its velocity is cleared); code does.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            velocity = angularVelocity = force = Vector3.Zero;
            hasLastKinematicPosition = false;
        }
    }

    public Vector3 Velocity
    {
        get => velocity;
        set { if (Finite(value, "velocity")) velocity = value; }
    }

    /// <summary>Radians per second about a world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => angularVelocity;
        set { if (Finite(value, "angular velocity")) angularVelocity = value; }
    }

    /// <summary>Linear damping per second (0: none).</summary>
    public float Drag { get; set; }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Adds a force in newtons, applied over the next physics step.</summary>
    public void AddForce(Vector3 newtons)
    {
        if (!isKinematic && Finite(newtons, "force")) force += newtons;
    }

    private bool Finite(Vector3 v, string what)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) return true;
        Log.Warning($"{GameObject?.Name}: rigid body {what} {v} is not finite; ignored.");
        return false;
    }

    internal bool Simulated => !isKinematic;

    protected internal override void OnEnable() => GameObject.Host.GetSystem<PhysicsSystem>().Register(this);

    protected internal override void OnDisable() => GameObject.Host.FindSystem<PhysicsSystem>()?.Unregister(this);
}
