using System.Numerics;
using Tarvelock.Engine.Core;

namespace Tarvelock.Engine.Physics;

/// <summary>Queries of the current host's colliders, as their transforms stand at the moment of the call.</summary>
public static class Physics
{
    private static PhysicsSystem? System => GameHost.HasCurrent ? GameHost.Current.FindSystem<PhysicsSystem>() : null;

    /// <summary>Fills <paramref name="results"/> (cleared first) with the enabled colliders that overlap the sphere; returns their number.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = true)
    {
        var s = System;
        if (s == null) { results.Clear(); return 0; }
        return s.OverlapSphere(center, radius, results, includeTriggers);
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the enabled colliders that overlap the box; returns their number.</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, bool includeTriggers = true)
    {
        var s = System;
        if (s == null) { results.Clear(); return 0; }
        return s.OverlapBox(center, halfExtents, rotation, results, includeTriggers);
    }

    public static int OverlapBox(Vector3 center, Vector3 halfExtents, List<Collider> results, bool includeTriggers = true) =>
        OverlapBox(center, halfExtents, Quaternion.Identity, results, includeTriggers);

    /// <summary>
    /// The nearest collider a ray from <paramref name="origin"/> along <paramref name="direction"/>
    /// enters within <paramref name="maxDistance"/>. Triggers are skipped unless asked for, and a
    /// collider the ray starts inside is not hit.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool includeTriggers = false)
    {
        var s = System;
        if (s == null) { hit = default; return false; }
        return s.Raycast(origin, direction, maxDistance, out hit, includeTriggers);
    }
}
