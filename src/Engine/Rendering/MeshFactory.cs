using System.Collections.Concurrent;
using System.Numerics;
using Tarvelock.Engine.Math;

namespace Tarvelock.Engine.Rendering;

/// <summary>
/// Procedural low-poly meshes, centred on the origin unless said otherwise. Every shape returns a
/// shared, cached mesh: the same parameters give the same <see cref="Mesh"/> instance, which must not
/// be changed (<see cref="Mesh.Clone"/> it first). With <c>flat</c> each triangle gets its own
/// vertices and face normal, for the faceted look; otherwise normals are smooth across the surface
/// and hard only at real edges (a cylinder's rims, a cone's base).
/// Round shapes turn about the y axis and start at +x.
/// </summary>
public static class MeshFactory
{
    private readonly record struct Key(string Kind, float A, float B, float C, int I, int J, bool Flat);

    private static readonly ConcurrentDictionary<Key, Mesh> cache = new();

    /// <summary>Number of meshes in the cache.</summary>
    public static int CachedCount => cache.Count;

    /// <summary>A box of <paramref name="size"/> (always flat: 24 vertices, 12 triangles).</summary>
    public static Mesh Box(Vector3 size) =>
        Cached(new Key("box", MathF.Abs(size.X), MathF.Abs(size.Y), MathF.Abs(size.Z), 0, 0, true), k => BuildBox(new Vector3(k.A, k.B, k.C)));

