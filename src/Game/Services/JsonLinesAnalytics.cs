using System.Text;
using System.Text.Json;
using Pebblix.Engine.Clock;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Storage;

namespace Pebblix.Game.Services;

/// <summary>
/// Analytics kept on this machine: every event is appended as one JSON line to the analytics file in
/// the data directory, for example
/// {"time":"2026-05-01T09:30:00.0000000Z","kind":"Complete","name":"Level 3","score":2}.
/// A file that can't be written loses the event (with one warning); play goes on.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsService
{
    readonly Func<string> _path;
    readonly List<string> _waiting = new();
    bool _warned;

    /// <summary>Writes to <paramref name="path"/>, asked at every write; by default the data directory's analytics file.</summary>
    public JsonLinesAnalytics(Func<string> path = null)
    {
        _path = path ?? (() => DataPaths.AnalyticsFile);
    }

    public bool IsInitialized { get; private set; }

    /// <summary>The file the next event goes to.</summary>
    public string FilePath => _path();

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        Log.Info("Analytics: writing events to " + FilePath);
        foreach (var line in _waiting) Append(line);
        _waiting.Clear();
    }

    public void ProgressionEvent(ProgressionKind kind, string name, int? score = null)
    {
        Write(w =>
        {
            w.WriteString("kind", kind.ToString());
            w.WriteString("name", name ?? "");
            if (score.HasValue) w.WriteNumber("score", score.Value);
            else w.WriteNull("score");
        });
    }

    public void ErrorEvent(ErrorSeverity severity, string message)
    {
        Write(w =>
        {
            w.WriteString("kind", "Error");
            w.WriteString("severity", severity.ToString());
            w.WriteString("message", message ?? "");
        });
    }

    void Write(Action<Utf8JsonWriter> fields)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", UtcClock.Now.ToString("o", System.Globalization.CultureInfo.InvariantCulture));
            fields(w);
            w.WriteEndObject();
        }
        var line = Encoding.UTF8.GetString(buffer.ToArray());
        if (IsInitialized) Append(line);
        else _waiting.Add(line);
    }

    void Append(string line)
    {
        string path = null;
        try
        {
            path = FilePath;
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.AppendAllText(path, line + "\n", new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (_warned) return;
            _warned = true;
            Log.Warning($"Analytics events can't be written to '{path}': {e.Message}");
        }
    }
}
