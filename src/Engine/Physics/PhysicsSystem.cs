using System.Numerics;
using Tarvelock.Engine.Core;

namespace Tarvelock.Engine.Physics;

/// <summary>
/// Steps the rigid bodies once per frame, after the animators: gravity and forces, then contacts
/// of the simulated balls with boxes, planes and each other (pushed apart, the approach stopped
/// with a little bounce, friction that makes balls roll, a touch of rolling resistance so they
/// come to rest). A long frame is cut into sub-steps so that no ball moves more than half its
/// radius in one. Only spheres on non-kinematic bodies are resolved against the world; boxes and
/// planes collide with balls, not with each other.
/// <para>
/// Balls that have come to rest are not solved again. Balls that touch form an island; when a frame
/// left every ball of an island exactly as it found it (pose and speeds, to the bit, after every
/// sub-step) and a later frame brings it exactly the same inputs (the step and sub-step, gravity,
/// each ball's pose, speeds, force and settings, every other solid unchanged), solving it would give
/// exactly the same result, so the island is left as it is. Islands share no body, so the others
/// are solved as if it were there. A frame in which a moving ball comes within reach of a resting
/// one is solved again from its start, in full. Anything that differs, however little, wakes it.
/// </para>
/// </summary>
public sealed class PhysicsSystem : IEngineSystem
{
    private const float MaxSubStep = 1f / 120f;
    private const int MaxSubSteps = 64;
    private const int SolverIterations = 8;
    private const float Slop = 0.001f;
    private const float PushOut = 0.8f;
    private const float BounceThreshold = 0.5f;

    private readonly List<Rigidbody> bodies = new(32);
    private readonly List<Collider> colliders = new(64);
    private readonly List<Rigidbody> simulated = new(32);
    private readonly List<SphereCollider> balls = new(32);
    private readonly List<Collider> solids = new(64);
    private Contact[] contacts = new Contact[64];
    private readonly List<Collider> watchers = new(8);
    private readonly List<Collider> triggers = new(64);
    private HashSet<(Collider Body, Collider Trigger)> touching = new(16);
    private HashSet<(Collider Body, Collider Trigger)> touchingNext = new(16);
    private readonly List<(Collider Body, Collider Trigger)> untouched = new(4);
    private readonly List<(Collider Body, Collider Trigger, bool Enter)> triggerEvents = new(16);
    private int contactCount;
    private bool linksDirty;

    // Resting islands (see the class summary): what each was solved with when it came to rest, and
    // the solids other than the simulated balls as the last frame found them.
    private IslandRest[] islands = new IslandRest[32];
    // This step's shape of each simulated ball (by its place among the balls), from its body's pose.
    private WorldShape[] ballShapes = new WorldShape[32];
    // Kept here by each registered body's slot rather than on the body: only the balls that rest
    // use them, and every body made for a level would otherwise carry them. Slots of bodies that
    // left are handed to the next ones.
    private BallInputs[] ballOf = new BallInputs[32];
    private BodyInputs[] restOf = new BodyInputs[32];
    // Where each kinematic body was the frame before (its speed is worked out from it).
    private Vector3[] lastKinematicOf = new Vector3[32];
    private readonly Stack<int> freeSlots = new();
    private int slotCount;
    private int islandCount;
    private SolidInputs[] lastFixed = new SolidInputs[32];
    private int lastFixedCount = -1;
    private bool touchedFrozen;
    private int[] islandRoot = new int[32];

    // The broad phase of the contact search (see FindContacts): the solids that are not simulated
    // balls with their bounds for the frame, and the balls swept along x every sub-step.
    private int[] ballSolid = new int[32];
    private int[] fixedSolid = new int[32];
    private Vector3[] fixedMin = new Vector3[32];
    private Vector3[] fixedMax = new Vector3[32];
    private bool[] fixedBounded = new bool[32];
    private int fixedCount;
    private int[] sweepOrder = new int[32];
    private int sweepCount = -1;
    private float[] sweepLow = new float[32];
    private float[] reachOf = new float[32];
    private int[] pairOwner = new int[64];
    private int[] pairOther = new int[64];
    private int[] partnerStart = new int[33];
    private int[] partners = new int[64];

    /// <summary>
    /// Off, every ball is tested against every solid: the plain search the broad phase must agree
    /// with exactly (tests compare the two).
    /// </summary>
    internal bool UseBroadPhase { get; set; } = true;

    /// <summary>
    /// Off, every frame is solved, even one that cannot change anything: the plain stepping that
    /// skipping a resting frame must agree with exactly (tests compare the two).
    /// </summary>
    internal bool SkipRestingFrames { get; set; } = true;

    public int Order => 400;

    /// <summary>World gravity, metres per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Rolling resistance coefficient of every contact: how quickly a rolling ball loses its spin.</summary>
    public float RollingResistance { get; set; } = 0.02f;

    /// <summary>The enabled colliders, in the order they were switched on.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    public IReadOnlyList<Rigidbody> Bodies => bodies;

    /// <summary>Sub-steps of the last frame (a figure for the benchmarks).</summary>
    public int LastSubSteps { get; private set; }

