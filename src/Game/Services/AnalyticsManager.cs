using Pebblix.Engine.Hosting;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Services;

/// <summary>
/// Starts the analytics service on its first frame. The service itself is reached through
/// <see cref="Service"/> by whoever reports events (the game manager, purchases).
/// </summary>
public class AnalyticsManager : Component
{
    static IAnalyticsService _service;

    static AnalyticsManager()
    {
        // Every run (and every test) starts with a fresh, not yet started service.
        EngineRuntime.Resetting += () => _service = null;
    }

    /// <summary>The game's analytics; the local JSON-lines file unless a host or a test installs another.</summary>
    public static IAnalyticsService Service
    {
        get => _service ??= new JsonLinesAnalytics();
        set => _service = value;
    }

    protected override void Start()
    {
        Service.Initialize();
    }
}
