namespace Tarvelock.Engine.Physics;

/// <summary>
/// A component that hears when a collider of its object starts or stops overlapping a trigger.
/// A pair is watched when one of the two is a trigger and the other sits on an object with a
/// rigid body (kinematic or not); both objects' receivers hear of it, once per start and once per
/// end, after the frame's physics step. A collider switched off or destroyed ends its pairs
/// without an exit call.
/// </summary>
public interface ITriggerReceiver
{
    /// <summary><paramref name="other"/> began to overlap a collider of this object.</summary>
    void OnTriggerEnter(Collider other);

    /// <summary><paramref name="other"/> no longer overlaps a collider of this object.</summary>
    void OnTriggerExit(Collider other) { }
}
