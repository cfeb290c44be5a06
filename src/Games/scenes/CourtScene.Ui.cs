using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Court;
using Tarvelock.Games.CourtUI;

namespace Tarvelock.Games.Scenes;

/// <summary>
/// The court's screens on a portrait canvas (1080 × 1920 reference units): the totals across the
/// top, the pop-up column at the left of the throne room, the character panel and the answer panel
/// at the bottom, the event modal, the day-end summary and the game-over screen dropping in from
/// above. Every panel starts where the court's start-up sends it, out of view.
/// </summary>
public static partial class CourtScene
{
    private static readonly Color Ink = new(0.22f, 0.13f, 0.1f);
    private static readonly Color Parchment = new(0.97f, 0.91f, 0.78f);
    private static readonly Color Burgundy = new(0.36f, 0.1f, 0.16f, 0.94f);
    private static readonly Color Gold = new(0.95f, 0.76f, 0.3f);
    private static readonly Color Cream = new(1f, 0.97f, 0.9f);

    // Sizes of the moving panels, canvas units.
    internal static readonly Vector2 CharacterPanelSize = new(1000f, 400f);
    internal static readonly Vector2 AnswerPanelSize = new(1040f, 280f);
    internal static readonly Vector2 AnswerButtonSize = new(430f, 260f);
    internal static readonly Vector2 NextButtonSize = new(360f, 260f);
    internal static readonly Vector2 ModalSize = new(900f, 760f);
    internal static readonly Vector2 DayEndSize = new(940f, 1320f);
    internal static readonly Vector2 GameOverSize = new(900f, 1000f);
    internal static readonly Vector2 ContinueSize = new(440f, 150f);

    /// <summary>The character panel stands this far above the bottom, over the answer panel.</summary>
    internal const float CharacterPanelY = 300f;

    /// <summary>The loss messages, by cause: happiness, population, gold.</summary>
    internal static readonly string[] LossMessages =
    {
        "The people have lost all hope. They rise against the crown, and your reign is over.",
        "Your city stands empty. With no one left to rule, the crown is worth nothing.",
        "The treasury is empty. Unpaid, your guards open the gates to your enemies.",
    };

    private static void BuildScreens(GameController court)
    {
        var canvasObject = new GameObject("CourtCanvas", rect: true);
        canvasObject.AddComponent<Canvas>();
        var ui = canvasObject.AddComponent<UIManager>();
        var root = canvasObject.Transform;
        float screenHeight = Screen.Height;

        BuildTotals(ui, root);
        var holder = Element("StatsChangeHolder", root, new Vector2(0f, 0.5f), new Vector2(150f, 330f), new Vector2(240f, 640f));
        ui.statsChangeHolderPanel = holder;
        BuildCharacterPanel(ui, root);
        BuildAnswerPanel(ui, root);
        BuildModal(ui, root, screenHeight);
        BuildDayEnd(ui, root, screenHeight);
        BuildGameOver(ui, root, screenHeight, court);
    }

    private static void BuildTotals(UIManager ui, Transform root)
    {
        var bar = Element("Totals", root, new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(1020f, 150f), pivot: new Vector2(0.5f, 1f));
        AddImage(bar, SpriteFactory.RoundedRect(96, 96, 36, Burgundy, 5, Gold), Color.White, sliced: true);
        ui.populationTotalText = Total(bar.Transform, "Population", -340f, SpriteFactory.People(128));
        ui.happinessTotalText = Total(bar.Transform, "Happiness", 0f, SpriteFactory.Heart(128));
        ui.goldTotalText = Total(bar.Transform, "Gold", 340f, SpriteFactory.Coin(128));

        var gear = Element("SettingsIcon", root, new Vector2(1f, 1f), new Vector2(-76f, -250f), new Vector2(96f, 96f));
        AddImage(gear, SpriteFactory.Gear(128, Cream), Color.White with { A = 0.85f });
        ui.settingsIcon = gear;
    }

    private static Label Total(Transform bar, string name, float x, Sprite icon)
    {
        var group = Element(name + "Total", bar, new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(320f, 130f));
        var image = Element(name + "Icon", group.Transform, new Vector2(0.5f, 0.5f), new Vector2(-90f, 0f), new Vector2(100f, 100f));
        AddImage(image, icon, Color.White);
        var text = Element(name + "Text", group.Transform, new Vector2(0.5f, 0.5f), new Vector2(60f, 0f), new Vector2(190f, 110f));
        return AddLabel(text, "0", 64f, Cream, TextAlignment.MiddleLeft, bold: true);
    }

