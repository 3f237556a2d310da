using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Frames;

/// <summary>
/// One frame, in this order:
///  1. systems BeginFrame (input)          2. pending scene loads advance
///  3. Start of components that became live in an earlier frame
///  4. fixed steps: FixedUpdate, then systems FixedStep (physics and its callbacks), as many as the time asks
///  5. Update                               6. scheduled calls that are due
///  7. routines                             8. systems Update (tweens)
///  9. LateUpdate                          10. systems LateUpdate
/// 11. end of frame: queued destruction     12. systems EndFrame
/// </summary>
public static class FrameLoop
{
    static readonly List<FrameSystem> _systems = new();
    // Phases walk this snapshot, so a system that registers itself mid-frame joins on the next frame.
    static FrameSystem[] _snapshot = Array.Empty<FrameSystem>();
    static double _fixedAccumulator;
    static int _collectIn; // frames until the asked collection; 0: none asked

    public static IReadOnlyList<FrameSystem> Systems => _systems;

    /// <summary>The frame (<see cref="Time.FrameCount"/>) that last asked for a collection, and the one that ran it.</summary>
    public static int CollectionAskedInFrame { get; private set; }
    public static int CollectedInFrame { get; private set; }

    public static void AddSystem(FrameSystem system)
    {
        if (_systems.Contains(system)) return;
        _systems.Add(system);
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        _snapshot = _systems.ToArray();
    }

    public static T GetSystem<T>() where T : FrameSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> game seconds.</summary>
    public static void Tick(float deltaTime, float realDeltaTime = -1f)
    {
        if (deltaTime < 0f) deltaTime = 0f;
        float dt = MathF.Min(deltaTime, Time.MaximumDeltaTime);
        Time.FrameCount++;
        Time.DeltaTime = dt;
        Time.UnscaledDeltaTime = realDeltaTime >= 0f ? realDeltaTime : deltaTime;
        Time.GameTimeExact += dt;
        Time.RealTimeExact += Time.UnscaledDeltaTime;

        var systems = _snapshot;
        foreach (var s in systems) s.BeginFrame();
        SceneManager.AdvanceLoads();
        Lifecycle.RunStarts();

        _fixedAccumulator += dt;
        float step = Time.FixedDeltaTime;
        int steps = 0;
        // A small tolerance so a frame of exactly one step length runs exactly one step.
        while (_fixedAccumulator >= step - 1e-7 && steps < 8)
        {
            Time.InFixedStep = true;
            Lifecycle.RunFixedUpdates();
            foreach (var s in systems) s.FixedStep(step);
            Time.InFixedStep = false;
            _fixedAccumulator -= step;
            steps++;
        }
        if (steps == 8) _fixedAccumulator = 0;

        Lifecycle.RunUpdates();
        Scheduler.RunDue();
        Routines.RunFrame();
        foreach (var s in systems) s.Update(dt);
        Lifecycle.RunLateUpdates();
        foreach (var s in systems) s.LateUpdate(dt);
        Lifecycle.FlushDestroyed();
        foreach (var s in systems) s.EndFrame();
        if (_collectIn > 0 && --_collectIn == 0)
        {
            CollectedInFrame = Time.FrameCount;
            // Twice: the first moves what it made into the middle generation, the second on to the old one.
            GC.Collect();
            GC.Collect();
        }
    }

    /// <summary>
    /// A full collection once this frame is over, or <paramref name="framesLater"/> frames after it, for
    /// frames that are hidden anyway (a level just built behind the fade): everything the level made is
    /// young and alive, and moving it out of the young generation there spares a frame of play the long
    /// pause. Later rather than at once, the build and the collection cost two frames instead of one long one.
    /// The earliest of several requests wins.
    /// </summary>
    public static void CollectGarbageAfterFrame(int framesLater = 0)
    {
        int frames = Math.Max(0, framesLater) + 1;
        if (_collectIn == 0 || frames < _collectIn) _collectIn = frames;
        CollectionAskedInFrame = Time.FrameCount;
    }

    internal static void Reset()
    {
        foreach (var s in _systems) s.Reset();
        _fixedAccumulator = 0;
        _collectIn = 0;
        CollectionAskedInFrame = CollectedInFrame = 0;
    }
}
