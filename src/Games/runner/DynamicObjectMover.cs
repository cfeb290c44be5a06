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
    public Curve animationCurve = Curve.EaseInOut(0f, 0f, 1f, 1f);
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

    protected override void Start()
    {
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
            var far = startRot * Rotations.Euler(rotationOffset);
            Transform.LocalRotation = Rotations.Nlerp(startRot, far, animationCurve.Evaluate(rotationParam));
        }
        else if (autoConstantRotation)
        {
            Transform.Rotate(constantRotationOffset * dt);
        }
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

    /// <summary>The position swing's parameter and direction (for tests and the bot's foresight).</summary>
    public (float Param, bool Falling) MovementState => (movementParam, movementPhase);
}
