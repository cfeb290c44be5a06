using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Games.Boot;
using Tarvelock.Games.Scenes.WorkshopArt;
using Tarvelock.Games.Tests.Workshop;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games.Tests.WorkshopArt;

/// <summary>
/// A burst's pieces fly the same way every time: a later level's burst on the same host, which takes
/// over the kept scratch of the first, sends every chunk and scrap along the same path from the burst.
/// </summary>
public class BurstLookTests
{
    private static List<Vector3> BurstOnce(WorkshopHarness w, WorkshopBot bot)
    {
        w.PlayWithBot(bot, () => w.Manager.ballonGameDone, "the burst");
        var burst = w.Host.Scenes.ActiveScene.Roots
            .SelectMany(r => r.GetComponentsInChildren<BurstLook>(true)).Single();
        w.StepSeconds(0.5f);
        var origin = burst.Transform.Position;
        return burst.chunks.Concat(burst.scraps).Select(p => p.Position - origin).ToList();
    }

    [Fact]
    public void ASecondLevelsBurstSendsItsPiecesAlongTheFirstOnesPaths()
    {
        using var w = new WorkshopHarness(toy: 0);
        var bot = new WorkshopBot(burstChance: 1f, videoChance: 0f);
        var first = BurstOnce(w, bot);
        // The same plush toy again in the next level.
        w.Store.SetInt(LevelManager.PREFS_NEXT_TOY, 0);
        var before = w.Manager;
        w.PlayWithBot(bot, () => GameManager.instance != before && GameManager.instance != null, "the reload");
        var second = BurstOnce(w, bot);

        Assert.Equal(BurstLook.ChunkCount + BurstLook.ScrapCount, first.Count);
        Assert.Contains(first, p => p.Length() > 0.5f); // they did fly
        for (int i = 0; i < first.Count; i++)
            Assert.True(Vector3.Distance(first[i], second[i]) < 1e-3f, $"piece {i}: {first[i]} then {second[i]}");
        Assert.NotEqual(first[0], first[1]);
    }
}
