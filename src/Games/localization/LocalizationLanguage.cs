namespace Tarvelock.Games.Localization;

/// <summary>The languages a table can hold.</summary>
public enum LocalizationLanguage
{
    English = 0,
    Spanish = 1,
    French = 2,
    German = 3,
    Italian = 4,
    Portuguese = 5,
    Japanese = 6,
    SimplifiedChinese = 7,
    Polish = 8,
    Russian = 9,
}
