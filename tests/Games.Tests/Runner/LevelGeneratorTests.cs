/*
 * Checks how a level is put together from track pieces and which parts of it are switched on
 * around the runner. Tests that need exact arithmetic build bare pieces with Piece, wire them to a
 * generator with Scene and hand that to a RunnerHarness; the others let the harness build its
 * default level at a chosen level number. Pieces are laid end to end along Z from 0, so expected
 * positions are plain sums of piece lengths. Tests of switching move the runner by hand and step
 * the harness, because pieces and colliders are updated as frames run.
 */
using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Physics;
using Tarvelock.Games.Runner;

namespace Tarvelock.Games.Tests.Runner;

public sealed class LevelGeneratorTests
{
    /// <summary>A bare track piece of <paramref name="length"/> units, optionally with alternatives.</summary>
    private static Template Piece(string name, float length, params (int Weight, int From)[] alternatives) => new(name, go =>
    {
        // The length exists only as the local Z of the End child, with Start at the origin, so the
        // end positions expected below are sums of these offsets.
        var segment = go.AddComponent<LevelSegment>();
        segment.startTransform = new GameObject("Start", go.Transform).Transform;
        var end = new GameObject("End", go.Transform);
        end.Transform.LocalPosition = new Vector3(0f, 0f, length);
        segment.endTransform = end.Transform;
        // Without alternatives the piece carries no RandomObjectActivation, so a test of lengths
        // alone involves no choice inside a piece.
        if (alternatives.Length == 0) return;
        var choice = go.AddComponent<RandomObjectActivation>();
        choice.gameObjects = alternatives.Select((a, i) => new RandomObjectActivation.GameObjectData
        {
            gameObject = new GameObject("Alt" + i, go.Transform), frequency = a.Weight, startFromLevelNumber = a.From,
        }).ToArray();
    });

    /// <summary>
    /// Returns the build step a harness runs to fill its scene. The arrays are assigned before
    /// configure is invoked, so configure can override what is set here.
    /// </summary>
    private static Action<Scene> Scene(Template start, (Template T, int Weight, int From)[] regular, Template end, Action<LevelGenerator>? configure = null) => _ =>
    {
        var go = new GameObject("LevelGenerator");
        // The generator's own height must not reach the track: with it at Y 2, the long start
        // piece's test still expects the level's end at exactly (0, 0, 150).
        go.Transform.Position = new Vector3(0f, 2f, 0f);
        var g = go.AddComponent<LevelGenerator>();
        g.startLevelSegmentPrefabs = [start];
        g.endLevelSegmentPrefabs = [end];
        g.levelSegments = regular.Select(r => new LevelGenerator.LevelSegmentData { prefab = r.T, frequency = r.Weight, startFromLevelNumber = r.From }).ToArray();
        g.finishGO = new GameObject("Finish");
        configure?.Invoke(g);
    };

    /// <summary>
    /// The expected values fit 100 + 5 × level below 20, so 19 gives 195, and 200 + 2 × (level −
    /// 20) from 20 on, so 30 gives 220. Both formulas meet at 200 on level 20.
    /// </summary>
    [Theory]
    [InlineData(1, 105f)]
    [InlineData(19, 195f)] // the curve at 0.95, never at 1
    [InlineData(20, 200f)] // phase 2 from here on
    [InlineData(21, 202f)]
    [InlineData(30, 220f)]
    public void LevelLengthFollowsTheCurveBelowLevel20ThenGrowsTwoAPerLevel(int level, float expected)
    {
        using var h = new RunnerHarness(level, build: Scene(Piece("s", 10), [(Piece("r", 10), 1, 1)], Piece("e", 10)));
        Assert.Equal(expected, h.Generator.LevelLength(), 3);
    }

