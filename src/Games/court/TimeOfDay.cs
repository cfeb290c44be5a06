namespace Tarvelock.Games.Court;

/// <summary>The throne room's time of day; its four values divide a court day.</summary>
public enum TimeOfDay
{
    Morning = 0,
    Afternoon = 1,
    Evening = 2,
    Night = 3,
}
