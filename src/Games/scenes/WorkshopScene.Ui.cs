/*
 * Builds the workshop's user interface in code and ties it to a GameCanvas. BuildScreens creates
 * the canvas, copies hints, toy pictures and names into it, then has one builder per screen make
 * that screen's elements, store the ones needed later in ui fields and connect the buttons to ui
 * handlers. The shop screen has to be built first, because the end and fail screens mirror its
 * wish image. The small components after the scene class run each frame: PopIn and HintPop animate
 * scale, while ButtonPicture and SpriteMirror make one image follow another's sprite, so the code
 * that switches a sprite need not know about its followers.
 */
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
    /// <summary>
    /// Sizes are in canvas units. Two small buttons centred at x -250 and 250 cover -480 to -20 and
    /// 20 to 480, leaving a gap of 40 and staying inside the 1080 width; a wider button would close
    /// that gap.
    /// </summary>
    internal static readonly Vector2 BigButtonSize = new(560f, 190f);
    internal static readonly Vector2 SmallButtonSize = new(460f, 180f);

    /// <summary>Where along the end tip bar each star stands: the fills at which it appears.</summary>
    internal static readonly float[] StarMarks = [0.1666f, 0.333f, 0.5f, 0.95f];

    /// <summary>
    /// Ink is for text on the light boards, Cream for text on coloured buttons and dark bars.
    /// </summary>
    private static readonly Color Ink = WorkshopPalette.Ink;
    private static readonly Color Cream = WorkshopPalette.Cream;
    /// <summary>
    /// Used for the hint text, which has no panel behind it and has to stay readable over whatever
    /// the workshop shows.
    /// </summary>
    private static readonly Color Outline = new(0.23f, 0.14f, 0.25f, 0.85f);

    /// <summary>
    /// Returns the finished GameCanvas. The camera must already have a parent, since the spiral is
    /// built under it.
    /// </summary>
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
        // The clouds and names are both taken from content.Toys in the same order, so one index
        // picks the picture and the name of the same toy. Filtering or sorting only one of them
        // would pair a toy with the wrong name.
        ui.wishClouds = content.Toys.Select(WorkshopSprites.Wish).ToArray();
        ui.balloonNames = content.Toys.Select(t => t.Name).ToArray();

        // Must come before the end and fail panels: it sets ui.wishCloudImage, which both hand to
        // SpriteMirror.Attach as the source image.
        BuildShopPanel(ui, root);
        BuildGamePanel(ui, root);
        BuildEndPanel(ui, root);
        BuildFailPanel(ui, root);
        // The gear is a child of the canvas root and not of a panel, so switching panels on and
        // off leaves it in place.
        PausePanel.Attach(BuildGear(root), PauseOptions.Game);
        ui.spiralTran = Workbench.BuildSpiral(manager.gameCamera.Transform.Parent!);

        // These objects are made without a parent, so they do not depend on which screen is
        // showing.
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

        // Anchors are fractions of the parent and positions are offsets of the element's centre
        // from that point. Here the cloud hangs from the top middle, 210 to the right and 400
        // down.
        var cloud = Element("WishCloud", panel.Transform, new Vector2(0.5f, 1f), new Vector2(210f, -400f), new Vector2(440f, 385f));
        Decoration(cloud, WorkshopSprites.Cloud());
        var wish = Element("WishCloudImage", cloud.Transform, new Vector2(0.5f, 0.5f), new Vector2(20f, 35f), new Vector2(230f, 230f));
        // Starts without a sprite. This image is also the one the end and fail boards copy their
        // toy from, so a picture set here reaches all three places.
        ui.wishCloudImage = Decoration(wish, null);
        ui.wishCloudImage.PreserveAspect = true;

        // The sheet the shop's buttons stand on, over the counter's front; its bottom edge runs off the screen.
        var sheet = Element("ShopSheet", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(1120f, 780f));
        Panel(sheet, WorkshopSprites.Sheet());

        // The upgrade button: orange with an arrow up while the coins reach the cost, grey with a padlock while not.
        ui.shopCostImageActive = UiSprites.Button(WorkshopPalette.Upgrade, WorkshopPalette.UpgradeDark);
        ui.shopCostImageInactive = UiSprites.Button(WorkshopPalette.Inactive, WorkshopPalette.InactiveDark);
        var upgrade = Element("UpgradeButton", panel.Transform, new Vector2(0.5f, 0f), new Vector2(-250f, 535f), SmallButtonSize);
        ui.shopCostImage = Panel(upgrade, ui.shopCostImageActive);
        // The calls work from the inside out: AddLabel makes the label, Localized binds it to a
        // text ID and hands it back, and Caption receives it last.
        Caption(Localized(AddLabel(Element("Caption", upgrade.Transform, new Vector2(0.5f, 0.5f), new Vector2(55f, 34f), new Vector2(290f, 70f)),
            "UPGRADE", 48f, Cream, TextAlignment.MiddleCenter, bold: true), TextIds.UPGRADE));
        Decoration(Element("CostCoin", upgrade.Transform, new Vector2(0.5f, 0.5f), new Vector2(-22f, -32f), new Vector2(58f, 58f)),
            WorkshopSprites.SmallCoin());
        ui.shopCostText = Caption(AddLabel(Element("ShopCostText", upgrade.Transform, new Vector2(0.5f, 0.5f), new Vector2(85f, -32f), new Vector2(150f, 70f)),
            "$35", 54f, Cream, TextAlignment.MiddleLeft, bold: true));
        var badge = Decoration(Element("Badge", upgrade.Transform, new Vector2(0.5f, 0.5f), new Vector2(-150f, 4f), new Vector2(118f, 118f)), null);
        // Attach comes after the face and badge exist and picks the first badge at once. The badge
        // is created without a sprite and gets its picture only from here.
        ButtonPicture.Attach(ui.shopCostImage, ui.shopCostImageActive, badge, WorkshopSprites.UpgradeReady(), WorkshopSprites.UpgradeLocked());
        var upgradeButton = upgrade.AddComponent<Button>();
        Press(upgradeButton, ui.shopCostImage);
        upgradeButton.OnClick.AddListener(ui.OnShopUpgradeClick);

        // The video button: purple with a screen and a coin while a video is ready, grey with an hourglass while not.
        ui.shopUpgradeImageActive = UiSprites.Button(WorkshopPalette.Video, WorkshopPalette.VideoDark);
        ui.shopUpgradeImageInactive = UiSprites.Button(WorkshopPalette.Inactive, WorkshopPalette.InactiveDark);
        var video = Element("ShopVideoButton", panel.Transform, new Vector2(0.5f, 0f), new Vector2(250f, 535f), SmallButtonSize);
        // Starts with the inactive face, unlike the upgrade button, so the hourglass shows until
        // the face is switched to the ready one.
        ui.shopUpgradeImage = Panel(video, ui.shopUpgradeImageInactive);
        Caption(Localized(AddLabel(Element("Caption", video.Transform, new Vector2(0.5f, 0.5f), new Vector2(60f, 4f), new Vector2(280f, 130f)),
            "FREE\nCOINS", 46f, Cream, TextAlignment.MiddleCenter, bold: true), TextIds.FREE_COINS));
        var videoIcon = Decoration(Element("Icon", video.Transform, new Vector2(0.5f, 0.5f), new Vector2(-145f, 4f), new Vector2(120f, 120f)), null);
        ButtonPicture.Attach(ui.shopUpgradeImage, ui.shopUpgradeImageActive, videoIcon, WorkshopSprites.VideoReady(), WorkshopSprites.VideoWaiting());
        var videoButton = video.AddComponent<Button>();
        Press(videoButton, ui.shopUpgradeImage);
        videoButton.OnClick.AddListener(ui.OnShopVideoClick);

        var play = Element("PlayButton", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 255f), BigButtonSize);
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
        // Fill leaves the bar full, so play starts with the whole tip showing; its width changes
        // through this transform's AnchorMax.X.
        ui.tipBarRectTran = Fill(bar.Transform, "TipBarFill", WorkshopPalette.TipBar);
        Decoration(Element("TipCoin", bar.Transform, new Vector2(0f, 0.5f), new Vector2(-10f, 0f), new Vector2(100f, 100f)),
            WorkshopSprites.Coin());
        Caption(Localized(AddLabel(Element("TipLabel", bar.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(600f, 60f)),
            "TIP", 40f, Cream, TextAlignment.MiddleCenter, bold: true), TextIds.TIP_UPPER));

        var hint = Element("HintText", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -290f), new Vector2(980f, 230f));
        // The text changes during play, so the label is not bound to one text ID as the fixed
        // captions are; TranslatedLabel handles it instead.
        ui.hintText = AddLabel(hint, "", 62f, Cream, TextAlignment.MiddleCenter, bold: true);
        ui.hintText.OutlineColor = Outline;
        ui.hintText.OutlineWidth = 5f;
        TranslatedLabel.Attach(ui.hintText);
        // Has to be added after TranslatedLabel. HintPop relies on running second in the frame;
        // the other way round it would see the untranslated text first and the translated one
        // later, and start the pop twice.
        hint.AddComponent<HintPop>();

        // Anchored to the bottom left corner, so its position reads directly as canvas
        // coordinates: x 540 is the middle of the 1080 width.
        var pointer = Element("TutorialPointer", panel.Transform, Vector2.Zero, new Vector2(540f, 800f), new Vector2(180f, 180f));
        var ripple = Element("TutorialRipple", pointer.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(230f, 230f));
        var rippleImage = Decoration(ripple, WorkshopSprites.Ripple());
        ripple.SetActive(false);
        var dot = Element("TutorialDot", pointer.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f));
        Decoration(dot, WorkshopSprites.PointerDot()).Color = Color.White.WithAlpha(0.9f);
        ui.tutDotRectTran = dot.RectTransform!;
        Decoration(Element("Finger", pointer.Transform, new Vector2(0.5f, 0.5f), new Vector2(40f, -70f), new Vector2(150f, 150f)),
            WorkshopSprites.Finger());
        // The component sits on the panel and not on the ripple, because the ripple starts
        // switched off and has to be switched on from outside.
        panel.AddComponent<TutorialPointer>().ripple = rippleImage;

        var meter = FillMeter.Build(panel.Transform);
        panel.AddComponent<FillMeterDriver>().meter = meter;

        // A child of the root, so it covers the canvas independently of the game panel. It starts
        // switched off and fully transparent, and it is no raycast target, so it does not take
        // presses meant for what lies beneath.
        var flash = Stretched("BalloonBlowFlash", root);
        ui.balloonBlowFlash = AddImage(flash, null, Color.White.WithAlpha(0f), raycastTarget: false);
        flash.SetActive(false);
    }

    private static void BuildEndPanel(GameCanvas ui, Transform root)
    {
        var panel = Stretched("EndLevelPanel", root);
        ui.endlevelPanel = panel;
        ui.endCoinsText = CoinCounter(panel.Transform, "EndCoins");

        // The sheet under the buttons, as in the shop.
        Panel(Element("EndSheet", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(1120f, 440f)), WorkshopSprites.Sheet());

        var board = Element("Board", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 50f), new Vector2(900f, 1010f));
        Panel(board, WorkshopSprites.Panel(WorkshopPalette.Panel, WorkshopPalette.PanelEdge));
        var b = board.Transform;
        Caption(Localized(AddLabel(Element("Title", b, new Vector2(0.5f, 1f), new Vector2(0f, -85f), new Vector2(820f, 110f)),
            "TOY DONE!", 84f, WorkshopPalette.Upgrade, TextAlignment.MiddleCenter, bold: true), TextIds.TOY_DONE));
        // The toy made, as the customer wished for it, on a soft glow.
        var toy = Element("EndToy", b, new Vector2(0.5f, 1f), new Vector2(0f, -235f), new Vector2(190f, 190f));
        Decoration(toy, WorkshopSprites.ToyGlow());
        var toyPicture = Decoration(Element("EndToyPicture", toy.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160f, 160f)), null);
        // The picture has no sprite of its own; it takes the wish cloud's, so the board shows the
        // toy that was last wished for.
        SpriteMirror.Attach(ui.wishCloudImage, toyPicture);
        ui.endBalloonNameText = AddLabel(Element("EndBalloonNameText", b, new Vector2(0.5f, 1f), new Vector2(0f, -370f), new Vector2(820f, 80f)),
            "", 58f, Ink, TextAlignment.MiddleCenter, bold: true);
        TranslatedLabel.Attach(ui.endBalloonNameText);
        // The four rows are 85 apart and 80 high, which leaves 5 between them. The last is centred
        // at -720 and ends at -760, just above the tip caption, whose top is at -765; a further
        // row would need the bar moved down.
        ui.endBalloonCostText = Row(b, "Price", TextIds.PRICE, -465f);
        ui.endTipText = Row(b, "Tip", TextIds.TIP, -550f);
        ui.endTotalText = Row(b, "Total", TextIds.TOTAL, -635f);
        ui.endTimeText = Row(b, "Time", TextIds.TIME, -720f);

        var bar = Element("EndTipBar", b, new Vector2(0.5f, 1f), new Vector2(0f, -845f), new Vector2(720f, 56f));
        Caption(Localized(AddLabel(Element("EndTipCaption", b, new Vector2(0.5f, 1f), new Vector2(0f, -790f), new Vector2(720f, 50f)),
            "SPEED TIP", 38f, WorkshopPalette.InactiveDark, TextAlignment.MiddleCenter, bold: true), TextIds.SPEED_TIP));
        Panel(bar, WorkshopSprites.Bar(WorkshopPalette.TipBarBack.WithAlpha(0.3f)));
        ui.endTipBarRectTran = Fill(bar.Transform, "EndTipBarFill", WorkshopPalette.TipBar);
        // Overrides the full width set by Fill: the end bar starts empty and grows from the left.
        ui.endTipBarRectTran.AnchorMax = new Vector2(0f, 1f);
        // Sized from StarMarks, but the assignment after the loop reads indexes 0 to 3. Fewer than
        // four marks would fail there with an index error, and a fifth star would be built without
        // a ui field to switch it on.
        var stars = new GameObject[StarMarks.Length];
        for (int i = 0; i < stars.Length; i++)
        {
            // The mark's anchor is its fill value, so it stands exactly where the fill's edge is
            // when the star is due. On the 720 wide bar, 0.5 puts it 360 from the left and 0.95
            // puts it at 684.
            var mark = Element(KeptNames.Numbered("StarMark", i), bar.Transform, new Vector2(StarMarks[i], 0.5f), new Vector2(0f, -70f), new Vector2(90f, 90f));
            Decoration(mark, WorkshopSprites.StarMark());
            stars[i] = Element(KeptNames.Numbered("ParticleStars", i), mark.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110f, 110f));
            Decoration(stars[i], WorkshopSprites.Star());
            stars[i].AddComponent<PopIn>();
            // Switched off after PopIn is added, so switching the star on later runs OnEnable and
            // plays the pop from its start.
            stars[i].SetActive(false);
        }
        (ui.particleStars0, ui.particleStars1, ui.particleStars2, ui.particleStars3) = (stars[0], stars[1], stars[2], stars[3]);

        // Both buttons share this parent, so EndScreenFeel and ui can handle them as one group.
        var bottom = Element("BottomParent", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 200f), new Vector2(1000f, 200f));
        ui.bottomParent = bottom;
        ui.endDoubleMoneyImageActive = UiSprites.Button(WorkshopPalette.Video, WorkshopPalette.VideoDark);
        ui.endDoubleMoneyImageInactive = UiSprites.Button(WorkshopPalette.Inactive, WorkshopPalette.InactiveDark);
        var video = Element("EndVideoButton", bottom.Transform, new Vector2(0.5f, 0.5f), new Vector2(-250f, 0f), SmallButtonSize);
        ui.endDoubleMoneyImage = Panel(video, ui.endDoubleMoneyImageInactive);
        Caption(Localized(AddLabel(Element("Caption", video.Transform, new Vector2(0.5f, 0.5f), new Vector2(60f, 4f), new Vector2(280f, 130f)),
            "DOUBLE\nCOINS", 44f, Cream, TextAlignment.MiddleCenter, bold: true), TextIds.DOUBLE_COINS));
        var videoIcon = Decoration(Element("Icon", video.Transform, new Vector2(0.5f, 0.5f), new Vector2(-145f, 4f), new Vector2(120f, 120f)), null);
        ButtonPicture.Attach(ui.endDoubleMoneyImage, ui.endDoubleMoneyImageActive, videoIcon, WorkshopSprites.VideoReady(), WorkshopSprites.VideoWaiting());
        var videoButton = video.AddComponent<Button>();
        Press(videoButton, ui.endDoubleMoneyImage);
        videoButton.OnClick.AddListener(ui.OnEndVideoClick);
        var go = Element("EndContinueButton", bottom.Transform, new Vector2(0.5f, 0.5f), new Vector2(250f, 0f), SmallButtonSize);
        var face = Panel(go, UiSprites.Button(WorkshopPalette.Play, WorkshopPalette.PlayDark));
        Caption(Localized(AddLabel(Element("Caption", go.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), new Vector2(380f, 120f)),
            "CONTINUE", 56f, Cream, TextAlignment.MiddleCenter, bold: true), TextIds.CONTINUE, upperCase: true));
        var goButton = go.AddComponent<Button>();
        Press(goButton, face);
        goButton.OnClick.AddListener(ui.OnEndContinueClick);

        // Finds the coin by the child name "Icon" given in CoinCounter, going up from the text to
        // the group they share. Renaming that child or nesting the text deeper breaks this lookup.
        var coinIcon = (RectTransform)ui.endCoinsText.Transform.Parent!.Find("Icon")!;
        // Comes last because it takes the total row, the coin counter and the button group, which
        // must all exist by now.
        EndScreenFeel.Build(panel, ui.endTotalText.GameObject.RectTransform!, coinIcon, ui.endCoinsText, bottom);
    }

    private static void BuildFailPanel(GameCanvas ui, Transform root)
    {
        var panel = Stretched("FailPanel", root);
        ui.failPanel = panel;
        ui.failCoinsText = CoinCounter(panel.Transform, "FailCoins");
        Panel(Element("FailSheet", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(1120f, 440f)), WorkshopSprites.Sheet());

        var board = Element("Board", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(880f, 900f));
        Panel(board, WorkshopSprites.Panel(WorkshopPalette.Panel, WorkshopPalette.Fail));
        Caption(Localized(AddLabel(Element("Title", board.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -105f), new Vector2(780f, 120f)),
            "OH NO!", 96f, WorkshopPalette.Fail, TextAlignment.MiddleCenter, bold: true), TextIds.OH_NO));
        // The toy that burst, greyed, over the bang.
        var bang = Element("Burst", board.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -345f), new Vector2(300f, 300f));
        Decoration(bang, WorkshopSprites.Burst());
        var toy = Element("FailToyPicture", bang.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -6f), new Vector2(165f, 165f));
        // Tilts the burst toy by 14 degrees around the axis facing the viewer.
        toy.Transform.LocalEulerAngles = new Vector3(0f, 0f, -14f);
        // Same source as the end board, but with a tint a little below white, which dulls the
        // toy's colours.
        SpriteMirror.Attach(ui.wishCloudImage, Decoration(toy, null), new Color(0.82f, 0.8f, 0.84f));
        Localized(AddLabel(Element("Text", board.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 215f), new Vector2(780f, 260f)),
            "The toy burst before it was done.\nStop pumping in the green zone and try the next one!", 48f, Ink, TextAlignment.MiddleCenter), TextIds.TOY_BURST_TEXT);
        var go = Element("FailContinueButton", panel.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 200f), BigButtonSize);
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
        // The button component sits on this outer object, while the disc and cog are children that
        // only give it its look; Press is given the disc as the button's face.
        var gear = Element("SettingsIcon", root, new Vector2(1f, 1f), new Vector2(-90f, -110f), new Vector2(110f, 110f));
        var disc = Element("Disc", gear.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110f, 110f));
        var discImage = Panel(disc, WorkshopSprites.GearDisc());
        var cog = Element("Cog", gear.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72f, 72f));
        Decoration(cog, WorkshopSprites.Gear());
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
        // The name is used twice: for the group itself and, joined with "Text", for the label
        // inside it, so each screen's counter has distinct names.
        var group = Element(name, panel, new Vector2(0f, 1f), new Vector2(200f, -110f), new Vector2(340f, 120f));
        Panel(group, WorkshopSprites.Bar(WorkshopPalette.TipBarBack.WithAlpha(0.7f)));
        Decoration(Element("Icon", group.Transform, new Vector2(0f, 0.5f), new Vector2(55f, 0f), new Vector2(110f, 110f)),
            WorkshopSprites.Coin());
        var label = AddLabel(Element(KeptNames.Joined(name, "Text"), group.Transform, new Vector2(0.5f, 0.5f), new Vector2(45f, 2f), new Vector2(220f, 100f)),
            "0", 64f, Cream, TextAlignment.MiddleCenter, bold: true);
        return Caption(label);
    }

    /// <summary>
    /// Builds one line of the end board and returns only the value label, empty until a result is
    /// written to it. The caption serves as both the starting text and a part of the object names.
    /// The caption is 400 wide around -170 and the value 340 wide around 200, so they meet at x 30
    /// without overlapping.
    /// </summary>
    private static Label Row(Transform board, string caption, int captionID, float y)
    {
        Localized(AddLabel(Element(KeptNames.Joined(caption, "Caption"), board, new Vector2(0.5f, 1f), new Vector2(-170f, y), new Vector2(400f, 80f)),
            caption, 54f, WorkshopPalette.InactiveDark, TextAlignment.MiddleLeft), captionID);
        return AddLabel(Element(KeptNames.Joined("End", KeptNames.Joined(caption, "Text")), board, new Vector2(0.5f, 1f), new Vector2(200f, y), new Vector2(340f, 80f)),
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
        // With no extra size the fill matches its anchors exactly, so AnchorMax.X alone sets the
        // width: 0.25 on the 760 wide tip bar gives 190. Any other value here would add a constant
        // to that width and put the stars out of line.
        rt.SizeDelta = Vector2.Zero;
        AddImage(fill, WorkshopSprites.Bar(colour), Color.White, ImageType.Sliced, raycastTarget: false);
        return rt;
    }
}

