namespace Tarvelock.Games.Court;

/// <summary>The columns of the story table, in their order in the file's header.</summary>
public enum ColumnNames
{
    Line_id = 0,
    Character_id = 1,
    Line_1 = 2,
    Line_2 = 3,
    Line_Yes = 4,
    Line_No = 5,
    Effect_Yes = 6,
    Effect_No = 7,
    Counter_target = 8,
    Counter_reached = 9,
    Counter_not_reached = 10,
    Start_on_day = 11,
}
