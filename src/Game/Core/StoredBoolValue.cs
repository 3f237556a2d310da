using Pebblix.Engine.Storage;

namespace Pebblix.Game.Core;

/// <summary>A flag kept as an integer: 1 for true, 0 for false; any non-zero integer reads as true.</summary>
public sealed class StoredBoolValue : PersistentValue<bool>
{
    public StoredBoolValue(string key, bool defaultValue) : base(key, defaultValue, LoadBool, SaveBool) { }

    public static bool LoadBool(string key, bool defaultValue)
        => KeyValueStore.Current.GetInt(key, defaultValue ? 1 : 0) != 0;

    public static void SaveBool(string key, bool value) => KeyValueStore.Current.SetInt(key, value ? 1 : 0);
}
