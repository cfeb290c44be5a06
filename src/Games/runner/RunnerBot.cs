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
    private readonly Dictionary<GameObject, Piece> pieces = new();
    private readonly HashSet<Hazard> overlooked = new();
    private readonly HashSet<Hazard> judged = new();
    private readonly List<Piece> ahead = new();

    /// <param name="steers">False: a bot that starts the run and never steers.</param>
    public RunnerBot(bool steers = true, double missChance = DefaultMissChance)
    {
        this.steers = steers;
        this.missChance = missChance;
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
        pieces.Clear();
        overlooked.Clear();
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
    private readonly List<float> moments = new(64);
    private readonly List<int> floorsFrom = new(65);
    private readonly List<(float MinX, float MaxX)> floorSpans = new(256);
    private readonly List<int> posesFrom = new(65);
    private readonly List<HazardPose> poses = new(256);
    private readonly List<(float X, float Bonus)> coinsInSight = new(64);
    private Vector3 planAt;
    private float planSpeed;

    private struct HazardPose
    {
        public Matrix4x4 Inverse;
        public Vector3 Center;
        public Vector3 Extent;
    }

    private void BeginPlan(Player player, Vector3 at)
    {
        planAt = at;
        planSpeed = player.playerSpeed;
        moments.Clear();
        float horizon = lookAhead / player.playerSpeed;
        // Frame by frame at first, where a sideways dash outruns the coarse step.
        for (float t = 0f; t <= horizon; t += t < 0.3f ? 1f / 60f : PlanStep) moments.Add(t);
        floorsFrom.Clear();
        floorsFrom.Add(0);
        floorSpans.Clear();
        posesFrom.Clear();
        posesFrom.Add(0);
        poses.Clear();

        coinsInSight.Clear();
        foreach (var piece in ahead)
        {
            foreach (var c in piece.Coins)
            {
                if (c.Taken || !c.GameObject.ActiveInHierarchy) continue;
                var p = c.Transform.Position;
                if (p.Z > at.Z && p.Z < at.Z + lookAhead) coinsInSight.Add((p.X, c.amount > 1 ? 1.2f : 0.5f));
            }
        }
    }

    /// <summary>Works out the floors under, and the hazards near, the moment <paramref name="k"/> of the plan.</summary>
    private void Prepare(int k)
    {
        while (floorsFrom.Count <= k + 1)
        {
            int m = floorsFrom.Count - 1;
            float t = moments[m];
            float z = planAt.Z + planSpeed * t;
            foreach (var piece in ahead)
            {
                foreach (var f in piece.Floors)
                {
                    if (z > f.Min.Z - 0.05f && z < f.Max.Z + 0.05f) floorSpans.Add((f.Min.X + FloorMargin, f.Max.X - FloorMargin));
                }
                foreach (var h in piece.Hazards)
                {
                    if (overlooked.Contains(h.Hazard)) continue;
                    if (MathF.Abs(h.RoughZ - z) > h.Reach) continue;
                    var world = h.WorldAt(h.Mover != null ? MathF.Max(0f, t + timingError) : 0f);
                    Matrix4x4.Invert(world, out var inv);
                    poses.Add(new HazardPose { Inverse = inv, Center = h.Box.Center, Extent = h.Box.Size * 0.5f + h.Margin });
                }
            }
            floorsFrom.Add(floorSpans.Count);
            posesFrom.Add(poses.Count);
        }
    }

    /// <summary>−1 when the line stays safe as far as the bot looks, else how many seconds it lasts.</summary>
    private float Survives(Vector3 at, float x)
    {
        for (int k = 0; k < moments.Count; k++)
        {
            float t = moments[k];
            if (floorsFrom.Count <= k + 1) Prepare(k);
            float z = at.Z + planSpeed * t;
            float xt = Mathx.MoveTowards(at.X, x, handSpeed * t);
            if (!OnFloor(k, xt) || Hits(k, new Vector3(xt, at.Y, z))) return t;
        }
        return -1f;
    }

    private bool OnFloor(int k, float x)
    {
        for (int i = floorsFrom[k]; i < floorsFrom[k + 1]; i++)
        {
            var f = floorSpans[i];
            if (x > f.MinX && x < f.MaxX) return true;
        }
        return false;
    }

    private bool Hits(int k, Vector3 feet)
    {
        for (int i = posesFrom[k]; i < posesFrom[k + 1]; i++)
        {
            var h = poses[i];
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
            if (!pieces.TryGetValue(go, out var piece)) pieces[go] = piece = Piece.Read(go);
            ahead.Add(piece);
            foreach (var h in piece.Hazards)
            {
                if (h.RoughZ - h.Reach > z + lookAhead || !judged.Add(h.Hazard)) continue;
                if (random!.Value < missChance) overlooked.Add(h.Hazard);
            }
        }
    }

    /// <summary>What the bot knows of one placed piece: its floor boxes, its hazards and its coins.</summary>
    private sealed class Piece
    {
        public readonly List<(Vector3 Min, Vector3 Max)> Floors = new();
        public readonly List<HazardView> Hazards = new();
        public readonly List<Collectible> Coins = new();

        public static Piece Read(GameObject root)
        {
            var piece = new Piece();
            foreach (var ground in root.GetComponentsInChildren<TrackGround>())
            {
                var box = ground.GetComponent<BoxCollider>();
                if (box == null) continue;
                var c = ground.Transform.TransformPoint(box.Center);
                var half = box.Size * ground.Transform.LossyScale * 0.5f;
                piece.Floors.Add((c - half, c + half));
            }
            foreach (var hazard in root.GetComponentsInChildren<Hazard>())
            {
                var box = hazard.GetComponent<BoxCollider>();
                if (box != null) piece.Hazards.Add(new HazardView(hazard, box));
            }
            piece.Coins.AddRange(root.GetComponentsInChildren<Collectible>());
            return piece;
        }
    }

    /// <summary>A hazard's box and how to foresee where its mover (on it or on its parent) will put it.</summary>
    private sealed class HazardView
    {
        public readonly Hazard Hazard;
        public readonly BoxCollider Box;
        public readonly DynamicObjectMover? Mover;
        public readonly bool MoverIsParent;
        public readonly float RoughZ;
        public readonly float Reach;
        public readonly Vector3 Margin;

        public HazardView(Hazard hazard, BoxCollider box)
        {
            Hazard = hazard;
            Box = box;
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
