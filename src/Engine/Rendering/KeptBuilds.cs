using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tarvelock.Engine.Math;
using MeshKitPart = (Tarvelock.Engine.Rendering.Mesh mesh, System.Numerics.Matrix4x4 transform, Tarvelock.Engine.Math.Color? color);

namespace Tarvelock.Engine.Rendering;

/// <summary>
/// The merged meshes of <see cref="MeshKit"/> builds, by their parts: a scene built again (a level
/// reloaded) merges nothing anew. Only kits of shared shapes are kept (their meshes never change, so
/// the parts name the result), and only so many, so builds that differ every time cannot fill memory.
/// One for the process, like the shared shapes.
/// </summary>
internal static class KeptBuilds
{
    private const int MaxBuilds = 2048;
    private const int MaxVertices = 2_000_000;

    private sealed class Entry(MeshKitPart[] parts, Mesh mesh, Entry? next)
    {
        public readonly MeshKitPart[] Parts = parts;
        public readonly Mesh Mesh = mesh;
        public readonly Entry? Next = next;
    }

    private static readonly Dictionary<int, Entry> builds = new();
    private static int vertices;

    /// <summary>The kept merge of exactly these parts, with the kept copy of them, if any.</summary>
    public static (Mesh? Mesh, MeshKitPart[]? Parts) Find(ReadOnlySpan<MeshKitPart> parts)
    {
        int hash = Hash(parts);
        lock (builds)
        {
            for (var e = builds.GetValueOrDefault(hash); e != null; e = e.Next)
            {
                if (Same(e.Parts, parts)) return (e.Mesh, e.Parts);
            }
        }
        return (null, null);
    }

    /// <summary>Keeps <paramref name="mesh"/> as the merge of <paramref name="parts"/>; false when it may not be kept.</summary>
    public static bool Keep(MeshKitPart[] parts, Mesh mesh)
    {
        foreach (var p in parts)
        {
            if (!p.mesh.IsShared) return false;
        }
        int hash = Hash(parts);
        lock (builds)
        {
            if (builds.Count >= MaxBuilds || vertices + mesh.VertexCount > MaxVertices) return false;
            builds[hash] = new Entry(parts, mesh, builds.GetValueOrDefault(hash));
            vertices += mesh.VertexCount;
        }
        return true;
    }

    private static int Hash(ReadOnlySpan<MeshKitPart> parts)
    {
        var h = new HashCode();
        foreach (var p in parts)
        {
            h.Add(RuntimeHelpers.GetHashCode(p.mesh));
            h.AddBytes(Bytes(in p.transform));
            if (p.color is { } c) h.AddBytes(Bytes(in c));
        }
        return h.ToHashCode();
    }

    private static bool Same(MeshKitPart[] kept, ReadOnlySpan<MeshKitPart> parts)
    {
        if (kept.Length != parts.Length) return false;
        for (int i = 0; i < kept.Length; i++)
        {
            ref readonly var a = ref kept[i];
            ref readonly var b = ref parts[i];
            if (a.mesh != b.mesh || a.color.HasValue != b.color.HasValue) return false;
            if (!Bytes(in a.transform).SequenceEqual(Bytes(in b.transform))) return false;
            if (a.color is { } ca)
            {
                var cb = b.color.GetValueOrDefault();
                if (!Bytes(in ca).SequenceEqual(Bytes(in cb))) return false;
            }
        }
        return true;
    }

    // Compared to the bit: a kept mesh is the merge of exactly these numbers.
    private static ReadOnlySpan<byte> Bytes<T>(ref readonly T value) where T : unmanaged =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value));
}
