namespace Pebblix.Engine.Content;

/// <summary>
/// Typed assets by resource path (sounds, materials, curves, textures). Each engine subsystem registers
/// a loader for its type; a content field of that type then takes {"asset": "sounds/dig_loop"}.
/// Loaded assets are cached per type and path and shared by every object that uses them.
/// </summary>
public static class Assets
{
    static readonly Dictionary<Type, Func<string, object>> _loaders = new();
    static readonly Dictionary<(Type, string), object> _cache = new();

    /// <summary>Bumped when the set of asset types changes, so type models are rebuilt.</summary>
    internal static int Version { get; private set; }

    /// <summary>Registers (or replaces) the loader of <typeparamref name="T"/>. It gets the resource path and returns the asset, or null when there is none.</summary>
    public static void Register<T>(Func<string, T> loader) where T : class
    {
        ArgumentNullException.ThrowIfNull(loader);
        lock (_loaders)
        {
            bool isNew = !_loaders.ContainsKey(typeof(T));
            _loaders[typeof(T)] = path => loader(path);
            if (isNew) Version++;
            _cache.Clear();
        }
    }

    public static bool IsRegistered<T>() => IsAssetType(typeof(T));

    /// <summary>True when a loader exists for the type or for a type derived from it.</summary>
    public static bool IsAssetType(Type type)
    {
        lock (_loaders) return LoaderTypeFor(type) != null;
    }

    static Type LoaderTypeFor(Type wanted)
    {
        if (_loaders.ContainsKey(wanted)) return wanted;
        Type found = null;
        foreach (var t in _loaders.Keys)
            if (wanted.IsAssignableFrom(t)) { if (found != null) return null; found = t; }
        return found;
    }

    public static T Load<T>(string path) where T : class => (T)Load(typeof(T), path);

    public static bool TryLoad<T>(string path, out T asset, out string error) where T : class
    {
        try
        {
            asset = Load<T>(path);
            error = null;
            return true;
        }
        catch (ContentException e)
        {
            asset = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>Loads (or returns the cached) asset; throws <see cref="ContentException"/> when there is no loader or no asset.</summary>
    public static object Load(Type type, string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ContentException($"Asset path for {type.Name} is empty");
        var key = path.Trim().Replace('\\', '/');
        Func<string, object> loader;
        Type loaderType;
        lock (_loaders)
        {
            if (_cache.TryGetValue((type, key), out var cached)) return cached;
            loaderType = LoaderTypeFor(type);
            if (loaderType == null) throw new ContentException($"no asset loader is registered for {type.Name}");
            loader = _loaders[loaderType];
        }
        object asset;
        try { asset = loader(key); }
        catch (ContentException) { throw; }
        catch (Exception e) { throw new ContentException($"{type.Name} asset '{key}' couldn't be loaded: {e.Message}"); }
        if (asset == null) throw new ContentException($"{type.Name} asset '{key}' not found");
        if (!type.IsInstanceOfType(asset)) throw new ContentException($"asset '{key}' is a {asset.GetType().Name}, not a {type.Name}");
        lock (_loaders) _cache[(type, key)] = asset;
        return asset;
    }

    internal static void ClearCache()
    {
        lock (_loaders) _cache.Clear();
    }
}
