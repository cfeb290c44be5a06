using System.Globalization;
using Tarvelock.Games.Localization;

namespace Tarvelock.Games.Workshop;

/// <summary>
/// The workshop's prices, costs and play times as text (its coin counts are
/// <see cref="NumberTexts"/>), each made once per value and shared: every level shows the same few hundred values again, and the screens would otherwise
/// make a new string for each. A slot is only ever filled with the one text of its value, so hosts
/// on other threads may fill and read the tables side by side.
/// </summary>
public static class WorkshopTexts
{
    // Values beyond these are rare enough (a hoard of coins, a level left running for hours) to be made when shown.
    private const int KeptNumbers = 4096;
    private const int KeptSeconds = 6000;

    private static readonly string?[] prices = new string?[KeptNumbers];
    private static readonly string?[] costs = new string?[KeptNumbers];
    private static readonly string?[] times = new string?[KeptSeconds];

    /// <summary>
    /// Makes the texts a level is likely to show: the coin counts from <paramref name="coins"/> (its
    /// pay, a second pay for a video, and the same after a shop video's half of
    /// <paramref name="upgradeCost"/>), the end screen's prices and its first two minutes of play
    /// time, so the screens find them made while the level is played.
    /// </summary>
    public static void MakeCoinsFrom(int coins, int upgradeCost)
    {
        for (int i = 0; i <= CoinsALevelMayPay; i++)
        {
            NumberTexts.Of(coins + i);
            NumberTexts.Of(coins + upgradeCost / 2 + i);
            // The end screen's price, tip and total, and its play times up to a couple of minutes.
            Price(i);
            Time(i);
            Time(i + CoinsALevelMayPay + 1);
        }
    }

    // A level pays at most 16 coins and a tip of 12, twice with the video.
    private const int CoinsALevelMayPay = 56;

    /// <summary><paramref name="value"/> followed by "$": a price, a tip or a total on the end screen.</summary>
    public static string Price(int value)
    {
        if ((uint)value >= KeptNumbers) return value + "$";
        return prices[value] ??= value + "$";
    }

    /// <summary>"$" followed by <paramref name="value"/>: the shop's upgrade cost.</summary>
    public static string Cost(int value)
    {
        if ((uint)value >= KeptNumbers) return "$" + value;
        return costs[value] ??= "$" + value;
    }

    /// <summary>A play time of <paramref name="wholeSeconds"/> as minutes and seconds: 75 is 01:15, 6000 is 100:00.</summary>
    public static string Time(int wholeSeconds)
    {
        if ((uint)wholeSeconds >= KeptSeconds) return MinutesAndSeconds(wholeSeconds);
        return times[wholeSeconds] ??= MinutesAndSeconds(wholeSeconds);
    }

    private static string MinutesAndSeconds(int d)
    {
        int m = d / 60;
        int s = d % 60;
        return (d < 600 ? "0" : "") + m + ":" + (s < 10 ? "0" : "") + s;
    }
}
