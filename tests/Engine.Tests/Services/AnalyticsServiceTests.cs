/*
 * Checks how AnalyticsService buffers reported events and appends them as JSON lines when flushed.
 * ReportEvent only adds to the pending events; Flush, or disposing the host, writes them to a file
 * in the data folder. Some tests compare the text written or count the bytes allocated. Others
 * make writing fail, through a disk that fills up or a file sitting where the folder should be,
 * and require the events to stay pending until a later flush succeeds.
 */
using System.Text.Json;
using Microsoft.Win32.SafeHandles;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Services;

namespace Tarvelock.Engine.Tests.Services;

public sealed class AnalyticsServiceTests
{
    /// <summary>
    /// Returns one fixed moment, so the expected lines can spell out their time in full.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Fact]
    public void FlushAppendsOneJsonLinePerEventWithParametersInInsertionOrder()
    {
        using var t = new TestHost();
        // The 89 milliseconds show that the fraction is padded to three digits, as .089.
        var service = new AnalyticsService(t.DataDirectory, new FixedClock(new DateTimeOffset(2026, 3, 4, 5, 6, 7, 89, TimeSpan.Zero)));
        // "result" goes in before "level" so that sorted keys would be told apart from insertion
        // order.
        var parameters = new OrderedDictionary<string, object> { ["result"] = "win", ["level"] = 3 };
        service.ReportEvent("level_finish", parameters);
        parameters["time"] = 12; // the caller reusing its dictionary changes nothing already reported
        // One value each of the integer, floating-point, boolean and string kinds, the string
        // holding characters that the writer escapes.
        service.ReportEvent("level_start", new OrderedDictionary<string, object> { ["level"] = 1, ["ratio"] = 0.5, ["ok"] = true, ["note"] = "a \"quoted\" ’ text" });

        Assert.False(File.Exists(service.FilePath), "nothing is written before the flush");
        service.Flush();
        service.Flush(); // nothing left: nothing written twice

        var lines = File.ReadAllLines(service.FilePath);
        Assert.Equal(
            [
                """{"event":"level_finish","params":{"result":"win","level":3},"time":"2026-03-04T05:06:07.089Z"}""",
                """{"event":"level_start","params":{"level":1,"ratio":0.5,"ok":true,"note":"a \u0022quoted\u0022 \u2019 text"},"time":"2026-03-04T05:06:07.089Z"}""",
            ],
            lines);
        // Parsing each line by itself proves that it is a complete JSON document. JsonDocument is
        // disposable, hence the Dispose.
        foreach (var line in lines) JsonDocument.Parse(line).Dispose();
        Assert.Equal(0, service.Pending);
    }

    [Fact]
    public void LaterFlushesAppendToTheFileOfAnEarlierRun()
    {
        using var t = new TestHost();
        // The earlier line ends with a newline, so the appended event has to start on a line of
        // its own. It must still be there after the flush.
        File.WriteAllText(Path.Combine(t.DataDirectory, AnalyticsService.FileName), "{\"event\":\"earlier\",\"params\":{},\"time\":\"x\"}\n");
        var service = AnalyticsService.Current;
        // Current hands out one service for the running host, so events reported from different
        // places share a buffer and a file.
        Assert.Same(service, AnalyticsService.Current);
        service.ReportEvent("level_start", new OrderedDictionary<string, object> { ["level"] = 1 });
        service.Flush();
        var lines = File.ReadAllLines(service.FilePath);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("{\"event\":\"level_start\"", lines[1]);
    }

