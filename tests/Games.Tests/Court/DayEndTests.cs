/*
 * Covers the end of a court day: the announcements, the summary with its timed rows, and the step
 * into the next day. After the last audience the court shows the queued lines whose names end in
 * _modal one by one, then waits on the summary until Continue is pressed. Several tests store a
 * mandatory flag so that the petition that queues an announcement is heard first, since one queued
 * by the day's last audience waits for the next day. The final tests press buttons on panels that
 * are already leaving, to see that such a press is not carried over to the next day.
 */
using Tarvelock.Engine.Core;
using Tarvelock.Games.Court;
using static Tarvelock.Games.Tests.Court.TestStory;

namespace Tarvelock.Games.Tests.Court;

public class DayEndTests
{
    [Fact]
    public void ADayWithoutAnnouncementsGoesStraightToTheSummary()
    {
        var story = new TestStory();
        story.Add("p");
        using var court = new CourtHarness(story);
        court.Audience(true);

        Assert.Equal(GameState.WaitingForAnotherDay, court.Court.gameState);
    }

    [Fact]
    public void AnnouncementsAreConfirmedOneStepPerPressAndApplyTheirYesEffect()
    {
        var story = new TestStory();
        // Both announcements hang on the no to p1, so the two refusals below are what queue them.
        // Their own yes and no effects differ, which shows later that confirming counts as a yes.
        story.Add("p1", effectNo: Fx(followUps: [("one_modal", 0), ("two_modal", 0)]));
        story.Add("p2");
        story.Add("one_modal", day: 0, line1: "The harvest is in.", effectYes: Fx(gold: 30), effectNo: Fx(gold: -99));
        story.Add("two_modal", day: 0, line1: "A comet!", line2: "It passed.", effectYes: Fx(happiness: 4));
        using var court = new CourtHarness(story, eventsPerDay: 2, prepareStore: s => s.SetInt("LineIsMandatoryThisDay0", 1));
        court.Audience(yes: false);
        court.Audience(yes: false);
        var c = court.Court;
        var text = court.UI.eventModalText!;

        Assert.Equal(GameState.ShowModals, c.gameState);
        // The list runs opposite to the order in which the follow-ups were given, and the
        // announcements are shown in list order, so the comet comes first.
        Assert.Equal(new[] { "two_modal", "one_modal" }, c.modalLinesForThisDay.Select(l => l.lineID));
        court.ConfirmModal();
        Assert.Equal("It passed.", text.Text);      // the first press shows the second part
        Assert.Equal(50, c.happiness);
        court.ConfirmModal();
        Assert.Equal(54, c.happiness);               // the second confirms it, as a yes
        Assert.Equal("The harvest is in.", text.Text);
        court.ConfirmModal();
        // 200 + 30 = 230; the no effect of -99 has not been applied.
        Assert.Equal(230, c.gold);
        court.Step();

        Assert.Equal(GameState.WaitingForAnotherDay, c.gameState);
        Assert.Empty(c.modalLinesForThisDay);
        Assert.False(c.answer, "the flag is false once the announcements are over");
        // The summary shows the day's change and not the new total: +30 here, while the treasury
        // holds 230.
        Assert.Equal("Wealth +30", court.UI.dayEndGoldSumText!.Text);
        Assert.Equal("Happiness +4", court.UI.dayEndHappinesSumText!.Text);
    }

    [Fact]
    public void AnAnnouncementsPopUpLeavesByItselfAfterThreeAndAHalfSeconds()
    {
        var story = new TestStory();
        story.Add("p1", effectYes: Fx(followUps: ("news_modal", 0)));
        story.Add("p2");
        story.Add("news_modal", day: 0, effectYes: Fx(gold: 5));
        // p1 goes first, so the news is already queued when p2 closes the day.
        using var court = new CourtHarness(story, eventsPerDay: 2, prepareStore: s => s.SetInt("LineIsMandatoryThisDay0", 1));
        court.Audience(true);
        court.Audience(true);
        court.ConfirmModal();
        var holder = court.UI.statsChangeHolderPanel!.Transform;
        var popUp = holder.GetChild(holder.ChildCount - 1).GameObject;
        float shownAt = court.Now;

        court.Until(() => popUp.IsDestroyed, "the pop-up to go", 5f);
        // The window is 3.5 seconds give or take 0.05, which is three frames at 60 to the second.
        Assert.InRange(court.Now - shownAt, 3.45f, 3.55f);
    }

