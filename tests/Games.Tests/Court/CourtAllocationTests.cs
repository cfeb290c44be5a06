using Tarvelock.Games.Court;
using static Tarvelock.Games.Tests.Court.TestStory;

namespace Tarvelock.Games.Tests.Court;

/// <summary>
/// The court's frames between its events make no garbage: a petitioner walking, a petition being
/// written letter by letter, the answer buttons held up, the reply waiting for its tap, the
/// summary waiting for Continue. Only the events themselves (a figure, a pop-up, a day's end) may
/// make objects.
/// </summary>
public class CourtAllocationTests
{
    [Fact]
    public void TheFramesBetweenTheCourtsEventsAllocateNothing()
    {
        var story = new TestStory();
        const string petition = "Your Majesty, the river has flooded the lower town again; the millers ask for stone.";
        story.Add("guard_1", line1: petition, effectYes: Fx(population: 2, gold: -3), effectNo: Fx(happiness: -1));
        story.Add("guard_2", day: 2, line1: petition, effectYes: Fx(population: 2, gold: -3), effectNo: Fx(happiness: -1));
        using var court = new CourtHarness(story);
        // The first day plays every path once, so what the first of anything costs is paid.
        court.Audience();
        court.Continue();

        // The frames are measured in three runs and the least is taken: on a busy machine the
        // runtime's own work (a method compiled again) can put a one-off allocation in one of them,
        // while garbage made per frame shows in every run.
        long Allocated(int frames)
        {
            long least = long.MaxValue;
            for (int run = 0; run < 3; run++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                court.Step(frames / 3);
                least = System.Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            return least;
        }

        court.UntilState(GameState.WaitingForCharacter);
        court.Step(2);
        Assert.Equal(0, Allocated(12)); // walking in
        court.Until(() => court.Court.isTextShowing, "the petition");
        court.Step(2);
        Assert.Equal(0, Allocated(30)); // writing
        court.UntilState(GameState.WaitingForAnswer);
        court.Step(2);
        Assert.Equal(0, Allocated(60)); // the answer buttons held up every frame
        court.Tap(court.UI.answerYes!);
        court.UntilState(GameState.WaitForConfirm);
        court.Step(2);
        Assert.Equal(0, Allocated(60)); // the reply waits for its tap
        court.TapAnywhere();
        court.UntilState(GameState.WaitingForAnotherDay);
        court.Until(() => court.UI.dayEndContinueButton!.GameObject.ActiveInHierarchy, "the Continue button");
        court.Step(2);
        Assert.Equal(0, Allocated(60)); // the summary waits for Continue
    }

    [Fact]
    public void AnAudienceFromTheArrivalToTheAnswerButtonsAllocatesNothing()
    {
        // A petition in two parts, every day: the first part written, the wait for the next
        // button, the second part, the answer buttons. The routines of each are started at the
        // moments in between, which the frame windows above leave out.
        var story = new TestStory();
        for (int day = 1; day <= 4; day++)
        {
            story.Add("bridge_" + day, day: day, line1: "The bridge is down.", line2: "Shall we build it again?",
                effectYes: Fx(gold: -1), effectNo: Fx(happiness: -1));
        }
        using var court = new CourtHarness(story);
        var controller = court.Court;
        var next = court.UI.answerContinueButton!;
        Func<bool> writing = () => !controller.isAllTextWritten;
        Func<bool> firstPartWritten = () => controller.isAllTextWritten && controller.gameState == GameState.WaitingForCharacter;
        Func<bool> answerButtonsUp = () => controller.gameState == GameState.WaitingForAnswer;

        // Every day but the first is measured and the least is taken (see above: the runtime's
        // own one-off work); the first day pays what the first of anything costs.
        long least = long.MaxValue;
        for (int day = 1; day <= 4; day++)
        {
            court.UntilState(GameState.WaitingForCharacter);
            court.Step(2); // past the frame that makes the figure
            long before = GC.GetAllocatedBytesForCurrentThread();
            Assert.True(court.Host.StepUntil(writing, 3600), "the first part begins");
            Assert.True(court.Host.StepUntil(firstPartWritten, 3600), "the first part is written");
            court.StepSeconds(0.5f); // the next button is up
            court.Tap(next);
            Assert.True(court.Host.StepUntil(answerButtonsUp, 3600), "the second part is written");
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            if (day > 1) least = System.Math.Min(least, made);
            court.Answer(true);
            court.Confirm();
            court.Continue();
        }
        Assert.Equal(0, least);
    }

    [Fact]
    public void PopUpsSentAwaySlideOffAndGoWithoutMakingAnything()
    {
        // Three changes a day: three pop-ups fall, are sent away, slide off and are destroyed.
        var story = new TestStory();
        for (int day = 1; day <= 4; day++)
            story.Add("levy_" + day, day: day, effectYes: Fx(population: 1, happiness: -1, gold: 2));
        using var court = new CourtHarness(story);
        var holder = court.UI.statsChangeHolderPanel!.Transform;

        // Every day but the first is measured and the least is taken (the runtime's own one-off
        // work); the first day pays what the first of anything costs.
        long least = long.MaxValue;
        for (int day = 1; day <= 4; day++)
        {
            court.Answer(true);
            court.UntilState(GameState.WaitForConfirm);
            court.StepSeconds(1.1f); // fallen into their slots
            var popUps = Enumerable.Range(0, holder.ChildCount).Select(i => holder.GetChild(i).GameObject).ToArray();
            Assert.Equal(3, popUps.Length);
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var popUp in popUps) court.UI.StatsPopUpRemove(popUp);
            court.StepSeconds(1.6f);
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.All(popUps, p => Assert.True(p.IsDestroyed, "gone a second after its slide"));
            if (day > 1) least = System.Math.Min(least, made);
            court.TapAnywhere();
            court.Continue();
        }
        Assert.Equal(0, least);
    }

