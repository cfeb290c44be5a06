using BenchmarkDotNet.Attributes;
using Tarvelock.Engine.Backends;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Storage;
using Tarvelock.Games;
using Tarvelock.Games.Court;
using Tarvelock.Games.CourtUI;
using Tarvelock.Games.Scenes;

namespace Tarvelock.Bench;

/// <summary>
/// What the court's events cost, on the court scene with the game's own story: a statistic pop-up
/// made and sent away, a petitioner's figure made and removed, the day-end save of every line's
/// fields to the store's file, and the scene built again after a lost reign. Their bytes are
/// what the court allocates at all: the frames between events allocate nothing (CourtBench).
/// </summary>
[MemoryDiagnoser]
public class CourtEventsBench
{
    private GameHost host = null!;
    private GameController court = null!;
    private string dataDirectory = null!;
    private int day;

    [GlobalSetup]
    public void Setup()
    {
        Log.Quiet = true;
        GameContent.RegisterAll();
        dataDirectory = Path.Combine(Path.GetTempPath(), "tarvelock-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDirectory);
        host = new GameHost(new HeadlessBackend(540, 960), new HostOptions { DataDirectory = dataDirectory, Seed = 1 });
        host.AddSystem(PersistentStore.Open(dataDirectory));
        host.Scenes.Register(1, CourtScene.Name, CourtScene.Build);
        host.Scenes.Load(1);
        host.Step();
        court = GameController.instance!;
        for (int i = 0; i < 3; i++)
        {
            PopUp();
            Figure();
            DaySave();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(dataDirectory, true); } catch (IOException) { }
    }

    /// <summary>One pop-up made under the holder and destroyed.</summary>
    [Benchmark]
    public void PopUp()
    {
        court.SetUpPopup(5, GameController.GOLD_ICON, 1, isModal: false);
        var holder = UIManager.instance!.statsChangeHolderPanel!.Transform;
        GameObject.DestroyImmediate(holder.GetChild(holder.ChildCount - 1).GameObject);
    }

    /// <summary>One petitioner's figure made at the entrance and destroyed.</summary>
    [Benchmark]
    public void Figure()
    {
        var figure = ConversationManager.GetManager().allLinesInGame[0].character!.characterPrefab!;
        GameObject.DestroyImmediate(figure.Instantiate(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity));
    }

    /// <summary>The day-end save: the day and every line's four fields written and committed.</summary>
    [Benchmark]
    public void DaySave()
    {
        court.day = ++day;
        court.SaveDataAndLines();
        PersistentStore.Current.Save();
    }

    /// <summary>The court scene built again (the restart after a lost reign) and its first frame.</summary>
    [Benchmark]
    public void Reload()
    {
        SceneManager.LoadScene(GameController.GAME_SCENE);
        host.Step();
        host.Step();
        court = GameController.instance!;
    }
}
