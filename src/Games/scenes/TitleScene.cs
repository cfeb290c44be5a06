/*
 * Lays out the title screen in code and returns the TitleScreen component that runs it.
 * BuildScreen makes the backdrop and heading, then calls Card for each entry of Games, and adds
 * the settings gear last. Card stores the parts that change later in a TitleCard, which joins the
 * screen's cards list, and picks one of three picture builders by the game's name. The pictures
 * are flat pieces stacked from back to front, and PictureMotion gives some of them movement. Sizes
 * and offsets are fixed canvas units that depend on one another, so a change to one usually calls
 * for a check of its neighbours.
 */
using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Localization;
using Tarvelock.Games.Scenes.Art;
using Tarvelock.Games.Scenes.CourtArt;
using Tarvelock.Games.Title;
using static Tarvelock.Engine.UI.UiBuilder;
using static Tarvelock.Games.Scenes.Art.UiKit;

namespace Tarvelock.Games.Scenes;

/// <summary>
/// The title screen's layout on a portrait canvas (1080 × 1920 reference units): the crown and the
/// name at the top with the settings gear, then a card per game, each with a living picture (the
/// throne room, the workbench, the track), its name and its progress. The boot scene shows it
/// before scene 1 is loaded; a game's pause panel comes back to it as its own scene.
/// </summary>
public static class TitleScene
{
    public const string Name = "Title";

    /// <summary>
    /// The text columns, the picture frame and the badges in Card are placed by fixed numbers that
    /// assume this 960 × 440 size.
    /// </summary>
    internal static readonly Vector2 CardSize = new(960f, 440f);
    /// <summary>
    /// Height of the first card's top edge, measured down from the top of the canvas and just below
    /// the heading.
    /// </summary>
    private const float FirstCardTop = -470f;
    /// <summary>
    /// Card height 440 plus a gap of 30. The tops come to −470, −940 and −1410, so the third card
    /// ends at −1850 and leaves 70 of the 1920 units. A fourth would end at −2320, off the canvas.
    /// </summary>
    private const float CardStep = 470f;
    /// <summary>
    /// Outer side of the square picture frame. The 330 unit scene inside it and the start of the
    /// text column are both derived from it, but the pieces in the pictures are laid out for
    /// exactly 330.
    /// </summary>
    private const float PictureSize = 360f;

    private static readonly Color Cream = Palette.Light;
    /// <summary>
    /// Used here as the colour of the name's drop shadow.
    /// </summary>
    private static readonly Color Outline = new(0.16f, 0.06f, 0.12f, 0.9f);

    /// <summary>
    /// The order is the order of the cards from top to bottom. The strings are the names
    /// GameCatalog registers its games under, and Card also compares them to choose the picture and
    /// the stat row, so a renamed game must change in all these places.
    /// </summary>
    private static readonly (string Game, int NameID)[] Games =
    [
        ("court", TextIds.COURT_NAME),
        ("workshop", TextIds.WORKSHOP_NAME),
        ("runner", TextIds.RUNNER_NAME),
    ];

    /// <summary>Builds the title screen into the scene being built.</summary>
    public static TitleScreen Build(Scene scene) => BuildScreen();

