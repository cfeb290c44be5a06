/*
 * Plays the court through simulated taps, drags and keys, and checks what a new player sees and
 * which inputs are accepted when. The harness builds the court from a TestStory and a prepared
 * store, then the tests step it frame by frame. Most input tests send the same input too early and
 * again at the right time, to show that the early one is dropped. The last tests read ReignHistory
 * from the store, which outlives a restart of the court.
 */
using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Court;
using static Tarvelock.Games.Tests.Court.TestStory;

namespace Tarvelock.Games.Tests.Court;

/// <summary>The court as a new player meets it: the tap hint, the keys, the swipe, the day on screen, the card and the reign's history.</summary>
public class FirstTimePlayerTests
{
    private static Vector2 Center(GameObject element) => UiSystem.ScreenCenter(element.RectTransform!);

    /// <summary>
    /// The key is pressed first and one frame stepped after it, so the assertions that follow see
    /// the court as it stands at the end of the frame that handled the key.
    /// </summary>
    private static void PressKey(CourtHarness court, Key key)
    {
        court.Host.Keys.Press(key);
        court.Step();
    }

    [Fact]
    public void TheTapHintShowsExactlyWhileTheCourtWaitsForTheConfirmingTap()
    {
        var story = new TestStory();
        story.Add("asked", line1: "Shall we?", yes: "Splendid.");
        // Day 0 keeps "told" out of the lines queued by date, so it is heard only as a follow-up.
        // Its two empty replies make it a statement.
        story.Add("told", day: 0, line1: "Just so you know.", yes: "", no: "");
        // Index 0 is "asked", the first line added. Its yes brings "told" in without a wait, and
        // two events a day leave room to hear it on the same day.
        story.Manager.allLinesInGame[0].effectYes = Fx(followUps: [("told", 0)]);
        using var court = new CourtHarness(story, eventsPerDay: 2);
        var c = court.Court;
        var tip = court.UI.pressSpaceTip!;

        court.Until(() => c.isTextShowing, "the petition");
        Assert.False(tip.Enabled, "no hint while the petition is written");
        court.UntilState(GameState.WaitingForAnswer);
        // One more frame is stepped after the state changes, so a hint that reacted a frame late
        // would be caught too.
        court.Step();
        Assert.False(tip.Enabled, "no hint while the court waits for an answer");
        court.Answer(true);
        court.Until(() => c.gameState == GameState.AfterAnswer && !c.isAllTextWritten, "the reply");
        Assert.False(tip.Enabled, "no hint while the reply is written");

        court.UntilState(GameState.WaitForConfirm);
        court.Step();
        Assert.True(tip.Enabled, "the hint comes with the wait for the tap");
        float before = tip.Color.A;
        court.StepSeconds(0.6f);
        Assert.True(tip.Enabled);
        // The alphas are compared to two decimals, so a tiny drift does not pass for a pulse.
        Assert.NotEqual(before, tip.Color.A, 2); // it pulses

        // The tap goes to a bare screen point and not to a control.
        court.Test.Finger.QueueTap(new Vector2(270f, 600f));
        court.Step(); // the frame of the press
        Assert.Equal(GameState.CharacterLeave, c.gameState);
        Assert.False(tip.Enabled, "the hint goes in the frame of the tap");

        // A statement waits for the tap as soon as it is written.
        court.Until(() => c.currentLine!.lineID == "told" && c.gameState == GameState.WaitForConfirm, "the statement");
        court.Step();
        Assert.True(tip.Enabled);
    }

