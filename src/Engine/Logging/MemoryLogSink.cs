/*
 * Collects log entries in a list that doubles as its own lock. Each read works on an array copied
 * under that lock, so callers can enumerate it while other threads keep writing.
 */
namespace Pebblix.Engine.Logging;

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
