using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;

namespace Tarvelock.Games.Workshop;

/// <summary>Keeps an object turned towards the main camera (its forward axis at the camera, then flipped about its x axis).</summary>
public sealed class LookAtCamera : Component
{
    private static readonly Quaternion Flip = Rotations.Euler(180f, 0f, 0f);

    // What the last turn was worked out from, and its result: the same inputs give the same turn.
    private bool turned;
    private Vector3 lastTarget;
    private Vector3 lastPosition;
    private Quaternion lastParentRotation;
    private Quaternion lastLocalRotation;

    protected override void Update()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var target = camera.Transform.Position;
        var position = Transform.Position;
        var parentRotation = Transform.Parent?.Rotation ?? Quaternion.Identity;
        if (turned && target == lastTarget && position == lastPosition && parentRotation == lastParentRotation &&
            Transform.LocalRotation == lastLocalRotation)
            return;
        Transform.LookAt(target, Vector3.UnitY);
        // As Transform.Rotate by (180, 0, 0), with the turn made once.
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Flip);
        (turned, lastTarget, lastPosition, lastParentRotation, lastLocalRotation) = (true, target, position, parentRotation, Transform.LocalRotation);
    }
}
