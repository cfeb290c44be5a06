/*
 * Checks where the court's panels come to rest, how long they take and which curve they follow.
 * The two theories are driven by tables of UIManager operation names: one calls the operation by
 * reflection and checks its destination, the other maps the name to a pair of opposite moves and a
 * position to read. The tests of movement disable the court's own controller first and let its
 * opening movements run out, so that what they measure comes from the operation they started. Time
 * passes only through the harness, at 60 steps to the second.
 */
using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Tweening;
using Tarvelock.Games.CourtUI;

namespace Tarvelock.Games.Tests.Court;

/// <summary>The court screens' panel movements: each operation's element lands where its table says.</summary>
public class CourtScreensTests
{
    /// <summary>
    /// These names are both the methods looked up by reflection and the case labels of the switch
    /// below, so a new entry needs a case with its expected position too. The methods must take no
    /// arguments, which is why GameOverPanelOn, with its cause index, does not fit here.
    /// </summary>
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
        // The longest panel movement lasts one second, so 1.1 seconds lets whatever began at the
        // start finish before the operation runs. The same wait after the call lets the operation
        // itself arrive.
        court.StepSeconds(1.1f);
        typeof(UIManager).GetMethod(operation)!.Invoke(ui, null);
        court.StepSeconds(1.1f);

        var rt = (GameObject? go) => go!.RectTransform!;
        var yes = rt(ui.answerYes);
        var next = rt(ui.answerContinueButton!.GameObject);
        switch (operation)
        {
            case "CharacterPanelOn": Assert.Equal(0f, rt(ui.characterEvent).AnchoredPosition.X, 3); break;
            // The resting place is 0, and the hidden one lies one and a half panel widths to the
            // right of it.
            case "CharacterPanelOff": Assert.Equal(1.5f * rt(ui.characterEvent).RectWidth, rt(ui.characterEvent).AnchoredPosition.X, 3); break;
            case "AnswerPanelOn": Assert.Equal(new Vector3(-22f, 0f, 0f), rt(ui.answerPanel).AnchoredPosition); break;
            case "AnswerPanelOff":
                // Taking the answer panel away also puts the yes button and the next button in
                // their hidden places, so this case checks three elements.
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
            // 1000 is the host's height in pixels from above; the panel is parked that far up plus
            // three times its own height.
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

        // The modal travels from its parked height to 0, so the part already covered is 1 - y /
        // from. Halfway through the time the ease-in gives 2^(10 × (0.5 - 1)) = 2^-5, about 0.031,
        // where a linear move would give 0.5.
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

        // The argument is an index into lossTexts. Index 2 shows the third text alone, and 7,
        // which is past the end, must hide that one again and show none, without throwing.
        ui.GameOverPanelOn(2);
        Assert.Equal(new[] { false, false, true }, ui.lossTexts.Select(l => l.GameObject.ActiveSelf));
        ui.GameOverPanelOn(7);
        Assert.All(ui.lossTexts, l => Assert.False(l.GameObject.ActiveSelf));
    }

    /// <summary>The screens' tween rows: the operation, its time in seconds and its curve.</summary>
    public static TheoryData<string, float, Ease> Timings => new()
    {
        { "CharacterPanelOn", 0.25f, Ease.Linear }, { "CharacterPanelOff", 0.5f, Ease.Linear },
        { "AnswerPanelOn", 0.5f, Ease.Linear }, { "AnswerPanelOff", 0.5f, Ease.Linear },
        { "AnswerButtonsOn", 0.25f, Ease.Linear }, { "AnswerButtonsOff", 0.25f, Ease.Linear },
        { "NextButtonOn", 0.25f, Ease.Linear }, { "NextButtonOff", 0.25f, Ease.Linear },
        { "ModalPanelOn", 1f, Ease.InExpo }, { "ModalPanelOff", 1f, Ease.InExpo },
        { "EndDayScreenOn", 1f, Ease.InExpo }, { "EndDayScreenOff", 1f, Ease.InExpo },
        { "GameOverPanelOn", 1f, Ease.InExpo }, { "GameOverPanelOff", 1f, Ease.InExpo },
        { "DayEndPopOn", 0.2f, Ease.Linear }, { "StatsPopUpFallAndMove", 1f, Ease.OutBounce },
        { "StatsPopUpRemove", 0.5f, Ease.Linear },
    };

