using Pebblix.Engine.Logging;

namespace Pebblix.Game.Sim;

/// <summary>Log lines to standard error, so standard output carries only the simulation's JSON.</summary>
public sealed class StderrLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Warning;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        Console.Error.WriteLine($"{entry.LevelTag} {entry.Message}");
    }
}
