/*
 * Checks which petitions wait in the court's queue, in what order they are heard, and how an
 * answer adds or removes lines. Some tests play whole audiences through the harness. Others set
 * the answer and call the court's queue methods directly, so that one rule is seen alone. In those
 * the answer has to be set before TriggerCounterAndAnswerLines, because it selects the effect that
 * is applied.
 */
using Tarvelock.Engine.Core;
using Tarvelock.Games.Court;
using static Tarvelock.Games.Tests.Court.TestStory;

namespace Tarvelock.Games.Tests.Court;

public class PetitionQueueTests
{
    /// <summary>
    /// The ids are copied at each call, so a result shows the queue at that moment and does not
    /// follow later changes.
    /// </summary>
    private static string[] Queue(CourtHarness court) => court.Court.linesInQueue.Select(l => l.lineID).ToArray();

    private static string[] Modals(CourtHarness court) => court.Court.modalLinesForThisDay.Select(l => l.lineID).ToArray();

    [Fact]
    public void AFreshDayQueuesItsLinesInStoryOrderAndAMandatoryLineComesFirst()
    {
        var story = new TestStory();
        story.Add("a");
        story.Add("b");
        story.Add("c");
        story.Add("tomorrow", day: 2);
        // The number at the end of the store key is the line's index in the story, so 2 marks "c".
        // The line for day 2 stays out of the queue.
        using var court = new CourtHarness(story, seed: 5, prepareStore: s => s.SetInt("LineIsMandatoryThisDay2", 1));

        Assert.Equal(new[] { "a", "b", "c" }, Queue(court));
        Assert.Equal("c", court.Court.currentLine!.lineID);
        // Lines are otherwise picked at random, so ten calls in a row show that "c" wins by rule
        // and not by luck. Looking does not take it out of the queue.
        for (int i = 0; i < 10; i++) Assert.Equal("c", court.Court.FindLineToTrigger()!.lineID);
    }

    [Fact]
    public void AFollowUpWithoutWaitingIsHeardInTheNextAudience()
    {
        var story = new TestStory();
        story.Add("ask", effectYes: Fx(followUps: ("answer", 0)));
        var followUp = story.Add("answer", day: 0, line1: "As you wished.");
        using var court = new CourtHarness(story, eventsPerDay: 2);

        court.Audience(yes: true);

        // With a wait of 0 the follow-up is given no date: startOnDay reads -1, not the current
        // day.
        Assert.Equal(-1, followUp.startOnDay);
        Assert.Equal("answer", court.Audience(yes: true).lineID);
    }

    [Fact]
    public void AFollowUpAfterDaysIsMandatoryAndHeardFirstOnItsDay()
    {
        var story = new TestStory();
        story.Add("ask", effectYes: Fx(followUps: ("envoy", 2)));
        story.Add("day2", day: 2);
        // Four fillers compete with the envoy for the only audience of day 3, so a purely random
        // pick would seldom choose it.
        for (int i = 0; i < 4; i++) story.Add("filler" + i, day: 3);
        var envoy = story.Add("envoy", day: 0, line1: "I am back.");
        using var court = new CourtHarness(story, eventsPerDay: 1, seed: 9);

        court.Audience(yes: true);
        Assert.True(envoy.isMandatoryThisDay);
        // The start day is the day of the answer plus the wait: 1 + 2 = 3.
        Assert.Equal(3, envoy.startOnDay);
        Assert.False(envoy.isInQueue, "scheduled for later, not queued now");

        court.Continue();
        Assert.Equal("day2", court.Audience(yes: true).lineID);
        court.Continue();
        Assert.Equal(3, court.Court.day);
        Assert.Equal("envoy", court.Audience(yes: false).lineID);
    }

    [Fact]
    public void SchedulingAQueuedLineForLaterKeepsItQueuedAndMakesItMandatory()
    {
        var story = new TestStory();
        var a = story.Add("a", effectYes: Fx(followUps: ("b", 2)));
        var b = story.Add("b");
        using var court = new CourtHarness(story);
        // The day is set by hand while "b" is still queued from day 1. The new date counts from
        // here, 3 + 2 = 5, and the line keeps its place in the queue.
        court.Court.day = 3;
        court.Court.SetAnswerYes();

        court.Court.TriggerCounterAndAnswerLines(a);

        Assert.Equal(5, b.startOnDay);
        Assert.True(b.isMandatoryThisDay);
        Assert.Contains("b", Queue(court));
    }