    [Fact]
    public void TheDaySummaryWrittenAgainWithTheSameFiguresMakesNoNewText()
    {
        // The summary's texts are composed again whenever they are shown (and on a language
        // switch); with the same day and sums they are the texts already made.
        var story = new TestStory();
        story.Add("levy", effectYes: Fx(population: 3, happiness: -2, gold: 5));
        using var court = new CourtHarness(story);
        court.Audience(true);
        court.UntilState(GameState.WaitingForAnotherDay);
        court.Step(2);
        var ui = court.UI;
        court.Court.ShowEndGameInfo(); // the summary of the day now on the controller
        string heading = ui.dayXCompleteText1!.Text, gold = ui.dayEndGoldSumText!.Text;

        long least = long.MaxValue;
        for (int run = 0; run < 3; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            court.Court.ShowEndGameInfo();
            least = System.Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        Assert.Same(heading, ui.dayXCompleteText1.Text);
        Assert.Same(gold, ui.dayEndGoldSumText.Text);
    }

    [Fact]
    public void TheSummaryAndRecordLabelsAreReadyFromTheLoadAndTheirFirstShowingAddsNoComponent()
    {
        // Their language-keeping component, made at the first day's end or the first fall, landed
        // in the middle of play: it is made with the scene, and only the texts come later.
        var story = new TestStory();
        story.Add("levy", effectYes: Fx(population: 3, happiness: -2, gold: 5));
        using var court = new CourtHarness(story);
        court.Step();
        var ui = court.UI;
        Tarvelock.Engine.UI.Label[] labels =
        [
            ui.dayXCompleteText1!, ui.dayXCompleteText2!, ui.dayEndPopulationSumText!, ui.dayEndHappinesSumText!,
            ui.dayEndGoldSumText!, ui.dayEndCityGrowingText!, ui.reignDaysText!, ui.reignRecordText!,
        ];
        var kept = labels.Select(l => l.GameObject.GetComponent<Tarvelock.Games.Localization.LocalizedText>()).ToArray();
        Assert.All(kept, Assert.NotNull);
        Assert.All(labels, l => Assert.Equal("", l.Text));

        court.Audience(true);
        court.UntilState(GameState.WaitingForAnotherDay);
        court.Step(2);
        Assert.Equal("+3", ui.dayEndPopulationSumText!.Text.Split(' ').Last());
        court.Court.happiness = 0;
        court.Step();
        Assert.Equal("Your reign lasted 2 days", ui.reignDaysText!.Text);
        for (int i = 0; i < labels.Length; i++)
        {
            Assert.Same(kept[i], labels[i].GameObject.GetComponent<Tarvelock.Games.Localization.LocalizedText>());
            Assert.Single(labels[i].GameObject.GetComponents<Tarvelock.Games.Localization.LocalizedText>());
        }
    }
}
