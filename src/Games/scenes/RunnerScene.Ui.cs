/*
 * Builds the runner's screen in code and wires it to the CanvasMenu that drives it during play.
 * BuildScreen makes the canvas and the menu first, then runs the section builders from back to
 * front; those given the menu store the labels, images and objects it needs in its fields.
 * ScreenSprites is one lazily made set shared by the screens of successive runs, while the game
 * objects are built anew with the scene. Small components add behaviour: EndPanelTitle words the
 * end panel from the player's state, TutorialOnDemand fills a hidden tutorial at its first
 * showing, and FinishFlash lights the flash image.
 */
using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Boot;
using Tarvelock.Games.Localization;
using Tarvelock.Games.Runner;
using Tarvelock.Games.Scenes.Art;
using Tarvelock.Games.Scenes.RunnerArt;
using Tarvelock.Games.Title;
using static Tarvelock.Engine.UI.UiBuilder;

namespace Tarvelock.Games.Scenes;

/// <summary>
/// The runner's screen on the portrait canvas (1080 × 1920 reference units): the progress bar
/// across the top between the two level numbers, the score under it, the tutorial's sliding hand
/// at the bottom, a white flash, and the end panel (score, best score, the next unlock on its
/// badge, the rays of a finished level, the pulsing button).
/// </summary>
public static partial class RunnerScene
{
    /// <summary>The button's caption after a death, as the English table gives it.</summary>
    public const string RetryCaption = "Try again";

    /// <summary>
    /// Nearly opaque dark blue that keeps the light labels over the moving scene readable; the
    /// score, the tutorial's captions and the floating score share it.
    /// </summary>
    private static readonly Color Outline = new(0.08f, 0.12f, 0.22f, 0.9f);

    /// <summary>The screen's pictures, looked up once for every run's screen.</summary>
    private sealed class ScreenSprites
    {
        /// <summary>
        /// Square corners and plain white, so the image's own colour decides the result: clear
        /// white for the flash, translucent ink for the end panel's backdrop.
        /// </summary>
        public readonly Sprite White = SpriteFactory.RoundedRect(8, 8, 0f, Color.White);
        public readonly Sprite ProgressBack = SpriteFactory.Circle(64, RunnerPalette.Ink with { A = 0.35f });
        public readonly Sprite ProgressFill = SpriteFactory.Circle(64, RunnerPalette.Progress);
        /// <summary>
        /// White inside so that one sprite serves both level numbers, tinted with the progress
        /// colour for the current level and a pale blue for the next.
        /// </summary>
        public readonly Sprite LevelCircle = SpriteFactory.Circle(128, Color.White, 8f, RunnerPalette.Ink);
        public readonly Sprite TutorialTrack = SpriteFactory.Circle(32, Color.White with { A = 0.55f });
        public readonly Sprite GearDisc = SpriteFactory.Circle(104, RunnerPalette.Ink with { A = 0.55f }, 4f, Color.White);
        public readonly Sprite Gear = SpriteFactory.Gear(128, Color.White);
        public readonly Sprite Card = SpriteFactory.RoundedRect(128, 128, 48f, Color.White, 8f, RunnerPalette.Ink);
        public readonly Sprite Button = SpriteFactory.RoundedRect(128, 128, 56f, RunnerPalette.Button, 8f, RunnerPalette.ButtonLip);
    }

    /// <summary>
    /// The sprites are made together at the first read of Value, when the first screen is built,
    /// and then kept. Nothing here may be changed for one run's sake, since the next run's screen
    /// uses the same sprites.
    /// </summary>
    private static readonly Lazy<ScreenSprites> Screen = new(() => new ScreenSprites());

