using Pebblix.Engine.Logging;

namespace Pebblix.Engine.Scenes;

/// <summary>
/// Scene-wide singletons: found in the active scene on first access, else created on a new empty
/// object named after the class (with one log line naming it); looked up again once the cached one is gone (after a scene change).
/// </summary>
public static class SceneSingleton
{
    public static T Resolve<T>(ref T cached) where T : Component, new()
    {
        if (cached.IsAlive() && !cached.IsPendingDestroy && cached.SceneObject.Scene == SceneManager.ActiveScene) return cached;
        cached = SceneManager.ActiveScene?.FindComponentOfType<T>(includeInactive: true);
        if (cached == null || cached.IsPendingDestroy)
        {
            // Worth a line: a scene that should have had one is wired wrong.
            Log.Warning($"The scene has no {typeof(T).Name}; created one");
            cached = new SceneObject(typeof(T).Name).AddComponent<T>();
        }
        return cached;
    }
}
