/*
 * Builds the court's guidance for a first-time player and hands the pieces to the UIManager's
 * fields. BuildFirstTimePieces runs after the main screens are built, since it restyles the tap
 * hint, hangs components on the next button and the character panel, and adds the reign's record
 * to the game-over panel, all of them read from ui fields that must already be set. The day tab,
 * the day banner and the how-to-play card are new children of the canvas. Labels bound through
 * Localized get their words from a text id; the day and record labels are plain and are written
 * through ui.
 */
using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.UI;
using Tarvelock.Games.CourtUI;
using Tarvelock.Games.Localization;
using Tarvelock.Games.Scenes.Art;
using Tarvelock.Games.Scenes.CourtArt;
using static Tarvelock.Engine.UI.UiBuilder;
using static Tarvelock.Games.Scenes.Art.UiKit;

namespace Tarvelock.Games.Scenes;

/// <summary>
/// The court's pieces for a first-time player: the day tab under the totals bar and the day banner,
/// the reign's record on the game-over screen, the how-to-play card (drawn above everything), the
/// dimming of the next button and the swipe of the character panel.
/// </summary>
public static partial class CourtScene
{
    internal static readonly Vector2 HowToPlaySize = new(940f, 1400f);
    internal static readonly Vector2 DayBannerSize = new(620f, 150f);

    /// <summary>
    /// The order is the row order from top to bottom, and the sprites array in BuildHowToPlay is
    /// matched to it by index, so a row added here needs a picture added there or the loop runs
    /// past the end of that array.
    /// </summary>
    internal static readonly (string Name, int TextID)[] HowToPlayStats =
    [
        ("Population", TextIds.HOW_POPULATION),
        ("Happiness", TextIds.HOW_HAPPINESS),
        ("Gold", TextIds.HOW_GOLD),
    ];

    /// <summary>Adds the first-time pieces to the built screens; the card is the canvas's last child, so it lies on top.</summary>
    private static void BuildFirstTimePieces(UIManager ui, Transform root, float screenHeight)
    {
        RestyleTapHint(ui);
        BuildDayTab(ui, root);
        BuildDayBanner(ui, root);
        BuildReignRecord(ui);
        // One CanvasGroup on the button's root covers its face, caption and arrow together, so the
        // button is dimmed through a single component instead of graphic by graphic.
        var nextGroup = ui.answerContinueButton!.GameObject.AddComponent<CanvasGroup>();
        ui.nextButtonGroup = nextGroup;
        ui.characterEvent!.AddComponent<CharacterPanelSwipe>();
        BuildHowToPlay(ui, root, screenHeight);
    }

    /// <summary>"Tap to continue" sits centred at the foot of the character panel, large enough to be read at a glance.</summary>
    private static void RestyleTapHint(UIManager ui)
    {
        // BuildCharacterPanel made this label at the panel's lower right and bound it to its text
        // id; place and look change here, the binding goes on.
        var tip = ui.pressSpaceTip!;
        var rt = tip.GameObject.RectTransform!;
        // The position is counted from the anchor, so both have to change: the old x of -180,
        // meant for the right corner, would put the hint left of the middle.
        rt.SetAnchor(new Vector2(0.5f, 0f));
        rt.SizeDelta = new Vector2(620f, 50f);
        rt.AnchoredPosition = new Vector3(0f, 34f, 0f);
        tip.FontSize = 36f;
        tip.Bold = true;
        tip.Alignment = TextAlignment.MiddleCenter;
        tip.Color = Palette.InkSoft;
    }

    /// <summary>
    /// At y -250 with a height of 96 the tab spans 202 to 298 units below the top, which clears the
    /// totals bar (it ends at 28 + 150 = 178) and lines up with the gear on the right.
    /// </summary>
    private static void BuildDayTab(UIManager ui, Transform root)
    {
        // Under the totals bar at the left, across from the settings gear.
        var tab = Element("DayTab", root, new Vector2(0f, 1f), new Vector2(140f, -250f), new Vector2(210f, 96f));
        Panel(tab, CourtSprites.Badge(96, 40, Palette.PlumDark with { A = 0.85f }, 4, Palette.FrameGold));
        var text = Element("DayText", tab.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(190f, 80f));
        ui.dayText = AddLabel(text, "Day 1", 44f, Cream, TextAlignment.MiddleCenter, bold: true);
        ui.dayText.Wrap = false;
        ui.dayText.ShadowColor = Outline;
    }

    private static void BuildDayBanner(UIManager ui, Transform root)
    {
        // The starting height is read from the UIManager, so the banner is built at the very
        // height the manager holds as its hidden one.
        var banner = Element("DayBanner", root, new Vector2(0.5f, 1f), new Vector2(0f, ui.dayBannerHiddenY), DayBannerSize);
        Panel(banner, CourtSprites.NamePlate());
        // A banner is a picture: presses go through it to the throne room.
        banner.GetComponent<Image>()!.RaycastTarget = false;
        var text = Element("DayBannerText", banner.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(560f, 130f));
        ui.dayBannerText = AddLabel(text, "Day 1", 84f, Palette.FrameGold, TextAlignment.MiddleCenter, bold: true);
        ui.dayBannerText.Wrap = false;
        ui.dayBannerText.ShadowColor = Outline;
        ui.dayBannerText.ShadowOffset = new Vector2(3f, -4f);
        ui.dayBanner = banner;
    }

