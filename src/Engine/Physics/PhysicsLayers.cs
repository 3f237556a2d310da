using Pebblix.Engine.Content;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;

namespace Pebblix.Engine.Physics;

/// <summary>
/// Named physics layers (index = <see cref="Scenes.SceneObject.Layer"/>) and which pairs of layers collide.
/// Read from content/physics/layers.json: { "layers": [names by index], "ignore": [[a, b], ...] } where "*" in
/// an ignore pair stands for every layer. Run-time changes are dropped on an engine reset.
/// </summary>
public static class PhysicsLayers
{
    public const int MaxLayers = 32;
    public const string DefaultFile = "physics/layers.json";

    static readonly string[] _names = new string[MaxLayers];
    static readonly int[] _collides = new int[MaxLayers];
    static readonly string[] _loadedNames = new string[MaxLayers];
    static readonly int[] _loadedCollides = new int[MaxLayers];

    /// <summary>Bumped whenever the collision matrix changes, so colliders can refilter lazily.</summary>
    internal static int Version { get; private set; }

    static PhysicsLayers()
    {
        LoadDefaults();
        var path = FindContentFile(DefaultFile);
        if (path != null) Load(path);
        else Log.Warning($"Physics layers: {DefaultFile} not found; only the \"Default\" layer exists");
        EngineRuntime.Resetting += Restore;
    }

    /// <summary>Forces the static set-up (loading the file) to happen now.</summary>
    internal static void EnsureLoaded() { }

#pragma warning disable CA2255 // content files name layers before any physics runs
    [ModuleInitializer]
    internal static void InstallOnLoad() => ContentSystem.LayerResolver = NameToLayer;
#pragma warning restore CA2255

    // The game names its layers in its content; without that file only layer 0 has a name.
    static void LoadDefaults()
    {
        Array.Clear(_names);
        _names[0] = "Default";
        Array.Fill(_collides, -1);
        SaveLoaded();
    }

    /// <summary>Replaces the layer table with the file at <paramref name="path"/>; on any fault keeps the current one.</summary>
    public static bool Load(string path)
    {
        try
        {
            return LoadJson(File.ReadAllText(path), path);
        }
        catch (Exception e)
        {
            Log.Error($"Physics layers: could not read '{path}': {e.Message}");
            return false;
        }
    }

    public static bool LoadJson(string json, string source = "layers.json")
    {
        var names = new string[MaxLayers];
        var collides = new int[MaxLayers];
        Array.Fill(collides, -1);
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            if (!root.TryGetProperty("layers", out var layers) || layers.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"Physics layers: '{source}' has no \"layers\" array; keeping the current layers");
                return false;
            }
            int i = 0;
            foreach (var l in layers.EnumerateArray())
            {
                if (i >= MaxLayers) { Log.Warning($"Physics layers: '{source}' names more than {MaxLayers} layers; the rest are ignored"); break; }
                var name = l.ValueKind == JsonValueKind.String ? l.GetString() : null;
                if (!string.IsNullOrEmpty(name) && Array.IndexOf(names, name) >= 0)
                {
                    Log.Warning($"Physics layers: '{source}' names layer \"{name}\" twice; index {i} is left unnamed");
                    name = null;
                }
                names[i++] = string.IsNullOrEmpty(name) ? null : name;
            }
            if (root.TryGetProperty("ignore", out var ignore) && ignore.ValueKind == JsonValueKind.Array)
            {
                foreach (var pair in ignore.EnumerateArray())
                {
                    if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                    {
                        Log.Warning($"Physics layers: '{source}' has an ignore entry that is not a pair of names: {pair}");
                        continue;
                    }
                    var a = pair[0].ValueKind == JsonValueKind.String ? pair[0].GetString() : null;
                    var b = pair[1].ValueKind == JsonValueKind.String ? pair[1].GetString() : null;
                    var ia = Resolve(names, a); var ib = Resolve(names, b);
                    if (ia == null || ib == null)
                    {
                        Log.Warning($"Physics layers: '{source}' ignores an unknown layer in [{a}, {b}]");
                        continue;
                    }
                    foreach (var x in ia) foreach (var y in ib) Ignore(collides, x, y, true);
                }
            }
        }
        catch (JsonException e)
        {
            Log.Error($"Physics layers: '{source}' is not valid JSON ({e.Message}); keeping the current layers");
            return false;
        }
        Array.Copy(names, _names, MaxLayers);
        Array.Copy(collides, _collides, MaxLayers);
        SaveLoaded();
        Version++;
        return true;
    }

    static int[] Resolve(string[] names, string name)
    {
        if (name == "*") return Enumerable.Range(0, MaxLayers).ToArray();
        int i = name == null ? -1 : Array.IndexOf(names, name);
        return i < 0 ? null : new[] { i };
    }

    static void SaveLoaded()
    {
        Array.Copy(_names, _loadedNames, MaxLayers);
        Array.Copy(_collides, _loadedCollides, MaxLayers);
    }

    static void Restore()
    {
        Array.Copy(_loadedNames, _names, MaxLayers);
        Array.Copy(_loadedCollides, _collides, MaxLayers);
        Version++;
    }

    static void Ignore(int[] collides, int a, int b, bool ignore)
    {
        if (ignore) { collides[a] &= ~(1 << b); collides[b] &= ~(1 << a); }
        else { collides[a] |= 1 << b; collides[b] |= 1 << a; }
    }

    internal static void SetIgnore(int a, int b, bool ignore)
    {
        if ((uint)a >= MaxLayers || (uint)b >= MaxLayers)
        {
            Log.Warning($"Physics layers: layer index out of range in IgnoreLayerCollision({a}, {b})");
            return;
        }
        Ignore(_collides, a, b, ignore);
        Version++;
    }

    internal static bool GetIgnore(int a, int b)
        => (uint)a < MaxLayers && (uint)b < MaxLayers && (_collides[a] & (1 << b)) == 0;

    /// <summary>Bit mask of the layers that <paramref name="layer"/> collides with.</summary>
    public static int GetCollisionMask(int layer) => (uint)layer < MaxLayers ? _collides[layer] : 0;

    /// <summary>The index of a named layer, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(_names, name);
    }

    /// <summary>The name of a layer index, or "" when it has none.</summary>
    public static string LayerToName(int layer) => (uint)layer < MaxLayers ? _names[layer] ?? "" : "";

    /// <summary>A mask with the bits of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        if (names == null) return 0;
        foreach (var n in names)
        {
            int i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>Looks for a file in the content root, else under $PEBBLIX_CONTENT, else in a "content" folder beside or above the app.</summary>
    internal static string FindContentFile(string relative)
    {
        try
        {
            var inRoot = Path.Combine(ContentSystem.Root, relative);
            if (File.Exists(inRoot)) return inRoot;
        }
        catch (Exception) { }
        var env = Environment.GetEnvironmentVariable("PEBBLIX_CONTENT");
        if (!string.IsNullOrEmpty(env))
        {
            var p = Path.Combine(env, relative);
            if (File.Exists(p)) return p;
        }
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, "content", relative);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}
