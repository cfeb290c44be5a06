using System.Numerics;
using Tarvelock.Engine.Math;

namespace Tarvelock.Engine.Rendering;

/// <summary>
/// Triangle mesh data on the CPU, in the object's local space (left-handed, y up, +z forward).
/// <para>
/// Winding: every triangle (i, j, k) runs clockwise seen from outside, so
/// <c>Vector3.Cross(p[j] − p[i], p[k] − p[i])</c> points out of the surface. A backend that mirrors
/// z into a right-handed space with counter-clockwise front faces must swap two indices of each
/// triangle (or cull the other face).
/// </para>
/// <para>
/// A backend uploads a mesh once and again whenever <see cref="Version"/> changes. Meshes made by
/// <see cref="MeshFactory"/>'s cached shapes are shared (<see cref="IsShared"/>) and refuse changes.
/// At most <see cref="MaxVertices"/> vertices, so indices fit 16 bits.
/// </para>
/// <para>
/// A mesh from <see cref="MeshKit.Build"/> shares its arrays with every identical build until it is
/// changed through its methods (<see cref="SetColor"/>, <see cref="MarkChanged"/>,
/// <see cref="RecalculateNormals"/>), which first give it arrays of its own; write into the arrays in
/// place only on a <see cref="Clone"/>. Blend shapes are its own either way.
/// </para>
/// </summary>
public sealed class Mesh
{
    /// <summary>The most vertices a mesh may have (16-bit indices).</summary>
    public const int MaxVertices = 65535;

    // Made with the first blend shape: only the skinned meshes have any.
    private List<BlendShape>? blendShapes;
    private Vector3[] positions;
    private Vector3[] normals;
    private Color[]? colors;
    private Vector2[]? texCoords;
    private int[] indices;
    // The arrays belong to a kept build (MeshKit): the first change copies them.
    private bool borrowedArrays;

    /// <summary>
    /// A mesh from its arrays (kept, not copied). Normals are computed when <paramref name="normals"/>
    /// is null. Throws when the arrays disagree or an index is out of range.
    /// </summary>
    public Mesh(Vector3[] positions, int[] indices, Vector3[]? normals = null, Color[]? colors = null,
        Vector2[]? texCoords = null, string name = "mesh")
    {
        Name = name;
        Assign(positions, indices, normals, colors, texCoords);
    }

    // A mesh over the arrays of a kept build, already checked: nothing is copied or computed.
    private Mesh(Mesh kept, string name)
    {
        Name = name;
        positions = kept.positions;
        normals = kept.normals;
        colors = kept.colors;
        texCoords = kept.texCoords;
        indices = kept.indices;
        Bounds = kept.Bounds;
        borrowedArrays = true;
    }

    /// <summary>A new mesh named <paramref name="name"/> over the arrays of <paramref name="kept"/>, which it copies before any change.</summary>
    internal static Mesh Borrowing(Mesh kept, string name) => new(kept, name);

    /// <summary>Whether the arrays are still those of a kept build.</summary>
    internal bool BorrowsArrays => borrowedArrays;

    /// <summary>A name for logs and debugging.</summary>
    public string Name { get; set; }

    /// <summary>Vertex positions. After changing them in place call <see cref="MarkChanged"/>.</summary>
    public Vector3[] Positions => positions;

    /// <summary>Unit vertex normals, one per position.</summary>
    public Vector3[] Normals => normals;

    /// <summary>Per-vertex colours (multiplied with the material's colour), or null for white.</summary>
    public Color[]? Colors => colors;

    /// <summary>
    /// Texture coordinates, or null; (0, 0) is the image's bottom-left, so v runs opposite to the rows of
    /// a <see cref="TextureData"/> (stored from the top): a backend whose images start at the top row uses 1 − v.
    /// </summary>
    public Vector2[]? TexCoords => texCoords;

    /// <summary>Triangle indices, three per triangle, every one below <see cref="VertexCount"/>.</summary>
    public int[] Indices => indices;

    /// <summary>Number of vertices.</summary>
    public int VertexCount => positions.Length;

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => indices.Length / 3;

    /// <summary>The local box around every position.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Bumped whenever the data changes; a backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>True for the shared meshes of <see cref="MeshFactory"/>'s cache: changing them throws.</summary>
    public bool IsShared { get; internal set; }

    /// <summary>Blend shapes (morph targets) that a <see cref="SkinnedMesh"/> can weigh.</summary>
    public IReadOnlyList<BlendShape> BlendShapes => (IReadOnlyList<BlendShape>?)blendShapes ?? [];

    /// <summary>Number of blend shapes.</summary>
    public int BlendShapeCount => blendShapes?.Count ?? 0;

