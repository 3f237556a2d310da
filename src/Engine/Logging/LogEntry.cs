namespace Pebblix.Engine.Logging;

public readonly record struct LogEntry(DateTime TimeUtc, LogLevel Level, string Message);
