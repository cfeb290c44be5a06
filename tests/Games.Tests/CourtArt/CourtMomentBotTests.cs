/*
 * Steps a scripted court with CourtMomentBot and checks that it stops where it was told to. The
 * first theory gives the bot its turn before each harness step until Holding turns true, then
 * keeps stepping to show that the state stays put. The second theory makes the bot from an
 * environment variable, which belongs to the whole process and so must be put back afterwards.
 */
using Tarvelock.Games.Court;
using Tarvelock.Games.Scenes.CourtArt;
using Tarvelock.Games.Tests.Court;

namespace Tarvelock.Games.Tests.CourtArt;

/// <summary>The bot that plays the court up to a moment for a picture, then lets go.</summary>
public sealed class CourtMomentBotTests
{
    [Theory]
    [InlineData(CourtMoment.Audience, 0, GameState.WaitingForAnswer)]
    [InlineData(CourtMoment.PopUps, 0, GameState.WaitForConfirm)]
    [InlineData(CourtMoment.Announcement, 0, GameState.ShowModals)]
    [InlineData(CourtMoment.DayEnd, 2, GameState.WaitingForAnotherDay)]
    [InlineData(CourtMoment.GameOver, 0, GameState.GameOver)]
    public void ItPlaysToTheMomentAndStaysThere(CourtMoment moment, int number, GameState state)
    {
        var story = new TestStory();
        // A yes costs 60 happiness for the game-over moment and adds 2 for the others, so that the
        // day-end case can get past day 1 to the petition of day 2.
        story.Add("walls", line1: "The walls?", effectYes: TestStory.Fx(happiness: moment == CourtMoment.GameOver ? -60 : 2));
        story.Add("walls_again", day: 2, line1: "The walls again?", effectYes: TestStory.Fx(happiness: -30));
        story.Add("modal_fair", line1: "The fair opens.", yes: "", no: "");
        using var court = new CourtHarness(story);
        var bot = new CourtMomentBot(moment, new CourtBot(CourtBotPolicy.Yes), number);

        // The cap of 5400 frames turns a bot that never holds into a failed assertion instead of
        // an endless loop.
        for (int i = 0; i < 60 * 90 && !bot.Holding; i++)
        {
            bot.BeforeFrame(court.Host, court.Test.Finger);
            court.Step();
        }
        Assert.True(bot.Holding, $"the bot never reached {moment}");
        Assert.Equal(state, court.Court.gameState);
        // The day counter has already moved on when a day's end is shown: number 2 expects day 3.
        if (number > 0) Assert.Equal(number + 1, court.Court.day);

        for (int i = 0; i < 60 * 10; i++)
        {
            // The bot still gets its turn here, so a tap made after Holding would move the court
            // on and fail the last check.
            bot.BeforeFrame(court.Host, court.Test.Finger);
            court.Step();
        }
        Assert.Equal(state, court.Court.gameState);
    }

    [Theory]
    [InlineData("dayend:3", CourtMoment.DayEnd, 3)]
    [InlineData(" GameOver ", CourtMoment.GameOver, 0)]
    [InlineData("audience:4", CourtMoment.Audience, 4)]
    public void TheMomentIsNamedInTheEnvironment(string value, CourtMoment moment, int number)
    {
        var saved = Environment.GetEnvironmentVariable(CourtMomentBot.MOMENT_VARIABLE);
        try
        {
            Environment.SetEnvironmentVariable(CourtMomentBot.MOMENT_VARIABLE, value);
            var bot = Assert.IsType<CourtMomentBot>(CourtMomentBot.FromEnvironment());
            Assert.Equal((moment, number), (bot.Moment, bot.Number));
            // An unknown name falls back to the plain CourtBot; IsType accepts the exact type
            // only.
            Environment.SetEnvironmentVariable(CourtMomentBot.MOMENT_VARIABLE, "teatime");
            Assert.IsType<CourtBot>(CourtMomentBot.FromEnvironment());
        }
        finally
        {
            Environment.SetEnvironmentVariable(CourtMomentBot.MOMENT_VARIABLE, saved);
        }
    }
}
