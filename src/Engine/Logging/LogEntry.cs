namespace Pebblix.Engine.Logging;

public readonly record struct LogEntry(DateTime TimeUtc, LogLevel Level, string Message)
{
    /// <summary>The level as every sink writes it: five characters, so messages line up.</summary>
    public string LevelTag => Level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
}