/// <summary>Pops an element in when it is switched on: it grows from nothing past its size and settles.</summary>
internal sealed class PopIn : Component
{
    /// <summary>
    /// Progress of the pop from 0 to 1; at 1 Update has nothing left to do.
    /// </summary>
    private float t;

    protected override void OnEnable() => t = 0f;

    protected override void Update()
    {
        if (t >= 1f) return;
        // Time is divided by the 0.35 second length, so at 60 frames a second t grows by about
        // 0.048 and the pop takes 21 frames. The cap at 1 makes a long frame end exactly on the
        // curve's last value, full size, and not beyond it.
        t = MathF.Min(1f, t + Time.DeltaTime / 0.35f);
        float s = Tarvelock.Engine.Tweening.Easing.Evaluate(Tarvelock.Engine.Tweening.Ease.OutBack, t);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}

/// <summary>
/// Keeps a button's icon in step with its face: the face's sprite (which the screens switch) says
/// whether the button shows its ready state, and the icon follows, so each state is one whole picture.
/// </summary>
internal sealed class ButtonPicture : Component
{
    private Image face = null!;
    private Sprite readyFace = null!;
    private Image icon = null!;
    private Sprite readyIcon = null!;
    private Sprite waitingIcon = null!;

    /// <summary>Whether the button shows its ready picture now.</summary>
    internal bool Ready => face.Sprite == readyFace;

