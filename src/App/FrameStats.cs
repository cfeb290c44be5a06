using System.Diagnostics;
using System.Globalization;
using HdrHistogram;

namespace Tarvelock.App;

/// <summary>
/// The <c>--stats</c> harness: per frame, the time between it and the frame before on the screen,
/// and how long its updates and drawing took; main-thread allocations after the first second;
/// collections during the run and after its first second. Frames that load a scene build a whole
/// level's objects, so their bytes are also counted apart from the frames between loads. The frame rate and the percentiles are those of play, from the
/// first second on (the first second loads the game and starts it); the worst frame is the worst
/// of the whole run. Frames go into fixed-size histograms, so a run of any length holds the same
/// memory, and recording a frame allocates nothing.
/// </summary>
internal sealed class FrameStats
{
    // Microsecond resolution up to an hour per frame, three significant digits: about 200 KB each.
    private const long HighestMicroseconds = 3_600_000_000;

    private readonly LongHistogram intervals = new(HighestMicroseconds, 3);
    private readonly LongHistogram works = new(HighestMicroseconds, 3);
    // The first second's frames, for runs too short to have a second of play.
    private readonly LongHistogram startIntervals = new(HighestMicroseconds, 3);
    private readonly LongHistogram startWorks = new(HighestMicroseconds, 3);
    private long count;
    private long lastPresent;
    private long playFrom = -1;
    private long playFirstPresent;
    private long worstInterval;
    private long allocAtStart;
    private long allocAtEnd;
    private long allocLast;
    private long loadsSeen;
    private long loadFrames;
    private long loadBytes;
    private readonly int[] gcAtStart = new int[3];
    private readonly int[] gcAtPlay = new int[3];
    private readonly int[] gcAtEnd = new int[3];

    public long Frames => count;

    public void Begin()
    {
        for (int g = 0; g < 3; g++) gcAtStart[g] = GC.CollectionCount(g);
    }

    /// <param name="frameStart">Stopwatch timestamp when the frame's work began.</param>
    /// <param name="workEnd">Stopwatch timestamp just before the frame was handed to the screen.</param>
    /// <param name="present">Stopwatch timestamp when the frame was on its way to the screen.</param>
    /// <param name="runSeconds">Seconds the run has lasted, on its own clock.</param>
    /// <param name="sceneLoads">The host's count of scene loads after the frame.</param>
    public void Record(long frameStart, long workEnd, long present, double runSeconds, long sceneLoads = 0)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (playFrom < 0 && runSeconds >= 1.0)
        {
            playFrom = count;
            playFirstPresent = present;
            allocAtStart = allocated;
            for (int g = 0; g < 3; g++) gcAtPlay[g] = GC.CollectionCount(g);
        }
        else if (playFrom >= 0 && sceneLoads != loadsSeen)
        {
            loadFrames++;
            loadBytes += allocated - allocLast;
        }
        allocLast = allocated;
        loadsSeen = sceneLoads;
        bool playing = playFrom >= 0;
        (playing ? works : startWorks).RecordValue(Microseconds(workEnd - frameStart));
        if (count > 0)
        {
            long interval = present - lastPresent;
            worstInterval = System.Math.Max(worstInterval, interval);
            // The interval that ends on the first frame of play belongs to the start.
            (playing && count > playFrom ? intervals : startIntervals).RecordValue(Microseconds(interval));
        }
        lastPresent = present;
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
        // Runs too short to have a second of play are measured whole.
        bool hasPlay = playFrom >= 0 && count - playFrom >= 2;
        var interval = hasPlay ? intervals : Merged(startIntervals, intervals);
        var work = hasPlay ? works : Merged(startWorks, works);
        double worst = worstInterval * 1000.0 / Stopwatch.Frequency;
        if (interval.TotalCount == 0)
        {
            // A single frame: its work is all there is to show.
            interval = work;
            worst = work.TotalCount == 0 ? 0 : work.GetMaxValue() / 1000.0;
        }

        double span = hasPlay ? (lastPresent - playFirstPresent) / (double)Stopwatch.Frequency : 0;
        double fps = span > 0 ? (count - 1 - playFrom) / span : 0;
        long framesMeasured = playFrom >= 0 ? count - 1 - playFrom : 0;
        double alloc = framesMeasured > 0 ? (allocAtEnd - allocAtStart) / (double)framesMeasured : 0;
        long between = framesMeasured - loadFrames;
        double allocBetween = between > 0 ? (allocAtEnd - allocAtStart - loadBytes) / (double)between : 0;
        double perLoad = loadFrames > 0 ? loadBytes / 1024.0 / loadFrames : 0;

        var c = CultureInfo.InvariantCulture;
        return string.Create(c,
            $"stats: frames {count}, fps {fps:0.0}, frame p50 {Percentile(interval, 50):0.00} ms, p99 {Percentile(interval, 99):0.00} ms, max {worst:0.00} ms, " +
            $"work p50 {Percentile(work, 50):0.00} ms, p99 {Percentile(work, 99):0.00} ms, alloc {alloc:0} B/frame " +
            $"(between scene loads {allocBetween:0} B/frame; {loadFrames} loads, {perLoad:0} KB each), " +
            $"gc {gcAtEnd[0] - gcAtStart[0]}/{gcAtEnd[1] - gcAtStart[1]}/{gcAtEnd[2] - gcAtStart[2]}, " +
            $"after 1 s {After(0)}/{After(1)}/{After(2)}");
    }

    /// <summary>Collections of generation <paramref name="g"/> since the first second ended; 0 when it never did.</summary>
    private int After(int g) => playFrom >= 0 ? gcAtEnd[g] - gcAtPlay[g] : 0;

    /// <summary>The percentile in milliseconds; 0 for no frames.</summary>
    internal static double Percentile(HistogramBase histogram, double percentile) =>
        histogram.TotalCount == 0 ? 0 : histogram.GetValueAtPercentile(percentile) / 1000.0;

    private static LongHistogram Merged(LongHistogram a, LongHistogram b)
    {
        var sum = (LongHistogram)a.Copy();
        sum.Add(b);
        return sum;
    }

    private static long Microseconds(long ticks) =>
        (long)System.Math.Clamp(ticks * (1e6 / Stopwatch.Frequency), 0, HighestMicroseconds);
}
