/*
 * Keeps integers and strings in one dictionary, so a key holds one value and its last write
 * decides which getter finds it.
 */
using Pebblix.Engine.Logging;

namespace Pebblix.Engine.Storage;

/// <summary>The store for tests: same semantics as the disk store, nothing on disk.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    readonly Dictionary<string, object> _values = new();

    public int Count => _values.Count;

    public bool HasKey(string key) => key != null && _values.ContainsKey(key);

    /// <summary>
    /// After SetString("a", "5"), GetInt("a", 1) fails the type test and returns 1; nothing is
    /// parsed.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0)
        => key != null && _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value)
    {
        if (key == null) { Log.Error("Store: SetInt called with a null key"); return; }
        _values[key] = value;
    }

    public string GetString(string key, string defaultValue = "")
        => key != null && _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value)
    {
        if (key == null) { Log.Error("Store: SetString called with a null key"); return; }
        // Null is stored as an empty string, so the key exists afterwards and GetString ignores
        // its default.
        _values[key] = value ?? "";
    }

    public void DeleteKey(string key)
    {
        if (key != null) _values.Remove(key);
    }

    public void DeleteAll() => _values.Clear();
}
