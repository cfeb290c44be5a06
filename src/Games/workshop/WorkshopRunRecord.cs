using Tarvelock.Engine.Core;

namespace Tarvelock.Games.Workshop;

/// <summary>What a run of the workshop has seen, across scene reloads, for <c>--stats</c>.</summary>
public sealed class WorkshopRunRecord : IEngineSystem
{
    public int levels;
    public int won;
    public int burst;

    public static WorkshopRunRecord Of(GameHost host) => host.GetSystem<WorkshopRunRecord>();
}
