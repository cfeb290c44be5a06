using Tarvelock.Engine.Core;

namespace Tarvelock.Games.Runner;

/// <summary>
/// What a run of the runner has seen across its scene reloads: runs played, finished and lost. It
/// lives in the host, so it outlasts each runner scene; the <c>--stats</c> summary reads it.
/// </summary>
public sealed class RunnerRunRecord : IEngineSystem
{
    public int runs;
    public int finished;
    public int deaths;

    public static RunnerRunRecord Of(GameHost host) => host.GetSystem<RunnerRunRecord>();
}