    [Fact]
    public void TheNextButtonIsDimmedAndTakesNoPressWhileTheSecondPartIsWritten()
    {
        var story = new TestStory();
        // The second part is long so that it is still being written when the button is checked a
        // frame after the writing began.
        story.Add("two", line1: "First part.", line2: "And the second part, which is long enough to take a while.");
        using var court = new CourtHarness(story);
        var c = court.Court;
        var next = court.UI.answerContinueButton!;

        court.Until(() => c.isTextShowing && c.isAllTextWritten, "the first part");
        // The button is given 0.3 s after the text is finished before it must be fully opaque and
        // pressable.
        court.StepSeconds(0.3f);
        Assert.True(next.Interactable);
        Assert.Equal(1f, court.UI.nextButtonGroup!.Alpha);

        court.Tap(next);
        court.Until(() => !c.isAllTextWritten, "the second part");
        court.Step();
        Assert.False(next.Interactable, "ignores presses while writing");
        Assert.True(court.UI.nextButtonGroup!.Alpha < 1f, "and looks it");
        court.UntilState(GameState.WaitingForAnswer);
    }

    [Theory]
    [InlineData(Key.Y, true)]
    [InlineData(Key.Right, true)]
    [InlineData(Key.N, false)]
    [InlineData(Key.Left, false)]
    public void AnswerKeysAnswerOnlyWhileTheAnswerButtonsAreUp(Key key, bool yes)
    {
        var story = new TestStory();
        story.Add("p", line1: "A question, Majesty, that takes a little while to ask?");
        using var court = new CourtHarness(story);
        var c = court.Court;

        court.Until(() => c.isTextShowing, "the petition");
        PressKey(court, key);
        // Reaching this state does not make the answer buttons usable yet. The next key press
        // falls in the very next frame, while they are still rising, and has to be ignored; after
        // 0.3 s the same key counts.
        court.UntilState(GameState.WaitingForAnswer);
        Assert.False(c.isAnswered, "a key during the petition answers nothing");
        PressKey(court, key);
        Assert.False(c.isAnswered, "nor while the buttons are still below the screen");

        court.StepSeconds(0.3f);
        PressKey(court, key);
        Assert.True(c.isAnswered);
        Assert.Equal(yes, c.answer);
    }

