/*
 * Sets up the workshop scene for the tests of this namespace and gives them one place to act on it
 * and read it. The constructor prepares the store and content and then loads the scene; the
 * properties look up the current controller, screens and store on each use. Time moves only
 * through the stepping methods, and the taps and PlayWithBot are built on these. Disposing the
 * harness disposes its host, so each test holds its own in a using declaration.
 */
using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Services;
using Tarvelock.Engine.Storage;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Boot;
using Tarvelock.Games.Scenes;
using Tarvelock.Games.Stations;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games.Tests.Workshop;

/// <summary>
/// The workshop scene on a headless host: the toy kind chosen through the stored next-toy index,
/// the finger scripted or driven by the workshop's bot, and the controller, screens and store read.
/// </summary>
internal sealed class WorkshopHarness : IDisposable
{
    /// <summary>
    /// The order matters: the host comes first, then content and store, and the scene last, as it
    /// reads both. The toy index is written after prepareStore, so the toy argument wins over a
    /// value set there.
    /// </summary>
    public WorkshopHarness(int toy = 0, int seed = 1, int cottonBalls = 44, int? kinds = null, Action<PersistentStore>? prepareStore = null)
    {
        Test = new TestHost(seed: seed);
        GameContent.RegisterAll();
        prepareStore?.Invoke(PersistentStore.Current);
        PersistentStore.Current.SetInt(LevelManager.PREFS_NEXT_TOY, toy);
        Test.LoadScene(scene =>
        {
            WorkshopScene.Build(scene, cottonBalls);
            if (kinds is { } n)
            {
                // These four arrays share the toy's index, so they are cut to the same length. A
                // count above their length throws.
                var m = scene.Roots.Select(r => r.GetComponent<GameManager>()).First(c => c != null)!;
                m.balloons = m.balloons[..n];
                m.scarfs = m.scarfs[..n];
                m.shopBalloons = m.shopBalloons[..n];
                m.toyPumpTypes = m.toyPumpTypes[..n];
            }
        }, index: 1, name: WorkshopScene.Name);
    }

    public TestHost Test { get; }
    public GameHost Host => Test.Host;
    public GameManager Manager => GameManager.instance ?? throw new InvalidOperationException("no workshop controller");
    public GameCanvas Canvas => GameCanvas.instance ?? throw new InvalidOperationException("no workshop screens");
    public PersistentStore Store => PersistentStore.Current;
    public int Coins => LevelManager.GetCoins();
    public GameObject ToyObject => Manager.balloons[Manager.toyIndex];
    public Toy Toy => ToyObject.GetComponent<Toy>()!;
    /// <summary>
    /// Null when the current toy has no Balloon component; the "!" only quiets the compiler.
    /// </summary>
    public Balloon Balloon => ToyObject.GetComponent<Balloon>()!;
    public Vector2 Middle => new(Host.ScreenWidth * 0.5f, Host.ScreenHeight * 0.5f);

    public void Step(int frames = 1) => Test.Step(frames);
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>
    /// Turns seconds into a limit of frames at 60 a second, so 3 seconds allow 180 frames.
    /// </summary>
    public void Until(Func<bool> condition, string what, float maxSeconds = 60f) =>
        Assert.True(Host.StepUntil(condition, (int)(maxSeconds * 60f)), $"timed out waiting for {what}");

    /// <summary>Taps an element of the screens: press, then release a frame later.</summary>
    public void Tap(GameObject element)
    {
        Test.Finger.QueueTap(UiSystem.ScreenCenter(element.RectTransform!));
        Step(2);
    }

    public void Tap(Component element) => Tap(element.GameObject);

    /// <summary>
    /// Searches inactive objects too, so a button on a closed screen can be found.
    /// </summary>
    public GameObject Button(string name) =>
        Canvas.GameObject.GetComponentsInChildren<Button>(true).First(b => b.Name == name).GameObject;

    public void PressPlay()
    {
        StepSeconds(0.2f);
        Tap(Button("PlayButton"));
    }

    /// <summary>Lets the bot play until <paramref name="condition"/> holds.</summary>
    public void PlayWithBot(WorkshopBot bot, Func<bool> condition, string what, float maxSeconds = 120f)
    {
        int frames = (int)(maxSeconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            // Tested before each frame, so a condition that already holds costs no step. The bot
            // then moves the finger ahead of the frame that reads it.
            if (condition()) return;
            bot.BeforeFrame(Host, Test.Finger);
            Host.Step();
        }
        Assert.Fail($"timed out waiting for {what}");
    }

    /// <summary>The analytics events written so far, one JSON line each.</summary>
    public string[] AnalyticsLines()
    {
        // Events still held in memory must reach the file before it is read. With no file yet, the
        // result is empty.
        AnalyticsService.Current.Flush();
        var path = Path.Combine(Test.DataDirectory, AnalyticsService.FileName);
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    public void Dispose() => Test.Dispose();
}
