/*
 * Setup fills one English table through a manager that all four benchmarks share, and each
 * benchmark asks it for one identifier, chosen by its position in the table.
 */
using BenchmarkDotNet.Attributes;
using Tarvelock.Games.Localization;

namespace Tarvelock.Bench;

/// <summary>Lookups by identifier on a table of 10,000 texts: plain scans from the start of the table.</summary>
[MemoryDiagnoser]
public class LocalizationBench
{
    private LocalizationManager manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        var table = new LocalizationLanguageData { language = LocalizationLanguage.English };
        // Identifiers equal list positions, 0 to 9,999, so the number a benchmark asks for is also
        // the entry's place.
        for (int i = 0; i < 10_000; i++) table.textList.Add(new LocalizationText(i, LocalizationTextType.Ingame, "Text " + i));
        manager = new LocalizationManager { localizationData = new[] { table } };
    }

    [Benchmark(Description = "GetLocalizedString, first entry")]
    public string First() => manager.GetLocalizedString(0);

    [Benchmark(Description = "GetLocalizedString, middle entry")]
    public string Middle() => manager.GetLocalizedString(5_000);

    [Benchmark(Description = "GetLocalizedString, last entry")]
    public string Last() => manager.GetLocalizedString(9_999);

    /// <summary>
    /// One past the last identifier; a larger table would turn this miss into a hit.
    /// </summary>
    [Benchmark(Description = "GetLocalizedString, missing")]
    public string Missing() => manager.GetLocalizedString(10_000);
}
