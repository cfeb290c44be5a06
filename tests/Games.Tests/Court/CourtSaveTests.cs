/*
 * Checks what the court stores, how it reads that back and what a restart erases, by running small
 * stories in a CourtHarness. Stored values go in through prepareStore before the court starts and
 * are read from court.Store once the day's end or a restart has been stepped through. The per-line
 * keys end in the line's index in allLinesInGame, so the order of the Add calls in a story decides
 * which key belongs to which line. The last test checks key recognition alone, without a court.
 */
using Tarvelock.Engine.Storage;
using Tarvelock.Games.Court;
using static Tarvelock.Games.Tests.Court.TestStory;

namespace Tarvelock.Games.Tests.Court;

public class CourtSaveTests
{
    private static TestStory ThreeDayStory()
    {
        // The order of the Add calls fixes the indices used by the saved keys: d1 is 0, now is 1,
        // d2 is 2 and d3 is 3. A yes to d1 changes the three totals by different amounts, so
        // swapped keys would show up in the assertions.
        var story = new TestStory();
        story.Add("d1", effectYes: Fx(population: 4, happiness: -3, gold: 10, followUps: ("now", 0)));
        story.Add("now", day: 0);
        story.Add("d2", day: 2);
        story.Add("d3", day: 3);
        return story;
    }

    [Fact]
    public void AFreshCourtStartsOnDayOneWithTheDefaults()
    {
        using var court = new CourtHarness(ThreeDayStory());
        var c = court.Court;

        Assert.Equal((1, 50, 50, 200), (c.day, c.population, c.happiness, c.gold));
        Assert.All(court.Story.Manager.allLinesInGame, l => Assert.Equal(l.startOnDayInitial, l.startOnDay));
        Assert.Equal(new[] { "d1" }, c.linesInQueue.Select(l => l.lineID));
        Assert.Equal("50", court.UI.populationTotalText!.Text);
    }

    [Fact]
    public void TheDayEndSavesTheStartOfTheNextDay()
    {
        using var court = new CourtHarness(ThreeDayStory(), eventsPerDay: 1);
        court.Audience(yes: true);
        court.UntilState(GameState.WaitingForAnotherDay);
        court.Step();
        var s = court.Store;

        Assert.Equal(2, s.GetInt(SaveNames.CURRENT_DAY));
        // The yes to d1 turns the defaults 50, 50 and 200 into 50 + 4 = 54, 50 - 3 = 47 and 200 +
        // 10 = 210.
        Assert.Equal((54, 47, 210), (s.GetInt(SaveNames.TOTAL_POPULATION), s.GetInt(SaveNames.TOTAL_HAPPINESS), s.GetInt(SaveNames.TOTAL_GOLD)));
        // d1 heard; "now" queued at once (saved with its authored day); d2 queued for the new day.
        Assert.Equal(new[] { 0, 1, 1, 0 }, Enumerable.Range(0, 4).Select(i => s.GetInt("LineIsInQueue" + i)));
        Assert.Equal(new[] { 1, 0, 2, 3 }, Enumerable.Range(0, 4).Select(i => s.GetInt("LineStartOnDay" + i)));
        // The fallback of -1 tells a stored 0 apart from a key that was not written.
        Assert.Equal(0, s.GetInt("LineIsMandatoryThisDay1", -1));
        Assert.Equal(0, s.GetInt("LineCounter0", -1));
    }

