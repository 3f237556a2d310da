namespace Pebblix.Engine.Logging;

/// <summary>The last <see cref="Capacity"/> log lines, formatted as the log file writes them, for a crash report.</summary>
public sealed class RecentLogSink : ILogSink
{
    readonly string[] _lines;
    int _next, _count;

    public RecentLogSink(int capacity = 200) { _lines = new string[Math.Max(1, capacity)]; }

    public int Capacity => _lines.Length;

    public void Write(in LogEntry entry)
    {
        var line = FileLogSink.Format(entry);
        lock (_lines)
        {
            _lines[_next] = line;
            _next = (_next + 1) % _lines.Length;
            if (_count < _lines.Length) _count++;
        }
    }

    /// <summary>The kept lines, oldest first.</summary>
    public string[] Lines()
    {
        lock (_lines)
        {
            var result = new string[_count];
            int start = (_next - _count + _lines.Length) % _lines.Length;
            for (int i = 0; i < _count; i++) result[i] = _lines[(start + i) % _lines.Length];
            return result;
        }
    }
}
