using Tarvelock.Engine.Core;
using Tarvelock.Games.Boot;

namespace Tarvelock.Games.Scenes;

/// <summary>Scene 0: the boot component alone. It starts the services and loads scene 1.</summary>
public static class BootScene
{
    public const int BuildIndex = 0;
    public const string Name = "Boot";

    public static void Build(Scene scene) => new GameObject("LevelManager").AddComponent<LevelManager>();

    /// <summary>Registers the boot scene as 0 and <paramref name="game"/> as 1, and requests the boot scene.</summary>
    public static void Install(GameHost host, GameEntry game)
    {
        host.Scenes.Register(BuildIndex, Name, Build);
        host.Scenes.Register(1, game.Name, game.BuildScene);
        host.Scenes.Load(BuildIndex);
    }
}
