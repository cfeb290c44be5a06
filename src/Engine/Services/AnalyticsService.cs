using System.Buffers;
using System.Text;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;
using Tarvelock.Engine.Core;

namespace Tarvelock.Engine.Services;

/// <summary>One reported event: its name, its parameters in the order they were set, and when it was reported.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<KeyValuePair<string, object>> Parameters, DateTimeOffset Time);

/// <summary>
/// The mobile analytics sink. Events are buffered by <see cref="ReportEvent"/> and appended by
/// <see cref="Flush"/> as one JSON line each to <c>analytics.jsonl</c> in the host's data folder:
/// <c>{"event":"level_start","params":{"level":1,"result":"win"},"time":"2026-01-01T12:00:00.000Z"}</c>.
/// A data folder that cannot be written is reported by one warning; the events stay buffered (up to
/// <see cref="MaxBuffered"/>) and the next flush tries again. Whatever is still buffered is written
/// when the host is disposed.
/// </summary>
public sealed class AnalyticsService : IEngineSystem, IDisposable
{
    /// <summary>The file the events go to, in the data folder.</summary>
    public const string FileName = "analytics.jsonl";

    /// <summary>Events kept while the file cannot be written; the oldest go first beyond this.</summary>
    public const int MaxBuffered = 10_000;

    // Reported events waiting for a flush, and the entries of flushed ones kept for the next
    // reports: a report copies its parameters into an entry's own array, so once a game's events
    // have been seen a report and its flush make nothing but the file's handle.
    private readonly List<Entry> buffer = new();
    private readonly Stack<Entry> spareEntries = new();
    private readonly TimeProvider clock;
    private readonly FileWrite writeFile;
    private readonly ArrayBufferWriter<byte> lineBuffer = new(256);
    // A flush's lines, written by one writer kept for the service: a day's two events then cost no
    // text, builder or writer of their own.
    private readonly ArrayBufferWriter<byte> batch = new(1024);
    private Utf8JsonWriter? jsonWriter;
    private readonly string filePath;
    private bool directoryReady;
    private bool warned;

    public AnalyticsService(string dataDirectory, TimeProvider? clock = null)
        : this(dataDirectory, clock, RandomAccess.Write)
    {
    }

    /// <summary>Writes <paramref name="bytes"/> into the open file at <paramref name="offset"/>.</summary>
    internal delegate void FileWrite(SafeFileHandle file, ReadOnlySpan<byte> bytes, long offset);

    /// <summary>With the file's writes given, for tests that make the disk fill up.</summary>
    internal AnalyticsService(string dataDirectory, TimeProvider? clock, FileWrite writeFile)
    {
        DataDirectory = dataDirectory;
        filePath = Path.Combine(dataDirectory, FileName);
        this.clock = clock ?? TimeProvider.System;
        this.writeFile = writeFile;
    }

    /// <summary>The current host's analytics sink, made on first use for the host's data folder.</summary>
    public static AnalyticsService Current
    {
        get
        {
            var host = GameHost.Current;
            var service = host.FindSystem<AnalyticsService>();
            if (service != null) return service;
            service = new AnalyticsService(host.DataDirectory);
            host.AddSystem(service);
            return service;
        }
    }

    public string DataDirectory { get; }
    public string FilePath => filePath;

    /// <summary>Events reported and not yet written.</summary>
    public int Pending => buffer.Count;

    /// <summary>
    /// Buffers an event. The parameters are copied in their order, so the caller may reuse the
    /// dictionary; values are whole numbers, floats, booleans or texts (anything else is written as text).
    /// </summary>
    public void ReportEvent(string name, OrderedDictionary<string, object> parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(parameters);
        if (buffer.Count >= MaxBuffered)
        {
            spareEntries.Push(buffer[0].Clear());
            buffer.RemoveAt(0);
        }
        var entry = spareEntries.Count > 0 ? spareEntries.Pop() : new Entry();
        entry.Set(name, parameters, clock.GetUtcNow());
        buffer.Add(entry);
    }

    /// <summary>
    /// Readies what writing the events needs (the JSON writer, its buffer, the time's format) by
    /// writing a sample event in memory, so the session's first flush makes no more than any
    /// other. Nothing is reported or written to the file.
    /// </summary>
    public void Prepare()
    {
        ReadOnlySpan<KeyValuePair<string, object>> sample = [new("level", 1), new("result", "win"), new("time", 0)];
        batch.ResetWrittenCount();
        WriteJson("level_finish", sample, clock.GetUtcNow(), batch);
        batch.ResetWrittenCount();
        // Room for a day's two events.
        buffer.EnsureCapacity(4);
        while (spareEntries.Count < 2) spareEntries.Push(new Entry());
    }