    [Fact]
    public void WeightedChoiceSkipsEntriesAboveTheLevelAndZeroWeightsAndFallsBackToTheFirst()
    {
        // Choose is given no level, so it has to come from the harness, here 5. The scene is left
        // empty because only the choice is tested.
        using var h = new RunnerHarness(5, build: _ => { });
        // At level 5 index 0 has no weight, index 1 opens only at 9, and index 2 opens exactly at
        // 5, which shows that the bound is inclusive. Weights 2 and 1 remain.
        var entries = new (int Weight, int From)[] { (0, 1), (3, 9), (2, 5), (1, 1) };
        var seen = new int[4];
        for (int i = 0; i < 400; i++) seen[WeightedChoice.Choose(entries, e => e.Weight, e => e.From)]++;
        Assert.Equal(0, seen[0]);
        Assert.Equal(0, seen[1]);
        // 400 × 2/3 is about 267. For independent draws one standard deviation is about 9, so the
        // range leaves more than three on either side.
        Assert.InRange(seen[2], 230, 300); // 2 of every 3
        Assert.Equal(400, seen[2] + seen[3]);

        // Neither entry can be drawn: the first opens at 6 and the second has no weight. The
        // result is still index 0 and not an error, so a list's first entry must be usable at
        // levels where nothing is open.
        var none = new (int Weight, int From)[] { (4, 6), (0, 1) };
        Assert.Equal(0, WeightedChoice.Choose(none, e => e.Weight, e => e.From));
    }

    [Fact]
    public void TheSameLevelBuildsTheSamePiecesAndAlternativesEveryTime()
    {
        (string[] Pieces, string[] Active) Build()
        {
            // Each call builds a fresh harness and disposes it on return, so names are copied into
            // arrays while its objects still exist.
            using var h = new RunnerHarness(12);
            var root = GameObject.Find(LevelGenerator.ROOT_NAME)!;
            var pieces = h.Generator.RegularSequence.Select(t => t.Name).ToArray();
            // ActiveSelf is asked, not ActiveInHierarchy, because pieces far from the runner are
            // off as a whole and their chosen alternatives would be missed.
            var active = root.Transform.Children.SelectMany(c => c.Children)
                .Where(c => c.GameObject.Name.StartsWith("Alternative") && c.GameObject.ActiveSelf)
                .Select(c => c.Parent!.GameObject.Name + "/" + c.GameObject.Name).ToArray();
            return (pieces, active);
        }
        var first = Build();
        var second = Build();
        Assert.True(first.Pieces.Length >= 4, "level 12 has several regular pieces");
        Assert.Equal(first.Pieces, second.Pieces);
        Assert.Equal(first.Active, second.Active);
        // Two runs of one repeated piece would match trivially, so the sequence must hold at least
        // two different pieces.
        Assert.Contains(first.Pieces, p => p != first.Pieces[0]);
    }

    [Fact]
    public void OnlyTheAlternativeAPieceSwitchesOnHasItsObjects()
    {
        using var h = new RunnerHarness(12);
        int filled = 0;
        foreach (var (piece, _, _) in h.Generator.PlacedSegments)
        {
            var choice = piece.GetComponent<RandomObjectActivation>();
            if (choice == null) continue;
            // The definition is matched by piece name, and Single throws if the name is missing or
            // doubled. Alternatives are compared by index, so the piece must keep them in the
            // definition's order.
            var def = ShippedContent.Data.Segments.Single(s => s.Name == piece.Name);
            for (int i = 0; i < choice.gameObjects.Length; i++)
            {
                var group = choice.gameObjects[i].gameObject;
                int objects = group.Transform.ChildCount;
                // A group that is off must be empty. One that is on must have objects exactly when
                // its definition lists pieces, since an alternative may be defined as empty.
                if (!group.ActiveSelf) Assert.True(objects == 0, $"{piece.Name}/{group.Name} is off, yet has {objects} objects");
                else Assert.True(objects > 0 == def.Alternatives[i].Pieces.Count > 0, $"{piece.Name}/{group.Name} is on with {objects} objects");
                if (group.ActiveSelf && objects > 0) filled++;
            }
        }
        // Without this count the test would pass even if no piece had a choice, as the loop skips
        // those.
        Assert.True(filled >= 2, "level 12 has pieces with alternatives");
    }

