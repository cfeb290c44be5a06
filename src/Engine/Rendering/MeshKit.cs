using System.Numerics;
using Tarvelock.Engine.Math;

namespace Tarvelock.Engine.Rendering;

/// <summary>
/// Collects coloured primitives, each placed by position, rotation (Euler degrees) and scale, and
/// merges them into one vertex-coloured mesh: a whole wall, a throne or a figure's arm is then one
/// draw. Shapes are low-poly and flat-shaded for the faceted look.
/// </summary>
public sealed class MeshKit
{
    // The parts while the kit is filled, in an array lent by the pool; after a build that was kept,
    // the kept build's own copy of them, until the kit is added to again.
    private (Mesh mesh, Matrix4x4 transform, Color? color)[] parts = [];
    private int count;
    private (Mesh mesh, Matrix4x4 transform, Color? color)[]? keptParts;
    private Mesh? keptMesh;

    /// <summary>Primitives collected so far.</summary>
    public int Count => keptParts?.Length ?? count;

    /// <summary>Scale, then rotation (Euler degrees, the world's order), then translation, as one matrix.</summary>
    public static Matrix4x4 Place(Vector3 position, Vector3 euler = default, Vector3? scale = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One) *
        Matrix4x4.CreateFromQuaternion(Rotations.Euler(euler.X, euler.Y, euler.Z)) *
        Matrix4x4.CreateTranslation(position);

    /// <summary>Any mesh, placed by <paramref name="transform"/> and painted <paramref name="color"/>.</summary>
    public MeshKit Add(Mesh mesh, Matrix4x4 transform, Color color)
    {
        if (keptParts != null) TakeBackParts();
        if (count == parts.Length) Lend(System.Math.Max(16, count * 2));
        parts[count++] = (mesh, transform, color);
        return this;
    }

    /// <summary>A box centred on <paramref name="center"/>.</summary>
    public MeshKit Box(Vector3 center, Vector3 size, Color color, Vector3 euler = default) =>
        Add(MeshFactory.Box(Vector3.One), Place(center, euler, size), color);

    /// <summary>A cylinder standing on <paramref name="bottom"/> (not centred).</summary>
    public MeshKit Cylinder(Vector3 bottom, float radius, float height, Color color, int segments = 8, Vector3 euler = default, Vector3? squash = null)
    {
        var m = Matrix4x4.CreateTranslation(0, 0.5f, 0) * Matrix4x4.CreateScale(new Vector3(radius * 2f, height, radius * 2f) * (squash ?? Vector3.One)) *
                Matrix4x4.CreateFromQuaternion(Rotations.Euler(euler.X, euler.Y, euler.Z)) * Matrix4x4.CreateTranslation(bottom);
        return Add(MeshFactory.Cylinder(0.5f, 1f, segments, flat: true), m, color);
    }

    /// <summary>A cone standing on its base at <paramref name="bottom"/>.</summary>
    public MeshKit Cone(Vector3 bottom, float radius, float height, Color color, int segments = 8, Vector3 euler = default, Vector3? squash = null)
    {
        var m = Matrix4x4.CreateTranslation(0, 0.5f, 0) * Matrix4x4.CreateScale(new Vector3(radius * 2f, height, radius * 2f) * (squash ?? Vector3.One)) *
                Matrix4x4.CreateFromQuaternion(Rotations.Euler(euler.X, euler.Y, euler.Z)) * Matrix4x4.CreateTranslation(bottom);
        return Add(MeshFactory.Cone(0.5f, 1f, segments, flat: true), m, color);
    }

    /// <summary>A truncated cone (a skirt, a lampshade, a pillar's foot) from <paramref name="bottom"/> up.</summary>
    public MeshKit Frustum(Vector3 bottom, float bottomRadius, float topRadius, float height, Color color, int segments = 8,
        Vector3 euler = default, Vector3? squash = null)
    {
        var m = Matrix4x4.CreateScale(squash ?? Vector3.One) *
                Matrix4x4.CreateFromQuaternion(Rotations.Euler(euler.X, euler.Y, euler.Z)) * Matrix4x4.CreateTranslation(bottom);
        return Add(FrustumMesh(bottomRadius, topRadius, height, segments), m, color);
    }

