/*
 * Grades error events; JsonLinesAnalytics writes the member name, so renaming one changes the
 * file.
 */
namespace Pebblix.Game.Services;

public enum ErrorSeverity
{
    Debug,
    Info,
    Warning,
    Error,
    Critical,
}