    [Fact]
    public void TwoRunnersSideBySideKeepTheirOwnLevelRunnerAndScreen()
    {
        // Both hosts are alive together, and the first is stepped only after the second was built,
        // so state shared between them would show.
        using var shortLevel = new RunnerHarness(1);
        using var longLevel = new RunnerHarness(40);
        shortLevel.Step(5);
        longLevel.Step(5);
        // The length formula gives 105 for level 1 and 240 for level 40, a gap of 135. Asking for
        // 100 leaves room for a last piece that overshoots.
        Assert.True(longLevel.Generator.levelEndWorldPosition.Z > shortLevel.Generator.levelEndWorldPosition.Z + 100f,
            "each host's generator built its own level");
        Assert.NotSame(shortLevel.Player, longLevel.Player);
        Assert.NotSame(shortLevel.Menu, longLevel.Menu);
        Assert.Same(shortLevel.Host.Scenes.ActiveScene, shortLevel.Player.GameObject.Scene);
    }

    [Fact]
    public void AStartPieceAsLongAsTheLevelGetsNoRegularPiecesAndTheFinishAtItsEnd()
    {
        // The start piece's 150 is already past level 1's length of 105, so filling stops before
        // the first regular piece.
        using var h = new RunnerHarness(1, build: Scene(Piece("long start", 150), [(Piece("r", 10), 1, 1)], Piece("e", 30)));
        var g = h.Generator;
        Assert.Empty(g.RegularSequence);
        Assert.Equal(new Vector3(0f, 0f, 150f), g.levelEndWorldPosition);
        Assert.Equal(g.levelEndWorldPosition, g.finishGO!.Transform.Position);
        // 150 + 30 reaches 105 + 100 only with a second closing piece.
        Assert.Equal(new[] { "long start", "e", "e" }, g.PlacedSegments.Select(p => p.Piece.Name));
    }

    [Fact]
    public void ClosingPiecesRunToTheLevelLengthPlus100TheLastOneCrossingIt()
    {
        using (var h = new RunnerHarness(1, build: Scene(Piece("s", 10), [(Piece("r", 20), 1, 1)], Piece("e", 40))))
        {
            // 10 + 5 × 20 = 110 ≥ 105; closing to 205: 150, 190, 230.
            var g = h.Generator;
            Assert.Equal(5, g.RegularSequence.Count);
            Assert.Equal(110f, g.levelEndWorldPosition.Z, 3);
            Assert.Equal(3, g.PlacedSegments.Count(p => p.Piece.Name == "e"));
            Assert.Equal(230f, g.PlacedSegments[^1].EndZ, 3);
        }
        // One regular piece takes the track from 10 to 220, past both 105 and the closing limit of
        // 205, so no closing piece is due.
        using (var h = new RunnerHarness(1, build: Scene(Piece("s", 10), [(Piece("r", 210), 1, 1)], Piece("e", 40))))
        {
            Assert.Single(h.Generator.RegularSequence);
            Assert.DoesNotContain(h.Generator.PlacedSegments, p => p.Piece.Name == "e");
        }
    }

    [Fact]
    public void RegeneratingReplacesTheRootAndAnAlternativeAboveTheLevelIsNeverSwitchedOn()
    {
        // At level 3 Alt0 and Alt2 are open with equal weights. Alt1 would win 50 draws of 52 if
        // its level were ignored, and the 11 regular pieces that fill 10 up to 115 would hardly
        // all miss it.
        using var h = new RunnerHarness(3, build: Scene(Piece("s", 10), [(Piece("r", 10, (1, 1), (50, 4), (1, 2)), 1, 1)], Piece("e", 10)));
        var firstRoot = GameObject.Find(LevelGenerator.ROOT_NAME)!;
        // No frame is stepped after this call, so the old root has to be destroyed within it, and
        // Find must already return the new one.
        h.Generator.GenerateNewLevel();
        var root = GameObject.Find(LevelGenerator.ROOT_NAME)!;
        Assert.True(firstRoot.IsDestroyed);
        Assert.NotSame(firstRoot, root);
        var regular = root.Transform.Children.Where(c => c.GameObject.Name == "r").ToList();
        Assert.NotEmpty(regular);
        foreach (var piece in regular)
        {
            Assert.False(piece.Find("Alt1")!.GameObject.ActiveSelf);
            Assert.Equal(1, piece.Children.Count(c => c.GameObject.Name.StartsWith("Alt") && c.GameObject.ActiveSelf));
        }
    }

