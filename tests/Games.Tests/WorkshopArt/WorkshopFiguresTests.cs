/*
 * Checks that the figures and toys built for the workshop have what the game code drives: animator
 * parameters, clip events, blend shapes, eyes and limbs. Some tests inspect a whole level through
 * the harness. The customer test instead builds one figure and one plush toy in a bare scene,
 * plays the turn and then the grab, and records the figure's pose at the moment an event fires.
 * Content must be registered before WorkshopContent.Current is read, so the tests without a
 * harness register it themselves.
 */
using System.Numerics;
using Tarvelock.Engine.Animation;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;
using Tarvelock.Games.Scenes.Art;
using Tarvelock.Games.Scenes.WorkshopArt;
using Tarvelock.Games.Stations;
using Tarvelock.Games.Tests.Workshop;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games.Tests.WorkshopArt;

/// <summary>Every toy kind and customer the scene builds carries the parameters, events and shapes its components drive.</summary>
public class WorkshopFiguresTests
{
    /// <summary>
    /// The function names that the customers' clips must fire between them, whichever state's clip
    /// holds them.
    /// </summary>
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
            // Events are pooled over the controller's states, so this proves that they exist but
            // not their order or timing; the test of a single customer covers those.
            var fired = controller.States.SelectMany(s => s.Clip.Events).Select(e => e.FunctionName).ToHashSet();
            var missing = CustomerEvents.Where(e => !fired.Contains(e)).ToList();
            Assert.True(missing.Count == 0, $"{customer.Name} never fires {string.Join(", ", missing)}");
        }
        var looks = WorkshopContent.Current.Customers.Select(CustomerFigures.Describe).ToList();
        Assert.True(looks.Select(d => d.Silhouette).Distinct().Count() >= 3, "at least three different silhouettes");
        // The Customer component rotates the whole figure, so a clip that turned the body as well
        // would add a second rotation.
        Assert.All(looks, d => Assert.False(d.TurnsBody, $"{d.Name}: the customer turns the whole figure itself"));
    }

    [Fact]
    public void ALevelPutsOnTheLimbsOfTheCustomerItShowsAndOfNoOther()
    {
        using var w = new WorkshopHarness(toy: 1);
        var shown = w.Manager.CurrentCustomer!;
        Assert.NotNull(shown.GetComponent<FigureRig>());
        Assert.NotNull(shown.GetComponent<Customer>()!.handMiddle);
        // Limbs are put on only for the customer on show. The others stay bare, and a FigureRig on
        // one of them means building work spent on a figure nobody sees.
        Assert.All(w.Manager.customers.Where(c => c != shown), c => Assert.Null(c.GetComponent<FigureRig>()));
        // Of the balloons, only the one on the pump has its rope's coil, string and bow.
        foreach (var toy in w.Manager.balloons.Where(b => b.GetComponent<Balloon>() != null))
        {
            // The rope's children are counted: coil, string and bow make 3 on the active balloon,
            // and an inactive one must have 0. Toys without a Balloon component are filtered out
            // above.
            int parts = toy.GetComponentInChildren<BalloonRope>(true)!.Transform.ChildCount;
            Assert.True(toy.ActiveSelf ? parts == 3 : parts == 0, $"{toy.Name}: {parts} rope parts");
        }
    }

    /// <summary>
    /// Supplies the ids for the theory below. It runs outside any test body, so it needs a host and
    /// registered content of its own, and a customer added to the content is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> CustomerIds()
    {
        using var test = new TestHost();
        GameContent.RegisterAll();
        var data = new TheoryData<string>();
        foreach (var c in WorkshopContent.Current.Customers) data.Add(c.Id);
        return data;
    }

    /// <summary>
    /// A customer alone in the shop with the finished toy on the counter: its clips' events come in
    /// the order the customer needs and where the figure is: facing the player when the wish shows,
    /// the hand at the toy when it closes, turned away before it walks, and out of the door before
    /// the level reloads (4 s after Continue).
    /// </summary>
    [Theory]
    [MemberData(nameof(CustomerIds))]
    public void ACustomersEventsComeWhereItsFigureIs(string id)
    {
        using var test = new TestHost();
        GameContent.RegisterAll();
        GameObject figure = null!, toy = null!;
        test.LoadScene(scene =>
        {
            var root = new GameObject("Shop").Transform;
            var content = WorkshopContent.Current;
            figure = ShopRoom.BuildCustomer(content.Customers.First(c => c.Id == id), root);
            toy = ToyModels.BuildShopToy(content.Toys.First(t => t.Kind == ToyKind.Plush), root, ShopRoom.CounterSpot);
            // The log sits on the same object as the Customer, so the clip events reach both. The
            // figure is switched on last, when its parts and the toy are in place.
            figure.AddComponent<EventLog>();
            toy.SetActive(true);
            figure.SetActive(true);
        });
        var customer = figure.GetComponent<Customer>()!;
        var log = figure.GetComponent<EventLog>()!;
        // Position, rotation and hand are copied when the event fires. Reading them after the
        // steps below would give only the final pose.
        log.Watch = (name, go) => log.Seen.Add((name, go.Transform.Position, go.Transform.Rotation, customer.handMiddle.Position));
        test.Step();

        customer.TurnRight();
        test.Host.StepSeconds(2f);
        // Comparing the whole sequence catches a missing, repeated or swapped event, and makes
        // sure that index 1 below is the end of the turn.
        Assert.Equal([WorkshopAnimator.TURN_RIGHT_START, WorkshopAnimator.TURN_RIGHT_END], log.Seen.Select(e => e.Name));
        var end = log.Seen[1];
        Assert.True(Vector3.Distance(ShopRoom.CustomerAtCounter, end.Position) < 0.05f, $"{id} shows its wish at {end.Position}, short of the counter");
        Assert.True(Rotations.Angle(Rotations.Euler(0f, 180f, 0f), end.Rotation) < 3f, $"{id} shows its wish before it faces the player");
        // The root may face the right way while the body inside it does not, so their world
        // rotations are compared too.
        var body = figure.GetComponent<FigureRig>()!.Body!;
        Assert.True(Rotations.Angle(figure.Transform.Rotation, body.Rotation) < 1f, $"{id}'s body does not face the way the customer turned");

        // Emptying the log makes the grab's events start at index 0: hand closing, turn, then
        // walk.
        log.Seen.Clear();
        customer.Grab();
        test.Host.StepSeconds(4f);
        Assert.Equal([WorkshopAnimator.ON_GRAB, WorkshopAnimator.GRAB_TURN_LEFT_START, WorkshopAnimator.GRAB_WALK_START], log.Seen.Select(e => e.Name));
        Assert.True(Vector3.Distance(ShopRoom.GrabPoint, log.Seen[0].Hand) < 0.12f, $"{id}'s hand closes {Vector3.Distance(ShopRoom.GrabPoint, log.Seen[0].Hand):0.00} from the toy");
        Assert.True(Rotations.Angle(Rotations.Euler(0f, 90f, 0f), log.Seen[2].Rotation) < 5f, $"{id} walks off before it has turned away");
        Assert.Same(customer.handMiddle, toy.Transform.Parent);
        // The dot product measures how far the figure is past the door along WallOut. Movement
        // sideways along the wall adds nothing, and a negative value means it is still inside.
        float outside = Vector3.Dot(figure.Transform.Position - (ShopRoom.Origin + ShopRoom.DoorCentre), ShopRoom.WallOut);
        Assert.True(outside > 0.4f, $"{id} is still inside the shop ({outside:0.00} past the door) when the level reloads");
    }

    /// <summary>Receives the customer's animation events alongside it.</summary>
    private sealed class EventLog : Component
    {
        public readonly List<(string Name, Vector3 Position, Quaternion Rotation, Vector3 Hand)> Seen = new();
        /// <summary>
        /// Until this is set, events are dropped without an error.
        /// </summary>
        public Action<string, GameObject>? Watch;
        private void Note(string name) => Watch?.Invoke(name, GameObject);
        /// <summary>
        /// No code here calls these five methods: the clip events find them by function name, so
        /// renaming one would leave its event out of the log.
        /// </summary>
        public void TurnRightStart() => Note(WorkshopAnimator.TURN_RIGHT_START);
        public void TurnRightEnd() => Note(WorkshopAnimator.TURN_RIGHT_END);
        public void OnGrab() => Note(WorkshopAnimator.ON_GRAB);
        public void GrabTurnLeftStart() => Note(WorkshopAnimator.GRAB_TURN_LEFT_START);
        public void GrabWalkStart() => Note(WorkshopAnimator.GRAB_WALK_START);
    }

    [Fact]
    public void EveryToyKindHasItsBlendShapesEyesAndScrubbedScarfOrRope()
    {
        using var w = new WorkshopHarness();
        var kinds = Tarvelock.Games.Workshop.WorkshopContent.Current.Toys;
        Assert.Equal(kinds.Count, w.Manager.balloons.Length);
        // One index serves the content's toys, the manager's balloons and its scarfs, so the three
        // must keep the same order.
        for (int i = 0; i < kinds.Count; i++)
        {
            var toy = w.Manager.balloons[i];
            var mesh = toy.GetComponentInChildren<SkinnedMesh>(true);
            Assert.True(mesh != null, $"{kinds[i].Id} has no skinned mesh");
            // A Toy component marks a plush toy, which needs one blend shape, its eyes and a
            // scarf. Anything else must be a Balloon, with two shapes and a rope.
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

    /// <summary>
    /// True only if an animator at or below the object, active or not, has a float parameter named
    /// PARAM. A missing animator, controller or parameter gives null, which fails the pattern and
    /// returns false, as does a parameter of another type.
    /// </summary>
    private static bool Scrubbed(GameObject go) =>
        go.GetComponentInChildren<Animator>(true)?.Controller?.GetParameter(WorkshopAnimator.PARAM) is { Type: AnimatorParameterType.Float };
}
