using System.Collections.Concurrent;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Services;

/// <summary>
/// Hands work from other threads (service callbacks) to the main thread: anything queued runs in the
/// next frame's update, in the order it was queued. Queuing is safe from any thread.
/// </summary>
public class MainThreadDispatcher : Component
{
    static readonly ConcurrentQueue<Action> _queue = new();
    static MainThreadDispatcher _instance;

    static MainThreadDispatcher()
    {
        EngineRuntime.Resetting += () => _queue.Clear();
    }

    /// <summary>Main thread only: makes sure a dispatcher runs in the active scene.</summary>
    public static MainThreadDispatcher Instance => SceneSingleton.Resolve(ref _instance);

    public static int Pending => _queue.Count;

    public static void Enqueue(Action action)
    {
        if (action != null) _queue.Enqueue(action);
    }

    protected override void Update()
    {
        // Only what was queued before this frame: work queued by the work itself waits a frame.
        int n = _queue.Count;
        while (n-- > 0 && _queue.TryDequeue(out var action)) action();
    }
}
