/*
 * Follows one court day from petition to game over and counts, in the audio recorder, the sounds
 * that its events set off. Counts are cumulative over the test, so a later check of the same
 * number also proves that a sound was not repeated. A second test turns effects off and expects
 * the music to stay.
 */
using Tarvelock.Engine.Audio;
using Tarvelock.Games.Court;
using Tarvelock.Games.Scenes.Art;
using static Tarvelock.Games.Tests.Court.TestStory;

namespace Tarvelock.Games.Tests.Court;

public class CourtSoundsTests
{
    [Fact]
    public void EachEventOfTheCourtMakesItsSound()
    {
        var story = new TestStory();
        story.Add("p1", line1: "Bread for the poor, my queen?", effectYes: Fx(population: 3, happiness: 2, gold: -5, followUps: ("news_modal", 0)));
        story.Add("p2");
        story.Add("news_modal", day: 0, line1: "Hear ye!");
        // The stored flag belongs to index 0 and makes p1 the first audience, so its effects and
        // its news come before the day's last petition.
        using var court = new CourtHarness(story, eventsPerDay: 2, prepareStore: s => s.SetInt("LineIsMandatoryThisDay0", 1));
        var sink = AudioPlayer.Current.Recorder!;
        Assert.Equal(Sounds.MusicCourt, sink.Music);

        court.UntilState(GameState.WaitingForAnswer);
        Assert.True(sink.Count(Sounds.Quill) >= 8, $"the quill while the petition is written ({sink.Count(Sounds.Quill)} strokes)");
        Assert.Equal(0, sink.Count(Sounds.Button));

        court.Answer(yes: true);
        Assert.Equal(1, sink.Count(Sounds.Button));
        court.Step();
        // The yes changes all three totals, and a loss counts as well: the coin sounds for gold
        // -5.
        Assert.Equal((1, 1, 1), (sink.Count(Sounds.Coin), sink.Count(Sounds.Heart), sink.Count(Sounds.People)));

        court.Confirm();
        court.Audience(true);
        court.UntilState(GameState.ShowModals);
        court.Step();
        Assert.Equal(1, sink.Count(Sounds.Proclamation));
        Assert.Equal(0, sink.Count(Sounds.DayEnd));
        court.ConfirmModal();
        court.Step();
        Assert.Equal(1, sink.Count(Sounds.DayEnd));
        Assert.Equal(1, sink.Count(Sounds.Proclamation));

        court.Court.happiness = 0;
        court.Step(2);
        Assert.Equal(1, sink.Count(Sounds.GameOver));
    }

    [Fact]
    public void WithSoundOffTheCourtPlaysNoEffectButKeepsItsMusic()
    {
        var story = new TestStory();
        story.Add("p1", effectYes: Fx(gold: 5));
        using var court = new CourtHarness(story);
        // Sound is switched off after the court has been built, when its music has already been
        // requested.
        Audio.SoundOn = false;

        court.Audience(true);

        var sink = AudioPlayer.Current.Recorder!;
        Assert.Equal(0, sink.TotalPlayed);
        Assert.Equal(Sounds.MusicCourt, sink.Music);
    }
}
