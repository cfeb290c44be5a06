using System.Globalization;
using Tarvelock.Engine.Audio;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Input;
using Tarvelock.Engine.Storage;
using Tarvelock.Engine.UI;
using Tarvelock.Games.Boot;
using Tarvelock.Games.Court;
using Tarvelock.Games.Localization;
using Tarvelock.Games.Scenes;
using Tarvelock.Games.Scenes.Art;

namespace Tarvelock.Games.Title;

/// <summary>One game's card on the title screen.</summary>
public sealed class TitleCard
{
    public string gameName = "";
    public GameObject? root;
    public Button? button;
    /// <summary>The glowing frame and the "Last played" tag of the game played last.</summary>
    public GameObject? highlight;
    public GameObject? lastPlayedTag;
    /// <summary>The round play button of a game that can be opened.</summary>
    public GameObject? playBadge;
    /// <summary>The "Coming soon" ribbon of a game that is not in the app yet.</summary>
    public GameObject? comingSoon;
    public CanvasGroup? group;
    public Label? progressLine1;
    public Label? progressLine2;
    /// <summary>The court's population, happiness and gold, each beside its icon (the court's second line).</summary>
    public Label[] statValues = Array.Empty<Label>();

    /// <summary>True when the game can be opened (it is in the catalogue).</summary>
    public bool IsPlayable { get; internal set; }
}

/// <summary>
/// The title screen, shown by the boot scene before scene 1 is loaded (and again from a game's
/// pause panel): a card per game with its stored progress, the game played last highlighted. A
/// click on a playable card makes that game scene 1, remembers it and loads it; Enter opens the
/// highlighted one. A game not in the catalogue yet shows as coming and takes no click.
/// </summary>
public sealed class TitleScreen : Component
{
    public static TitleScreen? instance { get => HostLocal<TitleScreen>.Value; set => HostLocal<TitleScreen>.Value = value; }

    public List<TitleCard> cards = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        Audio.PlayMusic(Sounds.MusicTitle);
        string? last = AppSettings.Current.LastGame;
        foreach (var card in cards)
        {
            card.IsPlayable = GameCatalog.Current.TryGet(card.gameName, out _);
            card.button!.Interactable = card.IsPlayable;
            card.comingSoon?.SetActive(!card.IsPlayable);
            card.playBadge?.SetActive(card.IsPlayable);
            if (card.group != null) card.group.Alpha = card.IsPlayable ? 1f : 0.8f;
            bool highlighted = card.IsPlayable && card.gameName == last;
            card.highlight?.SetActive(highlighted);
            card.lastPlayedTag?.SetActive(highlighted);
            string name = card.gameName;
            card.button.OnClick.AddListener(() => OpenGame(name));
            ShowProgress(card);
        }
    }

    protected override void Update()
    {
        if (!GameHost.Current.Keys.WasPressed(Key.Enter)) return;
        var chosen = cards.FirstOrDefault(c => c.IsPlayable && c.highlight is { ActiveSelf: true })
                     ?? cards.FirstOrDefault(c => c.IsPlayable);
        if (chosen != null) OpenGame(chosen.gameName);
    }

    /// <summary>Makes <paramref name="gameName"/> scene 1 and loads it; false for a game the app does not hold.</summary>
    public bool OpenGame(string gameName)
    {
        if (!GameCatalog.Current.TryGet(gameName, out var game)) return false;
        var host = GameHost.Current;
        host.Scenes.Register(1, game.Name, game.BuildScene);
        AppSettings.Current.LastGame = game.Name;
        host.Scenes.Load(1);
        return true;
    }

    /// <summary>The card's two lines of progress, read from the store in the chosen language.</summary>
    private static void ShowProgress(TitleCard card)
    {
        var store = PersistentStore.Current;
        string N(string key, int fallback) => store.GetInt(key, fallback).ToString(CultureInfo.InvariantCulture);
        Func<string> first, second;
        switch (card.gameName)
        {
            case "court":
                string day = N(SaveNames.CURRENT_DAY, 1);
                first = () => Texts.Get(TextIds.DAY) + day;
                string[] totals = [N(SaveNames.TOTAL_POPULATION, 50), N(SaveNames.TOTAL_HAPPINESS, 50), N(SaveNames.TOTAL_GOLD, 200)];
                for (int i = 0; i < card.statValues.Length && i < totals.Length; i++) card.statValues[i].Text = totals[i];
                second = () => "";
                break;
            case "workshop":
                string coins = N(LevelManager.PREFS_COINS, 0), shop = N(LevelManager.PREFS_SHOP_LEVEL, 0);
                first = () => Texts.Get(TextIds.COINS) + coins;
                second = () => Texts.Get(TextIds.SHOP_LEVEL) + shop;
                break;
            default:
                string level = N(LevelManager.PREFS_CURRENT_LEVEL, 1), best = N(LevelManager.PREFS_BEST_SCORE, 0);
                first = () => Texts.Get(TextIds.LEVEL) + level;
                second = () => Texts.Get(TextIds.BEST_SCORE) + best;
                break;
        }
        if (card.progressLine1 != null) LocalizedText.Show(card.progressLine1, first);
        if (card.progressLine2 != null) LocalizedText.Show(card.progressLine2, second);
    }
}
