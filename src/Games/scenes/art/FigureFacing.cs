using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;

namespace Tarvelock.Games.Scenes.Art;

/// <summary>
/// Turns a figure's body the way a person would: along its path while it walks, and towards
/// <see cref="LookAt"/> (whom it speaks to) while it stands, opened a little towards
/// <see cref="Audience"/> (the camera) so the face reads. Only the body child turns; the object's
/// own position and rotation stay exactly as the game sets them.
/// </summary>
public sealed class FigureFacing : Component
{
    /// <summary>The turning joint (the figure's body).</summary>
    public Transform? Body;

    /// <summary>What a standing figure faces, in the world.</summary>
    public Vector3? LookAt;

    /// <summary>Where the onlooker is; a standing figure opens towards it by <see cref="OpenToAudience"/>.</summary>
    public Vector3? Audience;

    /// <summary>0 faces <see cref="LookAt"/> squarely, 1 faces the audience.</summary>
    public float OpenToAudience = 0.5f;

    /// <summary>Degrees per second the body turns at most.</summary>
    public float TurnSpeed = 540f;

    private Vector3 lastPosition;
    private float yaw;
    private bool started;

    protected override void LateUpdate()
    {
        if (Body == null) return;
        var position = Transform.Position;
        float dt = Time.DeltaTime;
        var moved = position - lastPosition;
        moved.Y = 0f;
        float target = yaw;
        if (!started)
        {
            target = YawOf(Transform.Forward);
            yaw = target;
            started = true;
        }
        else if (dt > 0f && moved.LengthSquared() > (0.2f * dt) * (0.2f * dt))
        {
            target = YawOf(moved);
        }
        else if (LookAt is { } look)
        {
            var toLook = look - position;
            toLook.Y = 0f;
            if (toLook.LengthSquared() > 1e-6f)
            {
                target = YawOf(toLook);
                if (Audience is { } eye)
                {
                    var toEye = eye - position;
                    toEye.Y = 0f;
                    if (toEye.LengthSquared() > 1e-6f) target += DeltaAngle(target, YawOf(toEye)) * OpenToAudience;
                }
            }
        }
        lastPosition = position;
        float step = TurnSpeed * dt;
        float delta = DeltaAngle(yaw, target);
        yaw += System.Math.Clamp(delta, -step, step);
        // The body's world yaw is set against whatever rotation the object has been given.
        var world = Rotations.Euler(0f, yaw, 0f);
        var parent = Body.Parent?.Rotation ?? Quaternion.Identity;
        Body.LocalRotation = Quaternion.Normalize(Quaternion.Conjugate(parent) * world);
    }

    private static float YawOf(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * Rotations.Rad2Deg;

    private static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
