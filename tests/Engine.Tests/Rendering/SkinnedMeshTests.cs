/*
 * Exercises SkinnedMesh, which blends a mesh's shapes by weight and hands out the result through
 * DrawMesh. Helpers build small meshes with known deltas, and Make puts one on a new object. A
 * test then sets weights and reads DrawMesh, which is where pending weight changes are turned into
 * new vertices. Along the way the tests pin down the version count, the bounds, the normals and
 * the base mesh staying as it was.
 */
using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Rendering;

namespace Tarvelock.Engine.Tests.Rendering;

public class SkinnedMeshTests
{
    /// <summary>A 2 × 2 plane whose shape "lift" raises the +x edge by 1 and "shrink" pulls every vertex to the centre.</summary>
    private static Mesh LiftablePlane()
    {
        // The shapes are added to a clone, so the mesh that MeshFactory returned gains none of
        // them.
        var mesh = MeshFactory.Plane(2f, 2f, 2).Clone("plane");
        // One offset per vertex, in vertex order. These are deltas, so zero means that the vertex
        // stays where it is.
        var lift = mesh.Positions.Select(p => p.X > 0.5f ? Vector3.UnitY : Vector3.Zero).ToArray();
        mesh.AddBlendShape("lift", lift);
        // This overload takes target positions, not offsets: an array of zeros sends each vertex
        // to the origin, where the same array given as deltas would move nothing.
        mesh.AddBlendShapeFromTarget("shrink", new Vector3[mesh.VertexCount]);
        return mesh;
    }

    /// <summary>
    /// The mesh is assigned before a caller sets any weight, because a weight for an index the mesh
    /// does not have is dropped.
    /// </summary>
    private static SkinnedMesh Make(TestHost t, Mesh mesh)
    {
        var skin = new GameObject("toy").AddComponent<SkinnedMesh>();
        skin.SharedMesh = mesh;
        return skin;
    }

