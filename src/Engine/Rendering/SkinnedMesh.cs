using System.Numerics;
using Tarvelock.Engine.Core;

namespace Tarvelock.Engine.Rendering;

/// <summary>
/// Draws a mesh morphed by its blend shapes. Weights run from 0 to 100 (clamped); the morph is
/// computed on the CPU only when a weight (or the base mesh) changed, at the moment the mesh is
/// asked for (<see cref="DrawMesh"/>), so a frame that changes nothing costs nothing and the
/// morphed mesh's <see cref="Mesh.Version"/> moves once per change. Normals are blended from the
/// shapes' normal deltas when every weighed shape has them, and recomputed from the morphed
/// positions otherwise (welding seams, keeping hard edges hard).
/// </summary>
public sealed class SkinnedMesh : Renderer
{
    private Mesh? sharedMesh;
    private float[] weights = [];
    private Mesh? morphed;
    private int morphedFromVersion = -1;
    private bool dirty;
    private int[] weldGroup = [];
    private Vector3[] groupNormals = [];
    private bool warnedIndex;

    /// <summary>The base mesh with its blend shapes. Setting it keeps the weights of the shapes it still has.</summary>
    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            if (sharedMesh == value) return;
            sharedMesh = value;
            int count = value?.BlendShapeCount ?? 0;
            if (weights.Length != count) Array.Resize(ref weights, count);
            ReleaseMorphTarget();
            morphedFromVersion = -1;
            dirty = true;
        }
    }

    /// <summary>Number of blend shapes of the base mesh.</summary>
    public int BlendShapeCount => sharedMesh?.BlendShapeCount ?? 0;

    /// <summary>The index of the blend shape named <paramref name="name"/>, or −1.</summary>
    public int GetBlendShapeIndex(string name) => sharedMesh?.GetBlendShapeIndex(name) ?? -1;

    /// <summary>Sets a shape's weight, clamped to [0, 100]. An index out of range or a NaN weight is ignored (logged once).</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        SyncWeightCount();
        if ((uint)index >= (uint)weights.Length || float.IsNaN(weight))
        {
            if (!warnedIndex)
            {
                warnedIndex = true;
                Log.Warning($"{GameObject.Name}: blend shape {index} (weight {weight}) ignored; the mesh has {weights.Length}.");
            }
            return;
        }
        weight = System.Math.Clamp(weight, 0f, 100f);
        if (weights[index] == weight) return;
        weights[index] = weight;
        dirty = true;
    }

    /// <summary>A shape's weight (0 to 100); 0 for an index out of range.</summary>
    public float GetBlendShapeWeight(int index)
    {
        SyncWeightCount();
        return (uint)index < (uint)weights.Length ? weights[index] : 0f;
    }

    /// <summary>The morphed mesh when the base has blend shapes (brought up to date here), else the base mesh.</summary>
    public override Mesh? DrawMesh
    {
        get
        {
            if (sharedMesh == null || sharedMesh.BlendShapeCount == 0) return sharedMesh;
            UpdateMorph();
            return morphed;
        }
    }

    /// <inheritdoc/>
    public override Mesh? BaseMesh => sharedMesh;

    /// <summary>
    /// A box that holds the mesh at the current weights, found without morphing (it may be larger than
    /// the morphed mesh's own box), so culling never hides a shape that grew since it was last drawn.
    /// </summary>
    public override Bounds LocalBounds
    {
        get
        {
            if (sharedMesh == null) return Bounds.Empty;
            var b = sharedMesh.Bounds;
            if (sharedMesh.BlendShapeCount == 0) return b;
            SyncWeightCount();
            Vector3 min = b.Min, max = b.Max;
            var shapes = sharedMesh.BlendShapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                float w = weights[s] * 0.01f;
                min += shapes[s].DeltaMin * w;
                max += shapes[s].DeltaMax * w;
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>Recomputes the morphed mesh now if anything changed since the last time.</summary>
    public void UpdateMorph()
    {
        var mesh = sharedMesh;
        if (mesh == null || mesh.BlendShapeCount == 0) return;
        SyncWeightCount();
        if (morphed != null && !dirty && morphedFromVersion == mesh.Version) return;
        if (morphed == null || morphed.VertexCount != mesh.VertexCount || morphedFromVersion != mesh.Version) CreateMorphTarget(mesh);
        Morph(mesh, morphed!);
        dirty = false;
        morphedFromVersion = mesh.Version;
    }

    private void SyncWeightCount()
    {
        int count = sharedMesh?.BlendShapeCount ?? 0;
        if (weights.Length != count) { Array.Resize(ref weights, count); dirty = true; }
    }

    private void CreateMorphTarget(Mesh mesh)
    {
        ReleaseMorphTarget();
        var spare = MorphTargetPool.Take(mesh);
        if (spare != null)
        {
            morphed = spare.Target;
            weldGroup = spare.WeldGroup;
            groupNormals = spare.GroupNormals;
        }
        else
        {
            morphed = new Mesh((Vector3[])mesh.Positions.Clone(), mesh.Indices, (Vector3[])mesh.Normals.Clone(),
                (Math.Color[]?)mesh.Colors?.Clone(), (Vector2[]?)mesh.TexCoords?.Clone(), MorphTargetPool.NameFor(mesh));
            weldGroup = new int[mesh.VertexCount];
            groupNormals = new Vector3[mesh.VertexCount];
        }
        WeldSeams(mesh, weldGroup);
    }

    /// <summary>
    /// Vertices at the same place with the same base normal (a texture seam) share one normal after
    /// the morph; vertices whose base normals differ (a hard edge) keep theirs apart. Fills each
    /// vertex's group; sorts the vertices by their rounded place and normal in a pooled buffer.
    /// </summary>
    private static void WeldSeams(Mesh mesh, int[] group)
    {
        int n = mesh.VertexCount;
        var keys = System.Buffers.ArrayPool<WeldKey>.Shared.Rent(n);
        try
        {
            var p = mesh.Positions;
            var nn = mesh.Normals;
            for (int i = 0; i < n; i++)
                keys[i] = new WeldKey(Q(p[i].X, 1e4f), Q(p[i].Y, 1e4f), Q(p[i].Z, 1e4f), Q(nn[i].X, 100f), Q(nn[i].Y, 100f), Q(nn[i].Z, 100f), i);
            var sorted = keys.AsSpan(0, n);
            sorted.Sort();
            int g = -1;
            for (int i = 0; i < n; i++)
            {
                if (i == 0 || !sorted[i].SamePlace(sorted[i - 1])) g++;
                group[sorted[i].Vertex] = g;
            }
        }
        finally
        {
            System.Buffers.ArrayPool<WeldKey>.Shared.Return(keys);
        }
    }

    /// <summary>Hands the morph target to the next skinned mesh of the same size.</summary>
    private void ReleaseMorphTarget()
    {
        if (morphed != null) MorphTargetPool.Give(new MorphTargetPool.Spare(morphed, weldGroup, groupNormals));
        morphed = null;
        weldGroup = [];
        groupNormals = [];
    }

    /// <summary>
    /// Registers with the render world. In the window it also readies the morph target now, as the
    /// object is switched on (a level's toy, at its start), so its first draw mid-level neither
    /// allocates nor stalls a frame; headless runs, which never draw, skip it.
    /// </summary>
    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (GameObject.Host.Backend.IsInteractive) UpdateMorph();
    }

    /// <summary>Gives its morph target back for reuse.</summary>
    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        ReleaseMorphTarget();
        morphedFromVersion = -1;
    }

    /// <summary>A vertex's rounded place and normal, ordered so equal ones sort together.</summary>
    private readonly record struct WeldKey(int X, int Y, int Z, int NX, int NY, int NZ, int Vertex) : IComparable<WeldKey>
    {
        public bool SamePlace(in WeldKey o) => X == o.X && Y == o.Y && Z == o.Z && NX == o.NX && NY == o.NY && NZ == o.NZ;

        public int CompareTo(WeldKey o)
        {
            int c = X.CompareTo(o.X);
            if (c == 0) c = Y.CompareTo(o.Y);
            if (c == 0) c = Z.CompareTo(o.Z);
            if (c == 0) c = NX.CompareTo(o.NX);
            if (c == 0) c = NY.CompareTo(o.NY);
            if (c == 0) c = NZ.CompareTo(o.NZ);
            return c;
        }
    }

    private static int Q(float v, float scale) => (int)MathF.Round(v * scale);

    private void Morph(Mesh mesh, Mesh target)
    {
        var basePos = mesh.Positions;
        var pos = target.Positions;
        var nor = target.Normals;
        Array.Copy(basePos, pos, basePos.Length);
        bool blendNormals = true;
        var shapes = mesh.BlendShapes;
        for (int s = 0; s < shapes.Count; s++)
        {
            float w = weights[s] * 0.01f;
            if (w == 0f) continue;
            var d = shapes[s].PositionDeltas;
            for (int i = 0; i < pos.Length; i++) pos[i] += d[i] * w;
            if (shapes[s].NormalDeltas == null) blendNormals = false;
        }
        if (blendNormals)
        {
            Array.Copy(mesh.Normals, nor, nor.Length);
            for (int s = 0; s < shapes.Count; s++)
            {
                float w = weights[s] * 0.01f;
                if (w == 0f) continue;
                var d = shapes[s].NormalDeltas!;
                for (int i = 0; i < nor.Length; i++) nor[i] += d[i] * w;
            }
            for (int i = 0; i < nor.Length; i++)
            {
                float len = nor[i].Length();
                nor[i] = len > 1e-12f ? nor[i] / len : mesh.Normals[i];
            }
        }
        else RecomputeNormals(mesh, pos, nor);
        target.Touch(Bounds.FromPoints(pos));
    }

    private void RecomputeNormals(Mesh mesh, Vector3[] pos, Vector3[] nor)
    {
        Array.Clear(groupNormals);
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            var face = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
            groupNormals[weldGroup[a]] += face;
            groupNormals[weldGroup[b]] += face;
            groupNormals[weldGroup[c]] += face;
        }
        for (int i = 0; i < nor.Length; i++)
        {
            var n = groupNormals[weldGroup[i]];
            float len = n.Length();
            nor[i] = len > 1e-12f ? n / len : mesh.Normals[i];
        }
    }
}
