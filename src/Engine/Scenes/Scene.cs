/*
 * Keeps the root objects of one scene and searches or walks the trees below them. Objects enter
 * through AddRoot when created or unparented and leave through RemoveRoot when parented, moved or
 * destroyed; deeper ones are reached only through their transforms. SceneManager.Activate switches
 * the live and unloaded flags.
 */
namespace Pebblix.Engine.Scenes;

/// <summary>A set of root objects. Only the active scene is live (its objects get lifecycle calls).</summary>
public sealed class Scene
{
    readonly List<SceneObject> _roots = new();

    public string Name { get; }
    /// <summary>True once the scene has been activated; objects built before that wait silently.</summary>
    public bool IsLive { get; internal set; }
    public bool IsUnloaded { get; internal set; }
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    public Scene(string name) { Name = name; }

    /// <summary>
    /// An object without a parent can be reported again while it is already a root, so the check
    /// keeps it from being listed, and visited, twice.
    /// </summary>
    internal void AddRoot(SceneObject obj) { if (!_roots.Contains(obj)) _roots.Add(obj); }
    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    /// <summary>The first active object named <paramref name="name"/>, depth-first over the roots.</summary>
    public SceneObject FindObject(string name, bool includeInactive = false)
    {
        foreach (var root in _roots.ToArray())
        {
            var found = FindIn(root, name, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    static SceneObject FindIn(SceneObject obj, string name, bool includeInactive)
    {
        // Returning here drops the whole subtree: a matching child below a pending object is not
        // found, even with includeInactive.
        if (obj.IsDestroyed || obj.IsPendingDestroy) return null;
        if (!includeInactive && !obj.ActiveInHierarchy) return null;
        if (obj.Name == name) return obj;
        foreach (var c in obj.Transform.children)
        {
            var found = FindIn(c.SceneObject, name, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T FindComponentOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in _roots.ToArray())
        {
            // Skips the root with everything below it; otherwise the first root in list order that
            // has a match decides.
            if (root.IsPendingDestroy) continue;
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] FindComponentsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in _roots.ToArray())
            if (!root.IsPendingDestroy) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list.ToArray();
    }

    /// <summary>Visits every object of the scene, depth-first, parents before children.</summary>
    public void Walk(Action<SceneObject> visit, bool includeInactive = false)
    {
        foreach (var root in _roots.ToArray()) WalkIn(root, visit, includeInactive);
    }

    static void WalkIn(SceneObject obj, Action<SceneObject> visit, bool includeInactive)
    {
        if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy)) return;
        visit(obj);
        // Copied after the visit, so the visitor may add or remove children: one added to this
        // object is still walked, and one destroyed meanwhile is stopped by the check above.
        foreach (var c in obj.Transform.children.ToArray()) WalkIn(c.SceneObject, visit, includeInactive);
    }

    public override string ToString() => $"Scene({Name})";
}