    // The floating "+N" template: anchored at the bottom-left so that an anchored position is a
    // canvas point. The same for every run's screen, so made once.
    private static readonly Template ScoreIncrease = new("ScoreIncrease", go =>
    {
        // Built with rect: true, so the RectTransform is there to be set. With both anchors at
        // zero, the position (700, 1600) means 700 units from the canvas's left edge and 1600 up
        // from its bottom, and a caller can move the label by writing a canvas point straight into
        // it.
        var rt = go.RectTransform!;
        rt.SetAnchor(Vector2.Zero);
        rt.SizeDelta = new Vector2(300f, 110f);
        rt.AnchoredPosition = new Vector3(700f, 1600f, 0f);
        var label = AddLabel(go, "+1", 78f, RunnerPalette.Gold, TextAlignment.MiddleCenter, bold: true);
        label.OutlineColor = Outline;
        label.OutlineWidth = 4f;
    }, rect: true);

    /// <summary>
    /// Builds the whole canvas and returns its menu with the fields filled in. The order of the
    /// calls is also the stacking order: the flash lies over the progress bar and tutorial, and the
    /// end panel over the flash.
    /// </summary>
    private static CanvasMenu BuildScreen()
    {
        var canvasObject = new GameObject("RunnerCanvas", rect: true);
        canvasObject.AddComponent<Canvas>();
        var menu = canvasObject.AddComponent<CanvasMenu>();
        var root = canvasObject.Transform;

        BuildProgress(menu, root);
        BuildTutorial(menu, root);

        // The zero size is no more than a start value, as Stretch then makes the element fill the
        // canvas. The image begins at alpha 0 and takes no presses, so it can stay active over the
        // game without being seen or catching the finger.
        var flash = Element("PerfectLandingFlash", root, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        flash.RectTransform!.Stretch();
        menu.perfectLandingFlash = AddImage(flash, Screen.Value.White, Color.White with { A = 0f }, ImageType.Sliced, raycastTarget: false);
        // FinishFlash raises the alpha of the very image the menu holds, so the two work on one
        // object: one lights it and the other fades it.
        flash.AddComponent<FinishFlash>().Flash = menu.perfectLandingFlash;

        // The copy is switched off at once so that a stray "+1" does not show before the first
        // score. The menu keeps the Label, through which it can also reach the object to show it.
        var increase = ScoreIncrease.Instantiate(root);
        increase.SetActive(false);
        menu.newScoreIncrease = increase.GetComponent<Label>();

        BuildEndPanel(menu, root);
        // Built last, after the end panel, so the gear lies over that panel's backdrop and can
        // still be pressed when the run has ended.
        BuildPauseGear(root);
        return menu;
    }

    /// <summary>
    /// Builds the bar, the two level circles on its ends and the score below, and gives the menu
    /// the parts that change during a run.
    /// </summary>
    private static void BuildProgress(CanvasMenu menu, Transform root)
    {
        var bar = Element("Progress", root, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(760f, 46f));
        AddImage(bar, Screen.Value.ProgressBack, Color.White, ImageType.Sliced, raycastTarget: false);
        // The fill leaves a 6 unit rim of the 760 × 46 bar: 6 + 748 + 6 = 760 across, and (46 −
        // 34) / 2 = 6 above and below. Its pivot is on the left edge, so scaling x from 0 to 1
        // grows it rightwards from the start; with a centred pivot it would spread both ways.
        var fill = Element("ProgressFill", bar.Transform, new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(748f, 34f), pivot: new Vector2(0f, 0.5f));
        AddImage(fill, Screen.Value.ProgressFill, Color.White, ImageType.Sliced, raycastTarget: false);
        // Scale x is the progress, 0 being an empty bar. The y scale stays 1 so the fill keeps its
        // height.
        fill.Transform.LocalScale = new Vector3(0f, 1f, 1f);
        menu.progressBarFrontTransform = fill.RectTransform;

        // The bar ends 380 units from its centre and the circles sit at 400 with a radius of 60,
        // so each covers the last 40 units of its end. The start circle's image is discarded,
        // while the end one goes to the menu.
        menu.currentLevelText = LevelCircle("CurrentLevel", "CurrentLevelText", bar.Transform, -400f, RunnerPalette.Progress, out _);
        menu.nextLevelText = LevelCircle("NextLevel", "NextLevelText", bar.Transform, 400f, new Color(0.8f, 0.84f, 0.92f), out var endCircle);
        menu.circleEndImage = endCircle;

        var score = Element("GameScore", root, new Vector2(0.5f, 1f), new Vector2(0f, -270f), new Vector2(500f, 130f));
        menu.gameScoreText = AddLabel(score, "0", 110f, Color.White, TextAlignment.MiddleCenter, bold: true);
        menu.gameScoreText.OutlineColor = Outline;
        menu.gameScoreText.OutlineWidth = 5f;
    }

    /// <summary>
    /// Makes one tinted disc with a number on it. The label is returned for the menu to write the
    /// level into, "1" being a start value, and the disc's image comes out through circle for a
    /// caller that wants to recolour it.
    /// </summary>
    private static Label LevelCircle(string name, string textName, Transform bar, float x, Color fill, out Image circle)
    {
        var go = Element(name, bar, new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(120f, 120f));
        circle = AddImage(go, Screen.Value.LevelCircle, fill, preserveAspect: true, raycastTarget: false);
        var text = Element(textName, go.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(120f, 100f));
        var label = AddLabel(text, "1", 58f, RunnerPalette.Ink, TextAlignment.MiddleCenter, bold: true);
        // Without wrapping, a long level number stays on one line and does not break inside the
        // circle.
        label.Wrap = false;
        return label;
    }

    /// <summary>
    /// Makes the tutorial's holder for the menu in either case, and its content now or later
    /// depending on the level. The menu can therefore switch tutorialGO on and off without knowing
    /// whether it has been filled.
    /// </summary>
    private static void BuildTutorial(CanvasMenu menu, Transform root)
    {
        // Below the runner's figure, which stands about a quarter of the way up the screen.
        var tutorial = Element("Tutorial", root, new Vector2(0.5f, 0f), new Vector2(0f, 225f), new Vector2(900f, 400f));
        menu.tutorialGO = tutorial;
        if (CanvasMenu.ShowsTutorial(LevelManager.GetCurrentLevelNumber()))
        {
            // Filled directly and without TutorialOnDemand, because adding that component as well
            // would build the track, hand and captions a second time.
            FillTutorial(tutorial);
            return;
        }
        // A level past the tutorial's never shows it: its hand and captions wait for a first showing.
        tutorial.SetActive(false);
        // Added after the holder is switched off, since Awake waits for the object to become
        // active. Swapping these two steps would build the content at once and lose the saving.
        tutorial.AddComponent<TutorialOnDemand>();
    }

    /// <summary>The tutorial's track, sliding hand and captions.</summary>
    internal static void FillTutorial(GameObject tutorial)
    {
        var track = Element("Track", tutorial.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(640f, 24f));
        AddImage(track, Screen.Value.TutorialTrack, Color.White, ImageType.Sliced, raycastTarget: false);
        // The 560 unit slider is centred on the 640 unit track, 40 short of it at either end.
        // TutorialMovement sits on the slider and the hand is its child, so the hand's path
        // follows the slider's size.
        var slider = Element("HandSlider", tutorial.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(560f, 190f));
        var movement = slider.AddComponent<TutorialMovement>();
        movement.movementCurve = Curves.EaseInOut01;
        var hand = Element("Hand", slider.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(190f, 190f));
        UiKit.Decoration(hand, RunnerSprites.Hand());
        var caption = Element("TutorialText", tutorial.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(900f, 90f));
        var label = AddLabel(caption, "", 62f, Color.White, TextAlignment.MiddleCenter, bold: true);
        // The label is made empty because the binding supplies the text in the chosen language; a
        // caption typed in here would not follow a change of language.
        LocalizedText.Bind(label, TextIds.RUNNER_TUTORIAL);
        label.OutlineColor = Outline;
        label.OutlineWidth = 4f;
        var tap = Element("TapToStart", tutorial.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(700f, 80f));
        var tapLabel = AddLabel(tap, "", 54f, RunnerPalette.Gold, TextAlignment.MiddleCenter, bold: true);
        LocalizedText.Bind(tapLabel, TextIds.TAP_TO_RUN);
        tapLabel.OutlineColor = Outline;
        tapLabel.OutlineWidth = 4f;
        tap.AddComponent<UIButtonScaleAnim>();
    }

    /// <summary>The gear at the top right that opens the shared pause panel (settings, back to the title screen).</summary>
    private static void BuildPauseGear(Transform root)
    {
        // Centred 80 units in from the right, the gear spans 28 to 132 units from that edge and
        // overlaps the next-level circle's columns. That circle ends 210 units below the top and
        // the gear starts at 285 − 52 = 233, so 23 units stay free between them.
        var gear = Element("SettingsIcon", root, new Vector2(1f, 1f), new Vector2(-80f, -285f), new Vector2(104f, 104f));
        var disc = Element("Disc", gear.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104f, 104f));
        var face = UiKit.Panel(disc, Screen.Value.GearDisc);
        var cog = Element("Cog", gear.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(68f, 68f));
        UiKit.Decoration(cog, Screen.Value.Gear);
        var button = gear.AddComponent<Button>();
        UiKit.Press(button, face);
        PausePanel.Attach(button, PauseOptions.Game);
    }

