using Pebblix.Engine.Storage;

namespace Pebblix.Game.Replays;

/// <summary>
/// The save as an attempt sees it: every call goes to the real store, and the first time a key is
/// used its value from before is kept, so a replay can start from the very values the attempt read.
/// </summary>
public sealed class RecordingKeyValueStore : IKeyValueStore
{
    readonly IKeyValueStore _inner;
    readonly SortedDictionary<string, ReplayFile.StoredValue> _before = new(StringComparer.Ordinal);
    bool _wiped;

    public RecordingKeyValueStore(IKeyValueStore inner) { _inner = inner ?? new MemoryKeyValueStore(); }

    public IKeyValueStore Inner => _inner;

    /// <summary>Each key used so far with its value before the first use (null: none).</summary>
    public SortedDictionary<string, ReplayFile.StoredValue> Before => _before;

    void Seen(string key)
    {
        // After a wipe every key starts out empty in the replay as well.
        if (key == null || _wiped || _before.ContainsKey(key)) return;
        _before[key] = Read(_inner, key);
    }

    /// <summary>A key's value whatever its kind: reading the other kind gives the default, so two defaults tell them apart.</summary>
    public static ReplayFile.StoredValue Read(IKeyValueStore store, string key)
    {
        if (!store.HasKey(key)) return null;
        int a = store.GetInt(key, 1), b = store.GetInt(key, 2);
        if (a == b) return new ReplayFile.StoredValue { Int = a };
        return new ReplayFile.StoredValue { Text = store.GetString(key, "") };
    }

    public bool HasKey(string key) { Seen(key); return _inner.HasKey(key); }
    public int GetInt(string key, int defaultValue = 0) { Seen(key); return _inner.GetInt(key, defaultValue); }
    public void SetInt(string key, int value) { Seen(key); _inner.SetInt(key, value); }
    public string GetString(string key, string defaultValue = "") { Seen(key); return _inner.GetString(key, defaultValue); }
    public void SetString(string key, string value) { Seen(key); _inner.SetString(key, value); }
    public void DeleteKey(string key) { Seen(key); _inner.DeleteKey(key); }
    public void DeleteAll() { _wiped = true; _inner.DeleteAll(); }
    public bool LosesWrites => _inner.LosesWrites;

    /// <summary>A store in memory holding <paramref name="values"/>, for a replay.</summary>
    public static MemoryKeyValueStore Seeded(IReadOnlyDictionary<string, ReplayFile.StoredValue> values)
    {
        var store = new MemoryKeyValueStore();
        if (values == null) return store;
        foreach (var (key, v) in values)
        {
            if (v == null) continue;
            if (v.Int is int i) store.SetInt(key, i);
            else store.SetString(key, v.Text ?? "");
        }
        return store;
    }
}