    [Fact]
    public void OnlyPiecesNearTheRunnerAreOnAndThoseItLeftBehindGo()
    {
        using var h = new RunnerHarness(200);
        var placed = h.Generator.PlacedSegments;
        Assert.True(placed[^1].EndZ > 500f);
        bool On(int i) => placed[i].Piece.ActiveInHierarchy;
        Assert.True(On(0));
        Assert.False(On(placed.Count - 1));
        h.Player.Transform.Position = new Vector3(0f, 0f, 300f);
        h.Step();
        // A piece is in one of three states: left behind and destroyed, near and on, or further
        // ahead, off but still alive. The list was fetched before the move, so its indices must
        // hold although some pieces are gone.
        for (int i = 0; i < placed.Count; i++)
        {
            bool behind = placed[i].EndZ < 300f - h.Generator.activeBehind;
            bool near = !behind && placed[i].StartZ <= 300f + h.Generator.activeAhead;
            Assert.True(near == On(i), $"piece {i} from {placed[i].StartZ} to {placed[i].EndZ}");
            Assert.True(behind == placed[i].Piece.IsDestroyed, $"piece {i} is removed once left behind");
        }
    }

    [Fact]
    public void OnlyThePiecesAroundTheRunnerHaveTheirCollidersOnAndInTrackOrder()
    {
        using var h = new RunnerHarness(200);
        h.Player.Transform.Position = new Vector3(0f, 0f, 300f);
        h.Step(3);
        var g = h.Generator;
        // Read after the steps, since the runner may have moved on from 300 and the collider
        // window follows it.
        float z = h.Player.Transform.Position.Z;
        var on = h.Host.GetSystem<PhysicsSystem>().Colliders;
        var pieceOf = new Dictionary<Collider, int>();
        for (int i = 0; i < g.PlacedSegments.Count; i++)
        {
            var (piece, startZ, endZ) = g.PlacedSegments[i];
            if (!piece.ActiveInHierarchy) continue;
            bool near = startZ <= z + g.collidersAhead && endZ >= z - g.collidersBehind;
            // Inactive children are not asked for here, so colliders in alternatives that are off
            // are not expected to be on.
            foreach (var c in piece.GetComponentsInChildren<Collider>())
            {
                pieceOf[c] = i;
                Assert.True(near == on.Contains(c), $"{c.Name} of piece {i} from {startZ} to {endZ}, runner at {z}");
            }
        }
        var order = on.Where(pieceOf.ContainsKey).Select(c => pieceOf[c]).ToList();
        Assert.NotEmpty(order);
        // Trigger calls of one frame come in this order: the pieces' colliders stay in track order.
        Assert.Equal(order.OrderBy(i => i), order);
    }

    [Fact]
    public void ACrateFarAheadWhenTheLevelWasBuiltStillStopsTheRunner()
    {
        using var h = new RunnerHarness(10);
        h.Step(2);
        var root = GameObject.Find(LevelGenerator.ROOT_NAME)!;
        // Climbs from a transform to its piece, the root's child, asking ActiveSelf at each step,
        // so a crate inside an alternative that was not chosen is passed over.
        bool Chosen(Transform t) => t.GameObject.ActiveSelf && (t.Parent == root.Transform || Chosen(t.Parent!));
        var crate = root.GetComponentsInChildren<Hazard>(includeInactive: true)
            .First(x => x.enemyIndex < 0 && x.Transform.Position.Z > 60f && Chosen(x.Transform.Parent!));
        var at = crate.Transform.Position;
        // The runner is put on the crate instead of running there, so the crate's collider has to
        // be working within the two frames that follow.
        h.Player.Transform.Position = new Vector3(at.X, 0f, at.Z);
        h.Step(2);
        Assert.Equal(DeathCause.Hit, h.Player.deathCause);
        Assert.Same(crate.GameObject, h.Player.killedBy);
    }
}