    /// <summary>Answers (Y or N) given in turn to one line with a counter; its yes-effect counts.</summary>
    [Theory]
    [InlineData(3, "YYY", "1,2,0", "not|not|reached")]
    [InlineData(3, "NN", "0,0", "not|not")]          // an answer that does not count still queues the not-reached line
    [InlineData(0, "N", "0", "reached")]             // a target of 0 is met by an answer that does not count
    [InlineData(0, "YN", "1,1", "|")]                 // a counter past its target never fires again
    public void ACounterQueuesItsLines(int target, string answers, string counters, string queued)
    {
        var story = new TestStory();
        // With target 3, three yes answers take the counter to 1, 2 and 3. The first two queue
        // "not"; the third meets the target, queues "reached" and sets the counter back to 0.
        var line = story.Add("counted", effectYes: Fx(count: true), effectNo: Fx(count: false), target: target, reached: "reached", notReached: "not");
        story.Add("reached", day: 0);
        story.Add("not", day: 0);
        using var court = new CourtHarness(story);
        var expectedCounters = counters.Split(',').Select(int.Parse).ToArray();
        var expectedQueued = queued.Split('|');

        for (int i = 0; i < answers.Length; i++)
        {
            // Both lines are taken out before each answer, so the queue shows what this answer
            // alone added.
            court.Court.RemoveLineFromQueue("reached");
            court.Court.RemoveLineFromQueue("not");
            if (answers[i] == 'Y') court.Court.SetAnswerYes(); else court.Court.SetAnswerNo();
            // The counter has to go up before the lines are triggered, since the trigger compares
            // the new value with the target.
            court.Court.IncreaseCounter(line);
            court.Court.TriggerCounterAndAnswerLines(line);
            Assert.Equal(expectedCounters[i], line.counter);
            Assert.Equal(expectedQueued[i], string.Join(",", Queue(court).Where(id => id is "reached" or "not")));
        }
    }

    [Fact]
    public void ClearingACharacterRemovesAllItsQueuedLinesButKeepsItsFollowUps()
    {
        var story = new TestStory();
        // One answer does three things in order. The missed target queues "witch_counter", the
        // clearing then removes it with the other Witch lines, and the follow-up "witch_after" is
        // queued last and so survives.
        var order = story.Add("order", speaker: "Queen's Guard", target: 5, notReached: "witch_counter",
            effectYes: Fx(clear: "Witch", followUps: ("witch_after", 0)));
        story.Add("witch_1", speaker: "Witch");
        // Two Witch lines stand side by side and a third comes after the bard, so a removal that
        // skips a neighbour or stops early would leave one behind.
        story.Add("witch_2", speaker: "Witch");
        story.Add("bard", speaker: "Bard");
        story.Add("witch_3", speaker: "Witch");
        story.Add("witch_counter", day: 0, speaker: "Witch");
        story.Add("witch_after", day: 0, speaker: "Witch");
        using var court = new CourtHarness(story);
        court.Court.SetAnswerYes();

        court.Court.TriggerCounterAndAnswerLines(order);

        Assert.Equal(new[] { "order", "bard", "witch_after" }, Queue(court));
        Assert.False(story.Manager.allLinesInGame.Single(l => l.lineID == "witch_2").isInQueue);
    }

    [Fact]
    public void ModalLinesAreListedLaterFirstEarlierTransfersFirstAndNeverTwice()
    {
        var story = new TestStory();
        story.Add("petition");
        story.Add("a_modal", day: 0);
        story.Add("b_modal", day: 0);
        story.Add("c_modal", day: 0);
        using var court = new CourtHarness(story);
        var c = court.Court;

        c.AddLineToQueue("c_modal");
        c.TransferLinesFromQueueToModal();
        c.AddLineToQueue("a_modal");
        c.AddLineToQueue("b_modal");
        c.AddLineToQueue("c_modal");
        c.TransferLinesFromQueueToModal();

        // The first transfer leaves "c_modal" in front. The second adds "b_modal" before
        // "a_modal", the later one first, and does not list "c_modal" again although it was queued
        // again.
        Assert.Equal(new[] { "c_modal", "b_modal", "a_modal" }, Modals(court));
        Assert.Equal(new[] { "petition" }, Queue(court));
        Assert.All(story.Manager.allLinesInGame.Where(l => l.IsModal), l => Assert.False(l.isInQueue));
    }

    [Fact]
    public void QueueingALineTwiceWarnsAndChangesNothing()
    {
        var story = new TestStory();
        story.Add("a");
        using var court = new CourtHarness(story);

        // "a" belongs to the first day and is already in the queue when the harness is ready, so
        // this single call is the duplicate.
        court.Court.AddLineToQueue("a");

        Assert.Equal(new[] { "a" }, Queue(court));
        Assert.Contains("Line : a is already in queue", court.Log.Messages(LogLevel.Warning));
    }
}
