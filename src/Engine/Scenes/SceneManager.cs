using Pebblix.Engine.Logging;

namespace Pebblix.Engine.Scenes;

/// <summary>
/// Builds scenes by name and swaps the active one. A scene source fills a (not yet live) scene and
/// yields its progress between steps, so an asynchronous load can spread the work over frames.
/// </summary>
public static class SceneManager
{
    /// <summary>Fills <c>scene</c> with the content named <c>name</c>, yielding progress in 0..1 between steps.</summary>
    public delegate IEnumerable<float> SceneSource(string name, Scene scene);

    static readonly Dictionary<string, SceneSource> _sources = new();
    static readonly List<SceneLoadOperation> _pending = new();

    /// <summary>Fallback for names without a registered source (the content loader installs one that reads "scenes/" + name).</summary>
    public static SceneSource DefaultSource { get; set; }

    public static Scene ActiveScene { get; private set; }

    /// <summary>The last scene whose file could not be read at all, with why; null when every load went through.</summary>
    public static (string Name, string Reason)? Unreadable { get; private set; }
    internal static void ReportUnreadable(string name, string reason) => Unreadable = (name, reason);
    public static event Action<Scene> ActiveSceneChanged;

    /// <summary>Makes an empty live scene active (used by hosts and tests that build objects in code).</summary>
    public static Scene CreateEmpty(string name = "Untitled")
    {
        var scene = new Scene(name);
        Activate(scene);
        return scene;
    }

    public static void Register(string name, SceneSource source) => _sources[name] = source;
    public static void Register(string name, Action<Scene> build) => _sources[name] = (_, s) => { build(s); return Array.Empty<float>(); };
    public static bool Exists(string name) => _sources.ContainsKey(name) || DefaultSource != null;
    /// <summary>True when <paramref name="name"/> has a source of its own (not just the content fallback).</summary>
    public static bool IsRegistered(string name) => _sources.ContainsKey(name);
    public static IEnumerable<string> RegisteredNames => _sources.Keys;

    static SceneSource SourceFor(string name)
    {
        if (_sources.TryGetValue(name, out var s)) return s;
        if (DefaultSource != null) return DefaultSource;
        throw new InvalidOperationException($"No scene named '{name}' is registered");
    }

    /// <summary>Builds and activates a scene at once.</summary>
    public static Scene LoadScene(string name)
    {
        var scene = new Scene(name);
        foreach (var _ in SourceFor(name)(name, scene)) { }
        Activate(scene);
        return scene;
    }

    public static void ReloadActiveScene()
    {
        if (ActiveScene == null) return;
        LoadScene(ActiveScene.Name);
    }

    /// <summary>Starts building a scene over the coming frames. Activation waits for <see cref="SceneLoadOperation.AllowSceneActivation"/>.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name, SourceFor(name));
        _pending.Add(op);
        return op;
    }

    /// <summary>Advances pending loads; called once per frame by the frame loop.</summary>
    internal static void AdvanceLoads()
    {
        if (_pending.Count == 0) return;
        foreach (var op in _pending.ToArray())
        {
            if (op.Advance())
            {
                _pending.Remove(op);
                Activate(op.Scene);
                op.MarkDone();
            }
        }
    }

    internal static void Activate(Scene scene)
    {
        var old = ActiveScene;
        if (old != null && old != scene)
        {
            foreach (var root in old.RootObjects.ToArray()) Lifecycle.DestroyNow(root);
            old.IsLive = false;
            old.IsUnloaded = true;
        }
        ActiveScene = scene;
        scene.IsLive = true;
        foreach (var root in scene.RootObjects.ToArray()) root.RefreshHierarchyActive();
        if (old != scene)
        {
            Log.Info($"Scene '{scene.Name}' is active");
            ActiveSceneChanged?.Invoke(scene);
        }
    }

    internal static void Reset()
    {
        _pending.Clear();
        Unreadable = null;
        ActiveScene = null;
        ActiveSceneChanged = null;
    }
}

/// <summary>Handle of an asynchronous scene load.</summary>
public sealed class SceneLoadOperation
{
    readonly IEnumerator<float> _steps;
    bool _built;

    internal SceneLoadOperation(string name, SceneManager.SceneSource source)
    {
        Scene = new Scene(name);
        _steps = source(name, Scene).GetEnumerator();
    }

    public Scene Scene { get; }
    /// <summary>0..0.9 while building, 0.9 once built and held back, 1 when active.</summary>
    public float Progress { get; private set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; private set; }

    // One build step per frame keeps the loading screen responsive.
    internal bool Advance()
    {
        if (!_built)
        {
            if (_steps.MoveNext()) Progress = Math.Clamp(_steps.Current, 0f, 1f) * 0.9f;
            else { _built = true; Progress = 0.9f; }
            return false;
        }
        return AllowSceneActivation;
    }

    internal void MarkDone() { Progress = 1f; IsDone = true; }
}
