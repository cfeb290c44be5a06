using BenchmarkDotNet.Attributes;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Services;

namespace Tarvelock.Bench;

/// <summary>
/// The analytics sink as a game uses it: one report, or a court day's two, then the flush that
/// appends them to the file (opened anew each time, its torn last line checked).
/// </summary>
[MemoryDiagnoser]
public class AnalyticsBench
{
    private string directory = null!;
    private AnalyticsService service = null!;
    private readonly OrderedDictionary<string, object> parameters = new() { ["level"] = 4, ["result"] = "win", ["time"] = 12 };

    [GlobalSetup]
    public void Setup()
    {
        Log.Quiet = true;
        directory = Path.Combine(Path.GetTempPath(), "tarvelock-bench-analytics-" + Guid.NewGuid().ToString("N"));
        service = new AnalyticsService(directory);
        service.Prepare();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(directory, true); } catch (IOException) { }
    }

    /// <summary>A finished toy or level: one report, flushed at once.</summary>
    [Benchmark]
    public void ReportAndFlush()
    {
        service.ReportEvent("level_finish", parameters);
        service.Flush();
    }

    /// <summary>A court day's end and the next day's start, flushed together.</summary>
    [Benchmark]
    public void TwoReportsAndFlush()
    {
        service.ReportEvent("level_finish", parameters);
        service.ReportEvent("level_start", parameters);
        service.Flush();
    }
}
