using Tarvelock.Engine.Core;
using Tarvelock.Engine.Rendering;
using Tarvelock.Games.Tests.Workshop;

namespace Tarvelock.Games.Tests.WorkshopArt;

/// <summary>
/// Every level builds the workshop scene anew: what never changes (the shop room, the hose stand,
/// the balloons' strings, the toys' blend shapes) is made once and drawn again, while each level's
/// toys still morph on their own; of the scarves, only the one the level ties is knitted.
/// </summary>
public class WorkshopReloadTests
{
    private sealed record Built(Dictionary<string, Mesh?> Still, List<SkinnedMesh> Toys);

    private static Built Level()
    {
        // A balloon level: the rope of the balloon it shows has its string on.
        using var w = new WorkshopHarness(toy: 1);
        w.Step();
        var renderers = w.Host.Scenes.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<MeshRenderer>(true)).ToList();
        var still = new Dictionary<string, Mesh?>();
        foreach (var name in new[] { "Shop shell", "Shop shelves", "Shop counter", "Shop door", "Hose Stand" })
            still[name] = renderers.Single(r => r.GameObject.Name == name).Mesh;
        var strings = renderers.Where(r => r.GameObject.Name == "String" && r.Transform.Parent?.GameObject.Name == "String Orbit").ToList();
        Assert.NotEmpty(strings);
        for (int i = 0; i < strings.Count; i++) still["Rope string " + i] = strings[i].Mesh;
        var toys = w.Manager.balloons.Select(b => b.GetComponent<SkinnedMesh>()!).ToList();
        return new Built(still, toys);
    }

    [Fact]
    public void ALevelBuiltAgainDrawsTheSameStillMeshesAndBlendShapesButMorphsItsOwnToys()
    {
        var first = Level();
        var second = Level();

        foreach (var (name, mesh) in first.Still)
        {
            Assert.NotNull(mesh);
            Assert.True(ReferenceEquals(mesh, second.Still[name]), $"{name} is made once, not at every load");
        }
        Assert.Equal(first.Toys.Count, second.Toys.Count);
        for (int t = 0; t < first.Toys.Count; t++)
        {
            var a = first.Toys[t].SharedMesh!;
            var b = second.Toys[t].SharedMesh!;
            Assert.True(a.BlendShapeCount > 0, $"{a.Name} has its blend shapes");
            Assert.Equal(a.BlendShapeCount, b.BlendShapeCount);
            // The deltas go with the body's kept positions. The process keeps only so many builds, and
            // the whole suite's scenes can fill that room, so a body built again may have positions of
            // its own: then it has deltas of its own too.
            bool keptBody = ReferenceEquals(a.Positions, b.Positions);
            for (int s = 0; s < a.BlendShapeCount; s++)
            {
                Assert.Equal(a.BlendShapes[s].Name, b.BlendShapes[s].Name);
                Assert.Equal(a.BlendShapes[s].PositionDeltas, b.BlendShapes[s].PositionDeltas);
                if (keptBody)
                    Assert.True(ReferenceEquals(a.BlendShapes[s].PositionDeltas, b.BlendShapes[s].PositionDeltas),
                        $"{a.Name}'s shape {a.BlendShapes[s].Name} is worked out once");
            }

            // Each level's toy is morphed by its own weights, over its own morphed copy.
            var one = first.Toys[t];
            var other = second.Toys[t];
            one.SetBlendShapeWeight(0, 100f);
            other.SetBlendShapeWeight(0, 0f);
            var full = one.DrawMesh!.Positions;
            var empty = other.DrawMesh!.Positions;
            Assert.NotSame(full, empty);
            Assert.Equal(b.Positions, empty);
            Assert.NotEqual(a.Positions, full);
        }
    }

    [Fact]
    public void AScarfIsKnittedWhenItsToyTiesItAndTheOtherKindsScarvesAreNever()
    {
        using var w = new WorkshopHarness(toy: 0);
        static int Pieces(GameObject scarf) => scarf.GetComponentsInChildren<MeshRenderer>(true).Count;
        var bot = new Tarvelock.Games.Workshop.WorkshopBot(burstChance: 0f, videoChance: 0f);
        w.PlayWithBot(bot, () => Tarvelock.Games.Stations.Scarf.instance is { animParam: > 0.2f }, "the scarf being tied");
        var tied = w.Manager.scarfs[w.Manager.toyIndex];
        Assert.Equal(Tarvelock.Games.Scenes.WorkshopArt.ScarfModel.Pieces + 3, Pieces(tied));
        Assert.All(w.Manager.scarfs.Where(s => s != tied), s => Assert.Equal(0, Pieces(s)));
        // Knitted, the pieces wind round the neck as the scarf is tied.
        var first = tied.Transform.Find("Scarf Roll")!.LocalPosition;
        w.StepSeconds(0.5f);
        Assert.NotEqual(first, tied.Transform.Find("Scarf Roll")!.LocalPosition);
    }
}
