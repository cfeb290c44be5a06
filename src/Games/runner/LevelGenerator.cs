using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Physics;
using Tarvelock.Games.Boot;

namespace Tarvelock.Games.Runner;

/// <summary>
/// Builds the runner's level when the scene starts: a start piece, weighted regular pieces end to
/// end until the level's length is reached, then closing pieces for another 100 units, and the
/// finish marker at the end of the last regular piece. The random generator is seeded from the
/// level number, so a level number always builds the same level.
/// </summary>
/// <remarks>
/// The whole level is made at once, but only the pieces near the player are switched on (see
/// <see cref="activeAhead"/>), and a piece the player has left <see cref="activeBehind"/> behind
/// is removed: the camera only moves forward, so it can never be seen again. A long level costs
/// its build, not every frame of its run. Of the pieces switched on, only those within
/// <see cref="collidersBehind"/> and <see cref="collidersAhead"/> of the player have their colliders
/// on: nothing farther can touch the runner, and every collider on costs every frame's trigger
/// and ground tests.
/// </remarks>
public sealed class LevelGenerator : Component
{
    public const string ROOT_NAME = "LevelGeneratorRoot";

    /// <summary>One candidate for the regular pieces.</summary>
    public struct LevelSegmentData
    {
        public Template prefab;
        public int frequency;
        public int startFromLevelNumber;
        /// <summary>Authored with each entry; the generator does not read it.</summary>
        public float offsetY;
    }

    public static LevelGenerator? levelGenerator { get => HostLocal<LevelGenerator>.Value; set => HostLocal<LevelGenerator>.Value = value; }

    public Curve phase1LevelLengthCurve = Curves.Linear01;
    public int phase1MinLevelLength = 100;
    public int phase1MaxLevelLength = 200;
    public int phase1MaxLevelNumber = 20;
    public int phase2LevelLengthIncrement = 2;
    public float startOffsetY = 2f;
    public GameObject? finishGO;
    public Template[] startLevelSegmentPrefabs = [];
    public LevelSegmentData[] levelSegments = [];
    public Template[] endLevelSegmentPrefabs = [];
    public int levelNumber = 1;
    public Transform? levelParent;
    public Vector3 levelEndWorldPosition;

    /// <summary>Pieces that end more than this far behind the player are removed; 0 or less keeps every piece, on.</summary>
    public float activeBehind = 25f;

    /// <summary>Pieces that start more than this far ahead of the player are switched off until it comes near.</summary>
    public float activeAhead = 100f;

    /// <summary>
    /// A piece's colliders go off once it ends this far behind the player (within
    /// <see cref="activeBehind"/>). Both margins must exceed how far any collider of a piece can
    /// reach past the piece's ends with the runner's body: the spinning bars, at 2.1 units, reach
    /// farthest.
    /// </summary>
    public float collidersBehind = 8f;

    /// <summary>A piece's colliders come on once it starts this near ahead of the player (within <see cref="activeAhead"/>).</summary>
    public float collidersAhead = 8f;

    // What a level's build fills, taken from the host's spares and given back when the generator
    // goes: every death or finish builds a new generator, and its lists need not be grown again.
    private LevelBuffers? buffers;
    private LevelBuffers B => buffers ??= LevelBuffers.Take();
    // Placed pieces in track order, with where each begins and ends along z; the window of those switched on.
    private List<(GameObject Piece, float StartZ, float EndZ)> placed => B.Placed;
    private int windowFirst;
    private int windowEnd;
    // Each placed piece's colliders (from colliderFrom[piece] up to the next piece's first),
    // whether they are switched off, and the frame the piece was switched on; the window of pieces
    // whose colliders are on; the pieces switched on up to `reviewed` have had their colliders put
    // to the window's rule.
    private List<Collider> colliders => B.Colliders;
    private List<int> colliderFrom => B.ColliderFrom;
    private List<bool> collidersOff => B.CollidersOff;
    private List<long> switchedOnAt => B.SwitchedOnAt;
    private int collidersFirst;
    private int collidersEnd;
    private int reviewed;

    /// <summary>The pieces of the current level in track order: the start piece, the regular ones, the closing ones.</summary>
    public IReadOnlyList<(GameObject Piece, float StartZ, float EndZ)> PlacedSegments => placed;

    /// <summary>The regular pieces' templates in the order they were placed (for tests and the level's account).</summary>
    public List<Template> RegularSequence => B.Regular;

    protected override void Awake() => levelGenerator = this;

    protected override void OnDestroy()
    {
        buffers?.GiveBack();
        buffers = null;
    }

    protected override void Start()
    {
        levelNumber = LevelManager.GetCurrentLevelNumber();
        GenerateNewLevel();
    }

