/*
 * Resolve looks a name up in an index built by scanning the loaded assemblies named "Pebblix" or
 * "Pebblix.*" for concrete component classes. The first lookup also loads matching DLLs from the
 * application's folder. Later lookups reuse the index until an assembly load marks it dirty.
 */
using System.Reflection;
using Pebblix.Engine.Scenes;

namespace Pebblix.Engine.Content;

/// <summary>Component classes by the name content files use: the short class name, or the full name to tell two apart.</summary>
internal static class ComponentTypes
{
    /// <summary>
    /// A name maps to all types that carry it; more than one makes the name ambiguous.
    /// </summary>
    static Dictionary<string, List<Type>> _byName;
    static bool _dirty = true;
    static bool _probed;
    static readonly object _gate = new();

    static ComponentTypes()
    {
        // Only marks the index as stale; the rebuild waits for the next lookup.
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) => _dirty = true;
    }

    /// <summary>
    /// Returns the type with a null error, or null with the reason in error. Matching is
    /// case-sensitive.
    /// </summary>
    public static Type Resolve(string name, out string error)
    {
        error = null;
        var index = Index();
        if (index.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            error = $"component type '{name}' is ambiguous: {string.Join(", ", list.Select(t => t.FullName?.Replace('+', '.')))}; write the full name";
            return null;
        }
        // A match that differs only in case is offered as a hint and not accepted.
        var similar = index.Keys.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
        error = similar != null ? $"unknown component type '{name}' (did you mean '{similar}'?)" : $"unknown component type '{name}'";
        return null;
    }

    static Dictionary<string, List<Type>> Index()
    {
        lock (_gate)
        {
            // Must come before the scan, so that the assemblies it loads are indexed. The flag is
            // set first, so this is tried once even if it fails.
            if (!_probed) { _probed = true; LoadOwnAssemblies(); }
            if (!_dirty && _byName != null) return _byName;
            // Cleared before scanning, so an assembly that loads meanwhile sets it again and
            // causes another rebuild.
            _dirty = false;
            var map = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                var an = asm.GetName().Name ?? "";
                if (an != "Pebblix" && !an.StartsWith("Pebblix.", StringComparison.Ordinal)) continue;
                foreach (var t in TypesOf(asm))
                {
                    if (t == null || t.IsAbstract || t.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(t)) continue;
                    AddName(map, t.Name, t);
                    // Reflection writes a nested class as "Outer+Inner"; content files write
                    // "Outer.Inner".
                    var full = t.FullName?.Replace('+', '.');
                    if (full != null && full != t.Name) AddName(map, full, t);
                }
            }
            _byName = map;
            return map;
        }
    }

    static void AddName(Dictionary<string, List<Type>> map, string name, Type t)
    {
        if (!map.TryGetValue(name, out var list)) map[name] = list = new List<Type>(1);
        // The same type is listed once per name, so it can't be ambiguous with itself.
        if (!list.Contains(t)) list.Add(t);
    }

    static IEnumerable<Type> TypesOf(Assembly asm)
    {
        // When some types fail to load, the rest are still used; the failed ones are null in the
        // array.
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null); }
    }

    // The game's assembly may not be loaded yet when the first scene is read.
    static void LoadOwnAssemblies()
    {
        try
        {
            var loaded = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""));
            foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "Pebblix*.dll"))
            {
                try
                {
                    // Reads the assembly's identity from the file without loading it, so one that
                    // is already loaded can be skipped.
                    var name = AssemblyName.GetAssemblyName(file);
                    if (loaded.Contains(name.Name ?? "")) continue;
                    Assembly.Load(name);
                }
                catch (Exception) { /* not a loadable assembly; its components stay unknown */ }
            }
        }
        catch (Exception) { }
    }
}