    [Fact]
    public void SpaceAndEnterPressOnlyWhatAFingerCouldPress()
    {
        var story = new TestStory();
        story.Add("p", line1: "Part one.", line2: "Part two?", yes: "Thank you, Majesty.", effectYes: Fx(followUps: [("crier_modal", 0)]));
        story.Add("q", line1: "Another?");
        story.Add("crier_modal", day: 0, line1: "Hear ye!");
        // The store key ends in 0, the index of "p" in the story. Marking that line mandatory
        // makes it the first audience; otherwise "q" could be picked before it. With two events a
        // day both are heard before the proclamation.
        using var court = new CourtHarness(story, eventsPerDay: 2, prepareStore: s => s.SetInt("LineIsMandatoryThisDay0", 1));
        var c = court.Court;

        // NEXT: not while the first part is written, then yes.
        court.Until(() => c.isTextShowing && !c.isAllTextWritten, "the first part");
        PressKey(court, Key.Space);
        Assert.False(c.continueWithText);
        court.Until(() => c.isAllTextWritten, "the first part's end");
        court.StepSeconds(0.3f);
        // Enter is used here and Space for the confirming tap, so both keys are shown to work as a
        // press.
        PressKey(court, Key.Enter);
        Assert.True(c.continueWithText);

        // The confirming tap: not during the reply, then yes.
        court.Answer(true);
        court.Until(() => c.gameState == GameState.AfterAnswer && !c.isAllTextWritten, "the reply");
        PressKey(court, Key.Space);
        court.UntilState(GameState.WaitForConfirm);
        court.StepSeconds(0.5f);
        Assert.Equal(GameState.WaitForConfirm, c.gameState); // the early key was not kept
        PressKey(court, Key.Space);
        Assert.Equal(GameState.CharacterLeave, c.gameState);

        court.Audience(true);

        // The proclamation's button: not while the scroll is still above the screen.
        court.UntilState(GameState.ShowModals);
        court.Step();
        PressKey(court, Key.Enter);
        // The counter goes up by one for each proclamation dismissed, so 0 means the key had no
        // effect.
        Assert.Equal(0, c.modalLinesCounter);
        // The scroll rests at zero. A tolerance of half a unit ends the wait when the slide is as
        // good as over, without asking for an exact float.
        court.Until(() => Vector3.Distance(court.UI.eventModal!.RectTransform!.AnchoredPosition, Vector3.Zero) < 0.5f, "the modal");
        PressKey(court, Key.Enter);
        Assert.Equal(1, c.modalLinesCounter);

        // Continue: not before the button has come.
        court.UntilState(GameState.WaitingForAnotherDay);
        // One second into the summary the button is not there yet, so Space must not start the
        // next day.
        court.StepSeconds(1f);
        PressKey(court, Key.Space);
        Assert.False(c.continueToNextDay);
        court.Until(() => court.UI.dayEndContinueButton!.GameObject.ActiveInHierarchy, "the Continue button");
        // The button being active is not taken as enough: another quarter of a second passes
        // before the key has to work.
        court.StepSeconds(0.25f);
        PressKey(court, Key.Space);
        Assert.True(c.continueToNextDay);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(-0.3f, false)]
    [InlineData(0.2f, null)]
    [InlineData(-0.2f, null)]
    public void ASwipeOfTheCharacterPanelPastAQuarterOfTheScreenAnswers(float share, bool? answer)
    {
        var story = new TestStory();
        story.Add("p", line1: "Well?");
        using var court = new CourtHarness(story);
        var c = court.Court;
        var panel = court.UI.characterEvent!;
        var finger = court.Test.Finger;
        court.UntilState(GameState.WaitingForAnswer);
        court.StepSeconds(0.3f);

        var from = Center(panel);
        // The share is a part of the screen's width, with its sign as the direction: 0.3 to the
        // right is past a quarter and means yes, -0.3 means no, and 0.2 either way answers
        // nothing.
        var to = from + new Vector2(share * court.Host.ScreenWidth, 0f);
        finger.Press(from);
        court.Step();
        // The finger moves in ten steps with a frame after each, so the panel is seen following a
        // drag and not a single jump.
        for (int i = 1; i <= 10; i++)
        {
            finger.MoveTo(Vector2.Lerp(from, to, i / 10f));
            court.Step();
        }
        float x = panel.RectTransform!.AnchoredPosition.X;
        Assert.True(share > 0 ? x > 0f : x < 0f, $"the panel follows the finger (x {x})");
        // The engine's angle is brought into the range -180 to 180 so that its sign gives the
        // side: 350 becomes 890 % 360 - 180 = -10, while 10 stays 10.
        float tilt = (panel.Transform.LocalEulerAngles.Z + 540f) % 360f - 180f;
        // The product is negative only if tilt and swipe have opposite signs, so a swipe to the
        // right needs a negative Z angle.
        Assert.True(tilt * share < 0f, $"and tilts with its top towards the way it goes (tilt {tilt})");
        Assert.False(c.isAnswered, "nothing is answered while the finger is down");

        finger.Release();
        // The answer is read only after the release, since lifting the finger is what decides the
        // swipe.
        court.Step(2);
        Assert.Equal(answer != null, c.isAnswered);
        if (answer != null) Assert.Equal(answer, c.answer);
        court.StepSeconds(0.4f);
        // The panel comes back to the middle whether or not the swipe answered.
        Assert.Equal(0f, panel.RectTransform!.AnchoredPosition.X, 1);
    }

    [Fact]
    public void ASwipeBeforeTheAnswerIsAskedDoesNothing()
    {
        var story = new TestStory();
        story.Add("p", line1: "A long petition that is still being written when the finger comes.");
        using var court = new CourtHarness(story);
        court.Until(() => court.Court.isTextShowing, "the petition");
        court.StepSeconds(0.3f);
        var from = Center(court.UI.characterEvent!);
        // Ten frames are stepped for a drag of eight steps, so the finger has finished before the
        // panel is checked.
        court.Test.Finger.QueueDrag(from, from + new Vector2(300f, 0f), 8);
        court.Step(10);
        Assert.False(court.Court.isAnswered);
        Assert.Equal(0f, court.UI.characterEvent!.RectTransform!.AnchoredPosition.X, 1);
    }

