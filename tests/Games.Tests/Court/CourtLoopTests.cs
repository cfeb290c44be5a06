/*
 * Plays the court's state machine through CourtHarness: a petition from arrival to the next day,
 * statements, early taps, losses, days short of lines and the choice of the first petition. Each
 * test builds a small TestStory, steps or taps until the controller reaches a state, then reads
 * the statistics, screens and log. Some tests write a save value before the scene loads or set a
 * statistic on the controller directly, to reach a case without playing up to it.
 */
using Tarvelock.Games.Court;
using static Tarvelock.Games.Tests.Court.TestStory;

namespace Tarvelock.Games.Tests.Court;

public class CourtLoopTests
{
    [Fact]
    public void AnAudienceRunsThroughEveryStateInOrderAndEndsTheDay()
    {
        var story = new TestStory();
        story.Add("guard_1", line1: "Hail.", effectYes: Fx(population: 1));
        // Gives the second day a petition, so the sequence can go on from NewEvent to
        // WaitingForCharacter.
        story.Add("guard_2", day: 2, line1: "Again.");
        using var court = new CourtHarness(story);

        var seen = new List<GameState> { court.Court.gameState };
        // Adds a state only when it differs from the last one noted. It is called inside the wait
        // conditions, which are checked as frames are stepped, and again after the taps, so that
        // short states are not missed.
        void Record()
        {
            if (seen[^1] != court.Court.gameState) seen.Add(court.Court.gameState);
        }
        court.Until(() => { Record(); return court.Court.gameState == GameState.WaitingForAnswer; }, "the answer");
        // Despite its name, the field holds the live figure in the scene. The reference is kept so
        // that its destruction can be checked after it has left.
        var petitioner = court.Court.currentCharacterPrefab!;
        Assert.True(court.Court.queenAnimator!.GetBool(AnimatorParameters.CHARACTER_IN_PLACE), "the queen looks up when the petitioner arrives");
        Assert.True(court.Court.currentCharacterAnimator!.GetBool(AnimatorParameters.CHARACTER_IN_PLACE));
        court.StepSeconds(0.3f);
        court.Tap(court.UI.answerYes!);
        Record();
        Assert.True(court.Court.queenAnimator.GetBool(AnimatorParameters.IS_ANSWERED));
        Assert.True(court.Court.queenAnimator.GetBool(AnimatorParameters.ANSWER));
        Assert.InRange(court.Court.currentCharacterAnimator.GetInteger(AnimatorParameters.RAND_ANIM), 0, 3);
        court.Until(() => { Record(); return court.Court.gameState == GameState.WaitForConfirm; }, "the reply");
        court.TapAnywhere();
        Assert.False(court.Court.queenAnimator.GetBool(AnimatorParameters.IS_ANSWERED), "the confirming tap lowers the queen's answer");
        court.Until(() => { Record(); return court.Court.gameState == GameState.WaitingForAnotherDay; }, "the day end");
        Assert.True(petitioner.IsDestroyed, "the petitioner is removed at the entrance");
        court.Continue();
        Record();
        // NewEvent is still the state when the Continue tap has been stepped; one more frame moves
        // the court on to WaitingForCharacter.
        court.Step();
        Record();

        // Leading NewEvent entries are dropped, so it does not matter whether the court was first
        // seen before or after its first event began. The slice needs at least eight states and
        // throws if there are fewer.
        Assert.Equal(new[]
        {
            GameState.WaitingForCharacter, GameState.WaitingForAnswer, GameState.AfterAnswer, GameState.WaitForConfirm,
            GameState.CharacterLeave, GameState.WaitingForAnotherDay, GameState.NewEvent, GameState.WaitingForCharacter,
        }, seen.SkipWhile(s => s == GameState.NewEvent).ToArray()[..8]);
        Assert.Equal(2, court.Court.day);
        Assert.Contains("Day 1 finished!", court.Log.Messages(Engine.Core.LogLevel.Info));
        Assert.Contains("Day 2 started!", court.Log.Messages(Engine.Core.LogLevel.Info));
    }

