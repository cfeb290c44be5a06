using System.Numerics;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;

namespace Tarvelock.Games.Scenes.WorkshopArt;

/// <summary>
/// A flexible tube as one mesh: rings of vertices around a line of centre points, each ring with
/// its own radius, so a hose can be corrugated and bulge. The centres and radii are written in
/// place and <see cref="Rebuild"/> refits the mesh without allocating, so a hose can follow its
/// pose every frame.
/// <para>
/// A level builds its hoses anew every time; <see cref="Take"/> hands out a tube that an earlier
/// level gave back when its hose was destroyed (<see cref="Give"/>), reset to the straight pose a new
/// one has, so a reload makes no new arrays for them. Shared by every host, so the spares are locked.
/// </para>
/// </summary>
internal sealed class TubeMesh
{
    private const int MaxSpares = 16;
    private static readonly List<TubeMesh> spares = new(MaxSpares);

    private readonly int rings;
    private readonly int sides;
    private readonly Color color;
    private readonly Color ridge;
    private readonly int ridgeEvery;
    private readonly Vector3[] positions;
    private readonly Vector3[] normals;
    private readonly float[] cos;
    private readonly float[] sin;

    /// <summary>A tube of <paramref name="rings"/> rings of <paramref name="sides"/> vertices; every <paramref name="ridgeEvery"/>-th ring takes <paramref name="ridge"/>.</summary>
    public TubeMesh(int rings, int sides, Color color, Color ridge, int ridgeEvery, string name)
    {
        this.rings = rings;
        this.sides = sides;
        this.color = color;
        this.ridge = ridge;
        this.ridgeEvery = ridgeEvery;
        Centres = new Vector3[rings];
        Radii = new float[rings];
        positions = new Vector3[rings * sides];
        normals = new Vector3[rings * sides];
        var colors = new Color[rings * sides];
        cos = new float[sides];
        sin = new float[sides];
        for (int s = 0; s < sides; s++)
        {
            cos[s] = MathF.Cos(MathF.Tau * s / sides);
            sin[s] = MathF.Sin(MathF.Tau * s / sides);
        }
        for (int i = 0; i < rings; i++)
        {
            var c = ridgeEvery > 0 && i % ridgeEvery == 0 ? ridge : color;
            for (int s = 0; s < sides; s++) colors[i * sides + s] = c;
        }
        // Two triangles per quad between neighbouring rings; the winding is fixed once the first
        // pose is known (see Rebuild), both orders are kept here.
        var indices = new int[(rings - 1) * sides * 6];
        int k = 0;
        for (int i = 0; i < rings - 1; i++)
        {
            for (int s = 0; s < sides; s++)
            {
                int a = i * sides + s, b = i * sides + (s + 1) % sides;
                int c = a + sides, d = b + sides;
                indices[k++] = a; indices[k++] = c; indices[k++] = b;
                indices[k++] = b; indices[k++] = c; indices[k++] = d;
            }
        }
        PlaceholderPose();
        Mesh = new Mesh(positions, indices, normals, colors, name: name);
        Rebuild();
        // Face the triangles outwards: in a left-handed world the cross product of a front face points out.
        var p = Mesh.Positions;
        var face = Vector3.Cross(p[indices[1]] - p[indices[0]], p[indices[2]] - p[indices[0]]);
        if (Vector3.Dot(face, p[indices[0]] - Centres[0]) < 0f)
        {
            for (int t = 0; t < indices.Length; t += 3) (indices[t + 1], indices[t + 2]) = (indices[t + 2], indices[t + 1]);
            Mesh.MarkChanged();
        }
    }

    /// <summary>A tube as <see cref="TubeMesh(int, int, Color, Color, int, string)"/> makes it: a spare of the same make when one was given back.</summary>
    public static TubeMesh Take(int rings, int sides, Color color, Color ridge, int ridgeEvery, string name)
    {
        lock (spares)
        {
            for (int i = spares.Count - 1; i >= 0; i--)
            {
                var t = spares[i];
                if (t.rings != rings || t.sides != sides || t.color != color || t.ridge != ridge || t.ridgeEvery != ridgeEvery || t.Mesh.Name != name) continue;
                spares.RemoveAt(i);
                t.PlaceholderPose();
                t.Rebuild();
                return t;
            }
        }
        return new TubeMesh(rings, sides, color, ridge, ridgeEvery, name);
    }

