/*
 * Checks how the court's light follows the audiences of a day. TimeOfDayIndex turns the number of
 * audiences held into an index from 0 to 4, tested on its own first. The later tests run a real
 * court and follow that index into the time of day, the fires and the gradual blend of the ambient
 * light and the rays.
 */
using Tarvelock.Engine.Math;
using Tarvelock.Games.Court;
using Tarvelock.Games.Scenes;

namespace Tarvelock.Games.Tests.Court;

public class CourtLightTests
{
    /// <summary>
    /// The expected lists equal four times the audience number, divided by the audiences per day
    /// and rounded down. With three a day that is 1.33, 2.67 and 4, giving 1, 2, 4.
    /// </summary>
    [Theory]
    [InlineData(1, "4")]
    [InlineData(2, "2,4")]
    [InlineData(3, "1,2,4")]
    [InlineData(4, "1,2,3,4")]
    [InlineData(5, "0,1,2,3,4")]
    [InlineData(6, "0,1,2,2,3,4")]
    [InlineData(8, "0,1,1,2,2,3,3,4")]
    public void TheTimeOfDayIndexAfterEachAudience(int perDay, string expected)
    {
        var indices = Enumerable.Range(1, perDay).Select(n => GameController.TimeOfDayIndex(perDay, n));
        Assert.Equal(expected, string.Join(",", indices));
    }

    [Theory]
    [InlineData(41, 3)] // single-precision rounding ends these long days on night, not on 4
    [InlineData(47, 3)]
    [InlineData(40, 4)]
    [InlineData(7, 4)]
    public void TheLastAudienceOfADayGivesFourExceptWhereSinglePrecisionRoundsDown(int perDay, int last) =>
        Assert.Equal(last, GameController.TimeOfDayIndex(perDay, perDay));

    [Fact]
    public void AFourAudienceDayGoesThroughAfternoonEveningAndNightThenPutsTheFiresOut()
    {
        var story = new TestStory();
        for (int i = 0; i < 4; i++) story.Add("p" + i);
        using var court = new CourtHarness(story, eventsPerDay: 4);
        var c = court.Court;
        Assert.Equal(TimeOfDay.Morning, c.timeOfDay);
        Assert.Equal(CourtScene.TimeOfDayColors[0], c.ambientLight!.Color);
        Assert.All(c.rays, r => Assert.True(r.IsPlaying));

        var seen = new List<(TimeOfDay, bool Chandeliers, bool Torches)>();
        for (int i = 0; i < 4; i++)
        {
            court.Audience(true);
            seen.Add((c.timeOfDay, c.chandeliers.All(p => p.IsPlaying), c.torches.All(p => p.IsPlaying)));
        }

        // The fourth audience gives index 4, which has no time of day of its own: it stays Night,
        // and only the fires change.
        Assert.Equal(new[]
        {
            (TimeOfDay.Afternoon, false, false), (TimeOfDay.Evening, true, false),
            (TimeOfDay.Night, true, true), (TimeOfDay.Night, false, false),
        }, seen);
        court.Continue();
        Assert.Equal(CourtScene.TimeOfDayColors[0], c.ambientLight.Color);
    }

    [Fact]
    public void ABlendClosesTheGapByTheFramesDurationAndStopsAfterItsDuration()
    {
        var story = new TestStory();
        story.Add("p");
        using var court = new CourtHarness(story, eventsPerDay: 4);
        var c = court.Court;
        court.StepSeconds(c.durationForLightChange + 0.5f); // the first run's morning blend is over
        var start = new Color(0f, 0f, 0f);
        c.ambientLight!.Color = start;
        // Three audiences of four give index 3, the night colour used as the target below.
        c.eventsPassedThisDay = 3;
        c.SetLightAndTimeOfDay();
        var target = CourtScene.TimeOfDayColors[3];

        court.Step();
        // One frame at 60 a second closes a sixtieth of the gap, and from black that is the target
        // divided by 60. The rays are one such step further on, blended from the light's already
        // updated colour.
        Assert.Equal(target.B / 60f, c.ambientLight.Color.B, 4);
        Assert.All(c.rays, r => Assert.Equal(Color.Lerp(c.ambientLight.Color, target, 1f / 60f), r.StartColor));

        court.StepSeconds(c.durationForLightChange + 0.1f);
        var settled = c.ambientLight.Color;
        court.StepSeconds(1f);
        Assert.Equal(settled, c.ambientLight.Color); // stopped, without a final jump
        // Each frame takes a share of what remains, so the gap shrinks without closing, and the
        // blend ends short of its target.
        Assert.NotEqual(target, settled);
    }
}
