using Tarvelock.Engine.Core;

namespace Tarvelock.Engine.Rendering;

/// <summary>Steps every enabled <see cref="ParticleSystem"/> of the host once per frame, after the waiting routines.</summary>
public sealed class ParticleSystems : IEngineSystem
{
    private readonly List<ParticleSystem> systems = new(32);

    /// <summary>After tweens (100) and animators (200), before physics (400).</summary>
    public int Order => 300;

    /// <summary>The systems being stepped.</summary>
    public IReadOnlyList<ParticleSystem> All => systems;

    internal void Add(ParticleSystem system)
    {
        if (!systems.Contains(system)) systems.Add(system);
    }

    internal void Remove(ParticleSystem system) => systems.Remove(system);

    /// <summary>Advances every registered system by the frame's step.</summary>
    public void Advance(float deltaTime)
    {
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            if (!s.IsActiveAndEnabled) continue;
            try { s.Simulate(deltaTime); }
            catch (Exception e) when (e is not ComponentException)
            {
                // A faulty size curve switches its own emitter off, not the frame.
                s.GameObject.Host.ReportFault(s, "Simulate", e);
                if (i < systems.Count && systems[i] != s) i--;
            }
        }
    }

    /// <summary>Forgets the old scene's systems.</summary>
    public void SceneUnloading() => systems.Clear();
}
