/*
 * Checks which trigger events reach the colliders of a pair, and which shapes the overlap queries
 * count as touching. xUnit makes a new instance for each test, so the constructor and Dispose give
 * each one its own host with an empty scene. The event tests place objects by hand, step the host
 * and compare the names an Ear has collected. Events come out of a step, not out of a move, so
 * Step has to run before the ear is read. The overlap queries are asked directly, without a step.
 */
using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Physics;
using Queries = Tarvelock.Engine.Physics.Physics;

namespace Tarvelock.Engine.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly TestHost test = new();

    public TriggerTests() => test.LoadScene(_ => { });

    public void Dispose() => test.Dispose();

    /// <summary>Counts what it hears, in order.</summary>
    private sealed class Ear : Component, ITriggerReceiver
    {
        public readonly List<string> Heard = new();
        public void OnTriggerEnter(Collider other) => Heard.Add("enter " + other.Name);
        public void OnTriggerExit(Collider other) => Heard.Add("exit " + other.Name);
    }

    /// <summary>
    /// The centre lies at half the height, so the feet stand at the given position and the body
    /// reaches 1.8 above it. The kinematic body leaves movement to the test, and without a body the
    /// collider would raise no events.
    /// </summary>
    private static (GameObject Go, Ear Ear) Runner(Vector3 at)
    {
        var go = new GameObject("runner");
        go.Transform.Position = at;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        return (go, go.AddComponent<Ear>());
    }

    private static (BoxCollider Box, Ear Ear) TriggerBox(string name, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return (box, go.AddComponent<Ear>());
    }

    [Fact]
    public void ABodyPassingThroughATriggerEntersOnceAndLeavesOnceAndBothSidesHear()
    {
        var (runner, ear) = Runner(new Vector3(0f, 0f, -3f));
        var (_, wallEar) = TriggerBox("wall", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 0.5f));
        // Sixty moves of 0.1 carry the runner from z -3 to 3. Wall and capsule overlap while z is
        // within 0.25 + 0.3 = 0.55 of zero, which lasts several steps, so a pair that stays
        // together must not enter again.
        for (int i = 0; i < 60; i++)
        {
            runner.Transform.Position += new Vector3(0f, 0f, 0.1f);
            test.Step();
        }
        Assert.Equal(["enter wall", "exit wall"], ear.Heard);
        Assert.Equal(["enter runner", "exit runner"], wallEar.Heard);
    }

    [Fact]
    public void NoBodyMeansNoEventsAndATriggerSwitchedOffEndsItsPairSilently()
    {
        // This sphere overlaps the coin at the origin, but neither has a Rigidbody, so the pair
        // stays unheard.
        var loose = new GameObject("loose");
        loose.AddComponent<SphereCollider>();
        var looseEar = loose.AddComponent<Ear>();
        var (coin, coinEar) = TriggerBox("coin", Vector3.Zero, Vector3.One);
        test.Step(2);
        Assert.Empty(looseEar.Heard);

        var (_, ear) = Runner(Vector3.Zero);
        test.Step();
        Assert.Equal(["enter coin"], ear.Heard);
        coin.GameObject.SetActive(false);
        test.Step(2);
        coin.GameObject.SetActive(true);
        test.Step();
        // The second enter shows that the pair was forgotten while the coin was off, and the
        // missing exit that it ended without an event.
        Assert.Equal(["enter coin", "enter coin"], ear.Heard);
        Assert.Empty(looseEar.Heard);
    }

    /// <summary>
    /// The sideways reach is 0.3 + 0.5 = 0.8, so 0.75 touches and 0.85 does not. Turned by 45
    /// degrees, the box reaches 0.707 towards the body, to x 0.243. In the last case the nearest
    /// box edge is at (0.25, 1.7), which is 0.32 from the cap's centre at (0, 1.5).
    /// </summary>
    public static TheoryData<string, Vector3, Quaternion, bool> CapsuleCases => new()
    {
        // A capsule standing at the origin, radius 0.3, from y 0 to 1.8; boxes of size 1.
        { "box beside the body", new Vector3(0.75f, 0.9f, 0f), Quaternion.Identity, true },
        { "box just out of reach", new Vector3(0.85f, 0.9f, 0f), Quaternion.Identity, false },
        { "box above the head", new Vector3(0f, 2.35f, 0f), Quaternion.Identity, false },
        { "box touching the head's cap", new Vector3(0f, 2.25f, 0f), Quaternion.Identity, true },
        { "box turned so its corner reaches in", new Vector3(0.95f, 0.9f, 0f), Rotations.Euler(0f, 45f, 0f), true },
        { "box off the rounded cap, inside its square corner", new Vector3(0.75f, 2.2f, 0f), Quaternion.Identity, false },
    };

    [Theory]
    [MemberData(nameof(CapsuleCases))]
    public void CapsuleOverlapsBoxesLikeAStandingBody(string what, Vector3 boxAt, Quaternion rotation, bool overlaps)
    {
        var go = new GameObject("body");
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        var found = new List<Collider>();
        Queries.OverlapBox(boxAt, new Vector3(0.5f), rotation, found);
        Assert.True(found.Contains(capsule) == overlaps, what);
    }

    [Fact]
    public void CapsulesMeetSpheresAndCapsulesByTheirSegments()
    {
        var a = new GameObject("a").AddComponent<CapsuleCollider>();
        a.Radius = 0.5f;
        a.Height = 3f; // segment from y -1 to 1
        var found = new List<Collider>();
        // The nearest point of the segment is (0, 1), at a distance of 0.92, less than the radii's
        // sum of 0.95.
        Queries.OverlapSphere(new Vector3(0.9f, 1.2f, 0f), 0.45f, found);
        Assert.Contains(a, found);
        // Here the distance is 1.2 against 1.1. The list still held the capsule, so the query must
        // also drop earlier results.
        Queries.OverlapSphere(new Vector3(0f, 2.2f, 0f), 0.6f, found);
        Assert.DoesNotContain(a, found);

        // A lying capsule across the top of the standing one.
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(0f, 1.9f, 0f);
        b.Transform.Rotation = Rotations.Euler(0f, 0f, 90f);
        var lying = b.AddComponent<CapsuleCollider>();
        lying.Radius = 0.5f;
        lying.Height = 4f;
        lying.IsTrigger = true;
        a.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
        var ear = a.GameObject.AddComponent<Ear>();
        test.Step();
        Assert.Equal(["enter b"], ear.Heard);
        // Raising the lying capsule widens the gap between the segments from 0.9 to 1.1, past the
        // radii's sum of 1.
        b.Transform.Position = new Vector3(0f, 2.1f, 0f);
        test.Step();
        Assert.Equal(["enter b", "exit b"], ear.Heard);
    }
}