    /// <summary>A low-poly sphere centred on <paramref name="center"/>, squashed per axis when asked.</summary>
    public MeshKit Sphere(Vector3 center, float radius, Color color, Vector3? squash = null, int segments = 8, int rings = 6, Vector3 euler = default) =>
        Add(MeshFactory.Sphere(0.5f, segments, rings, flat: true), Place(center, euler, (squash ?? Vector3.One) * radius * 2f), color);

    /// <summary>A ring lying in the xz plane around <paramref name="center"/>, turned by <paramref name="euler"/>.</summary>
    public MeshKit Torus(Vector3 center, float major, float minor, Color color, int segments = 12, int sides = 5, Vector3 euler = default) =>
        Add(MeshFactory.Torus(major, minor, segments, sides, flat: true), Place(center, euler), color);

    /// <summary>A flat shape (points in x and y, any winding) extruded <paramref name="depth"/> along z, centred on z = 0.</summary>
    public MeshKit Extrude(ReadOnlySpan<Vector2> outline, float depth, Color color, Matrix4x4 transform) =>
        Add(ExtrudeMesh(outline, depth), transform, color);

    /// <summary>
    /// The parts so far as one mesh (null when there are none). A kit of the shared shapes (every
    /// primitive of this kit) is merged once: an identical kit built again (the same shapes, places
    /// and colours, to the bit) gets a new mesh over the same arrays (see <see cref="Mesh"/>).
    /// </summary>
    public Mesh? Build(string name)
    {
        if (keptParts != null) return Mesh.Borrowing(keptMesh!, name);
        if (count == 0) return null;
        var current = parts.AsSpan(0, count);
        var (kept, keptCopy) = KeptBuilds.Find(current);
        if (kept != null)
        {
            KeepParts(keptCopy!, kept);
            return Mesh.Borrowing(kept, name);
        }
        var made = current.ToArray();
        var mesh = MeshFactory.Merge(made);
        if (KeptBuilds.Keep(made, mesh))
        {
            mesh.IsShared = true;
            KeepParts(made, mesh);
            return Mesh.Borrowing(mesh, name);
        }
        mesh.Name = name;
        return mesh;
    }

    // The kit's parts are now the kept build's copy: the lent array goes back to the pool.
    private void KeepParts((Mesh mesh, Matrix4x4 transform, Color? color)[] copy, Mesh mesh)
    {
        keptParts = copy;
        keptMesh = mesh;
        System.Buffers.ArrayPool<(Mesh, Matrix4x4, Color?)>.Shared.Return(parts, clearArray: true);
        parts = [];
        count = 0;
    }

    // Added to after a kept build: the parts are copied out of the kept build to be added to.
    private void TakeBackParts()
    {
        var copy = keptParts!;
        keptParts = null;
        keptMesh = null;
        Lend(System.Math.Max(16, copy.Length * 2));
        copy.CopyTo(parts, 0);
        count = copy.Length;
    }

    private void Lend(int size)
    {
        var pool = System.Buffers.ArrayPool<(Mesh, Matrix4x4, Color?)>.Shared;
        var bigger = pool.Rent(size);
        parts.AsSpan(0, count).CopyTo(bigger);
        if (parts.Length > 0) pool.Return(parts, clearArray: true);
        parts = bigger;
    }

    private static readonly Dictionary<(float, float, float, int), Mesh> frustums = new();

