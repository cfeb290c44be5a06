using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;

namespace Tarvelock.Games.Runner;

/// <summary>
/// Swings an object of a track piece between its start and a far end, in position and in rotation,
/// or spins it steadily. A swing takes 1 / speed seconds each way.
/// </summary>
public sealed class DynamicObjectMover : Component
{
    public Curve animationCurve = Curves.EaseInOut01;
    public bool autoMovement;
    public Vector3 movementOffset;
    public float movementSpeed;
    public bool autoRotation;
    public Vector3 rotationOffset;
    public float rotationSpeed;
    public bool autoConstantRotation;
    public Vector3 constantRotationOffset;

    private Vector3 startPos;
    private Quaternion startRot;
    private bool movementPhase;
    private bool rotationPhase;
    private float movementParam;
    private float rotationParam;

    /// <summary>Both swings start at this share of their way (0 to 1), rising: movers of one piece can run out of step.</summary>
    public float startParam;

    private bool running;

    // The far end of the rotation swing, and the turn of a frame's steady spin, worked out again
    // only when what they come from changes (every frame of a run mostly shares them).
    private Vector3 farFrom = new(float.NaN);
    private Quaternion farStartRot;
    private Quaternion far;
    private Vector3 turnFrom = new(float.NaN);
    private Quaternion turn;

    protected override void Start()
    {
        running = true;
        startPos = Transform.LocalPosition;
        startRot = Transform.LocalRotation;
        movementParam = rotationParam = System.Math.Clamp(startParam, 0f, 1f);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (autoMovement)
        {
            Advance(ref movementParam, ref movementPhase, movementSpeed, dt);
            Transform.LocalPosition = Mathx.Lerp(startPos, startPos + movementOffset, animationCurve.Evaluate(movementParam));
        }
        if (autoRotation)
        {
            Advance(ref rotationParam, ref rotationPhase, rotationSpeed, dt);
            Transform.LocalRotation = Rotations.Nlerp(startRot, FarRotation(), animationCurve.Evaluate(rotationParam));
        }
        else if (autoConstantRotation)
        {
            var step = constantRotationOffset * dt;
            if (step != turnFrom)
            {
                turnFrom = step;
                turn = Rotations.Euler(step);
            }
            // As Transform.Rotate does, with the turn worked out once.
            Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * turn);
        }
    }

    /// <summary>The start rotation followed by <see cref="rotationOffset"/>.</summary>
    private Quaternion FarRotation()
    {
        if (rotationOffset != farFrom || startRot != farStartRot)
        {
            farFrom = rotationOffset;
            farStartRot = startRot;
            far = startRot * Rotations.Euler(rotationOffset);
        }
        return far;
    }

    private static void Advance(ref float param, ref bool phase, float speed, float dt)
    {
        param += dt * speed * (phase ? -1f : 1f);
        if (param < 0f || param > 1f)
        {
            param = System.Math.Clamp(param, 0f, 1f);
            phase = !phase;
        }
    }

    /// <summary>
    /// Where the object will stand <paramref name="seconds"/> from now, in its parent's space, if
    /// nothing changes: what a player watching it can foresee. Before its first run, where it stands.
    /// </summary>
    public void Predict(float seconds, out Vector3 localPosition, out Quaternion localRotation)
    {
        localPosition = Transform.LocalPosition;
        localRotation = Transform.LocalRotation;
        if (!running) return;
        if (autoMovement)
            localPosition = Mathx.Lerp(startPos, startPos + movementOffset, animationCurve.Evaluate(Ahead(movementParam, movementPhase, movementSpeed, seconds)));
        if (autoRotation)
            localRotation = Rotations.Nlerp(startRot, FarRotation(), animationCurve.Evaluate(Ahead(rotationParam, rotationPhase, rotationSpeed, seconds)));
        else if (autoConstantRotation)
            localRotation = Quaternion.Normalize(localRotation * Rotations.Euler(constantRotationOffset * seconds));
    }

    /// <summary>A swing's parameter after <paramref name="seconds"/>: the back-and-forth unfolded into one rising line.</summary>
    private static float Ahead(float param, bool falling, float speed, float seconds)
    {
        float u = Mathx.Repeat((falling ? 2f - param : param) + speed * seconds, 2f);
        return u <= 1f ? u : 2f - u;
    }
}
