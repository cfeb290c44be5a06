using System.Numerics;
using Tarvelock.Engine.Animation;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Rendering;
using Tarvelock.Engine.Tweening;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Boot;
using Tarvelock.Games.CourtUI;

namespace Tarvelock.Games.Court;

/// <summary>
/// The court game's controller: loads the story and the saved progress, then runs the court's
/// state machine one step per frame, from audience to audience and from day to day. This file
/// holds the fields, the engine hooks and the audience states; the partial files hold the queue,
/// the statistics, the save data, the dialogue text, the light and the day end.
/// <para>
/// The waiting states are run as explicit per-frame steps in <see cref="Update"/>: every frame a
/// state repeats its per-frame work, and its once-only work is guarded by the run-once flags. The
/// texts and the light blends are waiting routines.
/// </para>
/// </summary>
public sealed partial class GameController : Component
{
    public static GameController? instance { get => HostLocal<GameController>.Value; set => HostLocal<GameController>.Value = value; }

    public int day;
    /// <summary>Audiences per day (1 or more).</summary>
    public int numberOfEventsPerDay = 1;
    internal int eventsPassedThisDay;
    public TimeOfDay timeOfDay;
    public GameState gameState;
    internal List<Line> linesInQueue = new();
    internal List<Line> modalLinesForThisDay = new();
    /// <summary>The throne room's light, whose colour follows the time of day.</summary>
    public Light? ambientLight;
    public List<Color> timeOfDayColors = new();
    /// <summary>The spot before the throne where a petitioner stops.</summary>
    public GameObject? placeForCharactersToCome;
    /// <summary>The entrance: petitioners appear here and leave to here.</summary>
    public GameObject? placeForCharactersToGo;
    public ParticleSystem[] torches = Array.Empty<ParticleSystem>();
    public ParticleSystem[] chandeliers = Array.Empty<ParticleSystem>();
    public ParticleSystem[] rays = Array.Empty<ParticleSystem>();
    public GameObject? queenModel;
    internal Animator? queenAnimator;
    /// <summary>Not used by the court game.</summary>
    public Template? canvasPrefab;
    /// <summary>Not used by the court game.</summary>
    public Template? canvasPrefabPortrait;
    /// <summary>The statistic pop-up: three icon children (population, happiness, gold) and the number as its last child.</summary>
    public Template? statsChangePrefabPortrait;
    /// <summary>Not used by the court game.</summary>
    public Camera? defaultCamera;
    /// <summary>Not used by the court game.</summary>
    public Camera? portraitCamera;
    /// <summary>Pause after an ordinary letter, seconds; the scene sets it within 0.01 to 0.1.</summary>
    internal float speedOfShowingText = 0.002f;
    /// <summary>Length of a light change, seconds; the scene sets it within 1 to 6.</summary>
    internal float durationForLightChange = 5f;
    internal float timerForLightChange;
    internal int dayPopulationSum, dayHappinessSum, dayGoldSum;
    public int population, happiness, gold;
    internal bool isCharacterInPlace;
    internal bool didCharacterLeave;
    internal bool continueToNextDay;
    internal bool answer;
    internal bool isAnswered;
    internal bool isTextShowing;
    internal bool afterAnswerRunOnce;
    internal bool newEventRunOnce;
    internal bool endDayRunOnce;
    internal bool eventCounterRunOnce;
    internal bool continueWithModalsRunOnce;
    internal bool modalsRunOnce;
    internal bool waitforConfirmRunOnce;
    internal bool allLinesShown;
    internal bool continueWithModals;
    internal bool isAllTextWritten;
    internal bool continueWithText;
    internal bool restartGame;
    internal int modalLinesCounter;
    internal GameObject? currentCharacterPrefab;
    internal Animator? currentCharacterAnimator;
    internal Line? currentLine;
    internal bool levelStartCalled;
    internal bool gameOverTriggered;
    internal ConversationManager conversationManager = null!;

    // Speed of a walking petitioner, world units per second, and the distances that count as arrived.
    private const float WalkSpeed = 3f;
    private const float ArriveDistance = 0.5f;
    private const float LeaveDistance = 0.25f;
    private const float PetitionerScale = 1.3f;
    private const int QueueRoom = 32;

    private static UIManager UI => UIManager.instance ?? throw new InvalidOperationException("The court scene has no UIManager.");

    // ---- engine hooks ----