    /// <summary>
    /// Builds the panel while it is active and hides it as the last step. The menu receives the
    /// score labels, the unlock's picture and text, the badge sprites and the button, and fills
    /// them in when a run ends.
    /// </summary>
    private static void BuildEndPanel(CanvasMenu menu, Transform root)
    {
        var panel = Element("PanelEndGame", root, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        panel.RectTransform!.Stretch();
        AddImage(panel, Screen.Value.White, RunnerPalette.Ink with { A = 0.45f }, ImageType.Sliced);
        menu.panelEndGame = panel;

        var rays = Element("RayBackground", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 330f), new Vector2(1500f, 1500f));
        menu.rayBackground = UiKit.Decoration(rays, RunnerSprites.Rays());

        var card = Element("Card", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(860f, 1100f));
        UiKit.Panel(card, Screen.Value.Card);
        var title = Element("Title", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(780f, 110f));
        var titleLabel = AddLabel(title, "", 80f, RunnerPalette.Ink, TextAlignment.MiddleCenter, bold: true);
        // The panel's texts follow the language from the start: shown, the panel makes nothing for them.
        LocalizedText.Show(titleLabel, EndPanelTitle.Compose);
        panel.AddComponent<EndPanelTitle>().Title = titleLabel;

        // Score and best score stand in two columns centred at −200 and 200. At 340 wide they run
        // from −370 to −30 and from 30 to 370, which leaves 60 units between them and keeps both
        // inside the 860 unit card.
        var scoreCaption = Element("ScoreCaption", card.Transform, new Vector2(0.5f, 1f), new Vector2(-200f, -200f), new Vector2(340f, 60f));
        LocalizedText.Bind(AddLabel(scoreCaption, "", 44f, RunnerPalette.Ink with { A = 0.6f }, TextAlignment.MiddleCenter, bold: true), TextIds.SCORE, upperCase: true);
        var score = Element("Score", card.Transform, new Vector2(0.5f, 1f), new Vector2(-200f, -285f), new Vector2(340f, 120f));
        menu.scoreText = AddLabel(score, "0", 100f, RunnerPalette.GoldDark, TextAlignment.MiddleCenter, bold: true);
        var bestCaption = Element("BestCaption", card.Transform, new Vector2(0.5f, 1f), new Vector2(200f, -200f), new Vector2(340f, 60f));
        LocalizedText.Bind(AddLabel(bestCaption, "", 44f, RunnerPalette.Ink with { A = 0.6f }, TextAlignment.MiddleCenter, bold: true), TextIds.BEST, upperCase: true);
        var best = Element("BestScore", card.Transform, new Vector2(0.5f, 1f), new Vector2(200f, -285f), new Vector2(340f, 120f));
        menu.bestScoreText = AddLabel(best, "0", 100f, RunnerPalette.Ink, TextAlignment.MiddleCenter, bold: true);

        var badge = Element("NextUnlockBackground", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(340f, 340f));
        // The badge starts in its off look, and the menu gets both sprites so that it can swap
        // them without making new ones.
        menu.nextUnlockImageBackground = UiKit.Decoration(badge, RunnerSprites.Badge(false));
        menu.nextUnlockImageBackgroundOff = RunnerSprites.Badge(false);
        menu.nextUnlockImageBackgroundOn = RunnerSprites.Badge(true);
        var picture = Element("NextUnlockImage", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(190f, 190f));
        // No sprite yet: the picture depends on which unlock comes next, which the menu settles
        // later.
        menu.nextUnlockImage = UiKit.Decoration(picture, null);
        var message = Element("NextUnlockText", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(780f, 190f));
        menu.nextUnlockText = AddLabel(message, "", 54f, RunnerPalette.Ink, TextAlignment.MiddleCenter, bold: true);
        menu.nextUnlockText.LineSpacing = 1.0f;
        // Composed by a function rather than bound to a fixed text id, because the wording depends
        // on the state of the unlocks.
        LocalizedText.Show(menu.nextUnlockText, CanvasMenu.NextUnlockMessage);

        var buttonObject = Element("RestartButton", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(560f, 160f));
        var face = UiKit.Panel(buttonObject, Screen.Value.Button);
        var button = buttonObject.AddComponent<Button>();
        UiKit.Press(button, face);
        button.OnClick.AddListener(menu.OnRestartButtonClick);
        menu.restartButton = button;
        buttonObject.AddComponent<UIButtonScaleAnim>();
        var caption = Element("ButtonText", buttonObject.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(520f, 120f));
        menu.buttonText = AddLabel(caption, "", 66f, Color.White, TextAlignment.MiddleCenter, bold: true);
        // The retry caption is the starting text; the menu holds the label and can give it another
        // one.
        LocalizedText.Bind(menu.buttonText, TextIds.TRY_AGAIN);
        menu.buttonText.ShadowColor = RunnerPalette.ButtonLip;
        menu.buttonText.ShadowOffset = new Vector2(0f, -5f);
        // Hidden last, so that showing the panel later enables EndPanelTitle again and refreshes
        // the title.
        panel.SetActive(false);
    }
}

