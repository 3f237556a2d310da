using System.Globalization;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Storage;

namespace Pebblix.Game.Core;

/// <summary>
/// An integer in the store, read within its bounds: a value below <see cref="Min"/> (a hand-edited or
/// damaged save) reads as the bound, and a number stored as text is read as that number; either is
/// warned about once a run, naming the key.
/// </summary>
public sealed class StoredIntValue : PersistentValue<int>
{
    static readonly HashSet<string> Warned = new();

    static StoredIntValue()
    {
        Engine.Hosting.EngineRuntime.Resetting += () => { lock (Warned) Warned.Clear(); };
    }

    public int Min { get; }

    public StoredIntValue(string key, int defaultValue, int min = int.MinValue)
        : base(key, defaultValue, (k, d) => LoadInt(k, d, min), SaveInt)
    {
        Min = min;
    }

    public static int LoadInt(string key, int defaultValue) => LoadInt(key, defaultValue, int.MinValue);

    public static int LoadInt(string key, int defaultValue, int min)
    {
        var store = KeyValueStore.Current;
        int value = store.GetInt(key, defaultValue);
        // The default may mean "stored as text": look closer only then, so the common read stays one lookup.
        if (value == defaultValue && store.HasKey(key))
        {
            var text = store.GetString(key, null);
            if (text != null)
            {
                if (int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed))
                {
                    WarnOnce(key, $"Stored value \"{key}\" is the text \"{text}\"; reading it as the number {parsed}");
                    value = parsed;
                }
                else WarnOnce(key, $"Stored value \"{key}\" is the text \"{text}\", not a number; using {defaultValue}");
            }
        }
        if (value < min)
        {
            WarnOnce(key, $"Stored value \"{key}\" is {value}, below its least value {min}; using {min}");
            value = min;
        }
        return value;
    }

    static void WarnOnce(string key, string message)
    {
        lock (Warned) if (!Warned.Add(key)) return;
        Log.Warning(message);
    }

    public static void SaveInt(string key, int value) => KeyValueStore.Current.SetInt(key, value);
}
