using System.Runtime.CompilerServices;
using System.Diagnostics;
using System.Text.RegularExpressions;
using Tarvelock.App;

namespace Tarvelock.Games.Tests.App;

public sealed class FrameStatsTests
{
    [Fact]
    // Fully optimised from the first call: the runtime's own tier-up of the loop must not count as the recorder's garbage.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ALongRunRecordsEveryFrameInTheSameMemoryAndKeepsItsPercentiles()
    {
        long tick = Stopwatch.Frequency / 1000; // 1 ms
        long now = 0;
        FrameStats stats = null!;
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void Frame(long intervalMs, long workMs, double runSeconds)
        {
            now += intervalMs * tick;
            stats.Record(now - workMs * tick, now, now, runSeconds);
        }

        // The runtime counts a method's first calls before it compiles it again, and on a busy
        // machine that second compile can land inside the measured frames and allocate there: warm
        // the recorder on another one, and allow a second or third run for the runtime's own bytes.
        // A recorder that allocated per frame would allocate in every run.
        var warm = new FrameStats();
        warm.Begin();
        for (int i = 1; i <= 200; i++) warm.Record(i * 16 * tick - 2 * tick, i * 16 * tick, i * 16 * tick, 1.0 + i);
        long allocated = 0;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            stats = new FrameStats();
            stats.Begin();
            now = 0;
            Frame(16, 2, 0); // warms the histograms' first use
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Two million frames: 99 % of 10 ms frames, 1 % of 40 ms frames, all after the first second.
            for (int i = 1; i < 2_000_000; i++) Frame(i % 100 == 0 ? 40 : 10, 3, 1.0 + i);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            stats.End();
            if (allocated == 0) break;
        }

        Assert.True(allocated == 0, $"recording frames allocated {allocated} bytes");
        Assert.Equal(2_000_000, stats.Frames);
        var line = stats.Format();
        var m = Regex.Match(line, @"frame p50 (?<p50>[\d.]+) ms, p99 (?<p99>[\d.]+) ms, max (?<max>[\d.]+) ms, work p50 (?<w>[\d.]+) ms");
        Assert.True(m.Success, line);
        Assert.Equal(10.0, double.Parse(m.Groups["p50"].Value, System.Globalization.CultureInfo.InvariantCulture), 1);
        Assert.Equal(10.0, double.Parse(m.Groups["p99"].Value, System.Globalization.CultureInfo.InvariantCulture), 1);
        Assert.Equal(40.0, double.Parse(m.Groups["max"].Value, System.Globalization.CultureInfo.InvariantCulture), 1);
        Assert.Equal(3.0, double.Parse(m.Groups["w"].Value, System.Globalization.CultureInfo.InvariantCulture), 1);
        Assert.Contains("fps 9", line); // 99 frames of 10 ms and one of 40 ms: 1000 / 10.3 ≈ 97 fps
    }

    [Fact]
    public void TheBytesOfAFrameThatLoadsASceneAreCountedApartFromTheFramesBetweenLoads()
    {
        long tick = Stopwatch.Frequency / 1000;
        var stats = new FrameStats();
        stats.Begin();
        object? kept = null;
        long loads = 0;
        for (int i = 0; i < 400; i++)
        {
            // Play starts at frame 100; frames 200 and 300 load a scene and build 64 KB each.
            if (i == 200 || i == 300) { loads++; kept = new byte[64 * 1024]; }
            long now = (i + 1) * 10 * tick;
            stats.Record(now - tick, now, now, i / 100.0, loads);
        }
        stats.End();
        GC.KeepAlive(kept);

        var m = Regex.Match(stats.Format(), @"alloc (?<all>\d+) B/frame \(between scene loads (?<between>\d+) B/frame; (?<loads>\d+) loads, (?<each>\d+) KB each\)");
        Assert.True(m.Success, stats.Format());
        Assert.Equal("2", m.Groups["loads"].Value);
        Assert.Equal("64", m.Groups["each"].Value);
        Assert.True(int.Parse(m.Groups["all"].Value) >= 2 * 64 * 1024 / 300, stats.Format());
        Assert.True(int.Parse(m.Groups["between"].Value) < 100, stats.Format());
    }
}
