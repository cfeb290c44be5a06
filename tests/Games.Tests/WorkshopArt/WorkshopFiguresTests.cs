using Tarvelock.Engine.Animation;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Rendering;
using Tarvelock.Games.Stations;
using Tarvelock.Games.Tests.Workshop;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games.Tests.WorkshopArt;

/// <summary>Every toy kind and customer the scene builds carries the parameters, events and shapes its components drive.</summary>
public class WorkshopFiguresTests
{
    private static readonly string[] CustomerEvents =
        [WorkshopAnimator.TURN_RIGHT_START, WorkshopAnimator.TURN_RIGHT_END, WorkshopAnimator.ON_GRAB, WorkshopAnimator.GRAB_TURN_LEFT_START, WorkshopAnimator.GRAB_WALK_START];

    [Fact]
    public void EveryCustomerHasTheTwoTriggersAndItsClipsFireTheFiveEvents()
    {
        using var w = new WorkshopHarness();
        Assert.True(w.Manager.customers.Length >= 3);
        foreach (var customer in w.Manager.customers)
        {
            var controller = customer.GetComponentInChildren<Animator>(true)?.Controller;
            Assert.True(controller != null, $"{customer.Name} has no animator");
            Assert.True(controller!.HasParameter(WorkshopAnimator.TURN_RIGHT) && controller.HasParameter(WorkshopAnimator.GRAB), customer.Name);
            var fired = controller.States.SelectMany(s => s.Clip.Events).Select(e => e.FunctionName).ToHashSet();
            var missing = CustomerEvents.Where(e => !fired.Contains(e)).ToList();
            Assert.True(missing.Count == 0, $"{customer.Name} never fires {string.Join(", ", missing)}");
        }
    }

    [Fact]
    public void EveryToyKindHasItsBlendShapesEyesAndScrubbedScarfOrRope()
    {
        using var w = new WorkshopHarness();
        var kinds = Tarvelock.Games.Workshop.WorkshopContent.Current.Toys;
        Assert.Equal(kinds.Count, w.Manager.balloons.Length);
        for (int i = 0; i < kinds.Count; i++)
        {
            var toy = w.Manager.balloons[i];
            var mesh = toy.GetComponentInChildren<SkinnedMesh>(true);
            Assert.True(mesh != null, $"{kinds[i].Id} has no skinned mesh");
            if (toy.GetComponent<Toy>() is { } plush)
            {
                Assert.True(mesh!.BlendShapeCount >= 1, $"{kinds[i].Id}: the deflated shape");
                Assert.Equal(kinds[i].Eyes, plush.eyes.Length);
                Assert.True(Scrubbed(w.Manager.scarfs[i]), $"{kinds[i].Id}: the scarf is wound by \"param\"");
            }
            else
            {
                Assert.NotNull(toy.GetComponent<Balloon>());
                Assert.True(mesh!.BlendShapeCount >= 2, $"{kinds[i].Id}: the deflated and the stretched shapes");
                var rope = toy.GetComponentInChildren<BalloonRope>(true);
                Assert.True(rope != null && Scrubbed(rope.GameObject), $"{kinds[i].Id}: the rope is tied by \"param\"");
            }
        }
        Assert.True(Scrubbed(Sucker.instance!.GameObject), "the hose bends by \"param\"");
    }

    private static bool Scrubbed(GameObject go) =>
        go.GetComponentInChildren<Animator>(true)?.Controller?.GetParameter(WorkshopAnimator.PARAM) is { Type: AnimatorParameterType.Float };
}