    /// <summary>Gives back a tube whose hose was destroyed, for a later level; nothing may draw or change it afterwards.</summary>
    public static void Give(TubeMesh? tube)
    {
        if (tube == null) return;
        lock (spares)
        {
            if (spares.Contains(tube)) return;
            if (spares.Count == MaxSpares) spares.RemoveAt(0);
            spares.Add(tube);
        }
    }

    // A straight pose so the mesh is valid before its owner first poses it.
    private void PlaceholderPose()
    {
        for (int i = 0; i < rings; i++)
        {
            Centres[i] = new Vector3(0f, 0f, i * 0.01f);
            Radii[i] = 0.01f;
        }
    }

    public Mesh Mesh { get; }

    /// <summary>The ring centres, in the mesh's space, from one end to the other.</summary>
    public Vector3[] Centres { get; }

    /// <summary>The radius of each ring.</summary>
    public float[] Radii { get; }

    public int Rings => rings;

    /// <summary>Refits the rings to <see cref="Centres"/> and <see cref="Radii"/>, keeping the tube from twisting (parallel transport).</summary>
    public void Rebuild()
    {
        var tangent = Tangent(0);
        var normal = Vector3.Cross(tangent, MathF.Abs(tangent.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        normal = Vector3.Normalize(normal);
        for (int i = 0; i < rings; i++)
        {
            var t = Tangent(i);
            // Carry the normal along: remove its part along the new tangent.
            normal -= Vector3.Dot(normal, t) * t;
            float len = normal.Length();
            normal = len > 1e-5f ? normal / len : Vector3.Normalize(Vector3.Cross(t, MathF.Abs(t.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
            var binormal = Vector3.Cross(t, normal);
            var centre = Centres[i];
            float r = Radii[i];
            int row = i * sides;
            for (int s = 0; s < sides; s++)
            {
                var n = normal * cos[s] + binormal * sin[s];
                normals[row + s] = n;
                positions[row + s] = centre + n * r;
            }
        }
        Mesh.MarkChanged();
    }

    private Vector3 Tangent(int i)
    {
        var a = Centres[Math.Max(0, i - 1)];
        var b = Centres[Math.Min(rings - 1, i + 1)];
        var d = b - a;
        float len = d.Length();
        return len > 1e-6f ? d / len : Vector3.UnitZ;
    }

    /// <summary>Fills <paramref name="output"/> with points evenly spread (by parameter) along a Catmull-Rom curve through <paramref name="points"/>.</summary>
    public static void SampleThrough(ReadOnlySpan<Vector3> points, Span<Vector3> output)
    {
        int spans = points.Length - 1;
        for (int i = 0; i < output.Length; i++)
        {
            float u = i / (float)(output.Length - 1) * spans;
            int k = Math.Min((int)u, spans - 1);
            float t = u - k;
            var p0 = points[Math.Max(0, k - 1)];
            var p1 = points[k];
            var p2 = points[k + 1];
            var p3 = points[Math.Min(spans, k + 2)];
            float t2 = t * t, t3 = t2 * t;
            output[i] = 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
        }
    }

    /// <summary>A point on the cubic Bézier curve a-b-c-d.</summary>
    public static Vector3 Bezier(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
    {
        float u = 1f - t;
        return u * u * u * a + 3f * u * u * t * b + 3f * u * t * t * c + t * t * t * d;
    }

    /// <summary>Radius of a corrugated hose at ring <paramref name="i"/>: a ridge every few rings.</summary>
    public static float Corrugated(int i, float radius, int period) =>
        radius * (i % period == 0 ? 1.16f : i % period == 1 || i % period == period - 1 ? 1.05f : 0.96f);
}
