using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Tweening;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Court;
using Tarvelock.Games.Localization;

namespace Tarvelock.Games.CourtUI;

/// <summary>
/// The court's screens: references to every element, the running totals, and the short tweens that
/// slide the panels in and out. It keeps no game state: the court controller decides when a panel
/// comes or goes and writes most texts itself. This file holds the set-up, the measuring and the
/// audience panels; <c>UIManager.Screens.cs</c> the pop-ups, the day-end summary and game over.
/// </summary>
public sealed partial class UIManager : Component
{
    public static UIManager? instance { get => HostLocal<UIManager>.Value; set => HostLocal<UIManager>.Value = value; }

    public Label? populationTotalText;
    public Label? happinessTotalText;
    public Label? goldTotalText;
    /// <summary>Parent of the statistic pop-ups.</summary>
    public GameObject? statsChangeHolderPanel;
    /// <summary>The character panel: the petitioner's name and line.</summary>
    public GameObject? characterEvent;
    public Label? characterName;
    public Label? characterLine;
    /// <summary>Layout element; no operation uses it.</summary>
    public GameObject? prompt;
    /// <summary>The answer panel at the bottom of the screen.</summary>
    public GameObject? answerPanel;
    public GameObject? answerYes;
    public GameObject? answerNo;
    /// <summary>The next button, for the second part of a line.</summary>
    public Button? answerContinueButton;
    /// <summary>The event modal, on which the day's announcements are shown.</summary>
    public GameObject? eventModal;
    /// <summary>Layout element; no operation uses it.</summary>
    public Image? eventModalImage;
    public Label? eventModalText;
    public Button? eventModalButton;
    /// <summary>The confirm button's caption; no operation uses it.</summary>
    public Label? eventModalButtonText;
    /// <summary>The day-end summary panel.</summary>
    public GameObject? dayEndPanel;
    public Label? dayXCompleteText1;
    public Label? dayXCompleteText2;
    public Image? dayEndPopulationIcon;
    public Image? dayEndHappinesIcon;
    public Image? dayEndGoldIcon;
    public Label? dayEndPopulationSumText;
    public Label? dayEndHappinesSumText;
    public Label? dayEndGoldSumText;
    public Image? dayEndCityIcon;
    public Label? dayEndCityGrowingText;
    public Button? dayEndContinueButton;
    /// <summary>Layout element; no operation uses it.</summary>
    public GameObject? settingsIcon;
    public GameObject? gameOverPanel;
    public Button? gameOverRestart;
    /// <summary>One message per cause of loss: happiness 0, population 1, gold 2.</summary>
    public Label[] lossTexts = Array.Empty<Label>();
    public Label? pressSpaceTip;

    private float screenWidth;
    private float screenHeight;
    private Vector3 offScreenLeftPosition;
    private Vector3 offScreenRightPosition;
    private Vector3 offScreenTopPosition;
    private Vector3 offScreenBottomPosition;
    private Vector3 centerPosition;

    // Panel movements, seconds.
    private const float CharacterPanelInTime = 0.25f;
    private const float CharacterPanelOutTime = 0.5f;
    private const float AnswerPanelTime = 0.5f;
    private const float ButtonTime = 0.25f;
    private const float ModalTime = 1f;
    /// <summary>The answer panel is shown 22 units left of its anchor.</summary>
    private const float AnswerPanelX = -22f;

    internal Vector3 OffScreenLeftPosition => offScreenLeftPosition;
    internal Vector3 OffScreenRightPosition => offScreenRightPosition;
    internal Vector3 OffScreenTopPosition => offScreenTopPosition;
    internal Vector3 OffScreenBottomPosition => offScreenBottomPosition;
    internal Vector3 CenterPosition => centerPosition;
    internal Vector2 ScreenSize => new(screenWidth, screenHeight);

    // The positions are computed when the component is created, so the court controller's first
    // run, which moves every panel out, finds them whichever component starts first.
    protected override void Awake()
    {
        instance = this;
        screenWidth = Screen.Width;
        screenHeight = Screen.Height;
        centerPosition = Vector3.Zero;
        offScreenLeftPosition = new Vector3(-screenWidth, 0f, 0f);
        offScreenRightPosition = new Vector3(screenWidth, 0f, 0f);
        offScreenTopPosition = new Vector3(0f, screenHeight, 0f);
        offScreenBottomPosition = new Vector3(0f, -screenHeight, 0f);
        CacheScreenHandlers();
    }

