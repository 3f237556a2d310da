using Pebblix.Engine.Logging;

namespace Pebblix.Desktop.Hosting;

/// <summary>Appends log lines to a file in the data directory, flushed line by line so a crash keeps them.</summary>
internal sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter _writer;
    readonly object _gate = new();

    FileLogSink(StreamWriter writer) { _writer = writer; }

    public static FileLogSink TryOpen(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Keep one previous run so a crash report survives the next start.
            if (File.Exists(path)) File.Copy(path, path + ".1", overwrite: true);
            var w = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            return new FileLogSink(w);
        }
        catch (Exception e)
        {
            Log.Warning($"Log file '{path}' could not be opened: {e.Message}");
            return null;
        }
    }

    public void Write(in LogEntry entry)
    {
        var tag = entry.Level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
        lock (_gate) _writer.WriteLine($"{entry.TimeUtc:yyyy-MM-dd HH:mm:ss.fff} {tag} {entry.Message}");
    }

    public void Dispose() { lock (_gate) _writer.Dispose(); }
}
