namespace Pebblix.Engine.Signals;

/// <summary>
/// A notification with one value: <c>public sealed class StarCountChanged : Signal&lt;int&gt; { }</c>.
/// Same dispatch rules as <see cref="Signal"/>.
/// </summary>
public abstract class Signal<T> : SignalBase
{
    static readonly Action<Action<T>, T> Invoke = (h, v) => h(v);
    readonly ListenerList<Action<T>> _listeners = new();

    public override int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> handler) => _listeners.Add(handler);
    public void RemoveListener(Action<T> handler) => _listeners.Remove(handler);
    public bool HasListener(Action<T> handler) => _listeners.Contains(handler);
    public override void RemoveAllListeners() => _listeners.Clear();
    public void Dispatch(T value) => _listeners.Dispatch(Invoke, value, Name);
}
