namespace Pebblix.Engine.Scenes;

public static class ObjectExtensions
{
    /// <summary>True for a reference to an object that exists and has not been destroyed.</summary>
    public static bool IsAlive(this SceneObject obj) => obj != null && !obj.IsDestroyed;
    public static bool IsAlive(this Component c) => c != null && !c.IsDestroyed;
    public static bool IsAlive(this Transform t) => t != null && !t.SceneObject.IsDestroyed;
}
