/*
 * Builds the court's screens in code and stores the parts the game works with in a UIManager.
 * BuildScreens makes the canvas and the manager, then runs one builder per screen; each hangs its
 * elements under the canvas root and fills its own ui fields. The first-time pieces and the pause
 * panel come last because they read those fields. The moving panels are built out of view, and
 * some of their parts are inactive besides. Total, AnswerButton and SummaryRow make the repeated
 * groups. StatsPopUpTemplate stands apart: it returns a template from which the pop-ups are made.
 */
using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Court;
using Tarvelock.Games.CourtUI;
using Tarvelock.Games.Localization;
using Tarvelock.Games.Scenes.Art;
using Tarvelock.Games.Scenes.CourtArt;
using Tarvelock.Games.Title;
using static Tarvelock.Engine.UI.UiBuilder;
using static Tarvelock.Games.Scenes.Art.UiKit;

namespace Tarvelock.Games.Scenes;

/// <summary>
/// The court's screens on a portrait canvas (1080 × 1920 reference units): the kingdom's totals on
/// a plum bar across the top, the pop-up column at the left of the throne room, the character
/// panel (a parchment with the speaker's name on a ribbon) over the answer panel's big yes and no
/// buttons, the proclamation scroll for announcements, the day-end summary board and the
/// game-over screen, the last three dropping in from above. Every panel starts where the court's
/// start-up sends it, out of view; sizes and places are the ones the panels' movements measure.
/// Pictures come from <see cref="CourtSprites"/>.
/// </summary>
public static partial class CourtScene
{
    // Sizes of the moving panels, canvas units.
    internal static readonly Vector2 CharacterPanelSize = new(1000f, 400f);
    /// <summary>
    /// The height is also the starting depth: BuildAnswerPanel sets the panel at y -280 with its
    /// pivot at the bottom. Raised to 0, it would end 20 units below the character panel at 300.
    /// </summary>
    internal static readonly Vector2 AnswerPanelSize = new(1040f, 280f);
    internal static readonly Vector2 AnswerButtonSize = new(430f, 260f);
    /// <summary>
    /// Centred between the answers, the button reaches from x -180 to 180, while the answers' inner
    /// edges are at -55 and 55, so it would overlap both if all three stood at the same height.
    /// </summary>
    internal static readonly Vector2 NextButtonSize = new(360f, 260f);
    internal static readonly Vector2 ModalSize = new(900f, 760f);
    internal static readonly Vector2 DayEndSize = new(940f, 1320f);
    internal static readonly Vector2 GameOverSize = new(900f, 1180f);
    /// <summary>
    /// The width doubles as the starting offset: BuildDayEnd places the button at x -440, and its x
    /// has to become 0 for it to stand in the middle of the board.
    /// </summary>
    internal static readonly Vector2 ContinueSize = new(440f, 150f);

    /// <summary>The character panel stands this far above the bottom, over the answer panel.</summary>
    internal const float CharacterPanelY = 300f;

    /// <summary>The loss messages' texts, by cause: happiness, population, gold.</summary>
    internal static readonly int[] LossMessageIds = [TextIds.LOSS_HAPPINESS, TextIds.LOSS_POPULATION, TextIds.LOSS_GOLD];

    /// <summary>
    /// Cream, Ink and Outline are shared with the first-time pieces, so a change here recolours
    /// those too. Ink is for text on parchment and the scroll, Cream for text on dark plates and
    /// coloured buttons.
    /// </summary>
    private static readonly Color Cream = Palette.Light;
    private static readonly Color Ink = Palette.Ink;
    private static readonly Color Outline = new(0.16f, 0.06f, 0.12f, 0.9f);

    /// <summary>Builds the screen's canvas with its <see cref="UIManager"/>, every field configured, the restart bound to the court.</summary>
    private static UIManager BuildScreens(GameController court)
    {
        var canvasObject = new GameObject("CourtCanvas", rect: true);
        canvasObject.AddComponent<Canvas>();
        var ui = canvasObject.AddComponent<UIManager>();
        var root = canvasObject.Transform;
        float screenHeight = Screen.Height;

        // The order matters twice: later children are drawn over earlier ones, and
        // BuildFirstTimePieces needs the character panel, the next button and the game-over panel
        // to exist.
        BuildTotals(ui, root);
        var holder = Element("StatsChangeHolder", root, new Vector2(0f, 0.5f), new Vector2(150f, 330f), new Vector2(240f, 640f));
        ui.statsChangeHolderPanel = holder;
        BuildCharacterPanel(ui, root);
        BuildAnswerPanel(ui, root);
        BuildModal(ui, root, screenHeight);
        BuildDayEnd(ui, root, screenHeight);
        BuildGameOver(ui, root, screenHeight, court);
        BuildFirstTimePieces(ui, root, screenHeight);
        // BuildTotals put the Button on the gear object itself, so it is looked up there; before
        // that call settingsIcon would not be set.
        PausePanel.Attach(ui.settingsIcon!.GetComponent<Button>(), PauseOptions.Court);
        return ui;
    }

