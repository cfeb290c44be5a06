using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarvelock.Engine.Backends;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Physics;
using Tarvelock.Engine.Storage;
using Tarvelock.Games;
using Tarvelock.Games.Boot;
using Tarvelock.Games.Runner;
using Tarvelock.Games.Scenes;

namespace Tarvelock.Bench;

/// <summary>
/// The runner at level 1 and at level 10,000 (20,000 units of track): building the whole level,
/// and one headless frame mid-run. For the frame the runner cannot die or score (its hazards and
/// coins lose their rule components, a floor follows it over the gaps), so every frame measured is
/// the steady state of a run: the runner moving, the camera following, the movers swinging, the
/// triggers tested, the pieces ahead switched on and those behind removed. 600 frames (10 s, 100
/// units) follow each fresh build.
/// </summary>
[MemoryDiagnoser]
public class RunnerBench
{
    private GameHost host = null!;
    private string dataDirectory = null!;

    [Params(1, 10_000)]
    public int Level { get; set; }

    private void Open()
    {
        Log.Quiet = true;
        dataDirectory = Path.Combine(Path.GetTempPath(), "tarvelock-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDirectory);
        host = new GameHost(new HeadlessBackend(540, 960), new HostOptions { DataDirectory = dataDirectory, Seed = 1 });
        host.AddSystem(PersistentStore.InMemory());
        GameContent.RegisterAll();
        PersistentStore.Current.SetInt(LevelManager.PREFS_CURRENT_LEVEL, Level);
        host.Scenes.Register(1, RunnerScene.Name, RunnerScene.Build);
        host.Scenes.Load(1);
        host.Step();
    }

    [GlobalSetup(Target = nameof(BuildLevel))]
    public void SetupBuild() => Open();

    [Benchmark]
    public int BuildLevel()
    {
        host.MakeCurrent();
        LevelGenerator.levelGenerator!.GenerateNewLevel();
        return LevelGenerator.levelGenerator.PlacedSegments.Count;
    }

    [GlobalSetup(Target = nameof(Frame))]
    public void SetupFrame() => Open();

    [IterationSetup(Target = nameof(Frame))]
    public void FreshRun()
    {
        host.MakeCurrent();
        host.Scenes.Load(1);
        host.Step();
        var player = Player.player!;
        var root = GameObject.Find(LevelGenerator.ROOT_NAME)!;
        foreach (var c in root.GetComponentsInChildren<Hazard>(includeInactive: true)) GameObject.Destroy(c);
        foreach (var c in root.GetComponentsInChildren<Collectible>(includeInactive: true)) GameObject.Destroy(c);
        var floor = new GameObject("Ghost floor");
        // Solid, as the track is.
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(8f, 1f, 6f);
        floor.AddComponent<TrackGround>();
        floor.AddComponent<Follow>().Target = player.Transform;
        // Mid-level for the long one: what a long run has behind it must not weigh on its frame.
        float z = Level > 1 ? LevelGenerator.levelGenerator!.levelEndWorldPosition.Z * 0.5f : player.Transform.Position.Z;
        player.Transform.Position = new Vector3(0f, 0f, z);
        floor.Transform.Position = player.Transform.Position;
        // As the first tap does in levels 1 and 2.
        player.isLevelStarted = true;
        CanvasMenu.canvasMenu!.TutorialToggle(false);
        for (int i = 0; i < 30; i++) host.Step();
        // The build's garbage is the build's cost, not the frames'.
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    [Benchmark(OperationsPerInvoke = 600)]
    [InvocationCount(1)]
    public void Frame()
    {
        for (int i = 0; i < 600; i++) host.Step();
    }

    /// <summary>
    /// A quick look at the steady frame without the benchmark runner (<c>runner-steady</c>): for
    /// each level, a fresh run as <see cref="FreshRun"/> makes it, then the time and the bytes
    /// allocated over 600 frames, three times.
    /// </summary>
    public static void Steady()
    {
        foreach (int level in new[] { 1, 10_000 })
        {
            var bench = new RunnerBench { Level = level };
            bench.Open();
            try
            {
                for (int round = 0; round < 3; round++)
                {
                    bench.FreshRun();
                    long bytes = GC.GetAllocatedBytesForCurrentThread();
                    long start = System.Diagnostics.Stopwatch.GetTimestamp();
                    bench.Frame();
                    double us = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMicroseconds / 600;
                    bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                    Console.WriteLine($"level {level}: {us:0.0} µs/frame, {bytes / 600.0:0.0} B/frame ({bytes} B over 600 frames)");
                }
            }
            finally { bench.Cleanup(); }
        }
    }

    /// <summary>
    /// What a new run costs (<c>runner-reload</c>): the frame that reloads the runner scene and
    /// builds its level, and the level's build alone, in time and bytes, for a retry of the same
    /// level and for the next level.
    /// </summary>
    public static void Reload()
    {
        foreach (int level in new[] { 1, 10 })
        {
            var bench = new RunnerBench { Level = level };
            bench.Open();
            try
            {
                for (int i = 0; i < 60; i++) bench.host.Step();
                for (int round = 0; round < 6; round++)
                {
                    // Three retries of the level, then three next levels.
                    bool next = round >= 3;
                    if (next) PersistentStore.Current.SetInt(LevelManager.PREFS_CURRENT_LEVEL, level + round - 2);
                    bench.host.Scenes.Load(1);
                    long bytes = GC.GetAllocatedBytesForCurrentThread();
                    long start = System.Diagnostics.Stopwatch.GetTimestamp();
                    bench.host.Step();
                    double ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                    long levelBytes = GC.GetAllocatedBytesForCurrentThread();
                    start = System.Diagnostics.Stopwatch.GetTimestamp();
                    LevelGenerator.levelGenerator!.GenerateNewLevel();
                    double levelMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    levelBytes = GC.GetAllocatedBytesForCurrentThread() - levelBytes;
                    int now = LevelManager.GetCurrentLevelNumber();
                    Console.WriteLine($"level {now} ({(next ? "next level" : "retry")}): reload frame {ms:0.00} ms, {bytes} B; level build alone {levelMs:0.00} ms, {levelBytes} B");
                    for (int i = 0; i < 60; i++) bench.host.Step();
                }
            }
            finally { bench.Cleanup(); }
        }
    }

    /// <summary>
    /// What a run's events cost (<c>runner-events</c>): a floating "+N" from its start to its end,
    /// the end panel shown after a death, and the pause panel's first opening, in bytes, three
    /// times each, each time on a new scene (the first of each may pay for what the process makes
    /// once). Level 1 waits for its first tap, so no coin of the run adds texts of its own.
    /// </summary>
    public static void Events()
    {
        var bench = new RunnerBench { Level = 1 };
        bench.Open();
        try
        {
            var host = bench.host;
            for (int i = 0; i < 60; i++) host.Step();
            for (int round = 0; round < 3; round++)
            {
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                CanvasMenu.canvasMenu!.StartNewScoreIncrease(5, new Vector3(300f, 900f, 0f));
                for (int i = 0; i < 70; i++) host.Step();
                long text = GC.GetAllocatedBytesForCurrentThread() - bytes;

                bytes = GC.GetAllocatedBytesForCurrentThread();
                CanvasMenu.canvasMenu!.OnEndGame();
                host.Step();
                long panel = GC.GetAllocatedBytesForCurrentThread() - bytes;

                var pause = host.Scenes.ActiveScene.Roots.Select(r => r.GetComponent<Tarvelock.Games.Title.PausePanel>()).First(p => p != null)!;
                bytes = GC.GetAllocatedBytesForCurrentThread();
                pause.Open();
                host.Step();
                long opened = GC.GetAllocatedBytesForCurrentThread() - bytes;
                pause.Close();
                host.Step();

                Console.WriteLine($"floating text {text} B, end panel {panel} B, pause panel opened {opened} B");
                host.Scenes.Load(1);
                for (int i = 0; i < 60; i++) host.Step();
            }
        }
        finally { bench.Cleanup(); }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(dataDirectory, true); } catch (IOException) { }
    }

    private sealed class Follow : Component
    {
        public Transform? Target;
        protected internal override void LateUpdate() => Transform.Position = Target!.Position;
    }
}
