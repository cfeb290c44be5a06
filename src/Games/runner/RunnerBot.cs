using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Physics;
using Tarvelock.Engine.UI;

namespace Tarvelock.Games.Runner;

/// <summary>
/// Plays the runner through the finger like a person: a moment after the level appears it taps
/// to start (levels 1 and 2), then holds the finger down and drags it to steer. It watches the
/// track a few metres ahead and picks the line that keeps it on the track and clear of the
/// hazards as they will stand when it gets there, picking up coins on the way. It makes
/// mistakes: now and then it overlooks a hazard, its sense of a moving hazard's timing is a little
/// off, and how far it looks ahead varies from run to run. On the end panel it waits a moment and
/// presses the button. Its choices come from its own generator seeded from the run's seed, so a
/// run repeats exactly without changing the game's own draws.
/// </summary>
public sealed class RunnerBot : IAutoplayBot
{
    /// <summary>Chance of overlooking a hazard as it comes into view.</summary>
    public const double DefaultMissChance = 0.035;

    private const float LaneStep = 0.2f;
    private const float PlanStep = 0.05f;
    private const float FloorMargin = 0.14f;
    private const float BodyRadius = 0.5f;

    private readonly bool steers;
    private readonly double missChance;
    private RandomGenerator? random;
    private Player? seenPlayer;
    private double startAt, pressButtonAt;
    private bool tapped, buttonPressed;
    private float lookAhead;
    private float timingError;
    private float handSpeed;
    private float target;
    private int frame;
    private int cursor;
    // Room for what a run's sight holds, made with the bot: it plays inside the frames the app
    // measures, and should not make its notes there.
    private const int PiecesKept = 12;
    private readonly Dictionary<GameObject, Piece> pieces = new(PiecesKept);
    // What the bot knew of an earlier run's pieces, kept to be filled again: a run allocates nothing for them.
    private readonly Stack<Piece> spare = new(PiecesKept);
    private readonly HashSet<Hazard> judged = new(256);
    private readonly List<Piece> ahead = new(PiecesKept);

    /// <param name="steers">False: a bot that starts the run and never steers.</param>
    public RunnerBot(bool steers = true, double missChance = DefaultMissChance)
    {
        this.steers = steers;
        this.missChance = missChance;
        for (int i = 0; i < PiecesKept; i++) spare.Push(new Piece());
    }

    public static IAutoplayBot Create() => new RunnerBot();

    public void BeforeFrame(GameHost host, ScriptedPointer finger)
    {
        random ??= new RandomGenerator(host.Options.Seed ^ 0x52554E);
        var player = Player.player;
        var menu = CanvasMenu.canvasMenu;
        if (player == null || player.IsDestroyed || menu == null || menu.IsDestroyed)
        {
            if (finger.IsDown) finger.Release();
            return;
        }
        double now = host.Clock.GameTime;
        if (player != seenPlayer) NewRun(player, now);

        if (menu.EndPanelShown)
        {
            if (finger.IsDown) finger.Release();
            if (double.IsNaN(pressButtonAt)) pressButtonAt = now + random.Range(0.6f, 1.4f);
            if (!buttonPressed && now >= pressButtonAt && menu.buttonText != null)
            {
                buttonPressed = true;
                var button = menu.buttonText.Transform.Parent as RectTransform;
                finger.QueueTap(UiSystem.ScreenCenter(button ?? menu.buttonText.RectTransform));
            }
            return;
        }
        if (player.endGame)
        {
            if (finger.IsDown) finger.Release();
            return;
        }
        if (!player.isLevelStarted)
        {
            if (!tapped && now >= startAt)
            {
                tapped = true;
                finger.QueueTap(new Vector2(host.ScreenWidth * 0.5f, host.ScreenHeight * 0.3f));
            }
            return;
        }
        if (!steers || finger.Pending > 0) return;
        Steer(host, player, finger);
    }

