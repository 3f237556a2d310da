/*
 * Implements the analytics service for tests by appending each event to a public list, which a
 * test can inspect directly or count by kind.
 */
using Pebblix.Game.Services;

namespace Pebblix.Game.Tests.Core;

/// <summary>Keeps every analytics event in memory, in order.</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    public readonly List<(ProgressionKind Kind, string Name, int? Score)> Progression = new();
    public readonly List<(ErrorSeverity Severity, string Message)> Errors = new();

    public bool IsInitialized { get; private set; }
    public void Initialize() => IsInitialized = true;
    /// <summary>
    /// A missing score stays null, so it can be told from a score of 0.
    /// </summary>
    public void ProgressionEvent(ProgressionKind kind, string name, int? score = null) => Progression.Add((kind, name, score));
    public void ErrorEvent(ErrorSeverity severity, string message) => Errors.Add((severity, message));

    public int Count(ProgressionKind kind) => Progression.Count(p => p.Kind == kind);
}
