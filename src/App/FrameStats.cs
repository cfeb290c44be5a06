using System.Diagnostics;
using System.Globalization;

namespace Tarvelock.App;

/// <summary>
/// The <c>--stats</c> harness: per frame, the moment it was presented and how long its updates and
/// drawing took; main-thread allocations after the first second; collections during the run.
/// The frame rate and the percentiles are those of play, from the first second on (the first
/// second loads the game and starts it); the worst frame is the worst of the whole run. Recording a
/// frame allocates nothing.
/// </summary>
internal sealed class FrameStats
{
    private long[] presents = new long[1 << 15];
    private long[] works = new long[1 << 15];
    private int count;
    private int allocFrom = -1;
    private long allocAtStart;
    private long allocAtEnd;
    private readonly int[] gcAtStart = new int[3];
    private readonly int[] gcAtEnd = new int[3];

    public int Frames => count;

    public void Begin()
    {
        for (int g = 0; g < 3; g++) gcAtStart[g] = GC.CollectionCount(g);
    }

    /// <param name="frameStart">Stopwatch timestamp when the frame's work began.</param>
    /// <param name="workEnd">Stopwatch timestamp just before the frame was handed to the screen.</param>
    /// <param name="present">Stopwatch timestamp when the frame was on its way to the screen.</param>
    /// <param name="runSeconds">Seconds the run has lasted, on its own clock.</param>
    public void Record(long frameStart, long workEnd, long present, double runSeconds)
    {
        if (count == presents.Length)
        {
            Array.Resize(ref presents, count * 2);
            Array.Resize(ref works, count * 2);
        }
        presents[count] = present;
        works[count] = workEnd - frameStart;
        if (allocFrom < 0 && runSeconds >= 1.0)
        {
            allocFrom = count;
            allocAtStart = GC.GetAllocatedBytesForCurrentThread();
        }
        count++;
    }

    public void End()
    {
        allocAtEnd = GC.GetAllocatedBytesForCurrentThread();
        for (int g = 0; g < 3; g++) gcAtEnd[g] = GC.CollectionCount(g);
    }

    /// <summary>The one stats line.</summary>
    public string Format()
    {
        var ms = 1000.0 / Stopwatch.Frequency;
        // Runs too short to have a second of play are measured whole.
        int from = allocFrom >= 0 && count - allocFrom >= 2 ? allocFrom : 0;
        double worst = 0;
        for (int i = 1; i < count; i++) worst = System.Math.Max(worst, (presents[i] - presents[i - 1]) * ms);
        var intervals = new double[System.Math.Max(0, count - 1 - from)];
        for (int i = from + 1; i < count; i++) intervals[i - 1 - from] = (presents[i] - presents[i - 1]) * ms;
        var work = new double[count - from];
        for (int i = from; i < count; i++) work[i - from] = works[i] * ms;
        if (intervals.Length == 0)
        {
            intervals = work.ToArray();
            worst = work.Length == 0 ? 0 : work.Max();
        }
        Array.Sort(intervals);
        Array.Sort(work);

        double span = count - from > 1 ? (presents[count - 1] - presents[from]) * ms / 1000.0 : 0;
        double fps = span > 0 ? (count - 1 - from) / span : 0;
        int framesMeasured = allocFrom >= 0 ? count - 1 - allocFrom : 0;
        double alloc = framesMeasured > 0 ? (allocAtEnd - allocAtStart) / (double)framesMeasured : 0;

        var c = CultureInfo.InvariantCulture;
        return string.Create(c,
            $"stats: frames {count}, fps {fps:0.0}, frame p50 {Percentile(intervals, 0.50):0.00} ms, p99 {Percentile(intervals, 0.99):0.00} ms, max {worst:0.00} ms, " +
            $"work p50 {Percentile(work, 0.50):0.00} ms, p99 {Percentile(work, 0.99):0.00} ms, alloc {alloc:0} B/frame, " +
            $"gc {gcAtEnd[0] - gcAtStart[0]}/{gcAtEnd[1] - gcAtStart[1]}/{gcAtEnd[2] - gcAtStart[2]}");
    }

    /// <summary>Nearest-rank percentile of sorted values.</summary>
    internal static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        int rank = (int)System.Math.Ceiling(p * sorted.Length);
        return sorted[System.Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