    /// <summary>Adds a blend shape: position deltas (and optional normal deltas) at weight 100, one per vertex.</summary>
    public BlendShape AddBlendShape(string name, Vector3[] positionDeltas, Vector3[]? normalDeltas = null)
    {
        CheckWritable();
        if (positionDeltas.Length != VertexCount || (normalDeltas != null && normalDeltas.Length != VertexCount))
            throw new ArgumentException($"Blend shape '{name}' needs {VertexCount} deltas, one per vertex of '{Name}'.");
        var shape = new BlendShape(name, positionDeltas, normalDeltas);
        (blendShapes ??= new List<BlendShape>(2)).Add(shape);
        Version++;
        return shape;
    }

    /// <summary>Adds a blend shape from the target positions (deltas = target − base); normals are recomputed when weighed.</summary>
    public BlendShape AddBlendShapeFromTarget(string name, Vector3[] targetPositions)
    {
        if (targetPositions.Length != VertexCount) throw new ArgumentException($"Blend shape '{name}' needs {VertexCount} positions.");
        CheckWritable();
        // A mesh over a kept build takes the same shape as an identical build made before it, so a
        // scene built again (every level) makes no new deltas.
        if (borrowedArrays && KeptShapes.Find(positions, name, targetPositions) is { } kept)
        {
            (blendShapes ??= new List<BlendShape>(2)).Add(kept);
            Version++;
            return kept;
        }
        var d = new Vector3[VertexCount];
        for (int i = 0; i < d.Length; i++) d[i] = targetPositions[i] - positions[i];
        var shape = AddBlendShape(name, d);
        if (borrowedArrays) KeptShapes.Keep(positions, shape);
        return shape;
    }

    /// <summary>The blend shapes made from targets on the arrays of kept builds, by those arrays.</summary>
    private static class KeptShapes
    {
        private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Vector3[], List<BlendShape>> shapes = new();

        public static BlendShape? Find(Vector3[] basePositions, string name, Vector3[] target)
        {
            if (!shapes.TryGetValue(basePositions, out var list)) return null;
            lock (list)
            {
                foreach (var shape in list)
                {
                    if (shape.Name == name && Reaches(shape, basePositions, target)) return shape;
                }
            }
            return null;
        }

        public static void Keep(Vector3[] basePositions, BlendShape shape)
        {
            var list = shapes.GetValue(basePositions, _ => new List<BlendShape>());
            lock (list)
            {
                // A few shapes per kept build; one made from a target that changes every time is not kept.
                if (list.Count < 8) list.Add(shape);
            }
        }

        // Whether base + delta gives the target exactly, vertex by vertex, as the delta was computed.
        private static bool Reaches(BlendShape shape, Vector3[] basePositions, Vector3[] target)
        {
            var d = shape.PositionDeltas;
            if (shape.NormalDeltas != null || d.Length != target.Length) return false;
            for (int i = 0; i < d.Length; i++)
            {
                var expected = target[i] - basePositions[i];
                if (BitConverter.SingleToInt32Bits(expected.X) != BitConverter.SingleToInt32Bits(d[i].X) ||
                    BitConverter.SingleToInt32Bits(expected.Y) != BitConverter.SingleToInt32Bits(d[i].Y) ||
                    BitConverter.SingleToInt32Bits(expected.Z) != BitConverter.SingleToInt32Bits(d[i].Z))
                    return false;
            }
            return true;
        }
    }

    /// <summary>The index of the blend shape named <paramref name="name"/>, or −1.</summary>
    public int GetBlendShapeIndex(string name)
    {
        for (int i = 0; i < BlendShapeCount; i++)
        {
            if (blendShapes![i].Name == name) return i;
        }
        return -1;
    }

