using Tarvelock.Engine.Audio;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Storage;
using Tarvelock.Engine.Tweening;
using Tarvelock.Games.Scenes.Art;
using Tarvelock.Games.Boot;
using Tarvelock.Games.Title;

namespace Tarvelock.Games.Scenes;

/// <summary>
/// Scene 0: the boot component, which starts the services once per launch and loads scene 1.
/// When no game was chosen on the command line, the boot scene shows the title screen and scene 1
/// is the game the player picks there. The title screen is also its own scene (build index
/// <see cref="PausePanel.TITLE_SCENE"/>), for a game's way back to it.
/// </summary>
public static class BootScene
{
    public const int BuildIndex = 0;
    public const string Name = "Boot";

    /// <summary>The boot scene that loads scene 1 at once (a game given on the command line).</summary>
    public static void Build(Scene scene) => new GameObject("LevelManager").AddComponent<LevelManager>();

    /// <summary>The boot scene with the title screen: scene 1 is loaded when the player picks a game.</summary>
    public static void BuildWithTitle(Scene scene)
    {
        new GameObject("LevelManager").AddComponent<LevelManager>().waitForTitleScreen = true;
        TitleScene.BuildScreen();
    }

    /// <summary>
    /// Registers the boot scene as 0, <paramref name="game"/> as 1 (or, when none is given, the
    /// boot scene with the title screen, and scene 1 once the player picks), the title screen as
    /// its own scene, and requests the boot scene.
    /// </summary>
    public static void Install(GameHost host, GameEntry? game)
    {
        InstallAudio(host);
        // The tween service from the start: made at a game's first tween, its pool (some 150 KB)
        // would be allocated mid-game, when a screen first moves.
        Tween.Init(host);
        host.Scenes.Register(BuildIndex, Name, game == null ? BuildWithTitle : Build);
        if (game != null) host.Scenes.Register(1, game.Name, game.BuildScene);
        host.Scenes.Register(PausePanel.TITLE_SCENE, TitleScene.Name, scene => TitleScene.Build(scene));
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
        FollowSoundSettings(host, player);
    }

    // The pause panel's Sound and Music switches are the player's switches, from the start and on every change.
    private static void FollowSoundSettings(GameHost host, AudioPlayer player)
    {
        var store = host.FindSystem<PersistentStore>();
        if (store == null) return;
        var settings = AppSettings.For(store);
        player.SoundOn = settings.SoundOn;
        player.MusicOn = settings.MusicOn;
        settings.Changed += s =>
        {
            player.SoundOn = s.SoundOn;
            player.MusicOn = s.MusicOn;
        };
    }
}