    /// <summary>
    /// A statement has no answer of its own, so its effect is picked by the answer flag left from
    /// the audience before. After a yes the gold rises by 7; after a no, or with no earlier
    /// audience, it stays as it was.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]   // a fresh court: the flag is false, the no-effect applies
    [InlineData(true, 7)]
    [InlineData(false, 0)]
    public void AStatementSkipsTheAnswerAndAppliesTheEffectTheFlagSelects(bool? previousAnswer, int expectedGold)
    {
        var story = new TestStory();
        // Both answers queue the statement with no wait, so it follows in the same two-event day
        // whichever way the flag was set. Its own day is then -1, which leaves the follow-up as
        // its way in.
        if (previousAnswer != null) story.Add("first", line1: "Q?", effectYes: Fx(followUps: ("statement", 0)), effectNo: Fx(followUps: ("statement", 0)));
        var statement = story.Add("statement", day: previousAnswer == null ? 1 : -1, line1: "Hear this.", yes: "", no: "",
            effectYes: Fx(gold: 7), effectNo: Fx(gold: 0));
        using var court = new CourtHarness(story, eventsPerDay: 2);
        if (previousAnswer is { } yes) court.Audience(yes);
        // Read after the first audience is over, so the difference below is the statement's effect
        // alone.
        int goldBefore = court.Court.gold;
        bool askedForAnswer = false;

        court.Until(() =>
        {
            // Gathered on every check of the wait, because answer buttons offered only in passing
            // would be gone by the time the wait ends.
            askedForAnswer |= court.Court.currentLine == statement && court.Court.gameState == GameState.WaitingForAnswer;
            return court.Court.currentLine == statement && court.Court.gameState == GameState.WaitForConfirm;
        }, "the statement");

        Assert.False(askedForAnswer, "a statement offers no answer buttons");
        Assert.Equal(expectedGold, court.Court.gold - goldBefore);
        Assert.Equal("Hear this.", court.UI.characterLine!.Text);
    }

    [Fact]
    public void ATapWhileTheReplyIsWrittenDoesNotConfirm()
    {
        var story = new TestStory();
        story.Add("long", line1: "Well?", yes: "Thank you, my queen, thank you, thank you.");
        using var court = new CourtHarness(story);
        court.Answer(true);
        court.UntilState(GameState.AfterAnswer);
        court.StepSeconds(0.2f);

        court.TapAnywhere();
        court.StepSeconds(0.2f);
        Assert.Equal(GameState.AfterAnswer, court.Court.gameState);

        court.UntilState(GameState.WaitForConfirm);
        // The early tap must be dropped, not kept for later: half a second into WaitForConfirm the
        // court still waits, and only a new tap sends the petitioner out.
        court.StepSeconds(0.5f);
        Assert.Equal(GameState.WaitForConfirm, court.Court.gameState);
        court.TapAnywhere();
        Assert.Equal(GameState.CharacterLeave, court.Court.gameState);
    }

    public static TheoryData<GameState> PlayStates => new()
    {
        GameState.WaitingForCharacter, GameState.WaitingForAnswer, GameState.AfterAnswer, GameState.WaitForConfirm,
        GameState.CharacterLeave, GameState.ShowModals, GameState.WaitingForAnotherDay,
    };

    /// <summary>
    /// The loss check has to run in each of these states. If one left it out, the court would play
    /// on with happiness at 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(PlayStates))]
    public void AnExhaustedStatisticEndsTheGameInEveryState(GameState state)
    {
        var story = new TestStory();
        story.Add("petition", line1: "Please?", yes: "Thank you, my queen, truly.", effectYes: Fx(followUps: ("news_modal", 0)));
        story.Add("filler", line1: "Me too.");
        // Day -1 keeps the announcement from coming up by its day; a yes to the petition brings
        // it, and with it the ShowModals case.
        story.Add("news_modal", day: -1, line1: "News!");
        // The petition comes first, so its announcement is collected at the next audience.
        using var court = new CourtHarness(story, eventsPerDay: 2, prepareStore: s => s.SetInt("LineIsMandatoryThisDay0", 1));
        DriveTo(court, state);
        // There may be no figure in some states, hence the null checks. The position is compared
        // only in the three states where the petitioner stands still.
        var figure = court.Court.currentCharacterPrefab;
        var where = figure?.Transform.Position;

        court.Court.happiness = 0;
        court.Step();

        Assert.Equal(GameState.GameOver, court.Court.gameState);
        // Gives the game over panel time to slide to the centre before its position is compared.
        court.StepSeconds(1.1f);
        Assert.True(court.UI.lossTexts[0].GameObject.ActiveSelf);
        Assert.False(court.UI.lossTexts[1].GameObject.ActiveSelf);
        Assert.Equal(court.UI.CenterPosition, court.UI.gameOverPanel!.RectTransform!.AnchoredPosition);
        if (state is GameState.WaitingForAnswer or GameState.AfterAnswer or GameState.WaitForConfirm)
            Assert.Equal(where, figure!.Transform.Position); // the petitioner stays where it stood
        // More than a second of GameOver has passed by now, so this also shows that the loss is
        // written once and not on each frame.
        Assert.Single(court.AnalyticsLines(), l => l.Contains("\"lost\""));
    }

