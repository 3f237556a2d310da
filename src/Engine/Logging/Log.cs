namespace Pebblix.Engine.Logging;

/// <summary>Plain log lines at information, warning and error level, fanned out to the sinks.</summary>
public static class Log
{
    static readonly List<ILogSink> _sinks = new();
    static readonly object _gate = new();

    static readonly List<ILogSink> _configured = new();

    /// <summary>
    /// The host's usual set-up: lines go to "logs/pebblix.log" under <paramref name="dataDir"/> and, when
    /// <paramref name="console"/>, to the console. Calling it again replaces the sinks it added before.
    /// Returns the file sink.
    /// </summary>
    public static FileLogSink Configure(string dataDir, bool console)
    {
        lock (_gate)
        {
            foreach (var old in _configured)
            {
                _sinks.Remove(old);
                (old as IDisposable)?.Dispose();
            }
            _configured.Clear();
            var file = new FileLogSink(Path.Combine(string.IsNullOrEmpty(dataDir) ? Hosting.App.DataDirectory : dataDir, "logs", "pebblix.log"));
            _configured.Add(file);
            if (console) _configured.Add(new ConsoleLogSink());
            foreach (var s in _configured) if (!_sinks.Contains(s)) _sinks.Add(s);
            return file;
        }
    }

    public static void AddSink(ILogSink sink) { lock (_gate) if (!_sinks.Contains(sink)) _sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (_gate) _sinks.Remove(sink); }
    public static void ClearSinks()
    {
        lock (_gate)
        {
            _sinks.Clear();
            foreach (var old in _configured) (old as IDisposable)?.Dispose();
            _configured.Clear();
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        message ??= "";
        var entry = new LogEntry(DateTime.UtcNow, level, message);
        ILogSink[] sinks;
        lock (_gate) sinks = _sinks.ToArray();
        foreach (var s in sinks)
        {
            try { s.Write(entry); } catch { /* a broken sink must never take the game down */ }
        }
    }
}