    internal void Register(Collider c)
    {
        if (c.registered) return;
        // A ball back (or new) among resting ones: they are solved again with it.
        ForgetRest();
        c.registered = true;
        colliders.Add(c);
        linksDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (!c.registered) return;
        // A resting ball taken away: the balls it touched are solved again.
        if (c.body != null) Wake(c.body);
        c.registered = false;
        colliders.Remove(c);
        if (touching.Count > 0) ForgetTouches(c);
        c.body = null;
        c.dynamicIndex = -1;
        linksDirty = true;
    }

    // Without a predicate closure: colliders leave every time a track piece goes, mid-run.
    private void ForgetTouches(Collider c)
    {
        untouched.Clear();
        foreach (var pair in touching)
        {
            if (pair.Body == c || pair.Trigger == c) untouched.Add(pair);
        }
        for (int i = 0; i < untouched.Count; i++) touching.Remove(untouched[i]);
        untouched.Clear();
    }

    internal void Register(Rigidbody b)
    {
        if (b.registered) return;
        b.restIsland = -1;
        b.registered = true;
        if (!freeSlots.TryPop(out b.slot))
        {
            b.slot = slotCount++;
            Grow(ref ballOf, slotCount);
            Grow(ref restOf, slotCount);
            Grow(ref lastKinematicOf, slotCount);
        }
        b.hasLastKinematicPosition = false;
        bodies.Add(b);
        linksDirty = true;
    }

    internal void Unregister(Rigidbody b)
    {
        if (!b.registered) return;
        Wake(b);
        b.registered = false;
        freeSlots.Push(b.slot);
        b.slot = -1;
        bodies.Remove(b);
        linksDirty = true;
    }

    public void SceneUnloading()
    {
        contactCount = 0;
        touching.Clear();
        ForgetRest();
        lastFixedCount = -1;
    }

    /// <summary>Frames skipped so far because nothing could have moved (a figure for tests and benchmarks).</summary>
    public long RestingFrames { get; private set; }

    /// <summary>Frames in which resting islands were left as they were while the other balls were solved.</summary>
    public long PartlyRestingFrames { get; private set; }

    /// <summary>Frames solved a second time, in full, because a moving ball reached a resting one.</summary>
    public long SolvedAgainFrames { get; private set; }

    public void Advance(float deltaTime)
    {
        if (!(deltaTime > 0f)) return;
        if (linksDirty) RefreshLinks();
        Gather(deltaTime);

        int steps = SubSteps(deltaTime);
        LastSubSteps = steps;
        float h = deltaTime / steps;
        int frozen = FreezeRestingIslands(deltaTime, h);
        if (frozen > 0 && frozen == simulated.Count)
        {
            // Every ball rests with the inputs it rested with: this frame changes nothing.
            RestingFrames++;
            for (int i = 0; i < simulated.Count; i++) simulated[i].force = Vector3.Zero;
            DispatchTriggers();
            return;
        }

        if (frozen > 0) PartlyRestingFrames++;
        touchedFrozen = false;
        ResetIslands();
        for (int s = 0; s < steps && !touchedFrozen; s++) SubStep(h);
        if (touchedFrozen)
        {
            // A moving ball reached a resting one: the frame is solved again from its start, in full.
            SolvedAgainFrames++;
            StartAgain();
            touchedFrozen = false;
            for (int s = 0; s < steps; s++) SubStep(h);
        }

        // Kept before the write-back, which clears the forces the frame was given.
        RememberRestingIslands(deltaTime, h);
        WriteBack();
        DispatchTriggers();
    }