    /// <summary>
    /// Sends the buffered events now: appends them to the file. Never throws for a disk problem. The
    /// file only ever holds whole lines, so every reader of JSON lines can read all of it: a torn
    /// last line (a run that died mid-write) is cut before appending, and a write that fails (a
    /// full disk) is cut back to where it began; its events stay buffered for the next flush.
    /// </summary>
    public void Flush()
    {
        if (buffer.Count == 0) return;
        batch.ResetWrittenCount();
        foreach (var e in buffer)
        {
            WriteJson(e.Name, e.Parameters, e.Time, batch);
            batch.GetSpan(1)[0] = (byte)'\n';
            batch.Advance(1);
        }
        // The file is opened anew for every flush, so each one appends to the file the folder holds
        // now (one removed or moved away since is made again), and nothing stays open between them.
        SafeFileHandle? file = null;
        long start = -1;
        try
        {
            if (!directoryReady)
            {
                Directory.CreateDirectory(DataDirectory);
                directoryReady = true;
            }
            file = File.OpenHandle(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            start = CutTornLine(file);
            writeFile(file, batch.WrittenSpan, start);
            foreach (var e in buffer) spareEntries.Push(e.Clear());
            buffer.Clear();
            if (warned) Log.Info($"analytics: {FilePath} can be written again; the kept events were written.");
            warned = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            directoryReady = false; // the folder may have gone: made again before the next try
            if (file != null && start >= 0)
            {
                try { RandomAccess.SetLength(file, start); }
                catch (Exception cut) when (cut is IOException or UnauthorizedAccessException or NotSupportedException) { } // cut at the next flush
            }
            if (!warned) Log.Warning($"analytics: cannot write {FilePath} ({e.Message}); events are kept and written later.");
            warned = true;
        }
        finally
        {
            file?.Dispose();
        }
    }

    /// <summary>Cuts the file after its last line break and returns its length then.</summary>
    private static long CutTornLine(SafeFileHandle file)
    {
        long length = RandomAccess.GetLength(file);
        if (length == 0) return 0;
        Span<byte> chunk = stackalloc byte[4096];
        for (long end = length; end > 0;)
        {
            int size = (int)System.Math.Min(chunk.Length, end);
            ReadExactly(file, chunk[..size], end - size);
            int lastBreak = chunk[..size].LastIndexOf((byte)'\n');
            if (lastBreak >= 0)
            {
                long whole = end - size + lastBreak + 1;
                if (whole != length) RandomAccess.SetLength(file, whole);
                return whole;
            }
            end -= size;
        }
        RandomAccess.SetLength(file, 0);
        return 0;
    }

    private static void ReadExactly(SafeFileHandle file, Span<byte> into, long offset)
    {
        while (!into.IsEmpty)
        {
            int read = RandomAccess.Read(file, into, offset);
            if (read <= 0) throw new EndOfStreamException();
            into = into[read..];
            offset += read;
        }
    }

    /// <summary>One event as a JSON object on one line.</summary>
    public string ToJsonLine(AnalyticsEvent e)
    {
        lineBuffer.ResetWrittenCount();
        var parameters = e.Parameters as KeyValuePair<string, object>[] ?? [.. e.Parameters];
        WriteJson(e.Name, parameters, e.Time, lineBuffer);
        return Encoding.UTF8.GetString(lineBuffer.WrittenSpan);
    }

    private void WriteJson(string name, ReadOnlySpan<KeyValuePair<string, object>> parameters, DateTimeOffset at, IBufferWriter<byte> output)
    {
        var w = jsonWriter ??= new Utf8JsonWriter(output);
        w.Reset(output);
        w.WriteStartObject();
        w.WriteString("event", name);
        w.WriteStartObject("params");
        foreach (var (key, value) in parameters)
        {
            w.WritePropertyName(key);
            WriteValue(w, value);
        }
        w.WriteEndObject();
        Span<char> time = stackalloc char[32];
        at.UtcDateTime.TryFormat(time, out int length, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture);
        w.WriteString("time", time[..length]);
        w.WriteEndObject();
        w.Flush();
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case short or byte or sbyte or ushort or uint: w.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            case ulong u: w.WriteNumberValue(u); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case decimal m: w.WriteNumberValue(m); break;
            default: w.WriteStringValue(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }

    /// <summary>Writes what is still buffered (the app's exit).</summary>
    public void Dispose() => Flush();

    /// <summary>A reported event held until it is written; its parameter array is kept for the next event it holds.</summary>
    private sealed class Entry
    {
        private KeyValuePair<string, object>[] parameters = new KeyValuePair<string, object>[4];
        private int count;

        public string Name { get; private set; } = "";
        public DateTimeOffset Time { get; private set; }
        public ReadOnlySpan<KeyValuePair<string, object>> Parameters => parameters.AsSpan(0, count);

        public void Set(string name, OrderedDictionary<string, object> from, DateTimeOffset time)
        {
            Name = name;
            Time = time;
            if (parameters.Length < from.Count) parameters = new KeyValuePair<string, object>[from.Count];
            count = 0;
            foreach (var pair in from) parameters[count++] = pair;
        }

        /// <summary>Lets go of what the event held, so a kept entry keeps no value alive.</summary>
        public Entry Clear()
        {
            Array.Clear(parameters, 0, count);
            count = 0;
            Name = "";
            return this;
        }
    }
}