    public void GenerateNewLevel()
    {
        Rng.Seed(LevelManager.GetCurrentLevelNumber() + 123);
        // Built as one batch: the pieces switched off below are never created until they come near.
        var host = GameHost.Current;
        host.BeginBuild();
        try
        {
            DeleteCurrentLevel();
            CreateLevelObjects();
            ApplyWindow(Transform.Position.Z, force: true);
        }
        finally
        {
            host.EndBuild();
        }
    }

    public void DeleteCurrentLevel()
    {
        GameObject.DestroyImmediate(levelParent != null ? levelParent.GameObject : FindRoot());
        levelParent = new GameObject(ROOT_NAME).Transform;
        placed.Clear();
        colliders.Clear();
        colliderFrom.Clear();
        collidersOff.Clear();
        switchedOnAt.Clear();
        RegularSequence.Clear();
        windowFirst = windowEnd = 0;
        collidersFirst = collidersEnd = reviewed = 0;
    }

    /// <summary>
    /// A level root made before this generator built one: it stands at the top of the scene, so
    /// the roots are enough to look through (a search of the whole scene walks every object).
    /// </summary>
    private static GameObject? FindRoot()
    {
        var roots = SceneManager.ActiveScene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.IsDestroyed && root.ActiveSelf && root.Name == ROOT_NAME) return root;
        }
        return null;
    }

    /// <summary>The level's length in units for <see cref="levelNumber"/>.</summary>
    public float LevelLength()
    {
        if (levelNumber < phase1MaxLevelNumber)
            return phase1LevelLengthCurve.Evaluate(levelNumber / (float)phase1MaxLevelNumber) * (phase1MaxLevelLength - phase1MinLevelLength) + phase1MinLevelLength;
        return phase1MaxLevelLength + (levelNumber - phase1MaxLevelNumber) * phase2LevelLengthIncrement;
    }

    public void CreateLevelObjects()
    {
        float length = LevelLength();
        int total = 0;
        foreach (var s in levelSegments)
        {
            if (s.startFromLevelNumber <= LevelManager.GetCurrentLevelNumber()) total += s.frequency;
        }

        var point = Transform.Position - new Vector3(0f, startOffsetY, 0f);
        var start = Place(startLevelSegmentPrefabs[Rng.Range(0, startLevelSegmentPrefabs.Length)], ref point);
        float distance = start.Length;
        levelEndWorldPosition = point;

        while (distance < length)
        {
            int chosen = WeightedChoice.Choose(levelSegments, s => s.frequency, s => s.startFromLevelNumber, total);
            var segment = Place(levelSegments[chosen].prefab, ref point);
            RegularSequence.Add(levelSegments[chosen].prefab);
            var setups = B.Setups;
            setups.Clear();
            segment.GameObject.GetComponents(setups);
            foreach (var setup in setups) setup.SetupObject();
            setups.Clear();
            // Setting up may have made the piece's chosen objects: their colliders are the piece's too.
            GatherColliders(segment.GameObject);
            distance += segment.Length;
            levelEndWorldPosition = point;
        }

        while (distance < length + 100f)
        {
            var closing = Place(endLevelSegmentPrefabs[Rng.Range(0, endLevelSegmentPrefabs.Length)], ref point);
            distance += closing.Length;
        }

        if (finishGO != null) finishGO.Transform.Position = levelEndWorldPosition;
    }

    /// <summary>Places a copy of <paramref name="template"/> so that its start lies on <paramref name="point"/>; the point moves to its end.</summary>
    private LevelSegment Place(Template template, ref Vector3 point)
    {
        var copy = template.Instantiate();
        copy.Transform.SetParent(levelParent, keepWorldPose: true);
        var segment = copy.GetComponent<LevelSegment>()
                      ?? throw new InvalidOperationException($"The track piece '{template.Name}' has no {nameof(LevelSegment)}.");
        copy.Transform.Position += point - segment.startTransform!.Position;
        float startZ = segment.startTransform.Position.Z;
        point = segment.endTransform!.Position;
        placed.Add((copy, MathF.Min(startZ, point.Z), MathF.Max(startZ, point.Z)));
        colliderFrom.Add(colliders.Count);
        GatherColliders(copy);
        collidersOff.Add(false);
        switchedOnAt.Add(long.MaxValue);
        return segment;
    }

    /// <summary>Adds the colliders of the last placed piece not yet gathered (those made since <see cref="Place"/> included).</summary>
    private void GatherColliders(GameObject piece)
    {
        if (!ColliderWindowOn) return;
        colliders.RemoveRange(colliderFrom[^1], colliders.Count - colliderFrom[^1]);
        piece.GetComponentsInChildren(colliders, includeInactive: true);
    }

    protected override void Update()
    {
        var runner = Player.player;
        if (runner != null) ApplyWindow(runner.Transform.Position.Z, force: false);
    }

    /// <summary>
    /// Switches on the pieces from <see cref="activeBehind"/> behind <paramref name="z"/> to
    /// <see cref="activeAhead"/> ahead of it; those ahead stay off and those behind go. The pieces
    /// lie in order along z, so the window only slides forward: a frame touches the few pieces at
    /// its two edges (a piece the window jumps past is removed without ever being switched on).
    /// </summary>
    private void ApplyWindow(float z, bool force)
    {
        if (activeBehind <= 0f || activeAhead <= 0f) return;
        ApplyColliderWindow(z);
        if (force)
        {
            windowFirst = 0;
            windowEnd = 0;
            for (int i = 0; i < placed.Count; i++)
            {
                bool on = placed[i].StartZ <= z + activeAhead && placed[i].EndZ >= z - activeBehind;
                placed[i].Piece.SetActive(on);
                // A piece never switched on has nothing to review.
                switchedOnAt[i] = on ? Time.FrameCount : long.MinValue;
                if (on && windowEnd == 0) windowFirst = i;
                if (on) windowEnd = i + 1;
            }
            return;
        }
        while (windowEnd < placed.Count && placed[windowEnd].StartZ <= z + activeAhead)
        {
            if (placed[windowEnd].EndZ >= z - activeBehind)
            {
                placed[windowEnd].Piece.SetActive(true);
                switchedOnAt[windowEnd] = Time.FrameCount;
            }
            else switchedOnAt[windowEnd] = long.MinValue;
            windowEnd++;
        }
        while (windowFirst < windowEnd && placed[windowFirst].EndZ < z - activeBehind)
        {
            GameObject.Destroy(placed[windowFirst].Piece);
            windowFirst++;
        }
    }

    private bool ColliderWindowOn => activeBehind > 0f && activeAhead > 0f;

    /// <summary>
    /// Keeps the colliders on for the pieces from <see cref="collidersBehind"/> behind
    /// <paramref name="z"/> to <see cref="collidersAhead"/> ahead of it, in track order, and off
    /// for the other pieces switched on; like the pieces' window it only slides forward. A piece
    /// comes on with its colliders as authored and has those out of the window switched off a
    /// frame later, once they have had their first run: a collider switched off before it can
    /// only wait for it, every frame.
    /// </summary>
    private void ApplyColliderWindow(float z)
    {
        while (collidersEnd < placed.Count && placed[collidersEnd].StartZ <= z + collidersAhead)
        {
            if (placed[collidersEnd].EndZ >= z - collidersBehind) SwitchColliders(collidersEnd, true);
            collidersEnd++;
        }
        while (collidersFirst < collidersEnd && placed[collidersFirst].EndZ < z - collidersBehind)
        {
            SwitchColliders(collidersFirst, false);
            collidersFirst++;
        }
        long frame = Time.FrameCount;
        while (reviewed < windowEnd && switchedOnAt[reviewed] < frame)
        {
            if (reviewed < collidersFirst || reviewed >= collidersEnd) SwitchColliders(reviewed, false);
            reviewed++;
        }
    }

    private void SwitchColliders(int piece, bool on)
    {
        if (collidersOff[piece] == !on || placed[piece].Piece.IsDestroyed) return;
        collidersOff[piece] = !on;
        int end = piece + 1 < colliderFrom.Count ? colliderFrom[piece + 1] : colliders.Count;
        for (int i = colliderFrom[piece]; i < end; i++) colliders[i].Enabled = on;
    }

    /// <summary>
    /// The lists one level's build fills, and the host's spares of them: a generator takes a set
    /// when it first builds and gives it back, emptied, when it is destroyed.
    /// </summary>
    private sealed class LevelBuffers
    {
        // Two generators live at once only for a moment (a scene reload); a few spares are plenty.
        private const int MaxSpares = 4;

        public readonly List<(GameObject Piece, float StartZ, float EndZ)> Placed = new();
        public readonly List<Collider> Colliders = new();
        public readonly List<int> ColliderFrom = new();
        public readonly List<bool> CollidersOff = new();
        public readonly List<long> SwitchedOnAt = new();
        public readonly List<Template> Regular = new();
        public readonly List<SetupObjectInterface> Setups = new();

        public static LevelBuffers Take()
        {
            var spares = HostLocal<Spares>.Value;
            return spares != null && spares.Count > 0 ? spares.Pop() : new LevelBuffers();
        }

        public void GiveBack()
        {
            Placed.Clear();
            Colliders.Clear();
            ColliderFrom.Clear();
            CollidersOff.Clear();
            SwitchedOnAt.Clear();
            Regular.Clear();
            Setups.Clear();
            if (GameHost.CurrentOrNull == null) return;
            var spares = HostLocal<Spares>.Value ??= new Spares();
            if (spares.Count < MaxSpares) spares.Push(this);
        }

        private sealed class Spares : Stack<LevelBuffers>;
    }
}
