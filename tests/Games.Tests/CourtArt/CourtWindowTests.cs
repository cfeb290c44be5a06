/*
 * Plays a one-petition story in a real Raylib window and checks the frame read back at five
 * moments of the court. The theory walks one shared path (petition, answer, reply, then modal, day
 * end or game over) and leaves it at the moment under test, replacing the list of panels to
 * measure as it goes. WindowCourt owns the window, the host and the scripted finger, and advances
 * them in fixed steps. It also sets the static controller, UI manager and story, which is why they
 * are cleared before the scene loads and again on disposal.
 */
using System.Numerics;
using Tarvelock.Engine.Backends;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;
using Tarvelock.Engine.Storage;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Court;
using Tarvelock.Games.CourtUI;
using Tarvelock.Games.Scenes;
using Tarvelock.Games.Tests.Court;

namespace Tarvelock.Games.Tests.CourtArt;

/// <summary>A theory that opens the real window: skipped, with the reason, where there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        // Setting Skip in the constructor skips the whole theory before any window is opened, so a
        // machine without a display reports a reason rather than a failure.
        if (!RaylibBackend.HasDisplay()) Skip = "no X display to open the window on; ./test.sh runs the suite under xvfb-run";
    }
}

/// <summary>
/// Each court screen in the real window: a small story is played with the scripted finger on a
/// coarse step up to the moment, the frame is read back, and it must show a picture (not a blank
/// screen) with the moment's panel wholly inside the portrait screen. Sizes vary with the moment.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CourtWindowTests
{
    public static TheoryData<string, int, int> Moments() => new()
    {
        { "audience", 540, 960 },
        { "popups", 720, 1280 },
        { "announcement", 540, 960 },
        { "dayend", 720, 1280 },
        { "gameover", 540, 960 },
    };

    [WindowTheory]
    [MemberData(nameof(Moments))]
    public void TheScreenOfEachMomentIsDrawnInsideThePortraitScreen(string moment, int width, int height)
    {
        var story = new TestStory();
        // The yes effect changes three stats, which is what gives the three pop-ups counted below.
        // For the game over, happiness falls by 80 instead of rising by 4.
        story.Add("walls", speaker: "Captain", line1: "Majesty, the walls need mending.", yes: "At once!", no: "As you wish.",
            effectYes: TestStory.Fx(population: 3, happiness: moment == "gameover" ? -80 : 4, gold: -20));
        // The modal is added for the announcement only: with it in the story, the day-end case
        // would meet ShowModals after the confirming tap.
        if (moment == "announcement") story.Add("modal_fair", speaker: "Crier", line1: "The summer fair opens tomorrow.", yes: "", no: "",
            effectYes: TestStory.Fx(happiness: 5));

        using var court = new WindowCourt(story, width, height);
        var c = court.Court;
        var ui = court.UI;
        court.Until(() => c.gameState == GameState.WaitingForAnswer, "the petition");
        // These panels are the ones measured for the audience; the later moments replace the list.
        RectTransform[] panels = [ui.characterEvent!.RectTransform!, ui.answerYes!.RectTransform!, ui.answerNo!.RectTransform!];
        if (moment != "audience")
        {
            court.Step(0.5f);
            court.Tap(ui.answerYes!.RectTransform!);
            court.Until(() => c.gameState is GameState.WaitForConfirm or GameState.GameOver, "the reply");
            court.Step(1.2f);
            // The holder's children are read only after the reply has had 1.2 seconds, as the
            // pop-ups appear in response to the answer. Three pop-ups and the character's panel
            // make four.
            panels = [.. ui.statsChangeHolderPanel!.Transform.Children.Select(t => t.GameObject.RectTransform!), ui.characterEvent.RectTransform!];
            Assert.True(panels.Length == 4, $"{moment}: three pop-ups expected");
        }
        if (moment is "announcement" or "dayend")
        {
            // This tap confirms the reply. What follows depends on the story: a modal if there is
            // one, otherwise the end of the day, since the day holds a single event.
            court.TapAnywhere();
            var state = moment == "announcement" ? GameState.ShowModals : GameState.WaitingForAnotherDay;
            court.Until(() => c.gameState == state, state.ToString());
            panels = [(moment == "announcement" ? ui.eventModal! : ui.dayEndPanel!).RectTransform!];
        }
        if (moment == "gameover")
        {
            court.Until(() => c.gameState == GameState.GameOver, "the game over");
            panels = [ui.gameOverPanel!.RectTransform!, ui.gameOverRestart!.GameObject.RectTransform!];
        }
        // The picture is taken 2.6 seconds after the state is reached, so panels are measured
        // where they come to rest and not on the frame that first shows them.
        court.Step(2.6f);

        var shot = court.Capture(moment);
        Assert.Equal((width, height), (shot.Width, shot.Height));
        // A blank frame has hardly any spread of grey, so this catches a window that opened but
        // drew nothing.
        Assert.True(Pictures.GreySpread(shot.Rgb) > 40, $"{moment}: the frame looks blank");
        foreach (var panel in panels)
        {
            var r = UiSystem.ScreenRect(panel);
            // One pixel of slack on each side allows for rounding: on a screen 540 wide, a right
            // edge at 541 passes and one at 542 fails.
            Assert.True(r.X >= -1f && r.Y >= -1f && r.X + r.Width <= width + 1f && r.Y + r.Height <= height + 1f,
                $"{moment}: '{panel.GameObject.Name}' at ({r.X:0}, {r.Y:0}, {r.Width:0} × {r.Height:0}) leaves the {width} × {height} screen");
        }
    }

    /// <summary>The court scene with a story built in code, in the real window, stepped a twentieth of a second at a time.</summary>
    private sealed class WindowCourt : IDisposable
    {
        private const float Step20 = 1f / 20f;
        private readonly RaylibBackend backend;
        private readonly GameHost host;
        private readonly ScriptedPointer finger = new();
        /// <summary>
        /// A fresh folder for each court keeps saved settings and progress from leaking between
        /// cases.
        /// </summary>
        private readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "tarvelock-tests", Guid.NewGuid().ToString("N"));

        public WindowCourt(TestStory story, int width, int height)
        {
            Directory.CreateDirectory(dataDirectory);
            backend = new RaylibBackend(new RaylibWindowOptions { Width = width, Height = height, Title = "court window test" });
            backend.TargetFps = 0; // fixed steps: frames need not wait for their slot
            // The host reads the same finger that Tap and TapAnywhere queue on, and the fixed seed
            // keeps the random choices the same from run to run.
            host = new GameHost(backend, new HostOptions { RethrowExceptions = true, DataDirectory = dataDirectory, Seed = 2 }) { PointerScript = finger };
            // The Court and UI properties read these statics, so an instance left by an earlier
            // test must not be mistaken for this scene's.
            GameController.instance = null;
            UIManager.instance = null;
            ConversationManager.SetForTests(story.Manager);
            // These moments are of a court whose player has read the how-to-play card.
            PersistentStore.Current.SetBool(GameController.HOW_TO_PLAY_SEEN, true);
            host.Scenes.Register(1, CourtScene.Name, scene =>
            {
                CourtScene.Build(scene);
                // Roots without a GameController yield null and are passed over. With one event
                // per day, a single answered petition is enough to end the day.
                scene.Roots.Select(r => r.GetComponent<GameController>()).First(x => x != null)!.numberOfEventsPerDay = 1;
            });
            host.Scenes.Load(1);
            // One step is run after the load, before callers read Court and UI, which are declared
            // non-null.
            host.Step(Step20);
        }

        public GameController Court => GameController.instance!;
        public UIManager UI => UIManager.instance!;

        public void Step(float seconds)
        {
            // A length that is no multiple of the step is rounded up: 0.12 seconds runs three
            // steps of 0.05.
            for (float t = 0f; t < seconds; t += Step20) host.Step(Step20);
        }

        public void Until(Func<bool> condition, string what, float maxSeconds = 40f)
        {
            for (float t = 0f; t < maxSeconds; t += Step20)
            {
                // The condition is tested before stepping, so one that already holds costs no
                // frame. The limit counts game time, 40 seconds being about 800 steps, and not
                // time on the clock.
                if (condition()) return;
                host.Step(Step20);
            }
            Assert.Fail($"timed out waiting for {what} (state {Court.gameState})");
        }

        public void Tap(RectTransform element)
        {
            // The tap is only queued here; the two steps after it let the host play it before the
            // caller looks at the result.
            finger.QueueTap(UiSystem.ScreenCenter(element));
            host.Step(Step20);
            host.Step(Step20);
        }

        public void TapAnywhere()
        {
            // The point scales with the window: 540 × 960 gives (270, 595.2).
            finger.QueueTap(new Vector2(host.ScreenWidth * 0.5f, host.ScreenHeight * 0.62f));
            host.Step(Step20);
            host.Step(Step20);
        }

        /// <summary>The last frame; also saved as a picture for a look (TARVELOCK_TEST_SHOTS names the folder).</summary>
        public ScreenCapture Capture(string name)
        {
            var folder = Environment.GetEnvironmentVariable("TARVELOCK_TEST_SHOTS");
            if (!string.IsNullOrEmpty(folder)) backend.SaveScreenshot(Path.Combine(folder, $"court-{name}.png"));
            return backend.CaptureScreen();
        }

        public void Dispose()
        {
            ConversationManager.SetForTests(null);
            GameController.instance = null;
            UIManager.instance = null;
            // The host goes first because it runs on the backend.
            host.Dispose();
            backend.Dispose();
            // A folder that is still in use is left behind rather than failing a test that has
            // passed.
            try { Directory.Delete(dataDirectory, true); } catch (IOException) { }
        }
    }
}
