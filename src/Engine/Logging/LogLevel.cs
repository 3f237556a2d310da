/*
 * Severities a log entry carries; LogEntry.LevelTag tags unlisted values as INFO.
 */
namespace Pebblix.Engine.Logging;

public enum LogLevel { Info, Warning, Error }
