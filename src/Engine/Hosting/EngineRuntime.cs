using Pebblix.Engine.Frames;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Hosting;

/// <summary>Global engine state in one place, so a host (or a test) can start from nothing.</summary>
public static class EngineRuntime
{
    /// <summary>Hooks of subsystems with static state outside the frame systems.</summary>
    public static event Action Resetting;

    public static void Reset()
    {
        if (SceneManager.ActiveScene != null)
            foreach (var root in SceneManager.ActiveScene.RootObjects.ToArray()) Lifecycle.DestroyNow(root);
        Resetting?.Invoke();
        Routines.Reset();
        Scheduler.Reset();
        Lifecycle.Reset();
        SceneManager.Reset();
        FrameLoop.Reset();
        Time.Reset();
        Clock.UtcClock.Reset();
        Screen.ResetResolution();
    }
}
