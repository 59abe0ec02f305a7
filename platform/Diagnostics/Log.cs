namespace KnottyDays.Platform.Diagnostics;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the game's log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, DateTime TimeUtc);

/// <summary>A destination for log lines (console, file, an in-game overlay, a test).</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The one log facade of the game. Failures are logged here with their exact texts and the
/// operation carries on; nothing is raised to the player. Thread-safe: worker threads may log.
/// </summary>
public static class Log
{
    private static readonly object s_gate = new();
    private static ILogSink[] s_sinks = [new ConsoleLogSink()];
    private static readonly AsyncLocal<LogCapture?> s_capture = new();

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message ?? string.Empty, DateTime.UtcNow);
        s_capture.Value?.Add(entry);
        foreach (var sink in Volatile.Read(ref s_sinks))
        {
            sink.Write(entry);
        }
    }

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (s_gate)
        {
            s_sinks = [.. s_sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (s_gate)
        {
            s_sinks = Array.FindAll(s_sinks, s => !ReferenceEquals(s, sink));
        }
    }

    /// <summary>Removes the console sink (tests and benchmarks keep their output quiet).</summary>
    public static void SetConsoleEnabled(bool enabled)
    {
        lock (s_gate)
        {
            var others = Array.FindAll(s_sinks, s => s is not ConsoleLogSink);
            s_sinks = enabled ? [new ConsoleLogSink(), .. others] : others;
        }
    }

    /// <summary>
    /// Starts writing the log to a file as well: <paramref name="overridePath"/> when given (the
    /// host's <c>--log FILE</c>), else <see cref="FileLogSink.DefaultFileName"/> in
    /// <paramref name="dataFolder"/>. Returns the sink (null when the file cannot be opened; the
    /// game runs on with the console log). Dispose it, or <see cref="RemoveSink"/>, at exit.
    /// </summary>
    public static FileLogSink? StartFileLog(string dataFolder, string? overridePath = null)
    {
        string path = string.IsNullOrEmpty(overridePath) ? Path.Combine(dataFolder, FileLogSink.DefaultFileName) : overridePath;
        var sink = FileLogSink.Open(path);
        if (sink != null)
        {
            AddSink(sink);
        }

        return sink;
    }

    /// <summary>
    /// Collects every line logged on the current logical flow (and the flows it starts) until
    /// disposed. Tests use it to assert on exact log texts without seeing other tests' lines.
    /// </summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(s_capture.Value);
        s_capture.Value = capture;
        return capture;
    }

    internal static void EndCapture(LogCapture capture)
    {
        if (ReferenceEquals(s_capture.Value, capture))
        {
            s_capture.Value = capture.Outer;
        }
    }
}

/// <summary>Lines gathered by <see cref="Log.Capture"/>.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = [];

    internal LogCapture(LogCapture? outer) => Outer = outer;

    internal LogCapture? Outer { get; }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries)
            {
                return [.. _entries];
            }
        }
    }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(LogLevel level, string message) => Entries.Any(e => e.Level == level && e.Message == message);

    internal void Add(in LogEntry entry)
    {
        lock (_entries)
        {
            _entries.Add(entry);
        }

        Outer?.Add(entry);
    }

    public void Dispose() => Log.EndCapture(this);
}

internal sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var writer = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine($"[{entry.Level}] {entry.Message}");
    }
}
