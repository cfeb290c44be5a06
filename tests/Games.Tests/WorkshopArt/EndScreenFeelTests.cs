using Tarvelock.Games.Boot;
using Tarvelock.Games.Scenes.WorkshopArt;
using Tarvelock.Games.Tests.Workshop;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games.Tests.WorkshopArt;

/// <summary>The end screen's flying coins, counter and confetti, watched from a won level.</summary>
public class EndScreenFeelTests
{
    [Theory]
    [InlineData(0.1f)] // Continue before the first coin has left
    [InlineData(0.9f)] // Continue with coins in the air
    [InlineData(3f)] // Continue after the show has ended
    public void TheCoinsLandInTheCounterAndNothingOutlivesTheScreen(float continueAfter)
    {
        using var w = new WorkshopHarness(toy: 0, prepareStore: s => s.SetInt(LevelManager.PREFS_COINS, 10));
        var bot = new WorkshopBot(burstChance: 0f, videoChance: 0f);
        w.PlayWithBot(bot, () => w.Canvas.endlevelPanel.ActiveSelf, "the end screen");
        var feel = w.Canvas.endlevelPanel.GetComponent<EndScreenFeel>()!;
        w.Step(2);
        Assert.True(feel.CoinsRunning);
        Assert.True(feel.ConfettiFalling);

        w.StepSeconds(continueAfter);
        if (continueAfter >= 3f)
        {
            // Run to their end on their own: the counter has counted up to the paid coins.
            Assert.False(feel.CoinsRunning);
            Assert.False(feel.ConfettiFalling);
            Assert.Equal(0, feel.ShowingImages);
            Assert.Equal(w.Coins.ToString(), w.Canvas.endCoinsText.Text);
        }

        var board = (Tarvelock.Engine.UI.RectTransform)w.Canvas.endlevelPanel.Transform.Find("Board")!;
        float boardY = board.AnchoredPosition.Y;
        w.Tap(w.Button("EndContinueButton"));
        w.StepSeconds(0.3f); // the counter's last bump
        Assert.False(feel.CoinsRunning);
        Assert.Equal(w.Coins.ToString(), w.Canvas.endCoinsText.Text);
        // The board has dropped out of the way of the customer taking the toy, further than it is tall.
        w.StepSeconds(0.3f);
        Assert.True(boardY - board.AnchoredPosition.Y > board.SizeDelta.Y, $"the board only moved from {boardY} to {board.AnchoredPosition.Y}");
        w.StepSeconds(GameCanvas.RELOAD_DELAY + 0.5f);
        Assert.True(feel.IsDestroyed);
        Assert.False(feel.CoinsRunning);
    }
}
