using Tarvelock.Engine.Backends;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Storage;
using Tarvelock.Games;
using Tarvelock.Games.Scenes;

namespace Tarvelock.App;

/// <summary>
/// Builds the first screen the player will see (the game's scene, or the title screen) once on a
/// throwaway headless host on another thread, while the window opens: the code the build runs is
/// compiled by then, and the real build on the main thread takes a fraction of its cold time. The
/// rehearsal keeps nothing: its store is in memory, its data folder a temporary one that goes
/// with it, its log lines are silent, and a failure in it is the real build's to report.
/// </summary>
internal static class SceneRehearsal
{
    public static Task Start(AppOptions options, GameEntry? game, string contentRoot) => Task.Run(() =>
    {
        Log.MuteHere();
        string data = Path.Combine(Path.GetTempPath(), "tarvelock-rehearsal-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var backend = new HeadlessBackend(options.WindowWidth, options.WindowHeight);
            using var host = new GameHost(backend, new HostOptions { DataDirectory = data, ContentRoot = contentRoot, Seed = 1 });
            host.AddSystem(PersistentStore.InMemory());
            BootScene.InstallAudio(host);
            if (game != null) host.Scenes.Register(1, game.Name, game.BuildScene);
            else host.Scenes.Register(1, TitleScene.Name, scene => TitleScene.Build(scene));
            host.Scenes.Load(1);
            host.StepFrames(2);
        }
        catch (Exception)
        {
            // The real build meets the same fault and reports it where the player sees it.
        }
        finally
        {
            try { if (Directory.Exists(data)) Directory.Delete(data, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    });
}
