namespace Pebblix.Engine.Storage;

/// <summary>The store the game uses. Hosts install the disk store; tests get a fresh memory store.</summary>
public static class KeyValueStore
{
    static IKeyValueStore _current = new MemoryKeyValueStore();
    public static IKeyValueStore Current { get => _current; set => _current = value ?? new MemoryKeyValueStore(); }
}
