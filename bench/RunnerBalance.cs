using Tarvelock.Engine.Backends;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;
using Tarvelock.Engine.Storage;
using Tarvelock.Games;
using Tarvelock.Games.Boot;
using Tarvelock.Games.Runner;
using Tarvelock.Games.Scenes;

namespace Tarvelock.Bench;

/// <summary>
/// The runner's balance: seeded runs of chosen levels played by the bot through the finger, each
/// on a fresh headless host, reporting the share finished; and the bot that never steers, level
/// by level.
///   dotnet run -c Release --project bench -- runner-balance [runs] [levels...]
/// </summary>
internal static class RunnerBalance
{
    public static void Run(string[] args)
    {
        Log.Quiet = true;
        GameContent.RegisterAll();
        int runs = args.Length > 1 && int.TryParse(args[1], out int r) ? r : 200;
        int[] levels = args.Length > 2 ? args.Skip(2).Select(int.Parse).ToArray() : [1, 5, 10, 20];
        foreach (int level in levels)
        {
            int finished = 0;
            var causes = new Dictionary<string, int>();
            for (int seed = 1; seed <= runs; seed++)
            {
                var (done, cause) = Play(level, seed, steers: true);
                if (done) finished++;
                else causes[cause] = causes.GetValueOrDefault(cause) + 1;
            }
            Console.WriteLine($"level {level}: finished {finished} of {runs} ({100.0 * finished / runs:0.#} %); deaths by {string.Join(", ", causes.Select(c => c.Key + " " + c.Value))}");
        }
        var survivors = new List<int>();
        for (int level = 1; level <= 60; level++)
        {
            if (Play(level, 1, steers: false).Finished) survivors.Add(level);
        }
        Console.WriteLine($"never steering, levels 1 to 60: finished {(survivors.Count == 0 ? "none" : string.Join(", ", survivors))}");
    }

    private static string Describe(Player player)
    {
        if (player.deathCause != DeathCause.Hit) return "fell";
        if (Environment.GetEnvironmentVariable("BALANCE_DEBUG") == null) return "hit " + player.killedBy?.Name;
        var k = player.killedBy!;
        var piece = k.Transform;
        while (piece.Parent != null && piece.Parent.GameObject.Name != LevelGenerator.ROOT_NAME) piece = piece.Parent;
        return $"hit {k.Name} of {piece.GameObject.Name} at {k.Transform.Position} runner {player.Transform.Position}";
    }

    public static (bool Finished, string Cause) Play(int level, int seed, bool steers)
    {
        var data = Path.Combine(Path.GetTempPath(), "tarvelock-balance");
        var backend = new HeadlessBackend(540, 960);
        using var host = new GameHost(backend, new HostOptions { DataDirectory = data, Seed = seed });
        host.AddSystem(PersistentStore.InMemory());
        PersistentStore.Current.SetInt(LevelManager.PREFS_CURRENT_LEVEL, level);
        host.Scenes.Register(1, RunnerScene.Name, RunnerScene.Build);
        host.Scenes.Load(1);
        var finger = new ScriptedPointer();
        host.PointerScript = finger;
        var bot = new RunnerBot(steers);
        for (int frame = 0; frame < 60 * 600; frame++)
        {
            bot.BeforeFrame(host, finger);
            host.Step();
            var player = Player.player;
            if (frame > 2 && player != null && player.endGame)
                return (player.isLevelFinished, player.isLevelFinished ? "" : Describe(player));
        }
        return (false, "time");
    }
}