    private static void BuildCharacterPanel(UIManager ui, Transform root)
    {
        var panel = Element("CharacterEvent", root, new Vector2(0.5f, 0f), new Vector2(1.5f * CharacterPanelSize.X, CharacterPanelY),
            CharacterPanelSize, pivot: new Vector2(0.5f, 0f));
        AddImage(panel, SpriteFactory.RoundedRect(120, 120, 40, Parchment, 6, Gold, new Color(0.9f, 0.82f, 0.66f)), Color.White, sliced: true);
        ui.characterEvent = panel;

        var tail = Element("Prompt", panel.Transform, new Vector2(0.5f, 1f), new Vector2(60f, 4f), new Vector2(56f, 56f));
        tail.Transform.LocalEulerAngles = new Vector3(0f, 0f, 45f);
        AddImage(tail, null, Parchment);
        ui.prompt = tail;

        var plate = Element("NamePlate", panel.Transform, new Vector2(0f, 1f), new Vector2(230f, 0f), new Vector2(400f, 84f));
        AddImage(plate, SpriteFactory.RoundedRect(84, 84, 30, Burgundy, 4, Gold), Color.White, sliced: true);
        var name = Element("CharacterName", plate.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380f, 76f));
        ui.characterName = AddLabel(name, "", 44f, Gold, TextAlignment.MiddleCenter, bold: true);

        var line = Element("CharacterLine", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(900f, 290f));
        ui.characterLine = AddLabel(line, "", 46f, Ink, TextAlignment.TopLeft);