    private void NewRun(Player player, double now)
    {
        seenPlayer = player;
        startAt = now + random!.Range(0.5f, 1.2f);
        pressButtonAt = double.NaN;
        tapped = buttonPressed = false;
        lookAhead = random.Range(9f, 15f);
        timingError = random.Range(-0.04f, 0.04f);
        handSpeed = random.Range(11f, 16f);
        target = player.Transform.Position.X;
        cursor = 0;
        foreach (var piece in pieces.Values) spare.Push(piece);
        pieces.Clear();
        judged.Clear();
    }

    private void Steer(GameHost host, Player player, ScriptedPointer finger)
    {
        var p = player.Transform.Position;
        if (frame++ % 3 == 0) target = Plan(player, p);
        float width = System.Math.Max(1, host.ScreenWidth);
        if (!finger.IsDown) finger.Press(new Vector2(width * 0.5f, host.ScreenHeight * 0.25f));
        // Drag by what the gap needs, no faster than the hand moves.
        float dx = System.Math.Clamp(target - p.X, -handSpeed * host.Options.FixedStep, handSpeed * host.Options.FixedStep);
        float px = finger.Position.X + dx * width / player.steerSensitivity;
        if (px < 8f || px > width - 8f)
        {
            // Out of room on the glass: lift and take hold again in the middle.
            finger.Release();
            return;
        }
        finger.MoveTo(new Vector2(px, finger.Position.Y));
    }

    /// <summary>The line to run on: the nearest safe one with the most coins, else the one that stays safe longest.</summary>
    private float Plan(Player player, Vector3 at)
    {
        Gather(at.Z);
        BeginPlan(player, at);
        float best = at.X, bestCost = float.MaxValue;
        float half = player.trackHalfWidth - 0.05f;
        for (float x = -half; x <= half + 1e-3f; x += LaneStep)
        {
            float survive = Survives(at, x);
            float cost = survive < 0f ? 0f : 1000f - survive * 100f;
            cost += MathF.Abs(x - at.X) * 0.3f + MathF.Abs(x) * 0.05f - Coins(x);
            if (cost < bestCost) { bestCost = cost; best = x; }
        }
        return best;
    }

    // What a plan looks at is the same for every line it weighs: the moments ahead, the floors
    // and hazard poses at each of them, the coins in sight. They are worked out once per plan
    // (a moment's only when a line first reaches it), so weighing a line costs a few compares.
    private float[] momentT = new float[64];
    private float[] momentZ = new float[64];
    private int momentCount;
    private int[] floorsFrom = new int[65];
    private float[] floorMinX = new float[256];
    private float[] floorMaxX = new float[256];
    private int floorCount;
    private int[] posesFrom = new int[65];
    private HazardPose[] poses = new HazardPose[256];
    private int poseCount;
    private int prepared;
    // Per moment, whether the point of the lines still moving right (left) is blocked: −1 not yet known.
    private sbyte[] onWayRight = new sbyte[64];
    private sbyte[] onWayLeft = new sbyte[64];
    private readonly List<(float X, float Bonus)> coinsInSight = new(64);
    // The floors and the hazards the bot heeds in the pieces ahead, gathered once per plan.
    private readonly List<(float ZLo, float ZHi, float XLo, float XHi)> floorsAhead = new(32);
    private readonly List<HazardView> hazardsAhead = new(32);
    private Vector3 planAt;
    private int planNumber;

    /// <summary>A hazard's box at one moment: the inverse of its pose, and the span of x it can reach at all.</summary>
    private struct HazardPose
    {
        public Matrix4x4 Inverse;
        public Vector3 Center;
        public Vector3 Extent;
        public float MinX;
        public float MaxX;
    }

