using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Services;
using Tarvelock.Engine.Storage;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Court;
using Tarvelock.Games.CourtUI;
using Tarvelock.Games.Scenes;

namespace Tarvelock.Games.Tests.Court;

/// <summary>A small story built in code for one test, in the story's own content types.</summary>
internal sealed class TestStory
{
    public ConversationManager Manager { get; } = new();

    public Character Speaker(string id)
    {
        var found = Manager.GetCharacter(id);
        if (found != null) return found;
        var character = new Character { characterID = id };
        Manager.characters = [.. Manager.characters, character];
        return character;
    }

    /// <summary>Adds a line; replies default to "Yes." and "No.", so the line is answered unless both are given as "".</summary>
    public Line Add(string id, int day = 1, string speaker = "Guard", string line1 = "Hi.", string line2 = "",
        string yes = "Yes.", string no = "No.", Effect? effectYes = null, Effect? effectNo = null,
        int target = -1, string reached = "", string notReached = "")
    {
        var character = Speaker(speaker);
        var line = new Line
        {
            lineID = id, character = character, line1 = line1, line2 = line2, lineYes = yes, lineNo = no,
            effectYes = effectYes ?? new Effect(), effectNo = effectNo ?? new Effect(),
            counterTarget = target, counterReached = reached, counterNotReached = notReached,
            startOnDayInitial = day, startOnDay = day,
        };
        Manager.AddLineToCharacter(line, character);
        Manager.allLinesInGame.Add(line);
        return line;
    }

    public static Effect Fx(int population = 0, int happiness = 0, int gold = 0, bool count = false, string clear = "",
        params (string Id, int Wait)[] followUps) => new()
    {
        population = population, happiness = happiness, gold = gold, increaseCounter = count, clearCharacterLines = clear,
        lineID = followUps.Select(f => f.Id).ToList(), waitForDays = followUps.Select(f => f.Wait).ToList(),
    };
}

/// <summary>
/// The court scene on a headless host with a story built in code: steps frames, taps the screen's
/// buttons with the scripted finger, and reads the controller, the screens and the store.
/// </summary>
internal sealed class CourtHarness : IDisposable
{
    private readonly TestHost test;

    public CourtHarness(TestStory story, int eventsPerDay = 1, int seed = 1, Action<PersistentStore>? prepareStore = null,
        TestHost? host = null, bool firstStart = false)
    {
        Story = story;
        test = host ?? new TestHost(seed: seed);
        ownsHost = host == null;
        // The single instances of an earlier test's scene are not this test's.
        GameController.instance = null;
        UIManager.instance = null;
        ConversationManager.SetForTests(story.Manager);
        // The how-to-play card of a new court would hold every test's first audience: it is read
        // unless the test is about a first start.
        if (!firstStart) PersistentStore.Current.SetBool(GameController.HOW_TO_PLAY_SEEN, true);
        prepareStore?.Invoke(PersistentStore.Current);
        EventsPerDay = eventsPerDay;
        Log = Engine.Core.Log.Record();
        test.LoadScene(BuildScene, index: 1, name: CourtScene.Name);
    }

    private readonly bool ownsHost;

    public TestStory Story { get; }
    public int EventsPerDay { get; }
    public LogRecorder Log { get; }
    public TestHost Test => test;
    public GameHost Host => test.Host;
    // The single instances are the host's: read them on this harness's host, whichever stepped last.
    public GameController Court => OnHost(() => GameController.instance) ?? throw new InvalidOperationException("no court");
    public UIManager UI => OnHost(() => UIManager.instance) ?? throw new InvalidOperationException("no screens");
    public PersistentStore Store => OnHost(() => PersistentStore.Current);
    public float Now => (float)Host.Clock.GameTime;

    private void BuildScene(Scene scene)
    {
        CourtScene.Build(scene);
        var controller = scene.Roots.Select(r => r.GetComponent<GameController>()).First(c => c != null)!;
        controller.numberOfEventsPerDay = EventsPerDay;
    }

    private T OnHost<T>(Func<T> read)
    {
        Host.MakeCurrent();
        return read();
    }

    public void Step(int frames = 1) => test.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Steps until the condition holds; fails the test if it does not within <paramref name="maxSeconds"/>.</summary>
    public void Until(Func<bool> condition, string what, float maxSeconds = 60f)
    {
        int frames = (int)(maxSeconds * 60f);
        Assert.True(Host.StepUntil(condition, frames), $"timed out waiting for {what} (state {Court.gameState})");
    }

    public void UntilState(GameState state, float maxSeconds = 60f) => Until(() => Court.gameState == state, state.ToString(), maxSeconds);

    /// <summary>A tap (press, then release a frame later) at the element's centre; steps both frames.</summary>
    public void Tap(GameObject element)
    {
        test.Finger.QueueTap(UiSystem.ScreenCenter(element.RectTransform!));
        Step(2);
    }

    public void Tap(Component element) => Tap(element.GameObject);

    /// <summary>A tap on the throne room, away from every button.</summary>
    public void TapAnywhere()
    {
        test.Finger.QueueTap(new Vector2(Host.ScreenWidth * 0.5f, Host.ScreenHeight * 0.62f));
        Step(2);
    }

    /// <summary>Waits for the answer buttons to be up, then taps yes or no.</summary>
    public void Answer(bool yes)
    {
        UntilState(GameState.WaitingForAnswer);
        StepSeconds(0.3f);
        Tap(yes ? UI.answerYes! : UI.answerNo!);
    }

    /// <summary>Waits for the reply, then taps to send the petitioner out.</summary>
    public void Confirm()
    {
        UntilState(GameState.WaitForConfirm);
        TapAnywhere();
    }

    /// <summary>One whole audience: the answer (none for a statement), the confirming tap, the petitioner out.</summary>
    public Line Audience(bool yes = true)
    {
        Until(() => Court.gameState is GameState.WaitingForAnswer or GameState.WaitForConfirm, "the petition");
        var line = Court.currentLine!;
        if (Court.gameState == GameState.WaitingForAnswer) Answer(yes);
        Confirm();
        Until(() => Court.gameState != GameState.CharacterLeave, "the petitioner to leave");
        return line;
    }

    /// <summary>Waits for the summary's Continue button and taps it.</summary>
    public void Continue()
    {
        UntilState(GameState.WaitingForAnotherDay);
        Until(() => UI.dayEndContinueButton!.GameObject.ActiveInHierarchy, "the Continue button");
        StepSeconds(0.25f);
        Tap(UI.dayEndContinueButton!);
    }

    /// <summary>Taps the event modal's confirm button once it has dropped into view.</summary>
    public void ConfirmModal()
    {
        UntilState(GameState.ShowModals);
        Until(() => Vector3.Distance(UI.eventModal!.RectTransform!.AnchoredPosition, Vector3.Zero) < 0.5f, "the modal");
        Tap(UI.eventModalButton!);
    }

    /// <summary>The analytics events written so far, one JSON line each.</summary>
    public string[] AnalyticsLines()
    {
        AnalyticsService.Current.Flush();
        var path = Path.Combine(test.DataDirectory, AnalyticsService.FileName);
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.MakeCurrent();
        ConversationManager.SetForTests(null);
        GameController.instance = null;
        UIManager.instance = null;
        if (ownsHost) test.Dispose();
    }
}