    [Fact]
    public void LeavingDuringTheSummaryResumesOnTheNewDay()
    {
        // Both courts share this host, and with it the store, which is how the second one finds
        // the first one's save. The inner block disposes the first court before the second starts.
        using var test = new TestHost();
        using (var court = new CourtHarness(ThreeDayStory(), host: test))
        {
            court.Audience(yes: true);
            court.UntilState(GameState.WaitingForAnotherDay);
            court.Step();
        }

        using var again = new CourtHarness(ThreeDayStory(), host: test);
        Assert.Equal((2, 54, 47, 210), (again.Court.day, again.Court.population, again.Court.happiness, again.Court.gold));
        Assert.Equal(GameState.WaitingForCharacter, again.Court.gameState);
        Assert.Equal(new[] { "now", "d2" }, again.Court.linesInQueue.Select(l => l.lineID));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void OnlyAStoredOneReadsAsTrue(int stored, bool expected)
    {
        var story = new TestStory();
        story.Add("a");
        // With day 0 the line is not queued by the calendar, so its flags after loading come from
        // the stored number alone. Its index is 1, hence the keys ending in 1.
        story.Add("b", day: 0);
        using var court = new CourtHarness(story, prepareStore: s =>
        {
            s.SetInt("LineIsInQueue1", stored);
            s.SetInt("LineIsMandatoryThisDay1", stored);
        });
        var b = story.Manager.allLinesInGame[1];

        Assert.Equal(expected, b.isInQueue);
        Assert.Equal(expected, b.isMandatoryThisDay);
        Assert.Equal(expected, GameController.FromIntToBool(stored));
    }

    [Fact]
    public void RestartLeavesAFreshCourtAndTheOtherGamesProgress()
    {
        var story = ThreeDayStory();
        using var court = new CourtHarness(story, prepareStore: s =>
        {
            s.SetInt(SaveNames.CURRENT_DAY, 4);
            s.SetInt(SaveNames.TOTAL_HAPPINESS, 3);
            s.SetInt("LineCounter0", 2);
            s.SetInt("LineIsMandatoryThisDay2", 1);
            s.SetInt("LineStartOnDay17", 9); // a line the story no longer has
            s.SetInt("Coins-Tarvelock", 120);
            s.SetInt("CurrentLevel-Tarvelock", 7);
            s.SetInt("LineCounterNotes", 5); // not a line key: not the court's
        });
        // Happiness at zero ends the reign on the next step, which is the way to reach the restart
        // button.
        court.Court.happiness = 0;
        court.Step();
        Assert.Equal(GameState.GameOver, court.Court.gameState);
        // The game-over panel takes one second to drop in, so the tap waits until it has arrived.
        court.StepSeconds(1.1f);

        court.Tap(court.UI.gameOverRestart!);
        court.Step();

        // Mend: the restart erases the court's keys only; the workshop's and runner's survive.
        var s = court.Store;
        Assert.Equal(120, s.GetInt("Coins-Tarvelock"));
        Assert.Equal(7, s.GetInt("CurrentLevel-Tarvelock"));
        Assert.Equal(5, s.GetInt("LineCounterNotes"));
        // The story has four lines, so index 17 can only be erased by the form of its key, not by
        // walking through the story's lines.
        Assert.False(s.HasKey("LineStartOnDay17"));
        Assert.Equal((1, 50, 50, 200), (s.GetInt(SaveNames.CURRENT_DAY), s.GetInt(SaveNames.TOTAL_POPULATION), s.GetInt(SaveNames.TOTAL_HAPPINESS), s.GetInt(SaveNames.TOTAL_GOLD)));
        Assert.Equal(0, s.GetInt("LineCounter0"));
        Assert.Equal(0, s.GetInt("LineIsMandatoryThisDay2"));
        // Beside the court's defaults and the three foreign keys, only the reign's history and the card's mark remain.
        Assert.Equal(4 + 4 * story.Manager.allLinesInGame.Count + 3, s.Keys.Count(k => !k.StartsWith("Court", StringComparison.Ordinal)));

        var fresh = court.Court;
        Assert.Equal(GameState.WaitingForCharacter, fresh.gameState);
        Assert.Equal((1, 50, 50, 200), (fresh.day, fresh.population, fresh.happiness, fresh.gold));
        Assert.Equal("d1", fresh.currentLine!.lineID);
        // One message is expected for the loaded day 4 and one for day 1 after the restart.
        Assert.Equal(2, court.Log.Messages(Engine.Core.LogLevel.Info).Count(m => m == "Day 4 started!" || m == "Day 1 started!"));
    }

    /// <summary>
    /// The totals must match by their whole name, while a per-line key needs an index made of
    /// digits up to its end. The index may be larger than a story has lines, as 123 shows.
    /// </summary>
    [Theory]
    [InlineData("CurrentDay", true)]
    [InlineData("TotalGold", true)]
    [InlineData("LineCounter0", true)]
    [InlineData("LineIsInQueue123", true)]
    [InlineData("LineIsMandatoryThisDay9", true)]
    [InlineData("LineStartOnDay", false)]
    [InlineData("LineCounter1x", false)]
    [InlineData("Coins-Tarvelock", false)]
    [InlineData("CurrentDay-Tarvelock", false)]
    public void TheCourtsOwnKeysAreKnownByNameAndIndex(string key, bool courts) => Assert.Equal(courts, GameController.IsCourtKey(key));
}
