using System.Numerics;
using System.Runtime.CompilerServices;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Physics;
using Tarvelock.Engine.Rendering;
using Tarvelock.Games.Runner;

namespace Tarvelock.Games.Tests.Runner;

/// <summary>
/// A run's events make the objects their rules make and nothing else, once the first run has
/// paid for what is made once (a text, a routine, an emitter's room); and a track piece is made of
/// the objects its rules need, its still things drawn by its root.
/// </summary>
public sealed class RunnerAllocationTests
{
    private static void Reload(RunnerHarness h)
    {
        h.Host.MakeCurrent();
        h.Host.Scenes.Load(1);
        h.Step(3);
    }

    // The least of three runs: on a busy machine the runtime's own work (a method compiled again)
    // can put a one-off allocation in one of them, while garbage an event makes shows in every run.
    private static long Least(int runs, Func<long> measure)
    {
        long least = long.MaxValue;
        for (int i = 0; i < runs; i++) least = System.Math.Min(least, measure());
        return least;
    }

    // The bytes of one copy of the floating text's template, shown, destroyed and stepped past.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static long CopyOf(RunnerHarness h, GameObject template)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var copy = GameObject.Instantiate(template, template.Transform.Parent);
        copy.SetActive(true);
        GameObject.Destroy(copy);
        h.Step(70);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // The bytes from the end of a run (a death or a finish) through its panel's first frames.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static long EndOfRun(RunnerHarness h, Action<Player> end)
    {
        Reload(h);
        h.Step(30);
        var player = h.Player;
        long before = GC.GetAllocatedBytesForCurrentThread();
        end(player);
        // Two seconds to the panel, and its first frames: its button's pulse and the spinning badge start.
        h.Step(130);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(h.Menu.EndPanelShown, "the end panel is shown");
        return made;
    }

    [Fact]
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ADeathItsEndPanelAndTheButtonsCaptionMakeNothing()
    {
        using var h = new RunnerHarness(3);
        long Run() => EndOfRun(h, static p => p.OnDeath());
        // The first death pays for the end routine, the panel's texts and the dust's room.
        Run();
        Assert.Equal(0, Least(3, Run));
    }

    [Fact]
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AFloatingTextMakesNothingButItsCopy()
    {
        using var h = new RunnerHarness(3);
        var template = h.Menu.newScoreIncrease!.GameObject;
        long Text()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.Menu.StartNewScoreIncrease(5, new Vector3(300f, 900f, 0f));
            h.Step(70);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        long Copy() => CopyOf(h, template);
        Text();
        Copy();
        long copy = Least(3, Copy);
        Assert.True(copy > 0, "a copy of the template is made of objects");
        Assert.Equal(copy, Least(3, Text));
    }

    [Fact]
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ACoinTakenThroughItsTriggerMakesNothingButItsText()
    {
        using var h = new RunnerHarness(3);
        var template = h.Menu.newScoreIncrease!.GameObject;
        long Take()
        {
            Reload(h);
            h.Step(5);
            // The runner stands still on the start piece, and one of its coins is brought to its feet.
            var player = h.Player;
            player.playerSpeed = 0f;
            var coin = h.Generator.levelParent!.GameObject.GetComponentsInChildren<Collectible>()
                .First(c => c.IsActiveAndEnabled && c.GetComponent<Collider>()!.IsActiveAndEnabled);
            long before = GC.GetAllocatedBytesForCurrentThread();
            coin.Transform.Position = player.Transform.Position;
            // The contact, the sound, the score, the text's second of floating and the coin's pop.
            h.Step(70);
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(coin.Taken, "the coin is taken through its trigger");
            Assert.False(player.endGame, "taking a coin does not end the run");
            return made;
        }
        long Copy() => CopyOf(h, template);
        Take();
        Copy();
        Assert.Equal(Least(3, Copy), Least(3, Take));
    }

    [Fact]
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AFinishItsPanelAndTheNextLevelsCaptionMakeNothingButItsReport()
    {
        using var h = new RunnerHarness(3);
        long Run() => EndOfRun(h, static p => p.OnLevelFinished());
        // What the level's report to the analytics file makes on its own (its file's handle).
        long Report()
        {
            h.Host.MakeCurrent();
            long before = GC.GetAllocatedBytesForCurrentThread();
            Games.Boot.Analytics.LevelComplete();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Run();
        Report();
        Assert.Equal(Least(3, Report), Least(3, Run));
    }

    [Fact]
    public void APiecesStillThingsAreItsRootsAndItsCopiesShareOneLook()
    {
        using var h = new RunnerHarness(3);
        Mesh? Check(GameObject root)
        {
            var start = ShippedContent.Data.Segments.Single(s => s.Name == root.Name);
            var floor = start.Common.Single(p => p.Kind == "floor");
            var segment = root.GetComponent<LevelSegment>()!;
            Assert.Same(root.Transform, segment.startTransform);
            Assert.Equal(start.Length, segment.Length, 4);
            // Its stretch of track is the root's collider; no tree, floor or start mark is an object of its own.
            Assert.NotNull(root.GetComponent<TrackGround>());
            var box = root.GetComponent<BoxCollider>()!;
            Assert.Equal(new Vector3(0f, -0.25f, (floor.Arg(2) + floor.Arg(3)) / 2f), box.Center);
            Assert.Equal(new Vector3(6f, 0.5f, floor.Arg(3) - floor.Arg(2)), box.Size);
            Assert.Equal(["End", "Coin", "Coin", "Coin"], root.Transform.Children.Select(c => c.GameObject.Name));
            return root.GetComponent<MeshRenderer>()!.Mesh;
        }
        var look = Check(h.Generator.PlacedSegments[0].Piece);
        Assert.True(look!.VertexCount > 0);
        Reload(h);
        Assert.Same(look, Check(h.Generator.PlacedSegments[0].Piece));

        // The runner stands on the root's stretch, and off its side it falls.
        h.Step(5);
        Assert.True(h.Player.isLevelStarted && !h.Player.endGame, "running on the start piece");
        h.Player.Transform.Position += new Vector3(4.5f, 0f, 0f);
        h.Step(2);
        Assert.Equal(DeathCause.Fell, h.Player.deathCause);
    }
}