    /// <summary>The fallen reign's days and the record, between the loss message and the restart button.</summary>
    private static void BuildReignRecord(UIManager ui)
    {
        // The two lines fill the gap under the parchment, which ends 220 units below the panel's
        // middle: the days begin at 262 - 38 = 224, the record ends at 328 + 30 = 358, and the
        // restart button begins at 385.
        var panel = ui.gameOverPanel!.Transform;
        var days = Element("ReignDaysText", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, -262f), new Vector2(820f, 76f));
        ui.reignDaysText = AddLabel(days, "", 54f, Cream, TextAlignment.MiddleCenter, bold: true);
        ui.reignDaysText.Wrap = false;
        ui.reignDaysText.ShadowColor = Outline;
        var record = Element("ReignRecordText", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, -328f), new Vector2(820f, 60f));
        ui.reignRecordText = AddLabel(record, "", 42f, Palette.FrameGold, TextAlignment.MiddleCenter, bold: true);
        ui.reignRecordText.Wrap = false;
        ui.reignRecordText.ShadowColor = Outline;

        // The celebration: a star badge on the fallen crown's shoulder.
        var badge = Element("NewRecordBadge", panel, new Vector2(0.5f, 1f), new Vector2(190f, -150f), new Vector2(250f, 250f));
        var glow = Element("Glow", badge.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(250f, 250f));
        Decoration(glow, UiSprites.Glow(96, Palette.FrameGold with { A = 0.7f }));
        var star = Element("Star", badge.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170f, 170f));
        Decoration(star, CourtSprites.EngineIcon(SpriteFactory.Star, 160, SpriteFactory.StarColor));
        var caption = Element("Caption", badge.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -4f), new Vector2(160f, 70f));
        var label = Localized(AddLabel(caption, "", 40f, Palette.PlumDark, TextAlignment.MiddleCenter, bold: true), TextIds.NEW_BADGE);
        label.Wrap = false;
        // Turning the parent tilts glow, star and caption together. The badge is then left
        // inactive, so the game-over panel shows none until newRecordBadge is activated.
        badge.Transform.LocalEulerAngles = new Vector3(0f, 0f, -14f);
        badge.SetActive(false);
        ui.newRecordBadge = badge;
    }

    /// <summary>
    /// On a 1920-high screen the card's centre starts 1920 + 1.5 x 1400 = 4020 units above the
    /// middle. It also ends up inactive, so showing it takes both activating and moving it.
    /// </summary>
    private static void BuildHowToPlay(UIManager ui, Transform root, float screenHeight)
    {
        var panel = Element("HowToPlayPanel", root, new Vector2(0.5f, 0.5f), new Vector2(0f, screenHeight + 1.5f * HowToPlaySize.Y), HowToPlaySize);
        Panel(panel, CourtSprites.RoyalPanel());
        ui.howToPlayPanel = panel;
        var t = panel.Transform;

        var crest = Element("Crest", t, new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(150f, 150f));
        Decoration(crest, CourtSprites.Crown(160));
        var title = Element("Title", t, new Vector2(0.5f, 1f), new Vector2(0f, -265f), new Vector2(860f, 110f));
        var heading = Localized(AddLabel(title, "", 74f, Palette.FrameGold, TextAlignment.MiddleCenter, bold: true), TextIds.HOW_TO_PLAY, upperCase: true);
        heading.ShadowColor = Outline;

        var sheet = Element("Sheet", t, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(840f, 900f));
        Panel(sheet, CourtSprites.ParchmentPanel());
        var sprites = new[] { CourtSprites.Population(128), CourtSprites.Happiness(128), CourtSprites.Wealth(128) };
        for (int i = 0; i < HowToPlayStats.Length; i++)
        {
            // The rows stand at 330, 220 and 110. Each is 92 high, so the last one ends at 64 and
            // LossText, which reaches up to 55, fits below it.
            float y = 330f - 110f * i;
            var icon = Element(SceneNames.Join(HowToPlayStats[i].Name, "Icon"), t, new Vector2(0.5f, 0.5f), new Vector2(-320f, y), new Vector2(92f, 92f));
            Decoration(icon, sprites[i]);
            var text = Element(SceneNames.Join(HowToPlayStats[i].Name, "Text"), t, new Vector2(0.5f, 0.5f), new Vector2(60f, y), new Vector2(640f, 92f));
            Localized(AddLabel(text, "", 44f, Ink, TextAlignment.MiddleLeft, bold: true), HowToPlayStats[i].TextID).Wrap = false;
        }
        // The three boxes stack without overlapping: 55 to -55, -70 to -300 and -300 to -450,
        // above the sheet's lower edge at -490. Making one taller means moving its neighbours.
        Paragraph(t, "LossText", 0f, 110f, TextIds.HOW_LOSS, bold: true);
        Paragraph(t, "AnswerText", -185f, 230f, TextIds.HOW_ANSWER, bold: false);
        Paragraph(t, "TapText", -375f, 150f, TextIds.HOW_TAP, bold: false);

        var button = Element("HowToPlayButton", t, new Vector2(0.5f, 0f), new Vector2(0f, 105f), new Vector2(440f, 140f));
        var image = Panel(button, UiSprites.Button(Palette.Yes, Palette.YesDark));
        ui.howToPlayButton = button.AddComponent<Button>();
        Press(ui.howToPlayButton, image);
        var caption = Element("Caption", button.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(420f, 120f));
        Caption(Localized(AddLabel(caption, "", 58f, Cream, TextAlignment.MiddleCenter, bold: true), TextIds.GOT_IT));
        panel.SetActive(false);
    }

    /// <summary>
    /// The y is the middle of the block, not its top, counted from the panel's middle.
    /// </summary>
    private static void Paragraph(Transform panel, string name, float y, float height, int textID, bool bold)
    {
        var go = Element(name, panel, new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(740f, height));
        var label = Localized(AddLabel(go, "", 38f, Ink, TextAlignment.MiddleCenter, bold), textID);
        label.LineSpacing = 1.18f;
    }
}
