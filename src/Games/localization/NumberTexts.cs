using System.Globalization;

namespace Tarvelock.Games.Localization;

/// <summary>
/// Numbers as text (the court's days and totals, the workshop's coins, the runner's scores and
/// level numbers, its floating "+N"), made once per value and shared by every game: a screen shows
/// the same few hundred numbers over and over and would otherwise make a new string for each. A
/// slot is only ever filled with the one text of its value, so hosts on other threads may fill
/// and read the tables side by side.
/// </summary>
public static class NumberTexts
{
    // Values beyond this are rare enough (a very long run's score) to be made when shown.
    private const int Kept = 4096;

    private static readonly string?[] plain = new string?[Kept];
    private static readonly string?[] plus = new string?[Kept];

    /// <summary><paramref name="value"/> in digits.</summary>
    public static string Of(int value)
    {
        if ((uint)value >= Kept) return value.ToString(CultureInfo.InvariantCulture);
        return plain[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Makes the texts of <paramref name="count"/> numbers from <paramref name="from"/> that are
    /// not made yet: a run's scene makes those its score can reach, so the run itself makes none.
    /// </summary>
    public static void Prepare(int from, int count)
    {
        int end = (int)System.Math.Min((long)from + count, Kept);
        for (int v = System.Math.Max(0, from); v < end; v++) Of(v);
    }

    /// <summary>"+" and <paramref name="value"/> in digits: a pick-up's floating text.</summary>
    public static string Plus(int value)
    {
        if ((uint)value >= Kept) return "+" + value.ToString(CultureInfo.InvariantCulture);
        return plus[value] ??= "+" + value.ToString(CultureInfo.InvariantCulture);
    }
}
