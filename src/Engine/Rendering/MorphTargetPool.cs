using System.Numerics;

namespace Tarvelock.Engine.Rendering;

/// <summary>
/// Morph targets of destroyed skinned meshes, kept for the next skinned mesh of the same size: a
/// reloaded level builds its toy again, and its first draw then takes the last one's arrays instead
/// of allocating new ones. Holds a few targets at most; shared by every host, so it locks.
/// </summary>
internal static class MorphTargetPool
{
    /// <summary>A morph target with the seam groups and the normal sums that go with its size.</summary>
    internal sealed record Spare(Mesh Target, int[] WeldGroup, Vector3[] GroupNormals);

    private const int MaxSpares = 8;
    private const string Suffix = " (morphed)";

    private static readonly List<Spare> spares = new(MaxSpares);

    /// <summary>A spare target rebased on <paramref name="mesh"/>, or none when no spare fits it.</summary>
    public static Spare? Take(Mesh mesh)
    {
        lock (spares)
        {
            for (int i = spares.Count - 1; i >= 0; i--)
            {
                var s = spares[i];
                if (s.Target.VertexCount != mesh.VertexCount || s.WeldGroup.Length != mesh.VertexCount) continue;
                if (!s.Target.TryRebase(mesh, NameFor(mesh, s.Target.Name))) continue;
                spares.RemoveAt(i);
                return s;
            }
        }
        return null;
    }

    /// <summary>Keeps a target that its skinned mesh no longer draws; the oldest goes when the pool is full.</summary>
    public static void Give(Spare spare)
    {
        lock (spares)
        {
            if (spares.Count == MaxSpares) spares.RemoveAt(0);
            spares.Add(spare);
        }
    }

    /// <summary>The morph target's name for <paramref name="mesh"/>; <paramref name="current"/> when it is that already.</summary>
    public static string NameFor(Mesh mesh, string? current = null)
    {
        var name = mesh.Name;
        if (current != null && current.Length == name.Length + Suffix.Length
            && current.StartsWith(name, StringComparison.Ordinal) && current.EndsWith(Suffix, StringComparison.Ordinal))
            return current;
        return name + Suffix;
    }
}
