using Tarvelock.Engine.Core;

namespace Tarvelock.Games.Court;

/// <summary>
/// What a run of the court has seen across its scene reloads (restarts): audiences held and games
/// lost. It lives in the host, so it outlasts each court scene; the <c>--stats</c> summary reads it.
/// </summary>
public sealed class CourtRunRecord : IEngineSystem
{
    public int audiences;
    public int gameOvers;

    public static CourtRunRecord Of(GameHost host) => host.GetSystem<CourtRunRecord>();
}
