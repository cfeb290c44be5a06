using Tarvelock.Engine.Core;

namespace Tarvelock.Engine.Rendering;

/// <summary>Steps every enabled <see cref="ParticleSystem"/> of the host once per frame, after the waiting routines.</summary>
public sealed class ParticleSystems : IEngineSystem
{
    private readonly List<ParticleSystem> systems = new(32);
    // Particle arrays of destroyed emitters, for the emitters of the next scene.
    private readonly List<Particle[]> spareBuffers = new(MaxSpareBuffers);
    private const int MaxSpareBuffers = 64;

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

    /// <summary>
    /// A particle array of at least <paramref name="length"/>: a destroyed emitter's of that length
    /// when one is spare, else the shortest spare that is longer (an emitter switched on in the
    /// middle of play then takes the old scene's array), else a new one.
    /// </summary>
    internal Particle[] TakeBuffer(int length)
    {
        int best = -1;
        for (int i = spareBuffers.Count - 1; i >= 0; i--)
        {
            int spare = spareBuffers[i].Length;
            if (spare < length || (best >= 0 && spare >= spareBuffers[best].Length)) continue;
            best = i;
            if (spare == length) break;
        }
        if (best < 0) return new Particle[length];
        var buffer = spareBuffers[best];
        spareBuffers.RemoveAt(best);
        return buffer;
    }

    internal void ReturnBuffer(Particle[] buffer)
    {
        // Enough for a scene's emitters; arrays of sizes no emitter asks for again are not hoarded.
        if (spareBuffers.Count < MaxSpareBuffers) spareBuffers.Add(buffer);
    }

    /// <summary>Forgets the old scene's systems.</summary>
    public void SceneUnloading() => systems.Clear();
}
