using System.Numerics;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Content;

/// <summary>
/// Templates by resource path, and instancing. A template is a detached object tree (no scene, no
/// lifecycle calls), read once from content/&lt;path&gt;.json and cached. Instancing deep-copies a
/// tree (a template or a live object), remaps references that point inside it, then places the
/// copy so that Awake and OnEnable run only once every field is set; Start follows next frame.
/// </summary>
public static class Templates
{
    static readonly Dictionary<string, SceneObject> _cache = new(StringComparer.Ordinal);
    // Trees whose objects exist but whose fields are still being read: a field may point at them
    // (a template that names itself), an include may not.
    static readonly Dictionary<string, SceneObject> _fieldsPending = new(StringComparer.Ordinal);
    static readonly List<string> _building = new();

    /// <summary>The template at "<paramref name="resourcePath"/>.json". Throws <see cref="ContentException"/> naming file, object and field.</summary>
    public static SceneObject Load(string resourcePath)
    {
        var key = ContentSystem.Normalize(resourcePath);
        if (_cache.TryGetValue(key, out var root)) return root;
        if (_fieldsPending.TryGetValue(key, out root)) return root;
        if (_building.Contains(key))
            throw new ContentException(key + ".json", null, null, null, $"template includes itself: {string.Join(" -> ", _building.SkipWhile(b => b != key))} -> {key}");

        _building.Add(key);
        try
        {
            using var doc = ContentSystem.ParseJson(key, out var file);
            var reader = new ContentReader(file);
            root = reader.ReadObject(doc.RootElement, null);
            _building.Remove(key);
            _fieldsPending[key] = root;
            reader.ApplyFields();
            _cache[key] = root;
            // Checked as a whole file only: an element template read for an include is finished by its includer.
            if (_building.Count == 0) ContentCheckReport.Run(key + ".json", root);
            return root;
        }
        finally
        {
            _building.Remove(key);
            _fieldsPending.Remove(key);
        }
    }

    /// <summary>The component <typeparamref name="T"/> on the root of the template at <paramref name="resourcePath"/>.</summary>
    public static T Load<T>(string resourcePath) where T : class
    {
        var root = Load(resourcePath);
        return root.GetComponent<T>()
               ?? throw new ContentException(ContentSystem.Normalize(resourcePath) + ".json", root.Name, null, null, $"the root object has no component {typeof(T).Name}");
    }

    /// <summary>Like <see cref="Load(string)"/>, but reports failure instead of throwing.</summary>
    public static bool TryLoad(string resourcePath, out SceneObject root, out string error)
    {
        try
        {
            root = Load(resourcePath);
            error = null;
            return true;
        }
        catch (ContentException e)
        {
            root = null;
            error = e.Message;
            return false;
        }
    }

    public static bool TryLoad<T>(string resourcePath, out T component, out string error) where T : class
    {
        try
        {
            component = Load<T>(resourcePath);
            error = null;
            return true;
        }
        catch (ContentException e)
        {
            component = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>True when a content file for the template exists (it may still be malformed).</summary>
    public static bool Exists(string resourcePath)
    {
        try { return _cache.ContainsKey(ContentSystem.Normalize(resourcePath)) || ContentSystem.Exists(ContentSystem.Normalize(resourcePath) + ".json"); }
        catch (ContentException) { return false; }
    }

    internal static SceneObject LoadForInclude(string resourcePath)
    {
        var key = ContentSystem.Normalize(resourcePath);
        if (_fieldsPending.ContainsKey(key) || _building.Contains(key))
            throw new ContentException($"template '{key}' includes itself");
        return Load(key);
    }

    internal static void ClearCache()
    {
        _cache.Clear();
    }

    // ----- instancing -----

    /// <summary>Copies <paramref name="template"/> under <paramref name="parent"/> (keeping its local placement), or at the root of the active scene.</summary>
    public static SceneObject Instantiate(SceneObject template, Transform parent = null)
    {
        var clone = ObjectCloner.CloneDetached(Check(template));
        Place(clone, parent);
        return clone;
    }

    /// <summary>Copies <paramref name="template"/> at a world position and rotation, under <paramref name="parent"/> or at the scene root.</summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform parent = null)
    {
        var clone = ObjectCloner.CloneDetached(Check(template));
        SetWorldPlacement(clone.Transform, position, rotation, parent);
        Place(clone, parent);
        return clone;
    }

    /// <summary>Copies the object that holds <paramref name="template"/> and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T template, Transform parent = null) where T : Component
    {
        var clone = ObjectCloner.CloneDetached(Check(template), template, out var copy);
        Place(clone, parent);
        return (T)copy;
    }

    public static T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform parent = null) where T : Component
    {
        var clone = ObjectCloner.CloneDetached(Check(template), template, out var copy);
        SetWorldPlacement(clone.Transform, position, rotation, parent);
        Place(clone, parent);
        return (T)copy;
    }

    public static Transform Instantiate(Transform template, Transform parent = null)
        => Instantiate(template?.SceneObject, parent).Transform;

    public static Transform Instantiate(Transform template, Vector3 position, Quaternion rotation, Transform parent = null)
        => Instantiate(template?.SceneObject, position, rotation, parent).Transform;

    /// <summary>Deep copy that stays detached, like a template: no scene, no lifecycle.</summary>
    public static SceneObject CloneDetached(SceneObject source) => ObjectCloner.CloneDetached(Check(source));

    static SceneObject Check(SceneObject template)
    {
        if (template == null) throw new ArgumentNullException(nameof(template), "The template to instantiate is null");
        if (template.IsDestroyed) throw new ArgumentException($"The template '{template.Name}' has been destroyed", nameof(template));
        return template;
    }

    static SceneObject Check(Component template)
    {
        if (template == null) throw new ArgumentNullException(nameof(template), "The template to instantiate is null");
        if (template.SceneObject == null) throw new ArgumentException($"The component {template.GetType().Name} is not on an object", nameof(template));
        return Check(template.SceneObject);
    }

    static void SetWorldPlacement(Transform t, Vector3 position, Quaternion rotation, Transform parent)
    {
        if (parent == null)
        {
            t.LocalPosition = position;
            t.LocalRotation = rotation;
            return;
        }
        t.LocalPosition = Vector3.Transform(position, parent.WorldToLocalMatrix);
        t.LocalRotation = Quaternion.Inverse(parent.Rotation) * rotation;
    }

    /// <summary>Puts a detached copy into the world: under a parent, or at the root of the active scene.</summary>
    static void Place(SceneObject clone, Transform parent)
    {
        if (parent != null)
        {
            clone.Transform.SetParent(parent, false);
            return;
        }
        var scene = SceneManager.ActiveScene;
        if (scene == null)
        {
            Logging.Log.Warning($"No active scene for the copy of '{clone.Name}'; it stays detached");
            return;
        }
        AddToScene(clone, scene);
    }

    /// <summary>Makes a detached tree a root of <paramref name="scene"/>; a live scene wakes it at once.</summary>
    internal static void AddToScene(SceneObject root, Scene scene)
    {
        SetScene(root, scene);
        scene.AddRoot(root);
        if (scene.IsLive) root.RefreshHierarchyActive();
    }

    static void SetScene(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        var children = obj.Transform.children;
        for (int i = 0; i < children.Count; i++) SetScene(children[i].SceneObject, scene);
    }
}
