/*
 * Checks the pause panel in real court and runner scenes: what it freezes, which presses it keeps
 * from the game, how its settings last and when its card is made. Tests drive it by tapping the
 * gear or pressing Escape, then step frames and compare the state with what they noted before.
 * Settings live in the host's store, so the restart test opens a second host on the same data
 * folder. AppSettings.Current and PersistentStore.Current are shared statics, which makes the
 * order of closing and opening hosts matter.
 */
using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;
using Tarvelock.Engine.Storage;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Court;
using Tarvelock.Games.Localization;
using Tarvelock.Games.Tests.Court;
using Tarvelock.Games.Tests.Runner;
using Tarvelock.Games.Title;
using Tarvelock.Testing;
using static Tarvelock.Games.Tests.Court.TestStory;

namespace Tarvelock.Games.Tests.Title;

public sealed class PausePanelTests
{
    /// <summary>
    /// The line is long so that it is still being written when a test pauses it. The effect is
    /// given to both answers, so the outcome does not depend on which one is chosen.
    /// </summary>
    private static TestStory LongLine(Effect? effect = null)
    {
        var story = new TestStory();
        story.Add("long", line1: "Majesty, this petition is long enough to be written over many frames, letter by letter.",
            effectYes: effect, effectNo: effect);
        return story;
    }

    /// <summary>
    /// The panel sits on a root object of the active scene; First throws if there is none, which
    /// fails the test at once.
    /// </summary>
    private static PausePanel Panel(GameHost host) =>
        host.Scenes.ActiveScene.Roots.Select(r => r.GetComponent<PausePanel>()).First(p => p != null)!;

    [Fact]
    public void TheGearFreezesGameTimeTweensAndRoutinesAndResumeRestartsThem()
    {
        using var court = new CourtHarness(LongLine());
        court.Until(() => court.UI.characterLine!.Text.Length > 5, "the petition to be written");
        var panel = Panel(court.Host);

        court.Tap(court.UI.settingsIcon!);
        Assert.True(panel.IsOpen && court.Host.Paused, "the gear opens the panel and pauses the game");
        // These values are taken after the pause has begun, so the 120 frames that follow must
        // leave them exactly as they are.
        string written = court.UI.characterLine!.Text;
        double gameTime = court.Host.Clock.GameTime;
        var characterPanel = court.UI.characterEvent!.RectTransform!.AnchoredPosition;
        court.Step(120);
        Assert.Equal(gameTime, court.Host.Clock.GameTime);
        Assert.Equal(written, court.UI.characterLine.Text); // the writing routine waits
        Assert.Equal(characterPanel, court.UI.characterEvent.RectTransform!.AnchoredPosition); // its slide-in tween waits

        court.Tap(panel.resumeButton!);
        Assert.False(panel.IsOpen || court.Host.Paused, "Resume closes the panel and the game goes on");
        // Half a second of running time is enough for more letters, which shows the routine
        // resumed from where it stopped.
        court.Step(30);
        Assert.True(court.Host.Clock.GameTime > gameTime);
        Assert.True(court.UI.characterLine.Text.Length > written.Length, "the petition goes on being written");
    }

    [Fact]
    public void EscapeOpensAndClosesThePanelAndPressesOnItOrOnTheGearNeverReachTheCourt()
    {
        using var court = new CourtHarness(LongLine());
        court.Answer(yes: true);
        // In this state a tap anywhere sends the petitioner out, so a press leaking through the
        // panel would show as a changed state. The last tap of the test proves that such a tap
        // does work once the panel is closed.
        court.UntilState(GameState.WaitForConfirm);
        var panel = Panel(court.Host);

        court.Host.Keys.Press(Key.Escape);
        court.Step();
        Assert.True(panel.IsOpen && court.Host.Paused);
        // This tap lands while the panel is open; the state is compared only after closing, so a
        // press merely held back until then would be noticed too.
        court.TapAnywhere(); // on the dimmer over the throne room
        court.Host.Keys.Press(Key.Escape);
        court.Step(2);
        Assert.False(panel.IsOpen || court.Host.Paused);
        Assert.Equal(GameState.WaitForConfirm, court.Court.gameState);

        court.Tap(court.UI.settingsIcon!); // the press on the gear is not the tap that sends the petitioner out
        Assert.True(panel.IsOpen);
        Assert.Equal(GameState.WaitForConfirm, court.Court.gameState);
        court.Tap(panel.resumeButton!);
        court.Step();
        court.TapAnywhere();
        Assert.Equal(GameState.CharacterLeave, court.Court.gameState);
    }

