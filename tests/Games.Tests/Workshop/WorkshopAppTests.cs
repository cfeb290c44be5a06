/*
 * Plays the workshop on a headless harness and checks what surrounds the level: the pause, the
 * sounds and the language. WorkshopHarness builds the scene and reaches its controller, screens
 * and store, while a WorkshopBot steers the finger until a given stage is reached. The sound tests
 * read counts from the audio player's recorder after each stage, and also check that a later
 * stage's sound is still at zero. The language tests set Spanish before the scene is built, then
 * switch it through AppSettings while the scene runs.
 */
using Tarvelock.Engine.Audio;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Boot;
using Tarvelock.Games.Localization;
using Tarvelock.Games.Scenes.Art;
using Tarvelock.Games.Title;
using Tarvelock.Games.Workshop;

namespace Tarvelock.Games.Tests.Workshop;

/// <summary>The workshop inside the one app: its pause panel, its sounds and its two languages.</summary>
public class WorkshopAppTests
{
    /// <summary>
    /// Looks only at the scene's root objects, not at their children, so the panel's component has
    /// to sit on a root. First throws when no root has it.
    /// </summary>
    private static PausePanel Panel(GameHost host) =>
        host.Scenes.ActiveScene.Roots.Select(r => r.GetComponent<PausePanel>()).First(p => p != null)!;

    [Fact]
    public void TheGearFreezesTheWorkshopAndResumeLetsItGoOn()
    {
        using var w = new WorkshopHarness(toy: 0);
        var bot = new WorkshopBot(burstChance: 0f, videoChance: 0f);
        w.PlayWithBot(bot, () => w.Manager.ballonGameDuration > 1f, "a second of stuffing");
        // The bot may still be holding the finger down when its condition is met; lifting it makes
        // the tap on the gear a press of its own.
        w.Test.Finger.Release();
        w.Step();
        var panel = Panel(w.Host);

        w.Tap(w.Button("SettingsIcon"));
        Assert.True(panel.IsOpen && w.Host.Paused, "the gear opens the panel and pauses the workshop");
        // Both clocks are noted after the pause began. The checks after 120 frames ask for exact
        // equality, so even one frame's worth of time would fail them.
        double gameTime = w.Host.Clock.GameTime;
        float played = w.Manager.ballonGameDuration;
        w.Step(120);
        Assert.Equal(gameTime, w.Host.Clock.GameTime);
        Assert.Equal(played, w.Manager.ballonGameDuration);

        w.Tap(panel.resumeButton!);
        Assert.False(panel.IsOpen || w.Host.Paused, "Resume closes the panel");
        w.Step(30);
        Assert.True(w.Host.Clock.GameTime > gameTime);
        Assert.True(w.Manager.ballonGameDuration > played, "the level's clock runs again");

        w.Host.Keys.Press(Key.Escape);
        w.Step();
        Assert.True(panel.IsOpen && w.Host.Paused, "Escape opens it");
        w.Host.Keys.Press(Key.Escape);
        w.Step(2);
        Assert.False(panel.IsOpen || w.Host.Paused, "and closes it");
    }

    [Fact]
    public void EachStepOfAWonPlushLevelMakesItsSound()
    {
        using var w = new WorkshopHarness(toy: 0);
        var sink = AudioPlayer.Current.Recorder!;
        var bot = new WorkshopBot(burstChance: 0f, videoChance: 0f);
        w.Step();
        Assert.Equal(Sounds.MusicWorkshop, sink.Music);

        // Each stage is played only until its flag holds, so the zero checks that follow prove the
        // next stage's sound has not come early.
        w.PlayWithBot(bot, () => w.Manager.isCottonSucked, "the cotton");
        Assert.True(sink.Count(Sounds.HoseSuction) >= 1, "the hose sucks while it is steered");
        Assert.True(sink.Count(Sounds.BallSucked) >= 10, $"a pop per ball sucked in ({sink.Count(Sounds.BallSucked)})");
        Assert.Equal(0, sink.Count(Sounds.Pump));

        w.PlayWithBot(bot, () => w.Manager.IsToyPumped, "the pumping");
        Assert.True(sink.Count(Sounds.Pump) >= 1, "the pump's strokes");
        // The range asks for a swell that repeats while the toy fills, but does not sound on every
        // frame.
        Assert.InRange(sink.Count(Sounds.ToySwell), 3, 20);
        Assert.Equal(0, sink.Count(Sounds.EyePop));

        w.PlayWithBot(bot, () => w.Toy.isDoneEyes, "the eyes");
        // PlayWithBot returns without stepping once its condition holds; this extra frame lets a
        // sound that follows the flag be counted.
        w.Step();
        Assert.Equal(w.Toy.eyes.Length, sink.Count(Sounds.EyePop));
        Assert.Equal(0, sink.Count(Sounds.Coins));

        w.PlayWithBot(bot, () => w.Canvas.endlevelPanel.ActiveSelf, "the end screen");
        w.Step();
        Assert.Equal(1, sink.Count(Sounds.Coins));
        Assert.Equal(0, sink.Count(Sounds.ToyBurst));
    }

