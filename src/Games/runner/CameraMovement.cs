/*
 * Stores the camera's offset from the runner in Start, then closes in on runner plus offset in
 * each LateUpdate.
 */
using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;

namespace Tarvelock.Games.Runner;

/// <summary>Follows the runner at the offset it had at the start, faster the further it lags behind.</summary>
public sealed class CameraMovement : Component
{
    public float cameraSpeed = 10f;
    /// <summary>
    /// Divides the lag in LateUpdate, so it must stay above zero.
    /// </summary>
    public float cameraMovementMaxDistance = 6f;
    public Curve cameraSpeedCurve = Curves.Linear01;
    private Vector3 startOffset;

    protected override void Start()
    {
        if (Player.player != null) startOffset = Transform.Position - Player.player.Transform.Position;
    }

    protected override void LateUpdate()
    {
        if (Player.player == null) return;
        var target = Player.player.Transform.Position + startOffset;
        float d = System.Math.Clamp(Vector3.Distance(Transform.Position, target), 0f, cameraMovementMaxDistance);
        // A lag of 3 gives 3 / 6 = 0.5; if the curve returns 0.5 there, the camera moves at 5
        // units per second. Lags beyond 6 count as 6.
        float s = cameraSpeedCurve.Evaluate(d / cameraMovementMaxDistance);
        Transform.Position = Mathx.MoveTowards(Transform.Position, target, s * cameraSpeed * Time.DeltaTime);
    }
}
