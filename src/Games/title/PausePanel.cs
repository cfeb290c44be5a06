using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Localization;
using Tarvelock.Games.Scenes.Art;
using static Tarvelock.Engine.UI.UiBuilder;
using static Tarvelock.Games.Scenes.Art.UiKit;

namespace Tarvelock.Games.Title;

/// <summary>What a pause panel offers besides Resume, Sound, Music, Language, Full screen and Quit.</summary>
/// <param name="TextSpeed">The court's text speed.</param>
/// <param name="BackToTitle">The way back to the title screen (a game's panel; the title screen's own has none).</param>
/// <param name="HeadingID">The panel's heading ("Paused", or "Settings" on the title screen).</param>
/// <param name="ResumeID">The closing button's caption ("Resume", or "Close").</param>
public sealed record PauseOptions(bool TextSpeed = false, bool BackToTitle = true, int HeadingID = TextIds.PAUSED, int ResumeID = TextIds.RESUME)
{
    public static readonly PauseOptions Game = new();
    public static readonly PauseOptions Court = new(TextSpeed: true);
    public static readonly PauseOptions TitleScreen = new(TextSpeed: true, BackToTitle: false, HeadingID: TextIds.SETTINGS, ResumeID: TextIds.CLOSE);
}

/// <summary>
/// The pause and settings panel any scene adds with <see cref="Attach"/>: a card over the dimmed,
/// frozen game with Resume, Sound, Music, the court's Text speed, Language, Full screen, Back to
/// the title screen and Quit. Opening it pauses the host (game time, tweens, routines and every
/// other component stop); the panel itself runs while paused. Its button, or Escape, opens it;
/// Resume, Escape or its button again close it. The settings are written at once
/// (<see cref="AppSettings"/>).
/// </summary>
/// <remarks>
/// The card and its buttons are made when the panel is first opened: most runs never open it, and
/// every scene load (each retry, each level) would otherwise build the whole card again.
/// </remarks>
public sealed class PausePanel : Component
{
    /// <summary>The title screen's build index; Back to the title screen loads it when the host has it.</summary>
    public const int TITLE_SCENE = 2;

    /// <summary>Drawn above every canvas of a game.</summary>
    public const int SORT_ORDER = 1000;

    private const float CardWidth = 900f;
    private static readonly Vector2 RowSize = new(780f, 124f);
    private const float RowStep = 142f;

    public GameObject? card;
    public Button? openButton;
    public Button? resumeButton;
    public Button? soundButton;
    public Button? musicButton;
    public Button? textSpeedButton;
    public Button? languageButton;
    public Button? fullScreenButton;
    public Button? backToTitleButton;
    public Button? quitButton;

    private bool closePending;
    private PauseOptions options = PauseOptions.Game;

    public override bool RunsWhilePaused => true;

    /// <summary>True while the panel is shown and the game stands still.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>
    /// Adds the pause panel to the scene being built, on a canvas of its own above the scene's
    /// screens; <paramref name="openButton"/> (the gear) opens it, and so does Escape.
    /// </summary>
    public static PausePanel Attach(Button? openButton, PauseOptions? options = null)
    {
        options ??= PauseOptions.Game;
        var canvas = Canvas.Create("PauseCanvas", SORT_ORDER);
        var root = canvas.GameObject;
        var panel = root.AddComponent<PausePanel>();
        panel.openButton = openButton;
        panel.options = options;
        openButton?.OnClick.AddListener(panel.OnOpenButtonClick);
        return panel;
    }

    protected override void Update()
    {
        if (GameHost.Current.Keys.WasPressed(Key.Escape))
        {
            if (IsOpen) Close();
            else Open();
        }
    }

    // A close takes effect after this frame's updates, so the press that closed the panel is not
    // also read by the game as a tap of its own on the next frame's first Update.
    protected override void LateUpdate()
    {
        if (!closePending) return;
        closePending = false;
        IsOpen = false;
        card?.SetActive(false);
        GameHost.Current.Paused = false;
    }

    protected override void OnDestroy()
    {
        // A scene loaded from the panel (the title screen) starts unpaused.
        if (IsOpen) GameHost.Current.Paused = false;
    }

    /// <summary>Shows the panel and freezes the game.</summary>
    public void Open()
    {
        closePending = false;
        if (IsOpen) return;
        IsOpen = true;
        if (card == null) Build(this, Transform, options);
        card!.SetActive(true);
        GameHost.Current.Paused = true;
    }

    /// <summary>Hides the panel; the game goes on from the next frame.</summary>
    public void Close()
    {
        if (IsOpen) closePending = true;
    }

    public void OnOpenButtonClick()
    {
        if (IsOpen) Close();
        else Open();
    }

    public void OnResumeClick() => Close();

    public void OnSoundClick() => Settings.SoundOn = !Settings.SoundOn;

    public void OnMusicClick() => Settings.MusicOn = !Settings.MusicOn;

    public void OnTextSpeedClick() => Settings.TextSpeed = (TextSpeed)(((int)Settings.TextSpeed + 1) % 3);

    /// <summary>The next language of the tables, round.</summary>
    public void OnLanguageClick()
    {
        var languages = Texts.Languages();
        int at = 0;
        for (int i = 0; i < languages.Count; i++)
        {
            if (languages[i].Language == Settings.Language) at = i;
        }
        Settings.Language = languages[(at + 1) % languages.Count].Language;
    }

