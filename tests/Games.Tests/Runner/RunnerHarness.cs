using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;
using Tarvelock.Engine.Services;
using Tarvelock.Engine.Storage;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Boot;
using Tarvelock.Games.Runner;
using Tarvelock.Games.Scenes;

namespace Tarvelock.Games.Tests.Runner;

/// <summary>The shipped runner content, read once from the source folder.</summary>
internal static class ShippedContent
{
    public static readonly string Root = FindRoot();

    private static readonly Lazy<RunnerContentData> data = new(() =>
    {
        var (content, errors) = RunnerContent.Read(Root);
        Assert.Empty(errors);
        return content;
    });

    public static RunnerContentData Data => data.Value;

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Games", "content");
            if (Directory.Exists(Path.Combine(candidate, RunnerContent.FOLDER))) return candidate;
        }
        throw new DirectoryNotFoundException("the games' content folder");
    }
}

/// <summary>
/// The runner scene (or a scene built by the test) on a headless host at a chosen level: steps
/// frames, drives the finger, and reads the components, the store and the analytics file.
/// </summary>
internal sealed class RunnerHarness : IDisposable
{
    private readonly TestHost test;

    public RunnerHarness(int level = 1, Action<PersistentStore>? prepareStore = null, Action<Scene>? build = null, int seed = 1)
    {
        test = new TestHost(seed: seed);
        RunnerContent.SetForTests(ShippedContent.Data);
        var store = PersistentStore.Current;
        store.SetInt(LevelManager.PREFS_CURRENT_LEVEL, level);
        prepareStore?.Invoke(store);
        test.LoadScene(build ?? RunnerScene.Build, index: 1, name: RunnerScene.Name);
    }

    public GameHost Host => test.Host;
    public TestHost Test => test;
    public ScriptedPointer Finger => test.Finger;
    // The single instances are the host's: read them on this harness's host, whichever stepped last.
    public PersistentStore Store => OnHost(() => PersistentStore.Current);
    public Player Player => OnHost(() => Games.Runner.Player.player) ?? throw new InvalidOperationException("no player");
    public CanvasMenu Menu => OnHost(() => CanvasMenu.canvasMenu) ?? throw new InvalidOperationException("no menu");
    public LevelGenerator Generator => OnHost(() => LevelGenerator.levelGenerator) ?? throw new InvalidOperationException("no generator");

    private T OnHost<T>(Func<T> read)
    {
        Host.MakeCurrent();
        return read();
    }

    public void Step(int frames = 1) => test.Step(frames);

    public void Until(Func<bool> condition, string what, float maxSeconds = 120f) =>
        Assert.True(Host.StepUntil(condition, (int)(maxSeconds * 60f)), $"timed out waiting for {what}");

    /// <summary>Steps with <paramref name="bot"/> moving the finger before every frame, until the condition holds.</summary>
    public void PlayUntil(IAutoplayBot bot, Func<bool> condition, string what, float maxSeconds = 120f)
    {
        for (int i = 0; i < maxSeconds * 60f; i++)
        {
            if (condition()) return;
            bot.BeforeFrame(Host, Finger);
            Step();
        }
        Assert.True(condition(), $"timed out waiting for {what}");
    }

    public void Tap(Vector2 at)
    {
        Finger.QueueTap(at);
        Step(2);
    }

    public void TapButton() => Tap(UiSystem.ScreenCenter((RectTransform)Menu.buttonText!.Transform.Parent!));

    public string[] AnalyticsLines()
    {
        AnalyticsService.Current.Flush();
        var path = Path.Combine(test.DataDirectory, AnalyticsService.FileName);
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    public void Dispose() => test.Dispose();
}