    /// <summary>
    /// Puts the component on the face's own object. AddComponent can run OnEnable before the fields
    /// are set, and Follow then returns without doing anything, so Follow is called again here once
    /// they are filled.
    /// </summary>
    public static ButtonPicture Attach(Image face, Sprite readyFace, Image icon, Sprite readyIcon, Sprite waitingIcon)
    {
        var picture = face.GameObject.AddComponent<ButtonPicture>();
        (picture.face, picture.readyFace, picture.icon, picture.readyIcon, picture.waitingIcon) = (face, readyFace, icon, readyIcon, waitingIcon);
        icon.PreserveAspect = true;
        picture.Follow();
        return picture;
    }

    // Shown again (the end screen comes up): the face may have been switched while it was hidden.
    protected override void OnEnable() => Follow();

    // After every update, so a face switched by a click or a notification shows its icon in the same frame.
    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (face == null) return; // enabled while being attached, before the images are given
        // Only the exact ready sprite counts as ready; a face with any other sprite, or none, gets
        // the waiting icon.
        var wanted = Ready ? readyIcon : waitingIcon;
        if (icon.Sprite != wanted) icon.Sprite = wanted;
    }
}

/// <summary>Shows in one image the sprite another image shows (the end board's toy follows the wish cloud's).</summary>
internal sealed class SpriteMirror : Component
{
    private Image source = null!;
    private Image target = null!;
    /// <summary>
    /// Colour given to the target while it has a sprite; it is applied only at the moment the
    /// sprite changes.
    /// </summary>
    private Color tint;

