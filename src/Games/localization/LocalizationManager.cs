using Tarvelock.Engine.Content;
using Tarvelock.Engine.Core;

namespace Tarvelock.Games.Localization;

/// <summary>
/// The localization asset: the languages in order and the one in use, with lookups by text
/// identifier. Lookups are plain scans from the start of a table, so where an identifier occurs
/// twice the earlier entry wins.
/// </summary>
public sealed class LocalizationManager
{
    public const string NOT_FOUND = "LocalizedTextNotFound";
    public const string ASSET_NAME = "LocalizationManager";

    public int currentLanguageIndex;
    public LocalizationLanguageData[] localizationData = Array.Empty<LocalizationLanguageData>();

    /// <summary>
    /// The current host's asset, loaded by name on first use and kept for the run; none when it
    /// cannot be loaded (the next call tries again).
    /// </summary>
    public static LocalizationManager? GetManager()
    {
        var loaded = HostLocal<LocalizationManager>.Value;
        if (loaded != null) return loaded;
        try
        {
            loaded = ContentLibrary.Load<LocalizationManager>(ASSET_NAME);
        }
        catch (ContentException)
        {
            return null;
        }
        HostLocal<LocalizationManager>.Value = loaded;
        return loaded;
    }

    /// <summary>Forgets the current host's asset (tests, content reloads).</summary>
    internal static void ResetCache() => HostLocal<LocalizationManager>.Value = null;

    /// <summary>The text of <paramref name="textID"/> in the language in use, or "LocalizedTextNotFound".</summary>
    public string GetLocalizedString(int textID)
    {
        var entry = Find(localizationData[currentLanguageIndex], textID);
        return entry?.localizedText ?? NOT_FOUND;
    }

    /// <summary>The entry of <paramref name="textID"/> in the table at <paramref name="languageIndex"/>, or none.</summary>
    public LocalizationText? GetLocalizationText(int textID, int languageIndex) => Find(localizationData[languageIndex], textID);

    /// <summary>The kind of <paramref name="textID"/> from the first language that has it, else Unknown.</summary>
    public LocalizationTextType GetLocalizationTextType(int textID)
    {
        foreach (var table in localizationData)
        {
            var entry = Find(table, textID);
            if (entry != null) return entry.textType;
        }
        return LocalizationTextType.Unknown;
    }

    /// <summary>The largest <c>maxID</c> of all languages (0 with none).</summary>
    public int GetNewID()
    {
        int id = 0;
        foreach (var table in localizationData) id = System.Math.Max(id, table.maxID);
        return id;
    }

    /// <summary>Updates the entry with the same identifier in place, or appends the argument and raises <c>maxID</c>.</summary>
    public void AddLocalizationText(LocalizationText localizationText, int languageIndex)
    {
        var table = localizationData[languageIndex];
        var existing = Find(table, localizationText.textID);
        if (existing != null)
        {
            existing.localizedText = localizationText.localizedText;
            existing.textType = localizationText.textType;
            return;
        }
        table.textList.Add(localizationText);
        if (localizationText.textID >= table.maxID) table.maxID = localizationText.textID + 1;
    }

    private static LocalizationText? Find(LocalizationLanguageData table, int textID)
    {
        var list = table.textList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].textID == textID) return list[i];
        }
        return null;
    }
}
