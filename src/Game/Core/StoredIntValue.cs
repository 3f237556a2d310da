using Pebblix.Engine.Storage;

namespace Pebblix.Game.Core;

public sealed class StoredIntValue : PersistentValue<int>
{
    public StoredIntValue(string key, int defaultValue) : base(key, defaultValue, LoadInt, SaveInt) { }

    public static int LoadInt(string key, int defaultValue)
        => KeyValueStore.Current.GetInt(key, defaultValue);

    public static void SaveInt(string key, int value) => KeyValueStore.Current.SetInt(key, value);
}
