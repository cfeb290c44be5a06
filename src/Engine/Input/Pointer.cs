using System.Numerics;
using Tarvelock.Engine.Core;

namespace Tarvelock.Engine.Input;

/// <summary>What a backend reads of the finger (or left mouse button) at the start of a frame.</summary>
public readonly record struct PointerSample(bool Down, Vector2 Position);

/// <summary>This frame's pointer: derived once per frame from the backend's sample.</summary>
public sealed class PointerState
{
    public bool Held { get; private set; }
    public bool PressedThisFrame { get; private set; }
    public bool ReleasedThisFrame { get; private set; }

    /// <summary>Position in pixels, origin at the bottom-left of the screen.</summary>
    public Vector2 Position { get; private set; }

    internal void Apply(PointerSample sample)
    {
        PressedThisFrame = sample.Down && !Held;
        ReleasedThisFrame = !sample.Down && Held;
        Held = sample.Down;
        Position = sample.Position;
    }
}

/// <summary>Static view of the current host's pointer, for component code.</summary>
public static class Pointer
{
    private static PointerState State => GameHost.Current.Pointer;
    public static bool Held => State.Held;
    public static bool PressedThisFrame => State.PressedThisFrame;
    public static bool ReleasedThisFrame => State.ReleasedThisFrame;
    public static Vector2 Position => State.Position;
}
