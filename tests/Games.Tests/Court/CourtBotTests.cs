/*
 * Lets CourtBot play whole courts through the scripted finger, with no help from the tests once
 * play has begun. Story supplies five days of lines, Play gives the bot its turn before each
 * frame, and the tests then read the bot's counters, the controller, the log and the run record.
 * The policy names the bot accepts are checked apart from any court.
 */
using Tarvelock.Games.Court;
using static Tarvelock.Games.Tests.Court.TestStory;

namespace Tarvelock.Games.Tests.Court;

public class CourtBotTests
{
    /// <summary>
    /// Each day has a two-part question, a one-part question and a statement without replies, three
    /// lines for three events. The rumour has day 0 and is queued by refusing the guard. noGold
    /// sets the price of that refusal: at -60, a starting 200 gold would be at -40 after four.
    /// </summary>
    private static TestStory Story(int noGold)
    {
        var story = new TestStory();
        for (int day = 1; day <= 5; day++)
        {
            story.Add("guard" + day, day: day, line1: "The gate needs mending.", line2: "Shall I pay the masons?",
                effectYes: Fx(gold: -5, happiness: 2), effectNo: Fx(gold: noGold, followUps: ("rumour_modal" + day, 0)));
            story.Add("bard" + day, day: day, speaker: "Bard", line1: "A song for the queen!", effectYes: Fx(happiness: 3), effectNo: Fx(happiness: -1));
            story.Add("decree" + day, day: day, speaker: "Herald", line1: "The fair opens today.", yes: "", no: "", effectYes: Fx(population: 1), effectNo: Fx(population: 1));
            story.Add("rumour_modal" + day, day: 0, line1: "Rumours spread.", line2: "The masons grumble.", effectYes: Fx(happiness: -1));
        }
        return story;
    }

    private static void Play(CourtHarness court, CourtBot bot, float seconds)
    {
        // Counts frames at 60 a second, so 240 seconds are 14,400 turns.
        int frames = (int)(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            // The bot must act before the step, so that the frame about to run sees its finger.
            bot.BeforeFrame(court.Host, court.Test.Finger);
            court.Step();
        }
    }

    [Fact]
    public void TheBotPlaysDaysThroughTheButtonsAnsweringBothWays()
    {
        using var court = new CourtHarness(Story(noGold: 0), eventsPerDay: 3, seed: 4);
        var bot = new CourtBot();

        Play(court, bot, 240f);

        Assert.True(court.Court.day >= 3, $"only reached day {court.Court.day}");
        Assert.True(bot.YesAnswers > 0 && bot.NoAnswers > 0, $"{bot.YesAnswers} yes, {bot.NoAnswers} no");
        Assert.Contains(court.Log.Messages(Engine.Core.LogLevel.Info), m => m == "Day 3 started!");
    }

    [Fact]
    public void AnAlwaysNoBotLosesAndRestarts()
    {
        using var court = new CourtHarness(Story(noGold: -60), eventsPerDay: 3, seed: 2);
        var bot = new CourtBot(CourtBotPolicy.No);

        Play(court, bot, 240f);

        Assert.Equal(0, bot.YesAnswers);
        Assert.True(CourtRunRecord.Of(court.Host).gameOvers >= 1);
        Assert.Contains(court.Log.Messages(Engine.Core.LogLevel.Info), m => m == "Day 1 started!");
    }

    /// <summary>
    /// Case and surrounding spaces are ignored. An unknown name returns false and still leaves
    /// Random in the out value.
    /// </summary>
    [Theory]
    [InlineData("random", CourtBotPolicy.Random, true)]
    [InlineData(" YES ", CourtBotPolicy.Yes, true)]
    [InlineData("no", CourtBotPolicy.No, true)]
    [InlineData("maybe", CourtBotPolicy.Random, false)]
    public void ThePolicyIsReadByName(string text, CourtBotPolicy policy, bool known)
    {
        Assert.Equal(known, CourtBot.TryParsePolicy(text, out var parsed));
        Assert.Equal(policy, parsed);
    }
}