    /// <summary>Keeps <paramref name="label"/> showing the text <paramref name="textID"/> in the chosen language.</summary>
    private static Label Localized(Label label, int textID, bool upperCase = false)
    {
        LocalizedText.Bind(label, textID, upperCase);
        return label;
    }

    /// <summary>
    /// The pivot at the top edge makes the y of -28 the gap above the bar. The totals at -335, 0
    /// and 335 are 310 wide, so 25 units separate them and the outer ones end at 490, inside the
    /// bar's half width of 510.
    /// </summary>
    private static void BuildTotals(UIManager ui, Transform root)
    {
        var bar = Element("Totals", root, new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(1020f, 150f), pivot: new Vector2(0.5f, 1f));
        Panel(bar, CourtSprites.Bar());
        ui.populationTotalText = Total(bar.Transform, "Population", -335f, CourtSprites.Population(128));
        ui.happinessTotalText = Total(bar.Transform, "Happiness", 0f, CourtSprites.Happiness(128));
        ui.goldTotalText = Total(bar.Transform, "Gold", 335f, CourtSprites.Wealth(128));

        var gear = Element("SettingsIcon", root, new Vector2(1f, 1f), new Vector2(-76f, -250f), new Vector2(96f, 96f));
        var disc = Element("Disc", gear.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 96f));
        var discImage = Panel(disc, CourtSprites.Disc(96, Palette.PlumDark with { A = 0.75f }, 4f, Palette.FrameGold));
        var cog = Element("Cog", gear.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64f, 64f));
        Decoration(cog, CourtSprites.EngineIcon(SpriteFactory.Gear, 128, Cream));
        // The gear opens the pause panel; the disc takes the press, so the throne room beneath does not.
        var button = gear.AddComponent<Button>();
        Press(button, discImage);
        ui.settingsIcon = gear;
    }

    /// <summary>
    /// Within the 310-wide slot the icon covers 14 to 110 from the left and the number 125 to 305.
    /// The glow is 150 high in a slot of 112, so it spills over the slot's edges, and it is created
    /// first to lie behind the icon. The returned label reads 0 until it is written.
    /// </summary>
    private static Label Total(Transform bar, string name, float x, Sprite icon)
    {
        var group = Element(SceneNames.Join(name, "Total"), bar, new Vector2(0.5f, 0.5f), new Vector2(x, 2f), new Vector2(310f, 112f));
        Panel(group, CourtSprites.Slot());
        var glow = Element(SceneNames.Join(name, "Glow"), group.Transform, new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(150f, 150f));
        Decoration(glow, UiSprites.Glow(64, Color.White with { A = 0.22f }));
        var image = Element(SceneNames.Join(name, "Icon"), group.Transform, new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(96f, 96f));
        Decoration(image, icon);
        var text = Element(SceneNames.Join(name, "Text"), group.Transform, new Vector2(0f, 0.5f), new Vector2(215f, 0f), new Vector2(180f, 100f));
        var label = AddLabel(text, "0", 62f, Cream, TextAlignment.MiddleCenter, bold: true);
        label.ShadowColor = Outline;
        return label;
    }

    /// <summary>
    /// The panel waits at the right: its centre is 1500 units from the middle, so its left edge is
    /// at 1000, beyond the canvas's half width of 540. The pivot at the bottom makes
    /// CharacterPanelY the height of its lower edge.
    /// </summary>
    private static void BuildCharacterPanel(UIManager ui, Transform root)
    {
        var panel = Element("CharacterEvent", root, new Vector2(0.5f, 0f), new Vector2(1.5f * CharacterPanelSize.X, CharacterPanelY),
            CharacterPanelSize, pivot: new Vector2(0.5f, 0f));
        Panel(panel, CourtSprites.ParchmentPanel());
        ui.characterEvent = panel;

        // A quill in the corner: the petition is being written down.
        var quill = Element("Prompt", panel.Transform, new Vector2(1f, 1f), new Vector2(-70f, -8f), new Vector2(110f, 110f));
        Decoration(quill, CourtSprites.Quill(128));
        ui.prompt = quill;

        // The plate straddles the panel's top edge: centred 4 units above it and 96 high, it rises
        // 52 units over the parchment and covers 44 of it.
        var plate = Element("NamePlate", panel.Transform, new Vector2(0f, 1f), new Vector2(310f, 4f), new Vector2(580f, 96f));
        Panel(plate, CourtSprites.NamePlate());
        var name = Element("CharacterName", plate.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(480f, 80f));
        ui.characterName = AddLabel(name, "", 42f, Palette.FrameGold, TextAlignment.MiddleCenter, bold: true);
        ui.characterName.Wrap = false;
        ui.characterName.ShadowColor = Outline;
        ui.characterName.ShadowOffset = new Vector2(2f, -3f);

        var line = Element("CharacterLine", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -28f), new Vector2(880f, 280f));
        ui.characterLine = AddLabel(line, "", 46f, Ink, TextAlignment.TopLeft);
        ui.characterLine.LineSpacing = 1.22f;

        // This place and look do not last, as RestyleTapHint sets them anew when the first-time
        // pieces are built; the text binding made here stays.
        var tip = Element("PressSpaceTip", panel.Transform, new Vector2(1f, 0f), new Vector2(-180f, 34f), new Vector2(300f, 44f));
        ui.pressSpaceTip = Localized(AddLabel(tip, "", 30f, Palette.InkSoft with { A = 0.8f }, TextAlignment.MiddleRight), TextIds.TAP_TO_CONTINUE);
    }

    /// <summary>
    /// The pivot at the bottom and a y of -280 put the panel's upper edge exactly at the screen's
    /// lower edge. The answers and the next button hang below the panel's foot, so raising the
    /// panel to 0 still leaves them out of view until they are raised themselves.
    /// </summary>
    private static void BuildAnswerPanel(UIManager ui, Transform root)
    {
        var panel = Element("AnswerPanel", root, new Vector2(0.5f, 0f), new Vector2(-22f, -AnswerPanelSize.Y), AnswerPanelSize,
            pivot: new Vector2(0.5f, 0f));
        ui.answerPanel = panel;
        ui.answerYes = AnswerButton(panel.Transform, "AnswerYes", -270f, TextIds.YES, CourtSprites.EngineIcon(SpriteFactory.Check, 128, Cream), Palette.Yes, Palette.YesDark);
        ui.answerNo = AnswerButton(panel.Transform, "AnswerNo", 270f, TextIds.NO, CourtSprites.EngineIcon(SpriteFactory.Cross, 128, Cream), Palette.No, Palette.NoDark);

        // Starts at -260, twice as deep as the answers at -130, so its upper edge is still 130
        // units below the panel's foot.
        var next = Element("AnswerContinueButton", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0f, -NextButtonSize.Y), NextButtonSize);
        var face = Element("Face", next.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(NextButtonSize.X, 180f));
        var faceImage = Panel(face, UiSprites.Button(Palette.Next, Palette.NextDark));
        var caption = Element("Caption", face.Transform, new Vector2(0.5f, 0.5f), new Vector2(-40f, 4f), new Vector2(200f, 100f));
        // One line whatever the language: a longer word runs under the arrow's margin rather than breaking.
        Caption(Localized(AddLabel(caption, "", 58f, Cream, TextAlignment.MiddleCenter, bold: true), TextIds.NEXT)).Wrap = false;
        var arrow = Element("Arrow", face.Transform, new Vector2(0.5f, 0.5f), new Vector2(100f, 4f), new Vector2(84f, 84f));
        Decoration(arrow, CourtSprites.EngineIcon(SpriteFactory.Arrow, 128, Cream));
        var button = next.AddComponent<Button>();
        Press(button, faceImage);
        ui.answerContinueButton = button;
    }

    /// <summary>An answer object: its face sits in the top of its rectangle, so raised by half its height it stands clear of the edge.</summary>
    private static GameObject AnswerButton(Transform panel, string name, float x, int captionID, Sprite icon, Color color, Color lip)
    {
        // The object gets no Button component here, unlike the next button; ui.answerYes and
        // ui.answerNo hold the GameObject itself.
        var button = Element(name, panel, new Vector2(0.5f, 0f), new Vector2(x, -0.5f * AnswerButtonSize.Y), AnswerButtonSize);
        // The face covers 10 to 190 of the 260 units below the top and leaves the lowest 70 empty,
        // the same layout as the next button's.
        var face = Element("Face", button.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(AnswerButtonSize.X, 180f));
        Panel(face, UiSprites.Button(color, lip));
        var mark = Element("Icon", face.Transform, new Vector2(0.5f, 0.5f), new Vector2(-105f, 4f), new Vector2(96f, 96f));
        Decoration(mark, icon);
        var text = Element("Caption", face.Transform, new Vector2(0.5f, 0.5f), new Vector2(50f, 4f), new Vector2(220f, 110f));
        Caption(Localized(AddLabel(text, "", 70f, Cream, TextAlignment.MiddleCenter, bold: true), captionID));
        return button;
    }

    /// <summary>
    /// On a 1920-high screen the scroll's centre waits 1920 + 3 x 760 = 4200 units above the
    /// middle, well past the upper edge at 960.
    /// </summary>
    private static void BuildModal(UIManager ui, Transform root, float screenHeight)
    {
        var modal = Element("EventModal", root, new Vector2(0.5f, 0.5f), new Vector2(0f, screenHeight + 3f * ModalSize.Y), ModalSize);
        Panel(modal, CourtSprites.Scroll());
        ui.eventModal = modal;

        var ribbon = Element("Banner", modal.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -92f), new Vector2(640f, 104f));
        Panel(ribbon, CourtSprites.NamePlate());
        var title = Element("Title", ribbon.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(520f, 90f));
        var heading = Localized(AddLabel(title, "", 48f, Palette.FrameGold, TextAlignment.MiddleCenter, bold: true), TextIds.PROCLAMATION_TITLE);
        heading.ShadowColor = Outline;

        var seal = Element("EventModalImage", modal.Transform, new Vector2(1f, 0f), new Vector2(-120f, 180f), new Vector2(140f, 140f));
        ui.eventModalImage = Decoration(seal, CourtSprites.WaxSeal(128));
        seal.Transform.LocalEulerAngles = new Vector3(0f, 0f, -12f);

        var text = Element("EventModalText", modal.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(720f, 320f));
        ui.eventModalText = AddLabel(text, "", 46f, Ink, TextAlignment.MiddleCenter);
        ui.eventModalText.LineSpacing = 1.22f;

        // Set 40 units to the left to leave room for the wax seal: the button ends 160 right of
        // the middle, and the untilted seal begins at 260.
        var button = Element("EventModalButton", modal.Transform, new Vector2(0.5f, 0f), new Vector2(-40f, 130f), new Vector2(400f, 130f));
        var image = Panel(button, UiSprites.Button(Palette.Confirm, Palette.ConfirmDark));
        ui.eventModalButton = button.AddComponent<Button>();
        Press(ui.eventModalButton, image);
        var caption = Element("EventModalButtonText", button.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(380f, 120f));
        ui.eventModalButtonText = Caption(Localized(AddLabel(caption, "", 56f, Cream, TextAlignment.MiddleCenter, bold: true), TextIds.SO_BE_IT));
    }

    /// <summary>
    /// On a 1920-high screen the board waits 1920 + 1.5 x 1320 = 3900 units above the middle. The
    /// rows, the city, the verdict and the continue button wait separately, inactive and off to the
    /// left, so besides the board's own move each has to be activated and brought to its x.
    /// </summary>
    private static void BuildDayEnd(UIManager ui, Transform root, float screenHeight)
    {
        var panel = Element("DayEndPanel", root, new Vector2(0.5f, 0.5f), new Vector2(0f, screenHeight + 1.5f * DayEndSize.Y), DayEndSize);
        Panel(panel, CourtSprites.RoyalPanel());
        ui.dayEndPanel = panel;

        var glow = Element("CrestGlow", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(300f, 300f));
        Decoration(glow, UiSprites.Glow(96, Palette.FrameGold with { A = 0.5f }));
        var crest = Element("Crest", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(170f, 170f));
        Decoration(crest, CourtSprites.Crown(160));
        // The second heading is the first one's shadow.
        var shadow = Element("DayXCompleteText2", panel.Transform, new Vector2(0.5f, 1f), new Vector2(5f, -297f), new Vector2(860f, 120f));
        // Both labels have to be given the same text, or the shadow shows other words than the
        // heading. This one is made first so that it lies beneath, 5 units to the right and 7
        // down.
        ui.dayXCompleteText2 = AddLabel(shadow, "", 80f, new Color(0.08f, 0.02f, 0.06f, 0.85f), TextAlignment.MiddleCenter, bold: true);
        var heading = Element("DayXCompleteText1", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -290f), new Vector2(860f, 120f));
        ui.dayXCompleteText1 = AddLabel(heading, "", 80f, Palette.FrameGold, TextAlignment.MiddleCenter, bold: true);
        // A longer heading (another language) stays on one line across the board's whole width.
        ui.dayXCompleteText1.Wrap = false;
        // The shadow needs the same setting, or a long heading would stay on one line over a
        // shadow broken into two.
        ui.dayXCompleteText2.Wrap = false;

        // The ledger reaches from 280 down to -400, which holds the three rows at 190, 65 and -60,
        // the city at -200 and the verdict at -330, whose box ends at -380.
        var ledger = Element("Ledger", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(820f, 680f));
        Panel(ledger, CourtSprites.Slot());

        (ui.dayEndPopulationIcon, ui.dayEndPopulationSumText) = SummaryRow(panel.Transform, "Population", 190f, CourtSprites.Population(128));
        (ui.dayEndHappinesIcon, ui.dayEndHappinesSumText) = SummaryRow(panel.Transform, "Happines", 65f, CourtSprites.Happiness(128));
        (ui.dayEndGoldIcon, ui.dayEndGoldSumText) = SummaryRow(panel.Transform, "Gold", -60f, CourtSprites.Wealth(128));

        // An x of -500 is 30 units outside the board's left edge (half of 940 is 470), so an
        // active icon would stick out there; it stays inactive until it is wanted.
        var city = Element("DayEndCityIcon", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(-500f, -200f), new Vector2(160f, 160f));
        ui.dayEndCityIcon = Decoration(city, CourtSprites.City(160));
        city.SetActive(false);
        var verdict = Element("DayEndCityGrowingText", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(-500f, -330f), new Vector2(780f, 100f));
        ui.dayEndCityGrowingText = AddLabel(verdict, "", 46f, Cream, TextAlignment.MiddleCenter, bold: true);
        ui.dayEndCityGrowingText.ShadowColor = Outline;
        verdict.SetActive(false);

        var button = Element("DayEndContinueButton", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(-ContinueSize.X, -520f), ContinueSize);
        var image = Panel(button, UiSprites.Button(Palette.Yes, Palette.YesDark));
        ui.dayEndContinueButton = button.AddComponent<Button>();
        Press(ui.dayEndContinueButton, image);
        var caption = Element("Caption", button.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(420f, 130f));
        Caption(Localized(AddLabel(caption, "", 60f, Cream, TextAlignment.MiddleCenter, bold: true), TextIds.CONTINUE));
        button.SetActive(false);
    }

    /// <summary>
    /// Builds one line of the ledger as two separate elements, so that icon and sum can be shown
    /// and moved one by one. Both wait inactive at x -500, and the caller stores the returned pair
    /// in its ui fields. The name goes into both objects' names.
    /// </summary>
    private static (Image Icon, Label Text) SummaryRow(Transform panel, string name, float y, Sprite sprite)
    {
        var icon = Element(SceneNames.Join(SceneNames.Join("DayEnd", name), "Icon"), panel, new Vector2(0.5f, 0.5f), new Vector2(-500f, y), new Vector2(112f, 112f));
        var image = Decoration(icon, sprite);
        icon.SetActive(false);
        var text = Element(SceneNames.Join(SceneNames.Join("DayEnd", name), "SumText"), panel, new Vector2(0.5f, 0.5f), new Vector2(-500f, y), new Vector2(560f, 110f));
        var label = AddLabel(text, "", 60f, Cream, TextAlignment.MiddleLeft, bold: true);
        // The court writes the sums in pure green and red; a dark edge keeps them readable on the board.
        label.OutlineColor = Outline;
        label.OutlineWidth = 3f;
        text.SetActive(false);
        return (image, label);
    }

    /// <summary>
    /// On a 1920-high screen the panel waits 1920 + 3 x 1180 = 5460 units above the middle. The
    /// court is passed in for the restart button alone.
    /// </summary>
    private static void BuildGameOver(UIManager ui, Transform root, float screenHeight, GameController court)
    {
        var panel = Element("GameOverPanel", root, new Vector2(0.5f, 0.5f), new Vector2(0f, screenHeight + 3f * GameOverSize.Y), GameOverSize);
        Panel(panel, CourtSprites.RoyalPanel());
        ui.gameOverPanel = panel;

        var crown = Element("FallenCrown", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(190f, 190f));
        Decoration(crown, CourtSprites.Crown(160, broken: true));
        var title = Element("Title", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -320f), new Vector2(840f, 120f));
        var heading = Localized(AddLabel(title, "", 70f, Palette.FrameGold, TextAlignment.MiddleCenter, bold: true), TextIds.GAME_OVER_TITLE, upperCase: true);
        heading.ShadowColor = Outline;

        var sheet = Element("Sheet", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(800f, 360f));
        Panel(sheet, CourtSprites.ParchmentPanel());
        // One label per cause, all on the same spot and inactive, so no more than one should be
        // active at a time. The index follows LossMessageIds: 0 happiness, 1 population, 2 gold.
        // The pop-up's icons use another order, with population first.
        var texts = new Label[LossMessageIds.Length];
        for (int i = 0; i < texts.Length; i++)
        {
            var text = Element(SceneNames.Numbered("LossText", i), panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(700f, 300f));
            texts[i] = Localized(AddLabel(text, "", 44f, Ink, TextAlignment.MiddleCenter), LossMessageIds[i]);
            texts[i].LineSpacing = 1.2f;
            text.SetActive(false);
        }
        ui.lossTexts = texts;

        var button = Element("GameOverRestart", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(460f, 150f));
        var image = Panel(button, UiSprites.Button(Palette.No, Palette.NoDark));
        ui.gameOverRestart = button.AddComponent<Button>();
        Press(ui.gameOverRestart, image);
        // The court's own method is the listener, so the court has to exist before the screens are
        // built. The other buttons made here get no listener in their builders and are passed on
        // through ui fields.
        ui.gameOverRestart.OnClick.AddListener(court.RestartGame);
        var caption = Element("Caption", button.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(440f, 130f));
        Caption(Localized(AddLabel(caption, "", 58f, Cream, TextAlignment.MiddleCenter, bold: true), TextIds.REIGN_AGAIN));
    }

    /// <summary>
    /// The statistic pop-up: a badge whose children are the population, happiness and gold icons
    /// (0, 1, 2) and, last, the number. It starts above its column and falls into its slot.
    /// </summary>
    internal static Template StatsPopUpTemplate()
    {
        // The pictures are looked up once for the template: a pop-up is made for every change of a
        // statistic, and looking them up by name would make their names anew each time.
        var badge = CourtSprites.Badge(96, 40, Palette.PlumDark with { A = 0.94f }, 5, Palette.FrameGold);
        (string Name, Sprite Sprite)[] icons =
            [("PopulationIcon", CourtSprites.Population(128)), ("HappinessIcon", CourtSprites.Happiness(128)), ("GoldIcon", CourtSprites.Wealth(128))];
        // The function runs on the object of a pop-up and reuses the pictures captured above. The
        // rect: true argument gives that object the RectTransform which the function's first line
        // relies on.
        return new Template("StatsChange", go =>
        {
            var rt = go.RectTransform!;
            rt.SizeDelta = new Vector2(210f, 130f);
            // The column is 640 high, so its upper edge is 320 above its middle; a pop-up 130 high
            // and centred at 420 has its lower edge at 355, clear of it.
            rt.AnchoredPosition = new Vector3(0f, 420f, 0f);
            Panel(go, badge);
            foreach (var (name, sprite) in icons)
            {
                // The three icons share one spot and nothing here hides any of them, so whoever
                // makes a pop-up has to leave just the right one visible, by child index. Adding
                // them before the number keeps indices 0 to 2 for them; a child put in earlier
                // would shift them all.
                var icon = Element(name, go.Transform, new Vector2(0.5f, 0.5f), new Vector2(-52f, 0f), new Vector2(86f, 86f));
                Decoration(icon, sprite);
            }
            var number = Element("Number", go.Transform, new Vector2(0.5f, 0.5f), new Vector2(42f, 2f), new Vector2(120f, 100f));
            var label = AddLabel(number, "", 58f, Color.White, TextAlignment.MiddleCenter, bold: true);
            label.OutlineColor = new Color(0.08f, 0.03f, 0.05f);
            label.OutlineWidth = 3.5f;
        }, rect: true);
    }
}