    /// <summary>Plays on (yes to everything) until the court is in <paramref name="state"/>.</summary>
    private static void DriveTo(CourtHarness court, GameState state)
    {
        // Each pass does one thing the present state needs, then looks again; otherwise it steps a
        // single frame, so a short state is not jumped over. Nothing here taps Continue, so the
        // state must come up on the first day. The limit turns a state that is never reached into
        // a failed assertion instead of an endless loop.
        for (int i = 0; i < 20_000 && court.Court.gameState != state; i++)
        {
            switch (court.Court.gameState)
            {
                case GameState.WaitingForAnswer: court.Answer(true); break;
                case GameState.WaitForConfirm: court.TapAnywhere(); break;
                case GameState.ShowModals: court.ConfirmModal(); break;
                default: court.Step(); break;
            }
        }
        Assert.Equal(state, court.Court.gameState);
    }

    /// <summary>
    /// The last number is the index of the loss text: 0 happiness, 1 population, 2 gold, -1 no
    /// loss. Zero and below count as exhausted, while 1 is enough to play on. With population and
    /// gold both at 0 the result is 1, since population is looked at before gold. Mind that the
    /// arguments come in another order, population first.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(0, 5, 0, 1)]
    [InlineData(5, 5, 0, 2)]
    [InlineData(-3, 5, 5, 1)]
    [InlineData(5, -1, 5, 0)]
    [InlineData(5, 5, 1, -1)]
    public void TheLossIsNamedInTheOrderHappinessPopulationGold(int population, int happiness, int gold, int expected)
    {
        var story = new TestStory();
        story.Add("petition");
        using var court = new CourtHarness(story);
        court.Court.population = population;
        court.Court.happiness = happiness;
        court.Court.gold = gold;
        court.Step();

        Assert.Equal(expected, court.Court.IsGameOver());
        // With -1 no index matches, so all three texts must be hidden.
        for (int i = 0; i < 3; i++) Assert.Equal(i == expected, court.UI.lossTexts[i].GameObject.ActiveSelf);
        Assert.Equal(expected != -1, court.Court.gameState == GameState.GameOver);
    }

    [Fact]
    public void ADayThatRunsOutOfLinesIsSkippedAndKeepsItsAudienceCount()
    {
        var story = new TestStory();
        story.Add("once", day: 0, line1: "Only once.");   // queued from the save, never by its day
        story.Add("later", day: 2, line1: "Tomorrow.");
        using var court = new CourtHarness(story, eventsPerDay: 3, prepareStore: s => s.SetInt("LineIsInQueue0", 1));

        court.Audience(true);
        court.UntilState(GameState.WaitingForAnotherDay);
        // The day wanted three audiences but had one line to give. It ends with the count at 1 and
        // without the message of a finished day.
        Assert.Equal(1, court.Court.eventsPassedThisDay);
        Assert.DoesNotContain("Day 1 finished!", court.Log.Messages(Engine.Core.LogLevel.Info));

        court.Continue();
        Assert.Equal("later", court.Audience(true).lineID);
        // The count is carried over a skipped day: 1 from the first day and 1 from this audience
        // make 2.
        Assert.Equal(2, court.Court.eventsPassedThisDay);
    }

    [Fact]
    public void TheFirstAudienceIsADayOneLineChosenAtRandom()
    {
        var firsts = new HashSet<string>();
        for (int seed = 1; seed <= 12; seed++)
        {
            var story = new TestStory();
            foreach (var id in new[] { "a", "b", "c" }) story.Add(id);
            // A line for day 2 that must not be drawn on day 1, whatever the seed.
            story.Add("d", day: 2);
            using var court = new CourtHarness(story, seed: seed);
            // One frame after the load is enough for the first line to have been chosen.
            court.Step();
            firsts.Add(court.Court.currentLine!.lineID);
        }
        Assert.DoesNotContain("d", firsts);
        Assert.True(firsts.Count >= 2, "different seeds choose different first petitions");
    }
}
