using Tarvelock.Engine.Core;

namespace Tarvelock.Games.Scenes;

/// <summary>One game the app can put in scene 1.</summary>
/// <param name="Name">The name on the command line ("court").</param>
/// <param name="Title">The window's title.</param>
/// <param name="BuildScene">Builds the game's scene.</param>
/// <param name="CreateBot">Makes the game's player bot for <c>--autoplay</c>, if it has one.</param>
/// <param name="Summary">A one-line account of the run for <c>--stats</c>, if the game has one.</param>
/// <param name="GamesLost">How many times the game has been lost in the host's run so far, for <c>--until-game-over</c>, if it can be lost.</param>
public sealed record GameEntry(
    string Name,
    string Title,
    Action<Scene> BuildScene,
    Func<IAutoplayBot>? CreateBot = null,
    Func<GameHost, string>? Summary = null,
    Func<GameHost, int>? GamesLost = null);

/// <summary>
/// The games by name. The app makes one with <see cref="WithBuiltIns"/> at start and hands it on;
/// tests make their own, so a test game added to one never shows in another.
/// </summary>
public sealed class GameCatalog
{
    /// <summary>Every game of the code base, playable or not yet, in the order the app lists them.</summary>
    public static readonly IReadOnlyList<string> KnownNames = ["court", "workshop", "runner"];

    private readonly Dictionary<string, GameEntry> games = new(StringComparer.Ordinal);

    /// <summary>
    /// The catalogue the current host's app plays from (the title screen opens its games from it);
    /// every game that exists unless the app installed another.
    /// </summary>
    public static GameCatalog Current
    {
        get => HostLocal<GameCatalog>.Value ??= WithBuiltIns();
        set => HostLocal<GameCatalog>.Value = value;
    }

    /// <summary>A catalogue of every game that exists.</summary>
    public static GameCatalog WithBuiltIns()
    {
        var catalog = new GameCatalog();
        catalog.RegisterBuiltIns();
        return catalog;
    }

    /// <summary>Adds or replaces a game.</summary>
    public void Register(GameEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        lock (games) games[entry.Name] = entry;
    }

    public bool TryGet(string name, out GameEntry entry)
    {
        lock (games) return games.TryGetValue(name, out entry!);
    }

    /// <summary>The names of the games registered, in <see cref="KnownNames"/> order first.</summary>
    public IReadOnlyList<string> Playable
    {
        get
        {
            lock (games)
                return KnownNames.Where(games.ContainsKey).Concat(games.Keys.Where(k => !KnownNames.Contains(k)).Order(StringComparer.Ordinal)).ToArray();
        }
    }

    /// <summary>
    /// Registers every game that exists. Each game's scene builder adds one line here, e.g.
    /// <c>Register(new GameEntry("court", "Tarvelock — Court", CourtScene.Build, ...))</c>.
    /// </summary>
    public void RegisterBuiltIns()
    {
        Register(new GameEntry("court", "Tarvelock — Court", CourtScene.Build, CourtArt.CourtMomentBot.FromEnvironment, CourtScene.Summary,
            host => Court.CourtRunRecord.Of(host).gameOvers));
        Register(new GameEntry("workshop", "Tarvelock — Toy Workshop", WorkshopScene.Build, WorkshopArt.WorkshopMomentBot.FromEnvironment, WorkshopScene.Summary,
            host => Workshop.WorkshopRunRecord.Of(host).burst));
        Register(new GameEntry("runner", "Tarvelock — Runner", RunnerScene.Build, RunnerArt.RunnerMomentBot.FromEnvironment, RunnerScene.Summary,
            host => Runner.RunnerRunRecord.Of(host).deaths));
    }
}
