using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;

namespace Tarvelock.Games.Workshop;

/// <summary>Keeps an object turned towards the main camera (its forward axis at the camera, then flipped about its x axis).</summary>
public sealed class LookAtCamera : Component
{
    protected override void Update()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        Transform.LookAt(camera.Transform.Position, Vector3.UnitY);
        // As Transform.Rotate by (180, 0, 0), with the turn made once.
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Flip);
    }

    private static readonly Quaternion Flip = Rotations.Euler(180f, 0f, 0f);
}
