/*
 * Runs the physics system through a real host and checks what balls, boxes and planes do over many
 * frames, what overlap and ray queries return, and that the solver's shortcuts change no result.
 * Most tests place objects with the Ball, Floor and Box helpers, step the shared host, then read
 * poses and velocities back from the transforms and bodies. The two shortcut tests instead run one
 * scripted scene twice, each time in a new host, with a setting off and then on, and compare the
 * recorded poses for exact equality.
 */
using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Physics;
using Queries = Tarvelock.Engine.Physics.Physics;

namespace Tarvelock.Engine.Tests.Physics;

public sealed class PhysicsTests : IDisposable
{
    private readonly TestHost test = new();

    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so the constructor and
    /// Dispose give each one its own host and empty scene.
    /// </summary>
    public PhysicsTests() => test.LoadScene(_ => { });

    public void Dispose() => test.Dispose();

    /// <summary>Moves its object by a fixed step every frame, as game code moves a kinematic body.</summary>
    private sealed class Mover : Component
    {
        public Vector3 Step;
        /// <summary>
        /// The step is added once per update whatever the frame's length, so the distance covered
        /// is Step times the number of frames.
        /// </summary>
        protected internal override void Update() => Transform.Position += Step;
    }

    private static Rigidbody Ball(Vector3 at, float radius = 0.5f, string name = "ball")
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().Radius = radius;
        return go.AddComponent<Rigidbody>();
    }

    /// <summary>
    /// The object stays at the origin, so the surface lies at y = 0 and a ball of radius 0.5 rests
    /// with its centre at 0.5.
    /// </summary>
    private static PlaneCollider Floor()
    {
        var go = new GameObject("floor");
        return go.AddComponent<PlaneCollider>();
    }

    /// <summary>
    /// Size is the full extent, not half of it: a box 1 high at the origin has its top at y = 0.5.
    /// </summary>
    private static BoxCollider Box(Vector3 at, Vector3 size, Quaternion rotation, string name = "box")
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.Transform.Rotation = rotation;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    [Fact]
    public void DroppedBallBouncesALittleThenLiesStillOnTheFloor()
    {
        Floor();
        var ball = Ball(new Vector3(0, 3, 0));

        float lowest = float.MaxValue, reboundPeak = float.MinValue;
        bool touched = false;
        for (int i = 0; i < 180; i++)
        {
            test.Step();
            float y = ball.Transform.Position.Y;
            lowest = MathF.Min(lowest, y);
            // Within 2 cm of the resting height counts as contact. The peak is recorded only after
            // the first contact, so the drop from 3 cannot be taken for a bounce.
            if (y < 0.52f) touched = true;
            else if (touched) reboundPeak = MathF.Max(reboundPeak, y);
        }

        Assert.True(lowest > 0.45f, $"the ball sank to {lowest}");
        Assert.InRange(reboundPeak, 0.53f, 0.8f); // a little bounce, far below the drop height
        Assert.Equal(0.5f, ball.Transform.Position.Y, 2);
        Assert.True(ball.Velocity.Length() < 0.01f, $"still moving at {ball.Velocity}");
        Assert.Equal(0f, ball.Transform.Position.X, 4);
    }

    [Fact]
    public void BallRollsDownATiltedBox()
    {
        const float tilt = 15f;
        var slope = Box(Vector3.Zero, new Vector3(20, 1, 4), Rotations.Euler(0, 0, tilt));
        var up = slope.Transform.Up;
        // Half the box's thickness, the ball's radius and a gap of 1 mm: the ball starts just
        // clear of the surface instead of overlapping it.
        var start = up * (0.5f + 0.25f + 0.001f);
        var ball = Ball(start, 0.25f);

        test.Host.StepSeconds(1f);

        var moved = ball.Transform.Position - start;
        // The cross product lies in the slope, but its sign depends on which way the box tilts, so
        // it is flipped if it points uphill.
        var downhill = Vector3.Normalize(Vector3.Cross(Vector3.UnitZ, up));
        if (downhill.Y > 0) downhill = -downhill;
        float along = Vector3.Dot(moved, downhill);
        // Rolling without slipping accelerates at 5/7 g sin θ (sliding would be g sin θ).
        float rolling = 5f / 7f * 9.81f * MathF.Sin(tilt * Rotations.Deg2Rad);
        // From rest, one second covers half the acceleration. Rolling is about 1.81 here, so some
        // 0.91 units are expected and 0.73 to 1.00 accepted; a sliding ball would cover about 1.27
        // and fail.
        Assert.InRange(along, 0.4f * rolling, 0.55f * rolling);
        Assert.Equal(0.75f, Vector3.Dot(ball.Transform.Position, up), 2); // still on the surface
        // Without slipping, spin times radius equals speed; 10% either way is allowed.
        Assert.InRange(ball.AngularVelocity.Length() * 0.25f, 0.9f * ball.Velocity.Length(), 1.1f * ball.Velocity.Length());
    }

    [Fact]
    public void BallsDroppedOntoEachOtherEndUpSideBySide()
    {
        Floor();
        // The balls start clear of each other, since the centres of touching balls are 1 apart and
        // the closest pair here is about 1.12 apart. The sideways offsets keep them from balancing
        // as a stack.
        var balls = new[]
        {
            Ball(new Vector3(0, 0.5f, 0), name: "a"),
            Ball(new Vector3(0.2f, 1.6f, 0), name: "b"),
            Ball(new Vector3(-0.1f, 2.8f, 0.15f), name: "c"),
        };

        test.Host.StepSeconds(4f);

        for (int i = 0; i < balls.Length; i++)
        {
            var p = balls[i].Transform.Position;
            Assert.True(p.Y > 0.49f, $"{balls[i].Name} sank to {p.Y}");
            for (int j = i + 1; j < balls.Length; j++)
            {
                float d = Vector3.Distance(p, balls[j].Transform.Position);
                // One centimetre of overlap is tolerated. The inner loop starts at i + 1, so each
                // pair is compared once.
                Assert.True(d > 0.99f, $"{balls[i].Name} and {balls[j].Name} overlap: {d}");
            }
        }
    }

    [Fact]
    public void KinematicBodyStaysWhereCodePutsItAndPushesBalls()
    {
        Floor();
        var ball = Ball(new Vector3(0, 0.5f, 0));
        var pusher = Box(new Vector3(-2, 0.5f, 0), Vector3.One, Quaternion.Identity, "pusher");
        var body = pusher.GameObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        pusher.GameObject.AddComponent<Mover>().Step = new Vector3(0.02f, 0, 0);

        test.Step(120); // the box moves 2.4 units to x = 0.4

        // The pusher hangs in the air with no support of its own beyond the floor, so an unchanged
        // height shows that neither gravity nor the contact with the ball moves a kinematic body.
        Assert.Equal(0.5f, pusher.Transform.Position.Y, 5);
        // The box's centre at 0.4, its half width of 0.5 and the ball's radius, less 1 cm: the
        // ball must be past 1.39.
        Assert.True(ball.Transform.Position.X > 0.4f + 0.5f + 0.49f, $"the ball was not pushed: {ball.Transform.Position}");
    }

    [Fact]
    public void SwitchingABodyToKinematicStopsIt()
    {
        var ball = Ball(new Vector3(0, 10, 0));
        // Ten frames of falling give the body a velocity, which the switch to kinematic has to
        // clear.
        test.Step(10);
        ball.IsKinematic = true;
        var held = ball.Transform.Position;

        test.Step(30);

        Assert.Equal(held, ball.Transform.Position);
        Assert.Equal(Vector3.Zero, ball.Velocity);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SwitchedOffFloorLetsTheBallFallThrough(bool disableComponent)
    {
        var floor = Floor();
        var ball = Ball(new Vector3(0, 0.5f, 0));
        test.Step(10);
        // Shows that the floor did hold the ball, so the fall below can only come from switching
        // the floor off. Nothing touches the ball itself; it has to notice that its support is
        // gone.
        Assert.Equal(0.5f, ball.Transform.Position.Y, 2);

        if (disableComponent) floor.Enabled = false;
        else floor.GameObject.SetActive(false);
        test.Step(30);

        Assert.True(ball.Transform.Position.Y < 0f, $"the ball stayed at {ball.Transform.Position.Y}");
    }

    [Fact]
    public void OverlapQueriesFindEnabledCollidersTriggersIncluded()
    {
        var zone = Box(new Vector3(5, 0, 0), new Vector3(2, 2, 2), Quaternion.Identity, "zone");
        zone.IsTrigger = true;
        var coin = new GameObject("coin");
        coin.Transform.Position = new Vector3(0, 0, 5);
        var coinSphere = coin.AddComponent<SphereCollider>();
        coinSphere.IsTrigger = true;
        var results = new List<Collider>();

        // The zone spans x from 4 to 6. A sphere of radius 0.5 at 3.6 reaches 4.1 and overlaps it;
        // from 3.4 it reaches only 3.9.
        Assert.Equal(1, Queries.OverlapSphere(new Vector3(3.6f, 0, 0), 0.5f, results));
        Assert.Same(zone, results[0]);
        Assert.Equal(0, Queries.OverlapSphere(new Vector3(3.4f, 0, 0), 0.5f, results));
        Assert.Equal(0, Queries.OverlapSphere(new Vector3(3.6f, 0, 0), 0.5f, results, includeTriggers: false));

        Assert.Equal(1, Queries.OverlapBox(new Vector3(0, 0, 4.2f), new Vector3(0.5f, 0.5f, 0.5f), results));
        // The list held the zone after the first query, so finding the coin at index 0 shows that
        // a query replaces the old contents.
        Assert.Same(coinSphere, results[0]);
        // Turned 45° the box reaches further along z.
        Assert.Equal(1, Queries.OverlapBox(new Vector3(5, 0, 1.6f), new Vector3(0.5f, 0.5f, 0.5f), Rotations.Euler(0, 45, 0), results));
        // The box argument is a half extent. The zone begins at z = 1: unturned, the box reaches
        // 1.6 - 0.5 = 1.1 and misses; turned by 45°, its corner reaches 1.6 - 0.707 = 0.893 and
        // hits.
        Assert.Equal(0, Queries.OverlapBox(new Vector3(5, 0, 1.6f), new Vector3(0.5f, 0.5f, 0.5f), results));

        zone.Enabled = false;
        Assert.Equal(0, Queries.OverlapSphere(new Vector3(5, 0, 0), 0.5f, results));
    }

    [Fact]
    public void QueriesSeeAStillCollidersNewSettingsAndItsNewPose()
    {
        var coin = new GameObject("coin").AddComponent<SphereCollider>();
        var crate = Box(new Vector3(4, 0, 0), Vector3.One, Quaternion.Identity, "crate");
        var post = new GameObject("post").AddComponent<CapsuleCollider>();
        var results = new List<Collider>();
        // A tiny probe tells whether a shape covers a point. With the post's radius at 0.5 its
        // side is at x = -3.5 and covers the probe at -3.6; at 0.2 the side moves to -3.8, out of
        // the probe's reach of 0.05.
        int Near(float x, float y) => Queries.OverlapSphere(new Vector3(x, y, 0), 0.05f, results);
        // Each query comes near enough for the collider's shape to be worked out, and kept, before the change.
        (Func<int> Query, Action Change, int Before, int After)[] cases =
        [
            (() => Near(0, 0.5f), () => coin.Center = new Vector3(0, -1, 0), 1, 0),
            (() => Near(0, 0.5f), () => coin.Radius = 0.2f, 1, 0),
            (() => Near(4, 0.7f), () => crate.Size = new Vector3(1, 3, 1), 0, 1),
            (() => Near(4, 0.7f), () => crate.Center = new Vector3(0, 0.5f, 0), 0, 1),
            (() => Near(4, 0.7f), () => crate.Transform.Position = new Vector3(4, 0.5f, 0), 0, 1),
            (() => Near(-3.6f, 0), () => post.Radius = 0.2f, 1, 0),
            (() => Near(-4, 0.8f), () => post.Height = 1f, 1, 0),
            (() => Near(-3.6f, 0), () => post.Transform.LocalScale = new Vector3(0.4f, 1, 0.4f), 1, 0),
        ];
        for (int i = 0; i < cases.Length; i++)
        {
            // The cases share three colliders and each changes one of them, so all settings are
            // put back first. Otherwise the second crate case would start with the taller box and
            // its count before the change would be 1.
            coin.Center = Vector3.Zero; coin.Radius = 0.5f;
            crate.Size = Vector3.One; crate.Center = Vector3.Zero; crate.Transform.Position = new Vector3(4, 0, 0);
            post.Radius = 0.5f; post.Height = 2f; post.Transform.Position = new Vector3(-4, 0, 0); post.Transform.LocalScale = Vector3.One;
            Assert.True(cases[i].Query() == cases[i].Before, $"case {i} before the change");
            cases[i].Change();
            Assert.True(cases[i].Query() == cases[i].After, $"case {i} did not see the change");
        }
    }

    [Fact]
    public void RaycastHitsTheNearestSolidCollider()
    {
        Floor();
        var wall = Box(new Vector3(0, 1, 10), new Vector3(4, 2, 1), Quaternion.Identity, "wall");
        var mist = Box(new Vector3(0, 1, 5), new Vector3(4, 2, 1), Quaternion.Identity, "mist");
        mist.IsTrigger = true;

        Assert.True(Queries.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 100f, out var hit));
        Assert.Same(wall, hit.Collider);
        // The wall's near face is at 10 - 0.5 = 9.5. The mist stands in front of it but is a
        // trigger, which a ray passes through unless told otherwise.
        Assert.Equal(9.5f, hit.Distance, 4);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        Assert.True(Queries.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 100f, out hit, includeTriggers: true));
        Assert.Same(mist, hit.Collider);

        // At x = 3 the ray is clear of both boxes, which end at x = 2, so it meets the floor 2
        // below.
        Assert.True(Queries.Raycast(new Vector3(3, 2, 0), new Vector3(0, -1, 0), 5f, out hit));
        Assert.Equal(2f, hit.Distance, 4);
        Assert.False(Queries.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 9f, out _));
    }

    [Fact]
    public void LongFrameIsSubSteppedSoAFastBallDoesNotPassAThinWall()
    {
        Box(new Vector3(0, 0, 3), new Vector3(4, 4, 0.1f), Quaternion.Identity, "wall");
        var ball = Ball(Vector3.Zero, 0.1f);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(0, 0, 30);

        // Taken as one step, a third of a second at speed 30 would carry the ball 10 units,
        // straight over a wall 0.1 thick. More than 40 sub-steps bring that below 0.25 units each
        // on average.
        test.Host.Step(1f / 3f);

        Assert.True(ball.Transform.Position.Z < 3f, $"the ball went through to {ball.Transform.Position.Z}");
        Assert.True(test.Host.FindSystem<PhysicsSystem>()!.LastSubSteps > 40);
    }

    [Fact]
    public void BadInputIsIgnored()
    {
        var ball = Ball(new Vector3(0, 1, 0));
        using var log = Log.Record();

        ball.AddForce(new Vector3(float.NaN, 0, 0));
        ball.Velocity = new Vector3(0, float.PositiveInfinity, 0);
        ball.Mass = -2f;
        test.Step();

        // The refused value leaves the earlier mass in place.
        Assert.Equal(1f, ball.Mass);
        Assert.True(float.IsFinite(ball.Transform.Position.Y));
        // One warning for each of the three bad assignments, and none from the step that follows.
        Assert.Equal(3, log.Messages(LogLevel.Warning).Count());
    }

    /// <summary>
    /// A heap of balls poured into a walled, tilted tray beside a kinematic ball pushed through
    /// them: every pose of every frame, recorded with the broad phase or with the plain search.
    /// </summary>
    private static List<Vector3> PourIntoATray(bool broadPhase)
    {
        // A new host for each run makes both start from the same state, so the broad phase switch
        // is their only difference.
        using var host = new TestHost();
        host.LoadScene(_ => { });
        host.Host.GetSystem<PhysicsSystem>().UseBroadPhase = broadPhase;
        var tilt = Rotations.Euler(4f, 0f, 3f);
        Box(new Vector3(0f, -0.05f, 0f), new Vector3(1.2f, 0.1f, 0.8f), tilt, "tray");
        Box(new Vector3(-0.62f, 0.1f, 0f), new Vector3(0.04f, 0.3f, 0.8f), tilt, "left");
        Box(new Vector3(0.62f, 0.1f, 0f), new Vector3(0.04f, 0.3f, 0.8f), tilt, "right");
        Box(new Vector3(0f, 0.1f, -0.42f), new Vector3(1.2f, 0.3f, 0.04f), Quaternion.Identity, "back");
        Box(new Vector3(3f, 0.1f, 0f), new Vector3(0.2f, 0.2f, 0.2f), Quaternion.Identity, "far away");
        Floor().Transform.Position = new Vector3(0f, -0.3f, 0f);
        var balls = new List<Rigidbody>();
        // Three layers (i / 16) of two rows and eight columns: ball 21 is in layer 1, row 0,
        // column 5. The shift by i % 3 breaks up the straight rows.
        for (int i = 0; i < 48; i++)
            balls.Add(Ball(new Vector3(-0.5f + 0.13f * (i % 8), 0.1f + 0.12f * (i / 16), -0.3f + 0.11f * (i / 8 % 2) + 0.01f * (i % 3)), 0.05f, "ball " + i));
        // The pusher is left out of the list because its path is scripted: 150 frames of 0.01 take
        // it from x = -0.7 to 0.8, right across the tray.
        var pusher = Ball(new Vector3(-0.7f, 0.06f, 0f), 0.08f, "pusher");
        pusher.IsKinematic = true;
        pusher.GameObject.AddComponent<Mover>().Step = new Vector3(0.01f, 0f, 0.002f);
        var poses = new List<Vector3>();
        for (int frame = 0; frame < 150; frame++)
        {
            host.Step();
            foreach (var b in balls) poses.Add(b.Transform.Position);
        }
        return poses;
    }

    [Fact]
    public void TheBroadPhaseGivesExactlyThePlainSearchsResults()
    {
        var plain = PourIntoATray(broadPhase: false);
        var swept = PourIntoATray(broadPhase: true);
        Assert.Equal(plain.Count, swept.Count);
        // The list holds 48 poses per frame, so index 100 is ball 4 of frame 2. Equality is exact
        // because even a different order of contacts could change the rounding.
        for (int i = 0; i < plain.Count; i++)
            Assert.True(plain[i] == swept[i], $"frame {i / 48}, ball {i % 48}: {swept[i]} against {plain[i]}");
        // The heap settled and was pushed: the comparison covered real contacts, not balls in free fall.
        Assert.Contains(plain.Skip(plain.Count - 48), p => p.Y < 0.2f && p.Y > -0.1f);
    }

    /// <summary>
    /// Balls like the workshop's cotton dropped into a walled tray, left to settle, then disturbed
    /// by code (a ball taken away, a ball moved, a ball given a push into the others, a wall moved),
    /// settling between times: every pose of every frame, with resting balls left as they are or solved.
    /// </summary>
    private static (List<Vector3> Poses, long Skipped, long Partly, long SolvedAgain) SettleAndDisturb(bool skipResting)
    {
        using var host = new TestHost();
        host.LoadScene(_ => { });
        var system = host.Host.GetSystem<PhysicsSystem>();
        // Set before any body exists, so the whole run uses one mode.
        system.SkipRestingFrames = skipResting;
        Box(new Vector3(0f, -0.05f, 0f), new Vector3(0.8f, 0.1f, 0.8f), Quaternion.Identity, "tray");
        Box(new Vector3(-0.42f, 0.1f, 0f), new Vector3(0.04f, 0.2f, 0.8f), Quaternion.Identity, "left");
        var right = Box(new Vector3(0.42f, 0.1f, 0f), new Vector3(0.04f, 0.2f, 0.8f), Quaternion.Identity, "right");
        Box(new Vector3(0f, 0.1f, -0.42f), new Vector3(0.8f, 0.2f, 0.04f), Quaternion.Identity, "back");
        Box(new Vector3(0f, 0.1f, 0.42f), new Vector3(0.8f, 0.2f, 0.04f), Quaternion.Identity, "front");
        Floor().Transform.Position = new Vector3(0f, -0.5f, 0f);
        var balls = new List<Rigidbody>();
        for (int i = 0; i < 40; i++)
        {
            var ball = Ball(new Vector3(-0.3f + 0.085f * (i % 8) + 0.001f * (i % 3), 0.06f, -0.3f + 0.15f * (i / 8) - 0.001f * (i % 3)), 0.035f, "ball " + i);
            ball.Mass = 0.02f;
            ball.Drag = 0.4f;
            balls.Add(ball);
        }
        var poses = new List<Vector3>();
        // Disturbances come before the step of their frame, with long gaps between them in which
        // the heap can settle again.
        for (int frame = 0; frame < 900; frame++)
        {
            if (frame == 200)
            {
                // Taken away as the hose takes a ball: held by code, its collider off.
                balls[30].IsKinematic = true;
                balls[30].GetComponent<SphereCollider>()!.Enabled = false;
            }
            if (frame == 350) balls[5].Transform.Position += new Vector3(0f, 0.05f, 0f);
            if (frame == 500) balls[12].Velocity = new Vector3(0.4f, 0f, 0.1f);
            if (frame == 650) right.Transform.Position -= new Vector3(0.1f, 0f, 0f);
            // A ball gone with its object and, once it is gone, a new one dropped onto the heap in its place.
            if (frame == 750) GameObject.Destroy(balls[7].GameObject);
            if (frame == 760)
            {
                // The new ball takes over slot 7, so each frame still adds 40 poses and the test
                // can find ball b of frame f at f * 40 + b. Frames 750 to 759 still read the
                // destroyed ball's transform.
                balls[7] = Ball(new Vector3(0.02f, 0.2f, 0.01f), 0.035f, "ball 40");
                balls[7].Mass = 0.02f;
                balls[7].Drag = 0.4f;
            }
            host.Step();
            foreach (var b in balls) poses.Add(b.Transform.Position);
        }
        return (poses, system.RestingFrames, system.PartlyRestingFrames, system.SolvedAgainFrames);
    }

    [Fact]
    public void LeavingRestingBallsAsTheyAreGivesExactlyTheResultsOfSolvingThem()
    {
        var (solved, none, nonePartly, noneAgain) = SettleAndDisturb(skipResting: false);
        var (skipping, skipped, partly, again) = SettleAndDisturb(skipResting: true);
        // The reference run must not have used the shortcut at all, or the comparison would set it
        // against itself.
        Assert.Equal(0, none + nonePartly + noneAgain);
        Assert.Equal(solved.Count, skipping.Count);
        for (int i = 0; i < solved.Count; i++)
            Assert.True(solved[i] == skipping[i], $"frame {i / 40}, ball {i % 40}: {skipping[i]} against {solved[i]}");
        // The heap came to rest before every disturbance, and all but the first (a lone ball taken away) moved balls.
        foreach (int frame in new[] { 200, 350, 500, 650 })
        {
            // A disturbance acts before its frame is stepped, so frame - 1 holds the last
            // undisturbed poses. If they equal those of frame - 2 for all 40 balls, the heap was
            // at rest.
            Assert.DoesNotContain(Enumerable.Range(0, 40), b => solved[(frame - 2) * 40 + b] != solved[(frame - 1) * 40 + b]);
            if (frame > 200) Assert.Contains(Enumerable.Range(0, 40), b => solved[(frame - 1) * 40 + b] != solved[(frame + 30) * 40 + b]);
        }
        // Whole frames were skipped, frames solved only the balls that moved, and a moving ball
        // reaching resting ones had its frame solved again in full.
        Assert.True(skipped > 300, $"only {skipped} of 900 frames were skipped");
        // These lower bounds keep the test meaningful: the poses would also match if no frame ever
        // took the shortcut.
        Assert.True(partly > 20, $"only {partly} frames left resting balls as they were");
        Assert.True(again > 0, "no frame was solved again");
    }
}
