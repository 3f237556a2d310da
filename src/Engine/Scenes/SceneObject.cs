namespace Pebblix.Engine.Scenes;

/// <summary>
/// A node of the scene graph: a name, an own active flag, a transform and a list of components.
/// Objects live either in a <see cref="Scene"/> (they get lifecycle calls) or detached, as the
/// content of a template (they never do).
/// </summary>
public sealed class SceneObject
{
    static int _nextId;

    internal readonly List<Component> components = new();
    bool _activeSelf = true;
    bool _activeInHierarchy;

    public int Id { get; } = Interlocked.Increment(ref _nextId);
    public string Name { get; set; }
    /// <summary>Physics/render layer index (see the layer table of the physics settings).</summary>
    public int Layer { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }

    /// <summary>Destroy was called; the object disappears at the end of the frame.</summary>
    public bool IsPendingDestroy { get; internal set; }
    /// <summary>The object is gone; references to it should be treated as empty.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Creates an object at the root of the active scene (as game code expects).</summary>
    public SceneObject(string name = "SceneObject") : this(name, SceneManager.ActiveScene) { }

    /// <summary>Creates an object at the root of <paramref name="scene"/>, or detached when it is null.</summary>
    public SceneObject(string name, Scene scene)
    {
        Name = name;
        Transform = new Transform(this);
        if (scene != null)
        {
            Scene = scene;
            scene.AddRoot(this);
            _activeInHierarchy = scene.IsLive;
        }
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;
    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshHierarchyActive();
    }

    internal void OnParentChanged()
    {
        var parentScene = Transform.Parent?.SceneObject.Scene;
        if (Transform.Parent != null && parentScene != Scene) MoveToScene(parentScene);
        else if (Transform.Parent == null && Scene != null) Scene.AddRoot(this);
        if (Transform.Parent != null) Scene?.RemoveRoot(this);
        RefreshHierarchyActive();
    }

    void MoveToScene(Scene scene)
    {
        Scene?.RemoveRoot(this);
        SetSceneRecursive(this, scene);
    }

    static void SetSceneRecursive(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        foreach (var c in obj.Transform.children) SetSceneRecursive(c.SceneObject, scene);
    }

    internal void RefreshHierarchyActive()
    {
        var parent = Transform.Parent?.SceneObject;
        bool parentActive = parent == null ? Scene != null : parent._activeInHierarchy;
        bool now = _activeSelf && parentActive && Scene != null && !IsDestroyed;
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            if (now) Lifecycle.ObjectActivated(this);
            else Lifecycle.ObjectDeactivated(this);
        }
        foreach (var c in Transform.children.ToArray()) c.SceneObject.RefreshHierarchyActive();
    }

    // ----- components -----

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());
    public Component AddComponent(Type type) => AttachComponent((Component)Activator.CreateInstance(type));

    /// <summary>Attaches a freshly constructed component; lifecycle calls follow if the object is live.</summary>
    public Component AttachComponent(Component component)
    {
        if (component.SceneObject != null) throw new InvalidOperationException($"Component {component.GetType().Name} is already attached to '{component.SceneObject.Name}'.");
        component.SceneObject = this;
        components.Add(component);
        if (ActiveInHierarchy) Lifecycle.ComponentAdded(component);
        return component;
    }

    public T GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component GetComponent(Type type)
    {
        foreach (var c in components) if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class { component = GetComponent<T>(); return component != null; }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    /// <summary>Depth-first, this object first. Inactive objects are skipped unless asked for.</summary>
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene != null) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(this, list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(this, results, includeInactive);
    }

    static void CollectInChildren<T>(SceneObject obj, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !obj.ActiveInHierarchy && obj.Scene != null) return;
        foreach (var c in obj.components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in obj.Transform.children) CollectInChildren(child.SceneObject, list, includeInactive);
    }

    /// <summary>This object, then up the parent chain.</summary>
    public T GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy && o.Scene != null) continue;
            var found = o.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    internal void RemoveComponentNow(Component c) => components.Remove(c);

    // ----- destruction and instancing (forwarders so game code reads naturally) -----

    /// <summary>Destroys an object or component at the end of the frame (after <paramref name="delay"/> game seconds).</summary>
    public static void Destroy(SceneObject obj, float delay = 0f) => Lifecycle.Destroy(obj, delay);
    public static void Destroy(Component component, float delay = 0f) => Lifecycle.Destroy(component, delay);
    /// <summary>Destroys at once, with OnDisable/OnDestroy called now. For tools and tests.</summary>
    public static void DestroyImmediate(SceneObject obj) => Lifecycle.DestroyNow(obj);

    /// <summary>The first active object with this name in the active scene.</summary>
    public static SceneObject Find(string name) => SceneManager.ActiveScene?.FindObject(name);

    public override string ToString() => $"SceneObject({Name})";
}
