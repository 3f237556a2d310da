/*
 * Binds a store key to text by handing static load and save functions to the base class; null is
 * saved as empty text.
 */
using Pebblix.Engine.Storage;

namespace Pebblix.Game.Core;

public sealed class StoredStringValue : PersistentValue<string>
{
    public StoredStringValue(string key, string defaultValue) : base(key, defaultValue, LoadString, SaveString) { }

    public static string LoadString(string key, string defaultValue)
        => KeyValueStore.Current.GetString(key, defaultValue);

    public static void SaveString(string key, string value) => KeyValueStore.Current.SetString(key, value ?? "");
}
