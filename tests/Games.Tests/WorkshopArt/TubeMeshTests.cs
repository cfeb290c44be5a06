using System.Numerics;
using Tarvelock.Engine.Math;
using Tarvelock.Games.Scenes.WorkshopArt;

namespace Tarvelock.Games.Tests.WorkshopArt;

/// <summary>A hose's tube given back at the end of a level serves the next level's hose as if it were new.</summary>
public class TubeMeshTests
{
    // A make no scene uses, so the parallel suite's levels never take this test's tube.
    private static TubeMesh Take() => TubeMesh.Take(7, 5, new Color(0.1f, 0.2f, 0.3f), new Color(0.4f, 0.5f, 0.6f), 2, "Test tube");

    [Fact]
    public void ATubeGivenBackIsTakenAgainInTheShapeOfANewOne()
    {
        var fresh = new TubeMesh(7, 5, new Color(0.1f, 0.2f, 0.3f), new Color(0.4f, 0.5f, 0.6f), 2, "Test tube");
        var used = Take();
        for (int i = 0; i < used.Rings; i++)
        {
            used.Centres[i] = new Vector3(i * 0.3f, MathF.Sin(i), 1f);
            used.Radii[i] = 0.2f + i * 0.05f;
        }
        used.Rebuild();
        TubeMesh.Give(used);
        TubeMesh.Give(used); // given back twice, still handed out once

        var again = Take();
        Assert.Same(used, again);
        Assert.NotSame(again, Take());
        Assert.Equal(fresh.Centres, again.Centres);
        Assert.Equal(fresh.Radii, again.Radii);
        Assert.Equal(fresh.Mesh.Positions, again.Mesh.Positions);
        Assert.Equal(fresh.Mesh.Normals, again.Mesh.Normals);
        Assert.Equal(fresh.Mesh.Indices, again.Mesh.Indices);
        Assert.Equal(fresh.Mesh.Colors, again.Mesh.Colors);
        Assert.Equal(fresh.Mesh.Bounds, again.Mesh.Bounds);
    }
}
