namespace Pebblix.Engine.Logging;

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;
    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        // Warnings and errors go to standard error, so they stay apart from output a tool may read.
        var w = entry.Level >= LogLevel.Warning ? Console.Error : Console.Out;
        w.WriteLine($"{entry.TimeUtc:HH:mm:ss.fff} {entry.LevelTag} {entry.Message}");
    }
}
