/*
 * Checks the geometry that MeshFactory and MeshKit produce, and who owns the arrays behind it.
 * Make maps a shape name to a small mesh, so one theory can run the same geometric rules over many
 * shapes. The later tests cover sharing: equal factory calls return one locked mesh, while equal
 * kits return separate meshes that use the same arrays until one is changed. There Assert.Same
 * compares identity and Assert.Equal compares contents, and the difference is the point of those
 * tests.
 */
using System.Numerics;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;

namespace Tarvelock.Engine.Tests.Rendering;

public class MeshFactoryTests
{
    /// <summary>
    /// Only shapes whose surface faces away from the centre of their bounds belong here. A torus
    /// has normals that point inward around its hole, and a plane or quad contains its own centre,
    /// which would make the dot product zero.
    /// </summary>
    public static TheoryData<string> ClosedShapes => new()
    {
        "box", "sphere", "sphere-flat", "capsule", "cylinder", "cylinder-flat", "cone", "cone-flat",
    };

    /// <summary>
    /// The segment counts matter to the expected bounds, so a change here can break
    /// BoundsAreCentredAndSized. An unknown name throws instead of testing nothing.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "box" => MeshFactory.Box(new Vector3(1f, 2f, 3f)),
        "sphere" => MeshFactory.Sphere(0.5f, 12, 8),
        "sphere-flat" => MeshFactory.Sphere(0.5f, 12, 8, flat: true),
        "capsule" => MeshFactory.Capsule(0.25f, 1.5f, 12),
        "cylinder" => MeshFactory.Cylinder(0.5f, 2f, 10),
        "cylinder-flat" => MeshFactory.Cylinder(0.5f, 2f, 10, flat: true),
        "cone" => MeshFactory.Cone(0.5f, 1f, 10),
        "cone-flat" => MeshFactory.Cone(0.5f, 1f, 10, flat: true),
        "torus" => MeshFactory.Torus(0.5f, 0.15f, 16, 8),
        "plane" => MeshFactory.Plane(2f, 3f, 4),
        "quad" => MeshFactory.Quad(1f, 2f),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    [InlineData("torus")]
    [InlineData("plane")]
    [InlineData("quad")]
    public void TrianglesAreValidAndWindClockwiseFromTheSideTheirNormalsFace(string shape)
    {
        var m = Make(shape);
        Assert.True(m.TriangleCount > 0);
        Assert.Equal(m.VertexCount, m.Normals.Length);
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.VertexCount - 1));
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 3));
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            // With x right, y up and z ahead, this product points to the side from which a, b, c
            // run clockwise. For (0,0,0), (0,1,0), (1,0,0) it is (0,0,-1), towards a viewer who
            // looks along +z.
            var face = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
            Assert.True(face.LengthSquared() > 0f, $"{shape}: triangle {t / 3} is degenerate");
            // The three normals are summed because on a smooth shape they differ, and only their
            // common direction has to agree with the face.
            Assert.True(Vector3.Dot(face, m.Normals[a] + m.Normals[b] + m.Normals[c]) > 0f, $"{shape}: triangle {t / 3} winds against its normals");
        }
    }

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void NormalsAndFacesOfConvexShapesPointAwayFromTheCentre(string shape)
    {
        var m = Make(shape);
        var centre = m.Bounds.Center;
        for (int i = 0; i < m.VertexCount; i++)
            Assert.True(Vector3.Dot(m.Normals[i], m.Positions[i] - centre) > 0f, $"{shape}: vertex {i} normal {m.Normals[i]} points inward");
        // The faces are checked apart from the normals, each from its own middle, because correct
        // normals do not prove correct winding.
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Positions[m.Indices[t]];
            var face = Vector3.Cross(m.Positions[m.Indices[t + 1]] - a, m.Positions[m.Indices[t + 2]] - a);
            var mid = (a + m.Positions[m.Indices[t + 1]] + m.Positions[m.Indices[t + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, mid - centre) > 0f, $"{shape}: triangle {t / 3} faces inward");
        }
    }

    [Fact]
    public void TorusNormalsPointAwayFromTheTubesCentreLine()
    {
        var m = MeshFactory.Torus(0.5f, 0.15f, 16, 8);
        for (int i = 0; i < m.VertexCount; i++)
        {
            var p = m.Positions[i];
            // The nearest point on the ring through the middle of the tube. For p = (0.35, 0, 0)
            // it is (0.5, 0, 0), so the normal there must point towards the axis. The hole keeps p
            // off the axis, so Normalize never gets a zero vector.
            var ring = Vector3.Normalize(new Vector3(p.X, 0f, p.Z)) * 0.5f;
            Assert.True(Vector3.Dot(m.Normals[i], p - ring) > 0f, $"vertex {i}");
        }
    }

    /// <summary>
    /// The numbers are half sizes. The cylinder is narrower along z because its 10 segments put no
    /// vertex on that axis: the nearest are 18 degrees off, and 0.5 × cos 18° = 0.47553. The 12
    /// segments of sphere and capsule do reach both axes.
    /// </summary>
    [Theory]
    [InlineData("box", 0.5f, 1f, 1.5f)]
    [InlineData("sphere", 0.5f, 0.5f, 0.5f)]
    [InlineData("capsule", 0.25f, 0.75f, 0.25f)]
    [InlineData("cylinder", 0.5f, 1f, 0.47553f)]
    [InlineData("plane", 1f, 0f, 1.5f)]
    [InlineData("quad", 0.5f, 1f, 0f)]
    public void BoundsAreCentredAndSized(string shape, float x, float y, float z)
    {
        var b = Make(shape).Bounds;
        Assert.Equal(0f, b.Center.Length(), 3);
        Assert.Equal(x, b.Extents.X, 3);
        Assert.Equal(y, b.Extents.Y, 3);
        Assert.Equal(z, b.Extents.Z, 3);
    }

    [Fact]
    public void PlaneFacesUpAndQuadFacesTheCameraLookingAlongZ()
    {
        Assert.All(MeshFactory.Plane().Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(MeshFactory.Quad().Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void FlatShapesGiveEachTriangleItsOwnVerticesWithTheFaceNormal()
    {
        var m = MeshFactory.Sphere(1f, 8, 6, flat: true);
        Assert.Equal(m.Indices.Length, m.VertexCount);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            // Positions are read by t itself and not through Indices, so triangle 2 is expected to
            // own vertices 6, 7 and 8 in that order.
            var a = m.Positions[t];
            var face = Vector3.Normalize(Vector3.Cross(m.Positions[t + 1] - a, m.Positions[t + 2] - a));
            for (int c = 0; c < 3; c++) Assert.Equal(1f, Vector3.Dot(face, m.Normals[t + c]), 4);
        }
    }

    [Fact]
    public void SameParametersGiveTheSameSharedMeshWhichRefusesChanges()
    {
        var a = MeshFactory.Sphere(0.7f, 9, 7);
        Assert.Same(a, MeshFactory.Sphere(0.7f, 9, 7));
        // Shading and segment count are part of what identifies a shared mesh, so a change in
        // either must give another one.
        Assert.NotSame(a, MeshFactory.Sphere(0.7f, 9, 7, flat: true));
        Assert.NotSame(a, MeshFactory.Sphere(0.7f, 10, 7));
        Assert.True(a.IsShared);
        Assert.Throws<InvalidOperationException>(() => a.SetColor(Color.Red));
        var copy = a.Clone();
        copy.SetColor(Color.Red);
        Assert.False(copy.IsShared);
        // Still null, so neither the refused call nor the painted clone has touched the shared
        // mesh.
        Assert.Null(a.Colors);
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(100000, 100000)]
    public void OutOfRangeSegmentCountsAreClampedInsteadOfFailing(int segments, int rings)
    {
        // The counts must be limited before they are multiplied: 100000 × 100000 does not even fit
        // an int. At the low end there must still be a solid with at least 8 vertices.
        var m = MeshFactory.Sphere(1f, segments, rings);
        Assert.InRange(m.VertexCount, 8, Mesh.MaxVertices);
    }

    [Fact]
    public void MergeMovesPaintsAndConcatenatesTheParts()
    {
        var box = MeshFactory.Box(1f);
        var sphere = MeshFactory.Sphere(0.5f, 8, 6);
        // Each part has a mesh, a matrix and an optional colour. Matrices apply from left to
        // right, so the sphere first doubles to radius 1 and then moves to x 3. In the other order
        // it would end up at x 6.
        var merged = MeshFactory.Merge(
            (box, Matrix4x4.CreateTranslation(0, 1, 0), Color.Red),
            (sphere, Matrix4x4.CreateScale(2f) * Matrix4x4.CreateTranslation(3, 0, 0), null));

        Assert.Equal(box.VertexCount + sphere.VertexCount, merged.VertexCount);
        Assert.Equal(box.Indices.Length + sphere.Indices.Length, merged.Indices.Length);
        Assert.All(merged.Indices, i => Assert.InRange(i, 0, merged.VertexCount - 1));
        Assert.Equal(Color.Red, merged.Colors![0]);
        // The parts keep their order, so the sphere's vertices start right after the box's. A part
        // without a colour becomes white once another part has one.
        Assert.Equal(Color.White, merged.Colors[box.VertexCount]);
        // The left edge comes from the box, the lower and near edges from the sphere of radius 1.
        // The right edge below is 3 + 1 = 4.
        Assert.Equal(new Vector3(-0.5f, -1f, -1f), merged.Bounds.Min);
        Assert.Equal(4f, merged.Bounds.Max.X, 4);
        // The sphere's matrix doubles lengths, so its normals have to be brought back to length 1.
        Assert.All(merged.Normals, n => Assert.Equal(1f, n.Length(), 3));
        Assert.False(merged.IsShared);
    }

    [Fact]
    public void MergeWithAMirrorKeepsTrianglesFacingOutward()
    {
        // A mirror reverses the winding, so Merge has to swap the corners of each triangle back.
        var merged = MeshFactory.Merge((MeshFactory.Box(1f), Matrix4x4.CreateScale(-1f, 1f, 1f), null));
        for (int t = 0; t < merged.Indices.Length; t += 3)
        {
            int a = merged.Indices[t], b = merged.Indices[t + 1], c = merged.Indices[t + 2];
            var p = merged.Positions;
            var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            Assert.True(Vector3.Dot(face, merged.Normals[a]) > 0f, $"triangle {t / 3}");
            // The check above would also pass if normals and winding were both turned inward. The
            // box is centred on the origin, so a triangle's middle serves as the outward
            // direction.
            Assert.True(Vector3.Dot(merged.Normals[a], (p[a] + p[b] + p[c]) / 3f) > 0f, $"normal of triangle {t / 3}");
        }
    }

    // A kit of shared shapes with a colour and a place no other test uses, so it is built here first.
    private static MeshKit Kit(Color body, float x = 0.123f) => new MeshKit()
        .Sphere(new Vector3(x, 0.5f, 0f), 0.31f, body, null, 7, 5)
        .Box(new Vector3(0f, -0.2f, 0.05f), new Vector3(0.2f, 0.1f, 0.3f), Color.FromHex("#102030"));

    [Fact]
    public void AKitBuiltAgainSharesTheMergedArraysUntilAMeshIsChanged()
    {
        var first = Kit(Color.FromHex("#A1B2C3")).Build("first")!;
        var second = Kit(Color.FromHex("#A1B2C3")).Build("second")!;
        // The same parts merged by hand: a kit places shapes of unit size, so its radius of 0.31
        // is the 0.5 sphere scaled by 0.62, flat shaded.
        var reference = MeshFactory.Merge(
            (MeshFactory.Sphere(0.5f, 7, 5, flat: true), MeshKit.Place(new Vector3(0.123f, 0.5f, 0f), default, new Vector3(0.62f)), Color.FromHex("#A1B2C3")),
            (MeshFactory.Box(Vector3.One), MeshKit.Place(new Vector3(0f, -0.2f, 0.05f), default, new Vector3(0.2f, 0.1f, 0.3f)), Color.FromHex("#102030")));

        Assert.NotSame(first, second);
        Assert.Equal("second", second.Name);
        // Two mesh objects, one array: the second build reused the merge instead of making it
        // again.
        Assert.Same(first.Positions, second.Positions);
        Assert.Equal(reference.Positions, second.Positions);
        Assert.Equal(reference.Colors, second.Colors);
        Assert.Equal(reference.Indices, second.Indices);
        Assert.False(second.IsShared);

        // Changing one mesh gives it arrays of its own; the other and the next build keep the merge.
        second.SetColor(Color.White);
        Assert.All(second.Colors!, c => Assert.Equal(Color.White, c));
        Assert.Equal(reference.Colors, first.Colors);
        // A third build still has the kit's colours, so the white paint did not reach the arrays
        // kept for later builds.
        Assert.Equal(reference.Colors, Kit(Color.FromHex("#A1B2C3")).Build("third")!.Colors);

        // A kit that differs in one colour or one place is merged on its own.
        Assert.NotSame(first.Colors, Kit(Color.FromHex("#A1B2C4")).Build("other colour")!.Colors);
        Assert.NotSame(first.Positions, Kit(Color.FromHex("#A1B2C3"), 0.124f).Build("other place")!.Positions);
    }

    [Fact]
    public void AKitAddedToAfterItsBuildKeepsEveryPart()
    {
        var kit = Kit(Color.FromHex("#332211"));
        var first = kit.Build("first")!;
        Assert.Equal(2, kit.Count);
        // Building does not use up the parts: the count stays at 2 and the same merge is found
        // again.
        Assert.Same(first.Positions, kit.Build("again")!.Positions);

        kit.Box(new Vector3(1f, 0f, 0f), new Vector3(0.1f), Color.White);
        var grown = kit.Build("grown")!;
        Assert.Equal(3, kit.Count);
        Assert.Equal(first.VertexCount + MeshFactory.Box(Vector3.One).VertexCount, grown.VertexCount);
        // The new box is appended, so the first mesh's vertices must still lead the larger one
        // unchanged.
        Assert.Equal(first.Positions, grown.Positions.Take(first.VertexCount));
    }

    [Fact]
    public void AKitWithAMeshOfItsOwnIsMergedAnewEveryTime()
    {
        Vector2[] outline = [new(-0.3f, 0f), new(0.3f, 0f), new(0.3f, 0.4f), new(-0.3f, 0.4f)];
        var a = new MeshKit().Extrude(outline, 0.1f, Color.White, Matrix4x4.Identity).Build("a")!;
        var b = new MeshKit().Extrude(outline, 0.1f, Color.White, Matrix4x4.Identity).Build("b")!;
        // Both kits have equal input and equal contents, yet the arrays differ, because an
        // extruded outline is not one of the shared shapes.
        Assert.NotSame(a.Positions, b.Positions);
        Assert.Equal(a.Positions, b.Positions);
    }

    [Fact]
    public void ABlendShapeMadeAgainOnASharedMergeIsTheSameShapeAndEachMeshHasItsOwnList()
    {
        Vector3[] Flattened(Mesh m) => m.Positions.Select(p => new Vector3(p.X, p.Y * 0.25f, p.Z)).ToArray();
        var first = Kit(Color.FromHex("#0A0B0C")).Build("first")!;
        var second = Kit(Color.FromHex("#0A0B0C")).Build("second")!;

        // The target holds full positions, while the shape stores offsets from the mesh. A vertex
        // at y 1 has its target at 0.25 and so a delta of -0.75.
        var made = first.AddBlendShapeFromTarget("deflated", Flattened(first));
        var again = second.AddBlendShapeFromTarget("deflated", Flattened(second));
        var other = second.AddBlendShapeFromTarget("squashed", second.Positions.Select(p => p * 0.5f).ToArray());

        // Name, target and underlying arrays all match, so the shape object itself is reused. The
        // counts below show that the lists are not: the second mesh gains a shape that the first
        // does not see.
        Assert.Same(made, again);
        Assert.Equal(1, first.BlendShapeCount);
        Assert.Equal(2, second.BlendShapeCount);
        Assert.NotSame(made, other);
        for (int i = 0; i < first.VertexCount; i++)
            Assert.Equal(Flattened(first)[i] - first.Positions[i], made.PositionDeltas[i]);
    }

    [Fact]
    public void MeshRejectsIndicesOutOfRange()
    {
        // Three vertices allow indices 0 to 2, so 3 is the first invalid one.
        var ex = Assert.Throws<ArgumentException>(() => new Mesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 3]));
        Assert.Contains("out of range", ex.Message);
    }
}
