namespace Pebblix.Game.Services;

/// <summary>Where the game reports what players do: level progression and errors.</summary>
public interface IAnalyticsService
{
    /// <summary>Starts the service; events sent before it are kept and go out then.</summary>
    void Initialize();

    bool IsInitialized { get; }

    /// <summary>A level was started, completed (with the stars as score) or failed.</summary>
    void ProgressionEvent(ProgressionKind kind, string name, int? score = null);

    void ErrorEvent(ErrorSeverity severity, string message);
}