    [Fact]
    public void LanguageTextSpeedAndSoundSwitchAtOnceAndSurviveARestartOfTheAppAndOfTheCourt()
    {
        using var test = new TestHost();
        string yesCaption;
        // The test host is made outside the court and handed in, so the store is still there when
        // this court is gone. An effect of -100 happiness ends the reign with a single answer.
        using (var court = new CourtHarness(LongLine(Fx(happiness: -100)), host: test))
        {
            var panel = Panel(court.Host);
            // One tap on each button moves it off its default: Spanish, fast text, sound off and
            // music off.
            court.Tap(court.UI.settingsIcon!);
            court.Tap(panel.languageButton!);
            court.Tap(panel.textSpeedButton!);
            court.Tap(panel.soundButton!);
            court.Tap(panel.musicButton!);
            yesCaption = court.UI.answerYes!.GetComponentsInChildren<Label>().Single().Text;
            Assert.Equal("SÍ", yesCaption); // every screen follows at once
            Assert.Equal("Sonido: No", panel.soundButton!.GameObject.GetComponentsInChildren<Label>().Single().Text);
            court.Tap(panel.resumeButton!);

            // A lost reign: the restart erases the court's progress, not the player's settings.
            court.Answer(yes: true);
            court.UntilState(GameState.GameOver);
            court.Until(() => court.UI.gameOverRestart!.GameObject.ActiveInHierarchy, "the restart button");
            court.StepSeconds(1.5f);
            court.Tap(court.UI.gameOverRestart!);
            court.Step(3);
            var settings = AppSettings.Current;
            Assert.Equal((LocalizationLanguage.Spanish, TextSpeed.Fast, false, false),
                (settings.Language, settings.TextSpeed, settings.SoundOn, settings.MusicOn));
        }
        // The first host is closed before the second one opens the same folder, as when the app
        // quits and starts again.
        test.Host.Dispose();

        // The next launch reads them from the same data folder.
        using var again = new TestHost(dataDirectory: test.DataDirectory);
        var reopened = AppSettings.For(PersistentStore.Current);
        Assert.Equal((LocalizationLanguage.Spanish, TextSpeed.Fast, false, false),
            (reopened.Language, reopened.TextSpeed, reopened.SoundOn, reopened.MusicOn));
        using var court2 = new CourtHarness(LongLine(), host: again);
        // The Spanish caption shows that the new court uses the saved language, and day 1 that the
        // lost reign was not carried over.
        Assert.Equal("Día 1", court2.UI.dayText!.Text);
    }

    [Fact]
    public void TheCardIsMadeWhenThePanelFirstOpensAndKeptForEveryOpeningAfter()
    {
        using var h = new RunnerHarness(1);
        h.Step(2);
        var panel = Panel(h.Host);
        Assert.Null(panel.card);
        Assert.Equal(0, panel.Transform.ChildCount);

        // Attaching another panel to the scene makes its canvas and little more: the card waits for the first opening.
        long least = long.MaxValue;
        // The smaller of two runs counts, because the first one can also pay one-off costs such as
        // compiling the code it calls.
        for (int i = 0; i < 2; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var extra = PausePanel.Attach(null);
            least = System.Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            // The extra panels are removed so that the taps and Escape below concern the scene's
            // own panel.
            GameObject.Destroy(extra.GameObject);
        }
        Assert.True(least < 2_000, $"attaching the panel allocated {least} B");

        h.Tap(UiSystem.ScreenCenter(GameObject.Find("SettingsIcon")!.RectTransform!));
        var card = panel.card;
        Assert.True(panel.IsOpen && card != null && card.ActiveSelf, "the gear opens a card");
        Assert.Equal("RESUME", panel.resumeButton!.GameObject.GetComponentsInChildren<Label>().Single().Text.ToUpperInvariant());
        h.Tap(UiSystem.ScreenCenter(panel.resumeButton.GameObject.RectTransform!));
        Assert.False(panel.IsOpen || card.ActiveSelf);

        h.Host.Keys.Press(Key.Escape);
        h.Step();
        Assert.True(panel.IsOpen);
        // The second opening must reuse the same object; a single child confirms that no further
        // card was added beside it.
        Assert.Same(card, panel.card);
        Assert.Equal(1, panel.Transform.ChildCount);
    }

    /// <summary>
    /// The expected times are the written second, a third of it, and a single frame of 1/60 s for
    /// instant text.
    /// </summary>
    [Theory]
    [InlineData(TextSpeed.AsWritten, 1f)]
    [InlineData(TextSpeed.Fast, 1f / 3f)]
    [InlineData(TextSpeed.Instant, 1f / 60f)]
    public void TheTextSpeedWritesALineAsWrittenThreeTimesFasterOrAtOnce(TextSpeed speed, float seconds)
    {
        var story = new TestStory();
        // Ten letters at the court's 0.03 s and two full stops at 0.35 s: 1 s as written.
        story.Add("short", line1: "Bread. Beer.");
        // The speed is stored before the court is built, so it already applies to the first
        // letter.
        using var court = new CourtHarness(story, prepareStore: s => AppSettings.For(s).TextSpeed = speed);
        // Waiting for visible but unfinished text catches the start of the writing; an empty line
        // could also mean that it has not begun.
        court.Until(() => court.Court.gameState == GameState.WaitingForCharacter && !court.Court.isAllTextWritten && court.UI.characterLine!.Text.Length > 0,
            "the petition to begin");
        float start = court.Now - 1f / 60f; // the first letter came in the frame before
        court.Until(() => court.Court.isAllTextWritten, "the petition to be written");
        // Each pause lasts whole frames, so the sum runs a few frames long.
        Assert.InRange(court.Now - start, seconds - 0.02f, seconds + 0.1f);
        Assert.Equal("Bread. Beer.", court.UI.characterLine!.Text);
    }
}
