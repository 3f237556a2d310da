using Pebblix.Engine.Storage;

namespace Pebblix.Game.Core;

/// <summary>
/// One value bound to one key of the persistent store. Every read goes to the store (someone else,
/// e.g. the debug panel, may have changed or cleared it) and every write reaches the store at once.
/// </summary>
public abstract class PersistentValue<T>
{
    readonly Func<string, T, T> _getValue;
    readonly Action<string, T> _setValue;
    T _currentValue;

    public string Key { get; }
    public T DefaultValue { get; }
    /// <summary>Called with the new value after each successful write.</summary>
    public Action<T> OnChange { get; set; }
    /// <summary>The value the last <see cref="GetValue"/> returned (the default before any read).</summary>
    public T LastReadValue => _currentValue;

    protected PersistentValue(string key, T defaultValue, Func<string, T, T> getValue, Action<string, T> setValue)
    {
        Key = key;
        DefaultValue = defaultValue;
        _getValue = getValue;
        _setValue = setValue;
        _currentValue = defaultValue;
    }

    public T GetValue()
    {
        _currentValue = _getValue != null ? _getValue(Key, DefaultValue) : DefaultValue;
        return _currentValue;
    }

    public bool SetValue(T value)
    {
        if (_setValue == null) return false;
        _setValue(Key, value);
        OnChange?.Invoke(value);
        return true;
    }

    /// <summary>Removes the key; the next read gives the default.</summary>
    public void Delete() => KeyValueStore.Current.DeleteKey(Key);

    public override string ToString() => $"{Key}={GetValue()}";
}
