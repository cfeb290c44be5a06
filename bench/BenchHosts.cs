using Tarvelock.Engine.Backends;
using Tarvelock.Engine.Core;

namespace Tarvelock.Bench;

/// <summary>The hosts the engine's benchmarks measure on.</summary>
internal static class BenchHosts
{
    /// <summary>A quiet headless host at the phone's size on an empty scene, one frame in.</summary>
    public static GameHost EmptyScene()
    {
        Log.Quiet = true;
        var host = new GameHost(new HeadlessBackend(540, 960), new HostOptions { DataDirectory = Path.GetTempPath(), Seed = 1 });
        host.Scenes.Register(1, "bench", _ => { });
        host.Scenes.Load(1);
        host.Step();
        return host;
    }
}