    private void RefreshLinks()
    {
        for (int i = 0; i < bodies.Count; i++) bodies[i].colliderCount = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var rb = c.GameObject.GetComponent<Rigidbody>();
            c.body = rb != null && rb.registered ? rb : null;
            if (c.body != null) c.body.colliderCount++;
        }
        linksDirty = false;
    }

    /// <summary>Reads every pose from the transforms (code may have moved anything) and sorts the colliders for this frame.</summary>
    private void Gather(float dt)
    {
        simulated.Clear();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.IsKinematic && b.colliderCount == 0)
            {
                // Held by code and touching nothing (a sucked ball riding in the toy): nothing reads
                // its pose or speed. Its speed starts afresh if it gets a collider again.
                b.hasLastKinematicPosition = false;
                b.kinematicVelocity = Vector3.Zero;
                b.invMass = b.invInertia = 0f;
                continue;
            }
            var t = b.Transform;
            if (b.poseRead && t.PoseChanges == b.poseChangesRead)
            {
                // Nothing moved it since the last read: the pose read then is the pose now.
                b.position = b.startPosition;
                b.rotation = b.startRotation;
            }
            else
            {
                b.position = b.startPosition = t.Position;
                b.rotation = b.startRotation = t.Rotation;
                b.scale = t.LossyScale;
                b.poseRead = true;
                b.poseChangesRead = t.PoseChanges;
            }
            b.startVelocity = b.velocity;
            b.startAngularVelocity = b.angularVelocity;
            b.invInertia = 0f;
            if (b.IsKinematic)
            {
                b.invMass = 0f;
                ref var last = ref lastKinematicOf[b.slot];
                b.kinematicVelocity = b.hasLastKinematicPosition ? (b.position - last) / dt : Vector3.Zero;
                last = b.position;
                b.hasLastKinematicPosition = true;
            }
            else
            {
                b.invMass = 1f / b.Mass;
                b.kinematicVelocity = Vector3.Zero;
                simulated.Add(b);
            }
        }

        balls.Clear();
        solids.Clear();
        fixedCount = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            c.dynamicIndex = -1;
            if (c.IsTrigger) continue;
            int solidIndex = solids.Count;
            solids.Add(c);
            if (c is SphereCollider sphere && c.body is { IsKinematic: false } b)
            {
                c.dynamicIndex = balls.Count;
                Grow(ref ballSolid, balls.Count + 1);
                ballSolid[balls.Count] = solidIndex;
                balls.Add(sphere);
                var shape = sphere.ComputeShape(b.position, b.rotation, b.scale);
                if (shape.Radius > 0f) b.invInertia = 1f / (0.4f * b.Mass * shape.Radius * shape.Radius);
                Grow(ref ballShapes, balls.Count);
                ballShapes[c.dynamicIndex] = shape;
                ref var ball = ref ballOf[b.slot];
                ball.Shape = shape;
                ball.Friction = c.Friction;
                ball.Bounciness = c.Bounciness;
            }
            else
            {
                AddFixed(solidIndex, c.CurrentShape());
            }
        }
    }

    /// <summary>A solid that keeps its shape for the whole frame, with the box around it (none for a plane).</summary>
    private void AddFixed(int solidIndex, in WorldShape shape)
    {
        int k = fixedCount++;
        Grow(ref fixedSolid, fixedCount);
        Grow(ref fixedMin, fixedCount);
        Grow(ref fixedMax, fixedCount);
        Grow(ref fixedBounded, fixedCount);
        fixedSolid[k] = solidIndex;
        Vector3 half;
        switch (shape.Kind)
        {
            case ShapeKind.Sphere:
                half = new Vector3(shape.Radius);
                break;
            case ShapeKind.Box:
            {
                // The world box around an oriented box: each axis reaches the sum of the rotated half extents.
                var m = Matrix4x4.CreateFromQuaternion(shape.Rotation);
                var h = shape.HalfExtents;
                half = new Vector3(
                    MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                    MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                    MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
                break;
            }
            default:
                fixedBounded[k] = false;
                return;
        }
        bool finite = Finite(shape.Center) && Finite(half);
        fixedBounded[k] = finite;
        fixedMin[k] = shape.Center - half;
        fixedMax[k] = shape.Center + half;
    }

    private static void Grow<T>(ref T[] array, int count)
    {
        if (array.Length < count) Array.Resize(ref array, System.Math.Max(count, array.Length * 2));
    }

    private int SubSteps(float dt)
    {
        int steps = (int)MathF.Ceiling(dt / MaxSubStep - 1e-4f);
        float fall = Gravity.Length() * dt;
        for (int i = 0; i < balls.Count; i++)
        {
            var ball = balls[i];
            float r = ballShapes[i].Radius;
            if (r <= 0f) continue;
            float travel = (ball.body!.velocity.Length() + fall) * dt;
            steps = System.Math.Max(steps, (int)MathF.Ceiling(travel / (0.5f * r)));
        }
        return System.Math.Clamp(steps, 1, MaxSubSteps);
    }

    private void SubStep(float h)
    {
        for (int i = 0; i < simulated.Count; i++)
        {
            var b = simulated[i];
            var accel = b.force * b.invMass;
            if (b.UseGravity) accel += Gravity;
            b.velocity += accel * h;
            if (b.Drag > 0f) b.velocity /= 1f + b.Drag * h;
            if (b.AngularDrag > 0f) b.angularVelocity /= 1f + b.AngularDrag * h;
        }

        FindContacts(h);
        if (touchedFrozen) return;
        for (int it = 0; it < SolverIterations; it++)
        {
            for (int i = 0; i < contactCount; i++) SolveContact(ref contacts[i], h);
        }
        for (int i = 0; i < contactCount; i++) ResistRolling(ref contacts[i]);

        for (int i = 0; i < simulated.Count; i++)
        {
            var b = simulated[i];
            if (b.frozen)
            {
                // Solved, it would come back to where it started, as it did when it came to rest.
                b.velocity = b.startVelocity;
                b.angularVelocity = b.startAngularVelocity;
                continue;
            }
            b.position += b.velocity * h;
            var w = b.angularVelocity;
            float speed = w.Length();
            if (speed > 1e-7f)
                b.rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / speed, speed * h) * b.rotation);
            if (!Same(b.position, b.startPosition) || !Same(b.rotation, b.startRotation) ||
                !Same(b.velocity, b.startVelocity) || !Same(b.angularVelocity, b.startAngularVelocity))
                b.movedInFrame = true;
        }
    }

    // ---- rest ----

    /// <summary>What a simulated ball brings to a frame.</summary>
    internal struct BodyInputs
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Scale;
        public Vector3 Velocity;
        public Vector3 AngularVelocity;
        public Vector3 Force;
        public float Mass;
        public float Drag;
        public float AngularDrag;
        public bool UseGravity;
        public BallInputs Ball;
    }

    /// <summary>A simulated body's ball as Gather found it this frame: its shape and surface.</summary>
    internal struct BallInputs
    {
        public WorldShape Shape;
        public float Friction;
        public float Bounciness;
    }

    /// <summary>What a solid brings to a frame: its shape and surface, and the speed of a kinematic body that carries it.</summary>
    private struct SolidInputs
    {
        public Collider Solid;
        public Rigidbody? Body;
        public WorldShape Shape;
        public Vector3 KinematicVelocity;
        public float Friction;
        public float Bounciness;
    }

    /// <summary>What a resting island was solved with when it came to rest.</summary>
    private struct IslandRest
    {
        public bool Valid;
        public float Dt;
        public float H;
        public Vector3 Gravity;
        public float RollingResistance;
    }

    private void ForgetRest()
    {
        if (islandCount == 0) return;
        islandCount = 0;
        for (int i = 0; i < bodies.Count; i++) bodies[i].restIsland = -1;
    }

    /// <summary>Wakes the island of <paramref name="b"/>, if it rests.</summary>
    private void Wake(Rigidbody b)
    {
        if (b.restIsland >= 0 && b.restIsland < islandCount) islands[b.restIsland].Valid = false;
        b.restIsland = -1;
    }

    /// <summary>
    /// Marks the balls of every resting island whose inputs are exactly as they were; returns how many.
    /// Nothing is frozen when a solid other than the balls changed, or a simulated body is not a ball.
    /// </summary>
    private int FreezeRestingIslands(float dt, float h)
    {
        bool fixedSame = SameFixedAsLastFrame();
        for (int i = 0; i < simulated.Count; i++) simulated[i].frozen = false;
        if (!SkipRestingFrames || !fixedSame || balls.Count != simulated.Count || islandCount > 4 * System.Math.Max(16, bodies.Count))
        {
            ForgetRest();
            return 0;
        }
        if (islandCount == 0) return 0;
        // An island rests on only if every ball of it comes with the inputs it rested with.
        for (int i = 0; i < simulated.Count; i++)
        {
            var b = simulated[i];
            if (b.restIsland < 0 || b.restIsland >= islandCount) { b.restIsland = -1; continue; }
            ref var island = ref islands[b.restIsland];
            if (!island.Valid) { b.restIsland = -1; continue; }
            if (!Same(dt, island.Dt) || !Same(h, island.H) || !Same(Gravity, island.Gravity) ||
                !Same(RollingResistance, island.RollingResistance) || !SameAsAtRest(b))
                island.Valid = false;
        }
        int frozen = 0;
        for (int i = 0; i < simulated.Count; i++)
        {
            var b = simulated[i];
            if (b.restIsland < 0) continue;
            if (!islands[b.restIsland].Valid) { b.restIsland = -1; continue; }
            b.frozen = true;
            frozen++;
        }
        return frozen;
    }

    /// <summary>Puts every simulated body back as the frame found it, to solve the frame again.</summary>
    private void StartAgain()
    {
        for (int i = 0; i < simulated.Count; i++)
        {
            var b = simulated[i];
            b.position = b.startPosition;
            b.rotation = b.startRotation;
            b.velocity = b.startVelocity;
            b.angularVelocity = b.startAngularVelocity;
            b.frozen = false;
            b.movedInFrame = false;
            b.restIsland = -1;
        }
        ResetIslands();
    }

    /// <summary>
    /// After a solved frame: the balls that were solved, grouped into islands by the contacts of the
    /// frame; an island none of whose balls moved, in any sub-step, from a standstill, rests from now on.
    /// </summary>
    private void RememberRestingIslands(float dt, float h)
    {
        bool canRest = SkipRestingFrames && balls.Count == simulated.Count && lastFixedCount >= 0;
        for (int i = 0; i < balls.Count; i++)
        {
            var b = balls[i].body!;
            if (b.frozen) continue;
            int root = Find(i);
            if (b.movedInFrame || !Same(b.startVelocity, Vector3.Zero) || !Same(b.startAngularVelocity, Vector3.Zero) || !canRest)
                islandRoot[root] = -2;
        }
        for (int i = 0; i < balls.Count; i++)
        {
            var b = balls[i].body!;
            b.movedInFrame = false;
            if (b.frozen) { b.frozen = false; continue; }
            int root = Find(i);
            int mark = islandRoot[root];
            if (mark == -2) { b.restIsland = -1; continue; }
            if (mark < 0)
            {
                Grow(ref islands, islandCount + 1);
                islands[islandCount++] = new IslandRest { Valid = true, Dt = dt, H = h, Gravity = Gravity, RollingResistance = RollingResistance };
                islandRoot[root] = mark = -3 - (islandCount - 1);
            }
            b.restIsland = -3 - mark;
            restOf[b.slot] = InputsOf(b);
        }
    }

    // Union-find over this step's balls, filled by the contacts of the frame; a root's entry of
    // islandRoot holds -1 (not yet seen), -2 (moved) or -3 - the island it rests as.
    private int[] islandParent = new int[32];

    private void ResetIslands()
    {
        int n = balls.Count;
        Grow(ref islandParent, n);
        Grow(ref islandRoot, n);
        for (int i = 0; i < n; i++)
        {
            islandParent[i] = i;
            islandRoot[i] = -1;
        }
    }

    private int Find(int i)
    {
        while (islandParent[i] != i)
        {
            islandParent[i] = islandParent[islandParent[i]];
            i = islandParent[i];
        }
        return i;
    }

    private void Join(int a, int b)
    {
        int ra = Find(a), rb = Find(b);
        if (ra != rb) islandParent[System.Math.Max(ra, rb)] = System.Math.Min(ra, rb);
    }

    // A simulated body's inputs as Gather read them; its force was added before the frame.
    private BodyInputs InputsOf(Rigidbody b) => new()
    {
        Position = b.startPosition,
        Rotation = b.startRotation,
        Scale = b.scale,
        Velocity = b.startVelocity,
        AngularVelocity = b.startAngularVelocity,
        Force = b.force,
        Mass = b.Mass,
        Drag = b.Drag,
        AngularDrag = b.AngularDrag,
        UseGravity = b.UseGravity,
        Ball = ballOf[b.slot],
    };

    private bool SameAsAtRest(Rigidbody b)
    {
        ref readonly var r = ref restOf[b.slot];
        ref readonly var ball = ref ballOf[b.slot];
        return Same(b.startPosition, r.Position) && Same(b.startRotation, r.Rotation) && Same(b.scale, r.Scale) &&
               Same(b.startVelocity, r.Velocity) && Same(b.startAngularVelocity, r.AngularVelocity) && Same(b.force, r.Force) &&
               Same(b.Mass, r.Mass) && Same(b.Drag, r.Drag) && Same(b.AngularDrag, r.AngularDrag) && b.UseGravity == r.UseGravity &&
               Same(ball.Shape, r.Ball.Shape) && Same(ball.Friction, r.Ball.Friction) && Same(ball.Bounciness, r.Ball.Bounciness);
    }

    // A solid that is not a simulated ball, as Gather found it.
    private static SolidInputs InputsOf(Collider c) => new()
    {
        Solid = c,
        Body = c.body,
        Shape = c.shape,
        KinematicVelocity = c.body?.kinematicVelocity ?? Vector3.Zero,
        Friction = c.Friction,
        Bounciness = c.Bounciness,
    };

    /// <summary>Whether the solids other than the balls are exactly as the last frame found them; keeps them for the next.</summary>
    private bool SameFixedAsLastFrame()
    {
        bool same = lastFixedCount == fixedCount;
        Grow(ref lastFixed, fixedCount);
        for (int k = 0; k < fixedCount; k++)
        {
            var c = solids[fixedSolid[k]];
            if (same)
            {
                ref var r = ref lastFixed[k];
                var kinematic = c.body?.kinematicVelocity ?? Vector3.Zero;
                same = r.Solid == c && r.Body == c.body && Same(c.shape, r.Shape) && Same(kinematic, r.KinematicVelocity) &&
                       Same(c.Friction, r.Friction) && Same(c.Bounciness, r.Bounciness);
            }
            if (!same) lastFixed[k] = InputsOf(c);
        }
        if (lastFixedCount > fixedCount) Array.Clear(lastFixed, fixedCount, lastFixedCount - fixedCount);
        lastFixedCount = fixedCount;
        return same;
    }

    // Equal to the bit: a zero's sign or a NaN's payload counts, since the arithmetic could tell them apart.
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    private static bool Same(Quaternion a, Quaternion b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);

    private static bool Same(in WorldShape a, in WorldShape b) =>
        a.Kind == b.Kind && Same(a.Center, b.Center) && Same(a.Rotation, b.Rotation) && Same(a.HalfExtents, b.HalfExtents) &&
        Same(a.Radius, b.Radius);

    // ---- contacts ----

    private struct Contact
    {
        public Rigidbody A;
        public Rigidbody? B;
        public Vector3 Normal;
        public Vector3 OffsetA;
        public Vector3 OffsetB;
        public float Separation;
        public float Bounce;
        public float Friction;
        public float NormalMass;
        public float TangentMass;
        public float NormalImpulse;
        public Vector3 TangentImpulse;
        public float RadiusA;
        public float RadiusB;
        // The two balls' places among this step's balls (-1 for a solid that is not one): islands.
        public int BallA;
        public int BallB;
    }

    private void FindContacts(float h)
    {
        contactCount = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.contactSpeed = b.velocity.Length() + b.kinematicVelocity.Length();
        }
        for (int i = 0; i < balls.Count; i++)
        {
            var ball = balls[i];
            var b = ball.body!;
            ballShapes[i] = ball.ComputeShape(b.position, b.rotation, b.scale);
        }
        if (!UseBroadPhase)
        {
            for (int i = 0; i < balls.Count; i++)
            {
                for (int j = 0; j < solids.Count; j++) TryContact(i, j, h);
            }
            return;
        }

        // Every ball meets the solids in the order of the plain search (by ball, then by solid), so
        // the solver sees the same contacts in the same order; only pairs that cannot touch are
        // left out: balls whose reaches do not overlap along every axis, and solids whose bounds
        // lie out of a ball's reach.
        SweepBalls(h);
        for (int i = 0; i < balls.Count; i++)
        {
            var ball = balls[i];
            var centre = ballShapes[i].Center;
            float reach = ballShapes[i].Radius + 0.002f + ball.body!.contactSpeed * h + BoundsSlack;
            int f = 0, p = partnerStart[i], pEnd = partnerStart[i + 1];
            while (f < fixedCount || p < pEnd)
            {
                int fixedIndex = f < fixedCount ? fixedSolid[f] : int.MaxValue;
                int ballIndex = p < pEnd ? ballSolid[partners[p]] : int.MaxValue;
                if (ballIndex < fixedIndex)
                {
                    TryContact(i, ballIndex, h);
                    p++;
                    continue;
                }
                if (!fixedBounded[f] || MayTouch(centre, fixedMin[f], fixedMax[f], reach + SpeedOf(solids[fixedIndex]) * h))
                    TryContact(i, fixedIndex, h);
                f++;
            }
        }
    }

    // Room for rounding in the broad phase's own sums, so it never drops a pair the full test keeps.
    private const float BoundsSlack = 1e-4f;

    private static float SpeedOf(Collider c) => c.body?.contactSpeed ?? 0f;

    private static bool MayTouch(Vector3 p, Vector3 min, Vector3 max, float reach)
    {
        var d = Vector3.Max(Vector3.Max(min - p, p - max), Vector3.Zero);
        // A position or speed out of range is left to the full test, as the plain search would.
        return !(d.LengthSquared() > reach * reach) || !Finite(p);
    }

    /// <summary>
    /// Sorts the balls by the low end of their reach along x (kept from the last sub-step, so the
    /// sort is nearly done), sweeps them for pairs whose reaches overlap in x, y and z, and lists
    /// each pair under its first ball, partners in ball order.
    /// </summary>
    private void SweepBalls(float h)
    {
        int n = balls.Count;
        Grow(ref sweepOrder, n);
        Grow(ref sweepLow, n);
        Grow(ref reachOf, n);
        Grow(ref partnerStart, n + 1);
        if (sweepCount != n)
        {
            for (int i = 0; i < n; i++) sweepOrder[i] = i;
            sweepCount = n;
        }
        for (int i = 0; i < n; i++)
        {
            var shape = ballShapes[i];
            // Half of the pair's reach: the radius, half the margin's constant, the ball's own travel.
            float r = shape.Radius + 0.001f + balls[i].body!.contactSpeed * h + BoundsSlack;
            reachOf[i] = float.IsFinite(r) && float.IsFinite(shape.Center.X) ? r : float.PositiveInfinity;
            sweepLow[i] = float.IsFinite(reachOf[i]) ? shape.Center.X - r : float.NegativeInfinity;
        }
        for (int k = 1; k < n; k++)
        {
            int item = sweepOrder[k];
            float key = sweepLow[item];
            int m = k - 1;
            while (m >= 0 && sweepLow[sweepOrder[m]] > key)
            {
                sweepOrder[m + 1] = sweepOrder[m];
                m--;
            }
            sweepOrder[m + 1] = item;
        }

        int pairs = 0;
        for (int k = 0; k < n; k++)
        {
            int a = sweepOrder[k];
            var ca = ballShapes[a].Center;
            float ra = reachOf[a];
            float high = float.IsFinite(ra) ? ca.X + ra : float.PositiveInfinity;
            for (int m = k + 1; m < n; m++)
            {
                int b = sweepOrder[m];
                if (sweepLow[b] > high) break;
                var cb = ballShapes[b].Center;
                float r = ra + reachOf[b];
                if (MathF.Abs(ca.Y - cb.Y) > r || MathF.Abs(ca.Z - cb.Z) > r) continue;
                Grow(ref pairOwner, pairs + 1);
                Grow(ref pairOther, pairs + 1);
                pairOwner[pairs] = System.Math.Min(a, b);
                pairOther[pairs] = System.Math.Max(a, b);
                pairs++;
            }
        }

        // Group the partners by their first ball, then put each group in ball order.
        Array.Clear(partnerStart, 0, n + 1);
        for (int q = 0; q < pairs; q++) partnerStart[pairOwner[q] + 1]++;
        for (int i = 0; i < n; i++) partnerStart[i + 1] += partnerStart[i];
        Grow(ref partners, pairs);
        for (int q = 0; q < pairs; q++) partners[partnerStart[pairOwner[q]]++] = pairOther[q];
        for (int i = n; i > 0; i--) partnerStart[i] = partnerStart[i - 1];
        partnerStart[0] = 0;
        for (int i = 0; i < n; i++)
        {
            for (int k = partnerStart[i] + 1; k < partnerStart[i + 1]; k++)
            {
                int item = partners[k];
                int m = k - 1;
                while (m >= partnerStart[i] && partners[m] > item)
                {
                    partners[m + 1] = partners[m];
                    m--;
                }
                partners[m + 1] = item;
            }
        }
    }

    /// <summary>A solid's shape this step: a simulated ball's from its body's pose, any other's from its transform.</summary>
    private ref readonly WorldShape ShapeOf(Collider c) =>
        ref c.dynamicIndex >= 0 ? ref ballShapes[c.dynamicIndex] : ref c.shape;

    /// <summary>The full test of ball <paramref name="i"/> against solid <paramref name="j"/>, adding the contact if they touch or are about to.</summary>
    private void TryContact(int i, int j, float h)
    {
        var ball = balls[i];
        var a = ball.body!;
        var other = solids[j];
        if (other == ball || (other.body != null && other.body == a)) return;
        // A pair of balls is met once, from the first of the two.
        if (other.dynamicIndex >= 0 && other.dynamicIndex < i) return;
        bool frozenA = a.frozen;
        bool frozenB = other.dynamicIndex >= 0 && other.body!.frozen;
        // A resting ball against what rests or stands still: as it was when it came to rest.
        if (frozenA && (frozenB || other.dynamicIndex < 0)) return;
        var bBody = other.body;
        float margin = 0.002f + (a.contactSpeed + (bBody?.contactSpeed ?? 0f)) * h;
        // Two balls farther apart than their radii and the margin cannot touch: skip the full test.
        ref readonly var ballShape = ref ballShapes[i];
        ref readonly var otherShape = ref ShapeOf(other);
        if (otherShape.Kind == ShapeKind.Sphere)
        {
            float reach = ballShape.Radius + otherShape.Radius + margin;
            if (Vector3.DistanceSquared(ballShape.Center, otherShape.Center) > reach * reach) return;
        }
        if (!ShapeTests.SphereContact(ballShape, otherShape, out var n, out float sep)) return;
        if (sep > margin) return;
        if (frozenA || frozenB)
        {
            touchedFrozen = true;
            return;
        }
        AddContact(ball, other, a, bBody, n, sep, h);
    }

    private void AddContact(SphereCollider ball, Collider other, Rigidbody a, Rigidbody? b, Vector3 n, float sep, float h)
    {
        float invMassB = b?.invMass ?? 0f;
        float invInertiaB = other.dynamicIndex >= 0 ? b!.invInertia : 0f;
        float rA = ballShapes[ball.dynamicIndex].Radius;
        ref readonly var otherShape = ref ShapeOf(other);
        float rB = otherShape.Kind == ShapeKind.Sphere ? otherShape.Radius : 0f;

        // Push apart what already overlaps; positions only, so no speed is gained.
        if (sep < -Slop && a.invMass + invMassB > 0f)
        {
            float correction = (-sep - Slop) * PushOut / (a.invMass + invMassB);
            a.position += n * (correction * a.invMass);
            if (b != null && invMassB > 0f) b.position -= n * (correction * invMassB);
            sep += correction * (a.invMass + invMassB);
        }

        if (contactCount == contacts.Length) Array.Resize(ref contacts, contacts.Length * 2);
        ref var c = ref contacts[contactCount++];
        c.A = a;
        c.B = b;
        c.BallA = ball.dynamicIndex;
        c.BallB = other.dynamicIndex;
        if (c.BallB >= 0) Join(c.BallA, c.BallB);
        c.Normal = n;
        c.OffsetA = -n * rA;
        c.OffsetB = n * rB;
        c.Separation = sep;
        c.RadiusA = rA;
        c.RadiusB = rB;
        c.Friction = 0.5f * (ball.Friction + other.Friction);
        c.NormalMass = 1f / (a.invMass + invMassB);
        c.TangentMass = 1f / (a.invMass + a.invInertia * rA * rA + invMassB + invInertiaB * rB * rB);
        c.NormalImpulse = 0f;
        c.TangentImpulse = Vector3.Zero;
        float approach = Vector3.Dot(RelativeVelocity(c), n);
        bool arrives = -approach * h >= sep;
        c.Bounce = approach < -BounceThreshold && arrives ? -approach * 0.5f * (ball.Bounciness + other.Bounciness) : 0f;
        if (c.Bounce > 0f && sep > 0f && a.invMass + invMassB > 0f)
        {
            // It strikes within this step: close the gap now so that it turns back at the surface, not short of it.
            float close = sep / (a.invMass + invMassB);
            a.position -= n * (close * a.invMass);
            if (b != null && invMassB > 0f) b.position += n * (close * invMassB);
            c.Separation = 0f;
        }
    }

    private static Vector3 VelocityAt(Rigidbody? body, Vector3 offset, bool rotates)
    {
        if (body == null) return Vector3.Zero;
        if (body.IsKinematic) return body.kinematicVelocity;
        return rotates ? body.velocity + Vector3.Cross(body.angularVelocity, offset) : body.velocity;
    }

    private static Vector3 RelativeVelocity(in Contact c) =>
        VelocityAt(c.A, c.OffsetA, true) - VelocityAt(c.B, c.OffsetB, c.RadiusB > 0f);

    private static void SolveContact(ref Contact c, float h)
    {
        var n = c.Normal;
        var a = c.A;
        var b = c.B;
        bool bMoves = b != null && b.invMass > 0f;

        // Normal: stop the approach (or bounce); a contact not yet touching lets the gap close this step.
        float vn = Vector3.Dot(RelativeVelocity(c), n);
        float target = c.Bounce > 0f ? c.Bounce : c.Separation > 0f ? -c.Separation / h : 0f;
        float total = MathF.Max(c.NormalImpulse + (target - vn) * c.NormalMass, 0f);
        float dj = total - c.NormalImpulse;
        c.NormalImpulse = total;
        a.velocity += n * (dj * a.invMass);
        if (bMoves) b!.velocity -= n * (dj * b.invMass);

        // Friction at the contact point, within the Coulomb cone; it turns balls so they roll.
        var vr = RelativeVelocity(c);
        var vt = vr - Vector3.Dot(vr, n) * n;
        var jt = c.TangentImpulse - vt * c.TangentMass;
        float limit = c.Friction * c.NormalImpulse;
        float len = jt.Length();
        if (len > limit) jt = len > 0f ? jt * (limit / len) : Vector3.Zero;
        var djt = jt - c.TangentImpulse;
        c.TangentImpulse = jt;
        a.velocity += djt * a.invMass;
        a.angularVelocity += Vector3.Cross(c.OffsetA, djt) * a.invInertia;
        if (bMoves)
        {
            b!.velocity -= djt * b.invMass;
            if (c.RadiusB > 0f) b.angularVelocity -= Vector3.Cross(c.OffsetB, djt) * b.invInertia;
        }
    }

    /// <summary>Slows the rolling of a ball pressed onto a surface, so a ball on a flat floor stops.</summary>
    private void ResistRolling(ref Contact c)
    {
        if (c.NormalImpulse <= 0f || c.A.invInertia <= 0f) return;
        var n = c.Normal;
        var w = c.A.angularVelocity;
        var rolling = w - Vector3.Dot(w, n) * n;
        float speed = rolling.Length();
        if (speed <= 0f) return;
        float slow = RollingResistance * c.NormalImpulse * c.RadiusA * c.A.invInertia;
        c.A.angularVelocity = w - rolling * (MathF.Min(slow, speed) / speed);
    }

    private void WriteBack()
    {
        for (int i = 0; i < simulated.Count; i++)
        {
            var b = simulated[i];
            b.force = Vector3.Zero;
            if (!Finite(b.position) || !Finite(b.velocity) || !Finite(b.angularVelocity) || !float.IsFinite(b.rotation.W))
            {
                if (!b.warnedInvalid)
                {
                    b.warnedInvalid = true;
                    Log.Warning($"{b.GameObject.Name}: rigid body left the valid range; it is stopped where it was.");
                }
                b.velocity = b.angularVelocity = Vector3.Zero;
                continue;
            }
            var t = b.Transform;
            if (b.position != b.startPosition) t.Position = b.position;
            if (b.rotation != b.startRotation) t.Rotation = b.rotation;
        }
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- triggers ----

    /// <summary>
    /// Finds which colliders on bodies overlap which triggers now, and tells both objects'
    /// <see cref="ITriggerReceiver"/>s of every pair that began or ended since the last step.
    /// The calls come after the whole search, so a receiver may switch or destroy what it likes.
    /// </summary>
    private void DispatchTriggers()
    {
        watchers.Clear();
        triggers.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger) triggers.Add(c);
            if (c.body != null) watchers.Add(c);
        }
        if (touching.Count == 0 && (watchers.Count == 0 || triggers.Count == 0)) return;

        touchingNext.Clear();
        for (int i = 0; i < watchers.Count; i++)
        {
            var w = watchers[i];
            var ws = w.CurrentShape();
            var wm = w.Transform.LocalToWorld;
            float wReach = w.LocalReach * MathF.Sqrt(MathF.Max(wm.M11 * wm.M11 + wm.M12 * wm.M12 + wm.M13 * wm.M13,
                MathF.Max(wm.M21 * wm.M21 + wm.M22 * wm.M22 + wm.M23 * wm.M23, wm.M31 * wm.M31 + wm.M32 * wm.M32 + wm.M33 * wm.M33)));
            for (int j = 0; j < triggers.Count; j++)
            {
                var t = triggers[j];
                if (t == w || t.GameObject == w.GameObject) continue;
                if (!t.MayReach(wm.Translation, wReach) || !ShapeTests.Overlaps(ws, t.CurrentShape())) continue;
                touchingNext.Add((w, t));
                if (!touching.Contains((w, t))) triggerEvents.Add((w, t, true));
            }
        }
        foreach (var pair in touching)
        {
            if (!touchingNext.Contains(pair)) triggerEvents.Add((pair.Body, pair.Trigger, false));
        }
        (touching, touchingNext) = (touchingNext, touching);

        for (int i = 0; i < triggerEvents.Count; i++)
        {
            var (body, trigger, enter) = triggerEvents[i];
            Tell(body, trigger, enter);
            Tell(trigger, body, enter);
        }
        triggerEvents.Clear();
    }

    private static void Tell(Collider own, Collider other, bool enter)
    {
        var components = own.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerReceiver receiver || components[i].IsDestroyed || !components[i].Enabled) continue;
            try
            {
                if (enter) receiver.OnTriggerEnter(other);
                else receiver.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                own.GameObject.Host.ReportFault(components[i], enter ? "OnTriggerEnter" : "OnTriggerExit", e);
            }
        }
    }

    // ---- queries ----

    internal int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers)
    {
        results.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger && !includeTriggers) continue;
            if (c.MayReach(center, radius) && ShapeTests.OverlapsSphere(c.CurrentShape(), center, radius)) results.Add(c);
        }
        return results.Count;
    }

    internal int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, bool includeTriggers)
    {
        results.Clear();
        var box = new WorldShape { Kind = ShapeKind.Box, Center = center, Rotation = rotation, HalfExtents = Vector3.Abs(halfExtents) };
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger && !includeTriggers) continue;
            if (c.MayReach(center, box.HalfExtents.Length()) && ShapeTests.OverlapsBox(c.CurrentShape(), box)) results.Add(c);
        }
        return results.Count;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool includeTriggers)
    {
        hit = default;
        float lenSq = direction.LengthSquared();
        if (!(lenSq > 1e-12f) || !(maxDistance >= 0f)) return false;
        var dir = direction / MathF.Sqrt(lenSq);
        bool found = false;
        float best = maxDistance;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger && !includeTriggers) continue;
            if (ShapeTests.Ray(c.CurrentShape(), origin, dir, best, out float d, out var n))
            {
                best = d;
                hit = new RaycastHit(c, origin + dir * d, n, d);
                found = true;
            }
        }
        return found;
    }
}