    /// <summary>
    /// Lives on the target's object. The target should come without a sprite: if it already showed
    /// the source's sprite, LateUpdate would find nothing to change and the target would stay
    /// clear.
    /// </summary>
    public static SpriteMirror Attach(Image source, Image target, Color? tint = null)
    {
        var mirror = target.GameObject.AddComponent<SpriteMirror>();
        (mirror.source, mirror.target, mirror.tint) = (source, target, tint ?? Color.White);
        target.PreserveAspect = true;
        // Needed because LateUpdate returns early while both images have no sprite, and so would
        // not hide the empty target itself.
        target.Color = Color.Clear;
        return mirror;
    }

    protected override void LateUpdate()
    {
        var sprite = source.Sprite;
        // Compares first, so the sprite and colour are written only when the source has changed.
        // If the source loses its sprite, that also counts as a change and clears the target.
        if (target.Sprite == sprite) return;
        target.Sprite = sprite;
        // Nothing to show until the customer has wished: an image without a sprite would be a plain box.
        target.Color = sprite != null ? tint : Color.Clear;
    }
}

/// <summary>The in-play hint pops as each new hint appears, so the eye goes to it.</summary>
internal sealed class HintPop : Component
{
    private Label label = null!;
    /// <summary>
    /// The text object seen last, kept to notice a new one.
    /// </summary>
    private string shown = "";
    /// <summary>
    /// Starts at 1, meaning no pop is running.
    /// </summary>
    private float t = 1f;

    protected override void Awake() => label = GetComponent<Label>()!;

    // After the label's translation (made before this component, so it runs first), so a new hint pops once.
    protected override void LateUpdate()
    {
        // Comparing references: the label is only ever given whole new texts.
        if (!ReferenceEquals(label.Text, shown))
        {
            shown = label.Text;
            // An emptied hint is remembered but does not pop. Because it is remembered, the same
            // hint shown again afterwards counts as new. A hint arriving during a pop starts it
            // over.
            if (shown.Length > 0) t = 0f;
        }
        if (t >= 1f) return;
        t = MathF.Min(1f, t + Time.DeltaTime / 0.3f);
        // Maps the curve from 0..1 to 0.85..1, so the hint never shrinks away as PopIn's elements
        // do. Where the curve overshoots to 1.1, for example, the scale is 0.85 + 0.165 = 1.015, a
        // much gentler bounce.
        float s = 0.85f + 0.15f * Tarvelock.Engine.Tweening.Easing.Evaluate(Tarvelock.Engine.Tweening.Ease.OutBack, t);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