    public void OnFullScreenClick()
    {
        bool now = GameHost.Current.Backend is IWindowControls window ? window.FullScreen : Settings.FullScreen;
        Settings.FullScreen = !now;
    }

    public void OnBackToTitleClick()
    {
        var host = GameHost.Current;
        if (!host.Scenes.Has(TITLE_SCENE)) return;
        IsOpen = false;
        host.Paused = false;
        host.Scenes.Load(TITLE_SCENE);
    }

    public void OnQuitClick() => GameHost.Current.RequestQuit();

    private static AppSettings Settings => AppSettings.Current;

    // ---- building ----

    private static void Build(PausePanel panel, Transform root, PauseOptions options)
    {
        var card = Stretched("PausePanel", root);
        // The dimmer takes every press, so nothing of the frozen game is clicked through it.
        AddImage(card, null, new Color(0.05f, 0.02f, 0.06f, 0.62f));
        panel.card = card;

        var rows = Rows(options);
        // The card holds its heading and its rows, however many the scene offers.
        var size = new Vector2(CardWidth, 230f + rows.Count * RowStep);
        var box = Element("Card", card.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Panel(box, SpriteFactory.RoundedRect(128, 128, 48, Palette.PlumDark with { A = 0.97f }, 6, Palette.FrameGold));
        var b = box.Transform;
        var headingObject = Element("Heading", b, new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(760f, 120f));
        var heading = AddLabel(headingObject, "", 76f, Palette.FrameGold, TextAlignment.MiddleCenter, bold: true);
        heading.ShadowColor = Palette.Shadow;
        LocalizedText.Bind(heading, options.HeadingID, upperCase: true);

        float top = size.Y / 2f - 250f;
        for (int i = 0; i < rows.Count; i++)
        {
            var (name, face, lip, caption, wire) = rows[i];
            var row = Element(name + "Button", b, new Vector2(0.5f, 0.5f), new Vector2(0f, top - i * RowStep), RowSize);
            var image = Panel(row, UiSprites.Button(face, lip));
            var button = row.AddComponent<Button>();
            Press(button, image);
            var text = Element("Caption", row.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), RowSize - new Vector2(40f, 20f));
            var label = Caption(AddLabel(text, "", 46f, Palette.Light, TextAlignment.MiddleCenter, bold: true));
            label.Wrap = false;
            LocalizedText.Show(label, caption);
            wire(panel, button);
        }
        card.SetActive(false);
    }

    private static List<(string Name, Color Face, Color Lip, Func<string> Caption, Action<PausePanel, Button> Wire)> Rows(PauseOptions options)
    {
        var rows = new List<(string Name, Color Face, Color Lip, Func<string> Caption, Action<PausePanel, Button> Wire)>
        {
            ("Resume", Palette.Yes, Palette.YesDark, () => Texts.Get(options.ResumeID), (p, x) => { p.resumeButton = x; x.OnClick.AddListener(p.OnResumeClick); }),
            ("Sound", Palette.Next, Palette.NextDark, () => Switch(TextIds.SOUND, Settings.SoundOn), (p, x) => { p.soundButton = x; x.OnClick.AddListener(p.OnSoundClick); }),
            ("Music", Palette.Next, Palette.NextDark, () => Switch(TextIds.MUSIC, Settings.MusicOn), (p, x) => { p.musicButton = x; x.OnClick.AddListener(p.OnMusicClick); }),
        };
        if (options.TextSpeed)
            rows.Add(("TextSpeed", Palette.Next, Palette.NextDark, () => Texts.Get(TextIds.TEXT_SPEED) + ": " + Texts.Get(SpeedID(Settings.TextSpeed)),
                (p, x) => { p.textSpeedButton = x; x.OnClick.AddListener(p.OnTextSpeedClick); }));
        rows.Add(("Language", Palette.Next, Palette.NextDark, () => Texts.Get(TextIds.LANGUAGE) + ": " + LanguageName(Settings.Language),
            (p, x) => { p.languageButton = x; x.OnClick.AddListener(p.OnLanguageClick); }));
        rows.Add(("FullScreen", Palette.Next, Palette.NextDark, () => Switch(TextIds.FULL_SCREEN, Settings.FullScreen),
            (p, x) => { p.fullScreenButton = x; x.OnClick.AddListener(p.OnFullScreenClick); }));
        if (options.BackToTitle)
            rows.Add(("BackToTitle", Palette.Confirm, Palette.ConfirmDark, () => Texts.Get(TextIds.BACK_TO_TITLE),
                (p, x) => { p.backToTitleButton = x; x.OnClick.AddListener(p.OnBackToTitleClick); }));
        rows.Add(("Quit", Palette.No, Palette.NoDark, () => Texts.Get(TextIds.QUIT), (p, x) => { p.quitButton = x; x.OnClick.AddListener(p.OnQuitClick); }));

        return rows;
    }

    private static string Switch(int nameID, bool on) => Texts.Get(nameID) + ": " + Texts.Get(on ? TextIds.ON : TextIds.OFF);

    private static int SpeedID(TextSpeed speed) => speed switch
    {
        TextSpeed.Fast => TextIds.FAST,
        TextSpeed.Instant => TextIds.INSTANT,
        _ => TextIds.AS_WRITTEN,
    };

    private static string LanguageName(LocalizationLanguage language)
    {
        foreach (var (l, name) in Texts.Languages())
        {
            if (l == language) return name;
        }
        return language.ToString();
    }
}
