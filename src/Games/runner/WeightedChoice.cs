using Tarvelock.Engine.Core;
using Tarvelock.Games.Boot;

namespace Tarvelock.Games.Runner;

/// <summary>
/// The runner's weighted draw: one random whole number over the summed weights of the entries whose
/// first level has been reached, then a walk in array order. With no eligible weight, entry 0.
/// </summary>
public static class WeightedChoice
{
    public static int Choose<T>(IReadOnlyList<T> entries, Func<T, int> frequency, Func<T, int> startFromLevelNumber)
    {
        int total = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            if (startFromLevelNumber(entries[i]) <= LevelManager.GetCurrentLevelNumber()) total += frequency(entries[i]);
        }
        return Choose(entries, frequency, startFromLevelNumber, total);
    }

    /// <summary>The walk with a total worked out beforehand (the generator sums once per level).</summary>
    public static int Choose<T>(IReadOnlyList<T> entries, Func<T, int> frequency, Func<T, int> startFromLevelNumber, int total)
    {
        int r = Rng.Range(0, total);
        for (int i = 0; i < entries.Count; i++)
        {
            if (startFromLevelNumber(entries[i]) > LevelManager.GetCurrentLevelNumber()) continue;
            r -= frequency(entries[i]);
            if (r < 0) return i;
        }
        return 0;
    }
}
