using System.Numerics;
using Tarvelock.Engine.Core;

namespace Tarvelock.Games.Runner;

/// <summary>The root of every track piece: where it joins the piece before it and the piece after it.</summary>
public sealed class LevelSegment : Component
{
    public Transform? startTransform;
    public Transform? endTransform;

    /// <summary>The straight-line distance from the start mark to the end mark.</summary>
    public float Length => Vector3.Distance(startTransform!.Position, endTransform!.Position);
}

/// <summary>A component of a regular track piece's root that configures the piece once it is placed.</summary>
public interface SetupObjectInterface
{
    void SetupObject();
}
