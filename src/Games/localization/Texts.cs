using Tarvelock.Engine.Core;
using Tarvelock.Engine.Storage;
using Tarvelock.Games.Title;

namespace Tarvelock.Games.Localization;

/// <summary>
/// The screens' texts by identifier, in the language the player chose (<see cref="AppSettings.Language"/>).
/// A text missing from that language's table is taken from the English one; one missing from both
/// reads "LocalizedTextNotFound", so a gap shows on screen instead of an empty label.
/// The language's table is found by its language, not by its place in the list, and the shared
/// asset's <c>currentLanguageIndex</c> is left as the content sets it.
/// </summary>
public static class Texts
{
    /// <summary>The text <paramref name="textID"/> in the current host's chosen language.</summary>
    public static string Get(int textID) => Get(textID, CurrentLanguage());

    /// <summary>The text <paramref name="textID"/> in <paramref name="language"/>, else in English.</summary>
    public static string Get(int textID, LocalizationLanguage language)
    {
        var manager = Manager();
        if (manager == null) return LocalizationManager.NOT_FOUND;
        int index = IndexOf(manager, language);
        var entry = index >= 0 ? manager.GetLocalizationText(textID, index) : null;
        if (entry == null && language != LocalizationLanguage.English)
        {
            int english = IndexOf(manager, LocalizationLanguage.English);
            if (english >= 0) entry = manager.GetLocalizationText(textID, english);
        }
        return entry?.localizedText ?? LocalizationManager.NOT_FOUND;
    }

    /// <summary>
    /// <paramref name="english"/> in the chosen language: the text of the English table's entry that
    /// reads exactly <paramref name="english"/> (the lowest identifier if several do), or
    /// <paramref name="english"/> itself when no entry does. For texts the rules write as they stand.
    /// </summary>
    public static string Translate(string english)
    {
        var manager = Manager();
        if (manager == null || english.Length == 0) return english;
        var language = CurrentLanguage();
        if (language == LocalizationLanguage.English) return english;
        var ids = EnglishIds.GetValue(manager, BuildEnglishIds);
        return ids.TryGetValue(english, out int id) ? Get(id, language) : english;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<LocalizationManager, Dictionary<string, int>> EnglishIds = new();

    private static Dictionary<string, int> BuildEnglishIds(LocalizationManager manager)
    {
        var ids = new Dictionary<string, int>(StringComparer.Ordinal);
        int english = IndexOf(manager, LocalizationLanguage.English);
        if (english < 0) return ids;
        foreach (var entry in manager.localizationData[english].textList)
            if (!ids.TryGetValue(entry.localizedText, out int id) || entry.textID < id) ids[entry.localizedText] = entry.textID;
        return ids;
    }

    /// <summary>The language the current host's player chose; English where there is no host or store to ask.</summary>
    public static LocalizationLanguage CurrentLanguage() =>
        GameHost.HasCurrent ? AppSettings.For(PersistentStore.Current).Language : LocalizationLanguage.English;

    /// <summary>The languages the tables offer, in their order, with their own names ("Español").</summary>
    public static IReadOnlyList<(LocalizationLanguage Language, string Name)> Languages()
    {
        var manager = Manager();
        if (manager == null) return [(LocalizationLanguage.English, "English")];
        return manager.localizationData.Select(d => (d.language, d.languageString.Length > 0 ? d.languageString : d.language.ToString())).ToArray();
    }

    // The tables' loader is registered by whoever runs first: the app, or a scene built in a test.
    private static LocalizationManager? Manager()
    {
        GameContent.RegisterAll();
        return LocalizationManager.GetManager();
    }

    private static int IndexOf(LocalizationManager manager, LocalizationLanguage language)
    {
        var data = manager.localizationData;
        for (int i = 0; i < data.Length; i++)
        {
            if (data[i].language == language) return i;
        }
        return -1;
    }
}
