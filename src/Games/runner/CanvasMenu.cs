using System.Collections;
using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.Storage;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Boot;
using Tarvelock.Games.Localization;

namespace Tarvelock.Games.Runner;

/// <summary>
/// The runner's screen: the score during the run, the level numbers at both ends of the progress
/// bar, the tutorial of the first two levels, the floating "+N" texts, and the end panel with the
/// score, the best score and the next unlockable item. Its button starts the next run.
/// </summary>
public sealed class CanvasMenu : Component
{
    /// <summary>The button's caption after a finished level, as the English table gives it.</summary>
    public const string NEXT_LEVEL = "Next level";

    public static CanvasMenu? canvasMenu { get => HostLocal<CanvasMenu>.Value; set => HostLocal<CanvasMenu>.Value = value; }

    public GameObject? panelEndGame;
    public Label? gameScoreText;
    public Label? scoreText;
    public Label? bestScoreText;
    public Label? newScoreIncrease;
    public Image? perfectLandingFlash;
    public Label? buttonText;
    public GameObject? tutorialGO;
    public Label? currentLevelText;
    public Label? nextLevelText;
    public RectTransform? progressBarFrontTransform;
    public Image? circleEndImage;
    public Image? nextUnlockImage;
    public Label? nextUnlockText;
    public Image? nextUnlockImageBackground;
    public Sprite? nextUnlockImageBackgroundOff;
    public Sprite? nextUnlockImageBackgroundOn;
    public Image? rayBackground;
    private float startDistance;
    private bool tutorialTurnedOn;

    /// <summary>The end panel's button, whose click <see cref="OnRestartButtonClick"/> is.</summary>
    public Button? restartButton;

    /// <summary>
    /// How long before the end panel shows a press may have gone down and still be a tap on its
    /// button: a player who taps as the panel appears can be a frame or two ahead of the picture.
    /// </summary>
    public const float EARLY_PRESS_SECONDS = 0.15f;

    private float lastPressAt = float.NegativeInfinity;

    /// <summary>The end panel has been filled and shown.</summary>
    public bool EndPanelShown { get; private set; }

    protected override void Awake() => canvasMenu = this;

    protected override void Start()
    {
        int level = LevelManager.GetCurrentLevelNumber();
        if (currentLevelText != null) currentLevelText.Text = NumberTexts.Of(level);
        if (nextLevelText != null) nextLevelText.Text = NumberTexts.Of(level + 1);
        SetScore(PersistentStore.Current.GetInt(LevelManager.PREFS_CURRENT_SCORE, 0));
        tutorialGO?.SetActive(false);
    }

    public void SetScore(int newScore)
    {
        if (gameScoreText != null) gameScoreText.Text = NumberTexts.Of(newScore);
    }

    public void TutorialToggle(bool flag) => tutorialGO?.SetActive(flag);

    /// <summary>Levels 1 and 2 show the tutorial and wait for the first tap; later ones start at once.</summary>
    public static bool ShowsTutorial(int level) => level < 3;

    protected override void Update()
    {
        if (Pointer.PressedThisFrame) lastPressAt = Time.GameTime;
        float dt = Time.DeltaTime;
        if (perfectLandingFlash != null)
            perfectLandingFlash.Alpha = Mathx.MoveTowards(perfectLandingFlash.Alpha, 0f, 0.5f * dt);

        var runner = Player.player;
        var generator = LevelGenerator.levelGenerator;
        if (runner != null && generator != null)
        {
            var end = generator.levelEndWorldPosition;
            var at = runner.Transform.Position;
            float d = Vector3.Distance(at, end);
            if (d > startDistance) startDistance = d;
            if (at.Z > end.Z)
            {
                if (circleEndImage != null) circleEndImage.Color = Color.White;
                d = 0f;
            }
            if (progressBarFrontTransform != null)
                progressBarFrontTransform.LocalScale = new Vector3(startDistance > 0f ? 1f - d / startDistance : 0f, 1f, 1f);
        }

        if (!tutorialTurnedOn)
        {
            tutorialTurnedOn = true;
            if (ShowsTutorial(LevelManager.GetCurrentLevelNumber())) tutorialGO?.SetActive(true);
            else if (runner != null) runner.isLevelStarted = true;
        }

        nextUnlockImageBackground?.Transform.Rotate(new Vector3(0f, 0f, 20f * dt));
        rayBackground?.Transform.Rotate(new Vector3(0f, 0f, 5f * dt));
    }

    /// <summary>After a death.</summary>
    public void OnEndGame()
    {
        if (bestScoreText != null) bestScoreText.Text = NumberTexts.Of(PersistentStore.Current.GetInt(LevelManager.PREFS_BEST_SCORE, 0));
        if (scoreText != null) scoreText.Text = gameScoreText?.Text ?? "";
        if (gameScoreText != null) gameScoreText.Text = "";
        ShowEndGamePanel();
    }

