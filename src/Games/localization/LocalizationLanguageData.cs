namespace Tarvelock.Games.Localization;

/// <summary>One language's table of texts, in insertion order.</summary>
public sealed class LocalizationLanguageData
{
    public LocalizationLanguage language;
    public string languageString = "";

    /// <summary>One more than the highest identifier ever added through <see cref="LocalizationManager.AddLocalizationText"/>.</summary>
    public int maxID;

    public List<LocalizationText> textList = new();

    /// <summary>The table's file name inside the localization folder (for writing it back).</summary>
    internal string FileName { get; set; } = "";
}