    [Fact]
    public void TheDayIsShownAndAnnouncedAtTheFirstRunAndAfterEveryContinue()
    {
        var story = new TestStory();
        story.Add("d1");
        story.Add("d2", day: 2);
        using var court = new CourtHarness(story);
        var ui = court.UI;
        var banner = ui.dayBanner!.RectTransform!;

        court.Step();
        Assert.Equal("Day 1", ui.dayText!.Text);
        Assert.Equal("Day 1", ui.dayBannerText!.Text);
        // The banner is in place after one second and hidden again by the third, so both checks
        // fall well clear of its movement.
        court.StepSeconds(1f);
        Assert.Equal(ui.dayBannerShownY, banner.AnchoredPosition.Y, 1);
        court.StepSeconds(2f);
        Assert.Equal(ui.dayBannerHiddenY, banner.AnchoredPosition.Y, 1);

        court.Audience(true);
        court.UntilState(GameState.WaitingForAnotherDay);
        court.Step();
        Assert.Equal("Day 1", ui.dayText.Text); // the day ended is still the one on the bar
        court.Continue();
        Assert.Equal("Day 2", ui.dayText.Text);
        Assert.Equal("Day 2", ui.dayBannerText.Text);
        court.StepSeconds(1f);
        Assert.Equal(ui.dayBannerShownY, banner.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void TheHowToPlayCardComesOnceBeforeTheFirstPetitionOfANewCourt()
    {
        var story = new TestStory();
        // Happiness starts at 50, so a yes takes it to -10 and ends the reign. The test needs that
        // fall to reach the restart button.
        story.Add("d1", effectYes: Fx(happiness: -60));
        using var court = new CourtHarness(story, firstStart: true);
        var c = court.Court;
        var ui = court.UI;

        // Without the card, two seconds would be enough for the banner and the first petitioner to
        // come, so their absence shows that the card holds them back.
        court.StepSeconds(2f);
        Assert.True(ui.IsHowToPlayOpen);
        Assert.Equal(Vector3.Zero, ui.howToPlayPanel!.RectTransform!.AnchoredPosition);
        Assert.Equal(GameState.NewEvent, c.gameState); // the court waits: no petitioner yet
        Assert.Null(c.currentLine);
        Assert.NotEqual(ui.dayBannerShownY, ui.dayBanner!.RectTransform!.AnchoredPosition.Y); // the banner waits too

        court.Tap(ui.howToPlayButton!);
        Assert.False(ui.IsHowToPlayOpen);
        // The flag is in the store as soon as the card is closed, and that is what keeps the card
        // away after the restart below.
        Assert.True(court.Store.GetBool(GameController.HOW_TO_PLAY_SEEN));
        court.StepSeconds(1f);
        Assert.Equal(ui.dayBannerShownY, ui.dayBanner.RectTransform!.AnchoredPosition.Y, 1);
        Assert.Equal("d1", c.currentLine?.lineID);

        // A restart starts a new court, but the card has been read.
        court.Answer(true);
        court.UntilState(GameState.GameOver);
        court.StepSeconds(1.1f);
        court.Tap(court.UI.gameOverRestart!);
        court.Step(2);
        // UI and court are fetched from the harness again, because the locals ui and c were taken
        // before the restart.
        Assert.False(court.UI.IsHowToPlayOpen);
        Assert.Equal(GameState.WaitingForCharacter, court.Court.gameState);
    }

    [Fact]
    public void ACourtWithSavedProgressShowsNoCard()
    {
        var story = new TestStory();
        story.Add("d3", day: 3);
        // No flag says that the card was read. The saved day 3 alone marks the court as not new,
        // and the petition starts within two frames.
        using var court = new CourtHarness(story, firstStart: true, prepareStore: s => s.SetInt(SaveNames.CURRENT_DAY, 3));
        court.Step(2);
        Assert.False(court.UI.IsHowToPlayOpen);
        Assert.Equal(GameState.WaitingForCharacter, court.Court.gameState);
    }

    [Fact]
    public void TheReignsHistorySurvivesTheRestartAndRecordsEachFall()
    {
        var story = new TestStory();
        story.Add("d1");
        story.Add("d4", day: 4);
        // The store holds a day but no history. The first step then counts the court already under
        // way as reign 1, with 4 days behind it.
        using var court = new CourtHarness(story, prepareStore: s => s.SetInt(SaveNames.CURRENT_DAY, 4));
        var s = court.Store;
        court.Step();
        Assert.Equal((1, 4), (ReignHistory.Reigns(s), ReignHistory.ReignDays(s)));

        // The first reign falls on day 4 for want of happiness.
        court.Court.happiness = 0;
        court.Step();
        Assert.Equal("Your reign lasted 4 days", court.UI.reignDaysText!.Text);
        Assert.Equal("Longest reign: 4 days", court.UI.reignRecordText!.Text);
        Assert.False(court.UI.newRecordBadge!.ActiveSelf, "a first reign beats no record");
        court.StepSeconds(1.1f);
        court.Tap(court.UI.gameOverRestart!);
        court.Step(2);

        Assert.Equal(1, s.GetInt(SaveNames.CURRENT_DAY)); // the court's progress is gone…
        Assert.Equal(2, ReignHistory.Reigns(s));        // …its history is not
        Assert.Equal(4, ReignHistory.LongestReign(s));
        Assert.Equal(1, ReignHistory.ReignDays(s));
        // Reigns are numbered from 1, so this is the cause of the reign that has just ended and
        // not of the one now open.
        Assert.Equal(GameController.LOST_HAPPINESS, ReignHistory.FallCause(s, 1));

        // The second falls on day 1 for want of people, and leaves the record standing.
        court.Court.population = -3;
        court.Step();
        Assert.Equal(GameController.LOST_POPULATION, ReignHistory.FallCause(s, 2));
        // A reign that has not taken place has the cause -1, here the third of two.
        Assert.Equal(-1, ReignHistory.FallCause(s, 3));
        // A single day is written in the singular, unlike the 4 days above.
        Assert.Equal("Your reign lasted 1 day", court.UI.reignDaysText.Text);
        Assert.Equal("Longest reign: 4 days", court.UI.reignRecordText.Text);
    }

    [Fact]
    public void AReignLongerThanTheRecordIsCelebrated()
    {
        var story = new TestStory();
        story.Add("d6", day: 6);
        // The store describes a third reign still open on day 6, with a record of 5 days. Because
        // the reign is open, loading counts no new one and the total stays 3. The fall on day 6
        // then beats the record, 6 against 5.
        using var court = new CourtHarness(story, prepareStore: s =>
        {
            s.SetInt(SaveNames.CURRENT_DAY, 6);
            s.SetInt(ReignHistory.REIGNS, 3);
            s.SetBool(ReignHistory.REIGN_OPEN, true);
            s.SetInt(ReignHistory.LONGEST_REIGN, 5);
        });
        court.Step();
        court.Court.gold = 0;
        court.Step();

        var s = court.Store;
        Assert.Equal((3, 6, GameController.LOST_GOLD), (ReignHistory.Reigns(s), ReignHistory.LongestReign(s), ReignHistory.FallCause(s, 3)));
        Assert.Equal("A new record!", court.UI.reignRecordText!.Text);
        Assert.True(court.UI.newRecordBadge!.ActiveSelf);
    }
}