    protected override void Awake()
    {
        instance = this;
        // The panels are asked to move every frame of some states: room for 1000 simultaneous tweens.
        Tween.Init(1000);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The first run: story, progress, screens, light, queue, then the first audience.</summary>
    protected override void Start()
    {
        conversationManager = ConversationManager.GetManager();
        LoadDataAndLines();
        queenAnimator = queenModel?.GetComponentInChildren<Animator>(includeInactive: true);
        UI.UpdateTotalScore();
        timeOfDay = TimeOfDay.Morning;
        foreach (var torch in torches) torch.Stop();
        foreach (var ray in rays)
        {
            ray.Play();
            ray.StartColor = MorningColor;
        }
        FindLinesForQueue(conversationManager.allLinesInGame, day);
        TransferLinesFromQueueToModal();
        TurnOffAllPanels();
        UI.pressSpaceTip!.Enabled = false;
        UI.characterLine!.Text = "";
        if (ambientLight != null) ambientLight.Color = MorningColor;
        SetLightAndTimeOfDay();
        ResetBools();
        EnableButtons();
        gameState = GameState.NewEvent;
        PrepareTheReign();
        Analytics.LevelStart();
        ShowHowToPlayOnFirstStart();
        OnDayStarted();
    }

    /// <summary>
    /// Makes with the scene what every reign comes to need: room in the queues for the whole story,
    /// the day-end and announcement buttons' handlers, the run's record, the routines that write
    /// the texts and blend the light, the summary's and the record's texts and the pop-ups' numbers.
    /// Made at the first audience or the first day's end instead,
    /// they would each land in the middle of play.
    /// </summary>
    private void PrepareTheReign()
    {
        // A day queues a handful of lines and their follow-ups: room for a busy day, not the story.
        int room = System.Math.Min(QueueRoom, conversationManager.allLinesInGame.Count);
        linesInQueue.EnsureCapacity(room);
        modalLinesForThisDay.EnsureCapacity(room / 2);
        modalTransfer.EnsureCapacity(room / 2);
        var ui = UI;
        if (ui.dayEndContinueButton != null) Connect(ui.dayEndContinueButton.OnClick, continueToNextDayHandler ??= ContinueToNextDay);
        if (ui.eventModalButton != null) Connect(ui.eventModalButton.OnClick, continueWithModalsHandler ??= ContinueWithModals);
        CourtRunRecord.Of(GameHost.Current);
        PrepareTextRoutines();
        while (colorChanges.Count < 2) colorChanges.Add(new ColorChange(this));
        dayEndTexts ??= new DayEndTexts();
        ui.PrepareScreenTexts();
        PrepareChangeTexts(conversationManager.allLinesInGame);
    }

    /// <summary>The frame step: the game-over test, then the current state's work.</summary>
    protected override void Update()
    {
        int lost = IsGameOver();
        if (lost != -1 && gameState != GameState.GameOver)
        {
            gameState = GameState.GameOver;
            UI.GameOverPanelOn(lost);
            UI.AnswerButtonsOff();
            UI.CharacterPanelOff();
            UI.AnswerPanelOff();
            OnReignFallen(lost);
            CourtRunRecord.Of(GameHost.Current).gameOvers++;
        }

        ReadKeys();
        // The court waits while the how-to-play card is read.
        if (UI.IsHowToPlayOpen) return;

        switch (gameState)
        {
            case GameState.NewEvent: NewEventStep(); break;
            case GameState.WaitingForCharacter: CharacterMovingAndTalking(); break;
            case GameState.WaitingForAnswer: WaitForAnswer(); break;
            case GameState.AfterAnswer: AfterAnswerStep(); break;
            case GameState.WaitForConfirm: WaitForConfirm(); break;
            case GameState.CharacterLeave: CharacterLeaving(); break;
            case GameState.ShowModals: WaitForConfirmModalLine(); break;
            case GameState.WaitingForAnotherDay: WaitForContinuePressOnDayEnd(); break;
            case GameState.GameOver: WaitForRestart(); break;
        }
    }

    // ---- button handlers and public operations ----

    /// <summary>Click handler of the yes-answer object.</summary>
    public void SetAnswerYes()
    {
        answer = true;
        isAnswered = true;
    }

    /// <summary>Click handler of the no-answer object.</summary>
    public void SetAnswerNo()
    {
        answer = false;
        isAnswered = true;
    }

    /// <summary>Ends the current day at once; the day's audience count stays as it is.</summary>
    public void SkipDay()
    {
        newEventRunOnce = false;
        endDayRunOnce = false;
        gameState = GameState.WaitingForAnotherDay;
    }

    /// <summary>Makes the yes and no objects clickable buttons bound to the answers. Called once, at first run.</summary>
    public void EnableButtons()
    {
        var yes = UI.answerYes!.GetComponent<Engine.UI.Button>() ?? UI.answerYes.AddComponent<Engine.UI.Button>();
        yes.OnClick.AddListener(SetAnswerYes);
        var no = UI.answerNo!.GetComponent<Engine.UI.Button>() ?? UI.answerNo.AddComponent<Engine.UI.Button>();
        no.OnClick.AddListener(SetAnswerNo);
    }

    /// <summary>Moves every panel out of view.</summary>
    public void TurnOffAllPanels()
    {
        var ui = UI;
        ui.EndDayScreenOff();
        ui.AnswerPanelOff();
        ui.NextButtonOff();
        ui.ModalPanelOff();
        ui.CharacterPanelOff();
    }

    public void ResetBools()
    {
        isCharacterInPlace = false;
        didCharacterLeave = false;
        isAnswered = false;
        isTextShowing = false;
        continueToNextDay = false;
        levelStartCalled = false;
        gameOverTriggered = false;
    }

    // ---- the audience states ----

    private void NewEventStep()
    {
        ResetBools();

        if (!newEventRunOnce)
        {
            TransferLinesFromQueueToModal();
            newEventRunOnce = true;
            currentLine = FindLineToTrigger();
            if (currentLine == null)
            {
                FindLinesForQueue(conversationManager.allLinesInGame, day);
                TransferLinesFromQueueToModal();
                currentLine = FindLineToTrigger();
            }
            if (currentLine == null)
            {
                SkipDay();
                return;
            }
            SpawnPetitioner(currentLine);
        }
        gameState = GameState.WaitingForCharacter;
    }

    /// <summary>Makes the speaker's figure at the entrance.</summary>
    private void SpawnPetitioner(Line line)
    {
        var template = line.character?.characterPrefab;
        var entrance = placeForCharactersToGo!.Transform;
        if (template == null)
        {
            Log.Warning($"Line : {line.lineID} has a speaker without a figure; the audience is held without one.");
            currentCharacterPrefab = null;
            currentCharacterAnimator = null;
            return;
        }
        currentCharacterPrefab = template.Instantiate(entrance.Position, entrance.Rotation);
        currentCharacterPrefab.Transform.LocalScale = new Vector3(PetitionerScale);
        currentCharacterAnimator = currentCharacterPrefab.GetComponentInChildren<Animator>(includeInactive: true);
    }

    private bool FigureExists => currentCharacterPrefab != null && !currentCharacterPrefab.IsDestroyed;

    private Animator? PetitionerAnimator =>
        currentCharacterAnimator != null && !currentCharacterAnimator.IsDestroyed ? currentCharacterAnimator : null;

    /// <summary>WaitingForCharacter: the petitioner walks to the throne; once there, the line is written.</summary>
    private void CharacterMovingAndTalking()
    {
        PetitionerAnimator?.SetBool(AnimatorParameters.CHARACTER_IN_PLACE, false);
        if (FigureExists)
        {
            var figure = currentCharacterPrefab!.Transform;
            var target = placeForCharactersToCome!.Transform.Position;
            figure.Position = Mathx.MoveTowards(figure.Position, target, WalkSpeed * Time.DeltaTime);
            if (Vector3.Distance(figure.Position, target) < ArriveDistance) Arrived();
        }
        else if (currentCharacterPrefab == null && currentLine != null)
        {
            // A speaker without a figure is heard at once.
            Arrived();
        }
        if (isCharacterInPlace && !isTextShowing)
        {
            isTextShowing = true;
            WriteText(currentLine!);
        }
    }

    private void Arrived()
    {
        isCharacterInPlace = true;
        PetitionerAnimator?.SetBool(AnimatorParameters.CHARACTER_IN_PLACE, true);
        queenAnimator?.SetBool(AnimatorParameters.CHARACTER_IN_PLACE, true);
    }

    /// <summary>WaitingForAnswer: the answer buttons are held up until yes or no is clicked.</summary>
    private void WaitForAnswer()
    {
        afterAnswerRunOnce = false;
        UI.NextButtonOff();
        UI.AnswerButtonsOn();
        if (!isAnswered) return;
        var petitioner = PetitionerAnimator;
        if (petitioner != null)
        {
            petitioner.SetInteger(AnimatorParameters.RAND_ANIM, Rng.Range(0, 4));
            petitioner.SetBool(AnimatorParameters.IS_ANSWERED, true);
            petitioner.SetBool(AnimatorParameters.ANSWER, answer);
        }
        queenAnimator?.SetBool(AnimatorParameters.IS_ANSWERED, true);
        queenAnimator?.SetBool(AnimatorParameters.ANSWER, answer);
        gameState = GameState.AfterAnswer;
    }

    private void AfterAnswerStep()
    {
        if (!afterAnswerRunOnce)
        {
            RemoveLineFromQueue(currentLine!.lineID);
            AfterAnswerStuff();
        }
        if (isAllTextWritten)
        {
            waitforConfirmRunOnce = false;
            gameState = GameState.WaitForConfirm;
        }
    }

    /// <summary>The consequences of the answer: queue, statistics, then the reply.</summary>
    public void AfterAnswerStuff()
    {
        afterAnswerRunOnce = true;
        var line = currentLine!;
        IncreaseCounter(line);
        TriggerCounterAndAnswerLines(line);
        ShowAndCalculateStatsChange(false);
        if (line.lineYes.Length == 0 && line.lineNo.Length == 0)
        {
            isAllTextWritten = true;
            gameState = GameState.WaitForConfirm;
        }
        else
        {
            UI.characterName!.Text = line.character?.characterID ?? "";
            StartRoutine(TextAfterAnswerEffect(StoryTranslations.Of(line, answer ? StoryText.LineYes : StoryText.LineNo)));
        }
        UI.AnswerPanelOff();
    }

    // A press on the settings gear opens the pause panel; it is not also the tap that sends the petitioner out.
    private static bool PressIsOnSettings()
    {
        var gear = UIManager.instance?.settingsIcon;
        if (gear == null || !gear.ActiveInHierarchy) return false;
        var button = GameHost.Current.GetSystem<UiSystem>().ButtonAt(Pointer.Position);
        return button != null && button.GameObject == gear;
    }

    /// <summary>WaitForConfirm: a press anywhere (or Space or Enter) sends the pop-ups away and the petitioner out.</summary>
    private void WaitForConfirm()
    {
        if (!((Pointer.PressedThisFrame && !PressIsOnSettings()) || confirmKeyPressed) || waitforConfirmRunOnce) return;
        eventCounterRunOnce = false;
        waitforConfirmRunOnce = true;
        RemoveAllPopUps();
        PetitionerAnimator?.SetBool(AnimatorParameters.CHARACTER_IN_PLACE, false);
        queenAnimator?.SetBool(AnimatorParameters.CHARACTER_IN_PLACE, false);
        queenAnimator?.SetBool(AnimatorParameters.IS_ANSWERED, false);
        gameState = GameState.CharacterLeave;
    }

    /// <summary>CharacterLeave: the petitioner walks to the entrance and is removed; then the audience is counted.</summary>
    private void CharacterLeaving()
    {
        PetitionerAnimator?.SetBool(AnimatorParameters.CHARACTER_IN_PLACE, false);
        queenAnimator?.SetBool(AnimatorParameters.CHARACTER_IN_PLACE, false);
        if (FigureExists)
        {
            var figure = currentCharacterPrefab!.Transform;
            var target = placeForCharactersToGo!.Transform.Position;
            figure.Position = Mathx.MoveTowards(figure.Position, target, WalkSpeed * Time.DeltaTime);
            figure.Rotation = Quaternion.Identity;
            if (Vector3.Distance(figure.Position, target) < LeaveDistance)
            {
                didCharacterLeave = true;
                GameObject.Destroy(currentCharacterPrefab);
            }
        }
        else
        {
            didCharacterLeave = true;
        }
        UI.CharacterPanelOff();
        if (didCharacterLeave && !eventCounterRunOnce) CheckIfEndDay();
    }

    /// <summary>The end of an audience: count it, move the light on, and end the day after its last audience.</summary>
    public void CheckIfEndDay()
    {
        eventsPassedThisDay += 1;
        eventCounterRunOnce = true;
        newEventRunOnce = false;
        CourtRunRecord.Of(GameHost.Current).audiences++;
        SetLightAndTimeOfDay();
        if (eventsPassedThisDay >= numberOfEventsPerDay)
        {
            endDayRunOnce = false;
            eventsPassedThisDay = 0;
            Analytics.LevelComplete();
            if (modalLinesForThisDay.Count > 0)
            {
                modalLinesCounter = 0;
                modalsRunOnce = false;
                gameState = GameState.ShowModals;
            }
            else
            {
                gameState = GameState.WaitingForAnotherDay;
            }
        }
        else
        {
            gameState = GameState.NewEvent;
        }
    }

    /// <summary>Every statistic pop-up under the holder, first child to last, is sent away.</summary>
    private void RemoveAllPopUps()
    {
        var ui = UI;
        var holder = ui.statsChangeHolderPanel!.Transform;
        for (int i = 0; i < holder.ChildCount; i++) ui.StatsPopUpRemove(holder.GetChild(i).GameObject);
    }

    private Color MorningColor => timeOfDayColors.Count > 0 ? timeOfDayColors[0] : Color.White;
}
