using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Scenes.Art;
using Tarvelock.Games.Scenes.WorkshopArt;
using Tarvelock.Games.Localization;
using Tarvelock.Games.Stations;
using Tarvelock.Games.Title;
using Tarvelock.Games.Workshop;
using static Tarvelock.Engine.UI.UiBuilder;
using static Tarvelock.Games.Scenes.Art.UiKit;

namespace Tarvelock.Games.Scenes;

/// <summary>
/// The workshop's screens on a portrait canvas (1080 × 1920 reference units): the shop screen (coins
/// at the top, the wish cloud over the customer, the upgrade and video buttons over a big Play), the
/// in-play screen (tip bar and hint at the top, the tutorial pointer, the burst flash), the end
/// screen (the toy's name, price, tip, total and time, the tip bar with its four stars, the coins,
/// the double-money video and Continue) and the fail screen.
/// </summary>
public static partial class WorkshopScene
{
    internal static readonly Vector2 BigButtonSize = new(560f, 190f);
    internal static readonly Vector2 SmallButtonSize = new(420f, 170f);

    /// <summary>Where along the end tip bar each star stands: the fills at which it appears.</summary>
    internal static readonly float[] StarMarks = [0.1666f, 0.333f, 0.5f, 0.95f];

    private static readonly Color Ink = WorkshopPalette.Ink;
    private static readonly Color Cream = WorkshopPalette.Cream;
    private static readonly Color Outline = new(0.23f, 0.14f, 0.25f, 0.85f);

    private static GameCanvas BuildScreens(GameManager manager, WorkshopCatalog content, Pump pump)
    {
        var canvasObject = new GameObject("GameCanvas", rect: true);
        canvasObject.AddComponent<Canvas>();
        var ui = canvasObject.AddComponent<GameCanvas>();
        var root = canvasObject.Transform;

        ui.hintVacuumTheCotton = content.Hints.Vacuum;
        ui.hintPutTheToyOnPump = content.Hints.ToPump;
        ui.hintPump = content.Hints.Pump;
        ui.hintAddEyes = content.Hints.Eyes;
        ui.hintTieScarf = content.Hints.Scarf;
        ui.hintTieKnot = content.Hints.Tie;
        ui.hintDragBalloon = content.Hints.Balloon;
        ui.wishClouds = content.Toys.Select(WorkshopSprites.Wish).ToArray();
        ui.balloonNames = content.Toys.Select(t => t.Name).ToArray();

        BuildShopPanel(ui, root);
        BuildGamePanel(ui, root);
        BuildEndPanel(ui, root);
        BuildFailPanel(ui, root);
        PausePanel.Attach(BuildGear(root), PauseOptions.Game);
        ui.spiralTran = Workbench.BuildSpiral(manager.gameCamera.Transform.Parent!);

        var videosObject = new GameObject("RewardedVideos");
        videosObject.AddComponent<RewardedVideos>();
        new GameObject("WorkshopSounds").AddComponent<WorkshopSounds>();
        return ui;
    }

