using System.Globalization;
using System.Text;

namespace Pebblix.Engine.Logging;

/// <summary>
/// Appends lines "2026-12-23T12:00:00.000Z INFO  message" to a file. When the file would grow past
/// <see cref="MaxBytes"/> it becomes "&lt;file&gt;.1" (replacing the older one) and a new file starts.
/// Thread-safe. Never throws: a file that cannot be written is skipped, and tried again a little later.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 5L * 1024 * 1024;
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    readonly object _gate = new();
    FileStream _stream;
    long _length;
    bool _disposed;
    DateTime _retryAfterUtc;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes)
    {
        FilePath = Path.GetFullPath(path);
        MaxBytes = Math.Max(1024, maxBytes);
    }

    public string FilePath { get; }
    public string RotatedFilePath => FilePath + ".1";
    public long MaxBytes { get; }
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;
    /// <summary>Why the file could not be opened the last time it was tried; null while it works.</summary>
    public string FailureReason { get; private set; }
    /// <summary>Where a failure to open the file is told (once, as it starts failing); standard error by default.</summary>
    public TextWriter FailureReport { get; set; } = Console.Error;

    public static string Format(in LogEntry entry)
    {
        var time = entry.TimeUtc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        return $"{time} {entry.LevelTag} {entry.Message}";
    }

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        byte[] bytes;
        try { bytes = Utf8.GetBytes(Format(entry) + "\n"); }
        catch { return; }
        lock (_gate)
        {
            if (_disposed) return;
            try
            {
                if (!EnsureOpen()) return;
                if (_length > 0 && _length + bytes.Length > MaxBytes) Rotate();
                if (_stream == null && !EnsureOpen()) return;
                _stream.Write(bytes, 0, bytes.Length);
                // Hand each line to the OS at once, so a crash right after keeps it.
                _stream.Flush();
                _length += bytes.Length;
            }
            catch
            {
                CloseStream();
                _retryAfterUtc = DateTime.UtcNow.AddSeconds(5);
            }
        }
    }

    bool EnsureOpen()
    {
        if (_stream != null) return true;
        if (DateTime.UtcNow < _retryAfterUtc) return false;
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _length = _stream.Length;
            FailureReason = null;
            return true;
        }
        catch (Exception e)
        {
            // Told once when it starts failing (a log that cannot log must still say so somewhere).
            if (FailureReason == null)
            {
                try { FailureReport?.WriteLine($"The log file {FilePath} cannot be written ({e.Message.ReplaceLineEndings(" ")}); messages go to the terminal only"); }
                catch { }
            }
            FailureReason = e.Message;
            CloseStream();
            _retryAfterUtc = DateTime.UtcNow.AddSeconds(5);
            return false;
        }
    }

    void Rotate()
    {
        CloseStream();
        try
        {
            File.Move(FilePath, RotatedFilePath, overwrite: true);
        }
        catch
        {
            // Could not rotate (another process holds it?): start over in place rather than grow without end.
            try { File.WriteAllBytes(FilePath, Array.Empty<byte>()); } catch { }
        }
        EnsureOpen();
    }

    void CloseStream()
    {
        try { _stream?.Dispose(); } catch { }
        _stream = null;
        _length = 0;
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            CloseStream();
        }
    }
}
