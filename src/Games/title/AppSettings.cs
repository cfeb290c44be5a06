using System.Runtime.CompilerServices;
using Tarvelock.Engine.Storage;
using Tarvelock.Games.Localization;

namespace Tarvelock.Games.Title;

/// <summary>How fast the court writes its texts.</summary>
public enum TextSpeed
{
    /// <summary>The court's own timings, letter by letter (the default).</summary>
    AsWritten = 0,
    /// <summary>Three times as fast, every pause a third as long.</summary>
    Fast = 1,
    /// <summary>Each text appears whole at once.</summary>
    Instant = 2,
}

/// <summary>
/// The player's settings, shared by the title screen and the three games: sound, music, language,
/// the court's text speed and full screen, plus the last game played. They live in the store under
/// keys of their own ("Settings…"), which no game's restart erases, and are written (and saved) as
/// soon as they change. There is one per store, so each host has its own.
/// <para>
/// Readers take the current value when they need it (<see cref="SoundOn"/> before playing an effect,
/// <see cref="MusicOn"/> each frame of a music loop) or listen to <see cref="Changed"/>, which is
/// raised after every change with the settings themselves.
/// </para>
/// </summary>
public sealed class AppSettings
{
    public const string PREFS_SOUND_ON = "SettingsSoundOn";
    public const string PREFS_MUSIC_ON = "SettingsMusicOn";
    public const string PREFS_LANGUAGE = "SettingsLanguage";
    public const string PREFS_TEXT_SPEED = "SettingsTextSpeed";
    public const string PREFS_FULL_SCREEN = "SettingsFullScreen";
    /// <summary>The last game opened from the title screen, as its place in the catalogue's list plus 1 (0: none yet).</summary>
    public const string PREFS_LAST_GAME = "SettingsLastGame";

    /// <summary>Every key the settings write; the court's restart leaves them alone.</summary>
    public static readonly IReadOnlyList<string> Keys =
        [PREFS_SOUND_ON, PREFS_MUSIC_ON, PREFS_LANGUAGE, PREFS_TEXT_SPEED, PREFS_FULL_SCREEN, PREFS_LAST_GAME];

    private static readonly ConditionalWeakTable<PersistentStore, AppSettings> byStore = new();

    private readonly PersistentStore store;

    private AppSettings(PersistentStore store) => this.store = store;

    /// <summary>The settings kept in <paramref name="store"/>.</summary>
    public static AppSettings For(PersistentStore store) => byStore.GetValue(store, s => new AppSettings(s));

    /// <summary>The settings of the current host's store.</summary>
    public static AppSettings Current => For(PersistentStore.Current);

    /// <summary>Raised after any setting changed.</summary>
    public event Action<AppSettings>? Changed
    {
        add
        {
            if (value != null) changed.Add(value);
        }
        remove
        {
            if (value == null) return;
            int i = changed.LastIndexOf(value);
            if (i >= 0) changed.RemoveAt(i);
        }
    }

    // Every label of a screen listens while it lives, and a reload makes and drops them all: a list
    // takes and lets go of listeners without making a new chain of them each time.
    private readonly List<Action<AppSettings>> changed = new();

    /// <summary>Sound effects play (default on).</summary>
    public bool SoundOn
    {
        get => store.GetInt(PREFS_SOUND_ON, 1) == 1;
        set => Write(PREFS_SOUND_ON, value ? 1 : 0);
    }

    /// <summary>The music loops play (default on).</summary>
    public bool MusicOn
    {
        get => store.GetInt(PREFS_MUSIC_ON, 1) == 1;
        set => Write(PREFS_MUSIC_ON, value ? 1 : 0);
    }

    /// <summary>The language of every screen (default English); a stored value that names no language reads as English.</summary>
    public LocalizationLanguage Language
    {
        get
        {
            int value = store.GetInt(PREFS_LANGUAGE, (int)LocalizationLanguage.English);
            return Enum.IsDefined((LocalizationLanguage)value) ? (LocalizationLanguage)value : LocalizationLanguage.English;
        }
        set => Write(PREFS_LANGUAGE, (int)value);
    }

    /// <summary>The court's text speed (default as written); an unknown stored value reads as written.</summary>
    public TextSpeed TextSpeed
    {
        get
        {
            int value = store.GetInt(PREFS_TEXT_SPEED, (int)TextSpeed.AsWritten);
            // A range, not Enum.IsDefined: read as every text begins, and the runtime's first
            // answer for an enum builds a table of its names mid-audience.
            return value is >= (int)TextSpeed.AsWritten and <= (int)TextSpeed.Instant ? (TextSpeed)value : TextSpeed.AsWritten;
        }
        set => Write(PREFS_TEXT_SPEED, (int)value);
    }

    /// <summary>The window covers the screen (default off); the app applies it when the window opens and when it changes.</summary>
    public bool FullScreen
    {
        get => store.GetInt(PREFS_FULL_SCREEN, 0) == 1;
        set => Write(PREFS_FULL_SCREEN, value ? 1 : 0);
    }

    /// <summary>The name of the last game opened from the title screen, or none.</summary>
    public string? LastGame
    {
        get
        {
            int value = store.GetInt(PREFS_LAST_GAME, 0);
            var names = Scenes.GameCatalog.KnownNames;
            return value >= 1 && value <= names.Count ? names[value - 1] : null;
        }
        set
        {
            int index = value == null ? -1 : IndexOf(Scenes.GameCatalog.KnownNames, value);
            Write(PREFS_LAST_GAME, index + 1);
        }
    }

    private static int IndexOf(IReadOnlyList<string> names, string name)
    {
        for (int i = 0; i < names.Count; i++)
        {
            if (names[i] == name) return i;
        }
        return -1;
    }

    private void Write(string key, int value)
    {
        if (store.HasKey(key) && store.GetInt(key) == value) return;
        store.SetInt(key, value);
        store.Save();
        RaiseChanged();
    }

    /// <summary>
    /// <paramref name="follower"/> hears every change from now on, after the <see cref="Changed"/>
    /// listeners, until <see cref="Unfollow"/>: for the many labels of a screen, which then need no
    /// handler of their own made when each one first shows.
    /// </summary>
    public void Follow(ISettingsFollower follower) => followers.Add(follower);

    public void Unfollow(ISettingsFollower follower)
    {
        int i = followers.LastIndexOf(follower);
        if (i >= 0) followers.RemoveAt(i);
    }

    private readonly List<ISettingsFollower> followers = new();

    // Listeners may come and go while they hear the change: each one listening when it was made hears it.
    private void RaiseChanged()
    {
        if (changed.Count == 0 && followers.Count == 0) return;
        var listeners = changed.ToArray();
        var following = followers.ToArray();
        foreach (var listener in listeners) listener(this);
        foreach (var follower in following) follower.SettingsChanged(this);
    }
}

/// <summary>Something that follows the player's settings (<see cref="AppSettings.Follow"/>).</summary>
public interface ISettingsFollower
{
    /// <summary>A setting has changed.</summary>
    void SettingsChanged(AppSettings settings);
}