    private static void BuildShopPanel(GameCanvas ui, Transform root)
    {
        var panel = Stretched("ShopPanel", root);
        ui.shopPanel = panel;
        ui.coinsText = CoinCounter(panel.Transform, "Coins");

        var cloud = Element("WishCloud", panel.Transform, new Vector2(0.5f, 1f), new Vector2(210f, -400f), new Vector2(440f, 385f));
        Decoration(cloud, WorkshopSprites.Cloud());
        var wish = Element("WishCloudImage", cloud.Transform, new Vector2(0.5f, 0.5f), new Vector2(20f, 35f), new Vector2(230f, 230f));
        ui.wishCloudImage = Decoration(wish, null);
        ui.wishCloudImage.PreserveAspect = true;

        // The upgrade button: its face turns grey while the coins do not reach the cost.
        ui.shopCostImageActive = UiSprites.Button(WorkshopPalette.Upgrade, WorkshopPalette.UpgradeDark);
        ui.shopCostImageInactive = UiSprites.Button(WorkshopPalette.Inactive, WorkshopPalette.InactiveDark);
        var upgrade = Element("UpgradeButton", panel.Transform, new Vector2(0.5f, 0f), new Vector2(-235f, 560f), SmallButtonSize);
        ui.shopCostImage = Panel(upgrade, ui.shopCostImageActive);
        Caption(Localized(AddLabel(Element("Caption", upgrade.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 32f), new Vector2(380f, 70f)),
            "UPGRADE", 52f, Cream, TextAlignment.MiddleCenter, bold: true), TextIds.UPGRADE));
        ui.shopCostText = Caption(AddLabel(Element("ShopCostText", upgrade.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -34f), new Vector2(380f, 70f)),
            "$35", 56f, Cream, TextAlignment.MiddleCenter, bold: true));
        var upgradeButton = upgrade.AddComponent<Button>();
        Press(upgradeButton, ui.shopCostImage);
        upgradeButton.OnClick.AddListener(ui.OnShopUpgradeClick);

        ui.shopUpgradeImageActive = UiSprites.Button(WorkshopPalette.Video, WorkshopPalette.VideoDark);
        ui.shopUpgradeImageInactive = UiSprites.Button(WorkshopPalette.Inactive, WorkshopPalette.InactiveDark);
        var video = Element("ShopVideoButton", panel.Transform, new Vector2(0.5f, 0f), new Vector2(235f, 560f), SmallButtonSize);
        ui.shopUpgradeImage = Panel(video, ui.shopUpgradeImageInactive);
        Decoration(Element("Icon", video.Transform, new Vector2(0.5f, 0.5f), new Vector2(-120f, 4f), new Vector2(110f, 110f)),
            WorkshopSprites.Video(Cream));
        Caption(Localized(AddLabel(Element("Caption", video.Transform, new Vector2(0.5f, 0.5f), new Vector2(55f, 4f), new Vector2(240f, 120f)),
            "FREE\nCOINS", 46f, Cream, TextAlignment.MiddleCenter, bold: true), TextIds.FREE_COINS));
        var videoButton = video.AddComponent<Button>();
        Press(videoButton, ui.shopUpgradeImage);
        videoButton.OnClick.AddListener(ui.OnShopVideoClick);

        var play = Element("PlayButton", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 300f), BigButtonSize);
        var playFace = Panel(play, UiSprites.Button(WorkshopPalette.Play, WorkshopPalette.PlayDark));
        Caption(Localized(AddLabel(Element("Caption", play.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(500f, 150f)),
            "PLAY", 90f, Cream, TextAlignment.MiddleCenter, bold: true), TextIds.PLAY, upperCase: true));
        var playButton = play.AddComponent<Button>();
        Press(playButton, playFace);
        playButton.OnClick.AddListener(ui.OnPlayButtonClick);
    }

    private static void BuildGamePanel(GameCanvas ui, Transform root)
    {
        var panel = Stretched("GamePanel", root);
        ui.gamePanel = panel;
        var bar = Element("TipBar", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(760f, 64f));
        Panel(bar, WorkshopSprites.Bar(WorkshopPalette.TipBarBack.WithAlpha(0.75f)));
        ui.tipBarRectTran = Fill(bar.Transform, "TipBarFill", WorkshopPalette.TipBar);
        Decoration(Element("TipCoin", bar.Transform, new Vector2(0f, 0.5f), new Vector2(-10f, 0f), new Vector2(100f, 100f)),
            Icons.Coin(128, WorkshopPalette.Coin));
        Caption(Localized(AddLabel(Element("TipLabel", bar.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(600f, 60f)),
            "TIP", 40f, Cream, TextAlignment.MiddleCenter, bold: true), TextIds.TIP_UPPER));

        var hint = Element("HintText", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -290f), new Vector2(980f, 230f));
        ui.hintText = AddLabel(hint, "", 62f, Cream, TextAlignment.MiddleCenter, bold: true);
        ui.hintText.OutlineColor = Outline;
        ui.hintText.OutlineWidth = 5f;
        TranslatedLabel.Attach(ui.hintText);

        var pointer = Element("TutorialPointer", panel.Transform, Vector2.Zero, new Vector2(540f, 800f), new Vector2(180f, 180f));
        var dot = Element("TutorialDot", pointer.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f));
        Decoration(dot, WorkshopSprites.PointerDot()).Color = Color.White.WithAlpha(0.9f);
        ui.tutDotRectTran = dot.RectTransform!;
        Decoration(Element("Finger", pointer.Transform, new Vector2(0.5f, 0.5f), new Vector2(40f, -70f), new Vector2(150f, 150f)),
            WorkshopSprites.Finger());
        panel.AddComponent<TutorialPointer>();

        var meter = FillMeter.Build(panel.Transform);
        panel.AddComponent<FillMeterDriver>().meter = meter;

        var flash = Stretched("BalloonBlowFlash", root);
        ui.balloonBlowFlash = AddImage(flash, null, Color.White.WithAlpha(0f), raycastTarget: false);
        flash.SetActive(false);
    }

    private static void BuildEndPanel(GameCanvas ui, Transform root)
    {
        var panel = Stretched("EndLevelPanel", root);
        ui.endlevelPanel = panel;
        ui.endCoinsText = CoinCounter(panel.Transform, "EndCoins");

        var board = Element("Board", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(900f, 860f));
        Panel(board, WorkshopSprites.Panel(WorkshopPalette.Panel, WorkshopPalette.PanelEdge));
        var b = board.Transform;
        Caption(Localized(AddLabel(Element("Title", b, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(820f, 110f)),
            "TOY DONE!", 84f, WorkshopPalette.Upgrade, TextAlignment.MiddleCenter, bold: true), TextIds.TOY_DONE));
        ui.endBalloonNameText = AddLabel(Element("EndBalloonNameText", b, new Vector2(0.5f, 1f), new Vector2(0f, -190f), new Vector2(820f, 80f)),
            "", 58f, Ink, TextAlignment.MiddleCenter, bold: true);
        TranslatedLabel.Attach(ui.endBalloonNameText);
        ui.endBalloonCostText = Row(b, "Price", TextIds.PRICE, -300f);
        ui.endTipText = Row(b, "Tip", TextIds.TIP, -390f);
        ui.endTotalText = Row(b, "Total", TextIds.TOTAL, -480f);
        ui.endTimeText = Row(b, "Time", TextIds.TIME, -570f);

        var bar = Element("EndTipBar", b, new Vector2(0.5f, 1f), new Vector2(0f, -700f), new Vector2(720f, 56f));
        Caption(Localized(AddLabel(Element("EndTipCaption", b, new Vector2(0.5f, 1f), new Vector2(0f, -640f), new Vector2(720f, 50f)),
            "SPEED TIP", 38f, WorkshopPalette.InactiveDark, TextAlignment.MiddleCenter, bold: true), TextIds.SPEED_TIP));
        Panel(bar, WorkshopSprites.Bar(WorkshopPalette.TipBarBack.WithAlpha(0.3f)));
        ui.endTipBarRectTran = Fill(bar.Transform, "EndTipBarFill", WorkshopPalette.TipBar);
        ui.endTipBarRectTran.AnchorMax = new Vector2(0f, 1f);
        var stars = new GameObject[StarMarks.Length];
        for (int i = 0; i < stars.Length; i++)
        {
            var mark = Element("StarMark" + i, bar.Transform, new Vector2(StarMarks[i], 0.5f), new Vector2(0f, -70f), new Vector2(90f, 90f));
            Decoration(mark, SpriteFactory.Star(128, WorkshopPalette.Inactive.WithAlpha(0.6f)));
            stars[i] = Element("ParticleStars" + i, mark.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110f, 110f));
            Decoration(stars[i], SpriteFactory.Star(128, WorkshopPalette.Coin));
            stars[i].AddComponent<PopIn>();
            stars[i].SetActive(false);
        }
        (ui.particleStars0, ui.particleStars1, ui.particleStars2, ui.particleStars3) = (stars[0], stars[1], stars[2], stars[3]);

        var bottom = Element("BottomParent", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 220f), new Vector2(1000f, 200f));
        ui.bottomParent = bottom;
        ui.endDoubleMoneyImageActive = UiSprites.Button(WorkshopPalette.Video, WorkshopPalette.VideoDark);
        ui.endDoubleMoneyImageInactive = UiSprites.Button(WorkshopPalette.Inactive, WorkshopPalette.InactiveDark);
        var video = Element("EndVideoButton", bottom.Transform, new Vector2(0.5f, 0.5f), new Vector2(-240f, 0f), SmallButtonSize);
        ui.endDoubleMoneyImage = Panel(video, ui.endDoubleMoneyImageInactive);
        Decoration(Element("Icon", video.Transform, new Vector2(0.5f, 0.5f), new Vector2(-125f, 4f), new Vector2(100f, 100f)),
            WorkshopSprites.Video(Cream));
        Caption(Localized(AddLabel(Element("Caption", video.Transform, new Vector2(0.5f, 0.5f), new Vector2(50f, 4f), new Vector2(250f, 120f)),
            "DOUBLE\nCOINS", 44f, Cream, TextAlignment.MiddleCenter, bold: true), TextIds.DOUBLE_COINS));
        var videoButton = video.AddComponent<Button>();
        Press(videoButton, ui.endDoubleMoneyImage);
        videoButton.OnClick.AddListener(ui.OnEndVideoClick);
        var go = Element("EndContinueButton", bottom.Transform, new Vector2(0.5f, 0.5f), new Vector2(240f, 0f), SmallButtonSize);
        var face = Panel(go, UiSprites.Button(WorkshopPalette.Play, WorkshopPalette.PlayDark));
        Caption(Localized(AddLabel(Element("Caption", go.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(380f, 120f)),
            "CONTINUE", 56f, Cream, TextAlignment.MiddleCenter, bold: true), TextIds.CONTINUE, upperCase: true));
        var goButton = go.AddComponent<Button>();
        Press(goButton, face);
        goButton.OnClick.AddListener(ui.OnEndContinueClick);

        var coinIcon = (RectTransform)ui.endCoinsText.Transform.Parent!.Find("Icon")!;
        EndScreenFeel.Build(panel, ui.endTotalText.GameObject.RectTransform!, coinIcon, ui.endCoinsText, bottom);
    }

    private static void BuildFailPanel(GameCanvas ui, Transform root)
    {
        var panel = Stretched("FailPanel", root);
        ui.failPanel = panel;
        ui.failCoinsText = CoinCounter(panel.Transform, "FailCoins");
        var board = Element("Board", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(860f, 620f));
        Panel(board, WorkshopSprites.Panel(WorkshopPalette.Panel, WorkshopPalette.Fail));
        Caption(Localized(AddLabel(Element("Title", board.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(780f, 120f)),
            "OH NO!", 96f, WorkshopPalette.Fail, TextAlignment.MiddleCenter, bold: true), TextIds.OH_NO));
        Localized(AddLabel(Element("Text", board.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(760f, 260f)),
            "The toy burst before it was done.\nStop pumping in the green zone and try the next one!", 48f, Ink, TextAlignment.MiddleCenter), TextIds.TOY_BURST_TEXT);
        var go = Element("FailContinueButton", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 300f), BigButtonSize);
        var face = Panel(go, UiSprites.Button(WorkshopPalette.Play, WorkshopPalette.PlayDark));
        Caption(Localized(AddLabel(Element("Caption", go.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(500f, 150f)),
            "CONTINUE", 72f, Cream, TextAlignment.MiddleCenter, bold: true), TextIds.CONTINUE, upperCase: true));
        var goButton = go.AddComponent<Button>();
        Press(goButton, face);
        goButton.OnClick.AddListener(ui.OnFailContinueClick);
    }

    /// <summary>The gear at the top right of every screen: it opens the pause panel over the frozen workshop.</summary>
    private static Button BuildGear(Transform root)
    {
        var gear = Element("SettingsIcon", root, new Vector2(1f, 1f), new Vector2(-90f, -110f), new Vector2(110f, 110f));
        var disc = Element("Disc", gear.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110f, 110f));
        var discImage = Panel(disc, SpriteFactory.Circle(110, WorkshopPalette.TipBarBack.WithAlpha(0.75f), 5f, Cream));
        var cog = Element("Cog", gear.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72f, 72f));
        Decoration(cog, SpriteFactory.Gear(128, Cream));
        // The disc takes the press, so the workbench beneath does not.
        var button = gear.AddComponent<Button>();
        Press(button, discImage);
        return button;
    }

    /// <summary>Keeps <paramref name="label"/> showing the text <paramref name="textID"/> in the chosen language.</summary>
    private static Label Localized(Label label, int textID, bool upperCase = false)
    {
        LocalizedText.Bind(label, textID, upperCase);
        return label;
    }

    /// <summary>A coin counter at the top left of a screen.</summary>
    private static Label CoinCounter(Transform panel, string name)
    {
        var group = Element(name, panel, new Vector2(0f, 1f), new Vector2(200f, -110f), new Vector2(340f, 120f));
        Panel(group, WorkshopSprites.Bar(WorkshopPalette.TipBarBack.WithAlpha(0.7f)));
        Decoration(Element("Icon", group.Transform, new Vector2(0f, 0.5f), new Vector2(55f, 0f), new Vector2(110f, 110f)),
            Icons.Coin(128, WorkshopPalette.Coin));
        var label = AddLabel(Element(name + "Text", group.Transform, new Vector2(0.5f, 0.5f), new Vector2(45f, 2f), new Vector2(220f, 100f)),
            "0", 64f, Cream, TextAlignment.MiddleCenter, bold: true);
        return Caption(label);
    }

    private static Label Row(Transform board, string caption, int captionID, float y)
    {
        Localized(AddLabel(Element(caption + "Caption", board, new Vector2(0.5f, 1f), new Vector2(-170f, y), new Vector2(400f, 80f)),
            caption, 54f, WorkshopPalette.InactiveDark, TextAlignment.MiddleLeft), captionID);
        return AddLabel(Element("End" + caption + "Text", board, new Vector2(0.5f, 1f), new Vector2(200f, y), new Vector2(340f, 80f)),
            "", 58f, Ink, TextAlignment.MiddleRight, bold: true);
    }

    /// <summary>A bar's fill: stretched over its parent, its maximum anchor's x is how full it is.</summary>
    private static RectTransform Fill(Transform bar, string name, Color colour)
    {
        var fill = new GameObject(name, bar, rect: true);
        var rt = fill.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0f, 0.5f);
        rt.SizeDelta = Vector2.Zero;
        AddImage(fill, WorkshopSprites.Bar(colour), Color.White, ImageType.Sliced, raycastTarget: false);
        return rt;
    }
}

/// <summary>Pops an element in when it is switched on: it grows from nothing past its size and settles.</summary>
internal sealed class PopIn : Component
{
    private float t;

    protected override void OnEnable() => t = 0f;

    protected override void Update()
    {
        if (t >= 1f) return;
        t = MathF.Min(1f, t + Time.DeltaTime / 0.35f);
        float s = Tarvelock.Engine.Tweening.Easing.Evaluate(Tarvelock.Engine.Tweening.Ease.OutBack, t);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