    private void BeginPlan(Player player, Vector3 at)
    {
        planAt = at;
        planNumber++;
        momentCount = 0;
        float horizon = lookAhead / player.playerSpeed;
        // Frame by frame at first, where a sideways dash outruns the coarse step.
        for (float t = 0f; t <= horizon; t += t < 0.3f ? 1f / 60f : PlanStep)
        {
            Grow(ref momentT, momentCount + 1);
            Grow(ref momentZ, momentCount + 1);
            momentT[momentCount] = t;
            momentZ[momentCount] = at.Z + player.playerSpeed * t;
            momentCount++;
        }
        Grow(ref onWayRight, momentCount);
        Grow(ref onWayLeft, momentCount);
        Array.Fill(onWayRight, (sbyte)-1, 0, momentCount);
        Array.Fill(onWayLeft, (sbyte)-1, 0, momentCount);
        Grow(ref floorsFrom, momentCount + 1);
        Grow(ref posesFrom, momentCount + 1);
        floorsFrom[0] = posesFrom[0] = 0;
        floorCount = poseCount = prepared = 0;

        floorsAhead.Clear();
        hazardsAhead.Clear();
        coinsInSight.Clear();
        foreach (var piece in ahead)
        {
            foreach (var f in piece.Floors) floorsAhead.Add((f.Min.Z - 0.05f, f.Max.Z + 0.05f, f.Min.X + FloorMargin, f.Max.X - FloorMargin));
            foreach (var h in piece.Hazards)
            {
                if (!h.Overlooked) hazardsAhead.Add(h);
            }
            foreach (var c in piece.Coins)
            {
                if (c.Taken || !c.GameObject.ActiveInHierarchy) continue;
                var p = c.Transform.Position;
                if (p.Z > at.Z && p.Z < at.Z + lookAhead) coinsInSight.Add((p.X, c.amount > 1 ? 1.2f : 0.5f));
            }
        }
    }

    private static void Grow<T>(ref T[] array, int count)
    {
        if (array.Length < count) Array.Resize(ref array, System.Math.Max(count, array.Length * 2));
    }

    /// <summary>Works out the floors under, and the hazards near, the moments up to <paramref name="k"/> of the plan.</summary>
    private void Prepare(int k)
    {
        for (; prepared <= k; prepared++)
        {
            float t = momentT[prepared];
            float z = momentZ[prepared];
            foreach (var f in floorsAhead)
            {
                if (!(z > f.ZLo && z < f.ZHi)) continue;
                Grow(ref floorMinX, floorCount + 1);
                Grow(ref floorMaxX, floorCount + 1);
                floorMinX[floorCount] = f.XLo;
                floorMaxX[floorCount] = f.XHi;
                floorCount++;
            }
            foreach (var h in hazardsAhead)
            {
                if (MathF.Abs(h.RoughZ - z) > h.Reach) continue;
                AddPose(h, t, z);
            }
            floorsFrom[prepared + 1] = floorCount;
            posesFrom[prepared + 1] = poseCount;
        }
    }

    /// <summary>
    /// Adds the hazard's pose at moment <paramref name="t"/> if its box can reach the runner's
    /// body there at all: the world box around it, widened well past any rounding of the exact
    /// test, must take in the moment's z and one of the body's heights.
    /// </summary>
    private void AddPose(HazardView h, float t, float z)
    {
        Matrix4x4 world, inv;
        if (h.Mover != null)
        {
            world = h.WorldAt(MathF.Max(0f, t + timingError));
            Matrix4x4.Invert(world, out inv);
        }
        else
        {
            // A hazard that does not move stands the same at every moment of a plan.
            if (h.PosedInPlan != planNumber)
            {
                h.PosedInPlan = planNumber;
                h.StillWorld = h.WorldAt(0f);
                Matrix4x4.Invert(h.StillWorld, out h.StillInverse);
            }
            world = h.StillWorld;
            inv = h.StillInverse;
        }
        var center = h.Box.Center;
        var extent = h.Box.Size * 0.5f + h.Margin;
        var mid = Vector3.Transform(center, world);
        var reach = new Vector3(
            MathF.Abs(world.M11) * extent.X + MathF.Abs(world.M21) * extent.Y + MathF.Abs(world.M31) * extent.Z,
            MathF.Abs(world.M12) * extent.X + MathF.Abs(world.M22) * extent.Y + MathF.Abs(world.M32) * extent.Z,
            MathF.Abs(world.M13) * extent.X + MathF.Abs(world.M23) * extent.Y + MathF.Abs(world.M33) * extent.Z);
        var tr = world.Translation;
        float slack = 0.05f + 1e-5f * MathF.Max(MathF.Abs(tr.X), MathF.Max(MathF.Abs(tr.Y), MathF.Abs(tr.Z))) + 1e-5f * MathF.Abs(z);
        reach += new Vector3(slack);
        if (MathF.Abs(z - mid.Z) > reach.Z) return;
        if (planAt.Y + 0.35f > mid.Y + reach.Y || planAt.Y + 1.35f < mid.Y - reach.Y) return;
        Grow(ref poses, poseCount + 1);
        poses[poseCount++] = new HazardPose { Inverse = inv, Center = center, Extent = extent, MinX = mid.X - reach.X, MaxX = mid.X + reach.X };
    }

