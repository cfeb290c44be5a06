using System.Globalization;
using Tarvelock.Engine.Storage;

namespace Tarvelock.Games.Court;

/// <summary>
/// The court's progress in the persistent store: the day, the statistics and the four run-time
/// fields of every line, keyed by the line's index in the story's flat list.
/// </summary>
public sealed partial class GameController
{
    internal const int DEFAULT_DAY = 1;
    internal const int DEFAULT_POPULATION = 50;
    internal const int DEFAULT_HAPPINESS = 50;
    internal const int DEFAULT_GOLD = 200;

    private static readonly string[] LinePrefixes =
    {
        SaveNames.LINE_COUNTER, SaveNames.LINE_STARTONDAY, SaveNames.LINE_ISMANDATORYTHISDAY, SaveNames.LINE_ISINQUEUE,
    };

    public static int FromBoolToInt(bool value) => value ? 1 : 0;

    /// <summary>True for exactly 1.</summary>
    public static bool FromIntToBool(int value) => value == 1;

    internal static string LineKey(string prefix, int index) => prefix + index.ToString(CultureInfo.InvariantCulture);

    // The per-line keys, made once for the run: every load and save names four keys for every line
    // of the story, and a restart makes a new controller. Hosts on other threads (tests) share them:
    // a key is the same text whoever makes it, so a race only makes it twice.
    private static readonly Dictionary<string, string?[]> lineKeys = new(4);

    private static string CachedLineKey(string prefix, int index)
    {
        string?[]? keys;
        lock (lineKeys)
        {
            if (!lineKeys.TryGetValue(prefix, out keys) || keys.Length <= index)
            {
                var grown = new string?[System.Math.Max(index + 1, System.Math.Max(64, (keys?.Length ?? 0) * 2))];
                keys?.CopyTo(grown, 0);
                lineKeys[prefix] = keys = grown;
            }
        }
        return keys[index] ??= LineKey(prefix, index);
    }

    /// <summary>Reads the progress into the controller and the story's lines; lines saved as queued join the queue in story order.</summary>
    public void LoadDataAndLines()
    {
        var store = PersistentStore.Current;
        day = store.GetInt(SaveNames.CURRENT_DAY, DEFAULT_DAY);
        population = store.GetInt(SaveNames.TOTAL_POPULATION, DEFAULT_POPULATION);
        happiness = store.GetInt(SaveNames.TOTAL_HAPPINESS, DEFAULT_HAPPINESS);
        gold = store.GetInt(SaveNames.TOTAL_GOLD, DEFAULT_GOLD);
        var lines = conversationManager.allLinesInGame;
        if (!store.HasKey(SaveNames.CURRENT_DAY)) store.EnsureCapacity(store.Count + LinePrefixes.Length * lines.Count + 4); // a new game's first save writes them all
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            line.isMandatoryThisDay = FromIntToBool(store.GetInt(CachedLineKey(SaveNames.LINE_ISMANDATORYTHISDAY, i), 0));
            line.isInQueue = FromIntToBool(store.GetInt(CachedLineKey(SaveNames.LINE_ISINQUEUE, i), 0));
            if (line.isInQueue) AddLineToQueue(line.lineID);
            line.counter = store.GetInt(CachedLineKey(SaveNames.LINE_COUNTER, i), 0);
            line.startOnDay = store.GetInt(CachedLineKey(SaveNames.LINE_STARTONDAY, i), line.startOnDayInitial);
        }
    }

    /// <summary>Writes the progress; a line queued at once by a follow-up is saved with its authored day.</summary>
    public void SaveDataAndLines()
    {
        var store = PersistentStore.Current;
        store.SetInt(SaveNames.CURRENT_DAY, day);
        store.SetInt(SaveNames.TOTAL_POPULATION, population);
        store.SetInt(SaveNames.TOTAL_HAPPINESS, happiness);
        store.SetInt(SaveNames.TOTAL_GOLD, gold);
        var lines = conversationManager.allLinesInGame;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            store.SetInt(CachedLineKey(SaveNames.LINE_ISINQUEUE, i), FromBoolToInt(line.isInQueue));
            store.SetInt(CachedLineKey(SaveNames.LINE_ISMANDATORYTHISDAY, i), FromBoolToInt(line.isMandatoryThisDay));
            store.SetInt(CachedLineKey(SaveNames.LINE_COUNTER, i), line.counter);
            store.SetInt(CachedLineKey(SaveNames.LINE_STARTONDAY, i), line.startOnDay >= 1 ? line.startOnDay : line.startOnDayInitial);
        }
    }

    /// <summary>
    /// Erases the court's own keys: the day, the three totals and every line key of any index. The
    /// store is shared with the workshop and the runner, whose keys (ending in "-Tarvelock") stay.
    /// </summary>
    internal static void DeleteCourtKeys(PersistentStore store) => store.DeleteKeysWhere(isCourtKey);

    private static readonly Func<string, bool> isCourtKey = IsCourtKey;

    internal static bool IsCourtKey(string key)
    {
        if (key is SaveNames.CURRENT_DAY or SaveNames.TOTAL_POPULATION or SaveNames.TOTAL_HAPPINESS or SaveNames.TOTAL_GOLD) return true;
        foreach (var prefix in LinePrefixes)
        {
            if (key.Length > prefix.Length && key.StartsWith(prefix, StringComparison.Ordinal) && AllDigits(key, prefix.Length)) return true;
        }
        return false;
    }

    private static bool AllDigits(string text, int from)
    {
        for (int i = from; i < text.Length; i++)
        {
            if (text[i] is < '0' or > '9') return false;
        }
        return true;
    }
}
