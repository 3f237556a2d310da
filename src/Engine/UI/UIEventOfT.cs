/*
 * Holds callbacks in the order added and passes each the invoked value, logging exceptions so
 * later ones still run.
 */
namespace Pebblix.Engine.UI;

/// <summary>A list of callbacks taking one argument (see <see cref="UIEvent"/>).</summary>
public sealed class UIEvent<T>
{
    readonly List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) { if (listener != null) _listeners.Add(listener); }
    /// <summary>
    /// Removes one matching entry; a listener added twice still runs once.
    /// </summary>
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        if (_listeners.Count == 0) return;
        // Iterating a copy lets listeners change the list mid-invoke.
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Logging.Log.Error($"UI event listener failed: {e}"); }
        }
    }
}
