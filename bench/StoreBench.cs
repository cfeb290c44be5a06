using BenchmarkDotNet.Attributes;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Storage;

namespace Tarvelock.Bench;

/// <summary>
/// The persistent store at the size of the court's save data for a story of 1,000 petitions:
/// 4 + 4 × 1,000 keys. Saving all of them, opening a store that holds them, setting and reading one key.
/// </summary>
[MemoryDiagnoser]
public class StoreBench
{
    private const int Petitions = 1000;
    private const int SetsPerInvoke = 1000;

    private string root = null!;
    private string openDirectory = null!;
    private string[] keys = null!;
    private PersistentStore store = null!;
    private int round;

    [GlobalSetup]
    public void Setup()
    {
        Log.Quiet = true;
        root = Path.Combine(Path.GetTempPath(), "tarvelock-bench", "store-" + Guid.NewGuid().ToString("N"));
        openDirectory = Path.Combine(root, "open");
        keys = CourtKeys();

        using (var filled = PersistentStore.Open(openDirectory))
        {
            for (int i = 0; i < keys.Length; i++) filled.SetInt(keys[i], i);
        }

        store = PersistentStore.Open(Path.Combine(root, "save"));
        for (int i = 0; i < keys.Length; i++) store.SetInt(keys[i], i);
        store.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(root, true);
    }

    /// <summary>Every one of the 4,004 keys changed, then committed in one transaction.</summary>
    [Benchmark]
    public void Save4004ChangedKeys()
    {
        int value = ++round;
        foreach (var key in keys) store.SetInt(key, value);
        store.Save();
    }

    /// <summary>Opening (and closing) a store file of 4,004 keys: checks, loads every key, prepares the writes.</summary>
    [Benchmark]
    public int Open4004Keys()
    {
        using var opened = PersistentStore.Open(openDirectory);
        return opened.Count;
    }

    /// <summary>One write, its commit left to the end of the frame.</summary>
    [Benchmark(OperationsPerInvoke = SetsPerInvoke)]
    public void SetOneKey()
    {
        int value = ++round;
        for (int i = 0; i < SetsPerInvoke; i++) store.SetInt(keys[i], value);
    }

    /// <summary>One read from memory.</summary>
    [Benchmark(OperationsPerInvoke = SetsPerInvoke)]
    public int GetOneKey()
    {
        int sum = 0;
        for (int i = 0; i < SetsPerInvoke; i++) sum += store.GetInt(keys[i]);
        return sum;
    }

    private static string[] CourtKeys()
    {
        var names = new List<string>(4 + 4 * Petitions) { "CurrentDay", "TotalPopulation", "TotalHappiness", "TotalGold" };
        for (int i = 0; i < Petitions; i++)
        {
            names.Add("LineCounter" + i);
            names.Add("LineStartOnDay" + i);
            names.Add("LineIsMandatoryThisDay" + i);
            names.Add("LineIsInQueue" + i);
        }
        return names.ToArray();
    }
}
