using Tarvelock.Engine.Audio;
using Tarvelock.Engine.Core;
using Tarvelock.Games.Scenes.Art;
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
        InstallAudio(host);
        host.Scenes.Register(BuildIndex, Name, Build);
        host.Scenes.Register(1, game.Name, game.BuildScene);
        host.Scenes.Load(BuildIndex);
    }

    /// <summary>Gives the host a player (a silent recording one unless the app added the window's) that clicks with the product's button sound.</summary>
    public static void InstallAudio(GameHost host)
    {
        var player = host.FindSystem<AudioPlayer>();
        if (player == null)
        {
            player = new AudioPlayer(new SilentAudioOutput());
            host.AddSystem(player);
        }
        player.ClickSound ??= Sounds.Button;
    }
}