    /// <summary>A cube with edges of <paramref name="size"/>.</summary>
    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>A sphere of <paramref name="radius"/> with <paramref name="segments"/> around and <paramref name="rings"/> from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 10, bool flat = false) =>
        Cached(new Key("sphere", MathF.Abs(radius), 0, 0, Segs(segments), System.Math.Clamp(rings, 2, 128), flat), k =>
        {
            var profile = new List<ProfilePoint>(k.J + 1);
            for (int i = 0; i <= k.J; i++)
            {
                float phi = MathF.PI * 0.5f - MathF.PI * i / k.J; // +90° (top) to −90°
                float c = MathF.Cos(phi), s = MathF.Sin(phi);
                profile.Add(new ProfilePoint(k.A * c, k.A * s, c, s));
            }
            return Lathe("sphere", profile, k.I);
        });

    /// <summary>
    /// A capsule along y: <paramref name="height"/> is the full length, caps included (at least twice
    /// the radius); <paramref name="segments"/> around, and half as many rings on each cap.
    /// </summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16, bool flat = false) =>
        Cached(new Key("capsule", MathF.Abs(radius), MathF.Abs(height), 0, Segs(segments), 0, flat), k =>
        {
            float r = k.A;
            float half = MathF.Max(0f, k.B * 0.5f - r);
            int capRings = System.Math.Max(2, k.I / 4);
            var profile = new List<ProfilePoint>();
            for (int i = 0; i <= capRings; i++)
            {
                float phi = MathF.PI * 0.5f * (1f - (float)i / capRings);
                profile.Add(new ProfilePoint(r * MathF.Cos(phi), half + r * MathF.Sin(phi), MathF.Cos(phi), MathF.Sin(phi)));
            }
            for (int i = 0; i <= capRings; i++)
            {
                float phi = -MathF.PI * 0.5f * i / capRings;
                profile.Add(new ProfilePoint(r * MathF.Cos(phi), -half + r * MathF.Sin(phi), MathF.Cos(phi), MathF.Sin(phi)));
            }
            return Lathe("capsule", profile, k.I);
        });

    /// <summary>A closed cylinder along y of <paramref name="height"/>, from −height/2 to +height/2.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 16, bool flat = false) =>
        Cached(new Key("cylinder", MathF.Abs(radius), MathF.Abs(height), 0, Segs(segments), 0, flat), k =>
        {
            float r = k.A, h = k.B * 0.5f;
            var profile = new List<ProfilePoint>
            {
                new(0, h, 0, 1), new(r, h, 0, 1),
                new(r, h, 1, 0), new(r, -h, 1, 0),
                new(r, -h, 0, -1), new(0, -h, 0, -1),
            };
            return Lathe("cylinder", profile, k.I);
        });

    /// <summary>A cone along y with its base (<paramref name="radius"/>) at −height/2 and its tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 16, bool flat = false) =>
        Cached(new Key("cone", MathF.Abs(radius), MathF.Abs(height), 0, Segs(segments), 0, flat), k =>
        {
            float r = k.A, h = k.B * 0.5f;
            // The side's normal leans up by the slope: perpendicular to (r, −height) in the profile.
            var n = Vector2.Normalize(new Vector2(k.B, r));
            var profile = new List<ProfilePoint>
            {
                new(0, h, n.X, n.Y), new(r, -h, n.X, n.Y),
                new(r, -h, 0, -1), new(0, -h, 0, -1),
            };
            return Lathe("cone", profile, k.I);
        });

    /// <summary>A ring in the xz plane: <paramref name="major"/> to the tube's centre, tube radius <paramref name="minor"/>.</summary>
    public static Mesh Torus(float major = 0.5f, float minor = 0.15f, int segments = 24, int sides = 12, bool flat = false) =>
        Cached(new Key("torus", MathF.Abs(major), MathF.Abs(minor), 0, Segs(segments), Segs(sides), flat), k =>
        {
            var profile = new List<ProfilePoint>(k.J + 1);
            for (int i = 0; i <= k.J; i++)
            {
                float a = MathF.Tau * i / k.J; // starting at the outer equator, over the top
                float c = MathF.Cos(a), s = MathF.Sin(a);
                profile.Add(new ProfilePoint(k.A + k.B * c, k.B * s, c, s));
            }
            return Lathe("torus", profile, k.I);
        });

    /// <summary>A flat grid in the xz plane facing +y, <paramref name="subdivisions"/> cells along each side.</summary>
    public static Mesh Plane(float width = 1f, float depth = 1f, int subdivisions = 1) =>
        Cached(new Key("plane", MathF.Abs(width), MathF.Abs(depth), 0, System.Math.Clamp(subdivisions, 1, 200), 0, false), k =>
        {
            int n = k.I;
            var b = new Builder("plane");
            for (int z = 0; z <= n; z++)
            {
                for (int x = 0; x <= n; x++)
                {
                    float u = (float)x / n, v = (float)z / n;
                    b.Vertex(new Vector3((u - 0.5f) * k.A, 0, (v - 0.5f) * k.B), Vector3.UnitY, new Vector2(u, v));
                }
            }
            for (int z = 0; z < n; z++)
            {
                for (int x = 0; x < n; x++)
                {
                    int i0 = z * (n + 1) + x;
                    b.Quad(i0, i0 + 1, i0 + n + 2, i0 + n + 1);
                }
            }
            return b.Build();
        });

    /// <summary>A rectangle in the xy plane facing −z (towards a camera that looks along +z at it).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f) =>
        Cached(new Key("quad", MathF.Abs(width), MathF.Abs(height), 0, 0, 0, false), k =>
        {
            var b = new Builder("quad");
            float w = k.A * 0.5f, h = k.B * 0.5f;
            b.Vertex(new Vector3(-w, -h, 0), -Vector3.UnitZ, new Vector2(0, 0));
            b.Vertex(new Vector3(w, -h, 0), -Vector3.UnitZ, new Vector2(1, 0));
            b.Vertex(new Vector3(w, h, 0), -Vector3.UnitZ, new Vector2(1, 1));
            b.Vertex(new Vector3(-w, h, 0), -Vector3.UnitZ, new Vector2(0, 1));
            b.Quad(0, 1, 2, 3);
            return b.Build();
        });

    /// <summary>
    /// One mesh from several, each moved by its matrix (row-vector convention, as
    /// <see cref="Core.Transform.LocalToWorld"/>) and, when a colour is given, painted with it
    /// (otherwise its own vertex colours, or white). A mirroring matrix keeps the faces outward.
    /// The result is a new, writable mesh without blend shapes.
    /// </summary>
    public static Mesh Merge(params (Mesh mesh, Matrix4x4 transform, Color? color)[] parts)
    {
        int vertexCount = 0, indexCount = 0;
        bool anyColor = false, anyUv = false;
        foreach (var (mesh, _, color) in parts)
        {
            vertexCount += mesh.VertexCount;
            indexCount += mesh.Indices.Length;
            anyColor |= color.HasValue || mesh.Colors != null;
            anyUv |= mesh.TexCoords != null;
        }
        if (vertexCount > Mesh.MaxVertices) throw new ArgumentException($"Merging gives {vertexCount} vertices; a mesh holds at most {Mesh.MaxVertices}.");
        var pos = new Vector3[vertexCount];
        var nor = new Vector3[vertexCount];
        var col = anyColor ? new Color[vertexCount] : null;
        var uv = anyUv ? new Vector2[vertexCount] : null;
        var idx = new int[indexCount];
        int vo = 0, io = 0;
        foreach (var (mesh, m, color) in parts)
        {
            Matrix4x4.Invert(m, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                pos[vo + i] = Vector3.Transform(mesh.Positions[i], m);
                var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                float len = n.Length();
                nor[vo + i] = len > 1e-12f ? n / len : mesh.Normals[i];
                if (col != null) col[vo + i] = color ?? (mesh.Colors != null ? mesh.Colors[i] : Color.White);
                if (uv != null && mesh.TexCoords != null) uv[vo + i] = mesh.TexCoords[i];
            }
            bool mirrored = m.GetDeterminant() < 0f;
            var src = mesh.Indices;
            for (int t = 0; t < src.Length; t += 3)
            {
                idx[io + t] = src[t] + vo;
                idx[io + t + 1] = (mirrored ? src[t + 2] : src[t + 1]) + vo;
                idx[io + t + 2] = (mirrored ? src[t + 1] : src[t + 2]) + vo;
            }
            vo += mesh.VertexCount;
            io += src.Length;
        }
        return new Mesh(pos, idx, nor, col, uv, "merged");
    }

    /// <summary>A flat-shaded copy: three vertices of its own per triangle, each with the face's normal.</summary>
    public static Mesh Flatten(Mesh mesh, string? name = null)
    {
        int n = mesh.Indices.Length;
        var pos = new Vector3[n];
        var nor = new Vector3[n];
        var col = mesh.Colors != null ? new Color[n] : null;
        var uv = mesh.TexCoords != null ? new Vector2[n] : null;
        var idx = new int[n];
        for (int t = 0; t < n; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var face = Vector3.Cross(mesh.Positions[mesh.Indices[t + 1]] - a, mesh.Positions[mesh.Indices[t + 2]] - a);
            float len = face.Length();
            face = len > 1e-12f ? face / len : mesh.Normals[mesh.Indices[t]];
            for (int c = 0; c < 3; c++)
            {
                int s = mesh.Indices[t + c];
                pos[t + c] = mesh.Positions[s];
                nor[t + c] = face;
                if (col != null) col[t + c] = mesh.Colors![s];
                if (uv != null) uv[t + c] = mesh.TexCoords![s];
                idx[t + c] = t + c;
            }
        }
        return new Mesh(pos, idx, nor, col, uv, name ?? mesh.Name);
    }

    private static int Segs(int segments) => System.Math.Clamp(segments, 3, 256);

    // Looked up first: the making closure is only made for a shape not made before.
    private static Mesh Cached(Key key, Func<Key, Mesh> build) =>
        cache.TryGetValue(key, out var made) ? made : cache.GetOrAdd(key, k =>
        {
            var mesh = build(k);
            if (k.Flat && k.Kind != "box") mesh = Flatten(mesh);
            mesh.Name = k.Kind;
            mesh.IsShared = true;
            return mesh;
        });

    private static Mesh BuildBox(Vector3 size)
    {
        var b = new Builder("box");
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two in-face axes u, v with u × v = n, so corners in the order (−u−v, +u−v, +u+v, −u+v) wind outward.
            var u = Vector3.Cross(MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            int i0 = b.Count;
            b.Vertex((n - u - v) * h, n, new Vector2(0, 0));
            b.Vertex((n + u - v) * h, n, new Vector2(1, 0));
            b.Vertex((n + u + v) * h, n, new Vector2(1, 1));
            b.Vertex((n - u + v) * h, n, new Vector2(0, 1));
            b.Quad(i0, i0 + 1, i0 + 2, i0 + 3);
        }
        return b.Build();
    }

    /// <summary>A point of a profile turned about the y axis: radius and height, and the normal in that plane.</summary>
    private readonly record struct ProfilePoint(float R, float Y, float NR, float NY);

    /// <summary>Turns a profile (top to bottom) about y into a surface; coincident profile points make hard edges.</summary>
    private static Mesh Lathe(string name, List<ProfilePoint> profile, int segments)
    {
        var b = new Builder(name);
        int cols = segments + 1;
        for (int p = 0; p < profile.Count; p++)
        {
            var pp = profile[p];
            for (int s = 0; s <= segments; s++)
            {
                float a = MathF.Tau * s / segments;
                float c = MathF.Cos(a), sn = MathF.Sin(a);
                b.Vertex(new Vector3(pp.R * c, pp.Y, pp.R * sn), Vector3.Normalize(new Vector3(pp.NR * c, pp.NY, pp.NR * sn)),
                    new Vector2((float)s / segments, 1f - (float)p / (profile.Count - 1)));
            }
        }
        for (int p = 0; p + 1 < profile.Count; p++)
        {
            for (int s = 0; s < segments; s++)
            {
                int i0 = p * cols + s;
                b.Quad(i0, i0 + 1, i0 + cols + 1, i0 + cols);
            }
        }
        return b.Build();
    }

    /// <summary>Collects vertices and triangles; orients each triangle by its vertices' normals and drops degenerate ones.</summary>
    private sealed class Builder(string name)
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<int> indices = new();

        public int Count => positions.Count;

        public void Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
        }

        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            if (face.LengthSquared() < 1e-14f) return;
            // Clockwise from outside in a left-handed world: the cross product points along the normals.
            if (Vector3.Dot(face, normals[a] + normals[b] + normals[c]) < 0f) (b, c) = (c, b);
            indices.Add(a); indices.Add(b); indices.Add(c);
        }

        public Mesh Build() => new([.. positions], [.. indices], [.. normals], null, [.. uvs], name);
    }
}
