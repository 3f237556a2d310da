namespace Pebblix.Engine.UI;

/// <summary>
/// A list of callbacks without arguments: <c>button.OnClick.AddListener(Play)</c>. Listeners run in the
/// order they were added; one that throws is logged and the rest still run. Listeners added or removed
/// during an invoke take effect from the next invoke.
/// </summary>
public sealed class UIEvent
{
    readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) { if (listener != null) _listeners.Add(listener); }
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Logging.Log.Error($"UI event listener failed: {e}"); }
        }
    }
}