    /// <summary>−1 when the line stays safe as far as the bot looks, else how many seconds it lasts.</summary>
    private float Survives(Vector3 at, float x)
    {
        for (int k = 0; k < momentCount; k++)
        {
            float t = momentT[k];
            if (prepared <= k) Prepare(k);
            float xt = Mathx.MoveTowards(at.X, x, handSpeed * t);
            bool blocked;
            if (xt != x)
            {
                // Still on its way: every line on this side is at the same point now, judged once.
                ref sbyte known = ref (x > at.X ? onWayRight : onWayLeft)[k];
                if (known < 0) known = (sbyte)(Blocked(k, xt, at) ? 1 : 0);
                blocked = known == 1;
            }
            else blocked = Blocked(k, xt, at);
            if (blocked) return t;
        }
        return -1f;
    }

    private bool Blocked(int k, float xt, Vector3 at) => !OnFloor(k, xt) || Hits(k, new Vector3(xt, at.Y, momentZ[k]));

    private bool OnFloor(int k, float x)
    {
        for (int i = floorsFrom[k]; i < floorsFrom[k + 1]; i++)
        {
            if (x > floorMinX[i] && x < floorMaxX[i]) return true;
        }
        return false;
    }

    private bool Hits(int k, Vector3 feet)
    {
        for (int i = posesFrom[k]; i < posesFrom[k + 1]; i++)
        {
            ref var h = ref poses[i];
            if (feet.X < h.MinX || feet.X > h.MaxX) continue;
            for (float y = 0.35f; y < 1.6f; y += 0.5f)
            {
                var local = Vector3.Transform(feet + new Vector3(0f, y, 0f), h.Inverse) - h.Center;
                var e = h.Extent;
                if (MathF.Abs(local.X) < e.X && MathF.Abs(local.Y) < e.Y && MathF.Abs(local.Z) < e.Z) return true;
            }
        }
        return false;
    }

    private float Coins(float x)
    {
        float bonus = 0f;
        foreach (var (cx, value) in coinsInSight)
        {
            if (MathF.Abs(cx - x) < 0.55f) bonus += value;
        }
        return bonus;
    }

    /// <summary>The active pieces within sight, each read once; hazards coming into view are judged (seen or overlooked) once.</summary>
    private void Gather(float z)
    {
        ahead.Clear();
        var generator = LevelGenerator.levelGenerator;
        if (generator == null) return;
        var placed = generator.PlacedSegments;
        while (cursor < placed.Count && placed[cursor].EndZ < z - 3f) cursor++;
        for (int i = cursor; i < placed.Count && placed[i].StartZ <= z + lookAhead + 3f; i++)
        {
            var go = placed[i].Piece;
            if (!go.ActiveInHierarchy) continue;
            if (!pieces.TryGetValue(go, out var piece))
            {
                piece = spare.Count > 0 ? spare.Pop() : new Piece();
                piece.Read(go);
                pieces[go] = piece;
            }
            ahead.Add(piece);
            foreach (var h in piece.Hazards)
            {
                if (h.RoughZ - h.Reach > z + lookAhead || !judged.Add(h.Hazard)) continue;
                if (random!.Value < missChance) h.Overlooked = true;
            }
        }
    }

    /// <summary>What the bot knows of one placed piece: its floor boxes, its hazards and its coins.</summary>
    private sealed class Piece
    {
        private const int Room = 16;
        public readonly List<(Vector3 Min, Vector3 Max)> Floors = new(Room);
        public readonly List<HazardView> Hazards = new(Room);
        public readonly List<Collectible> Coins = new(Room);
        private readonly List<HazardView> views = new(Room);