    [Fact]
    public void AnAnnouncementQueuedByTheDaysLastAudienceIsShownTheNextDay()
    {
        var story = new TestStory();
        story.Add("p1", effectYes: Fx(followUps: ("late_modal", 0)));
        story.Add("p2", day: 2);
        story.Add("late_modal", day: 0, line1: "Late news.");
        // On day one p1 is the sole petition and therefore also the last, so its announcement
        // comes too late for that day.
        using var court = new CourtHarness(story);
        court.Audience(true);
        Assert.Equal(GameState.WaitingForAnotherDay, court.Court.gameState);

        court.Continue();
        // p2 is the petition of day two; the announcement left over from day one appears once it
        // has been heard.
        court.Audience(true);
        court.UntilState(GameState.ShowModals);
        court.ConfirmModal();
        Assert.Equal("Late news.", court.UI.eventModalText!.Text);
    }

    [Fact]
    public void TheSummaryRowsAppearOnTheirTimelineAndContinueOnlyAfterTwoSeconds()
    {
        var story = new TestStory();
        story.Add("p");
        using var court = new CourtHarness(story);
        court.Audience(true);
        court.Step(); // the summary comes in this frame
        var ui = court.UI;
        var rows = new[] { ui.dayEndPopulationIcon!.GameObject, ui.dayEndHappinesIcon!.GameObject, ui.dayEndGoldIcon!.GameObject, ui.dayEndCityIcon!.GameObject };
        var button = ui.dayEndContinueButton!.GameObject;
        // An entry stays null until its row is first seen active. The ??= then keeps that first
        // time while the polling goes on.
        var shownAt = new float?[rows.Length];
        float start = court.Now;
        float? buttonAt = null;

        court.Until(() =>
        {
            for (int i = 0; i < rows.Length; i++) shownAt[i] ??= rows[i].ActiveSelf ? court.Now - start : null;
            buttonAt ??= button.ActiveSelf ? court.Now - start : null;
            return buttonAt != null;
        }, "the Continue button", 3f);

        // The rows follow each other at 0.2-second intervals from one second on, and the button
        // comes 0.4 seconds after the last of them. Rounding to two decimals absorbs float error
        // in the summed steps.
        Assert.Equal(new[] { 1.0f, 1.2f, 1.4f, 1.6f }, shownAt.Select(t => MathF.Round(t!.Value, 2)));
        Assert.Equal(2.0f, MathF.Round(buttonAt!.Value, 2));
        // A row needs 0.2 seconds to slide in after it becomes visible, so the positions are read
        // a little later than that.
        court.StepSeconds(0.25f);
        Assert.Equal(-230f, ui.dayEndPopulationIcon.Transform.LocalPosition.X, 3);
        Assert.Equal(150f, ui.dayEndPopulationSumText!.Transform.LocalPosition.X, 3);
        Assert.Equal(0f, button.Transform.LocalPosition.X, 3);
        Assert.Equal(ui.CenterPosition, ui.dayEndPanel!.RectTransform!.AnchoredPosition);
    }

