namespace Tarvelock.Games.Court;

/// <summary>
/// One line of the story: a petition (or an announcement, when its identifier contains "modal")
/// with its replies, effects and counter. The last four run-time fields are changed by the court
/// loop and restored from the save data whenever the court scene starts.
/// </summary>
public sealed class Line
{
    /// <summary>The text whose presence in an identifier marks a modal line (ordinal, case-sensitive).</summary>
    public const string MODAL_MARK = "modal";

    public string lineID = "";
    public Character character = null!;
    public string line1 = "";
    /// <summary>Second part of the petition; "" for a one-part line.</summary>
    public string line2 = "";
    public string lineYes = "";
    public string lineNo = "";
    public Effect effectYes = new();
    public Effect effectNo = new();

    /// <summary>Run time: counted answers so far.</summary>
    public int counter;
    /// <summary>−1 for no counter; otherwise the count at which <see cref="counterReached"/> is queued.</summary>
    public int counterTarget = -1;
    public string counterReached = "";
    public string counterNotReached = "";
    /// <summary>Run time: the day the line joins the queue; −1 once a follow-up queued it at once.</summary>
    public int startOnDay;
    /// <summary>Run time: chosen before any random line while queued.</summary>
    public bool isMandatoryThisDay;
    /// <summary>Run time: the line is in the petition queue.</summary>
    public bool isInQueue;
    /// <summary>Authored first day in the queue; 0 or less: the line comes only as a follow-up.</summary>
    public int startOnDayInitial;

    /// <summary>An announcement shown at the day's end rather than heard in an audience.</summary>
    public bool IsModal => lineID.Contains(MODAL_MARK, StringComparison.Ordinal);

    /// <summary>No reply texts: heard without answer buttons.</summary>
    public bool IsStatement => lineYes.Length == 0 && lineNo.Length == 0;

    public override string ToString() => lineID;
}