    protected override void OnEnable() => instance = this;

    protected override void OnDisable()
    {
        if (instance == this) instance = null;
    }

    // ---- totals ----

    /// <summary>The totals show the court controller's population, happiness and gold.</summary>
    public void UpdateTotalScore()
    {
        var court = GameController.instance;
        if (court == null) return;
        populationTotalText!.Text = NumberTexts.Of(court.population);
        happinessTotalText!.Text = NumberTexts.Of(court.happiness);
        goldTotalText!.Text = NumberTexts.Of(court.gold);
    }

    // ---- audience panels ----

    public void CharacterPanelOn() => Tween.MoveAnchoredX(Rect(characterEvent), 0f, CharacterPanelInTime);

    /// <summary>Out to the right, by one and a half times the panel's own width.</summary>
    public void CharacterPanelOff() =>
        Tween.MoveAnchoredX(Rect(characterEvent), 1.5f * WidthOfElement(characterEvent).X, CharacterPanelOutTime);

    public void AnswerPanelOn() => Tween.MoveAnchored(Rect(answerPanel), new Vector3(AnswerPanelX, 0f, 0f), AnswerPanelTime);

    /// <summary>Down by its own height; the answer buttons and the next button go down with it.</summary>
    public void AnswerPanelOff()
    {
        float h = HeightOfElement(answerPanel).Y;
        Tween.MoveAnchored(Rect(answerPanel), new Vector3(AnswerPanelX, -h, 0f), AnswerPanelTime);
        AnswerButtonsOff();
        NextButtonOff();
    }

    public void AnswerButtonsOn()
    {
        float yes = HalfHeightOfElement(answerYes).Y;
        float no = HalfHeightOfElement(answerNo).Y;
        Tween.MoveLocalY(answerYes!.Transform, yes, ButtonTime);
        Tween.MoveLocalY(answerNo!.Transform, no, ButtonTime);
    }

    public void AnswerButtonsOff()
    {
        float yes = HalfHeightOfElement(answerYes).Y;
        float no = HalfHeightOfElement(answerNo).Y;
        Tween.MoveLocalY(answerYes!.Transform, -yes, ButtonTime);
        Tween.MoveLocalY(answerNo!.Transform, -no, ButtonTime);
    }

    public void NextButtonOn()
    {
        var next = answerContinueButton!.GameObject;
        Tween.MoveLocalY(next.Transform, HalfHeightOfElement(next).Y, ButtonTime);
    }

    /// <summary>Down by the button's full height (not half).</summary>
    public void NextButtonOff()
    {
        var next = answerContinueButton!.GameObject;
        Tween.MoveLocalY(next.Transform, -HeightOfElement(next).Y, ButtonTime);
    }

    public void ModalPanelOn() => Tween.MoveAnchored(Rect(eventModal), centerPosition, ModalTime).SetEase(Ease.InExpo);

    /// <summary>Up to the screen's height in pixels plus three times the modal's height.</summary>
    public void ModalPanelOff()
    {
        var to = offScreenTopPosition + 3f * HeightOfElement(eventModal);
        Tween.MoveAnchored(Rect(eventModal), to, ModalTime).SetEase(Ease.InExpo);
    }

    // ---- measuring ----

    public Vector3 WidthOfElement(GameObject? element) => new(Rect(element).RectWidth, 0f, 0f);

    public Vector3 HeightOfElement(GameObject? element) => new(0f, Rect(element).RectHeight, 0f);

    public Vector3 HalfHeightOfElement(GameObject? element) => new(0f, 0.5f * Rect(element).RectHeight, 0f);

    private static RectTransform Rect(GameObject? element) =>
        element?.RectTransform ?? throw new InvalidOperationException($"'{element?.Name ?? "(none)"}' is not a user-interface element.");

    private static RectTransform Rect(Component component) => Rect(component.GameObject);
}