        public Piece()
        {
            for (int i = 0; i < 4; i++) views.Add(new HazardView());
        }

        /// <summary>Reads the active part of <paramref name="root"/>, depth-first, into the lists (kept from an earlier piece).</summary>
        public void Read(GameObject root)
        {
            Floors.Clear();
            Hazards.Clear();
            Coins.Clear();
            Visit(root);
        }

        private void Visit(GameObject go)
        {
            if (!go.ActiveInHierarchy) return;
            var components = go.Components;
            // Every box of an object that is track is a stretch of it.
            bool track = go.GetComponent<TrackGround>() != null;
            for (int i = 0; i < components.Count; i++)
            {
                var component = components[i];
                if (component.IsDestroyed) continue;
                switch (component)
                {
                    case BoxCollider floor when track:
                    {
                        var c = floor.Transform.TransformPoint(floor.Center);
                        var half = floor.Size * floor.Transform.LossyScale * 0.5f;
                        Floors.Add((c - half, c + half));
                        break;
                    }
                    case Hazard hazard when hazard.GetComponent<BoxCollider>() is { } box:
                    {
                        if (views.Count == Hazards.Count) views.Add(new HazardView());
                        var view = views[Hazards.Count];
                        view.Set(hazard, box);
                        Hazards.Add(view);
                        break;
                    }
                    case Collectible coin:
                        Coins.Add(coin);
                        break;
                }
            }
            var children = go.Transform.Children;
            for (int i = 0; i < children.Count; i++) Visit(children[i].GameObject);
        }
    }

    /// <summary>A hazard's box and how to foresee where its mover (on it or on its parent) will put it.</summary>
    private sealed class HazardView
    {
        public Hazard Hazard = null!;
        public BoxCollider Box = null!;
        public DynamicObjectMover? Mover;
        public bool MoverIsParent;
        public float RoughZ;
        public float Reach;
        public Vector3 Margin;
        /// <summary>The bot overlooked it as it came into view, so it plans as if it were not there.</summary>
        public bool Overlooked;
        // The pose of a hazard that does not move, worked out once for the plan numbered PosedInPlan.
        public int PosedInPlan;
        public Matrix4x4 StillWorld;
        public Matrix4x4 StillInverse;

        public void Set(Hazard hazard, BoxCollider box)
        {
            Hazard = hazard;
            Box = box;
            Overlooked = false;
            PosedInPlan = 0;
            MoverIsParent = false;
            Mover = hazard.GetComponent<DynamicObjectMover>();
            if (Mover == null && hazard.Transform.Parent?.GameObject.GetComponent<DynamicObjectMover>() is { } up)
            {
                Mover = up;
                MoverIsParent = true;
            }
            var reachOf = MoverIsParent ? hazard.Transform.Parent! : hazard.Transform;
            RoughZ = reachOf.Position.Z;
            Reach = 1.2f + box.Size.Length() + (MoverIsParent ? hazard.Transform.LocalPosition.Length() : 0f);
            var s = hazard.Transform.LossyScale;
            Margin = new Vector3(BodyRadius / MathF.Max(0.01f, s.X), 0.05f, BodyRadius / MathF.Max(0.01f, s.Z));
        }

        public Matrix4x4 WorldAt(float seconds)
        {
            if (Mover == null) return Hazard.Transform.LocalToWorld;
            Mover.Predict(seconds, out var pos, out var rot);
            var mt = Mover.Transform;
            var moverWorld = Matrix4x4.CreateScale(mt.LocalScale) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos) *
                             (mt.Parent?.LocalToWorld ?? Matrix4x4.Identity);
            if (!MoverIsParent) return moverWorld;
            var ht = Hazard.Transform;
            return Matrix4x4.CreateScale(ht.LocalScale) * Matrix4x4.CreateFromQuaternion(ht.LocalRotation) * Matrix4x4.CreateTranslation(ht.LocalPosition) * moverWorld;
        }
    }
}