/// <summary>Names the end panel for the way the run ended, in the chosen language.</summary>
internal sealed class EndPanelTitle : Component
{
    /// <summary>
    /// Set by BuildEndPanel just after the component is added, so it may still be null the first
    /// time OnEnable runs.
    /// </summary>
    public Label? Title;

    /// <summary>The title for the way the current run ended.</summary>
    public static readonly Func<string> Compose = () => Texts.Get(Player.player?.isLevelFinished == true ? TextIds.LEVEL_COMPLETE : TextIds.OUCH);

    /// <summary>
    /// Runs again whenever the panel is shown and recomposes the title from the player's state at
    /// that moment. Compose gives the level-complete text when isLevelFinished is true, and the
    /// other text after a death or when there is no player, since null == true is false.
    /// </summary>
    protected override void OnEnable()
    {
        if (Title != null) LocalizedText.Show(Title, Compose);
    }
}

/// <summary>Makes the tutorial's content when it is first shown (in a level that does not show it at the start).</summary>
internal sealed class TutorialOnDemand : Component
{
    /// <summary>
    /// Awake runs once, at the holder's first activation, so hiding and showing the tutorial again
    /// does not build its content twice.
    /// </summary>
    protected override void Awake() => RunnerScene.FillTutorial(GameObject);
}

/// <summary>Flashes the screen white once as the runner passes the finish; the menu fades it.</summary>
internal sealed class FinishFlash : Component
{
    public Image? Flash;
    /// <summary>
    /// Set at the first flash. Without it, Update would put the alpha back to 0.7 in every frame
    /// after the finish and the menu's fade could not get anywhere.
    /// </summary>
    private bool done;

    /// <summary>
    /// Watches the player for the finish. The pattern also matches a null player, so nothing
    /// happens before the runner exists or once it is gone.
    /// </summary>
    protected override void Update()
    {
        if (done || Flash == null || Player.player is not { isLevelFinished: true }) return;
        done = true;
        Flash.Alpha = 0.7f;
    }
}