    /// <summary>
    /// Needs no scene argument: the objects it creates land in whatever scene is being built, which
    /// lets a caller without a Scene at hand use it too.
    /// </summary>
    public static TitleScreen BuildScreen()
    {
        var canvas = Canvas.Create("TitleCanvas");
        var root = canvas.GameObject.Transform;
        var title = canvas.GameObject.AddComponent<TitleScreen>();

        // Added first so that it lies behind everything else on the canvas.
        var backdrop = Stretched("Backdrop", root);
        AddImage(backdrop, SpriteFactory.Gradient(GradientDirection.Vertical, [Palette.Plum, Palette.PlumDark, new Color(0.10f, 0.05f, 0.12f)]), Color.White);
        for (int i = 0; i < 5; i++)
        {
            // Spreads five faint glows across the width at 0.1, 0.3, 0.5, 0.7 and 0.9. The
            // remainder i % 3 staggers their heights at −200, −290, −380, −200 and −290, so they
            // do not form a row.
            var mote = Element("Mote" + i, root, new Vector2(0.1f + 0.2f * i, 1f), new Vector2(0f, -200f - 90f * (i % 3)), new Vector2(260f, 260f));
            Decoration(mote, UiSprites.Glow(64, Palette.FrameGold with { A = 0.16f }));
            // The last timing value runs from 5 to 9 and the phase from 0 to 0.8, so the motes
            // drift out of step with one another.
            PictureMotion.Add(mote, MotionKind.Bob, 30f, 5f + i, phase: 0.2f * i);
        }

        // Placed at the crown's own point and added before it, so the 300 unit glow shows as a
        // halo around the 170 unit crown.
        var crownGlow = Element("CrownGlow", root, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(300f, 300f));
        Decoration(crownGlow, UiSprites.Glow(96, Palette.FrameGold with { A = 0.55f }));
        PictureMotion.Add(crownGlow, MotionKind.Pulse, 0.08f, 3f);
        var crown = Element("Crown", root, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(170f, 170f));
        Decoration(crown, CourtSprites.Crown(160));
        PictureMotion.Add(crown, MotionKind.Bob, 8f, 3f);
        var nameObject = Element("GameName", root, new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(900f, 140f));
        // The name is a fixed string and stays the same in any language, whereas the line under it
        // is bound to a text id.
        var name = AddLabel(nameObject, "TARVELOCK", 120f, Palette.FrameGold, TextAlignment.MiddleCenter, bold: true);
        name.ShadowColor = Outline;
        name.ShadowOffset = new Vector2(4f, -6f);
        name.Wrap = false;
        var choose = Element("ChooseAGame", root, new Vector2(0.5f, 1f), new Vector2(0f, -395f), new Vector2(900f, 70f));
        var chooseLabel = AddLabel(choose, "", 46f, Cream, TextAlignment.MiddleCenter);
        LocalizedText.Bind(chooseLabel, TextIds.CHOOSE_A_GAME);

        for (int i = 0; i < Games.Length; i++)
            title.cards.Add(Card(root, Games[i].Game, Games[i].NameID, FirstCardTop - i * CardStep));

        // Here the gear object itself carries the disc and is the pressed face, with the cog as a
        // child on top. Its centre is 90 units in from both edges, which leaves 90 − 55 = 35 units
        // of margin.
        var gear = Element("SettingsIcon", root, new Vector2(1f, 1f), new Vector2(-90f, -90f), new Vector2(110f, 110f));
        var disc = Panel(gear, SpriteFactory.Circle(96, Palette.PlumDark with { A = 0.85f }, 4f, Palette.FrameGold));
        var cog = Element("Cog", gear.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72f, 72f));
        Decoration(cog, SpriteFactory.Gear(128, Cream));
        var gearButton = gear.AddComponent<Button>();
        Press(gearButton, disc);
        PausePanel.Attach(gearButton, PauseOptions.TitleScreen);
        return title;
    }

    /// <summary>
    /// Builds one game's card with its top edge at the given height and returns the record of its
    /// changeable parts. Texts that depend on saved progress are left empty, and the highlight, the
    /// last-played tag and the coming-soon ribbon start switched off, for the title screen to set
    /// by the state of the game.
    /// </summary>
    private static TitleCard Card(Transform root, string game, int nameID, float top)
    {
        var card = new TitleCard { gameName = game };
        // The pivot is at the top centre, so top is the card's upper edge and not its middle;
        // FirstCardTop and CardStep rely on that.
        var holder = Element(game + "Card", root, new Vector2(0.5f, 1f), new Vector2(0f, top), CardSize, pivot: new Vector2(0.5f, 1f));
        card.root = holder;
        card.group = holder.AddComponent<CanvasGroup>();
        var h = holder.Transform;

        // Added before the face and 90 units larger both ways, so a rim of 45 units of glow shows
        // around the card while the rest is covered.
        var highlight = Element("Highlight", h, new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize + new Vector2(90f, 90f));
        Decoration(highlight, UiSprites.Glow(96, Palette.FrameGold with { A = 0.85f }));
        PictureMotion.Add(highlight, MotionKind.Pulse, 0.015f, 1.6f);
        card.highlight = highlight;

        var face = Element("Face", h, new Vector2(0.5f, 0.5f), Vector2.Zero, CardSize);
        var faceImage = Panel(face, SpriteFactory.RoundedRect(128, 128, 40, Palette.Parchment, 6, Palette.FrameGold));
        // The button sits on the face, so the whole card can be pressed; the decorations on it are
        // not meant to take the press themselves.
        card.button = face.AddComponent<Button>();
        Press(card.button, faceImage);
        var f = face.Transform;

        // The element is placed by its centre, so 40 + 180 = 220 puts the frame's left edge 40
        // units into the card. The same 40 units remain above and below, as (440 − 360) / 2 = 40.
        var frame = Element("Picture", f, new Vector2(0f, 0.5f), new Vector2(40f + PictureSize / 2f, 0f), new Vector2(PictureSize, PictureSize));
        Decoration(frame, SpriteFactory.RoundedRect(96, 96, 28, Palette.PlumDark, 6, Palette.Frame));
        // 330 units square, which leaves 15 units of the frame visible on each side.
        var picture = Element("Scene", frame.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PictureSize - 30f, PictureSize - 30f));
        switch (game)
        {
            case "court": ThroneRoomPicture(picture.Transform); break;
            case "workshop": WorkbenchPicture(picture.Transform); break;
            // The runner's picture is also the fallback, so a new entry in Games shows the track
            // until it gets a case of its own.
            default: TrackPicture(picture.Transform); break;
        }

        // 40 + 360 + 30 = 430, the left edge of the text. The labels are 480 wide and placed by
        // their centre, hence the + 240 below: they run from 430 to 910 on the 960 unit card.
        float textX = 40f + PictureSize + 30f;
        var nameObject = Element("Name", f, new Vector2(0f, 1f), new Vector2(textX + 240f, -85f), new Vector2(480f, 90f));
        var name = AddLabel(nameObject, "", 46f, Palette.Ink, TextAlignment.MiddleLeft, bold: true);
        name.Wrap = false;
        LocalizedText.Bind(name, nameID);
        var line1 = Element("Progress1", f, new Vector2(0f, 1f), new Vector2(textX + 240f, -185f), new Vector2(480f, 70f));
        card.progressLine1 = AddLabel(line1, "", 46f, Palette.InkSoft, TextAlignment.MiddleLeft, bold: true);
        card.progressLine1.Wrap = false;
        var line2 = Element("Progress2", f, new Vector2(0f, 1f), new Vector2(textX + 240f, -260f), new Vector2(480f, 64f));
        card.progressLine2 = AddLabel(line2, "", 40f, Palette.InkSoft, TextAlignment.MiddleLeft);
        card.progressLine2.Wrap = false;
        // The court shows three figures in the place of the second progress line, at −262 against
        // −260, so for this card the two share the same space. Other games' cards do not get
        // statValues here.
        if (game == "court") card.statValues = StatRow(f, textX, -262f);

        var play = Element("Play", f, new Vector2(1f, 0f), new Vector2(-80f, 80f), new Vector2(100f, 100f));
        Decoration(play, SpriteFactory.Circle(96, Palette.Yes, 4f, Palette.YesDark));
        // Moved 4 units to the right, because a triangle centred by its box looks too far left in
        // a circle.
        var arrow = Element("Arrow", play.Transform, new Vector2(0.5f, 0.5f), new Vector2(4f, 0f), new Vector2(60f, 60f));
        Decoration(arrow, SpriteFactory.Arrow(128, Cream));
        card.playBadge = play;

        // A child of the holder and not of the face, so it can sit across the card's top edge:
        // centred 8 units below the edge and 64 high, it rises 24 units above the card.
        var tag = Element("LastPlayed", h, new Vector2(1f, 1f), new Vector2(-200f, -8f), new Vector2(330f, 64f));
        Badge(tag, Palette.Confirm, Palette.ConfirmDark);
        var tagText = Element("Text", tag.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(310f, 56f));
        var tagLabel = AddLabel(tagText, "", 32f, Palette.PlumDark, TextAlignment.MiddleCenter, bold: true);
        tagLabel.Wrap = false;
        LocalizedText.Bind(tagLabel, TextIds.LAST_PLAYED, upperCase: true);
        tag.SetActive(false);
        card.lastPlayedTag = tag;

        // Lies over the same lower right corner as the play badge, so the two are alternatives:
        // the ribbon is for a game that cannot be played yet.
        var ribbon = Element("ComingSoon", f, new Vector2(1f, 0f), new Vector2(-200f, 80f), new Vector2(330f, 80f));
        Badge(ribbon, Palette.No, Palette.NoDark);
        var ribbonText = Element("Text", ribbon.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(320f, 70f));
        var ribbonLabel = AddLabel(ribbonText, "", 38f, Cream, TextAlignment.MiddleCenter, bold: true);
        ribbonLabel.Wrap = false;
        LocalizedText.Bind(ribbonLabel, TextIds.COMING_SOON, upperCase: true);
        ribbon.Transform.LocalEulerAngles = new Vector3(0f, 0f, 6f);
        ribbon.SetActive(false);
        card.comingSoon = ribbon;
        // Switched off after it has been fully built, its motion included, so showing it later
        // takes no more than activating it.
        highlight.SetActive(false);
        return card;
    }

    /// <summary>A rounded tag stretched over the element; it takes no press from the card under it.</summary>
    private static void Badge(GameObject go, Color fill, Color border) =>
        AddImage(go, SpriteFactory.RoundedRect(96, 48, 22, fill, 3, border), Color.White, ImageType.Sliced, preserveAspect: false, raycastTarget: false);

    /// <summary>
    /// Lays three icon and number pairs side by side and returns the number labels, empty, for the
    /// screen to fill. With x = 430 the icons are centred at 460, 625 and 790, and the numbers run
    /// from 490, 655 and 820, each 100 wide, so the last ends at 920 on the 960 unit card.
    /// </summary>
    private static Label[] StatRow(Transform face, float x, float y)
    {
        // The order of these sprites fixes the meaning of the returned array: index 0 is
        // population, 1 happiness and 2 wealth. Whoever fills the labels must keep to it.
        var sprites = new[] { CourtSprites.Population(96), CourtSprites.Happiness(96), CourtSprites.Wealth(96) };
        var labels = new Label[3];
        for (int i = 0; i < 3; i++)
        {
            float at = x + 30f + i * 165f;
            var icon = Element("StatIcon" + i, face, new Vector2(0f, 1f), new Vector2(at, y), new Vector2(56f, 56f));
            Decoration(icon, sprites[i]);
            var value = Element("StatValue" + i, face, new Vector2(0f, 1f), new Vector2(at + 80f, y), new Vector2(100f, 56f));
            labels[i] = AddLabel(value, "", 38f, Palette.InkSoft, TextAlignment.MiddleLeft, bold: true);
            labels[i].Wrap = false;
        }
        return labels;
    }

    // ---- the living pictures, 330 × 330 units each, centred ----

    private static GameObject Piece(Transform parent, string name, Vector2 at, Vector2 size, Sprite? sprite, Color? tint = null, bool keepAspect = false)
    {
        // Places a piece by its centre, measured from the middle of the picture. Without a sprite
        // the tint makes a plain coloured rectangle; without a tint the sprite keeps its own
        // colours. Presses pass through to the card's button.
        var go = Element(name, parent, new Vector2(0.5f, 0.5f), at, size);
        AddImage(go, sprite, tint ?? Color.White, ImageType.Simple, preserveAspect: keepAspect, raycastTarget: false);
        return go;
    }

    /// <summary>
    /// Stacks the room from the wall to the torches. The order matters: the throne covers the lower
    /// part of the window and its ray, the queen sits in front of the throne, and her crown comes
    /// after her.
    /// </summary>
    private static void ThroneRoomPicture(Transform p)
    {
        Piece(p, "Wall", Vector2.Zero, new Vector2(330f, 330f), SpriteFactory.Gradient(GradientDirection.Vertical, [new Color(0.50f, 0.28f, 0.46f), Palette.PlumDark]));
        // Centred at −125 and 80 high, the floor runs from −165 to −85, so its lower edge meets
        // the edge of the 330 unit picture.
        Piece(p, "Floor", new Vector2(0f, -125f), new Vector2(330f, 80f), null, new Color(0.42f, 0.26f, 0.22f));
        Piece(p, "Carpet", new Vector2(0f, -125f), new Vector2(80f, 80f), null, Palette.Velvet);
        var window = Piece(p, "Window", new Vector2(0f, 105f), new Vector2(70f, 100f), SpriteFactory.RoundedRect(48, 64, 22, new Color(0.62f, 0.80f, 0.98f)));
        var ray = Piece(p, "Ray", new Vector2(0f, 60f), new Vector2(170f, 200f), UiSprites.Glow(64, new Color(1f, 0.95f, 0.75f, 0.35f)));
        PictureMotion.Add(ray, MotionKind.Flicker, 0.4f, 4f);
        _ = window;
        Piece(p, "ThroneBack", new Vector2(0f, 0f), new Vector2(130f, 180f), SpriteFactory.RoundedRect(64, 96, 26, Palette.Gold, 4, Palette.GoldDark));
        Piece(p, "Seat", new Vector2(0f, -70f), new Vector2(120f, 50f), SpriteFactory.RoundedRect(64, 32, 12, Palette.Velvet, 3, Palette.GoldDark));
        var queen = Piece(p, "Queen", new Vector2(0f, -20f), new Vector2(110f, 110f), Icons.Person(128, Palette.Velvet), keepAspect: true);
        PictureMotion.Add(queen, MotionKind.Bob, 3f, 2.6f);
        var crown = Piece(p, "Crown", new Vector2(0f, 38f), new Vector2(56f, 56f), CourtSprites.Crown(96), keepAspect: true);
        // The same motion values as the queen's, so the crown rises and sinks with her. Changed on
        // one alone, the crown would slide off her head.
        PictureMotion.Add(crown, MotionKind.Bob, 3f, 2.6f);
        // Runs for side −1 and 1, mirroring a torch at x −125 and 125. The phase takes the sign
        // too, so the two flames do not flicker in step.
        for (int side = -1; side <= 1; side += 2)
        {
            Piece(p, "Torch" + side, new Vector2(side * 125f, -10f), new Vector2(14f, 70f), null, Palette.Iron);
            var flame = Piece(p, "Flame" + side, new Vector2(side * 125f, 40f), new Vector2(80f, 80f), UiSprites.Glow(64, new Color(1f, 0.62f, 0.18f, 0.95f)));
            PictureMotion.Add(flame, MotionKind.Flicker, 0.45f, 0.7f, phase: side * 0.3f);
            var core = Piece(p, "FlameCore" + side, new Vector2(side * 125f, 36f), new Vector2(22f, 30f), SpriteFactory.Circle(32, new Color(1f, 0.88f, 0.45f)));
            PictureMotion.Add(core, MotionKind.Pulse, 0.15f, 0.5f, phase: side * 0.2f);
        }
    }

    /// <summary>
    /// Stacks the shelf, the bench and the pump, then the toy being blown up, with its face built
    /// as children of its body.
    /// </summary>
    private static void WorkbenchPicture(Transform p)
    {
        Piece(p, "Wall", Vector2.Zero, new Vector2(330f, 330f), SpriteFactory.Gradient(GradientDirection.Vertical, [new Color(0.99f, 0.88f, 0.72f), new Color(0.93f, 0.72f, 0.55f)]));
        Piece(p, "Shelf", new Vector2(0f, 95f), new Vector2(300f, 14f), null, Palette.WoodDark);
        for (int i = 0; i < 3; i++)
        {
            // The shelf's top is at 95 + 7 = 102 and a ball's lowest point at 122 − 19 = 103, so
            // the balls rest on it. They stand at x −100, −60 and −20, which leaves the right side
            // free for the coin.
            var jar = Piece(p, "Ball" + i, new Vector2(-100f + i * 40f, 122f), new Vector2(38f, 38f), SpriteFactory.Circle(32, Palette.Ermine, 2f, new Color(0.85f, 0.82f, 0.80f)));
            _ = jar;
        }
        var coin = Piece(p, "Coin", new Vector2(100f, 125f), new Vector2(50f, 50f), Icons.Coin(64), keepAspect: true);
        PictureMotion.Add(coin, MotionKind.Bob, 6f, 1.4f);
        Piece(p, "Bench", new Vector2(0f, -120f), new Vector2(330f, 90f), null, Palette.Wood);
        Piece(p, "BenchEdge", new Vector2(0f, -78f), new Vector2(330f, 12f), null, Palette.WoodDark);
        Piece(p, "Pump", new Vector2(105f, -30f), new Vector2(44f, 110f), SpriteFactory.RoundedRect(32, 64, 10, Palette.Iron));
        var handle = Piece(p, "Handle", new Vector2(105f, 35f), new Vector2(100f, 16f), SpriteFactory.RoundedRect(48, 16, 7, Palette.No));
        PictureMotion.Add(handle, MotionKind.Bob, 14f, 0.9f);
        // Runs from x −15 to 95, reaching into the pump, whose left side is at 83, and under the
        // toy, whose right side is at 15. The toy is added afterwards and hides the loose end.
        Piece(p, "Hose", new Vector2(40f, -55f), new Vector2(110f, 12f), null, new Color(0.30f, 0.55f, 0.80f));
        var toy = Piece(p, "Toy", new Vector2(-55f, -10f), new Vector2(140f, 140f), SpriteFactory.Circle(96, new Color(0.98f, 0.60f, 0.72f), 4f, new Color(0.85f, 0.42f, 0.55f)));
        // Uses the same 0.9 as the pump's handle, so the toy swells in time with the pumping; the
        // phase of 0.25 sets it off from the stroke. Change the two together.
        PictureMotion.Add(toy, MotionKind.Pulse, 0.08f, 0.9f, phase: 0.25f);
        for (int side = -1; side <= 1; side += 2)
        {
            // Ears, eyes and mouth hang on the toy and are placed from its centre, so they grow
            // and shrink with it. As pieces of the picture itself they would stay still while the
            // body pulses.
            var ear = Element("Ear" + side, toy.Transform, new Vector2(0.5f, 0.5f), new Vector2(side * 45f, 62f), new Vector2(44f, 44f));
            Decoration(ear, SpriteFactory.Circle(32, new Color(0.98f, 0.60f, 0.72f)));
            var eye = Element("Eye" + side, toy.Transform, new Vector2(0.5f, 0.5f), new Vector2(side * 24f, 12f), new Vector2(30f, 30f));
            Decoration(eye, SpriteFactory.Circle(32, Color.White, 3f, Palette.Ink));
            var pupil = Element("Pupil", eye.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(14f, 14f));
            Decoration(pupil, SpriteFactory.Circle(16, Palette.Ink));
        }
        var cheek = Element("Smile", toy.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, -22f), new Vector2(34f, 14f));
        Decoration(cheek, SpriteFactory.RoundedRect(32, 16, 7, new Color(0.75f, 0.30f, 0.40f)));
    }

    /// <summary>
    /// Stacks sky, sun, sea and pier, then the moving planks, and puts the coin and the runner on
    /// top so that the planks pass beneath them.
    /// </summary>
    private static void TrackPicture(Transform p)
    {
        Piece(p, "Sky", Vector2.Zero, new Vector2(330f, 330f), SpriteFactory.Gradient(GradientDirection.Vertical, [new Color(0.45f, 0.72f, 0.98f), new Color(0.85f, 0.94f, 1f)]));
        var sunGlow = Piece(p, "SunGlow", new Vector2(95f, 105f), new Vector2(130f, 130f), UiSprites.Glow(64, new Color(1f, 0.9f, 0.5f, 0.7f)));
        PictureMotion.Add(sunGlow, MotionKind.Pulse, 0.1f, 3f);
        Piece(p, "Sun", new Vector2(95f, 105f), new Vector2(56f, 56f), SpriteFactory.Circle(64, new Color(1f, 0.85f, 0.35f)));
        // The runner's pier over a turquoise sea, its planks scrolling under the runner.
        Piece(p, "Sea", new Vector2(0f, -80f), new Vector2(330f, 170f), null, new Color(0.16f, 0.70f, 0.76f));
        // 166 wide under a pier of 150, so a coral border of 8 units shows along each side.
        Piece(p, "PierEdge", new Vector2(0f, -80f), new Vector2(166f, 170f), null, new Color(0.95f, 0.52f, 0.45f));
        Piece(p, "Pier", new Vector2(0f, -80f), new Vector2(150f, 170f), null, new Color(1f, 0.97f, 0.88f));
        for (int i = 0; i < 3; i++)
        {
            var stripe = Piece(p, "Plank" + i, new Vector2(0f, -10f), new Vector2(150f, 10f), null, new Color(0.96f, 0.90f, 0.74f));
            // The three planks start at the same point and differ in phase alone: 0, 1/3 and 2/3
            // space them evenly along one downward path, which reads as an endless pier. The
            // division must stay in floats, since i / 3 in whole numbers would be 0 for all three
            // and stack them.
            PictureMotion.Add(stripe, MotionKind.Scroll, 140f, 1.2f, phase: i / 3f, axis: -Vector2.UnitY);
        }
        var coin = Piece(p, "Coin", new Vector2(30f, -40f), new Vector2(44f, 44f), Icons.Coin(64), keepAspect: true);
        PictureMotion.Add(coin, MotionKind.Pulse, 0.18f, 0.8f);
        var runner = Piece(p, "Runner", new Vector2(-20f, -100f), new Vector2(100f, 100f), Icons.Person(128, Palette.Next), keepAspect: true);
        // A short, quick bob, faster than the other motions in this picture, so the still figure
        // seems to run as the planks go by.
        PictureMotion.Add(runner, MotionKind.Bob, 7f, 0.4f);
    }
}
