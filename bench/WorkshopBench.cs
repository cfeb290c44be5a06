using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarvelock.Engine.Backends;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Storage;
using Tarvelock.Games;
using Tarvelock.Games.Boot;
using Tarvelock.Games.Scenes;
using Tarvelock.Games.Stations;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Bench;

/// <summary>
/// One headless frame of the workshop scene in its three busiest steady phases: stuffing (every
/// cotton ball in the tray under physics, the hose steered by a held finger but lifted clear of the
/// balls, so the heap lies still and its frames are skipped as resting frames), pumping (a plush toy on the press-and-hold pump, the finger held, its fill kept below the
/// zone) and tying (a balloon's knot circled counterclockwise, its progress kept below the end).
/// The whole frame is measured: input, updates, routines, tweens, animators, particles, physics, the store.
/// </summary>
[MemoryDiagnoser]
public class WorkshopBench
{
    private GameHost host = null!;
    private HeadlessBackend backend = null!;
    private string dataDirectory = null!;
    private float angle;

    [Params("stuffing", "pumping", "tying")]
    public string Phase { get; set; } = "stuffing";

    /// <summary>Cotton balls in the tray while stuffing.</summary>
    public int Balls => CottonBall.maxBallCounter;

    [GlobalSetup]
    public void Setup()
    {
        Log.Quiet = true;
        dataDirectory = Path.Combine(Path.GetTempPath(), "tarvelock-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDirectory);
        backend = new HeadlessBackend(540, 960);
        host = new GameHost(backend, new HostOptions { DataDirectory = dataDirectory, Seed = 1 });
        host.AddSystem(PersistentStore.InMemory());
        GameContent.RegisterAll();
        PersistentStore.Current.SetInt(LevelManager.PREFS_NEXT_TOY, Phase == "tying" ? 1 : 0);
        host.Scenes.Register(1, WorkshopScene.Name, WorkshopScene.Build);
        host.Scenes.Load(1);
        host.Step();
        var m = GameManager.instance!;
        host.StepSeconds(0.5f);
        m.OnPlayButtonClick();
        var finger = backend.Finger;
        var middle = new Vector2(270f, 480f);
        switch (Phase)
        {
            case "stuffing":
                finger.Press(middle);
                host.StepSeconds(2f); // the balls settle
                break;
            case "pumping":
                // The cotton goes in as in play: every ball sucked, kinematic, tumbling in the toy.
                foreach (var ball in SceneManager.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<CottonBall>()).ToList())
                {
                    ball.Transform.Position = Sucker.instance!.hoseEnd.Position;
                    host.Step();
                }
                host.StepSeconds(0.5f);
                var toy = m.balloons[m.toyIndex].GetComponent<Toy>()!;
                finger.Press(middle); // the toy follows a press made after a release
                host.Step();
                finger.Release();
                host.Step();
                finger.Press(middle);
                host.Step();
                finger.MoveTo(middle - new Vector2(400f, 0f));
                host.Step();
                finger.Release();
                host.Step();
                finger.Press(middle);
                host.StepSeconds(1.2f);
                if (!toy.isConnected || !toy.isReleasedAfterConnected || !(Pump.instance!.pumpOffset > 0f))
                    throw new InvalidOperationException("the toy is not being pumped");
                break;
            case "tying":
                var balloon = m.balloons[m.toyIndex].GetComponent<Balloon>()!;
                finger.Press(new Vector2(270f, 820f));
                host.Step();
                for (int i = 0; i < 300 && !balloon.isConnected; i++)
                {
                    finger.MoveTo(finger.Position - new Vector2(0f, 8f));
                    host.Step();
                }
                finger.Release();
                host.Step();
                balloon.blowParam = 1.07f;
                host.StepSeconds(2.5f);
                if (!m.IsToyPumped) throw new InvalidOperationException("the balloon is not pumped");
                finger.Press(middle);
                host.Step();
                break;
        }
        for (int i = 0; i < 600; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(dataDirectory, true); } catch (IOException) { }
    }

    [Benchmark]
    public void Frame()
    {
        var m = GameManager.instance!;
        switch (Phase)
        {
            case "pumping":
                var toy = m.balloons[m.toyIndex].GetComponent<Toy>()!;
                if (toy.blowParam > 0.6f) toy.blowParam = 0.2f;
                break;
            case "tying":
                var rope = BalloonRope.instance!;
                if (rope.animParam > 0.9f) rope.animParam = 0.6f;
                angle += 10f * MathF.PI / 180f;
                backend.Finger.MoveTo(new Vector2(270f, 480f) + 130f * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
                break;
        }
        host.Step();
    }
}

/// <summary>Loading the workshop scene headless, and a whole level played by the bot at the fixed step.</summary>
[MemoryDiagnoser]
public class WorkshopLevelBench
{
    private GameHost host = null!;
    private HeadlessBackend backend = null!;
    private string dataDirectory = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Quiet = true;
        dataDirectory = Path.Combine(Path.GetTempPath(), "tarvelock-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDirectory);
        backend = new HeadlessBackend(540, 960);
        host = new GameHost(backend, new HostOptions { DataDirectory = dataDirectory, Seed = 1 });
        host.AddSystem(PersistentStore.InMemory());
        GameContent.RegisterAll();
        host.Scenes.Register(1, WorkshopScene.Name, WorkshopScene.Build);
        host.Scenes.Load(1);
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(dataDirectory, true); } catch (IOException) { }
    }

    /// <summary>One frame that replaces the scene with a fresh workshop scene (a level's reload).</summary>
    [Benchmark]
    public void LoadScene()
    {
        host.Scenes.Load(1);
        host.Step();
    }

    /// <summary>A plush level from the load to the end screen, played by the bot through the finger.</summary>
    [Benchmark]
    public int PlayLevel()
    {
        PersistentStore.Current.SetInt(LevelManager.PREFS_NEXT_TOY, 0);
        host.Scenes.Load(1);
        host.Step();
        var bot = new WorkshopBot(burstChance: 0f, videoChance: 0f);
        int frames = 0;
        while (!(GameCanvas.instance?.endlevelPanel.ActiveSelf ?? false) && frames < 60 * 120)
        {
            bot.BeforeFrame(host, backend.Finger);
            host.Step();
            frames++;
        }
        return frames;
    }
}