    [Fact]
    public void ContinueReportsOneDayStartAndTheSummaryResetsWhenItLeaves()
    {
        var story = new TestStory();
        story.Add("p");
        story.Add("p2", day: 2);
        using var court = new CourtHarness(story);
        court.Audience(true);
        court.Continue();
        court.Court.ContinueToNextDay(); // the handler again, as a second connection would

        Assert.Single(court.Log.Messages(LogLevel.Info), m => m == "Day 2 started!");
        // The panel takes one second to leave. Just after that its contents are switched off, but
        // the icons and the button still have to slide back to their starting places, so the
        // positions are checked a further 0.25 seconds later.
        court.StepSeconds(1.05f);
        var ui = court.UI;
        Assert.False(ui.dayEndContinueButton!.GameObject.ActiveSelf);
        Assert.False(ui.dayEndCityGrowingText!.GameObject.ActiveSelf);
        court.StepSeconds(0.25f);
        Assert.Equal(-500f, ui.dayEndGoldIcon!.Transform.LocalPosition.X, 3);
        Assert.Equal(-ui.dayEndContinueButton.GameObject.RectTransform!.RectWidth, ui.dayEndContinueButton.Transform.LocalPosition.X, 3);
        float h = ui.dayEndPanel!.RectTransform!.RectHeight;
        // The parked height is the screen height plus one and a half panel heights.
        Assert.Equal(court.Host.ScreenHeight + 1.5f * h, ui.dayEndPanel.RectTransform.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void ASecondTapOnTheLeavingSummaryNeitherReportsAgainNorSkipsTheNextSummary()
    {
        var story = new TestStory();
        story.Add("p1");
        story.Add("p2", day: 2);
        story.Add("p3", day: 3);
        using var court = new CourtHarness(story);
        court.Audience(true);
        court.Continue();
        // The one-second exit follows the exponential ease-in, so after 0.3 seconds it has covered
        // about 2^-7, less than 1% of its way, and the button can still be hit.
        court.StepSeconds(0.3f);                     // the summary is still almost in place
        court.Tap(court.UI.dayEndContinueButton!);

        Assert.Single(court.Log.Messages(LogLevel.Info), m => m == "Day 2 started!");
        court.Audience(true);
        // Had the extra tap been remembered, the court would have left this summary by now. The
        // wait also gives the panel its second to reach the centre.
        court.StepSeconds(1.1f);
        Assert.Equal(GameState.WaitingForAnotherDay, court.Court.gameState);
        Assert.Equal(court.UI.CenterPosition, court.UI.dayEndPanel!.RectTransform!.AnchoredPosition);
    }

    [Fact]
    public void ASecondTapOnTheLeavingModalDoesNotConfirmTheNextDaysFirstAnnouncement()
    {
        var story = new TestStory();
        story.Add("p1", effectYes: Fx(followUps: ("first_modal", 0)));
        story.Add("p2");
        story.Add("q1", day: 2, effectYes: Fx(followUps: ("second_modal", 0)));
        story.Add("q2", day: 2);
        story.Add("first_modal", day: 0, line1: "First news.");
        story.Add("second_modal", day: 0, line1: "Second news.", effectYes: Fx(gold: 9));
        // Indices 0 and 2 are p1 and q1, the petitions that queue the announcements. Each goes
        // first on its day, so its news is shown that same evening and not a day later.
        using var court = new CourtHarness(story, eventsPerDay: 2, prepareStore: s =>
        {
            s.SetInt("LineIsMandatoryThisDay0", 1);
            s.SetInt("LineIsMandatoryThisDay2", 1);
        });
        court.Audience(true);
        court.Audience(true);
        court.ConfirmModal();
        // After 0.1 seconds the ease-in has moved the modal by about 2^-9 of its way, so the tap
        // lands on a button whose announcement is already confirmed.
        court.StepSeconds(0.1f);                     // the modal is still almost in place
        court.Tap(court.UI.eventModalButton!);

        court.Continue();
        court.Audience(true);
        court.Audience(true);
        court.UntilState(GameState.ShowModals);
        // The gold is noted before half a second passes without a press. Had the old tap confirmed
        // the second announcement, its 9 gold would show as a difference and the state would have
        // moved on.
        int gold = court.Court.gold;
        court.StepSeconds(0.5f);
        Assert.Equal(GameState.ShowModals, court.Court.gameState);
        Assert.Equal("Second news.", court.UI.eventModalText!.Text);
        Assert.Equal(gold, court.Court.gold);
    }
}