    // Takes the arrays as they are, checks them, and derives what was not given.
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(positions), nameof(indices), nameof(normals))]
    private void Assign(Vector3[] positions, int[] indices, Vector3[]? normals, Color[]? colors, Vector2[]? texCoords)
    {
        this.positions = positions;
        this.indices = indices;
        this.normals = normals ?? new Vector3[positions.Length];
        this.colors = colors;
        this.texCoords = texCoords;
        Validate();
        if (normals == null) RecalculateNormalsCore();
        RecalculateBoundsCore();
    }

    /// <summary>Sets one colour on every vertex.</summary>
    public void SetColor(Color color)
    {
        CheckWritable();
        OwnArrays();
        colors ??= new Color[VertexCount];
        Array.Fill(colors, color);
        Version++;
    }

    /// <summary>Call after changing the arrays in place: recomputes the bounds and bumps <see cref="Version"/>.</summary>
    public void MarkChanged()
    {
        CheckWritable();
        OwnArrays();
        RecalculateBoundsCore();
        Version++;
    }

    /// <summary>Recomputes smooth normals: each vertex gets the area-weighted mean of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        CheckWritable();
        OwnArrays();
        RecalculateNormalsCore();
        Version++;
    }

    /// <summary>A writable deep copy (blend shapes included, their delta arrays shared).</summary>
    public Mesh Clone(string? name = null)
    {
        var copy = new Mesh((Vector3[])positions.Clone(), (int[])indices.Clone(), (Vector3[])normals.Clone(),
            (Color[]?)colors?.Clone(), (Vector2[]?)texCoords?.Clone(), name ?? Name);
        if (blendShapes != null) copy.blendShapes = [.. blendShapes];
        return copy;
    }

    /// <summary>
    /// Makes this mesh (a skinned mesh's morph target, being reused) a copy of <paramref name="source"/>'s
    /// triangles, colours and texture coordinates, keeping its own arrays; false, changing nothing,
    /// when the vertex counts or the kinds of vertex data differ.
    /// </summary>
    internal bool TryRebase(Mesh source, string name)
    {
        if (source.VertexCount != VertexCount || (source.colors == null) != (colors == null) || (source.texCoords == null) != (texCoords == null)) return false;
        indices = source.indices;
        if (source.colors != null) Array.Copy(source.colors, colors!, source.colors.Length);
        if (source.texCoords != null) Array.Copy(source.texCoords, texCoords!, source.texCoords.Length);
        Name = name;
        Version++;
        return true;
    }

    /// <summary>Bumps the version of a mesh whose arrays its owner rewrote (the morph of a skinned mesh).</summary>
    internal void Touch(Bounds bounds)
    {
        Bounds = bounds;
        Version++;
    }

    internal static void ComputeNormals(ReadOnlySpan<Vector3> p, ReadOnlySpan<int> idx, Span<Vector3> n)
    {
        n.Clear();
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]); // length = twice the area: area weighting for free
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
    }

    private void RecalculateNormalsCore() => ComputeNormals(positions, indices, normals);

    private void RecalculateBoundsCore() => Bounds = Bounds.FromPoints(positions);

    private void OwnArrays()
    {
        if (!borrowedArrays) return;
        positions = (Vector3[])positions.Clone();
        normals = (Vector3[])normals.Clone();
        colors = (Color[]?)colors?.Clone();
        texCoords = (Vector2[]?)texCoords?.Clone();
        indices = (int[])indices.Clone();
        borrowedArrays = false;
    }

    private void CheckWritable()
    {
        if (IsShared) throw new InvalidOperationException($"'{Name}' is a shared mesh; clone it before changing it.");
    }

    private void Validate()
    {
        int n = positions.Length;
        if (n > MaxVertices) throw new ArgumentException($"'{Name}' has {n} vertices; a mesh holds at most {MaxVertices}.");
        if (normals.Length != n) throw new ArgumentException($"'{Name}': {normals.Length} normals for {n} positions.");
        if (colors != null && colors.Length != n) throw new ArgumentException($"'{Name}': {colors.Length} colours for {n} positions.");
        if (texCoords != null && texCoords.Length != n) throw new ArgumentException($"'{Name}': {texCoords.Length} texture coordinates for {n} positions.");
        if (indices.Length % 3 != 0) throw new ArgumentException($"'{Name}': {indices.Length} indices is not a whole number of triangles.");
        foreach (int i in indices)
        {
            if ((uint)i >= (uint)n) throw new ArgumentException($"'{Name}': index {i} is out of range for {n} vertices.");
        }
    }
}

/// <summary>A named morph target of a <see cref="Mesh"/>: per-vertex offsets reached at weight 100.</summary>
public sealed class BlendShape
{
    internal BlendShape(string name, Vector3[] positionDeltas, Vector3[]? normalDeltas)
    {
        Name = name;
        PositionDeltas = positionDeltas;
        NormalDeltas = normalDeltas;
        foreach (var d in positionDeltas)
        {
            DeltaMin = Vector3.Min(DeltaMin, d);
            DeltaMax = Vector3.Max(DeltaMax, d);
        }
    }

    /// <summary>The smallest delta on each axis, at most 0 (bounds a morph without computing it).</summary>
    public Vector3 DeltaMin { get; }

    /// <summary>The largest delta on each axis, at least 0.</summary>
    public Vector3 DeltaMax { get; }

    /// <summary>The shape's name.</summary>
    public string Name { get; }

    /// <summary>Offset of each vertex at full weight (read only: the bounds of morphs rely on it).</summary>
    public Vector3[] PositionDeltas { get; }

    /// <summary>Offset of each normal at full weight; null to recompute normals from the morphed positions.</summary>
    public Vector3[]? NormalDeltas { get; }
}