    /// <summary>
    /// Measures one movement at about 60% of its time and again just after its end, then compares
    /// the covered fraction with the curve. Both ends are read from the element itself, so the test
    /// needs no destination values.
    /// </summary>
    [Theory]
    [MemberData(nameof(Timings))]
    public void APanelMovementTakesItsTimeOnItsCurve(string operation, float time, Ease curve)
    {
        var story = new TestStory();
        story.Add("p");
        using var court = new CourtHarness(story);
        var ui = court.UI;
        var c = court.Court;
        // SetUpPopup can still be called directly on the disabled court, which the two pop-up rows
        // below rely on.
        c.Enabled = false;
        court.StepSeconds(1.1f);
        // The pop-up rows assign this inside their lambdas, and PopUpX and PopUpY read it when
        // they are called. They must therefore run after the lambda that creates the pop-up.
        GameObject? popUp = null;
        float Anchored(GameObject? go, bool x = false) => x ? go!.RectTransform!.AnchoredPosition.X : go!.RectTransform!.AnchoredPosition.Y;
        float PopUpX() => popUp!.Transform.LocalPosition.X;
        float PopUpY() => popUp!.Transform.LocalPosition.Y;
        (Action Away, Action Move, Func<float> Value) row = operation switch
        {
            "CharacterPanelOn" => (ui.CharacterPanelOff, ui.CharacterPanelOn, () => Anchored(ui.characterEvent, x: true)),
            "CharacterPanelOff" => (ui.CharacterPanelOn, ui.CharacterPanelOff, () => Anchored(ui.characterEvent, x: true)),
            "AnswerPanelOn" => (ui.AnswerPanelOff, ui.AnswerPanelOn, () => Anchored(ui.answerPanel)),
            "AnswerPanelOff" => (ui.AnswerPanelOn, ui.AnswerPanelOff, () => Anchored(ui.answerPanel)),
            "AnswerButtonsOn" => (ui.AnswerButtonsOff, ui.AnswerButtonsOn, () => ui.answerNo!.Transform.LocalPosition.Y),
            "AnswerButtonsOff" => (ui.AnswerButtonsOn, ui.AnswerButtonsOff, () => ui.answerNo!.Transform.LocalPosition.Y),
            "NextButtonOn" => (ui.NextButtonOff, ui.NextButtonOn, () => ui.answerContinueButton!.Transform.LocalPosition.Y),
            "NextButtonOff" => (ui.NextButtonOn, ui.NextButtonOff, () => ui.answerContinueButton!.Transform.LocalPosition.Y),
            "ModalPanelOn" => (ui.ModalPanelOff, ui.ModalPanelOn, () => Anchored(ui.eventModal)),
            "ModalPanelOff" => (ui.ModalPanelOn, ui.ModalPanelOff, () => Anchored(ui.eventModal)),
            "EndDayScreenOn" => (ui.EndDayScreenOff, ui.EndDayScreenOn, () => Anchored(ui.dayEndPanel)),
            "EndDayScreenOff" => (ui.EndDayScreenOn, ui.EndDayScreenOff, () => Anchored(ui.dayEndPanel)),
            "GameOverPanelOn" => (ui.GameOverPanelOff, () => ui.GameOverPanelOn(0), () => Anchored(ui.gameOverPanel)),
            "GameOverPanelOff" => (() => ui.GameOverPanelOn(0), ui.GameOverPanelOff, () => Anchored(ui.gameOverPanel)),
            "DayEndPopOn" => (ui.EndDayScreenDataOff, ui.DayEndPopOn, () => ui.dayEndPopulationIcon!.Transform.LocalPosition.X),
            // The pop-up is made by the court, which starts its fall.
            "StatsPopUpFallAndMove" => (() => { }, () => { c.SetUpPopup(5, 0, 1, false); popUp = Last(ui); }, PopUpY),
            "StatsPopUpRemove" => (() => { c.SetUpPopup(5, 0, 1, false); popUp = Last(ui); }, () => ui.StatsPopUpRemove(popUp!), PopUpX),
            _ => throw new ArgumentException(operation),
        };
        // The opposite operation runs first and gets 2.5 seconds to finish, so the measured one
        // has a full distance to cover.
        row.Away();
        court.StepSeconds(2.5f);
        row.Move();
        // The start is read after Move but before a step passes, because for the falling pop-up
        // the element does not exist until Move has created it.
        float from = row.Value();
        // For 0.25 seconds this gives 0.6 × 0.25 × 60 = 9 frames. The second stretch is then 15 -
        // 9 + 1 = 7 frames, which ends one frame past the movement's time.
        int frames = (int)MathF.Round(0.6f * time * 60f);
        court.Step(frames);
        float at = row.Value();
        court.Step((int)MathF.Round(time * 60f) - frames + 1);
        float to = row.Value();

        // A still element would make the division below meaningless, so a real distance is
        // required first.
        Assert.True(MathF.Abs(to - from) > 1f, $"{operation} moves its element");
        // The expected progress uses the whole frames that were stepped, not the 0.6: at 0.2
        // seconds, 7.2 rounds to 7 frames and the fraction is 7 / 60 / 0.2, about 0.583.
        Assert.Equal(Easing.Evaluate(curve, frames / 60f / time), (at - from) / (to - from), 2);
        court.StepSeconds(0.2f);
        Assert.Equal(to, row.Value(), 2); // it had arrived
    }

    private static GameObject Last(UIManager ui)
    {
        // The court adds a new pop-up as the holder's last child. The holder must have at least
        // one child here, or the index would be -1.
        var holder = ui.statsChangeHolderPanel!.Transform;
        return holder.GetChild(holder.ChildCount - 1).GameObject;
    }
}
