using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Games.CourtUI;

namespace Tarvelock.Games.Tests.Court;

/// <summary>The court screens' panel movements: each operation's element lands where its table says.</summary>
public class CourtScreensTests
{
    public static TheoryData<string> Movements => new()
    {
        "CharacterPanelOn", "CharacterPanelOff", "AnswerPanelOn", "AnswerPanelOff", "AnswerButtonsOn", "AnswerButtonsOff",
        "NextButtonOn", "NextButtonOff", "ModalPanelOn", "ModalPanelOff", "GameOverPanelOff",
    };

    [Theory]
    [MemberData(nameof(Movements))]
    public void APanelMovementLandsOnItsDestination(string operation)
    {
        var story = new TestStory();
        story.Add("p");
        // A screen that is not 9:16 in pixels: destinations use the pixel counts as canvas offsets.
        using var test = new TestHost(width: 600, height: 1000);
        using var court = new CourtHarness(story, host: test);
        var ui = court.UI;
        court.Court.Enabled = false; // the court's own movements would mix in
        court.StepSeconds(1.1f);
        typeof(UIManager).GetMethod(operation)!.Invoke(ui, null);
        court.StepSeconds(1.1f);

        var rt = (GameObject? go) => go!.RectTransform!;
        var yes = rt(ui.answerYes);
        var next = rt(ui.answerContinueButton!.GameObject);
        switch (operation)
        {
            case "CharacterPanelOn": Assert.Equal(0f, rt(ui.characterEvent).AnchoredPosition.X, 3); break;
            case "CharacterPanelOff": Assert.Equal(1.5f * rt(ui.characterEvent).RectWidth, rt(ui.characterEvent).AnchoredPosition.X, 3); break;
            case "AnswerPanelOn": Assert.Equal(new Vector3(-22f, 0f, 0f), rt(ui.answerPanel).AnchoredPosition); break;
            case "AnswerPanelOff":
                Assert.Equal(new Vector3(-22f, -rt(ui.answerPanel).RectHeight, 0f), rt(ui.answerPanel).AnchoredPosition);
                Assert.Equal(-0.5f * yes.RectHeight, yes.LocalPosition.Y, 3);
                Assert.Equal(-next.RectHeight, next.LocalPosition.Y, 3);
                break;
            case "AnswerButtonsOn":
                Assert.Equal(0.5f * yes.RectHeight, yes.LocalPosition.Y, 3);
                Assert.Equal(0.5f * rt(ui.answerNo).RectHeight, rt(ui.answerNo).LocalPosition.Y, 3);
                break;
            case "AnswerButtonsOff": Assert.Equal(-0.5f * yes.RectHeight, yes.LocalPosition.Y, 3); break;
            case "NextButtonOn": Assert.Equal(0.5f * next.RectHeight, next.LocalPosition.Y, 3); break;
            case "NextButtonOff": Assert.Equal(-next.RectHeight, next.LocalPosition.Y, 3); break;
            case "ModalPanelOn": Assert.Equal(Vector3.Zero, rt(ui.eventModal).AnchoredPosition); break;
            case "ModalPanelOff": Assert.Equal(1000f + 3f * rt(ui.eventModal).RectHeight, rt(ui.eventModal).AnchoredPosition.Y, 2); break;
            case "GameOverPanelOff": Assert.Equal(1000f + 3f * rt(ui.gameOverPanel).RectHeight, rt(ui.gameOverPanel).AnchoredPosition.Y, 2); break;
        }
    }

    [Fact]
    public void TheModalDropsOnTheExponentialEaseIn()
    {
        var story = new TestStory();
        story.Add("p");
        using var court = new CourtHarness(story);
        court.Court.Enabled = false;
        court.StepSeconds(1.1f);
        var modal = court.UI.eventModal!.RectTransform!;
        float from = modal.AnchoredPosition.Y;

        court.UI.ModalPanelOn();
        court.Step(30); // half of its second

        float progress = 1f - modal.AnchoredPosition.Y / from;
        Assert.Equal(MathF.Pow(2f, 10f * (0.5f - 1f)), progress, 3);
    }

    [Fact]
    public void GameOverShowsOnlyTheMessageOfItsCause()
    {
        var story = new TestStory();
        story.Add("p");
        using var court = new CourtHarness(story);
        var ui = court.UI;

        ui.GameOverPanelOn(2);
        Assert.Equal(new[] { false, false, true }, ui.lossTexts.Select(l => l.GameObject.ActiveSelf));
        ui.GameOverPanelOn(7);
        Assert.All(ui.lossTexts, l => Assert.False(l.GameObject.ActiveSelf));
    }
}
