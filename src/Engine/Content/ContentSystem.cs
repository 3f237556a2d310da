using System.Runtime.CompilerServices;
using System.Text.Json;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Content;

/// <summary>
/// Where content lives and how the engine reads it. Resource paths are relative to <see cref="Root"/>,
/// use "/" and have no extension for JSON files ("levels/Level3" is content/levels/Level3.json).
/// </summary>
public static class ContentSystem
{
    static string _root;
    static bool _installed;

    internal static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 256,
    };

    /// <summary>
    /// The content folder. By default the copy next to the binaries, else the repository's content/
    /// folder found by walking up to Pebblix.sln. Setting it drops every cached template and asset.
    /// </summary>
    public static string Root
    {
        get => _root ??= FindRoot();
        set
        {
            _root = string.IsNullOrEmpty(value) ? null : Path.GetFullPath(value);
            Templates.ClearCache();
            Assets.ClearCache();
        }
    }

    /// <summary>Physics layer names to indices; the physics layer installs its table. Returns -1 for an unknown name.</summary>
    public static Func<string, int> LayerResolver { get; set; } = DefaultLayer;

    static int DefaultLayer(string name) => int.TryParse(name, out var i) ? i : 0;

    /// <summary>Makes scenes load from "scenes/" + name. Safe to call more than once; also done when the engine loads.</summary>
    public static void Install()
    {
        SceneManager.DefaultSource = ContentScenes.Build;
        if (_installed) return;
        _installed = true;
        // Every run (and every test) starts from freshly read content.
        EngineRuntime.Resetting += () =>
        {
            Templates.ClearCache();
            Assets.ClearCache();
        };
    }

#pragma warning disable CA2255 // the engine wants content scenes without every host remembering to ask
    [ModuleInitializer]
    internal static void InstallOnLoad() => Install();
#pragma warning restore CA2255

    static string FindRoot()
    {
        var nextToBinaries = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(nextToBinaries)) return nextToBinaries;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(dir.FullName, "Pebblix.sln")) && Directory.Exists(candidate)) return candidate;
        }
        return nextToBinaries;
    }

    /// <summary>
    /// Cleans a resource path: "/" separators, no leading slash, no ".json". Rejects paths that would
    /// leave the content folder.
    /// </summary>
    public static string Normalize(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ContentException("Content path is empty");
        var p = path.Trim().Replace('\\', '/');
        while (p.StartsWith('/')) p = p[1..];
        if (p.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) p = p[..^5];
        if (p.Length == 0 || p.Contains(':') || p.Split('/').Any(s => s == ".." || s == "." || s.Length == 0))
            throw new ContentException($"Content path '{path}' is not valid: use names separated by '/', inside the content folder");
        return p;
    }

    /// <summary>The absolute file for a resource path: the path as given when such a file exists, else with ".json".</summary>
    public static string FullPath(string path)
    {
        var p = path.Trim().Replace('\\', '/').TrimStart('/');
        if (p.Length == 0 || p.Contains(':') || p.Split('/').Any(s => s == ".." || s.Length == 0))
            throw new ContentException($"Content path '{path}' is not valid: use names separated by '/', inside the content folder");
        var exact = Path.Combine(Root, p);
        if (File.Exists(exact)) return exact;
        return p.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? exact : exact + ".json";
    }

    /// <summary>The first existing file of <paramref name="path"/> with one of the extensions (".wav", ".png"...), or null.</summary>
    public static string FindFile(string path, params string[] extensions)
    {
        var p = path.Trim().Replace('\\', '/').TrimStart('/');
        if (p.Length == 0 || p.Contains(':') || p.Split('/').Any(s => s == ".." || s.Length == 0)) return null;
        var baseName = Path.Combine(Root, p);
        if (File.Exists(baseName)) return baseName;
        foreach (var ext in extensions)
        {
            var candidate = baseName + (ext.StartsWith('.') ? ext : "." + ext);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public static bool Exists(string path)
    {
        try { return File.Exists(FullPath(path)); }
        catch (ContentException) { return false; }
    }

    /// <summary>Text of a content file; throws <see cref="ContentException"/> "Content file not found: ..." when it is missing.</summary>
    public static string ReadText(string path)
    {
        var full = FullPath(path);
        if (!File.Exists(full)) throw new ContentException("Content file not found: " + Path.GetRelativePath(Root, full).Replace('\\', '/'));
        return File.ReadAllText(full);
    }

    /// <summary>Parses content/<paramref name="resourcePath"/>.json (comments and trailing commas allowed).</summary>
    internal static JsonDocument ParseJson(string resourcePath, out string fileName)
    {
        var key = Normalize(resourcePath);
        fileName = key + ".json";
        var full = Path.Combine(Root, fileName);
        if (!File.Exists(full)) throw new ContentException("Content file not found: " + fileName);
        string text;
        try { text = File.ReadAllText(full); }
        catch (IOException e) { throw new ContentException($"{fileName}: can't be read: {e.Message}"); }
        catch (UnauthorizedAccessException e) { throw new ContentException($"{fileName}: can't be read: {e.Message}"); }
        try { return JsonDocument.Parse(text, JsonOptions); }
        catch (JsonException e)
        {
            var line = e.LineNumber.HasValue ? $" at line {e.LineNumber + 1}" : "";
            var msg = e.Message;
            int cut = msg.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) msg = msg[..cut];
            throw new ContentException($"{fileName}: invalid JSON{line}: {msg}");
        }
    }
}