    /// <summary>
    /// Weights run from 0 to 100 and act as a percentage of the delta: 50 on a delta of 1 lifts the
    /// edge by 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(50f, 0.5f)]
    [InlineData(100f, 1f)]
    public void WeightMovesVerticesByItsShareOfTheDelta(float weight, float expectedLift)
    {
        using var t = new TestHost();
        var mesh = LiftablePlane();
        var skin = Make(t, mesh);
        skin.SetBlendShapeWeight(0, weight);
        var morphed = skin.DrawMesh!;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            float expected = mesh.Positions[i].X > 0.5f ? expectedLift : 0f;
            Assert.Equal(expected, morphed.Positions[i].Y, 5);
        }
        // The morphed mesh carries bounds of its own, which must grow with the lifted edge.
        Assert.Equal(expectedLift, morphed.Bounds.Max.Y, 5);
        Assert.All(mesh.Positions, p => Assert.Equal(0f, p.Y)); // the base mesh is untouched
    }

    [Fact]
    public void WeightsAreClampedAndBadIndicesOrNaNAreIgnored()
    {
        using var t = new TestHost();
        var skin = Make(t, LiftablePlane());
        Assert.Equal(2, skin.BlendShapeCount);
        Assert.Equal(1, skin.GetBlendShapeIndex("shrink"));
        Assert.Equal(-1, skin.GetBlendShapeIndex("nope"));

        // Out-of-range weights are pulled to the nearest end, so 250 reads back as 100 and −3 as
        // 0.
        skin.SetBlendShapeWeight(0, 250f);
        Assert.Equal(100f, skin.GetBlendShapeWeight(0));
        skin.SetBlendShapeWeight(0, -3f);
        Assert.Equal(0f, skin.GetBlendShapeWeight(0));
        // NaN compares false with both limits, so a plain clamp could let it through; here the
        // stored 0 has to survive it.
        skin.SetBlendShapeWeight(0, float.NaN);
        // Indices past either end are ignored without an exception, and reading index 7 gives 0.
        skin.SetBlendShapeWeight(7, 50f);
        skin.SetBlendShapeWeight(-1, 50f);
        Assert.Equal(0f, skin.GetBlendShapeWeight(0));
        Assert.Equal(0f, skin.GetBlendShapeWeight(7));
    }

    [Fact]
    public void VersionMovesOncePerChangeOfWeights()
    {
        using var t = new TestHost();
        var skin = Make(t, LiftablePlane());
        var morphed = skin.DrawMesh!;
        int v0 = morphed.Version;

        // A read with no weight changed since the last one returns the same mesh object and leaves
        // its version alone.
        Assert.Same(morphed, skin.DrawMesh);
        Assert.Equal(v0, skin.DrawMesh!.Version);

        // Two changes before one read cost a single morph, so the version rises by one and not by
        // two. Morphing inside the setter would break this.
        skin.SetBlendShapeWeight(0, 40f);
        skin.SetBlendShapeWeight(1, 10f);
        Assert.Equal(v0 + 1, skin.DrawMesh!.Version);
        Assert.Equal(v0 + 1, skin.DrawMesh!.Version);

        skin.SetBlendShapeWeight(0, 40f); // same value: nothing to do
        t.Step(3);
        Assert.Equal(v0 + 1, skin.DrawMesh!.Version);

        skin.SetBlendShapeWeight(0, 41f);
        Assert.Equal(v0 + 2, skin.DrawMesh!.Version);
    }

    [Fact]
    public void BoundsFollowTheWeightsBeforeAnyMorphSoCullingSeesAGrownShape()
    {
        using var t = new TestHost();
        var skin = Make(t, LiftablePlane());
        skin.SetBlendShapeWeight(0, 100f);
        // LocalBounds is read before DrawMesh, so it has to come from the weights. If it waited
        // for a morph, a shape that grew into view could be culled by its old size and so not be
        // drawn.
        Assert.Equal(1f, skin.LocalBounds.Max.Y, 5);
        skin.Transform.Position = new Vector3(0, 2, 0);
        // The object stands at y = 2 and the shape reaches 1 above it, which makes 3.
        Assert.Equal(3f, skin.WorldBounds.Max.Y, 5);
        var morphed = skin.DrawMesh!;
        // Both corners lying inside means the whole morphed box does. The bounds may be larger
        // than the mesh but not smaller.
        Assert.True(skin.LocalBounds.Contains(morphed.Bounds.Min) && skin.LocalBounds.Contains(morphed.Bounds.Max));
    }

    [Fact]
    public void NormalsAreRecomputedFromTheMorphedSurface()
    {
        using var t = new TestHost();
        var skin = Make(t, LiftablePlane());
        skin.SetBlendShapeWeight(0, 100f);
        var m = skin.DrawMesh!;
        // The +x half now slopes up: its normals lean towards −x; the flat −x half keeps straight-up normals at its far edge.
        for (int i = 0; i < m.VertexCount; i++)
        {
            Assert.Equal(1f, m.Normals[i].Length(), 4);
            // A rise of 1 over a run of 1 gives a normal near (−0.71, 0.71, 0), so −0.1 is a loose
            // bound that also admits vertices averaged with the flat half.
            if (m.Positions[i].X > 0.5f) Assert.True(m.Normals[i].X < -0.1f, $"vertex {i}: {m.Normals[i]}");
            if (m.Positions[i].X < -0.5f) Assert.Equal(Vector3.UnitY, m.Normals[i]);
        }
    }

    [Fact]
    public void GivenNormalDeltasAreBlendedInstead()
    {
        using var t = new TestHost();
        var mesh = MeshFactory.Quad().Clone();
        // The position deltas are zero, so recomputing from the surface would leave the normals as
        // they were. Adding the tilt to the quad's (0, 0, −1) gives (1, 0, 0) instead.
        var tilt = Enumerable.Repeat(new Vector3(1f, 0f, 1f), mesh.VertexCount).ToArray();
        mesh.AddBlendShape("tilt", new Vector3[mesh.VertexCount], tilt);
        var skin = Make(t, mesh);
        skin.SetBlendShapeWeight(0, 100f);
        Assert.All(skin.DrawMesh!.Normals, n => Assert.Equal(Vector3.UnitX, n));
    }

    [Fact]
    public void CollapsedShapeKeepsUsableNormals()
    {
        using var t = new TestHost();
        var skin = Make(t, LiftablePlane());
        skin.SetBlendShapeWeight(1, 100f); // every vertex at the centre: no faces left to take normals from
        // Normalising a zero-length sum gives NaN, so the morph needs a fallback normal when the
        // triangles have no area.
        Assert.All(skin.DrawMesh!.Normals, n => Assert.False(float.IsNaN(n.X) || n == Vector3.Zero));
    }

    /// <summary>
    /// Two flat quads side by side along x, their shared edge at x = 0 made of separate vertices (a
    /// texture seam); "lift" raises the far +x edge.
    /// </summary>
    private static Mesh SeamedStrip(Engine.Math.Color color, float z)
    {
        var p = new List<Vector3>();
        var idx = new List<int>();
        foreach (var (x0, x1) in new[] { (-1f, 0f), (0f, 1f) })
        {
            // Each quad's indices start at the vertices already present: 0 to 3 for the first, 4
            // to 7 for the second. No index crosses over, so the quads touch at x = 0 without
            // sharing a vertex.
            int a = p.Count;
            p.AddRange([new(x0, 0f, z - 1f), new(x0, 0f, z + 1f), new(x1, 0f, z + 1f), new(x1, 0f, z - 1f)]);
            idx.AddRange([a, a + 1, a + 2, a, a + 2, a + 3]);
        }
        var mesh = new Mesh(p.ToArray(), idx.ToArray(), colors: Enumerable.Repeat(color, p.Count).ToArray(), name: "strip");
        mesh.AddBlendShape("lift", p.Select(v => v.X > 0.5f ? Vector3.UnitY : Vector3.Zero).ToArray());
        return mesh;
    }

    [Fact]
    public void ASkinnedMeshMadeAfterAnotherWasDestroyedMorphsItsOwnMeshWithItsSeamsWelded()
    {
        using var t = new TestHost();
        var red = new Engine.Math.Color(1f, 0f, 0f);
        var blue = new Engine.Math.Color(0f, 0f, 1f);
        // The two strips differ in colour and in z, so data carried over from the first would show
        // up in the second's colours or positions.
        var first = Make(t, SeamedStrip(red, 0f));
        first.SetBlendShapeWeight(0, 100f);
        // Reading DrawMesh forces the first morph to happen before its owner is destroyed.
        _ = first.DrawMesh;
        GameObject.DestroyImmediate(first.GameObject);

        var mesh = SeamedStrip(blue, 5f);
        var skin = Make(t, mesh);
        skin.SetBlendShapeWeight(0, 100f);
        var m = skin.DrawMesh!;
        Assert.Equal(mesh.Indices, m.Indices);
        Assert.All(m.Colors!, c => Assert.Equal(blue, c));
        // The exact comparison includes z, which is centred on 5 here and on 0 in the first strip.
        for (int i = 0; i < m.VertexCount; i++)
            Assert.Equal(mesh.Positions[i] + (mesh.Positions[i].X > 0.5f ? Vector3.UnitY : Vector3.Zero), m.Positions[i]);
        // The seam's two copies of each vertex share one normal, between the flat and the sloping quad's.
        for (int i = 0; i < 4; i++)
        {
            for (int j = 4; j < 8; j++)
            {
                // Only coinciding vertices are compared. These are the pairs 2 and 5, and 3 and 4,
                // all at x = 0.
                if (mesh.Positions[i] != mesh.Positions[j]) continue;
                Assert.Equal(m.Normals[i], m.Normals[j]);
                Assert.True(m.Normals[i].X < -0.1f && m.Normals[i].Y > 0.5f, $"seam normal {m.Normals[i]}");
            }
        }
    }

    [Fact]
    public void AMeshWithoutShapesIsDrawnAsItIs()
    {
        using var t = new TestHost();
        var box = MeshFactory.Box(1f);
        var skin = Make(t, box);
        skin.SetBlendShapeWeight(0, 50f);
        // With no shapes to blend, the assigned mesh itself is handed out instead of a copy, and
        // the weight set above has no slot to land in.
        Assert.Same(box, skin.DrawMesh);
        Assert.Equal(0, skin.BlendShapeCount);
    }
}
