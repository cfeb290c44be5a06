using Tarvelock.Games.Boot;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games.Tests.Workshop;

/// <summary>
/// The controller's steps make no garbage once the host has played a level: the hint shown a
/// moment after each step comes from a routine the host keeps, and the texts of the screens are
/// made once per value.
/// </summary>
public class WorkshopStepAllocationTests
{
    [Fact]
    public void TheStepsAndTheirHintsAllocateNothingAfterTheFirstLevel()
    {
        using var w = new WorkshopHarness(toy: 0);
        long least = long.MaxValue;
        // The first level pays what the first of anything costs in a host; of the next ones the
        // least is taken, since the runtime's own work can put a one-off allocation in any one.
        for (int level = 0; level < 4; level++)
        {
            if (level > 0)
            {
                w.Host.Scenes.Load(1);
                w.Step();
            }
            w.StepSeconds(0.6f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Steps(w);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(w.Canvas.hintAddEyes, w.Canvas.hintText.Text);
            if (level > 0) least = Math.Min(least, bytes);
        }
        Assert.True(least == 0, $"{least} bytes for the steps and their hints");
    }

    [Fact]
    public void AHintCutShortByAReloadIsNeverShownAndTheNextLevelsHintWaitsItsOwnTime()
    {
        using var w = new WorkshopHarness(toy: 0);
        w.StepSeconds(0.6f);
        w.Manager.OnCottonSucked();
        w.StepSeconds(0.5f);
        w.Host.Scenes.Load(1);
        w.Step();
        w.StepSeconds(0.6f);
        Assert.Equal(w.Canvas.hintVacuumTheCotton, w.Canvas.hintText.Text);

        w.Manager.OnCottonSucked();
        w.StepSeconds(0.9f);
        Assert.Equal("", w.Canvas.hintText.Text);
        w.StepSeconds(0.2f);
        Assert.Equal(w.Canvas.hintPutTheToyOnPump, w.Canvas.hintText.Text);
    }

    private static void Steps(WorkshopHarness w)
    {
        var m = w.Manager;
        m.OnCottonSucked();
        w.StepSeconds(1.1f);
        m.OnToyConnected();
        w.StepSeconds(0.7f);
        m.OnToyPumped();
        w.StepSeconds(1.1f);
        w.Canvas.ShowShop(LevelManager.GetCoins(), LevelManager.GetCurrentLevelUpgradeCost());
        _ = GameCanvas.FormatTime(m.ballonGameDuration);
    }
}