    [Fact]
    public void ABurstSoundsOnce()
    {
        using var w = new WorkshopHarness(toy: 0);
        var sink = AudioPlayer.Current.Recorder!;
        // A burst chance of 1 leads to the fail screen, where the runs with 0 go on to the end
        // screen.
        w.PlayWithBot(new WorkshopBot(burstChance: 1f, videoChance: 0f), () => w.Canvas.failPanel.ActiveSelf, "the fail screen");
        Assert.Equal(1, sink.Count(Sounds.ToyBurst));
        Assert.Equal(0, sink.Count(Sounds.Coins));
    }

    [Fact]
    public void InSpanishEveryScreenAndHintReadsSpanishAndASwitchShowsAtOnce()
    {
        using var w = new WorkshopHarness(toy: 0, prepareStore: s => AppSettings.For(s).Language = LocalizationLanguage.Spanish);
        w.Step();
        // The flag takes in inactive objects too, since the labels of screens that are not open
        // yet are checked as well.
        var labels = w.Canvas.GameObject.GetComponentsInChildren<Label>(true);
        // Reads the button's first label afresh on each call, so the same helper serves before and
        // after a language switch.
        string Caption(string button) => w.Button(button).GetComponentsInChildren<Label>(true).First().Text;
        Assert.Equal("JUGAR", Caption("PlayButton"));
        Assert.Equal("MEJORAR", Caption("UpgradeButton"));
        Assert.Equal("CONTINUAR", Caption("FailContinueButton"));
        Assert.Contains(labels, l => l.Text == "¡JUGUETE LISTO!");

        w.PressPlay();
        w.Step();
        Assert.Equal("Arrastra para guiar la manguera sobre el algodón", w.Canvas.hintText.Text);
        w.Manager.SetHintIndex(2);
        w.Step();
        Assert.Equal("¡El juguete está a punto de explotar!", w.Canvas.hintText.Text);

        // No frame is stepped between the switch and the checks: the texts already on screen must
        // change during the assignment itself.
        AppSettings.For(w.Store).Language = LocalizationLanguage.English;
        Assert.Equal(GameManager.HINT_ABOUT_TO_EXPLODE, w.Canvas.hintText.Text);
        Assert.Equal("PLAY", Caption("PlayButton"));
        w.Manager.SetHintIndex(1);
        w.Step();
        Assert.Equal(GameManager.HINT_PERFECT, w.Canvas.hintText.Text);
        AppSettings.For(w.Store).Language = LocalizationLanguage.Spanish;
        Assert.Equal("¡Perfecto! \n Espera...", w.Canvas.hintText.Text);
    }

    [Fact]
    public void EveryHintAndToyNameOfTheWorkshopHasItsEnglishEntryAndATranslation()
    {
        using var w = new WorkshopHarness(toy: 0, prepareStore: s => AppSettings.For(s).Language = LocalizationLanguage.Spanish);
        var c = w.Canvas;
        var texts = new[] { c.hintVacuumTheCotton, c.hintPutTheToyOnPump, c.hintPump, c.hintAddEyes, c.hintTieScarf, c.hintTieKnot,
            c.hintDragBalloon, GameManager.HINT_PERFECT, GameManager.HINT_ABOUT_TO_EXPLODE, GameManager.HINT_BOOM }.Concat(c.balloonNames);
        // A text counts as untranslated when Translate hands it back unchanged, so a Spanish entry
        // spelled exactly like the English one would be reported as well.
        var untranslated = texts.Where(t => Texts.Translate(t) == t).ToList();
        Assert.True(untranslated.Count == 0, "shown in English only: " + string.Join(" | ", untranslated));
    }
}
