using System.Collections;
using BenchmarkDotNet.Attributes;
using Tarvelock.Engine.Backends;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Routines;

namespace Tarvelock.Bench;

/// <summary>
/// 10,000 waiting routines on 100 objects yielding cached waits: a frame in which all of them are
/// still waiting, and a frame in which every one of them resumes and waits again.
/// </summary>
[MemoryDiagnoser]
public class RoutineBench
{
    private const int Routines = 10_000;
    private const int Owners = 100;

    private GameHost host = null!;

    private sealed class Owner : Component
    {
    }

    private static IEnumerator WaitForever(WaitSeconds wait)
    {
        while (true) yield return wait;
    }

    private void MakeHost(float waitSeconds)
    {
        Log.Quiet = true;
        var owners = new List<Owner>();
        host = new GameHost(new HeadlessBackend(), new HostOptions { DataDirectory = Path.GetTempPath(), Seed = 1 });
        host.Scenes.Register(1, "bench", _ =>
        {
            for (int i = 0; i < Owners; i++) owners.Add(new GameObject("o" + i).AddComponent<Owner>());
        });
        host.Scenes.Load(1);
        host.Step();
        // One wait instance per routine, kept and yielded again: the cached-wait pattern.
        for (int i = 0; i < Routines; i++) owners[i % Owners].StartRoutine(WaitForever(new WaitSeconds(waitSeconds)));
        host.StepFrames(600);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(1000);
        Console.WriteLine($"// {host.Routines.Count} routines: {GC.GetAllocatedBytesForCurrentThread() - before} bytes over 1,000 frames after warm-up");
    }

    [GlobalSetup(Target = nameof(PendingWaits))]
    public void SetupPending() => MakeHost(1e6f);

    /// <summary>A frame in which 10,000 routines are checked and all keep waiting.</summary>
    [Benchmark(Description = "frame with 10,000 pending waits")]
    public void PendingWaits() => host.Step();

    [GlobalSetup(Target = nameof(ResumingWaits))]
    public void SetupResuming() => MakeHost(0f);

    /// <summary>A frame in which each of 10,000 routines resumes and yields its cached wait again.</summary>
    [Benchmark(Description = "frame with 10,000 waits ending and restarting")]
    public void ResumingWaits() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