    public void OnLevelFinished()
    {
        var store = PersistentStore.Current;
        store.SetInt(LevelManager.PREFS_CURRENT_LEVEL, LevelManager.GetCurrentLevelNumber() + 1);
        store.Save();
        if (buttonText != null) LocalizedText.Show(buttonText, () => Texts.Get(TextIds.NEXT_LEVEL));
        OnEndGame();
    }

    public void ShowEndGamePanel()
    {
        panelEndGame?.SetActive(true);
        var unlockables = UnlockablesManager.unlockablesManager;
        var picture = unlockables?.GetEndGamePanelImageTexture();
        if (nextUnlockImage != null)
        {
            nextUnlockImage.Sprite = picture;
            nextUnlockImage.Enabled = picture != null;
        }
        if (nextUnlockText != null) LocalizedText.Show(nextUnlockText, NextUnlockMessage);
        if (nextUnlockImageBackground != null)
            nextUnlockImageBackground.Sprite = unlockables?.IsItemUnlocked() == true ? nextUnlockImageBackgroundOn : nextUnlockImageBackgroundOff;
        if (rayBackground != null) rayBackground.Enabled = Player.player?.isLevelFinished ?? false;
        EndPanelShown = true;
        // A finger that went down just before the panel showed, and that no button took, is a
        // press on its button: released over it, it clicks as a press that began there would.
        if (restartButton != null && Time.GameTime - lastPressAt <= EARLY_PRESS_SECONDS)
            GameHost.Current.FindSystem<UiSystem>()?.AdoptPress(restartButton);
    }

    /// <summary>
    /// The end panel's unlock message in the chosen language. Looked up when composed, so the one
    /// way of composing it serves every run.
    /// </summary>
    public static readonly Func<string> NextUnlockMessage = () => UnlockablesManager.unlockablesManager?.GetEndGamePanelMessage() ?? "";

    public void OnRestartButtonClick() => SceneManager.LoadScene(SceneManager.ActiveScene.Name);

    public void StartNewScoreIncrease(int amount)
    {
        if (newScoreIncrease != null) StartRoutine(ScoreIncreaseIE.Take(newScoreIncrease.GameObject, amount, null));
    }

    public void StartNewScoreIncrease(int amount, Vector3 startPosition)
    {
        if (newScoreIncrease != null) StartRoutine(ScoreIncreaseIE.Take(newScoreIncrease.GameObject, amount, startPosition));
    }

    /// <summary>
    /// The routine of one floating text: a copy of the template that sinks and fades over one
    /// second, then is destroyed. Written out by hand so that a finished one can serve the next
    /// text: a run floats one for every coin, and the host keeps the finished ones for the next.
    /// </summary>
    private sealed class ScoreIncreaseIE : IEnumerator
    {
        private GameObject? template;
        private int amount;
        private Vector3? startPosition;
        private GameObject? copy;
        private Label? label;
        private RectTransform? rect;
        private Color color;
        private float t;
        private bool running;

        private sealed class Spares : Stack<ScoreIncreaseIE>;

        public static ScoreIncreaseIE Take(GameObject template, int amount, Vector3? startPosition)
        {
            var spares = HostLocal<Spares>.Value;
            var routine = spares != null && spares.Count > 0 ? spares.Pop() : new ScoreIncreaseIE();
            routine.template = template;
            routine.amount = amount;
            routine.startPosition = startPosition;
            routine.running = false;
            return routine;
        }

        public object? Current => null;

        public bool MoveNext()
        {
            if (!running)
            {
                running = true;
                var parent = template!.Transform.Parent;
                copy = GameObject.Instantiate(template, parent);
                copy.SetActive(true);
                label = copy.GetComponent<Label>()!;
                color = label.Color;
                label.Text = NumberTexts.Plus(amount);
                rect = copy.RectTransform!;
                if (startPosition is { } p) rect.AnchoredPosition = new Vector3(p.X, p.Y, 0f);
                t = 0f;
            }
            else t += Time.DeltaTime;
            if (t < 1f)
            {
                float dt = Time.DeltaTime;
                if (startPosition != null)
                {
                    label!.Color = color.WithAlpha(1f - t);
                    rect!.AnchoredPosition += new Vector3(0f, -300f * dt, 0f);
                }
                else
                {
                    label!.Color = color.WithAlpha((1f - t) * 0.8f);
                    copy!.Transform.Position += new Vector3(0f, -40f * dt, 0f);
                }
                return true;
            }
            GameObject.Destroy(copy);
            GiveBack();
            return false;
        }

        // Finished: nothing of the text it floated is kept, and the host has it for the next one.
        private void GiveBack()
        {
            template = copy = null;
            label = null;
            rect = null;
            var spares = HostLocal<Spares>.Value ??= new Spares();
            spares.Push(this);
        }

        public void Reset() => throw new NotSupportedException();
    }
}