    [Fact]
    public void AReportAndItsFlushMakeNothingButTheFilesHandleOnceWarm()
    {
        using var t = new TestHost();
        var service = new AnalyticsService(t.DataDirectory);
        var parameters = new OrderedDictionary<string, object> { ["level"] = 4, ["result"] = "win", ["time"] = 12 };
        void Day()
        {
            service.ReportEvent("level_start", parameters);
            service.ReportEvent("level_finish", parameters);
            service.Flush();
        }
        // Three unmeasured days let the buffers grow to the size they need, so the measured ones
        // can reuse them.
        for (int i = 0; i < 3; i++) Day();

        // The least of a few runs: the runtime's own one-off work may land in one of them.
        long least = long.MaxValue;
        for (int run = 0; run < 5; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Day();
            // Taking the smallest run drops one-off noise, while an allocation made on each flush
            // would still be in all five.
            least = System.Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        // The file is opened for each flush: its handle (some 64 bytes) is all a flush may make.
        Assert.True(least <= 96, $"two reports and a flush allocated {least} bytes");
        // Three warm-up days and five measured ones with two events each make 16 lines, which
        // shows that the measured flushes really wrote.
        Assert.Equal(16, File.ReadAllLines(service.FilePath).Length);
    }

    [Fact]
    public void APreparedServicesFirstReportAndFlushMakeLittleMoreThanTheFilesHandle()
    {
        using var t = new TestHost();
        var parameters = new OrderedDictionary<string, object> { ["level"] = 4, ["result"] = "win", ["time"] = 12 };
        // Another service's flush first: what the runtime readies once for the process is not counted.
        var earlier = new AnalyticsService(Path.Combine(t.DataDirectory, "earlier"));
        earlier.ReportEvent("level_finish", parameters);
        earlier.Flush();

        var service = new AnalyticsService(t.DataDirectory);
        // Prepare has to come before the measurement, as it does the service's one-time work
        // without creating the file.
        service.Prepare();
        Assert.False(File.Exists(service.FilePath), "preparing writes nothing");
        long before = GC.GetAllocatedBytesForCurrentThread();
        service.ReportEvent("level_finish", parameters);
        service.Flush();
        // The limit below sits between the two cases: about 260 bytes pass, while the extra 400 of
        // an unprepared service would make some 660 and fail.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Single(File.ReadAllLines(service.FilePath));
        // The handle and the data folder's check (some 260 bytes) are all; unprepared, the service's
        // writer and first entries add some 400 more.
        Assert.True(allocated < 400, $"the first report and flush allocated {allocated} bytes");
    }

    /// <summary>A disk that takes only so many more bytes: a write past them writes what fits, then fails.</summary>
    private sealed class FillingDisk(long room)
    {
        /// <summary>
        /// Writable from outside, so that a test can free up space midway.
        /// </summary>
        public long Room = room;

        /// <summary>
        /// Has the shape of the service's own write call, so it can be passed in as a delegate and
        /// still write to the real file.
        /// </summary>
        public void Write(SafeFileHandle file, ReadOnlySpan<byte> bytes, long offset)
        {
            // Taking the smaller of the length and the room left keeps the value within int even
            // when Room is long.MaxValue.
            int fits = (int)System.Math.Min(bytes.Length, System.Math.Max(0, Room));
            // What fits is written before the exception, leaving part of a line in the file as a
            // full disk would. With room for 30 and a longer line, 30 bytes land, Room drops to 0
            // and the write throws.
            RandomAccess.Write(file, bytes[..fits], offset);
            Room -= fits;
            if (fits < bytes.Length) throw new IOException("No space left on device");
        }
    }

    [Fact]
    public void TheFileHoldsOnlyWholeLinesAfterAFullDiskAndAfterARunThatDiedMidLine()
    {
        using var t = new TestHost();
        var path = Path.Combine(t.DataDirectory, AnalyticsService.FileName);
        // A run that died in the middle of a line.
        File.WriteAllText(path, "{\"event\":\"earlier\",\"params\":{},\"time\":\"x\"}\n{\"event\":\"lev");
        var disk = new FillingDisk(room: 30);
        var service = new AnalyticsService(t.DataDirectory, null, disk.Write);
        // Recording begins before the first flush, so the single warning expected at the end
        // covers both flushes.
        using var log = Log.Record();

        service.ReportEvent("level_start", new OrderedDictionary<string, object> { ["level"] = 1 });
        service.Flush(); // 30 bytes fit, the rest does not
        Assert.Equal(1, service.Pending);
        // The earlier run's broken tail and the 30 bytes of the failed write are both gone.
        // ReadAllLines would return either as an extra line.
        Assert.Equal(["{\"event\":\"earlier\",\"params\":{},\"time\":\"x\"}"], File.ReadAllLines(path));

        // With room again, the next flush writes the event kept from the failed one first, then
        // the new one, so the order of reporting is kept.
        disk.Room = long.MaxValue;
        service.ReportEvent("level_finish", new OrderedDictionary<string, object> { ["level"] = 1 });
        service.Flush();

        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        foreach (var line in lines) JsonDocument.Parse(line).Dispose();
        Assert.StartsWith("{\"event\":\"level_start\"", lines[1]);
        Assert.StartsWith("{\"event\":\"level_finish\"", lines[2]);
        // The failed flush warns once, and the flush that works adds nothing.
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void AnUnwritableDataFolderGivesOneWarningAndKeepsTheEventsForALaterFlush()
    {
        using var t = new TestHost();
        // A file where the folder should be: no permission trick needed, and it fails as root too.
        var blocked = Path.Combine(t.DataDirectory, "blocked");
        File.WriteAllText(blocked, "");
        var service = new AnalyticsService(blocked);
        using var log = Log.Record();

        service.ReportEvent("level_start", new OrderedDictionary<string, object> { ["level"] = 1 });
        service.Flush();
        // A second event and a second failing flush show that the warning is not repeated and that
        // a failure drops no event.
        service.ReportEvent("level_finish", new OrderedDictionary<string, object> { ["level"] = 1 });
        service.Flush();

        Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Equal(2, service.Pending);

        // With the file out of the way, the service must create the folder itself before it can
        // write.
        File.Delete(blocked);
        service.Flush();
        Assert.Equal(2, File.ReadAllLines(Path.Combine(blocked, AnalyticsService.FileName)).Length);
        Assert.Equal(0, service.Pending);
    }

    [Fact]
    public void EventsStillBufferedAreWrittenWhenTheHostIsDisposed()
    {
        // Declared outside the using block and set before the host is disposed, so the path is not
        // asked of a service whose host is gone.
        string file;
        using (var t = new TestHost())
        {
            var service = AnalyticsService.Current;
            service.ReportEvent("level_finish", new OrderedDictionary<string, object> { ["level"] = 2 });
            file = service.FilePath;
            // Flush is not called in this test, so the line can only come from the disposal. The
            // host is disposed by hand to let the file be read while the TestHost is still in
            // scope.
            t.Host.Dispose();
            Assert.Single(File.ReadAllLines(file));
        }
    }
}
