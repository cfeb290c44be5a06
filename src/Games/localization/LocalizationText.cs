/*
 * Carries one entry of a language's table as plain mutable fields; without arguments the wording
 * starts as an empty string, not null.
 */
namespace Tarvelock.Games.Localization;

/// <summary>One text of a language's table.</summary>
public sealed class LocalizationText
{
    public int textID;
    public LocalizationTextType textType;
    public string localizedText = "";

    public LocalizationText() { }

    public LocalizationText(int textID, LocalizationTextType textType, string localizedText)
    {
        this.textID = textID;
        this.textType = textType;
        this.localizedText = localizedText;
    }
}
