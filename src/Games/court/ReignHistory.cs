using Tarvelock.Engine.Storage;

namespace Tarvelock.Games.Court;

/// <summary>What a fall left in the reign's history: how long the reign lasted, the longest one so far (this one included), whether it beat an earlier record, and its number.</summary>
public readonly record struct ReignRecord(int Days, int LongestReign, bool IsNewRecord, int Reigns);

/// <summary>
/// The history of the queen's reigns, kept in the store under keys of its own that the court's
/// restart does not erase (they are not court progress): the days of the reign in progress, the
/// longest reign, the number of reigns and, per reign, the statistic that ended it.
/// <para>
/// A reign opens at its first day start and closes at its fall. Leaving the game after a fall
/// without restarting resumes the fallen reign's last saved day (nothing is saved mid-day): that
/// reopens the same reign, it is not counted again, and a second fall replaces its cause.
/// </para>
/// </summary>
public static class ReignHistory
{
    public const string REIGN_DAYS = "CourtReignDays";
    public const string LONGEST_REIGN = "CourtLongestReign";
    public const string REIGNS = "CourtReigns";
    public const string REIGN_OPEN = "CourtReignOpen";
    /// <summary>Prefix; the reign's number (from 1) follows: CourtReignFall3 holds how the third reign fell.</summary>
    public const string REIGN_FALL = "CourtReignFall";

    /// <summary>A day of the reign starts (the court's first run, or Continue): the reign opens if it has not, and its days are counted.</summary>
    public static void DayStarted(PersistentStore store, int day)
    {
        if (!store.GetBool(REIGN_OPEN))
        {
            store.SetBool(REIGN_OPEN, true);
            // A saved game from before the history was kept is a reign too.
            if (day <= 1 || store.GetInt(REIGNS) <= 0) store.SetInt(REIGNS, store.GetInt(REIGNS) + 1);
        }
        store.SetInt(REIGN_DAYS, System.Math.Max(day, 1));
    }

    /// <summary>The reign falls on <paramref name="day"/> by the loss <paramref name="cause"/> (0 happiness, 1 population, 2 gold).</summary>
    public static ReignRecord RecordFall(PersistentStore store, int day, int cause)
    {
        int days = System.Math.Max(day, 1);
        int reigns = System.Math.Max(store.GetInt(REIGNS), 1);
        int longest = store.GetInt(LONGEST_REIGN);
        // The first reign sets the record; only beating an earlier one is celebrated.
        bool isNew = longest > 0 && days > longest;
        longest = System.Math.Max(longest, days);
        store.SetInt(REIGNS, reigns);
        store.SetInt(REIGN_DAYS, days);
        store.SetInt(LONGEST_REIGN, longest);
        store.SetInt(FallKey(reigns), cause);
        store.SetBool(REIGN_OPEN, false);
        return new ReignRecord(days, longest, isNew, reigns);
    }

    public static int Reigns(PersistentStore store) => store.GetInt(REIGNS);

    public static int LongestReign(PersistentStore store) => store.GetInt(LONGEST_REIGN);

    public static int ReignDays(PersistentStore store) => store.GetInt(REIGN_DAYS);

    /// <summary>How reign <paramref name="reign"/> (from 1) fell, or −1 when it has not.</summary>
    public static int FallCause(PersistentStore store, int reign) => store.GetInt(FallKey(reign), -1);

    private static string FallKey(int reign) => REIGN_FALL + reign.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
