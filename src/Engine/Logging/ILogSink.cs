namespace Pebblix.Engine.Logging;

/// <summary>Where log lines go: the console, a file, a list a test can read.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
