namespace Pebblix.Engine.Logging;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(DateTime TimeUtc, LogLevel Level, string Message);

/// <summary>Where log lines go: the console, a file, a list a test can read.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>Plain log lines at information, warning and error level, fanned out to the sinks.</summary>
public static class Log
{
    static readonly List<ILogSink> _sinks = new();
    static readonly object _gate = new();

    public static void AddSink(ILogSink sink) { lock (_gate) if (!_sinks.Contains(sink)) _sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (_gate) _sinks.Remove(sink); }
    public static void ClearSinks() { lock (_gate) _sinks.Clear(); }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(DateTime.UtcNow, level, message);
        ILogSink[] sinks;
        lock (_gate) sinks = _sinks.ToArray();
        foreach (var s in sinks)
        {
            try { s.Write(entry); } catch { /* a broken sink must never take the game down */ }
        }
    }
}

/// <summary>Keeps every line in memory; tests read <see cref="Entries"/>.</summary>
public sealed class MemoryLogSink : ILogSink
{
    readonly List<LogEntry> _entries = new();
    public IReadOnlyList<LogEntry> Entries { get { lock (_entries) return _entries.ToArray(); } }
    public IEnumerable<string> Messages => Entries.Select(e => e.Message);
    public bool Contains(string message) => Entries.Any(e => e.Message == message);
    public int Count(string message) => Entries.Count(e => e.Message == message);
    public void Clear() { lock (_entries) _entries.Clear(); }
    public void Write(in LogEntry entry) { lock (_entries) _entries.Add(entry); }
}

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;
    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        var tag = entry.Level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
        var w = entry.Level == LogLevel.Error ? Console.Error : Console.Out;
        w.WriteLine($"{entry.TimeUtc:HH:mm:ss.fff} {tag} {entry.Message}");
    }
}
