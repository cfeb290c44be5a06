namespace Tarvelock.Games.Localization;

/// <summary>The kind of a localized text.</summary>
public enum LocalizationTextType
{
    Menu = 0,
    Ingame = 1,
    Secret = 2,
    Subtitle = 3,
    Unknown = 4,
}
