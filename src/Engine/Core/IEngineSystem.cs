namespace Tarvelock.Engine.Core;

/// <summary>
/// A service the host steps every frame (tweens, animators, particles, physics, the store, the
/// renderer's bookkeeping). Systems are created on first use through <see cref="GameHost.GetSystem{T}"/>
/// and stepped in ascending <see cref="Order"/>.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Position in the frame's system phase: tweens 100, animators 200, particles 300, physics 400.</summary>
    int Order => 0;

    /// <summary>Right after this frame's pointer state is known (user-interface clicks).</summary>
    void AfterInput() { }

    /// <summary>After Update and the waiting routines, before LateUpdate.</summary>
    void Advance(float deltaTime) { }

    /// <summary>After the frame's destructions, before drawing (the store commits here).</summary>
    void EndFrame() { }

    /// <summary>Before the objects of the active scene are destroyed for a scene load.</summary>
    void SceneUnloading() { }
}
