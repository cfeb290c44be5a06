namespace Tarvelock.Games.Court;

/// <summary>
/// The court's keys in the persistent store. The four line keys are prefixes: the line's index in
/// the story's flat list follows in plain decimal digits (LineCounter12).
/// </summary>
public static class SaveNames
{
    public const string CURRENT_DAY = "CurrentDay";
    public const string TOTAL_POPULATION = "TotalPopulation";
    public const string TOTAL_HAPPINESS = "TotalHappiness";
    public const string TOTAL_GOLD = "TotalGold";
    public const string LINE_COUNTER = "LineCounter";
    public const string LINE_STARTONDAY = "LineStartOnDay";
    public const string LINE_ISMANDATORYTHISDAY = "LineIsMandatoryThisDay";
    public const string LINE_ISINQUEUE = "LineIsInQueue";
}
