namespace Tarvelock.Engine.Core;

/// <summary>Severity of a log entry.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>One line written to the engine's log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine's log. Entries go to standard error (warnings and errors) or standard output (info,
/// only when <see cref="Verbose"/> is on) and to every recorder open on the calling thread, which
/// is how tests read what the games logged.
/// </summary>
public static class Log
{
    [ThreadStatic] private static List<LogRecorder>? recorders;

    /// <summary>Write info lines to standard output as well (the app turns this on).</summary>
    public static bool Verbose { get; set; }

    /// <summary>Silences console output entirely (benchmarks).</summary>
    public static bool Quiet { get; set; }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (recorders is { Count: > 0 } list)
        {
            foreach (var r in list) r.Add(new LogEntry(level, message));
        }
        if (Quiet) return;
        if (level == LogLevel.Info)
        {
            if (Verbose) Console.Out.WriteLine(message);
        }
        else
        {
            Console.Error.WriteLine(level == LogLevel.Warning ? "warning: " + message : "error: " + message);
        }
    }

    /// <summary>Starts recording entries logged on this thread until the recorder is disposed.</summary>
    public static LogRecorder Record()
    {
        var r = new LogRecorder();
        (recorders ??= new List<LogRecorder>()).Add(r);
        return r;
    }

    internal static void Stop(LogRecorder r) => recorders?.Remove(r);
}

/// <summary>Collects log entries while open; see <see cref="Log.Record"/>.</summary>
public sealed class LogRecorder : IDisposable
{
    private readonly List<LogEntry> entries = new();
    public IReadOnlyList<LogEntry> Entries => entries;
    public IEnumerable<string> Messages(LogLevel level) => entries.Where(e => e.Level == level).Select(e => e.Message);
    public bool Contains(string message) => entries.Any(e => e.Message == message);
    internal void Add(LogEntry e) => entries.Add(e);
    public void Clear() => entries.Clear();
    public void Dispose() => Log.Stop(this);
}