        var tip = Element("PressSpaceTip", panel.Transform, new Vector2(1f, 0f), new Vector2(-170f, 30f), new Vector2(300f, 44f));
        ui.pressSpaceTip = AddLabel(tip, "Tap to continue", 30f, Ink with { A = 0.6f }, TextAlignment.MiddleRight);
    }

    private static void BuildAnswerPanel(UIManager ui, Transform root)
    {
        var panel = Element("AnswerPanel", root, new Vector2(0.5f, 0f), new Vector2(-22f, -AnswerPanelSize.Y), AnswerPanelSize,
            pivot: new Vector2(0.5f, 0f));
        ui.answerPanel = panel;
        ui.answerYes = AnswerButton(panel.Transform, "AnswerYes", -270f, "YES", SpriteFactory.Check(128, Cream), new Color(0.24f, 0.6f, 0.32f));
        ui.answerNo = AnswerButton(panel.Transform, "AnswerNo", 270f, "NO", SpriteFactory.Cross(128, Cream), new Color(0.72f, 0.2f, 0.2f));

        var next = Element("AnswerContinueButton", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0f, -NextButtonSize.Y), NextButtonSize);
        var face = Element("Face", next.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(NextButtonSize.X, 180f));
        AddImage(face, SpriteFactory.RoundedRect(100, 100, 40, new Color(0.3f, 0.3f, 0.48f), 5, Gold), Color.White, sliced: true);
        var arrow = Element("Arrow", face.Transform, new Vector2(0.5f, 0.5f), new Vector2(100f, 0f), new Vector2(90f, 90f));
        AddImage(arrow, SpriteFactory.Arrow(128, Cream), Color.White);
        var caption = Element("Caption", face.Transform, new Vector2(0.5f, 0.5f), new Vector2(-40f, 0f), new Vector2(200f, 100f));
        AddLabel(caption, "NEXT", 56f, Cream, TextAlignment.MiddleCenter, bold: true);
        ui.answerContinueButton = next.AddComponent<Button>();
    }

    /// <summary>An answer object: its face sits in the top of its rectangle, so raised by half its height it stands clear of the edge.</summary>
    private static GameObject AnswerButton(Transform panel, string name, float x, string caption, Sprite icon, Color color)
    {
        var button = Element(name, panel, new Vector2(0.5f, 0f), new Vector2(x, -0.5f * AnswerButtonSize.Y), AnswerButtonSize);
        var face = Element("Face", button.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(AnswerButtonSize.X, 180f));
        AddImage(face, SpriteFactory.RoundedRect(100, 100, 40, color, 5, Gold), Color.White, sliced: true);
        var mark = Element("Icon", face.Transform, new Vector2(0.5f, 0.5f), new Vector2(-110f, 0f), new Vector2(100f, 100f));
        AddImage(mark, icon, Color.White);
        var text = Element("Caption", face.Transform, new Vector2(0.5f, 0.5f), new Vector2(50f, 0f), new Vector2(220f, 110f));
        AddLabel(text, caption, 64f, Cream, TextAlignment.MiddleCenter, bold: true);
        return button;
    }

    private static void BuildModal(UIManager ui, Transform root, float screenHeight)
    {
        var modal = Element("EventModal", root, new Vector2(0.5f, 0.5f), new Vector2(0f, screenHeight + 3f * ModalSize.Y), ModalSize);
        AddImage(modal, SpriteFactory.RoundedRect(120, 120, 44, Parchment, 8, Gold, new Color(0.9f, 0.8f, 0.62f)), Color.White, sliced: true);
        ui.eventModal = modal;

        var banner = Element("Banner", modal.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(520f, 110f));
        AddImage(banner, SpriteFactory.RoundedRect(100, 100, 36, Burgundy, 4, Gold), Color.White, sliced: true);
        var title = Element("Title", banner.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500f, 100f));
        AddLabel(title, "ROYAL NEWS", 52f, Gold, TextAlignment.MiddleCenter, bold: true);

        var image = Element("EventModalImage", modal.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(120f, 120f));
        ui.eventModalImage = AddImage(image, SpriteFactory.Castle(128), Color.White);

        var text = Element("EventModalText", modal.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(780f, 300f));
        ui.eventModalText = AddLabel(text, "", 46f, Ink, TextAlignment.MiddleCenter);

        var button = Element("EventModalButton", modal.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(380f, 130f));
        AddImage(button, SpriteFactory.RoundedRect(100, 100, 40, new Color(0.24f, 0.5f, 0.3f), 5, Gold), Color.White, sliced: true);
        ui.eventModalButton = button.AddComponent<Button>();
        var caption = Element("EventModalButtonText", button.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 120f));
        ui.eventModalButtonText = AddLabel(caption, "OK", 60f, Cream, TextAlignment.MiddleCenter, bold: true);
    }

    private static void BuildDayEnd(UIManager ui, Transform root, float screenHeight)
    {
        var panel = Element("DayEndPanel", root, new Vector2(0.5f, 0.5f), new Vector2(0f, screenHeight + 1.5f * DayEndSize.Y), DayEndSize);
        AddImage(panel, SpriteFactory.RoundedRect(120, 120, 48, Burgundy with { A = 0.97f }, 8, Gold), Color.White, sliced: true);
        ui.dayEndPanel = panel;

        var crest = Element("Crest", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(150f, 150f));
        AddImage(crest, SpriteFactory.Star(128), Color.White);
        // The second heading is the first one's shadow.
        var shadow = Element("DayXCompleteText2", panel.Transform, new Vector2(0.5f, 1f), new Vector2(5f, -277f), new Vector2(860f, 120f));
        ui.dayXCompleteText2 = AddLabel(shadow, "", 78f, new Color(0.1f, 0.03f, 0.05f, 0.8f), TextAlignment.MiddleCenter, bold: true);
        var heading = Element("DayXCompleteText1", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -270f), new Vector2(860f, 120f));
        ui.dayXCompleteText1 = AddLabel(heading, "", 78f, Gold, TextAlignment.MiddleCenter, bold: true);

        (ui.dayEndPopulationIcon, ui.dayEndPopulationSumText) = SummaryRow(panel.Transform, "Population", 280f, SpriteFactory.People(128));
        (ui.dayEndHappinesIcon, ui.dayEndHappinesSumText) = SummaryRow(panel.Transform, "Happines", 120f, SpriteFactory.Heart(128));
        (ui.dayEndGoldIcon, ui.dayEndGoldSumText) = SummaryRow(panel.Transform, "Gold", -40f, SpriteFactory.Coin(128));

        var city = Element("DayEndCityIcon", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(-500f, -200f), new Vector2(130f, 130f));
        ui.dayEndCityIcon = AddImage(city, SpriteFactory.City(128), Color.White);
        city.SetActive(false);
        var verdict = Element("DayEndCityGrowingText", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(-500f, -330f), new Vector2(840f, 110f));
        ui.dayEndCityGrowingText = AddLabel(verdict, "", 46f, Cream, TextAlignment.MiddleCenter);
        verdict.SetActive(false);

        var button = Element("DayEndContinueButton", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(-ContinueSize.X, -530f), ContinueSize);
        AddImage(button, SpriteFactory.RoundedRect(100, 100, 44, new Color(0.24f, 0.55f, 0.32f), 5, Gold), Color.White, sliced: true);
        ui.dayEndContinueButton = button.AddComponent<Button>();
        var caption = Element("Caption", button.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 130f));
        AddLabel(caption, "Continue", 60f, Cream, TextAlignment.MiddleCenter, bold: true);
        button.SetActive(false);
    }

    private static (Image Icon, Label Text) SummaryRow(Transform panel, string name, float y, Sprite sprite)
    {
        var icon = Element("DayEnd" + name + "Icon", panel, new Vector2(0.5f, 0.5f), new Vector2(-500f, y), new Vector2(110f, 110f));
        var image = AddImage(icon, sprite, Color.White);
        icon.SetActive(false);
        var text = Element("DayEnd" + name + "SumText", panel, new Vector2(0.5f, 0.5f), new Vector2(-500f, y), new Vector2(560f, 110f));
        var label = AddLabel(text, "", 62f, Cream, TextAlignment.MiddleLeft, bold: true);
        text.SetActive(false);
        return (image, label);
    }

    private static void BuildGameOver(UIManager ui, Transform root, float screenHeight, GameController court)
    {
        var panel = Element("GameOverPanel", root, new Vector2(0.5f, 0.5f), new Vector2(0f, screenHeight + 3f * GameOverSize.Y), GameOverSize);
        AddImage(panel, SpriteFactory.RoundedRect(120, 120, 48, new Color(0.16f, 0.08f, 0.12f, 0.97f), 8, Gold), Color.White, sliced: true);
        ui.gameOverPanel = panel;

        var crown = Element("FallenCrown", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(170f, 170f));
        AddImage(crown, SpriteFactory.Castle(128, new Color(0.6f, 0.5f, 0.55f)), Color.White);
        var title = Element("Title", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(840f, 130f));
        AddLabel(title, "YOUR REIGN IS OVER", 72f, Gold, TextAlignment.MiddleCenter, bold: true);

        var texts = new Label[LossMessages.Length];
        for (int i = 0; i < texts.Length; i++)
        {
            var text = Element("LossText" + i, panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(780f, 300f));
            texts[i] = AddLabel(text, LossMessages[i], 48f, Cream, TextAlignment.MiddleCenter);
            text.SetActive(false);
        }
        ui.lossTexts = texts;

        var button = Element("GameOverRestart", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(440f, 150f));
        AddImage(button, SpriteFactory.RoundedRect(100, 100, 44, new Color(0.7f, 0.22f, 0.22f), 5, Gold), Color.White, sliced: true);
        ui.gameOverRestart = button.AddComponent<Button>();
        ui.gameOverRestart.OnClick.AddListener(court.RestartGame);
        var caption = Element("Caption", button.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 130f));
        AddLabel(caption, "Restart", 60f, Cream, TextAlignment.MiddleCenter, bold: true);
    }

    /// <summary>
    /// The statistic pop-up: a badge whose children are the population, happiness and gold icons
    /// (0, 1, 2) and, last, the number. It starts above its column and falls into its slot.
    /// </summary>
    internal static Template StatsPopUpTemplate() => new("StatsChange", go =>
    {
        var rt = go.RectTransform!;
        rt.SizeDelta = new Vector2(210f, 130f);
        rt.AnchoredPosition = new Vector3(0f, 420f, 0f);
        AddImage(go, SpriteFactory.RoundedRect(80, 80, 30, Burgundy, 4, Gold), Color.White, sliced: true);
        foreach (var (name, sprite) in new[] { ("PopulationIcon", SpriteFactory.People(128)), ("HappinessIcon", SpriteFactory.Heart(128)), ("GoldIcon", SpriteFactory.Coin(128)) })
        {
            var icon = Element(name, go.Transform, new Vector2(0.5f, 0.5f), new Vector2(-52f, 0f), new Vector2(84f, 84f));
            AddImage(icon, sprite, Color.White);
        }
        var number = Element("Number", go.Transform, new Vector2(0.5f, 0.5f), new Vector2(40f, 0f), new Vector2(120f, 100f));
        var label = AddLabel(number, "", 56f, Color.White, TextAlignment.MiddleCenter, bold: true);
        label.OutlineColor = new Color(0.1f, 0.05f, 0.05f);
        go.AddComponent<StatsPopUp>();
    }, rect: true);

    // ---- element helpers ----

    private static GameObject Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent, rect: true);
        var rt = go.RectTransform!;
        rt.SetAnchor(anchor);
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = new Vector3(position, 0f);
        return go;
    }

    private static Image AddImage(GameObject go, Sprite? sprite, Color color, bool sliced = false)
    {
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        image.PreserveAspect = !sliced && sprite != null;
        return image;
    }

    private static Label AddLabel(GameObject go, string text, float size, Color color, TextAlignment alignment, bool bold = false)
    {
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.Bold = bold;
        return label;
    }
}
