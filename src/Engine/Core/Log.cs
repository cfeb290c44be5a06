namespace Tarvelock.Engine.Core;

/// <summary>Severity of a log entry.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>One line written to the engine's log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine's log. Entries go to standard error (warnings and errors) or standard output (info,
/// only when <see cref="Verbose"/> is on) and to every recorder open for the calling code, which is
/// how tests read what the games logged.
/// </summary>
public static class Log
{
    // Like the current host, the open recorders follow the caller's flow of control, so tests side
    // by side read only their own lines. The array is replaced, never changed, as recorders come and go.
    private static readonly AsyncLocal<LogRecorder[]?> recorders = new();

    /// <summary>Write info lines to standard output as well (the app turns this on).</summary>
    public static bool Verbose { get; set; }

    /// <summary>Silences console output entirely (benchmarks).</summary>
    public static bool Quiet { get; set; }

    // Silences the console for one flow of control only: work done behind the game's back (a
    // rehearsal of a scene's build) must not print the game's lines twice.
    private static readonly AsyncLocal<bool> mutedHere = new();

    /// <summary>Silences console output for the calling flow of control (a thread or an async flow) from now on; recorders still see every line.</summary>
    public static void MuteHere() => mutedHere.Value = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (recorders.Value is { Length: > 0 } open)
        {
            foreach (var r in open) r.Add(new LogEntry(level, message));
        }
        if (Quiet || mutedHere.Value) return;
        if (level == LogLevel.Info)
        {
            if (Verbose) Console.Out.WriteLine(message);
        }
        else
        {
            Console.Error.WriteLine(level == LogLevel.Warning ? "warning: " + message : "error: " + message);
        }
    }

    /// <summary>Starts recording the entries the calling code logs (on its thread, or across its async flow) until the recorder is disposed.</summary>
    public static LogRecorder Record()
    {
        var r = new LogRecorder();
        recorders.Value = [.. recorders.Value ?? [], r];
        return r;
    }

    internal static void Stop(LogRecorder r)
    {
        if (recorders.Value is { } open && Array.IndexOf(open, r) >= 0) recorders.Value = open.Where(x => x != r).ToArray();
    }
}

/// <summary>Collects log entries while open; see <see cref="Log.Record"/>.</summary>
public sealed class LogRecorder : IDisposable
{
    private readonly List<LogEntry> entries = new();

    /// <summary>The entries so far (a copy: work the code started on other threads may still log).</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (entries) return entries.ToArray(); }
    }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);
    public bool Contains(string message) => Entries.Any(e => e.Message == message);

    internal void Add(LogEntry e)
    {
        lock (entries) entries.Add(e);
    }

    public void Clear()
    {
        lock (entries) entries.Clear();
    }
    public void Dispose() => Log.Stop(this);
}