    /// <summary>A closed truncated cone from y = 0 to <paramref name="height"/>, flat-shaded.</summary>
    public static Mesh FrustumMesh(float bottomRadius, float topRadius, float height, int segments)
    {
        lock (frustums)
        {
            if (frustums.TryGetValue((bottomRadius, topRadius, height, segments), out var cached)) return cached;
            var pos = new List<Vector3>();
            var idx = new List<int>();
            for (int i = 0; i < segments; i++)
            {
                float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
                var b0 = new Vector3(MathF.Cos(a0) * bottomRadius, 0, MathF.Sin(a0) * bottomRadius);
                var b1 = new Vector3(MathF.Cos(a1) * bottomRadius, 0, MathF.Sin(a1) * bottomRadius);
                var t0 = new Vector3(MathF.Cos(a0) * topRadius, height, MathF.Sin(a0) * topRadius);
                var t1 = new Vector3(MathF.Cos(a1) * topRadius, height, MathF.Sin(a1) * topRadius);
                Outward(pos, idx, b0, t0, t1, Vector3.Zero);
                Outward(pos, idx, b0, t1, b1, Vector3.Zero);
                Outward(pos, idx, new Vector3(0, height, 0), t1, t0, new Vector3(0, -1, 0));
                Outward(pos, idx, Vector3.Zero, b0, b1, new Vector3(0, height + 1, 0));
            }
            var mesh = MeshFactory.Flatten(new Mesh([.. pos], [.. idx], name: "frustum"));
            mesh.IsShared = true;
            frustums[(bottomRadius, topRadius, height, segments)] = mesh;
            return mesh;
        }
    }

    /// <summary>Adds a triangle wound so that its face points away from <paramref name="inside"/>.</summary>
    private static void Outward(List<Vector3> pos, List<int> idx, Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
    {
        var face = Vector3.Cross(b - a, c - a);
        if (face.LengthSquared() < 1e-12f) return;
        var centre = (a + b + c) / 3f;
        // A left-handed world winds clockwise from outside: the cross product points out.
        if (Vector3.Dot(face, centre - inside) < 0f) (b, c) = (c, b);
        int i = pos.Count;
        pos.Add(a); pos.Add(b); pos.Add(c);
        idx.Add(i); idx.Add(i + 1); idx.Add(i + 2);
    }

    /// <summary>
    /// A prism from an outline that is star-shaped about its centre (an arch, a banner, a crown):
    /// front and back faces fanned from the centre, sides as quads.
    /// </summary>
    public static Mesh ExtrudeMesh(ReadOnlySpan<Vector2> outline, float depth)
    {
        var pos = new List<Vector3>();
        var idx = new List<int>();
        var centre = Vector2.Zero;
        float area = 0f;
        for (int i = 0; i < outline.Length; i++)
        {
            centre += outline[i];
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        centre /= outline.Length;
        float h = depth * 0.5f;
        for (int i = 0; i < outline.Length; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Length];
            Outward(pos, idx, new Vector3(centre, -h), new Vector3(a, -h), new Vector3(b, -h), new Vector3(centre, h));
            Outward(pos, idx, new Vector3(centre, h), new Vector3(b, h), new Vector3(a, h), new Vector3(centre, -h));
            // The outward side of edge a→b follows from the outline's winding.
            var d = b - a;
            var outward = area > 0f ? new Vector2(d.Y, -d.X) : new Vector2(-d.Y, d.X);
            var inner = new Vector3((a + b) * 0.5f - outward, 0f);
            Outward(pos, idx, new Vector3(a, -h), new Vector3(b, -h), new Vector3(b, h), inner);
            Outward(pos, idx, new Vector3(a, -h), new Vector3(b, h), new Vector3(a, h), inner);
        }
        return MeshFactory.Flatten(new Mesh([.. pos], [.. idx], name: "prism"));
    }

    /// <summary>Points of an arch: a rectangle of <paramref name="width"/> with a half circle on top, from y = 0 to <paramref name="height"/>.</summary>
    public static Vector2[] ArchOutline(float width, float height, int arcSegments = 8)
    {
        float r = width * 0.5f;
        float spring = height - r;
        var pts = new List<Vector2> { new(-r, 0), new(r, 0) };
        for (int i = 0; i <= arcSegments; i++)
        {
            float a = MathF.PI * i / arcSegments;
            pts.Add(new Vector2(MathF.Cos(a) * r, spring + MathF.Sin(a) * r));
        }
        return [.. pts];
    }
}
