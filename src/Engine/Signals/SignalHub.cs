namespace Pebblix.Engine.Signals;

/// <summary>One instance per signal type, created on first request.</summary>
public sealed class SignalHub
{
    readonly Dictionary<Type, object> _signals = new();

    public T Get<T>() where T : class, new()
    {
        if (_signals.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var created = new T();
        _signals.Add(typeof(T), created);
        return created;
    }

    public bool Has<T>() where T : class => _signals.ContainsKey(typeof(T));

    /// <summary>Drops every signal; handlers of instances someone still holds are removed too.</summary>
    public void Clear()
    {
        foreach (var s in _signals.Values)
            if (s is SignalBase signal) signal.RemoveAllListeners();
        _signals.Clear();
    }
}
